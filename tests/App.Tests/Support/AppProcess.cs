using System.Diagnostics;

namespace Chordway.Tests.Support;

/// <summary>Starts the built game as a child process, for tests of whole runs (restarts, the window, kills).</summary>
public static class AppProcess
{
    public static string RepoRoot { get; } = FindRepoRoot();

    private static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Chordway.slnx"))) return d.FullName;
        throw new InvalidOperationException("Repository root not found.");
    }

    /// <summary>Path of the game's entry assembly, built by the solution build.</summary>
    public static string AppDll
    {
        get
        {
            var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            var dll = Path.Combine(RepoRoot, "src", "App", "bin", configuration, "net10.0", "Chordway.App.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("Build the solution first (the game is not built).", dll);
            return dll;
        }
    }

    public static string SongCache { get; } = Path.Combine(Path.GetTempPath(), "chordway-test-song-cache");

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>Runs the game with arguments and waits for it to exit (killing it after the timeout).</summary>
    public static Result Run(TimeSpan timeout, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(AppDll);
        // Rendered songs are shared between test runs so only the first one pays for composing them.
        info.Environment["CHORDWAY_SONG_CACHE"] = SongCache;
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeout}. stderr: {stderr.Result}");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A test that needs a display (CI runs the tests under Xvfb); skipped when there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display (run the tests with run-tests.sh)";
    }
}
