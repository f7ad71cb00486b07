using System.Globalization;
using System.Text.RegularExpressions;
using Chordway.Tests.Support;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Chordway.Tests;

/// <summary>
/// Starts the real game twice on one data directory: the second process measures its time away from the departure
/// the first one stored when it quit.
/// </summary>
public sealed partial class OfflineRestartTests : IDisposable
{
    private const int FramesPerRun = 30;

    // Guards against a hung child only; the test never waits for time to pass.
    private static readonly TimeSpan ProcessLimit = TimeSpan.FromMinutes(2);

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

    [GeneratedRegex(@"\[info\] Offline time measured: (?<seconds>-?[0-9]+(\.[0-9]+)?) s")]
    private static partial Regex MeasuredLine();

    [Fact]
    public void TheSecondRun_MeasuresTheTimeSinceTheFirstRunQuit()
    {
        var first = Run();
        Assert.Equal(0d, Measured(first), 3);
        var storedDeparture = ReadStoredDeparture();

        var beforeSecond = NowSeconds();
        var second = Run();
        var afterSecond = NowSeconds();

        // The second run measured at some moment inside its own lifetime, from the first run's stored departure.
        var measured = Measured(second);
        const double LogRounding = 0.001;
        Assert.InRange(measured, beforeSecond - storedDeparture - LogRounding, afterSecond - storedDeparture + LogRounding);
        Assert.True(measured > 0, $"measured {measured} s");

        // Both runs logged into the data directory's log file as well.
        var logFile = File.ReadAllText(Path.Combine(_dataDir, "chordway.log"));
        Assert.Equal(2, MeasuredLine().Count(logFile));
    }

    private string Run()
    {
        var result = AppProcess.Run(ProcessLimit, "--headless", "--frames", FramesPerRun.ToString(CultureInfo.InvariantCulture), "--data-dir", _dataDir);
        var output = result.StdOut + result.StdErr;
        Assert.True(result.ExitCode == 0, $"game exited with {result.ExitCode}:\n{output}");
        Assert.DoesNotContain("[error]", output);
        return output;
    }

    private double ReadStoredDeparture()
    {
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
        Assert.True(matches.Count == 1, $"expected one measurement in the run's output:\n{output}");
        return double.Parse(matches[0].Groups["seconds"].Value, CultureInfo.InvariantCulture);
    }

    private static double NowSeconds() => DateTime.Now.Ticks / 1e7;
}
