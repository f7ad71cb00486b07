using Chordway.Tests.Support;

namespace Chordway.Tests.Game;

/// <summary>The real game in a real window: opens, draws, saves a screenshot and closes cleanly.</summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cw-window-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void Window_opens_shows_the_menu_and_closes_cleanly()
    {
        var shot = Path.Combine(_dir, "menu.png");
        var result = AppProcess.Run(TimeSpan.FromSeconds(300), "--data-dir", _dir, "--screenshot", shot, "--at", "2", "--seconds", "30");
        Assert.True(result.ExitCode == 0, result.StdErr);
        Assert.DoesNotContain("[error]", result.StdErr);
        Assert.True(File.Exists(shot), result.StdErr);
        Assert.True(new FileInfo(shot).Length > 1000);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
