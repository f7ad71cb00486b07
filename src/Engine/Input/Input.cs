using System.Numerics;

namespace Chordway.Engine;

/// <summary>Phase of a touch in the current frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One touch point as sampled this frame. Positions are in window pixels, origin bottom-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game and its tools use (a subset of the keyboard).</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Backspace, Tab, BackQuote, Minus, Period,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl,
}

/// <summary>
/// What a host saw of the input devices in one frame: held keys, touch points by finger, the pointer and the
/// wheel. The engine turns consecutive frames into phases and deltas.
/// </summary>
public sealed class InputFrame
{
    public HashSet<KeyCode> HeldKeys { get; } = new();
    /// <summary>Keys that went down during the frame, even when they were released again before it was sampled.</summary>
    public HashSet<KeyCode> PressedKeys { get; } = new();
    public Dictionary<int, Vector2> TouchPoints { get; } = new();
    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }
    /// <summary>The pointer's button went down during the frame, even when it is up again by now.</summary>
    public bool PointerClicked { get; set; }
    public float Wheel { get; set; }
    /// <summary>Characters typed this frame (for text fields).</summary>
    public List<char> Typed { get; } = new();
    /// <summary>The first game controller's left stick, −1…1 on each axis (x right, y down); zero without one.</summary>
    public Vector2 GamepadStick { get; set; }
    /// <summary>Whether a game controller is connected.</summary>
    public bool HasGamepad { get; set; }
    /// <summary>Paths of files and folders dropped on the window this frame.</summary>
    public List<string> DroppedFiles { get; } = new();
}

/// <summary>
/// The engine's input state for the current frame, fed by the host before the frame runs. Touch 0 is the left mouse
/// button held in the window, or a scripted finger on the headless host.
/// </summary>
public static class Input
{
    private static HashSet<KeyCode> _held = new();
    private static HashSet<KeyCode> _previous = new();
    private static readonly HashSet<KeyCode> _pressed = new();
    private static readonly List<Touch> _touches = new();
    private static Dictionary<int, Vector2> _previousTouches = new();
    private static readonly List<char> _typed = new();
    private static readonly List<string> _dropped = new();

    /// <summary>Files and folders dropped on the window this frame (empty on most frames).</summary>
    public static IReadOnlyList<string> DroppedFiles => _dropped;

    public static int TouchCount => _touches.Count;
    public static IReadOnlyList<Touch> Touches => _touches;
    public static Touch GetTouch(int index) => _touches[index];

    /// <summary>Pointer position in window pixels, origin top-left (UI space).</summary>
    public static Vector2 PointerPosition { get; private set; }
    public static bool PointerHeld { get; private set; }
    public static bool PointerPressed { get; private set; }
    public static bool PointerReleased { get; private set; }
    public static float Wheel { get; private set; }
    public static IReadOnlyList<char> Typed => _typed;

    /// <summary>The first game controller's left stick, −1…1 on each axis (x right, y down); zero without one.</summary>
    public static Vector2 GamepadStick { get; private set; }

    /// <summary>Whether a game controller is connected.</summary>
    public static bool HasGamepad { get; private set; }

    /// <summary>Height of the screen, used to flip touch positions to a bottom-left origin.</summary>
    public static float ScreenHeight { get; set; } = 1;

    public static bool GetKey(KeyCode key) => _held.Contains(key);
    /// <summary>The key went down this frame (a release and a new press between two frames count too).</summary>
    public static bool GetKeyDown(KeyCode key) => _held.Contains(key) && (!_previous.Contains(key) || _pressed.Contains(key));
    public static bool GetKeyUp(KeyCode key) => !_held.Contains(key) && _previous.Contains(key);
    public static bool AnyKeyDown => KeysDown.Any();
    public static IEnumerable<KeyCode> KeysDown => _held.Where(GetKeyDown);

    /// <summary>
    /// Takes the devices' state of a new frame. A key or pointer press that began and ended within the frame counts as
    /// held for this one frame, so it is seen going down now and up in the next.
    /// </summary>
    public static void Apply(InputFrame frame)
    {
        // Last frame's sets are kept and refilled, so applying a frame allocates nothing.
        (_previous, _held) = (_held, _previous);
        _held.Clear();
        foreach (var key in frame.HeldKeys) _held.Add(key);
        _held.UnionWith(frame.PressedKeys);
        _pressed.Clear();
        _pressed.UnionWith(frame.PressedKeys);
        if (frame.PointerClicked && !frame.PointerDown && !PointerHeld)
        {
            frame.PointerDown = true;
            frame.TouchPoints.TryAdd(0, frame.PointerPosition);
        }

        _touches.Clear();
        _currentTouches.Clear();
        foreach (var (id, position) in frame.TouchPoints)
        {
            var flipped = new Vector2(position.X, ScreenHeight - position.Y);
            _currentTouches[id] = flipped;
            if (_previousTouches.TryGetValue(id, out var before))
            {
                var delta = flipped - before;
                _touches.Add(new Touch(id, flipped, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else _touches.Add(new Touch(id, flipped, Vector2.Zero, TouchPhase.Began));
        }
        foreach (var (id, position) in _previousTouches)
            if (!_currentTouches.ContainsKey(id)) _touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Ended));
        _touches.Sort(ByFinger);
        (_previousTouches, _currentTouches) = (_currentTouches, _previousTouches);

        PointerPressed = frame.PointerDown && !PointerHeld;
        PointerReleased = !frame.PointerDown && PointerHeld;
        PointerHeld = frame.PointerDown;
        PointerPosition = frame.PointerPosition;
        Wheel = frame.Wheel;
        GamepadStick = frame.HasGamepad ? frame.GamepadStick : Vector2.Zero;
        HasGamepad = frame.HasGamepad;
        _typed.Clear();
        _typed.AddRange(frame.Typed);
        _dropped.Clear();
        _dropped.AddRange(frame.DroppedFiles);
    }

    private static readonly Comparison<Touch> ByFinger = (a, b) => a.FingerId.CompareTo(b.FingerId);
    private static Dictionary<int, Vector2> _currentTouches = new();

    internal static void Reset()
    {
        _held = new();
        _previous = new();
        _pressed.Clear();
        _touches.Clear();
        _previousTouches = new();
        _currentTouches = new();
        _typed.Clear();
        _dropped.Clear();
        PointerPosition = default;
        PointerHeld = PointerPressed = PointerReleased = false;
        Wheel = 0;
        GamepadStick = Vector2.Zero;
        HasGamepad = false;
    }
}
