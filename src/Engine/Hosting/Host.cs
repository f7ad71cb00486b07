using System.Diagnostics;

namespace Chordway.Engine;

/// <summary>When a host stops on its own.</summary>
public sealed record RunLimits
{
    /// <summary>Stop after this many seconds of game (scaled) time.</summary>
    public double? GameSeconds { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Stop as soon as this returns true (checked after every frame).</summary>
    public Func<bool>? Until { get; init; }
}

/// <summary>What a finished run reports.</summary>
public sealed record RunResult(int Frames, double GameSeconds, double RealSeconds, double WallSeconds, string StopReason);

/// <summary>A host runs frames of the current world: in a window, or headless as fast as the machine allows.</summary>
public abstract class Host
{
    /// <summary>Called before every frame, after input was applied (the autoplay bot and scripts hook in here).</summary>
    public event Action? BeforeFrame;

    /// <summary>Called after every frame.</summary>
    public event Action? AfterFrame;

    /// <summary>Called once the host is up (window open), before the first frame: the game launches here.</summary>
    public event Action? Started;

    public abstract bool HasWindow { get; }

    /// <summary>Records every frame's cost while set (the frame report).</summary>
    public FrameRecorder? Recorder { get; set; }

    /// <summary>
    /// Waits for background work before the first frame, showing its progress where the host can (a window draws a
    /// progress bar; the headless host just waits).
    /// </summary>
    public virtual void WaitWithProgress(string label, Task work, Func<float> progress) => work.GetAwaiter().GetResult();

    // The first few frames of a run are marked in the start-up timings: a scene loaded by the first one shows in the next.
    private const int StartupFramesMarked = 3;

    public RunResult Run(RunLimits limits)
    {
        var wall = Stopwatch.StartNew();
        Start();
        StartupStages.Mark("host started");
        Started?.Invoke();
        Started = null;
        StartupStages.Mark("game launched");
        var startFrames = Time.FrameCount;
        var startGame = Time.Elapsed;
        var startReal = Time.RealElapsed;
        string reason;
        Recorder?.Begin();
        try
        {
            while (true)
            {
                if (Application.IsQuitRequested) { reason = "quit"; break; }
                if (ShouldClose()) { Application.Quit(); reason = "window closed"; break; }
                var begin = Stopwatch.GetTimestamp();
                FramePasses.BeginFrame();
                var delta = NextFrameDelta();
                ApplyInput();
                BeforeFrame?.Invoke();
                World.Current.RunFrame(delta);
                FramePasses.Mark(FramePasses.Update);
                Present();
                if (StartupStages.Enabled && Time.FrameCount - startFrames <= StartupFramesMarked)
                    StartupStages.Mark($"frame {Time.FrameCount - startFrames} presented ({World.Current.Scenes.ActiveScene?.Name})");
                AfterFrame?.Invoke();
                Recorder?.FrameDone(begin);
                Pace();
                if (limits.Frames is { } f && Time.FrameCount - startFrames >= f) { reason = "frame limit"; break; }
                if (limits.GameSeconds is { } s && Time.Elapsed - startGame >= s) { reason = "time limit"; break; }
                if (limits.Until?.Invoke() == true) { reason = "condition"; break; }
            }
        }
        finally
        {
            // The quit notice goes out however the loop ended, so whatever is saved on quit is saved.
            World.Current.Lifecycle.Broadcast(b => b.CallOnApplicationQuit());
            StartupStages.Mark("quit told");
            Stop();
            StartupStages.Mark("host stopped");
        }
        return new RunResult(Time.FrameCount - startFrames, Time.Elapsed - startGame, Time.RealElapsed - startReal, wall.Elapsed.TotalSeconds, reason);
    }

    protected abstract void Start();
    protected abstract bool ShouldClose();
    protected abstract float NextFrameDelta();
    protected abstract void ApplyInput();
    protected abstract void Present();

    /// <summary>Waits out the rest of the frame where the host keeps a frame rate (the window); returns at once otherwise.</summary>
    protected virtual void Pace() { }
    protected abstract void Stop();
}
