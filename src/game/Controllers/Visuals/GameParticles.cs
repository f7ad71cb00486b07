using System.Numerics;
using Chordway.Engine;

namespace Scripts.Game.Controllers.Visuals;

/// <summary>The ball's own particle looks: the burst when it collects a ball and the two effects when it is lost.</summary>
public static class GameParticles
{
    /// <summary>A quick ring of glowing sparks flying out when a ball is collected.</summary>
    public static readonly ParticlePreset CollectBurst = new()
    {
        Duration = 0.6f,
        Bursts = [new ParticleBurst(0f, 48)],
        ShapeRadius = 0.3f,
        StartLifetime = new ValueRange(0.35f, 0.7f),
        StartSpeed = new ValueRange(2.5f, 5.5f),
        StartSize = new ValueRange(0.12f, 0.3f),
        Damping = 3f,
        ColorOverLifetime = ParticlePreset.FadeOut(0.5f, 0.8f),
        SizeOverLifetime = AnimationCurve.Linear(0f, 1.3f, 1f, 0.3f),
        RenderMode = ParticleRenderMode.Stretched,
        LengthScale = 0.05f,
        MaxParticles = 200,
    };

    /// <summary>A heavy shower of debris when the ball is lost; pair it with <see cref="DeathGlow"/> for the after-glow.</summary>
    public static readonly ParticlePreset DeathBurst = new()
    {
        Bursts = [new ParticleBurst(0f, 90)],
        ShapeRadius = 0.3f,
        StartLifetime = new ValueRange(0.5f, 1.1f),
        StartSpeed = new ValueRange(3f, 9f),
        StartSize = new ValueRange(0.08f, 0.3f),
        Gravity = new Vector3(0f, -7f, 0f),
        Damping = 2f,
        ColorOverLifetime = new ColorGradient(new GradientKey(0f, Color.White), new GradientKey(0.5f, new Color(1f, 0.6f, 0.5f, 0.9f)), new GradientKey(1f, new Color(1f, 0.3f, 0.3f, 0f))),
        SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.4f),
        RenderMode = ParticleRenderMode.Stretched,
        LengthScale = 0.05f,
        MaxParticles = 300,
    };

    /// <summary>Large slow glowing puffs that linger where the ball was lost.</summary>
    public static readonly ParticlePreset DeathGlow = new()
    {
        Bursts = [new ParticleBurst(0f, 14)],
        ShapeRadius = 0.4f,
        StartLifetime = new ValueRange(0.8f, 1.4f),
        StartSpeed = new ValueRange(0.3f, 1.2f),
        StartSize = new ValueRange(0.6f, 1.4f),
        Damping = 1f,
        ColorOverLifetime = new ColorGradient(new GradientKey(0f, Color.White.WithAlpha(0.7f)), new GradientKey(1f, Color.White.WithAlpha(0f))),
        SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.4f),
        MaxParticles = 60,
    };
}
