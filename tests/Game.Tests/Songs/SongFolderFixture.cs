using Chordway.Engine;
using Chordway.Engine.Testing;
using Scripts.Game.Audio;

namespace Chordway.Tests.Game.Songs;

/// <summary>
/// Game assets and data folder in temporary folders of the test's own, holding only the scores it puts in
/// <see cref="SongsFolder"/>; the shipped assets are back in place (and their songs registered) afterwards.
/// </summary>
public abstract class SongFolderFixture : EngineFixture
{
    private readonly string _previousData = Application.PersistentDataPath;

    protected SongFolderFixture()
    {
        Directory.CreateDirectory(SongsFolder);
        Application.AssetsPath = Path.Combine(Root, "assets");
        Application.PersistentDataPath = Path.Combine(Root, "data");
    }

    protected string Root { get; } = Directory.CreateTempSubdirectory("cw-songs-").FullName;

    /// <summary>The game's own assets folder (the scores of the shipped songs are in its songs folder).</summary>
    protected string ShippedAssets { get; } = Application.AssetsPath;

    protected string SongsFolder => Path.Combine(Root, "assets", SongClips.SongsFolder);

    public override void Dispose()
    {
        Application.AssetsPath = ShippedAssets;
        Application.PersistentDataPath = _previousData;
        SongClips.Register();
        base.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
