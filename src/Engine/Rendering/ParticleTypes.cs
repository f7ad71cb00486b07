using System.Numerics;

namespace Chordway.Engine;

/// <summary>Where particles live once emitted: moving with the emitter, or left behind in the world.</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the emitter's origin, along <see cref="ParticleSystem.emitDirection"/>.</summary>
    Point,
    /// <summary>From inside a sphere, outwards in every direction.</summary>
    Sphere,
    /// <summary>As the sphere, only to the side of <see cref="ParticleSystem.emitDirection"/>.</summary>
    Hemisphere,
    /// <summary>From a disc, inside a cone around <see cref="ParticleSystem.emitDirection"/>.</summary>
    Cone,
    /// <summary>From inside a box, along <see cref="ParticleSystem.emitDirection"/>.</summary>
    Box,
}

/// <summary>How a particle quad faces the camera.</summary>
public enum ParticleRenderMode
{
    /// <summary>A square facing the camera.</summary>
    Billboard,
    /// <summary>Stretched along the particle's motion (sparks, streaks).</summary>
    Stretched,
}

/// <summary>A value drawn uniformly between <see cref="min"/> and <see cref="max"/>.</summary>
[Serializable]
public struct ValueRange
{
    public float min;
    public float max;

    public ValueRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public ValueRange(float constant) : this(constant, constant) { }

    public static implicit operator ValueRange(float constant) => new(constant);

    public readonly float Sample(Random random) => min + (max - min) * random.NextSingle();

    public override readonly string ToString() => min == max ? $"{min}" : $"{min}..{max}";
}

/// <summary>A number of particles emitted at once at <see cref="time"/> seconds into each cycle, repeated <see cref="cycles"/> times.</summary>
[Serializable]
public sealed class ParticleBurst
{
    public float time;
    public int count = 10;
    public int cycles = 1;

    /// <summary>Seconds between repeats.</summary>
    public float interval = 0.1f;

    public ParticleBurst() { }

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.1f)
    {
        this.time = time;
        this.count = count;
        this.cycles = cycles;
        this.interval = interval;
    }
}

/// <summary>One key of a <see cref="ColorGradient"/>.</summary>
[Serializable]
public struct GradientKey
{
    public float time;
    public Color color;

    public GradientKey(float time, Color color)
    {
        this.time = time;
        this.color = color;
    }
}

/// <summary>Colours over 0..1, linearly between keys, holding the end colours outside them.</summary>
[Serializable]
public sealed class ColorGradient
{
    public List<GradientKey> keys = new();

    public ColorGradient() { }

    public ColorGradient(params GradientKey[] keys) => this.keys = keys.OrderBy(k => k.time).ToList();

    /// <summary>Full colour fading to transparent.</summary>
    public static ColorGradient FadeOut() => new(new GradientKey(0f, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f)));

    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.White;
        if (t <= keys[0].time) return keys[0].color;
        for (var i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.time - a.time;
            return span <= 0f ? b.color : Color.Lerp(a.color, b.color, (t - a.time) / span);
        }
        return keys[^1].color;
    }
}

/// <summary>The state of one live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Age as a fraction of the lifetime, 0..1.</summary>
    public readonly float Progress => Lifetime <= 0f ? 1f : Math.Min(1f, Age / Lifetime);
}
