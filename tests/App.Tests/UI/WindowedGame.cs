using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Chordway.Tests.Support;

namespace Chordway.Tests.Game.UI;

/// <summary>
/// The built game running in its own window on the test's display, watched through its UI probe file and driven
/// with the real mouse through xdotool.
/// </summary>
public sealed class WindowedGame : IDisposable
{
    private const string ProbeFile = "ui-probe.json";
    private const string QuitFile = "ui-probe.quit";
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan PressTime = TimeSpan.FromMilliseconds(250);

    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private WindowedGame(Process process, string dataDir)
    {
        _process = process;
        DataDir = dataDir;
    }

    public string DataDir { get; }

    /// <summary>The X window of the game.</summary>
    public string WindowId { get; private set; } = "";

    /// <summary>Everything the game printed so far.</summary>
    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>Starts the game with the probe on (and its screenshots in <paramref name="shotsDir"/>) and finds its window.</summary>
    public static WindowedGame Start(string dataDir, string? shotsDir, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(AppProcess.AppDll);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["CHORDWAY_SONG_CACHE"] = AppProcess.SongCache;
        info.Environment["CHORDWAY_UI_PROBE"] = "1";
        if (shotsDir is not null) info.Environment["CHORDWAY_UI_SHOTS"] = shotsDir;
        var process = Process.Start(info)!;
        var game = new WindowedGame(process, dataDir);
        process.OutputDataReceived += (_, e) => game.Append(e.Data);
        process.ErrorDataReceived += (_, e) => game.Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The first start may compose the songs before the window shows its menu.
        game.WindowId = Xdotool(TimeSpan.FromMinutes(5), "search", "--sync", "--name", "Chordway").Split('\n')[0].Trim();
        return game;
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
    }

    /// <summary>The probe's latest report, or null while there is none.</summary>
    public JsonElement? Probe()
    {
        var file = Path.Combine(DataDir, ProbeFile);
        try
        {
            if (!File.Exists(file)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            return doc.RootElement.Clone();
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Polls the probe until <paramref name="condition"/> holds; fails with the last report after the timeout.</summary>
    public JsonElement WaitFor(string what, Func<JsonElement, bool> condition, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        JsonElement? last = null;
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited) throw new InvalidOperationException($"The game exited while waiting for {what}.\n{Output}");
            last = Probe();
            if (last is { } report && condition(report)) return report;
            Thread.Sleep(PollInterval);
        }
        throw new TimeoutException($"Timed out waiting for {what}. Last report: {last}\n{Output}");
    }

    public static bool Screen(JsonElement report, string screen) => report.GetProperty("screens").GetProperty(screen).GetBoolean();

    public static string State(JsonElement report) => report.GetProperty("state").GetString()!;

    public static bool HasButton(JsonElement report, string name) => FindButton(report, name) is not null;

    /// <summary>What the probe reports of one song entry (its heart and golden stars).</summary>
    public static JsonElement Entry(JsonElement report, string name) =>
        report.GetProperty("entries").EnumerateArray().First(e => e.GetProperty("name").GetString() == name);

    public static bool HasShot(JsonElement report, string file) => report.GetProperty("shots").EnumerateArray().Any(s => s.GetString() == file);

    private static (double X, double Y)? FindButton(JsonElement report, string name)
    {
        foreach (var b in report.GetProperty("buttons").EnumerateArray())
            if (b.GetProperty("name").GetString() == name)
                return (b.GetProperty("x").GetDouble() + b.GetProperty("width").GetDouble() / 2, b.GetProperty("y").GetDouble() + b.GetProperty("height").GetDouble() / 2);
        return null;
    }

    /// <summary>Waits for a button to be on screen and clicks the middle of it with the mouse.</summary>
    public void Click(string button, TimeSpan? timeout = null)
    {
        var report = WaitFor($"button \"{button}\"", r => HasButton(r, button), timeout ?? TimeSpan.FromSeconds(20));
        var (x, y) = FindButton(report, button)!.Value;
        MoveTo(x, y);
        Thread.Sleep(PressTime);
        Press();
        Thread.Sleep(PressTime);
        Release();
    }

    public void MoveTo(double x, double y) =>
        Xdotool(TimeSpan.FromSeconds(10), "mousemove", "--window", WindowId,
            ((int)Math.Round(x)).ToString(CultureInfo.InvariantCulture), ((int)Math.Round(y)).ToString(CultureInfo.InvariantCulture));

    public void Press() => Xdotool(TimeSpan.FromSeconds(10), "mousedown", "1");

    public void Release() => Xdotool(TimeSpan.FromSeconds(10), "mouseup", "1");

    /// <summary>Presses and releases a key in the game's window.</summary>
    public void Key(string key)
    {
        Xdotool(TimeSpan.FromSeconds(10), "keydown", "--window", WindowId, key);
        Thread.Sleep(PressTime);
        Xdotool(TimeSpan.FromSeconds(10), "keyup", "--window", WindowId, key);
    }

    /// <summary>Asks the game to quit the ordinary way and waits for it to exit.</summary>
    public int Quit()
    {
        File.WriteAllText(Path.Combine(DataDir, QuitFile), "");
        if (!_process.WaitForExit(TimeSpan.FromSeconds(60))) throw new TimeoutException($"The game did not quit.\n{Output}");
        return _process.ExitCode;
    }

    private static string Xdotool(TimeSpan timeout, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish.");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {process.StandardError.ReadToEnd()}");
        return stdout.Result;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
