/*
 * Checks that a rendering in SongClips.BundledDirectory, stored under the score's cache file name,
 * counts as present: the song resolves to that file and no cache folder appears under the
 * persistent data path.
 */
using Chordway.Engine;
using Chordway.SongForge;
using Chordway.SongForge.Scores;
using Scripts.Game.Audio;

namespace Chordway.Tests.Game.Songs;

/// <summary>Songs rendered ahead and shipped in the assets' SongCache folder, as a release package has them.</summary>
public sealed class BundledSongsTests : SongFolderFixture
{
    public BundledSongsTests() =>
        File.Copy(Path.Combine(ShippedAssets, SongClips.SongsFolder, "cobalt_run.song.json"), Path.Combine(SongsFolder, "cobalt_run.song.json"));

    [Fact]
    public void A_shipped_rendering_is_played_from_the_package_and_nothing_is_rendered()
    {
        var score = SongScore.Load(Path.Combine(Application.AssetsPath, SongClips.SongsFolder, "cobalt_run.song.json"));
        var shipped = Path.Combine(SongClips.BundledDirectory, SongCache.CacheFileName(score));
        Directory.CreateDirectory(SongClips.BundledDirectory);
        // Three bytes are enough, as the checks look at the file's presence and path and not at
        // its sound.
        File.WriteAllBytes(shipped, [1, 2, 3]);
        SongClips.Register();

        Assert.False(SongClips.AnyMissing);
        Assert.Equal(shipped, SongClips.Resolve(score.ClipName)!.EnsureFile());
        Assert.False(Directory.Exists(Path.Combine(Application.PersistentDataPath, SongClips.CacheFolder)));
    }
}
