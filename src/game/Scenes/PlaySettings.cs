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

    /// <summary>Main colour of the ball material of each colour index (the player ball and the collectible balls).</summary>
    public List<Color> ballColors = new() { new(1f, 0.2f, 0.5f), new(0.15f, 0.8f, 1f), new(1f, 0.8f, 0.15f) };

    /// <summary>Main colour of the fence material of each colour index.</summary>
    public List<Color> fenceColors = new() { new(1f, 0.25f, 0.55f), new(0.2f, 0.85f, 1f), new(1f, 0.85f, 0.2f) };

    /// <summary>Radius of the player ball.</summary>
    public float ballRadius = 0.5f;

    /// <summary>Height of the ball's centre above the road.</summary>
    public float ballHeight = 0.5f;

    /// <summary>Radius of a collectible ball's look (its trigger is set in its template).</summary>
    public float collectibleRadius = 0.55f;

    /// <summary>Height of a trampoline jump at curve value 1.</summary>
    public float maxJumpHeight = 9f;

    /// <summary>Shape of a trampoline jump over its duration.</summary>
    public AnimationCurve trampolineJumpCurve = new(new Keyframe(0f, 0f, 3.5f, 3.5f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f, -3.5f, -3.5f));

    /// <summary>The camera's resting place under the player box (x across, y up, z along).</summary>
    public Vector3 cameraOffset = new(0f, 5f, -10.5f);

    /// <summary>The camera's resting pitch, degrees (positive looks down).</summary>
    public float cameraPitch = 12f;

    /// <summary>Vertical field of view, degrees.</summary>
    public float cameraFieldOfView = 62f;

    /// <summary>Far clipping distance of the camera.</summary>
    public float cameraFarClip = 1200f;

    /// <summary>Smoothing time of the camera's sideways drift, seconds.</summary>
    public float cameraSmoothTime = 3f;

    /// <summary>Colour behind everything.</summary>
    public Color skyColor = new(0.015f, 0.01f, 0.045f);

    /// <summary>Fog colour and distances.</summary>
    public Color fogColor = new(0.05f, 0.02f, 0.12f);

    public float fogStart = 60f;
    public float fogEnd = 220f;

    /// <summary>Width of the trail ribbon before the trail object's scale.</summary>
    public float trailWidth = 0.28f;

    /// <summary>Glow of the trail.</summary>
    public float trailIntensity = 1.6f;

    /// <summary>Glow of the sparks, the collect burst, the death bursts and the fireworks.</summary>
    public float sparksIntensity = 1.8f, collectIntensity = 2.2f, deathIntensity = 2f, fireworksIntensity = 1.8f;

    /// <summary>Spread of the fireworks bursts (across, up, along).</summary>
    public Vector3 fireworksSpread = new(26f, 10f, 8f);

    /// <summary>Background planes: offset from the ball's travel (x stays), size, and their glow.</summary>
    public List<Vector3> backgroundOffsets = new() { new(0f, 40f, 520f), new(0f, 10f, 470f) };

    public List<Vector3> backgroundSizes = new() { new(1400f, 700f, 1f), new(1300f, 420f, 1f) };

    public float backgroundIntensity = 0.9f;

    /// <summary>The stars backdrop: offset, size and star tiling.</summary>
    public Vector3 starsOffset = new(0f, 120f, 560f);

    public Vector3 starsSize = new(1800f, 1000f, 1f);
    public Vector2 starsTiling = new(22f, 14f);

    /// <summary>Size of the finish line across, up, along, and its glow.</summary>
    public Vector3 finishLineSize = new(7.6f, 0.08f, 1.2f);

    /// <summary>Height and glow of the fence panels.</summary>
    public float fenceHeight = 1.6f;

    /// <summary>Colour of the trampolines.</summary>
    public Color trampolineColor = new(0.3f, 1f, 0.6f);

    /// <summary>The asset, or the defaults (after a warning) when it is missing or malformed.</summary>
    public static PlaySettings Load()
    {
        try
        {
            var settings = Resources.Load<PlaySettings>(ResourcePath);
            if (settings is not null) return settings;
            Log.Warning($"Play settings not found at \"{ResourcePath}\"; using the built-in values.");
        }
        catch (AssetLoadException e)
        {
            Log.Error($"Play settings at \"{ResourcePath}\" cannot be read ({e.Problem}); using the built-in values.");
        }
        return new PlaySettings();
    }
}
