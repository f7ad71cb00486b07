using System.Globalization;

namespace Chordway.Engine;

/// <summary>A window's place on the desktop: the top-left corner and size of its drawable area, in pixels.</summary>
public readonly record struct WindowBounds(int X, int Y, int Width, int Height)
{
    public override string ToString() => $"{Width}x{Height} at ({X}, {Y})";
}

/// <summary>The window sizes the game opens at, and how a size asked for on the command line is read.</summary>
public static class WindowSizes
{
    /// <summary>The smallest side a window may be asked for: below it the menu's text cannot be read.</summary>
    public const int MinSide = 240;

    /// <summary>The largest side a window may be asked for (beyond what graphics drivers draw into).</summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// Reads "WIDTHxHEIGHT" (such as "1280x720"; an upper-case X or spaces around the numbers are fine). False when
    /// the text is not two whole numbers so joined; the numbers themselves are not range-checked here.
    /// </summary>
    public static bool TryParse(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text is null) return false;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out height);
    }

    /// <summary>True when both sides lie within <see cref="MinSide"/>…<see cref="MaxSide"/>.</summary>
    public static bool InRange(int width, int height) =>
        width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide;

    /// <summary>The game's own window: portrait 9:16, 0.85 of the monitor's height.</summary>
    public static (int Width, int Height) Portrait(int monitorWidth, int monitorHeight)
    {
        var height = (int)(monitorHeight * 0.85f);
        return (Math.Min(height * 9 / 16, monitorWidth), height);
    }

    /// <summary>The size scaled down, keeping its shape, until it fits the monitor (unchanged when it fits).</summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight)) return (width, height);
        var scale = Math.Min((double)monitorWidth / width, (double)monitorHeight / height);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }

    /// <summary>A window of the given size centred on the monitor.</summary>
    public static WindowBounds Centred(int width, int height, WindowBounds monitor) =>
        new(monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2, width, height);
}

/// <summary>The desktop window as the full-screen switch sees it.</summary>
public interface IDesktopWindow
{
    /// <summary>Where the window is now.</summary>
    WindowBounds Bounds { get; }

    /// <summary>Where the monitor the window is on lies on the desktop.</summary>
    WindowBounds Monitor { get; }

    /// <summary>Removes (or gives back) the window's title bar and frame.</summary>
    void SetBorderless(bool borderless);

    /// <summary>Resizes, then moves, the window.</summary>
    void Place(WindowBounds bounds);
}

/// <summary>
/// Full screen as a window without a frame that covers the whole monitor. The monitor's video mode is never changed,
/// so the window's drawable area, the size the game reads and the picture on the monitor always agree (a video mode
/// switch can leave the drawable area at the old window size, or fail outright where no window manager runs).
/// Leaving full screen puts the window back where it was and at the size it had.
/// </summary>
public sealed class FullScreenSwitch
{
    private readonly IDesktopWindow _window;
    private WindowBounds _windowed;

    public FullScreenSwitch(IDesktopWindow window) => _window = window;

    /// <summary>Whether the window is full screen now.</summary>
    public bool IsFullScreen { get; private set; }

    /// <summary>Where the window goes back to when full screen ends (its place when full screen began).</summary>
    public WindowBounds Windowed => _windowed;

    /// <summary>Brings the window to the mode asked for; nothing happens when it is in that mode already.</summary>
    public void Follow(bool fullScreen)
    {
        if (fullScreen == IsFullScreen) return;
        if (fullScreen)
        {
            _windowed = _window.Bounds;
            var monitor = _window.Monitor;
            if (monitor.Width <= 0 || monitor.Height <= 0) return;
            _window.SetBorderless(true);
            _window.Place(monitor);
        }
        else
        {
            _window.SetBorderless(false);
            _window.Place(_windowed);
        }
        IsFullScreen = fullScreen;
    }
}
