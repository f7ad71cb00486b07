/*
 * Runs the built game twice as a child process on one temporary data directory and checks the time
 * away that the second run logs. GameApp finds the program, builds it when it is missing or older
 * than the library under test, and returns a run's combined output. Between the runs the test
 * opens the save store itself to read the departure left by the first run. Clock readings taken
 * before and after the second process then bound the value it may report. The steps depend on each
 * other through the files in the data directory, so their order matters.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Chordway.Tests.Framework.OfflineSystem;

/// <summary>
/// Starts the real game twice on one data directory: the second process measures its time away from the departure
/// the first one stored when it quit.
/// </summary>
public sealed partial class OfflineRestartTests : IDisposable
{
    private const int FramesPerRun = 30;

    // Guards against a hung child or build only; the test never waits for time to pass.
    private static readonly TimeSpan ProcessLimit = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Created anew for each test instance, so the first run finds no stored departure and is
    /// expected to measure 0.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("chordway-restart-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp directory is harmless.
        }
    }

    /// <summary>
    /// The optional minus sign lets a negative measurement still match, so it fails on its value
    /// and not as a missing line.
    /// </summary>
    [GeneratedRegex(@"\[info\] Offline time measured: (?<seconds>-?[0-9]+(\.[0-9]+)?) s")]
    private static partial Regex MeasuredLine();

    [Fact]
    public void TheSecondRun_MeasuresTheTimeSinceTheFirstRunQuit()
    {
        var app = GameApp.Locate();

        var first = GameApp.Run(app, _dataDir, FramesPerRun);
        Assert.Equal(0d, Measured(first), 3);
        // Read between the two runs, because the second process also quits and could store a
        // departure of its own over this one.
        var storedDeparture = ReadStoredDeparture();

        // These two readings enclose the whole second process, start-up included. With a departure
        // at 100.0, a reading of 102.0 before and 105.0 after, the measured value must lie between
        // 1.999 and 5.001.
        var beforeSecond = NowSeconds();
        var second = GameApp.Run(app, _dataDir, FramesPerRun);
        var afterSecond = NowSeconds();

        // The second run measured at some moment inside its own lifetime, from the first run's stored departure.
        var measured = Measured(second);
        // The measured value comes from log text with limited decimals, so each bound is widened
        // by a millisecond.
        const double LogRounding = 0.001;
        Assert.InRange(measured, beforeSecond - storedDeparture - LogRounding, afterSecond - storedDeparture + LogRounding);
        Assert.True(measured > 0, $"measured {measured} s");

        // Both runs logged into the data directory's log file as well.
        var logFile = File.ReadAllText(Path.Combine(_dataDir, "chordway.log"));
        // Two matches also show that the second run adds to the log and does not replace what the
        // first one wrote.
        Assert.Equal(2, MeasuredLine().Matches(logFile).Count);
    }

    private double ReadStoredDeparture()
    {
        // The store is opened through static calls in the test's own process. The finally block
        // closes it even when the assertion throws, so it is not still open when the next game
        // process uses the same directory.
        SaveManager.Open(_dataDir);
        try
        {
            Assert.True(SaveManager.Exists(VornikSaveKeys.LastTimeOnline), "the first run stored no departure");
            return SaveManager.Load(VornikSaveKeys.LastTimeOnline, double.NaN);
        }
        finally
        {
            SaveManager.Close();
        }
    }

    private static double Measured(string output)
    {
        var matches = MeasuredLine().Matches(output);
        // Exactly one match is required: none would mean that the run never measured, and several
        // would leave it unclear which value to compare.
        Assert.True(matches.Count == 1, $"expected one measurement in the run's output:\n{output}");
        return double.Parse(matches[0].Groups["seconds"].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A tick is 100 ns, so dividing by 1e7 gives seconds. The test subtracts the stored departure
    /// from this value, so both must use the same clock and the same origin.
    /// </summary>
    private static double NowSeconds() => DateTime.Now.Ticks / 1e7;

    /// <summary>The built game program, next to the test's own configuration.</summary>
    private static class GameApp
    {
        /// <summary>
        /// Takes configuration and framework from the last two folders of the test directory, so a
        /// Debug test run picks the Debug program. The trailing separator is trimmed before the
        /// folder names are read.
        /// </summary>
        public static string Locate()
        {
            var repo = RepoRoot();
            // Tests run from tests/Chordway.Tests/bin/<Configuration>/<framework>/.
            var testDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var framework = testDir.Name;
            var configuration = testDir.Parent!.Name;
            var appDir = Path.Combine(repo, "src", "App", "bin", configuration, framework);
            var app = Path.Combine(appDir, "Chordway.App.dll");
            // The game library the tests were built with must be the one the program runs on.
            var testedLibrary = File.GetLastWriteTimeUtc(Path.Combine(AppContext.BaseDirectory, "Chordway.dll"));
            var appLibrary = Path.Combine(appDir, "Chordway.dll");
            // Builds when either file is missing or the program's copy of the library is older
            // than the tested one. Equal timestamps count as up to date.
            if (!File.Exists(app) || !File.Exists(appLibrary) || File.GetLastWriteTimeUtc(appLibrary) < testedLibrary)
                Build(repo, configuration);
            Assert.True(File.Exists(app), $"game program missing after build: {app}");
            return app;
        }

        public static string Run(string app, string dataDir, int frames)
        {
            var start = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Passing the arguments as a list keeps a path with spaces in one piece without manual
            // quoting.
            foreach (var arg in new[] { app, "--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir })
                start.ArgumentList.Add(arg);
            var (exitCode, output) = RunToEnd(start);
            Assert.True(exitCode == 0, $"game exited with {exitCode}:\n{output}");
            Assert.DoesNotContain("[error]", output);
            return output;
        }

        private static void Build(string repo, string configuration)
        {
            var start = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = repo,
            };
            foreach (var arg in new[] { "build", Path.Combine("src", "App"), "-c", configuration, "-nologo" })
                start.ArgumentList.Add(arg);
            var (exitCode, output) = RunToEnd(start);
            Assert.True(exitCode == 0, $"building the game failed:\n{output}");
        }

        private static (int ExitCode, string Output) RunToEnd(ProcessStartInfo start)
        {
            using var process = Process.Start(start)!;
            // Both streams are read while the process runs. Waiting first could hang, since a
            // child blocks once a redirected pipe is full.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(ProcessLimit))
            {
                // Ends the child's own children too, which a build may have started. Assert.Fail
                // then throws, so the lines below run only for a process that finished in time.
                process.Kill(entireProcessTree: true);
                Assert.Fail($"{start.FileName} {string.Join(' ', start.ArgumentList)} did not finish");
            }
            process.WaitForExit();
            // Each Result blocks until its stream has ended. All standard output comes before all
            // error output, so the text does not show how the two interleaved.
            return (process.ExitCode, stdout.Result + stderr.Result);
        }

        private static string RepoRoot()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Chordway.slnx"))) return dir.FullName;
            throw new InvalidOperationException("Chordway.slnx not found above " + AppContext.BaseDirectory);
        }

        private static string DotnetHost()
        {
            // Prefers the host named by the environment, then the current process if it is itself
            // dotnet, and last the bare name, which is resolved through the search path.
            var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
            var current = Environment.ProcessPath;
            if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
            return "dotnet";
        }
    }
}
