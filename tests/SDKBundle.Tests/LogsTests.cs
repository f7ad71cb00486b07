/*
 * Checks which messages the integration layer writes at each log level, and with what prefix and
 * engine severity. Every row sets the level, makes one call through Write and looks for that text
 * in the captured engine log. Write also returns the severity expected for the call, so the test
 * can compare it with the captured line.
 */
using Chordway.Engine;
using SDKBundle;
using static SDKBundle.SDKBundleLogs.LogLevel;

namespace Chordway.Tests.Bundle;

/// <summary>The integration layer's log prefix and level filter.</summary>
public sealed class LogsTests : IDisposable
{
    private readonly BundleFixture _world = new();

    public void Dispose() => _world.Dispose();

    public enum Call { Info, InfoAtDebug, InfoAtError, InfoAtOff, InfoAtAll, Warning, Error }

    /// <summary>
    /// A message passes when its level ranks at or above the set one, with ALL lowest, then INFO,
    /// DEBUG and ERROR. So DEBUG drops an INFO message but keeps a warning, and OFF drops even a
    /// message marked OFF.
    /// </summary>
    [Theory]
    [InlineData(ALL, Call.InfoAtAll, true)]
    [InlineData(ALL, Call.Warning, true)]
    [InlineData(ALL, Call.Error, true)]
    [InlineData(INFO, Call.InfoAtAll, false)]
    [InlineData(INFO, Call.Info, true)]
    [InlineData(INFO, Call.Warning, true)]
    [InlineData(DEBUG, Call.Info, false)]
    [InlineData(DEBUG, Call.InfoAtDebug, true)]
    [InlineData(DEBUG, Call.Warning, true)]
    [InlineData(ERROR, Call.Error, true)]
    [InlineData(ERROR, Call.Warning, false)]
    [InlineData(ERROR, Call.Info, false)]
    [InlineData(ERROR, Call.InfoAtDebug, false)]
    [InlineData(ERROR, Call.InfoAtError, true)]
    [InlineData(OFF, Call.Error, false)]
    [InlineData(OFF, Call.InfoAtOff, false)]
    public void The_level_decides_what_is_written(SDKBundleLogs.LogLevel level, Call call, bool written)
    {
        SDKBundleLogs.SetLogLevel(level);

        var expectedLevel = Write(call, "message");

        // Filtering by text keeps unrelated log lines out of the count.
        var lines = _world.Logs.Entries.Where(e => e.Message.Contains("message")).ToList();
        if (!written)
        {
            Assert.Empty(lines);
            return;
        }
        var line = Assert.Single(lines);
        Assert.Equal("SDKBundleLog : message", line.Message);
        Assert.Equal(expectedLevel, line.Level);
    }

    /// <summary>
    /// The level given to Log affects filtering only: a message logged at ERROR still reaches the
    /// engine as Info.
    /// </summary>
    private static LogLevel Write(Call call, string text)
    {
        switch (call)
        {
            case Call.Info: SDKBundleLogs.Log(text, INFO); return LogLevel.Info;
            case Call.InfoAtAll: SDKBundleLogs.Log(text, ALL); return LogLevel.Info;
            case Call.InfoAtDebug: SDKBundleLogs.Log(text, DEBUG); return LogLevel.Info;
            case Call.InfoAtError: SDKBundleLogs.Log(text, ERROR); return LogLevel.Info;
            case Call.InfoAtOff: SDKBundleLogs.Log(text, OFF); return LogLevel.Info;
            case Call.Warning: SDKBundleLogs.LogWarning(text); return LogLevel.Warning;
            default: SDKBundleLogs.LogError(text); return LogLevel.Error;
        }
    }
}
