using Chordway.Engine;
using Chordway.Engine.Testing;
using Chordway.SongForge;
using Chordway.SongForge.Scores;
using Scripts.Game.Audio;

namespace Chordway.Tests.Game.Songs;

/// <summary>Songs rendered ahead and shipped in the assets' SongCache folder, as a release package has them.</summary>
public sealed class BundledSongsTests : EngineFixture
{
    private readonly string _root = Directory.CreateTempSubdirectory("cw-bundled-").FullName;
    private readonly string _previousAssets = Application.AssetsPath;
    private readonly string _previousData = Application.PersistentDataPath;

    public BundledSongsTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "assets", SongClips.SongsFolder));
        File.Copy(Path.Combine(_previousAssets, SongClips.SongsFolder, "cobalt_run.song.json"), Path.Combine(_root, "assets", SongClips.SongsFolder, "cobalt_run.song.json"));
        Application.AssetsPath = Path.Combine(_root, "assets");
        Application.PersistentDataPath = Path.Combine(_root, "data");
    }

    public override void Dispose()
    {
        Application.AssetsPath = _previousAssets;
        Application.PersistentDataPath = _previousData;
        SongClips.Register();
        base.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void A_shipped_rendering_is_played_from_the_package_and_nothing_is_rendered()
    {
        var score = SongScore.Load(Path.Combine(Application.AssetsPath, SongClips.SongsFolder, "cobalt_run.song.json"));
        var shipped = Path.Combine(SongClips.BundledDirectory, SongCache.CacheFileName(score));
        Directory.CreateDirectory(SongClips.BundledDirectory);
        File.WriteAllBytes(shipped, [1, 2, 3]);
        SongClips.Register();

        Assert.False(SongClips.AnyMissing);
        Assert.Equal(shipped, SongClips.Resolve(score.ClipName)!.EnsureFile());
        Assert.False(Directory.Exists(Path.Combine(Application.PersistentDataPath, SongClips.CacheFolder)));
    }
}
