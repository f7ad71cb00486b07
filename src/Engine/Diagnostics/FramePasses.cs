using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Chordway.Engine;

/// <summary>
/// Where a window frame's time goes: when a frame report times the parts (<see cref="FrameRecorder.TimeParts"/>), the
/// host waits for the GPU to finish after each part of the frame and adds the time to that part. The waits change the frame's own
/// timing (the GPU no longer overlaps the CPU), so a breakdown run is read for its shares, not its total.
/// </summary>
public static class FramePasses
{
    public const int Update = 0, Scene = 1, Glow = 2, Copy = 3, Ui = 4, Present = 5;
    public static readonly string[] Names = ["update", "scene", "glow", "copy", "ui", "present"];

    private static readonly double[] Current = new double[Names.Length];
    private static long _last;

    /// <summary>Whether parts are timed (set when a frame report starts).</summary>
    public static bool Enabled { get; set; }

    /// <summary>Called as a frame starts.</summary>
    public static void BeginFrame()
    {
        if (!Enabled) return;
        Array.Clear(Current);
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Adds the time since the last mark (GPU work included) to <paramref name="pass"/>.</summary>
    public static void Mark(int pass)
    {
        if (!Enabled) return;
        if (!Application.IsHeadless && GpuContext.IsReady)
        {
            Rlgl.DrawRenderBatchActive();
            Finish();
        }
        var now = Stopwatch.GetTimestamp();
        Current[pass] += Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
    }

    /// <summary>The current frame's time in <paramref name="pass"/>, in milliseconds.</summary>
    internal static double Of(int pass) => Current[pass];

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void Finish();
}
