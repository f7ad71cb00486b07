using System.Diagnostics;
using System.Globalization;

namespace Chordway.Engine;

/// <summary>
/// Where a start-up's time goes: with the environment variable <c>CHORDWAY_STARTUP_TIMES=1</c> each boot stage writes
/// one line to standard error with the milliseconds since the process started and since the stage before (standard
/// error rather than the log, so the stages before the log is set up are seen too). Off, a mark costs one field read.
/// </summary>
public static class StartupStages
{
    public const string EnvironmentVariable = "CHORDWAY_STARTUP_TIMES";

    /// <summary>Text every stage line starts with (tools look for it).</summary>
    public const string LinePrefix = "startup: ";

    private static readonly bool _enabled = Environment.GetEnvironmentVariable(EnvironmentVariable) is "1" or "true";
    private static readonly object _gate = new();
    private static TimeSpan _last;

    public static bool Enabled => _enabled;

    /// <summary>Logs that the named stage has just finished (nothing when the timer is off).</summary>
    public static void Mark(string stage)
    {
        if (!_enabled) return;
        TimeSpan since, step;
        lock (_gate)
        {
            since = SinceProcessStart();
            step = since - _last;
            _last = since;
        }
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{LinePrefix}{stage} at {since.TotalMilliseconds:0} ms (+{step.TotalMilliseconds:0} ms)"));
    }

    private static TimeSpan SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }
}
