using Chordway.Engine;

namespace Vornik.Scripts.Systems.CreativeSystem;

/// <summary>
/// Settings asset of one screenshot target, in the resource folder "Creative System/Screenshots Settings": the
/// device's screen resolution and the key its screenshot files are named with.
/// </summary>
public sealed class ScreenshotSettings
{
    [SerializeField] private ScreenResolution resolution;
    [SerializeField] private string screenshotKey = "";

    public ScreenshotSettings() { }

    internal ScreenshotSettings(string screenshotKey, ScreenResolution resolution)
    {
        this.screenshotKey = screenshotKey;
        this.resolution = resolution;
    }

    /// <summary>Width and height in pixels the window is scaled to.</summary>
    public ScreenResolution Resolution => resolution;

    /// <summary>Tag of the target's screenshot files ("android", "ipad").</summary>
    public string ScreenshotKey => screenshotKey;
}

/// <summary>A size in whole pixels.</summary>
[Serializable]
public struct ScreenResolution
{
    [DesignerRange(1, 16384)]
    [SerializeField] private int width;
    [DesignerRange(1, 16384)]
    [SerializeField] private int height;

    /// <summary>A size of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public ScreenResolution(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    /// <summary>Width in pixels.</summary>
    public readonly int Width => width;
    /// <summary>Height in pixels.</summary>
    public readonly int Height => height;

    public override readonly string ToString() => $"{width}x{height}";
}
