using System.Globalization;
using Chordway.Engine;
using Vornik.Scripts.Systems.InputSystem;
using Vornik.Scripts.Utilities.Attributes;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Vornik.Scripts.Systems.CreativeSystem;

/// <summary>
/// Creative capture: store-page screenshots of the window, one per <see cref="ScreenshotSettings"/> asset (a target
/// device's resolution and the tag its files are named with). Without a window there is nothing to capture, and the
/// request is logged and skipped.
/// </summary>
public static class CreativeManager
{
    /// <summary>Folder under the data directory that receives the screenshots.</summary>
    public const string ScreenshotsFolderName = "Screenshots";

    private const string FileTimeFormat = "yyyyMMdd-HHmmss-fff";

    /// <summary>Launch entry; the capture is on request only, so there is nothing to set up.</summary>
    [InvokeOnAppLaunch(typeof(InputManager))]
    public static void Initialize()
    {
    }

    /// <summary>Requests one screenshot per screenshot settings asset; returns how many were requested.</summary>
    public static int CaptureAllScreenshots()
    {
        var requested = 0;
        foreach (var settings in Resources.LoadAll<ScreenshotSettings>(VornikResourcesPaths.ScreenshotsSettings))
            if (CaptureScreenshot(settings)) requested++;
        return requested;
    }

    /// <summary>
    /// Saves the window, scaled to the settings' resolution, as a PNG in the data directory's screenshots folder once
    /// the current frame has been drawn. Returns false (after one log line) when there is no window.
    /// </summary>
    public static bool CaptureScreenshot(ScreenshotSettings settings)
    {
        if (!HasWindow)
        {
            Log.Info($"Screenshot \"{settings.ScreenshotKey}\" skipped: there is no window to capture");
            return false;
        }
        var path = Path.Combine(Application.PersistentDataPath, ScreenshotsFolderName, ScreenshotFileName(settings, DateTime.Now));
        ScreenOverlays.Add(new ScreenshotCapture(path, settings.Resolution));
        return true;
    }

    /// <summary>"&lt;key&gt;_&lt;time&gt;.png"; characters a file name cannot hold become "_".</summary>
    internal static string ScreenshotFileName(ScreenshotSettings settings, DateTime time)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var key = new string(settings.ScreenshotKey.Select(c => invalid.Contains(c) || char.IsWhiteSpace(c) ? '_' : c).ToArray());
        if (key.Length == 0) key = "Screenshot";
        return key + "_" + time.ToString(FileTimeFormat, CultureInfo.InvariantCulture) + ".png";
    }

    // Headless runs never touch the window library.
    private static bool HasWindow => ScreenImage.CanCapture;
}

/// <summary>
/// A one-shot overlay drawn after every other overlay: the window is then complete, so it reads the screen, saves it
/// and removes itself.
/// </summary>
internal sealed class ScreenshotCapture : IScreenOverlay
{
    private readonly string _path;
    private readonly ScreenResolution _resolution;

    /// <summary>Captures into <paramref name="path"/>, scaled to <paramref name="resolution"/> when it is set.</summary>
    public ScreenshotCapture(string path, ScreenResolution resolution)
    {
        _path = path;
        _resolution = resolution;
    }

    /// <summary>After every other overlay.</summary>
    public int OverlayOrder => int.MaxValue;

    /// <summary>Reads the finished window, saves it and removes this capture.</summary>
    public void DrawOverlay(int width, int height)
    {
        ScreenOverlays.Remove(this);
        ScreenImage.Save(_path, _resolution.Width, _resolution.Height);
    }
}
