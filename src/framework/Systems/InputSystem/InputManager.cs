using System.Numerics;
using Chordway.Engine;
using Vornik.Scripts.Utilities.Attributes;

namespace Vornik.Scripts.Systems.InputSystem;

/// <summary>Which key event a subscription listens for.</summary>
public enum KeyEventType
{
    /// <summary>The key went down during this frame.</summary>
    KeyDown = 0,
    /// <summary>The key is held down during this frame.</summary>
    KeyHold = 1,
    /// <summary>The key was released during this frame.</summary>
    KeyUp = 2,
}

/// <summary>
/// The framework's single contact with key and touch input: key-event subscriptions, and three signals derived
/// from the touches every frame: whether the screen is touched, the drag delta of touch 0 and a virtual joystick.
/// </summary>
public static class InputManager
{
    /// <summary>Longest joystick vector, in fractions of the screen height.</summary>
    public const float JoystickRadius = 0.2f;

    private static Dictionary<KeyEventType, Dictionary<KeyCode, Action>> inputSubscribers = NewMap();
    private static Dictionary<KeyEventType, Dictionary<KeyCode, Action>>? unregistrableInputSubscribers;
    private static Vector2 currentAxesInput;
    private static Vector2 previousAxesInput;
    private static Vector2 touchStartPosition;
    private static Touch touch;
    private static Vector2 joystickInput;
    private static int lastJoystickTouchFingerId = -1;
    private static int lastAxesTouchFingerId = -1;
    private static InputManagerBehaviour? behaviour;

    [InvokeOnAppLaunch]
    public static void Initialize()
    {
        InitializeFields();
        behaviour = VornikCore.InitializeManagerBehaviour<InputManagerBehaviour>();
        behaviour.RegisterInputManager(Check);
        SceneManager.SceneUnloaded += OnSceneUnload;
    }

    /// <summary>True when at least one finger (or the held mouse button) touches the screen.</summary>
    public static bool IsTouching => Input.TouchCount > 0;

    public static void Subscribe(KeyEventType type, KeyCode keyCode, Action? subscriberAction, bool unregisterOnSceneUnload)
    {
        if (subscriberAction is null) return;
        Append(inputSubscribers[type], keyCode, subscriberAction);
        if (!unregisterOnSceneUnload) Append(Unregistrable[type], keyCode, subscriberAction);
    }

    public static void Unsubscribe(KeyEventType type, KeyCode keyCode, Action? subscriberAction)
    {
        if (subscriberAction is null) return;
        Remove(inputSubscribers[type], keyCode, subscriberAction);
        Remove(Unregistrable[type], keyCode, subscriberAction);
    }

    /// <summary>Runs the live callbacks of a key event at once, whatever the key's state.</summary>
    public static void SimulateKeyPress(KeyEventType type, KeyCode keyCode)
    {
        if (inputSubscribers[type].TryGetValue(keyCode, out var callbacks)) callbacks();
    }

    public static Vector2 GetJoystickInput() => joystickInput;

    /// <summary>The game controller's left stick, −1…1 on each axis (x right, y down), zero inside the dead zone or without one.</summary>
    public static Vector2 GetGamepadStick()
    {
        var stick = Input.GamepadStick;
        return stick.Length() < GamepadDeadZone ? Vector2.Zero : stick;
    }

    /// <summary>Stick deflection below which a controller counts as at rest (sticks rarely centre exactly).</summary>
    public const float GamepadDeadZone = 0.2f;

    /// <summary>Frame-to-frame move of touch 0, in percent of the screen × 100 (a full-width drag in one frame is 10000).</summary>
    public static Vector2 GetAxesDelta() => (currentAxesInput - previousAxesInput) * 100f;

    public static float GetCenteredHorizontalAxisValue() =>
        Input.TouchCount == 0 ? 0f : Input.GetTouch(0).Position.X / ScreenWidth * 2f - 1f;

    public static float GetCenteredVerticalAxisValue() =>
        Input.TouchCount == 0 ? 0f : Input.GetTouch(0).Position.Y / ScreenHeight * 2f - 1f;

    /// <summary>Touch 0 in percent of the screen, (0, 0) without a touch.</summary>
    public static Vector2 GetScreenTouchPosition()
    {
        if (Input.TouchCount == 0) return Vector2.Zero;
        var p = Input.GetTouch(0).Position;
        return new Vector2(p.X / ScreenWidth, p.Y / ScreenHeight) * 100f;
    }

    private static float ScreenWidth => Display.WindowWidth;
    private static float ScreenHeight => Display.WindowHeight;

    internal static void Check()
    {
        CheckJoystickInput();
        CheckAxesInput();
        CheckActionsList();
    }

    internal static void CheckJoystickInput()
    {
        joystickInput = Vector2.Zero;
        if (Input.TouchCount < 1) return;
        if (lastJoystickTouchFingerId == -1)
        {
            touch = Input.GetTouch(0);
            lastJoystickTouchFingerId = touch.FingerId;
            touchStartPosition = touch.Position;
            return;
        }
        for (var i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).FingerId == lastJoystickTouchFingerId) touch = Input.GetTouch(i);
        if (touch.Phase is TouchPhase.Canceled or TouchPhase.Ended)
        {
            lastJoystickTouchFingerId = -1;
            return;
        }
        joystickInput = new Vector2((touch.Position.X - touchStartPosition.X) / ScreenWidth, (touch.Position.Y - touchStartPosition.Y) / ScreenHeight);
        joystickInput.X *= ScreenWidth / ScreenHeight;
        var length = joystickInput.Length();
        if (length > JoystickRadius) joystickInput *= JoystickRadius / length;
    }

    internal static void CheckAxesInput()
    {
        previousAxesInput = currentAxesInput;
        if (Input.TouchCount == 0) return;
        var first = Input.GetTouch(0);
        if (first.FingerId != lastAxesTouchFingerId)
        {
            lastAxesTouchFingerId = first.FingerId;
            currentAxesInput = previousAxesInput = GetScreenTouchPosition();
        }
        switch (first.Phase)
        {
            case TouchPhase.Moved:
                currentAxesInput = GetScreenTouchPosition();
                break;
            case TouchPhase.Began:
                currentAxesInput = previousAxesInput = GetScreenTouchPosition();
                break;
        }
    }

    private static readonly KeyEventType[] KeyEventTypes = [KeyEventType.KeyDown, KeyEventType.KeyHold, KeyEventType.KeyUp];

    internal static void CheckActionsList()
    {
        // Collect first, invoke after the scan, so callbacks may change subscriptions or unload scenes.
        Action? combined = null;
        foreach (var type in KeyEventTypes)
        {
            var inner = inputSubscribers[type];
            if (inner.Count == 0) continue;
            foreach (var (key, callbacks) in inner)
                if (Passes(type, key)) combined += callbacks;
        }
        combined?.Invoke();
    }

    private static bool Passes(KeyEventType type, KeyCode key) => type switch
    {
        KeyEventType.KeyDown => Input.GetKeyDown(key),
        KeyEventType.KeyHold => Input.GetKey(key),
        _ => Input.GetKeyUp(key),
    };

    private static void OnSceneUnload(Scene scene) => InitializeFields();

    internal static void InitializeFields()
    {
        unregistrableInputSubscribers ??= NewMap();
        inputSubscribers = NewMap();
        foreach (var (type, inner) in unregistrableInputSubscribers)
            foreach (var (key, callbacks) in inner)
                inputSubscribers[type][key] = callbacks;
        lastJoystickTouchFingerId = -1;
        lastAxesTouchFingerId = -1;
        currentAxesInput = previousAxesInput = joystickInput = Vector2.Zero;
    }

    private static Dictionary<KeyEventType, Dictionary<KeyCode, Action>> Unregistrable => unregistrableInputSubscribers ??= NewMap();

    private static Dictionary<KeyEventType, Dictionary<KeyCode, Action>> NewMap() => new()
    {
        [KeyEventType.KeyDown] = new(),
        [KeyEventType.KeyHold] = new(),
        [KeyEventType.KeyUp] = new(),
    };

    private static void Append(Dictionary<KeyCode, Action> inner, KeyCode key, Action action) =>
        inner[key] = inner.TryGetValue(key, out var existing) ? existing + action : action;

    private static void Remove(Dictionary<KeyCode, Action> inner, KeyCode key, Action action)
    {
        if (!inner.TryGetValue(key, out var existing)) return;
        var remaining = existing - action;
        if (remaining is null) inner.Remove(key);
        else inner[key] = remaining;
    }

    internal static void ResetForTests()
    {
        unregistrableInputSubscribers = null;
        InitializeFields();
        behaviour = null;
    }
}

/// <summary>Runs the input manager's frame check once a frame.</summary>
public sealed class InputManagerBehaviour : Behaviour
{
    private Action onUpdate = () => { };

    public void RegisterInputManager(Action action) => onUpdate += action;

    protected override void Update() => onUpdate();
}
