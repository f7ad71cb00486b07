using System.Numerics;

namespace Chordway.Engine;

/// <summary>
/// Runs the world without a window: a fixed time step per frame, input from an <see cref="InputScript"/>, as fast
/// as the machine allows. Scenes behave exactly as in the window.
/// </summary>
public sealed class HeadlessHost : Host
{
    public const float DefaultStep = 1f / 60f;

    public HeadlessHost(float step = DefaultStep, InputScript? script = null)
    {
        Step = step;
        Script = script ?? new InputScript();
    }

    public float Step { get; }
    public InputScript Script { get; }
    public override bool HasWindow => false;

    protected override void Start()
    {
        Application.IsHeadless = true;
        Input.ScreenHeight = Display.WindowHeight;
    }

    protected override bool ShouldClose() => false;
    protected override float NextFrameDelta() => Step;

    protected override void ApplyInput() => Input.Apply(Script.FrameAt(Time.FrameCount + 1));

    protected override void Present() { }
    protected override void Stop() { }

    /// <summary>Runs exactly <paramref name="frames"/> frames (tests use it as a step runner).</summary>
    public void RunFrames(int frames) => Run(new RunLimits { Frames = frames });
}

/// <summary>
/// Scripted input for the headless host: per frame, which keys are held and where the fingers are. Build it ahead
/// or edit it while running (the autoplay bot does).
/// </summary>
public sealed class InputScript
{
    private readonly Dictionary<int, InputFrame> _frames = new();
    private InputFrame _live = new();

    /// <summary>The frame the next <see cref="FrameAt"/> returns when no frame was scripted: edit it to steer live.</summary>
    public InputFrame Live => _live;

    /// <summary>The input of one frame: the scripted one, or else a copy of <see cref="Live"/> (valid until the next call).</summary>
    public InputFrame FrameAt(int frame)
    {
        if (_frames.Count > 0 && _frames.Remove(frame, out var scripted)) return scripted;
        return CopyLive();
    }

    /// <summary>Gets (creating) the scripted input of one frame.</summary>
    public InputFrame At(int frame)
    {
        if (!_frames.TryGetValue(frame, out var f)) _frames[frame] = f = new InputFrame();
        return f;
    }

    /// <summary>Holds touch 0 at a point (pixels, origin top-left) from the next frame on.</summary>
    public void TouchDown(Vector2 point)
    {
        _live.TouchPoints[0] = point;
        _live.PointerPosition = point;
        _live.PointerDown = true;
    }

    public void TouchUp()
    {
        _live.TouchPoints.Remove(0);
        _live.PointerDown = false;
    }

    /// <summary>Drops files or folders on the window in the next frame.</summary>
    public void Drop(params string[] paths) => _live.DroppedFiles.AddRange(paths);

    public void Press(KeyCode key) => _live.HeldKeys.Add(key);
    public void Release(KeyCode key) => _live.HeldKeys.Remove(key);

    // The copy handed out is refilled every frame rather than made anew.
    private readonly InputFrame _copy = new();

    private InputFrame CopyLive()
    {
        var source = _live;
        var copy = _copy;
        copy.PointerPosition = source.PointerPosition;
        copy.PointerDown = source.PointerDown;
        copy.Wheel = source.Wheel;
        copy.PointerClicked = source.PointerClicked;
        copy.GamepadStick = source.GamepadStick;
        copy.HasGamepad = source.HasGamepad;
        copy.HeldKeys.Clear();
        foreach (var key in source.HeldKeys) copy.HeldKeys.Add(key);
        copy.PressedKeys.Clear();
        foreach (var key in source.PressedKeys) copy.PressedKeys.Add(key);
        copy.TouchPoints.Clear();
        foreach (var (id, p) in source.TouchPoints) copy.TouchPoints[id] = p;
        copy.Typed.Clear();
        copy.DroppedFiles.Clear();
        copy.DroppedFiles.AddRange(source.DroppedFiles);
        // Wheel turns, drops and presses within a frame happen once.
        source.Wheel = 0;
        source.DroppedFiles.Clear();
        source.PressedKeys.Clear();
        source.PointerClicked = false;
        return copy;
    }
}
