/*
 * Checks that SongCache renders a score once and names the file after its text. Each test instance
 * works in its own temporary folder, which Dispose deletes.
 */
using Chordway.SongForge.Scores;

namespace Chordway.SongForge.Tests.Synthesis;

public sealed class SongCacheTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "songforge-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void RendersOnceAndReusesTheFile()
    {
        SongScore score = TestSongs.Tiny();
        string path = SongCache.EnsureRendered(score, _dir, null);
        DateTime written = File.GetLastWriteTimeUtc(path);
        // Backdating the file makes a second render visible, since writing again would set a fresh
        // time.
        File.SetLastWriteTimeUtc(path, written.AddDays(-1));

        string again = SongCache.EnsureRendered(score, _dir, null);

        Assert.Equal(path, again);
        Assert.Equal(written.AddDays(-1), File.GetLastWriteTimeUtc(again));
        // A 44-byte header, then two channels of two bytes per sample.
        Assert.Equal(44 + score.LengthSamples * 4, new FileInfo(path).Length);
        Assert.Equal([path], Directory.GetFiles(_dir));
        Assert.Matches("^test_tone-[0-9a-f]{16}\\.wav$", Path.GetFileName(path));
    }

    [Fact]
    public void ChangedScoreTextGetsItsOwnFile()
    {
        SongScore a = TestSongs.Tiny();
        // The extra space changes no musical content, yet the name depends on the raw text.
        var b = SongScore.Parse(TestSongs.TinyScoreJson() + " ", "test_tone");
        Assert.NotEqual(SongCache.CacheFileName(a), SongCache.CacheFileName(b));
        Assert.Equal(SongCache.CacheFileName(a), SongCache.CacheFileName(TestSongs.Tiny()));
    }
}
