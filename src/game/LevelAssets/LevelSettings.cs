using System.Numerics;
using Chordway.Engine;

namespace Scripts.LevelAssets;

/// <summary>
/// Designer values of a level's objects: road pace and climbs, the road's look, the finish, the number of boxes out
/// at a time and the colours (the boxes themselves are templates beside this asset). Loaded from "Game/Level Settings"; the defaults here are used when the asset is missing.
/// </summary>
public sealed class LevelSettings
{
    /// <summary>Resource path of the asset.</summary>
    public const string ResourcePath = "Game/Level Settings";

    // Road.

    /// <summary>Forward speed of the ball in world units per second; the road is the song's length times this.</summary>
    public float roadSpeed = 15f;

    /// <summary>Height of a climb at curve factor 1.</summary>
    public float climbHeight = 50f;

    /// <summary>Half-width of a climb in road points (beats).</summary>
    public int climbWidth = 10;

    /// <summary>Length of the road gap after a trampoline, as a fraction of <see cref="climbWidth"/>.</summary>
    public float trampolineGap;

    /// <summary>Climb height factor over 0…1 across a climb; the trampoline stands at 0.5.</summary>
    public AnimationCurve climbCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));

    /// <summary>Width of the road across.</summary>
    public float roadWidth = 7.5f;

    /// <summary>Length of one road piece repeated along the spline.</summary>
    public float roadPieceLength = 6f;

    /// <summary>Cells of one road piece along the spline, so that it bends smoothly.</summary>
    public int roadPieceSegments = 4;

    /// <summary>End of the road's visible window when the level starts, as a fraction of the road.</summary>
    public double roadInitialClipTo = 0.1;

    /// <summary>Points of the finish section, around the origin; moved to the road's end.</summary>
    public List<Vector3> finishSplinePoints = new() { new(0f, 0f, 0f), new(0f, 0f, 15f), new(0f, 0f, 30f) };

    // Collectibles.

    /// <summary>Boxes out on the road at a time (and the size of each box pool).</summary>
    public int collectiblesToSpawn = 10;

    // Colours, one entry per colour index.

    /// <summary>Ball material per colour.</summary>
    public List<Material> ballsMaterials = new();

    /// <summary>Fence material per colour.</summary>
    public List<Material> fenceMaterials = new();

    /// <summary>Trail colour per colour.</summary>
    public List<Color> trailColors = new() { new(1f, 0.25f, 0.45f, 1f), new(0.2f, 0.85f, 1f, 1f), new(1f, 0.85f, 0.2f, 1f) };

    /// <summary>Collect-effect colour per colour.</summary>
    public List<Color> particleColors = new() { new(1f, 0.35f, 0.55f, 1f), new(0.35f, 0.9f, 1f, 1f), new(1f, 0.9f, 0.35f, 1f) };

    /// <summary>Road colour per colour (high dynamic range).</summary>
    public List<Color> roadColors = new() { new(2f, 0.4f, 0.9f, 1f), new(0.3f, 1.4f, 2f, 1f), new(2f, 1.6f, 0.3f, 1f) };

    /// <summary>The asset, or the defaults (after a warning) when it is missing or malformed.</summary>
    public static LevelSettings Load()
    {
        try
        {
            var settings = Resources.Load<LevelSettings>(ResourcePath);
            if (settings is not null) return settings;
            Log.Warning($"Level settings not found at \"{ResourcePath}\"; using the built-in values.");
        }
        catch (AssetLoadException e)
        {
            Log.Error($"Level settings at \"{ResourcePath}\" cannot be read ({e.Problem}); using the built-in values.");
        }
        return new LevelSettings();
    }
}
