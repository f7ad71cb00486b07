using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Chordway.Engine;

/// <summary>
/// Runs the world in a desktop window through raylib. The scene is drawn into an off-screen target at the render
/// resolution and scaled up to the window; screen overlays (UI) are drawn at window resolution for crisp text.
/// </summary>
public sealed class WindowHost : Host
{
    private readonly Stopwatch _clock = new();
    private double _lastFrame;
    private RenderTexture2D _target;
    private int _targetRevision = -1;
    private bool _targetReady;
    private string? _screenshotPath;
    private double _screenshotAt;
    private readonly bool _startFullScreen;
    private readonly (int Width, int Height)? _requested;
    private FullScreenSwitch? _fullScreen;

    private readonly Stopwatch _pace = new();
    // Refilled every frame.
    private readonly InputFrame _input = new();
    private readonly List<IScreenOverlay> _overlays = new();

    /// <param name="fullScreen">Start in full screen.</param>
    /// <param name="windowSize">The window's size (fitted to the monitor); the game's portrait window when null.</param>
    public WindowHost(bool fullScreen = false, (int Width, int Height)? windowSize = null)
    {
        _startFullScreen = fullScreen;
        _requested = windowSize;
    }

    /// <summary>
    /// Draw nothing but a cleared window each frame (the world still steps): the empty-frame baseline that a frame
    /// report of the game is set against, with the same window, flags and frame-rate cap.
    /// </summary>
    public bool EmptyFrames { get; init; }

    public override bool HasWindow => true;

    /// <summary>Saves the window to a PNG after that many seconds of real time, then asks the app to quit.</summary>
    public void ScreenshotAt(string path, double seconds)
    {
        _screenshotPath = path;
        _screenshotAt = seconds;
    }

    /// <summary>Saves the current window content to a PNG now (after the next present).</summary>
    public string? PendingShot { get; set; }

    protected override void Start()
    {
        Application.IsHeadless = false;
        NativeLog.MinimumLevel = LogLevel.Warning;
        // No multisampling on the window: the scene is drawn into an off-screen target (which it would not reach) and
        // the UI's shapes and glyphs smooth their own edges, so it only cost time.
        SetConfigFlags(ConfigFlags.ResizableWindow | (Display.VSync ? ConfigFlags.VSyncHint : 0));
        // Open small first, then size the window to fit the monitor: the size asked for, or the game's portrait.
        InitWindow(_requested?.Width ?? Display.WindowWidth, _requested?.Height ?? Display.WindowHeight, Application.ProductName);
        // Smaller than this the menu cannot be read: a window manager keeps the player from shrinking it further.
        SetWindowMinSize(WindowSizes.MinSide, WindowSizes.MinSide);
        var window = new RaylibWindow();
        _fullScreen = new FullScreenSwitch(window);
        var monitor = window.Monitor;
        if (monitor.Width > 0 && monitor.Height > 0)
        {
            Display.MonitorWidth = monitor.Width;
            Display.MonitorHeight = monitor.Height;
            var (width, height) = WindowSizes.Portrait(monitor.Width, monitor.Height);
            if (_requested is { } asked)
            {
                (width, height) = WindowSizes.Fit(asked.Width, asked.Height, monitor.Width, monitor.Height);
                if ((width, height) != asked)
                    Log.Warning($"A {asked.Width}x{asked.Height} window does not fit the {monitor.Width}x{monitor.Height} monitor: it opens at {width}x{height} instead.");
            }
            window.Place(WindowSizes.Centred(width, height, monitor));
        }
        if (_startFullScreen) Display.FullScreen = true;
        _fullScreen.Follow(Display.FullScreen);
        Log.Info($"Window {window.Bounds}{(_fullScreen.IsFullScreen ? " (full screen)" : "")} on a {monitor.Width}x{monitor.Height} monitor");
        SetExitKey(KeyboardKey.Null);
        // The host keeps the frame rate itself (Pace), so a frame's own work can be told from its wait.
        SetTargetFPS(0);
        UpdateWindowSize();
        StartupStages.Mark("window open");
        Audio.AudioDevice.TryOpen();
        StartupStages.Mark("audio device open");
        ShortClickCatcher.Install();
        _clock.Start();
        _lastFrame = 0;
    }

    private static void UpdateWindowSize() => Display.FollowWindow(GetScreenWidth(), GetScreenHeight());

    /// <summary>Draws a progress screen until the work is done (or the window is closed).</summary>
    public override void WaitWithProgress(string label, Task work, Func<float> progress)
    {
        while (!work.IsCompleted && !WindowShouldClose())
        {
            UpdateWindowSize();
            int w = Display.WindowWidth, h = Display.WindowHeight;
            var p = Math.Clamp(progress(), 0f, 1f);
            BeginDrawing();
            ProgressScreen.Draw(label, p, w, h);
            EndDrawing();
            // A progress bar needs no more than 30 frames a second: the rest of the machine does the work.
            WaitTime(1.0 / 30.0);
        }
        if (!work.IsCompleted) Application.Quit();
        else work.GetAwaiter().GetResult();
        // Frame time and the screenshot delay count from the first game frame, not from the wait.
        _clock.Restart();
        _lastFrame = 0;
    }

    protected override bool ShouldClose() => WindowShouldClose();

    protected override float NextFrameDelta()
    {
        var now = _clock.Elapsed.TotalSeconds;
        var delta = (float)(now - _lastFrame);
        _lastFrame = now;
        return delta;
    }

    protected override void ApplyInput()
    {
        // The window mode follows the game's setting (the frame-rate cap is followed by Pace).
        _fullScreen?.Follow(Display.FullScreen);
        UpdateWindowSize();
        Application.SetFocus(IsWindowFocused());
        Application.SetPaused(IsWindowMinimized());

        var frame = _input;
        frame.HeldKeys.Clear();
        frame.PressedKeys.Clear();
        frame.TouchPoints.Clear();
        frame.Typed.Clear();
        frame.DroppedFiles.Clear();
        frame.HasGamepad = false;
        frame.GamepadStick = Vector2.Zero;
        foreach (var (code, key) in KeyMap.Pairs)
            if (IsKeyDown(key)) frame.HeldKeys.Add(code);
        // Presses queued by the window: a key tapped and released between two frames is in the queue only.
        KeyboardKey pressed;
        while ((pressed = (KeyboardKey)GetKeyPressed()) != KeyboardKey.Null)
            if (KeyMap.ToCode.TryGetValue(pressed, out var code)) frame.PressedKeys.Add(code);
        var mouse = GetMousePosition();
        frame.PointerPosition = mouse;
        frame.PointerDown = IsMouseButtonDown(MouseButton.Left);
        frame.PointerClicked = ShortClickCatcher.TakePress() || IsMouseButtonPressed(MouseButton.Left);
        frame.Wheel = GetMouseWheelMove();
        var touches = GetTouchPointCount();
        if (touches > 1)
        {
            for (var i = 0; i < touches; i++) frame.TouchPoints[GetTouchPointId(i)] = GetTouchPosition(i);
        }
        else if (frame.PointerDown)
        {
            frame.TouchPoints[0] = mouse;
        }
        int c;
        while ((c = GetCharPressed()) != 0) frame.Typed.Add((char)c);
        if (IsGamepadAvailable(0))
        {
            frame.HasGamepad = true;
            frame.GamepadStick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        }
        if (IsFileDropped()) frame.DroppedFiles.AddRange(GetDroppedFiles());
        Input.Apply(frame);
    }

    protected override void Pace()
    {
        var rate = Application.TargetFrameRate;
        if (rate > 0 && _pace.IsRunning)
        {
            var rest = 1.0 / rate - _pace.Elapsed.TotalSeconds;
            if (rest > 0) WaitTime(rest);
        }
        _pace.Restart();
    }

    protected override void Present()
    {
        if (EmptyFrames)
        {
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.Black);
            EndDrawing();
            FramePasses.Mark(FramePasses.Present);
            return;
        }
        EnsureTarget();
        var camera = Camera.Main;
        BeginTextureMode(_target);
        ClearBackground((camera?.backgroundColor ?? new Color(0.02f, 0.02f, 0.06f)).ToRaylib());
        if (camera is not null) DrawScene(camera, Display.RenderWidth, Display.RenderHeight);
        EndTextureMode();
        FramePasses.Mark(FramePasses.Scene);
        var glow = PostEffects.Prepare(_target);
        FramePasses.Mark(FramePasses.Glow);

        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        // The glow is added on the way to the screen rather than drawn into the target first.
        PostEffects.DrawPicture(_target, new Rectangle(0, 0, Display.WindowWidth, Display.WindowHeight), glow);
        FramePasses.Mark(FramePasses.Copy);
        // A snapshot, reused: an overlay may add or remove overlays while drawing.
        _overlays.Clear();
        _overlays.AddRange(ScreenOverlays.All);
        foreach (var overlay in _overlays) overlay.DrawOverlay(Display.WindowWidth, Display.WindowHeight);
        _overlays.Clear();
        FramePasses.Mark(FramePasses.Ui);
        EndDrawing();
        FramePasses.Mark(FramePasses.Present);

        if (PendingShot is { } shot)
        {
            ScreenImage.Save(shot);
            PendingShot = null;
        }
        if (_screenshotPath is not null && _clock.Elapsed.TotalSeconds >= _screenshotAt)
        {
            ScreenImage.Save(_screenshotPath);
            _screenshotPath = null;
            Application.Quit();
        }
    }

    private static void DrawScene(Camera camera, int width, int height) => SceneRenderer.Render(camera, width, height);

    private void EnsureTarget()
    {
        if (_targetReady && _targetRevision == Display.Revision) return;
        if (_targetReady) UnloadRenderTexture(_target);
        _target = LoadRenderTexture(Display.RenderWidth, Display.RenderHeight);
        SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _targetReady = true;
        _targetRevision = Display.Revision;
    }

    protected override void Stop()
    {
        if (_targetReady) UnloadRenderTexture(_target);
        _targetReady = false;
        Audio.AudioDevice.Close();
        if (IsWindowReady()) SceneRenderer.Shutdown();
        if (IsWindowReady()) CloseWindow();
    }
}

/// <summary>The raylib window on the desktop, for the full-screen switch.</summary>
internal sealed class RaylibWindow : IDesktopWindow
{
    public WindowBounds Bounds
    {
        get
        {
            var position = GetWindowPosition();
            return new WindowBounds((int)position.X, (int)position.Y, GetScreenWidth(), GetScreenHeight());
        }
    }

    public WindowBounds Monitor
    {
        get
        {
            var monitor = GetCurrentMonitor();
            var position = GetMonitorPosition(monitor);
            return new WindowBounds((int)position.X, (int)position.Y, GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        }
    }

    public void SetBorderless(bool borderless)
    {
        if (borderless) SetWindowState(ConfigFlags.UndecoratedWindow);
        else ClearWindowState(ConfigFlags.UndecoratedWindow);
    }

    public void Place(WindowBounds bounds)
    {
        // Size first: a window manager may keep a moved window inside the monitor at its old size.
        SetWindowSize(bounds.Width, bounds.Height);
        SetWindowPosition(bounds.X, bounds.Y);
    }
}

/// <summary>Mapping between the engine's key codes and raylib's.</summary>
internal static class KeyMap
{
    public static readonly (KeyCode Code, KeyboardKey Key)[] Pairs = Build();

    public static readonly Dictionary<KeyboardKey, KeyCode> ToCode = Pairs.ToDictionary(p => p.Key, p => p.Code);

    private static (KeyCode, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (var i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.Add((KeyCode.Space, KeyboardKey.Space));
        list.Add((KeyCode.Return, KeyboardKey.Enter));
        list.Add((KeyCode.Escape, KeyboardKey.Escape));
        list.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        list.Add((KeyCode.Tab, KeyboardKey.Tab));
        list.Add((KeyCode.BackQuote, KeyboardKey.Grave));
        list.Add((KeyCode.Minus, KeyboardKey.Minus));
        list.Add((KeyCode.Period, KeyboardKey.Period));
        list.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        list.Add((KeyCode.RightArrow, KeyboardKey.Right));
        list.Add((KeyCode.UpArrow, KeyboardKey.Up));
        list.Add((KeyCode.DownArrow, KeyboardKey.Down));
        list.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        list.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        list.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        list.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        return list.ToArray();
    }
}
