using System.Numerics;
using Chordway.Engine;
using Scripts.Game.Controllers.Visuals;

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
    [DesignerRange(0.5, 200)]
    public float roadSpeed = 15f;

    /// <summary>Height of a climb at curve factor 1.</summary>
    [DesignerRange(0, 500)]
    public float climbHeight = 50f;

    /// <summary>Half-width of a climb in road points (beats).</summary>
    [DesignerRange(1, 100)]
    public int climbWidth = 10;

    /// <summary>Length of the road gap after a trampoline, as a fraction of <see cref="climbWidth"/>.</summary>
    [DesignerRange(0, 1)]
    public float trampolineGap;

    /// <summary>Climb height factor over 0…1 across a climb; the trampoline stands at 0.5.</summary>
    public AnimationCurve climbCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));

    /// <summary>Width of the road across.</summary>
    [DesignerRange(0.5, 100)]
    public float roadWidth = 7.5f;

    /// <summary>Length of one road piece repeated along the spline.</summary>
    [DesignerRange(0.1, 100)]
    public float roadPieceLength = 6f;

    /// <summary>Cells of one road piece along the spline, so that it bends smoothly.</summary>
    [DesignerRange(1, 64)]
    public int roadPieceSegments = 4;

    /// <summary>End of the road's visible window when the level starts, as a fraction of the road.</summary>
    [DesignerRange(0.001, 1)]
    public double roadInitialClipTo = 0.1;

    /// <summary>Points of the finish section, around the origin; moved to the road's end.</summary>
    public List<Vector3> finishSplinePoints = new() { new(0f, 0f, 0f), new(0f, 0f, 15f), new(0f, 0f, 30f) };

    // Collectibles.

    /// <summary>Boxes out on the road at a time (and the size of each box pool).</summary>
    [DesignerRange(1, 200)]
    public int collectiblesToSpawn = 10;

    // Colours, one entry per colour index.

    /// <summary>How many colours the game plays with: every colour list has one entry per colour.</summary>
    public const int ColourCount = 3;

    // The built-in colours, as the shipped materials have them: pink, cyan, yellow.
    private static readonly string[] BuiltInColours = { "#FF4073", "#33D9FF", "#FFD933" };

    /// <summary>Ball material per colour.</summary>
    public List<Material> ballsMaterials = BuiltInColours.Select((hex, i) => BuiltInMaterial(GameShaders.Ball, $"Ball {i}", Color.FromHex(hex))).ToList();

    /// <summary>Fence material per colour (see-through).</summary>
    public List<Material> fenceMaterials = BuiltInColours.Select((hex, i) => BuiltInMaterial(ShaderKind.Unlit, $"Fence {i}", Color.FromHex(hex + "B3"), BlendMode.AlphaBlend)).ToList();

    /// <summary>Trail colour per colour.</summary>
    public List<Color> trailColors = new() { new(1f, 0.25f, 0.45f, 1f), new(0.2f, 0.85f, 1f, 1f), new(1f, 0.85f, 0.2f, 1f) };

    /// <summary>Collect-effect colour per colour.</summary>
    public List<Color> particleColors = new() { new(1f, 0.35f, 0.55f, 1f), new(0.35f, 0.9f, 1f, 1f), new(1f, 0.9f, 0.35f, 1f) };

    /// <summary>Road colour per colour (high dynamic range).</summary>
    public List<Color> roadColors = new() { new(2f, 0.4f, 0.9f, 1f), new(0.3f, 1.4f, 2f, 1f), new(2f, 1.6f, 0.3f, 1f) };

    private static Material BuiltInMaterial(ShaderKind shader, string name, Color colour, BlendMode? blend = null)
    {
        var material = new Material(shader, name);
        material.SetColor("MainColor", colour);
        if (blend is { } b) material.Blend = b;
        return material;
    }

    /// <summary>
    /// The asset, or the built-in values (after one line naming the file) when it is missing or cannot be read. A
    /// colour list without one entry per colour, or a finish of fewer than two points, is replaced by its built-in
    /// value, with a warning.
    /// </summary>
    public static LevelSettings Load()
    {
        var settings = Resources.LoadOrReport<LevelSettings>(ResourcePath, "using the built-in level settings");
        if (settings is null) return new LevelSettings();
        settings.Repair(Resources.FindFile(ResourcePath) ?? ResourcePath);
        return settings;
    }

    private void Repair(string file)
    {
        var builtIn = new LevelSettings();
        ballsMaterials = OnePerColour(ballsMaterials, builtIn.ballsMaterials, nameof(ballsMaterials), file);
        fenceMaterials = OnePerColour(fenceMaterials, builtIn.fenceMaterials, nameof(fenceMaterials), file);
        trailColors = OnePerColour(trailColors, builtIn.trailColors, nameof(trailColors), file);
        particleColors = OnePerColour(particleColors, builtIn.particleColors, nameof(particleColors), file);
        roadColors = OnePerColour(roadColors, builtIn.roadColors, nameof(roadColors), file);
        if (finishSplinePoints.Count < 2)
        {
            Log.Warning($"{file}: field \"{nameof(finishSplinePoints)}\" has {finishSplinePoints.Count} points, the finish needs at least 2; using the built-in values");
            finishSplinePoints = builtIn.finishSplinePoints;
        }
    }

    private static List<T> OnePerColour<T>(List<T> list, List<T> builtIn, string field, string file)
    {
        if (list.Count == ColourCount) return list;
        Log.Warning($"{file}: field \"{field}\" has {list.Count} entries where the game's {ColourCount} colours need one each; using the built-in values");
        return builtIn;
    }
}
