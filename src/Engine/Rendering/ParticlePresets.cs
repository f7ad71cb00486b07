using System.Numerics;

namespace Chordway.Engine;

/// <summary>Stock looks for particle effects: a spray of sparks and fireworks. A game adds its own as <see cref="ParticlePreset"/>s.</summary>
public static class ParticlePresets
{
    /// <summary>Neon colours the fireworks pick from.</summary>
    public static readonly Color[] FireworkColors =
    [
        new(0.1f, 0.9f, 1f), new(1f, 0.2f, 0.75f), new(1f, 0.85f, 0.2f), new(0.5f, 1f, 0.3f), new(0.7f, 0.4f, 1f),
    ];

    /// <summary>A steady spray of short-lived sparks streaking back and up from under a moving object.</summary>
    public static readonly ParticlePreset SparksPreset = new()
    {
        Loop = true,
        EmissionRate = 90f,
        Shape = ParticleShape.Cone,
        EmitDirection = new Vector3(0f, 0.55f, -1f),
        ConeAngle = 35f,
        ShapeRadius = 0.12f,
        StartLifetime = new ValueRange(0.18f, 0.45f),
        StartSpeed = new ValueRange(1.5f, 4f),
        StartSize = new ValueRange(0.06f, 0.16f),
        Gravity = new Vector3(0f, -9f, 0f),
        Damping = 1.5f,
        ColorOverLifetime = ParticlePreset.FadeOut(0.6f, 0.8f),
        SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f),
        RenderMode = ParticleRenderMode.Stretched,
        LengthScale = 0.05f,
        MaxParticles = 400,
    };

    /// <summary>
    /// Fireworks: bursts of sparks in one random neon colour each, at spots spread over
    /// <see cref="ParticleSystem.burstSpread"/>, that fall with gravity and fade.
    /// </summary>
    public static readonly ParticlePreset FireworksPreset = new()
    {
        Duration = 3.2f,
        Bursts = [new ParticleBurst(0f, 110), new ParticleBurst(0.45f, 110, cycles: 4, interval: 0.6f)],
        StartColorChoices = FireworkColors,
        ColorPerBurst = true,
        ShapeRadius = 0.2f,
        BurstSpread = new Vector3(14f, 6f, 6f),
        StartLifetime = new ValueRange(1.1f, 1.8f),
        StartSpeed = new ValueRange(6f, 9f),
        StartSize = new ValueRange(0.18f, 0.36f),
        Gravity = new Vector3(0f, -3.5f, 0f),
        Damping = 1.3f,
        ColorOverLifetime = new ColorGradient(
            new GradientKey(0f, Color.White), new GradientKey(0.15f, new Color(1f, 1f, 1f, 1f)), new GradientKey(0.7f, new Color(1f, 1f, 1f, 0.7f)), new GradientKey(1f, Color.White.WithAlpha(0f))),
        SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.35f),
        RenderMode = ParticleRenderMode.Stretched,
        LengthScale = 0.06f,
        MaxParticles = 800,
    };

    public static ParticleSystem Sparks(ParticleSystem ps) => SparksPreset.ApplyTo(ps);

    /// <summary>Fireworks over <paramref name="spread"/> (the preset's spread when not given).</summary>
    public static ParticleSystem Fireworks(ParticleSystem ps, Vector3? spread = null) =>
        (spread is { } s ? FireworksPreset with { BurstSpread = s } : FireworksPreset).ApplyTo(ps);
}
