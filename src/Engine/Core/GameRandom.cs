using System.Numerics;

namespace Chordway.Engine;

/// <summary>
/// The shared random generator. Seeded once at start (from the command line when given) so that a run can be
/// replayed: every game system draws from this one stream.
/// </summary>
public static class GameRandom
{
    private static System.Random _random = new(Environment.TickCount);

    /// <summary>The seed of the current stream.</summary>
    public static int Seed { get; private set; }

    static GameRandom() => SetSeed(Environment.TickCount);

    public static void SetSeed(int seed)
    {
        Seed = seed;
        _random = new System.Random(seed);
    }

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public static float Value
    {
        get
        {
            // 2^24 + 1 outcomes so that exactly 1 can come out, as the game's weighted choices expect.
            const int steps = 1 << 24;
            return _random.Next(steps + 1) / (float)steps;
        }
    }

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A uniform integer in [min, max); returns <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A uniform point inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
