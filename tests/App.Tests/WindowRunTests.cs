/*
 * Launches the built game through AppProcess.Run, with command-line switches that make it stop by
 * itself or save a picture, then judges the run from outside by exit code, printed text and PNG
 * file. Each test hands the game the same private folder as data directory and screenshot target.
 * xUnit builds a new instance per test, so tests do not share that folder, and Dispose removes it
 * afterwards.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;
using Chordway.Tests.Support;

namespace Chordway.Tests.Game;

/// <summary>The real game in a real window: opens, draws, saves a screenshot and closes cleanly.</summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cw-window-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void Window_opens_shows_the_menu_and_closes_cleanly()
    {
        var shot = Path.Combine(_dir, "menu.png");
        var result = AppProcess.Run(TimeSpan.FromSeconds(300), "--data-dir", _dir, "--screenshot", shot, "--at", "2", "--seconds", "30");
        // Assert.True rather than Assert.Equal, so that a failure shows the game's error output
        // instead of two bare numbers.
        Assert.True(result.ExitCode == 0, result.StdErr);
        Assert.DoesNotContain("[error]", result.StdErr);
        Assert.True(File.Exists(shot), result.StdErr);
        Assert.True(new FileInfo(shot).Length > 1000);
    }

    [WindowFact]
    public void Start_up_timer_marks_each_boot_stage_up_to_the_first_menu_frame_only_when_asked()
    {
        var timed = AppProcess.Run(TimeSpan.FromSeconds(300), new Dictionary<string, string?> { ["CHORDWAY_STARTUP_TIMES"] = "1" },
            "--data-dir", _dir, "--frames", "2");
        // Same arguments and data folder as the timed run; only the variable differs, so a
        // "startup: " line here would have been printed unasked.
        var quiet = AppProcess.Run(TimeSpan.FromSeconds(300), new Dictionary<string, string?> { ["CHORDWAY_STARTUP_TIMES"] = null },
            "--data-dir", _dir, "--frames", "2");

        Assert.True(timed.ExitCode == 0, timed.StdErr);
        var stages = timed.StdErr.Split('\n').Where(l => l.StartsWith("startup: ", StringComparison.Ordinal)).ToList();
        // Cuts the name out between the prefix and the last " at ": "startup: window open at 412
        // ms" gives "window open".
        var names = stages.Select(l => l["startup: ".Length..l.LastIndexOf(" at ", StringComparison.Ordinal)]).ToList();
        string[] expected = ["entry point", "window open", "audio device open", "song clips registered", "first scene loaded",
            "frame 1 presented (Boot)", "frame 2 presented (Menu)", "host stopped", "run over"];
        // Stages outside the expected list are dropped first, so the game may report more of them.
        // The listed ones must still appear once each and in this order.
        Assert.Equal(expected, names.Where(expected.Contains));
        // Times from the process start never go back.
        var times = stages.Select(l => int.Parse(l.Split(" at ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Equal neighbours pass: 120, 340, 340 is already sorted, while 340, 120 fails.
        Assert.Equal(times.Order(), times);
        Assert.True(quiet.ExitCode == 0, quiet.StdErr);
        Assert.DoesNotContain("startup: ", quiet.StdErr);
    }

    [WindowFact]
    public void The_window_opens_at_the_size_asked_for_and_full_screen_fills_the_monitor()
    {
        var windowed = Path.Combine(_dir, "windowed.png");
        var result = AppProcess.Run(TimeSpan.FromSeconds(300), "--data-dir", _dir, "--window", "700x400", "--screenshot", windowed, "--at", "2");
        Assert.True(result.ExitCode == 0, result.StdErr);
        Assert.Equal((700, 400), PngSize(windowed));

        // Full screen at start wins over the window size (the size it goes back to).
        var full = Path.Combine(_dir, "full.png");
        result = AppProcess.Run(TimeSpan.FromSeconds(300), "--data-dir", _dir, "--window", "700x400", "--fullscreen", "--screenshot", full, "--at", "2");
        Assert.True(result.ExitCode == 0, result.StdErr);
        // The monitor differs per machine, so its size is read from what the game printed, on
        // either stream, and then compared with the picture.
        var monitor = Regex.Match(result.StdErr + result.StdOut, @"\(full screen\) on a (\d+)x(\d+) monitor");
        Assert.True(monitor.Success, result.StdErr);
        Assert.Equal((int.Parse(monitor.Groups[1].Value), int.Parse(monitor.Groups[2].Value)), PngSize(full));
        Assert.DoesNotContain("[error]", result.StdErr);
    }

    // Width and height from the PNG header.
    private static (int Width, int Height) PngSize(string file)
    {
        // A PNG starts with an 8-byte signature, then the first chunk's 4-byte length and 4-byte
        // type, so width sits at byte 16 and height at 20, both big-endian: 00 00 02 BC is 700.
        var head = File.ReadAllBytes(file).AsSpan(16, 8);
        return (BinaryPrimitives.ReadInt32BigEndian(head), BinaryPrimitives.ReadInt32BigEndian(head[4..]));
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
