using System.Numerics;

namespace Chordway.Engine.UI;

/// <summary>What a control currently shows.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>How a control shows its state.</summary>
public enum SelectionTransition
{
    None,
    ColorTint,
    Scale,
    ColorTintAndScale,
}

/// <summary>
/// Base of pointer controls (buttons, toggles). It receives the press of any pointer target at or below it that has
/// no nearer control, and shows hover, press and disabled states by tinting its <see cref="targetGraphic"/> and
/// scaling itself (drawing only: hit testing keeps the unscaled rectangle). Transitions run on real time, so they
/// keep working while the game is paused.
/// </summary>
public abstract class Selectable : Behaviour
{
    /// <summary>Whether the control reacts to the pointer. A control that does not still blocks what is behind it.</summary>
    public bool interactable = true;

    /// <summary>The graphic that is tinted; defaults to the first graphic on the same object.</summary>
    public Graphic? targetGraphic;

    public SelectionTransition transition = SelectionTransition.ColorTintAndScale;

    // Tints multiply the graphic's colour; values above 1 brighten it.
    public Color normalColor = Color.White;
    public Color highlightedColor = new(1.12f, 1.12f, 1.12f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.55f, 0.55f, 0.6f, 0.6f);

    public float normalScale = 1f;
    public float highlightedScale = 1.03f;
    public float pressedScale = 0.94f;

    /// <summary>Seconds a state change takes to show.</summary>
    public float transitionDuration = 0.08f;

    private Color _fromTint = Color.White, _toTint = Color.White, _tint = Color.White;
    private float _fromScale = 1f, _toScale = 1f, _scale = 1f;
    private float _elapsed;

    /// <summary>The state shown now (after the last UI update).</summary>
    public SelectionState CurrentState { get; private set; }

    /// <summary>The tint currently applied to <see cref="targetGraphic"/>.</summary>
    public Color CurrentTint => _tint;

    /// <summary>The press/hover scale currently applied when drawing.</summary>
    public float CurrentScale => _scale;

    // Pointer state, kept by the UI system.
    internal bool PointerInside { get; set; }
    internal bool PointerDown { get; set; }

    /// <summary>True when it is enabled, active, marked interactable and no canvas group above forbids it.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>The graphic that is tinted (the explicit one, else the first on this object).</summary>
    public Graphic? TargetGraphic => targetGraphic ?? GetComponent<Graphic>();

    /// <summary>Called when a press that began on this control ends over it without becoming a scroll.</summary>
    internal abstract void OnPointerClick();

    protected override void OnEnable()
    {
        UISystem.Current.Register(this);
        StepTransition(0f, instant: true);
    }

    protected override void OnDisable()
    {
        UISystem.Find()?.Unregister(this);
        PointerInside = PointerDown = false;
        ApplyVisuals(Color.White, 1f);
    }

    internal void StepTransition(float deltaTime, bool instant = false)
    {
        var state = !IsInteractable() ? SelectionState.Disabled
            : PointerDown && PointerInside ? SelectionState.Pressed
            : PointerInside ? SelectionState.Highlighted
            : SelectionState.Normal;
        var (tint, scale) = state switch
        {
            SelectionState.Highlighted => (highlightedColor, highlightedScale),
            SelectionState.Pressed => (pressedColor, pressedScale),
            SelectionState.Disabled => (disabledColor, normalScale),
            _ => (normalColor, normalScale),
        };
        if (transition is SelectionTransition.None or SelectionTransition.Scale) tint = Color.White;
        if (transition is SelectionTransition.None or SelectionTransition.ColorTint) scale = 1f;

        if (tint != _toTint || scale != _toScale)
        {
            _fromTint = _tint;
            _fromScale = _scale;
            _toTint = tint;
            _toScale = scale;
            _elapsed = 0f;
        }
        CurrentState = state;
        _elapsed += deltaTime;
        var t = instant || transitionDuration <= 0f ? 1f : MathUtil.Clamp01(_elapsed / transitionDuration);
        _tint = LerpUnclamped(_fromTint, _toTint, t);
        _scale = MathUtil.LerpUnclamped(_fromScale, _toScale, t);
        ApplyVisuals(_tint, _scale);
    }

    private void ApplyVisuals(Color tint, float scale)
    {
        var graphic = TargetGraphic;
        if (graphic is not null) graphic.TransitionTint = tint;
        var rect = GetComponent<UIRect>();
        if (rect is not null) rect.VisualScale = new Vector2(scale, scale);
    }

    // Colour lerp without clamping channels, so brightening tints above 1 survive.
    private static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>A push button: runs <see cref="OnClick"/> when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable
{
    /// <summary>Callbacks run on every click.</summary>
    public UIEvent OnClick { get; } = new();

    internal override void OnPointerClick()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}

/// <summary>
/// An on/off switch (a favourite heart): a click flips <see cref="IsOn"/>, shows <see cref="onGraphic"/> or
/// <see cref="offGraphic"/> and runs <see cref="OnValueChanged"/> with the new state.
/// </summary>
public sealed class Toggle : Selectable
{
    /// <summary>The state at start (designer value); read and change it through <see cref="IsOn"/>.</summary>
    public bool isOn;

    /// <summary>Object shown while on (optional).</summary>
    public GameObject? onGraphic;

    /// <summary>Object shown while off (optional).</summary>
    public GameObject? offGraphic;

    /// <summary>Callbacks run with the new state whenever it changes through <see cref="IsOn"/> or a click.</summary>
    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Changes the state and its graphics without running <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ApplyGraphics();
    }

    protected override void Awake() => ApplyGraphics();

    internal override void OnPointerClick()
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    private void ApplyGraphics()
    {
        if (!EngineObject.IsNullOrDestroyed(onGraphic)) onGraphic!.SetActive(isOn);
        if (!EngineObject.IsNullOrDestroyed(offGraphic)) offGraphic!.SetActive(!isOn);
    }
}
