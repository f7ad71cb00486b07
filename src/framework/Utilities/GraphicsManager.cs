using Chordway.Engine;

namespace Vornik.Scripts.Utilities;

/// <summary>Applies the display settings once, before the first scene.</summary>
public static class GraphicsManager
{
    /// <summary>The scene is rendered at this fraction of the screen size.</summary>
    public const float ResolutionScale = 0.8f;

    /// <summary>Target frames per second.</summary>
    public const int TargetFrameRate = 60;

    public static void Initialize()
    {
        Display.SleepTimeout = -1;
        Application.TargetFrameRate = TargetFrameRate;
        Display.VSync = false;
        var (width, height) = RenderResolution(Display.ScreenWidth, Display.ScreenHeight);
        // On the desktop the game's screen is its window: the scene renders off-screen at 0.8 of the window and is
        // scaled up, following the window when it is resized. Full screen is an option the player picks, so the
        // flag keeps whatever the host chose.
        Display.RenderScale = ResolutionScale;
        Display.SetResolution(width, height, Display.FullScreen);
    }

    /// <summary>The screen size × 0.8, each product in single precision truncated toward zero.</summary>
    public static (int Width, int Height) RenderResolution(int screenWidth, int screenHeight) =>
        ((int)(screenWidth * ResolutionScale), (int)(screenHeight * ResolutionScale));
}
