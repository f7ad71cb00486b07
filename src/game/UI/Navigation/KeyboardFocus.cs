using Chordway.Engine;
using Chordway.Engine.UI;
using Scripts.UI.Art;

namespace Scripts.UI.Navigation;

/// <summary>One thing a keyboard can reach on a screen: a button, a switch or a value to step.</summary>
public sealed class FocusItem
{
    public FocusItem(GameObject target, Action? activate = null, Action<int>? step = null)
    {
        Target = target;
        Activate = activate;
        Step = step;
    }

    /// <summary>The object the focus ring surrounds; an inactive one is skipped.</summary>
    public GameObject Target { get; }

    /// <summary>Enter or Space; without it Enter steps forward.</summary>
    public Action? Activate { get; }

    /// <summary>Left (−1) or right (+1).</summary>
    public Action<int>? Step { get; }

    internal GameObject? Ring { get; set; }
}

/// <summary>
/// Keyboard reach for one screen: Up and Down (or Tab) move a glowing ring between its items, Left and Right step
/// the focused value, Enter or Space activate it, Escape or Backspace go back. Only the screen opened last listens,
/// and a key is used once a frame, so the key that opened a screen never acts on it too.
/// </summary>
public sealed class KeyboardFocus : Behaviour
{
    private const float RingGap = 12f;
    private const float RingWidth = 5f;

    private static readonly List<KeyboardFocus> open = new();
    private static int consumedFrame = -1;

    private readonly List<FocusItem> _items = new();
    private int _index;
    private int _openedFrame;

    /// <summary>Escape or Backspace.</summary>
    public Action? onBack;

    /// <summary>Leaves Space to the screen (it taps along on the calibration screen); Enter still activates.</summary>
    public bool tapKeysFree;

    /// <summary>The item the ring is on (null when none can be reached).</summary>
    public FocusItem? Focused => _index >= 0 && _index < _items.Count ? _items[_index] : null;

    /// <summary>The screen whose keys are live.</summary>
    public static KeyboardFocus? Top => open.Count > 0 ? open[^1] : null;

    /// <summary>Adds an item (in reading order) and gives it a focus ring.</summary>
    public FocusItem Add(FocusItem item, float cornerRadius)
    {
        var ring = UIBuilder.CreateImage(item.Target.Transform, "Focus Ring", Color.Clear, cornerRadius + RingGap);
        ring.outlineWidth = RingWidth;
        ring.outlineColor = NeonPalette.Cyan;
        ring.raycastTarget = false;
        ring.RectTransform.Stretch(-RingGap);
        ring.GameObject.SetActive(false);
        item.Ring = ring.GameObject;
        _items.Add(item);
        if (IsActiveAndEnabled) ShowRing();
        return item;
    }

    /// <summary>Puts the ring on an item.</summary>
    public void FocusOn(FocusItem item)
    {
        var i = _items.IndexOf(item);
        if (i < 0) return;
        _index = i;
        ShowRing();
    }

    /// <summary>
    /// Takes this frame's navigation keys for one listener; false when another listener took them already. Key
    /// handlers outside a screen (the pause key during play) ask too.
    /// </summary>
    public static bool TryConsumeKeys()
    {
        if (consumedFrame == Time.FrameCount) return false;
        consumedFrame = Time.FrameCount;
        return true;
    }

    protected override void OnEnable()
    {
        open.Remove(this);
        open.Add(this);
        _openedFrame = Time.FrameCount;
        if (Focused is not { } f || !f.Target.ActiveInHierarchy) Move(+1, fromStart: true);
        ShowRing();
    }

    protected override void OnDisable()
    {
        open.Remove(this);
        foreach (var item in _items) item.Ring?.SetActive(false);
    }

    protected override void Update()
    {
        if (Top != this || Time.FrameCount == _openedFrame) return;
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Backspace))
        {
            if (onBack is not null && TryConsumeKeys()) onBack();
        }
        else if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.Tab) && !shift)
        {
            if (TryConsumeKeys()) Move(+1);
        }
        else if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.Tab) && shift)
        {
            if (TryConsumeKeys()) Move(-1);
        }
        else if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.RightArrow))
        {
            var direction = Input.GetKeyDown(KeyCode.LeftArrow) ? -1 : +1;
            if (Focused?.Step is { } step && TryConsumeKeys()) step(direction);
        }
        else if (Input.GetKeyDown(KeyCode.Return) || !tapKeysFree && Input.GetKeyDown(KeyCode.Space))
        {
            if (Focused is { } item && TryConsumeKeys())
            {
                if (item.Activate is { } activate) activate();
                else item.Step?.Invoke(+1);
            }
        }
    }

    private void Move(int direction, bool fromStart = false)
    {
        if (_items.Count == 0) return;
        var start = fromStart ? (direction > 0 ? -1 : 0) : _index;
        for (var n = 1; n <= _items.Count; n++)
        {
            var i = ((start + direction * n) % _items.Count + _items.Count) % _items.Count;
            if (!_items[i].Target.ActiveInHierarchy) continue;
            _index = i;
            break;
        }
        ShowRing();
    }

    private void ShowRing()
    {
        for (var i = 0; i < _items.Count; i++) _items[i].Ring?.SetActive(i == _index && IsActiveAndEnabled);
    }

    internal static void ResetForTests()
    {
        open.Clear();
        consumedFrame = -1;
    }
}
