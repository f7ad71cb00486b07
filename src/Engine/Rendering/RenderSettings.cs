using System.Numerics;

namespace Chordway.Engine;

/// <summary>
/// Scene-wide lighting, fog and glow settings read by the built-in shaders and the glow post effect. Reset with the
/// world.
/// </summary>
public static class RenderSettings
{
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    private static readonly Color DefaultLightColor = new(1f, 0.96f, 0.92f);
    private static readonly Color DefaultAmbient = new(0.16f, 0.14f, 0.28f);
    private const float DefaultFogStart = 40f;
    private const float DefaultFogEnd = 160f;
    private const float DefaultBloomThreshold = 0.55f;
    private const float DefaultBloomIntensity = 1.1f;

    /// <summary>Direction the key light shines in (world space, normalised on use).</summary>
    public static Vector3 LightDirection { get; set; } = DefaultLightDirection;

    public static Color LightColor { get; set; } = DefaultLightColor;

    /// <summary>Light that reaches every surface (lit shaders only).</summary>
    public static Color AmbientColor { get; set; } = DefaultAmbient;

    /// <summary>Distance fog towards <see cref="FogColor"/>; null uses the camera's background colour.</summary>
    public static bool FogEnabled { get; set; } = true;
    public static Color? FogColor { get; set; }
    public static float FogStart { get; set; } = DefaultFogStart;
    public static float FogEnd { get; set; } = DefaultFogEnd;

    /// <summary>Glow post effect: bright parts of the picture are blurred and added back.</summary>
    public static bool BloomEnabled { get; set; } = true;

    /// <summary>Brightness (0..1) above which a pixel starts to glow.</summary>
    public static float BloomThreshold { get; set; } = DefaultBloomThreshold;

    /// <summary>Strength of the added glow.</summary>
    public static float BloomIntensity { get; set; } = DefaultBloomIntensity;

    /// <summary>Puts every setting back to its default.</summary>
    public static void Reset()
    {
        LightDirection = DefaultLightDirection;
        LightColor = DefaultLightColor;
        AmbientColor = DefaultAmbient;
        FogEnabled = true;
        FogColor = null;
        FogStart = DefaultFogStart;
        FogEnd = DefaultFogEnd;
        BloomEnabled = true;
        BloomThreshold = DefaultBloomThreshold;
        BloomIntensity = DefaultBloomIntensity;
    }
}
