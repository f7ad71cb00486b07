namespace Chordway.SongForge.Synthesis;

/// <summary>
/// Small seeded pseudo-random source (SplitMix64). Every noisy sound and every humanised value draws from one of
/// these, seeded from the song seed and the note, so a render never depends on global state or thread timing.
/// </summary>
internal struct NoiseSource
{
    private const double UnitScale = 1.0 / (1UL << 53);
    private ulong _state;

    /// <summary>Creates a source from a seed.</summary>
    public NoiseSource(ulong seed) => _state = seed;

    /// <summary>Mixes several values into one well-spread seed.</summary>
    public static ulong Seed(ulong a, ulong b, ulong c = 0)
    {
        ulong h = Mix(a ^ 0x9E3779B97F4A7C15UL);
        h = Mix(h ^ b);
        return Mix(h ^ c);
    }

    /// <summary>Next raw 64-bit value.</summary>
    public ulong NextULong()
    {
        _state += 0x9E3779B97F4A7C15UL;
        return Mix(_state);
    }

    /// <summary>Uniform value in [0, 1).</summary>
    public double NextUnit() => (NextULong() >> 11) * UnitScale;

    /// <summary>Uniform value in [−1, 1).</summary>
    public double NextBipolar() => NextUnit() * 2.0 - 1.0;

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
