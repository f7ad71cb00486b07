using Chordway.Engine;

namespace SDKBundle;

/// <summary>
/// Log output of the integration layer: every line carries the prefix "SDKBundleLog : " and passes a level filter
/// that only decides what is written, never what the adapters do.
/// </summary>
public static class SDKBundleLogs
{
    /// <summary>Prefix of every line written through this helper.</summary>
    public const string Prefix = "SDKBundleLog : ";

    /// <summary>Filter levels, from everything to nothing.</summary>
    public enum LogLevel
    {
        ALL = 0,
        INFO = 1,
        DEBUG = 2,
        ERROR = 3,
        OFF = 4,
    }

    /// <summary>The current filter; lines below it are dropped.</summary>
    public static LogLevel Level = LogLevel.ALL;

    /// <summary>Sets <see cref="Level"/>.</summary>
    public static void SetLogLevel(LogLevel level) => Level = level;

    /// <summary>Writes an information line when <paramref name="level"/> is at or above <see cref="Level"/> (never at <see cref="LogLevel.OFF"/>).</summary>
    public static void Log(string log, LogLevel level = LogLevel.INFO)
    {
        if (Level != LogLevel.OFF && level >= Level) Chordway.Engine.Log.Info(Prefix + log);
    }

    /// <summary>Writes a warning while <see cref="Level"/> is at most <see cref="LogLevel.DEBUG"/>.</summary>
    public static void LogWarning(string log)
    {
        if (Level <= LogLevel.DEBUG) Chordway.Engine.Log.Warning(Prefix + log);
    }

    /// <summary>Writes an error while <see cref="Level"/> is at most <see cref="LogLevel.ERROR"/>.</summary>
    public static void LogError(string log)
    {
        if (Level <= LogLevel.ERROR) Chordway.Engine.Log.Error(Prefix + log);
    }

    internal static void ResetForTests() => Level = LogLevel.ALL;
}
