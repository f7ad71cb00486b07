using Raylib_cs;

namespace Chordway.Engine;

/// <summary>
/// A picture of the window read back from the screen. Taken while drawing (from an overlay, after everything else
/// of the frame) or right after a frame; it can be scaled and saved as a PNG, the saving on any thread.
/// </summary>
public sealed class ScreenImage : IDisposable
{
    private Image _image;
    private bool _released;

    private ScreenImage(Image image) => _image = image;

    /// <summary>True when there is a window to read: never on the headless host.</summary>
    public static bool CanCapture => !Application.IsHeadless && Raylib.IsWindowReady();

    public int Width => _image.Width;
    public int Height => _image.Height;

    /// <summary>Reads the window as drawn so far (draw calls still queued are flushed first).</summary>
    public static ScreenImage Capture()
    {
        if (!CanCapture) throw new InvalidOperationException("There is no window to capture.");
        Rlgl.DrawRenderBatchActive();
        return new ScreenImage(Raylib.LoadImageFromScreen());
    }

    /// <summary>Captures the window, scales it to <paramref name="width"/> × <paramref name="height"/> when both are set, saves it and logs where.</summary>
    public static bool Save(string path, int width = 0, int height = 0)
    {
        using var image = Capture();
        if (width > 0 && height > 0) image.Resize(width, height);
        return image.SaveAs(path, log: true);
    }

    public void Resize(int width, int height)
    {
        ObjectDisposedException.ThrowIf(_released, this);
        Raylib.ImageResize(ref _image, width, height);
    }

    /// <summary>Writes a PNG (creating its directory); false when it could not be written.</summary>
    public bool SaveAs(string path, bool log = false)
    {
        ObjectDisposedException.ThrowIf(_released, this);
        bool saved;
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            saved = Raylib.ExportImage(_image, full) && File.Exists(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A folder that cannot be made is the same failure as a file that cannot be written.
            saved = false;
        }
        if (log)
        {
            if (saved) Log.Info($"Screenshot saved to {path}");
            else Log.Error($"Screenshot could not be saved to {path}");
        }
        return saved;
    }

    public void Dispose()
    {
        if (_released) return;
        _released = true;
        Raylib.UnloadImage(_image);
    }
}
