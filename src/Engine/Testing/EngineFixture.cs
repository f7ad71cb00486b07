namespace Chordway.Engine.Testing;

/// <summary>
/// Test support shipped with the engine: a fresh world with a headless host, and helpers to step frames.
/// Dispose resets the world so tests do not see each other's objects.
/// </summary>
public class EngineFixture : IDisposable
{
    public EngineFixture(float step = HeadlessHost.DefaultStep)
    {
        World.Reset();
        Host = new HeadlessHost(step);
        Application.IsHeadless = true;
    }

    public HeadlessHost Host { get; }
    public InputScript Script => Host.Script;

    /// <summary>Runs this many frames.</summary>
    public void Frames(int count = 1) => Host.RunFrames(count);

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Seconds(double seconds) => Host.Run(new RunLimits { GameSeconds = seconds });

    /// <summary>Runs frames until the condition holds, failing after <paramref name="maxFrames"/>.</summary>
    public void Until(Func<bool> condition, int maxFrames = 100_000)
    {
        var result = Host.Run(new RunLimits { Until = condition, Frames = maxFrames });
        if (!condition()) throw new TimeoutException($"Condition not met after {result.Frames} frames.");
    }

    public virtual void Dispose()
    {
        World.Reset();
        GC.SuppressFinalize(this);
    }
}
