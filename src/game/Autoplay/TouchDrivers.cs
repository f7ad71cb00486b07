using System.Numerics;
using Chordway.Engine;

namespace Scripts.Game.Autoplay;

/// <summary>How the bot's finger reaches the engine: a point on the screen (window pixels, origin top-left) or none.</summary>
public interface ITouchDriver
{
    /// <summary>True when a finger position set now is seen by the frame about to run; false when it is seen one frame later.</summary>
    bool AppliesThisFrame { get; }

    /// <summary>Puts finger 0 on the screen at <paramref name="point"/> (or moves it there).</summary>
    void Hold(Vector2 point);

    /// <summary>Lifts finger 0.</summary>
    void Release();

    /// <summary>Called once before every frame, after the host sampled its devices.</summary>
    void BeforeFrame();
}

/// <summary>The headless host's scripted input: the finger is edited on the live frame of its <see cref="InputScript"/>.</summary>
public sealed class ScriptTouchDriver(InputScript script) : ITouchDriver
{
    public bool AppliesThisFrame => false;

    public void Hold(Vector2 point) => script.TouchDown(point);

    public void Release() => script.TouchUp();

    public void BeforeFrame() { }
}

/// <summary>
/// In the window the bot's finger takes the place of the mouse: each frame the pointer the host sampled is
/// replaced by the bot's, as the host itself turns a held left button into touch 0. The engine derives touch phases
/// and deltas from consecutive frames, so the bot's previous frame is applied again first and the new one on top.
/// Keys, wheel and typing of the real devices pass through.
/// </summary>
public sealed class WindowTouchDriver : ITouchDriver
{
    private Vector2 _point;
    private bool _down;
    private InputFrame? _previous;

    public bool AppliesThisFrame => true;

    public void Hold(Vector2 point)
    {
        _point = point;
        _down = true;
    }

    public void Release() => _down = false;

    public void BeforeFrame()
    {
        var sampled = Snapshot();
        var frame = new InputFrame { PointerPosition = _down ? _point : Input.PointerPosition, PointerDown = _down, Wheel = Input.Wheel };
        foreach (var key in sampled.HeldKeys) frame.HeldKeys.Add(key);
        frame.Typed.AddRange(Input.Typed);
        if (_down) frame.TouchPoints[0] = _point;

        // Re-apply last frame (with the keys held before this frame) so edges and deltas come out as the devices' would.
        var previous = _previous ?? new InputFrame();
        previous.HeldKeys.Clear();
        foreach (var key in KeysHeldBefore()) previous.HeldKeys.Add(key);
        previous.Wheel = 0;
        Input.Apply(previous);
        Input.Apply(frame);

        _previous = new InputFrame { PointerPosition = frame.PointerPosition, PointerDown = frame.PointerDown };
        foreach (var (id, p) in frame.TouchPoints) _previous.TouchPoints[id] = p;
    }

    private static InputFrame Snapshot()
    {
        var frame = new InputFrame();
        foreach (KeyCode key in Enum.GetValues<KeyCode>())
            if (key != KeyCode.None && Input.GetKey(key)) frame.HeldKeys.Add(key);
        return frame;
    }

    // Keys held in the frame before: held now and not just pressed, or just released.
    private static IEnumerable<KeyCode> KeysHeldBefore()
    {
        foreach (KeyCode key in Enum.GetValues<KeyCode>())
        {
            if (key == KeyCode.None) continue;
            var before = (Input.GetKey(key) && !Input.GetKeyDown(key)) || Input.GetKeyUp(key);
            if (before) yield return key;
        }
    }
}
