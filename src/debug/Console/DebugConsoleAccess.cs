namespace Scripts.DebugConsole;

/// <summary>
/// Whether the debug console is reachable in this run. It is compiled into every build; a Debug build always has it,
/// a Release build only when the player asked for it with <c>--debug</c> or the environment variable
/// <c>CHORDWAY_DEBUG=1</c>, so a shipped game never opens developer options by a stray key press.
/// </summary>
public static class DebugConsoleAccess
{
    /// <summary>Environment variable that makes the console reachable in a Release build.</summary>
    public const string EnvironmentVariable = "CHORDWAY_DEBUG";

    /// <summary>True when this assembly was compiled in the Debug configuration.</summary>
    public static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Whether the console is reachable, given the command line's <c>--debug</c> flag and the environment.</summary>
    public static bool IsAvailable(bool requestedOnCommandLine) =>
        Decide(IsDebugBuild, requestedOnCommandLine, Environment.GetEnvironmentVariable(EnvironmentVariable));

    /// <summary>The rule itself: a Debug build, the flag, or the variable set to "1" or "true" (any case).</summary>
    internal static bool Decide(bool debugBuild, bool requestedOnCommandLine, string? environmentValue) =>
        debugBuild || requestedOnCommandLine
        || environmentValue?.Trim() is { } value && (value == "1" || value.Equals("true", StringComparison.OrdinalIgnoreCase));
}
