namespace Chordway.Engine;

/// <summary>Display settings the game asks for; the window host applies them.</summary>
public static class Display
{
    /// <summary>
    /// Size of the game's screen in pixels. On the desktop the game's screen is its window (the window host keeps
    /// this equal to the window's drawable size); the headless host reports a phone-like portrait size.
    /// </summary>
    public static int ScreenWidth { get; set; } = 1080;
    public static int ScreenHeight { get; set; } = 1920;

    /// <summary>Size of the window's drawable area in pixels.</summary>
    public static int WindowWidth { get; set; } = 540;
    public static int WindowHeight { get; set; } = 960;

    /// <summary>Size of the off-screen target the scene is rendered to before it is scaled to the window.</summary>
    public static int RenderWidth { get; private set; } = 432;
    public static int RenderHeight { get; private set; } = 768;

    public static bool FullScreen { get; set; }

    /// <summary>
    /// When set, the render resolution follows the screen at this fraction: the window host re-applies it whenever
    /// the window is resized.
    /// </summary>
    public static float? RenderScale { get; set; }

    /// <summary>Size of the monitor the window is on (0 when unknown).</summary>
    public static int MonitorWidth { get; set; }
    public static int MonitorHeight { get; set; }
    public static bool VSync { get; set; }

    /// <summary>-1: the screen never dims or sleeps.</summary>
    public static int SleepTimeout { get; set; } = -1;

    /// <summary>Incremented whenever the render resolution changes, so hosts can rebuild targets.</summary>
    public static int Revision { get; private set; }

    /// <summary>
    /// Makes the game's screen the window's new drawable size: the UI canvases and pointer positions follow it at
    /// once, and the off-screen target follows at <see cref="RenderScale"/> (keeping the window's shape, or the
    /// picture would be stretched when scaled up). Returns whether anything changed.
    /// </summary>
    public static bool FollowWindow(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var resized = width != WindowWidth || height != WindowHeight;
        WindowWidth = ScreenWidth = width;
        WindowHeight = ScreenHeight = height;
        Input.ScreenHeight = height;
        if (RenderScale is not { } scale) return resized;
        int renderWidth = (int)(width * scale), renderHeight = (int)(height * scale);
        if (!resized && RenderWidth == Math.Max(1, renderWidth) && RenderHeight == Math.Max(1, renderHeight)) return false;
        SetResolution(renderWidth, renderHeight, FullScreen);
        return true;
    }

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        RenderWidth = Math.Max(1, width);
        RenderHeight = Math.Max(1, height);
        FullScreen = fullScreen;
        Revision++;
    }
}
