using Chordway.Engine;
using Chordway.Engine.Music;

namespace Scripts.LevelAssets;

/// <summary>One song of the game: its timing asset, picture, backgrounds and name.</summary>
[WholeAsset]
public sealed class LevelData
{
    public MusicTiming? musicTimingData;
    public List<Texture> backgrounds = new();
    public Texture? songImage;
    public string songName = "";

    /// <summary>Resource path the asset was loaded from (set by the song library).</summary>
    [NonSerialized] public string ResourcePath = "";

    public override string ToString() => songName;
}

/// <summary>The shape of a road: sideways and height offset factors over the level progress 0…1.</summary>
public sealed class LevelMap
{
    public AnimationCurve roadCurveHor = new();
    public AnimationCurve roadCurveVer = new();
}
