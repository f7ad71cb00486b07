using System.Diagnostics;
using System.Reflection;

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

    /// <summary>The game program built by the test project's reference to it.</summary>
    public static string AppDll
    {
        get
        {
            var dll = typeof(AppProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "GameProgram")?.Value;
            if (string.IsNullOrEmpty(dll)) throw new InvalidOperationException("The test assembly does not name the game program (build it with its project).");
            if (!File.Exists(dll)) throw new FileNotFoundException("The game program is not built.", dll);
            return dll;
        }
    }

    /// <summary>Rendered songs shared between test runs (CHORDWAY_SONG_CACHE when set), so only the first run composes them.</summary>
    public static string SongCache { get; } =
        Environment.GetEnvironmentVariable("CHORDWAY_SONG_CACHE") is { Length: > 0 } shared
            ? Path.GetFullPath(shared)
            : Path.Combine(Path.GetTempPath(), "chordway-test-song-cache");

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>Runs the game with arguments and waits for it to exit (killing it after the timeout).</summary>
    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, new Dictionary<string, string?>(), args);

    /// <summary>Runs the game with extra environment variables (a null value removes one).</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(AppDll);
        info.Environment["CHORDWAY_SONG_CACHE"] = SongCache;
        foreach (var (name, value) in environment)
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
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

    /// <summary>The dotnet host running these tests, so the game runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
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
