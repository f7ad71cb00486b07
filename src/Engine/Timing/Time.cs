namespace Chordway.Engine;

/// <summary>
/// Frame time. Scaled values follow <see cref="TimeScale"/> (the one global game-speed switch, 0 freezes play);
/// real values do not. Values change only once per frame, when the host advances the frame.
/// </summary>
public static class Time
{
    /// <summary>Physics step length in scaled seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public static double Elapsed { get; private set; }

    /// <summary>Real seconds since start (the engine's clock, advanced per frame; the headless host advances it by its fixed step).</summary>
    public static double RealElapsed { get; private set; }

    /// <summary>Number of frames begun since start.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Multiplier from real to game time; 1 normal, 0 frozen.</summary>
    public static float TimeScale { get; set; } = 1f;

    internal static void BeginFrame(float realDelta)
    {
        // Long stalls (window drag, debugger) must not turn into huge game steps.
        const float maxFrame = 0.1f;
        realDelta = Math.Clamp(realDelta, 0f, maxFrame);
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * TimeScale;
        RealElapsed += realDelta;
        Elapsed += DeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        Elapsed = 0;
        RealElapsed = 0;
        FrameCount = 0;
        TimeScale = 1f;
    }
}
