/*
 * Checks that capture without a window is logged and leaves no overlay or folder behind, that file
 * names are built from key and moment, and that the shipped capture targets load, all inside a
 * services fixture disposed after each test.
 */
using Chordway.Engine;
using Vornik.Scripts.Systems.CreativeSystem;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Chordway.Tests.Framework.Systems.CreativeSystem;

public sealed class CreativeManagerTests : IDisposable
{
    private readonly ServicesFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void WithoutAWindow_CaptureIsLoggedAndSkipped()
    {
        var requested = CreativeManager.CaptureAllScreenshots();

        Assert.Equal(0, requested);
        // One message per shipped target; the last test confirms that there are four.
        Assert.Equal(4, _fixture.Logs.Messages.Count(m => m.EndsWith("skipped: there is no window to capture")));
        Assert.Empty(ScreenOverlays.All);
        Assert.False(Directory.Exists(Path.Combine(_fixture.DataDir, CreativeManager.ScreenshotsFolderName)));
    }

    /// <summary>
    /// A slash or space in the key becomes an underscore, and an empty key falls back to
    /// "Screenshot". Milliseconds close the time stamp.
    /// </summary>
    [Theory]
    [InlineData("iphone-x", "iphone-x_20260314-092653-589.png")]
    [InlineData("store/ipad pro", "store_ipad_pro_20260314-092653-589.png")]
    [InlineData("", "Screenshot_20260314-092653-589.png")]
    public void FileNames_CarryTheKeyAndTheMoment(string key, string expected)
    {
        var moment = new DateTime(2026, 3, 14, 9, 26, 53, 589);

        var name = CreativeManager.ScreenshotFileName(new ScreenshotSettings(key, new ScreenResolution(1080, 1920)), moment);

        Assert.Equal(expected, name);
    }

    [Fact]
    public void TheShippedTargets_LoadWithTheirSizesAndDistinctKeys()
    {
        var targets = Resources.LoadAll<ScreenshotSettings>(VornikResourcesPaths.ScreenshotsSettings);

        Assert.Equal(4, targets.Count);
        // Targets must be portrait; the key is passed as the message so that a failure names its
        // target.
        Assert.All(targets, t => Assert.True(t.Resolution.Width > 0 && t.Resolution.Height > t.Resolution.Width, t.ScreenshotKey));
        Assert.Equal(4, targets.Select(t => t.ScreenshotKey).Where(k => k.Length > 0).Distinct().Count());
    }
}
