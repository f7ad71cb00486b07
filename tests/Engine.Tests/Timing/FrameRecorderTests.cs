/*
 * Checks what a recorder attached to the headless host gathers per frame and what Write makes of
 * it: a returned summary, a JSON report and a CSV file beside it. The test class is itself an
 * EngineFixture, so Frames and Host belong to its own world. Recording lasts from assigning
 * Host.Recorder until it is set back to null, and Write comes after that.
 */
using System.Text.Json;
using Chordway.Engine;
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Timing;

public sealed class FrameRecorderTests : EngineFixture
{
    /// <summary>Allocates a known amount in every frame update.</summary>
    private sealed class Allocator : Behaviour
    {
        /// <summary>
        /// A static reference keeps the newest array reachable, so the allocation can't be
        /// optimised away.
        /// </summary>
        public static object? Kept;

        protected override void Update() => Kept = new byte[10_000];
    }

    [Fact]
    public void The_report_counts_only_steady_frames_and_sees_their_allocations_and_the_gap()
    {
        new GameObject("allocator").AddComponent<Allocator>();
        // Of the 30 recorded frames the first 10 come before this count and are warm-up, which
        // leaves 20 steady ones.
        var steadyFrom = Time.FrameCount + 11;
        var recorder = new FrameRecorder
        {
            Label = "test",
            Steady = () => Time.FrameCount >= steadyFrom,
            Drift = () => Time.FrameCount % 2 == 0 ? 0.004 : double.NaN,
        };
        Host.Recorder = recorder;
        Frames(30);
        Host.Recorder = null;
        var path = Path.Combine(Directory.CreateTempSubdirectory("chordway-frames-").FullName, "report.json");

        var summary = recorder.Write(path);

        Assert.Equal(30, summary.Frames);
        Assert.Equal(20, summary.SteadyFrames);
        // The array takes 10,000 bytes plus its header; the rest of the range leaves room for the
        // frame's other allocations.
        Assert.InRange(summary.AllocatedBytes.P50, 10_000, 12_000);
        // Drift gives NaN on odd frames, which are left out, so 10 of 20 remain. The value 0.004
        // is in seconds and is reported as 4 ms.
        Assert.Equal(10, summary.DriftMs.Count);
        Assert.Equal(4.0, summary.DriftMs.Max, 3);
        // The last frame has no next start, so it has no interval.
        Assert.Equal(19, summary.IntervalMs.Count);
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(20, json.RootElement.GetProperty("steadyFrames").GetInt32());
        // One line more than the 30 frames, so warm-up frames are kept here as well.
        Assert.Equal(31, File.ReadAllLines(Path.ChangeExtension(path, ".frames.csv")).Length);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Timed_parts_are_reported_per_part_only_when_asked_for(bool timeParts)
    {
        new GameObject("allocator").AddComponent<Allocator>();
        var recorder = new FrameRecorder { Label = "parts", TimeParts = timeParts };
        Host.Recorder = recorder;
        try
        {
            Frames(10);
        }
        finally
        {
            Host.Recorder = null;
            // This switch is static, so it is reset even when a frame throws, or later tests would
            // run with timing on.
            FramePasses.Enabled = false;
        }
        var path = Path.Combine(Directory.CreateTempSubdirectory("chordway-parts-").FullName, "report.json");

        var summary = recorder.Write(path);

        using var json = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(timeParts, json.RootElement.TryGetProperty("passesMs", out var parts));
        if (timeParts)
        {
            // Compares the order as well as the names.
            Assert.Equal(FramePasses.Names, parts.EnumerateObject().Select(p => p.Name));
            // The update is part of the frame's work; the headless host draws nothing, so its drawing parts stay empty.
            var update = summary.PassesMs[FramePasses.Update];
            Assert.Equal(10, update.Count);
            // The lower limit is the smallest positive double, so the time must be above zero.
            Assert.InRange(update.Max, double.Epsilon, summary.WorkMs.Max);
            foreach (var part in new[] { FramePasses.Scene, FramePasses.Glow, FramePasses.Copy, FramePasses.Ui, FramePasses.Present })
                Assert.Equal(0.0, summary.PassesMs[part].Max);
        }
        else
        {
            Assert.Empty(summary.PassesMs);
        }
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }
}
