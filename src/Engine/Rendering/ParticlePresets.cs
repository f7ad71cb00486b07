using System.Numerics;

namespace Chordway.Engine;

/// <summary>
/// Ready-made looks for the game's effects. Each method sets up the fields of a particle system (and returns it),
/// leaving its transform and start colour to the caller.
/// </summary>
public static class ParticlePresets
{
    /// <summary>Neon colours the fireworks pick from.</summary>
    public static readonly Color[] FireworkColors =
    [
        new(0.1f, 0.9f, 1f), new(1f, 0.2f, 0.75f), new(1f, 0.85f, 0.2f), new(0.5f, 1f, 0.3f), new(0.7f, 0.4f, 1f),
    ];

    /// <summary>A steady spray of short-lived sparks streaking back and up from under a rolling ball.</summary>
    public static ParticleSystem Sparks(ParticleSystem ps)
    {
        ps.loop = true;
        ps.duration = 1f;
        ps.playOnAwake = false;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.emissionRate = 90f;
        ps.bursts.Clear();
        ps.shape = ParticleShape.Cone;
        ps.emitDirection = new Vector3(0f, 0.55f, -1f);
        ps.coneAngle = 35f;
        ps.shapeRadius = 0.12f;
        ps.startLifetime = new ValueRange(0.18f, 0.45f);
        ps.startSpeed = new ValueRange(1.5f, 4f);
        ps.startSize = new ValueRange(0.06f, 0.16f);
        ps.gravity = new Vector3(0f, -9f, 0f);
        ps.damping = 1.5f;
        ps.colorOverLifetime = new ColorGradient(new GradientKey(0f, Color.White), new GradientKey(0.6f, Color.White.WithAlpha(0.8f)), new GradientKey(1f, Color.White.WithAlpha(0f)));
        ps.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        ps.renderMode = ParticleRenderMode.Stretched;
        ps.lengthScale = 0.05f;
        ps.maxParticles = 400;
        return ps;
    }

    /// <summary>A quick ring of glowing sparks flying out when a ball is collected.</summary>
    public static ParticleSystem CollectBurst(ParticleSystem ps)
    {
        ps.loop = false;
        ps.duration = 0.6f;
        ps.playOnAwake = false;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.emissionRate = 0f;
        ps.bursts.Clear();
        ps.bursts.Add(new ParticleBurst(0f, 48));
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.3f;
        ps.startLifetime = new ValueRange(0.35f, 0.7f);
        ps.startSpeed = new ValueRange(2.5f, 5.5f);
        ps.startSize = new ValueRange(0.12f, 0.3f);
        ps.gravity = Vector3.Zero;
        ps.damping = 3f;
        ps.colorOverLifetime = new ColorGradient(new GradientKey(0f, Color.White), new GradientKey(0.5f, Color.White.WithAlpha(0.8f)), new GradientKey(1f, Color.White.WithAlpha(0f)));
        ps.sizeOverLifetime = AnimationCurve.Linear(0f, 1.3f, 1f, 0.3f);
        ps.renderMode = ParticleRenderMode.Stretched;
        ps.lengthScale = 0.05f;
        ps.maxParticles = 200;
        return ps;
    }

    /// <summary>A heavy shower of debris when the ball is lost; pair it with <see cref="DeathGlow"/> for the after-glow.</summary>
    public static ParticleSystem DeathBurst(ParticleSystem ps)
    {
        ps.loop = false;
        ps.duration = 1f;
        ps.playOnAwake = false;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.emissionRate = 0f;
        ps.bursts.Clear();
        ps.bursts.Add(new ParticleBurst(0f, 90));
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.3f;
        ps.startLifetime = new ValueRange(0.5f, 1.1f);
        ps.startSpeed = new ValueRange(3f, 9f);
        ps.startSize = new ValueRange(0.08f, 0.3f);
        ps.gravity = new Vector3(0f, -7f, 0f);
        ps.damping = 2f;
        ps.colorOverLifetime = new ColorGradient(new GradientKey(0f, Color.White), new GradientKey(0.5f, new Color(1f, 0.6f, 0.5f, 0.9f)), new GradientKey(1f, new Color(1f, 0.3f, 0.3f, 0f)));
        ps.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.4f);
        ps.renderMode = ParticleRenderMode.Stretched;
        ps.lengthScale = 0.05f;
        ps.maxParticles = 300;
        return ps;
    }

    /// <summary>Large slow glowing puffs that linger where the ball was lost.</summary>
    public static ParticleSystem DeathGlow(ParticleSystem ps)
    {
        ps.loop = false;
        ps.duration = 1f;
        ps.playOnAwake = false;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.emissionRate = 0f;
        ps.bursts.Clear();
        ps.bursts.Add(new ParticleBurst(0f, 14));
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.4f;
        ps.startLifetime = new ValueRange(0.8f, 1.4f);
        ps.startSpeed = new ValueRange(0.3f, 1.2f);
        ps.startSize = new ValueRange(0.6f, 1.4f);
        ps.gravity = Vector3.Zero;
        ps.damping = 1f;
        ps.colorOverLifetime = new ColorGradient(new GradientKey(0f, Color.White.WithAlpha(0.7f)), new GradientKey(1f, Color.White.WithAlpha(0f)));
        ps.sizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.4f);
        ps.renderMode = ParticleRenderMode.Billboard;
        ps.maxParticles = 60;
        return ps;
    }

    /// <summary>
    /// Fireworks: bursts of sparks in one random neon colour each, at spots spread over
    /// <see cref="ParticleSystem.burstSpread"/>, that fall with gravity and fade.
    /// </summary>
    public static ParticleSystem Fireworks(ParticleSystem ps, Vector3? spread = null)
    {
        ps.loop = false;
        ps.duration = 3.2f;
        ps.playOnAwake = false;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.emissionRate = 0f;
        ps.bursts.Clear();
        ps.bursts.Add(new ParticleBurst(0f, 110));
        ps.bursts.Add(new ParticleBurst(0.45f, 110, cycles: 4, interval: 0.6f));
        ps.startColorChoices = FireworkColors.ToList();
        ps.colorPerBurst = true;
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.2f;
        ps.burstSpread = spread ?? new Vector3(14f, 6f, 6f);
        ps.startLifetime = new ValueRange(1.1f, 1.8f);
        ps.startSpeed = new ValueRange(6f, 9f);
        ps.startSize = new ValueRange(0.18f, 0.36f);
        ps.gravity = new Vector3(0f, -3.5f, 0f);
        ps.damping = 1.3f;
        ps.colorOverLifetime = new ColorGradient(
            new GradientKey(0f, Color.White), new GradientKey(0.15f, new Color(1f, 1f, 1f, 1f)), new GradientKey(0.7f, new Color(1f, 1f, 1f, 0.7f)), new GradientKey(1f, Color.White.WithAlpha(0f)));
        ps.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.35f);
        ps.renderMode = ParticleRenderMode.Stretched;
        ps.lengthScale = 0.06f;
        ps.maxParticles = 800;
        return ps;
    }
}
