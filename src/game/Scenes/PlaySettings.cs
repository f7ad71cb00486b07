using System.Numerics;
using Chordway.Engine;

namespace Scripts.Game.Scenes;

/// <summary>
/// Designer values of playing a level: the ball, its colours, the camera, the trail, the effects and the backdrop.
/// Loaded from "Game/Play Settings"; the defaults here are used when the asset is missing.
/// </summary>
public sealed class PlaySettings
{
    /// <summary>Resource path of the asset.</summary>
    public const string ResourcePath = "Game/Play Settings";

    /// <summary>Radius of the player ball.</summary>
    [DesignerRange(0.01, 50)]
    public float ballRadius = 0.5f;

    /// <summary>Height of the ball's centre above the road.</summary>
    [DesignerRange(0, 50)]
    public float ballHeight = 0.5f;

    /// <summary>Height of a trampoline jump at curve value 1.</summary>
    [DesignerRange(0, 500)]
    public float maxJumpHeight = 5f;

    /// <summary>Shape of a trampoline jump over its duration.</summary>
    public AnimationCurve trampolineJumpCurve = new(new Keyframe(0f, 0f, 3.5f, 3.5f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f, -3.5f, -3.5f));

    /// <summary>The camera's resting place under the player box (x across, y up, z along).</summary>
    public Vector3 cameraOffset = new(0f, 5f, -10.5f);

    /// <summary>The camera's resting pitch, degrees (positive looks down).</summary>
    [DesignerRange(-89, 89)]
    public float cameraPitch = 12f;

    /// <summary>Vertical field of view, degrees.</summary>
    [DesignerRange(10, 170)]
    public float cameraFieldOfView = 62f;

    /// <summary>Far clipping distance of the camera.</summary>
    [DesignerRange(1, 100000)]
    public float cameraFarClip = 1200f;

    /// <summary>Smoothing time of the camera's sideways drift, seconds.</summary>
    [DesignerRange(0, 60)]
    public float cameraSmoothTime = 3f;

    /// <summary>Colour behind everything.</summary>
    public Color skyColor = new(0.015f, 0.01f, 0.045f);

    /// <summary>Fog colour and distances.</summary>
    public Color fogColor = new(0.05f, 0.02f, 0.12f);

    [DesignerRange(0, 100000)]
    public float fogStart = 60f;
    [DesignerRange(0, 100000)]
    public float fogEnd = 220f;

    /// <summary>Width of the trail ribbon before the trail object's scale.</summary>
    [DesignerRange(0, 10)]
    public float trailWidth = 0.28f;

    /// <summary>Glow of the trail.</summary>
    [DesignerRange(0, 20)]
    public float trailIntensity = 1.6f;

    /// <summary>Glow of the sparks, the collect burst, the death bursts and the fireworks.</summary>
    [DesignerRange(0, 20)]
    public float sparksIntensity = 1.8f, collectIntensity = 2.2f, deathIntensity = 2f, fireworksIntensity = 1.8f;

    /// <summary>Spread of the fireworks bursts (across, up, along).</summary>
    public Vector3 fireworksSpread = new(26f, 10f, 8f);

    /// <summary>
    /// The level's pictures, far to near, each wrapped round the ball: radius, height of the middle above
    /// the ball, height of the planes (x, y, z; w unused). The near picture's horizon sits at the camera's eye level.
    /// </summary>
    public List<Vector4> backgroundRings = new() { new(900f, 650f, 2100f, 0f), new(700f, 131f, 450f, 0f) };

    /// <summary>Most repeats of a picture round the ball (a tall window's count; wider windows get fewer); the stars always repeat this often.</summary>
    [DesignerRange(3, 64)]
    public int ringSides = 8;

    /// <summary>Glow of the pictures.</summary>
    [DesignerRange(0, 20)]
    public float backgroundIntensity = 0.9f;

    /// <summary>The stars backdrop (in front of the far picture): a ring like the pictures', and its star tiling.</summary>
    public Vector4 starsRing = new(800f, 755f, 1500f, 0f);

    public Vector2 starsTiling = new(14f, 14f);

    /// <summary>The ground under everything (in the fog's colour): its place below the ball and its size.</summary>
    public Vector3 groundOffset = new(0f, -14f, 0f);

    [DesignerRange(1, 1000000)]
    public float groundSize = 5000f;

    /// <summary>
    /// The asset, or the built-in values (after one line naming the file) when it is missing or cannot be read. An
    /// empty list of backdrop rings is replaced by the built-in rings, with a warning.
    /// </summary>
    public static PlaySettings Load()
    {
        var settings = Resources.LoadOrReport<PlaySettings>(ResourcePath, "using the built-in play settings");
        if (settings is null) return new PlaySettings();
        if (settings.backgroundRings.Count == 0)
        {
            Log.Warning($"{Resources.FindFile(ResourcePath)}: field \"{nameof(backgroundRings)}\" is empty; using the built-in rings");
            settings.backgroundRings = new PlaySettings().backgroundRings;
        }
        return settings;
    }
}
