using System.Numerics;

namespace Chordway.Engine;

/// <summary>
/// A look for a particle system as data. <see cref="ApplyTo"/> sets every emission, shape, lifetime, force and
/// drawing field of a system from it (the system does not play on awake and simulates in world space); the
/// transform, the start colour and the material stay the caller's. Presets are shared: vary one with <c>with</c>.
/// </summary>
public sealed record ParticlePreset
{
    public bool Loop { get; init; }
    public float Duration { get; init; } = 1f;
    public float EmissionRate { get; init; }
    public IReadOnlyList<ParticleBurst> Bursts { get; init; } = [];
    public ParticleShape Shape { get; init; } = ParticleShape.Sphere;
    public Vector3 EmitDirection { get; init; } = Vector3.UnitY;
    public float ConeAngle { get; init; } = 25f;
    public float ShapeRadius { get; init; } = 0.1f;
    public Vector3 BurstSpread { get; init; }
    public ValueRange StartLifetime { get; init; } = new(1f);
    public ValueRange StartSpeed { get; init; } = new(2f);
    public ValueRange StartSize { get; init; } = new(0.2f);
    /// <summary>When set, particles (or bursts, with <see cref="ColorPerBurst"/>) pick one of these colours.</summary>
    public IReadOnlyList<Color>? StartColorChoices { get; init; }
    public bool ColorPerBurst { get; init; }
    public Vector3 Gravity { get; init; }
    public float Damping { get; init; }
    public ColorGradient? ColorOverLifetime { get; init; }
    public AnimationCurve? SizeOverLifetime { get; init; }
    public ParticleRenderMode RenderMode { get; init; } = ParticleRenderMode.Billboard;
    public float LengthScale { get; init; } = 0.1f;
    public int MaxParticles { get; init; } = 100;

    /// <summary>Sets the system's fields from this preset and returns the system.</summary>
    public ParticleSystem ApplyTo(ParticleSystem ps)
    {
        ps.loop = Loop;
        ps.duration = Duration;
        ps.playOnAwake = false;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.emissionRate = EmissionRate;
        ps.bursts.Clear();
        // Each system gets bursts of its own: they are its settings to change.
        foreach (var b in Bursts) ps.bursts.Add(new ParticleBurst(b.time, b.count, b.cycles, b.interval));
        ps.shape = Shape;
        ps.emitDirection = EmitDirection;
        ps.coneAngle = ConeAngle;
        ps.shapeRadius = ShapeRadius;
        ps.burstSpread = BurstSpread;
        ps.startLifetime = StartLifetime;
        ps.startSpeed = StartSpeed;
        ps.startSize = StartSize;
        if (StartColorChoices is { } choices) ps.startColorChoices = choices.ToList();
        ps.colorPerBurst = ColorPerBurst;
        ps.gravity = Gravity;
        ps.damping = Damping;
        ps.colorOverLifetime = ColorOverLifetime;
        ps.sizeOverLifetime = SizeOverLifetime;
        ps.renderMode = RenderMode;
        ps.lengthScale = LengthScale;
        ps.maxParticles = MaxParticles;
        return ps;
    }

    /// <summary>White at full strength, then at <paramref name="midAlpha"/> by <paramref name="midTime"/>, gone at the end.</summary>
    public static ColorGradient FadeOut(float midTime, float midAlpha) =>
        new(new GradientKey(0f, Color.White), new GradientKey(midTime, Color.White.WithAlpha(midAlpha)), new GradientKey(1f, Color.White.WithAlpha(0f)));
}
