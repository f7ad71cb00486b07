using Raylib_cs;

namespace Chordway.Engine;

/// <summary>
/// The native drawing and audio layer writes its own lines to standard output; this sets which of them it still
/// writes (a headless report on standard output wants errors only).
/// </summary>
public static class NativeLog
{
    private static LogLevel _minimumLevel = LogLevel.Info;

    /// <summary>Native lines below this level are not written.</summary>
    public static LogLevel MinimumLevel
    {
        get => _minimumLevel;
        set
        {
            _minimumLevel = value;
            Raylib.SetTraceLogLevel(value switch
            {
                LogLevel.Debug => TraceLogLevel.Debug,
                LogLevel.Info => TraceLogLevel.Info,
                LogLevel.Warning => TraceLogLevel.Warning,
                _ => TraceLogLevel.Error,
            });
        }
    }
}
