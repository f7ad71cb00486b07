/*
 * Renders two short songs through SongClips and checks their order, when each becomes playable,
 * and that finished files are left alone. The constructor writes the scores into the temporary
 * songs folder and only then calls SongClips.Register. Each test awaits the tasks it gets back,
 * with a time limit, and compares SongClips.IsReady with the files at CachedFile.
 */
using Chordway.SongForge;
using Chordway.SongForge.Scores;
using Scripts.Game.Audio;

namespace Chordway.Tests.Game.Songs;

/// <summary>A first start composes the featured song first and the others behind the menu.</summary>
public sealed class BackgroundRenderTests : SongFolderFixture
{
    private readonly List<SongScore> _scores = [];

    public BackgroundRenderTests()
    {
        // Two one-section songs under names of this run only, so the cache (the shared one under test) has neither.
        var real = SongScore.Load(Path.Combine(ShippedAssets, SongClips.SongsFolder, "cobalt_run.song.json"));
        var run = Guid.NewGuid().ToString("N")[..8];
        foreach (var (name, section) in new[] { ("first", 0), ("second", 1) })
        {
            var file = Path.Combine(SongsFolder, $"bg_{name}_{run}{SongScore.FileSuffix}");
            // Each excerpt is one section long, starting at section 0 or 1, which keeps rendering
            // short and gives the two songs different content.
            File.WriteAllText(file, real.Excerpt(section, 1).SourceText);
            _scores.Add(SongScore.Load(file));
        }
        SongClips.Register();
    }

    public override void Dispose()
    {
        // The cache lies outside this test's temporary folder, so its files are removed here; a
        // test that failed early may not have made them.
        foreach (var score in _scores)
            if (File.Exists(CachedFile(score))) File.Delete(CachedFile(score));
        base.Dispose();
    }

    private string CachedFile(SongScore score) => Path.Combine(SongClips.CacheDirectory, SongCache.CacheFileName(score));

    [Fact]
    public async Task Every_missing_song_is_unplayable_until_its_own_render_ends_and_the_first_ends_before_the_rest()
    {
        var (first, second) = (_scores[0].ClipName, _scores[1].ClipName);
        Assert.True(SongClips.AnyMissing);
        var progress = new List<float>();
        // Stays null if progress never reaches 1, and Assert.False fails on null, so a missing
        // final report is caught too.
        bool? secondOnDiskWhenFirstDone = null;

        var (firstDone, all) = SongClips.RenderFirstThenRest(first, p =>
        {
            // The callback may run on a rendering thread while the test reads the list, and List
            // is not safe for that without a lock.
            lock (progress) progress.Add(p);
            if (p >= 1f) secondOnDiskWhenFirstDone = File.Exists(CachedFile(_scores[1]));
        });

        Assert.False(SongClips.IsReady(first));
        Assert.False(SongClips.IsReady(second));
        // Names the game does not render (imported songs, unknown clips) are never held back.
        Assert.True(SongClips.IsReady("an imported song"));

        await firstDone.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(SongClips.IsReady(first));
        Assert.True(File.Exists(CachedFile(_scores[0])));
        lock (progress) Assert.Equal(1f, progress[^1]);
        await all.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(SongClips.IsReady(second));
        Assert.True(File.Exists(CachedFile(_scores[1])));
        // The others are composed only after the first.
        Assert.False(secondOnDiskWhenFirstDone);
        Assert.False(SongClips.AnyMissing);
    }

    [Fact]
    public async Task Songs_already_rendered_are_ready_at_once_and_nothing_is_rendered_again()
    {
        await SongClips.RenderMissing(_ => { }).WaitAsync(TimeSpan.FromMinutes(2));
        // These write times are the baseline: a second rendering would rewrite the files and
        // change them.
        var written = _scores.Select(s => File.GetLastWriteTimeUtc(CachedFile(s))).ToList();

        var (firstDone, all) = SongClips.RenderFirstThenRest(_scores[0].ClipName, _ => { });

        // Checked before awaiting anything, which is what shows that the songs are ready at once.
        Assert.True(_scores.All(s => SongClips.IsReady(s.ClipName)));
        await all.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.True(firstDone.IsCompletedSuccessfully);
        Assert.Equal(written, _scores.Select(s => File.GetLastWriteTimeUtc(CachedFile(s))));
    }
}
