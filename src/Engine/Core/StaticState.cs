namespace Chordway.Engine;

/// <summary>
/// Process-wide state outside the world (settings read once, service singletons, caches of the layers above the
/// engine) that a fresh world must not inherit. Each owner registers how to put its state back to first use;
/// <see cref="World.Reset"/> runs every registered reset, so one reset gives every test the same clean start.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> Resets = new();

    /// <summary>Adds resets run, in the order registered, by every <see cref="World.Reset"/>.</summary>
    public static void Register(params Action[] resets)
    {
        lock (Resets) Resets.AddRange(resets);
    }

    internal static void ResetAll()
    {
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
