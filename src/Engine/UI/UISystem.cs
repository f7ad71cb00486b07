using System.Numerics;

namespace Chordway.Engine.UI;

/// <summary>
/// The UI's frame service: lays out every canvas, turns pointer input into clicks, drags and wheel scrolls, runs
/// list glides and button transitions, and draws the canvases over the 3D scene.
/// <para>
/// Frame order: it is a frame system (<see cref="FrameOrder"/>), so it runs after every behaviour's
/// <c>Update</c> and before coroutines, delayed calls and <c>LateUpdate</c> of the same frame. A click's listeners
/// therefore run in the frame in which the pointer is released, after that frame's updates; a behaviour that wants to
/// know in its own <c>Update</c> whether the pointer is over the UI asks <see cref="IsPointerOverUI"/>, which hit
/// tests on the spot. Per frame: layout, then pointer events, then glides and transitions. All of it uses real
/// (unscaled) time, so menus work while the game is paused.
/// </para>
/// <para>
/// Hit testing: the pointer lands on the top-most pointer target under it — canvases with a higher sort order first,
/// inside a canvas later siblings before earlier ones and children before their parent. Targets are graphics with
/// <see cref="Graphic.raycastTarget"/> and scroll views (inside their viewport); masked-away parts and branches whose
/// <see cref="CanvasGroup.blocksRaycasts"/> is off are skipped. The hit goes to the nearest enabled control
/// (<see cref="Selectable"/>) at or above the target; a target without one swallows the press.
/// </para>
/// </summary>
public sealed class UISystem : IFrameSystem, IScreenOverlay
{
    /// <summary>Position among frame systems.</summary>
    public const int FrameOrder = 100;

    /// <summary>Position among screen overlays (debug overlays may draw above it).</summary>
    public const int DrawOrder = 1000;

    /// <summary>How far, in window pixels, a press may move before it becomes a drag (and no longer a click).</summary>
    public const float DragThresholdPixels = 10f;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<ScrollRect> _scrollRects = new();
    private readonly UIRenderer _renderer = new();
    // Reused by every pass: the canvases in drawing order and snapshots of the registered controls.
    private readonly List<Canvas> _ordered = new();
    private Canvas[] _canvasPass = [];
    private ScrollRect[] _scrollPass = [];
    private Selectable[] _selectablePass = [];

    private Selectable? _pressed;
    private Selectable? _hovered;
    private ScrollRect? _dragCandidate;
    private ScrollRect? _dragging;
    private Vector2 _pressPosition;
    private bool _pointerWasDown;

    int IFrameSystem.Order => FrameOrder;
    int IScreenOverlay.OverlayOrder => DrawOrder;

    /// <summary>The current world's UI system, created (and registered as frame system and overlay) on first use.</summary>
    public static UISystem Current
    {
        get
        {
            var system = Find();
            if (system is not null) return system;
            system = new UISystem();
            World.Current.AddSystem(system);
            ScreenOverlays.Add(system);
            return system;
        }
    }

    /// <summary>The current world's UI system, or null when no canvas was ever enabled in it.</summary>
    public static UISystem? Find() => World.Current.GetSystem<UISystem>();

    /// <summary>Enabled canvases in drawing order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases.OrderBy(c => c.sortOrder).ToList();

    // Enabled canvases by sort order, equal ones in the order they were enabled (a stable insertion sort).
    private List<Canvas> Ordered()
    {
        _ordered.Clear();
        foreach (var canvas in _canvases)
        {
            var i = _ordered.Count;
            while (i > 0 && _ordered[i - 1].sortOrder > canvas.sortOrder) i--;
            _ordered.Insert(i, canvas);
        }
        return _ordered;
    }

    private static int Snapshot<T>(List<T> source, ref T[] buffer)
    {
        if (buffer.Length < source.Count) buffer = new T[source.Count * 2];
        source.CopyTo(buffer);
        return source.Count;
    }

    /// <summary>The control currently held down by the pointer, if any.</summary>
    public Selectable? PressedControl => _pressed;

    /// <summary>True when the pointer is over a pointer target of any canvas.</summary>
    public static bool IsPointerOverUI() => Find()?.Raycast(Input.PointerPosition) is not null;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(Selectable selectable)
    {
        if (!_selectables.Contains(selectable)) _selectables.Add(selectable);
    }

    internal void Unregister(Selectable selectable)
    {
        _selectables.Remove(selectable);
        if (_pressed == selectable) _pressed = null;
        if (_hovered == selectable) _hovered = null;
    }

    internal void Register(ScrollRect scrollRect)
    {
        if (!_scrollRects.Contains(scrollRect)) _scrollRects.Add(scrollRect);
    }

    internal void Unregister(ScrollRect scrollRect)
    {
        _scrollRects.Remove(scrollRect);
        if (_dragging == scrollRect) _dragging = null;
        if (_dragCandidate == scrollRect) _dragCandidate = null;
    }

    /// <summary>Arranges every canvas (stacked layouts).</summary>
    public void UpdateLayout()
    {
        var count = Snapshot(_canvases, ref _canvasPass);
        for (var i = 0; i < count; i++) UILayout.UpdateLayout(_canvasPass[i]);
        Array.Clear(_canvasPass, 0, count);
    }

    void IFrameSystem.Update()
    {
        UpdateLayout();
        ProcessPointer();
        var dt = Time.UnscaledDeltaTime;
        var scrolls = Snapshot(_scrollRects, ref _scrollPass);
        for (var i = 0; i < scrolls; i++)
            if (_scrollPass[i].IsActiveAndEnabled) _scrollPass[i].Step(dt);
        var selectables = Snapshot(_selectables, ref _selectablePass);
        for (var i = 0; i < selectables; i++)
            if (_selectablePass[i].IsActiveAndEnabled) _selectablePass[i].StepTransition(dt);
        Array.Clear(_scrollPass, 0, scrolls);
        Array.Clear(_selectablePass, 0, selectables);
    }

    private void ProcessPointer()
    {
        var position = Input.PointerPosition;
        var down = Input.PointerHeld;
        var pressed = Input.PointerPressed || (down && !_pointerWasDown);
        var released = Input.PointerReleased || (!down && _pointerWasDown);
        _pointerWasDown = down;

        var hit = Raycast(position);
        var hoverControl = hit is null ? null : ControlAt(hit);
        SetHovered(hoverControl);

        if (pressed) BeginPress(hit, hoverControl, position);
        else if (down) ContinuePress(position, hoverControl);
        if (released) EndPress(position);

        if (Input.Wheel != 0f && hit is not null && ScrollAt(hit) is { } wheelTarget)
            wheelTarget.Wheel(Input.Wheel);
    }

    private void BeginPress(GameObject? hit, Selectable? control, Vector2 position)
    {
        _pressPosition = position;
        _dragging = null;
        _dragCandidate = hit is null ? null : ScrollAt(hit);
        _pressed = control is not null && control.IsInteractable() ? control : null;
        if (_pressed is not null)
        {
            _pressed.PointerDown = true;
            _pressed.PointerInside = true;
        }
        // A glide stops when the list is touched.
        _dragCandidate?.StopMovement();
    }

    private void ContinuePress(Vector2 position, Selectable? under)
    {
        if (_dragging is null && _dragCandidate is not null && Vector2.Distance(position, _pressPosition) > DragThresholdPixels)
        {
            if (IsAlive(_dragCandidate))
            {
                _dragging = _dragCandidate;
                _dragging.BeginDrag(position);
                CancelPress();
            }
            _dragCandidate = null;
        }
        if (_dragging is not null)
        {
            if (IsAlive(_dragging)) _dragging.Drag(position, Time.UnscaledDeltaTime);
            else _dragging = null;
        }
        if (_pressed is not null) _pressed.PointerInside = under == _pressed;
    }

    private void EndPress(Vector2 position)
    {
        if (_dragging is not null)
        {
            if (IsAlive(_dragging)) _dragging.EndDrag();
            _dragging = null;
        }
        _dragCandidate = null;
        var pressed = _pressed;
        CancelPress();
        // Controls passed over during the press show their hover again.
        if (_hovered is not null) _hovered.PointerInside = true;
        if (pressed is null || !IsAlive(pressed)) return;
        var hit = Raycast(position);
        if (hit is not null && ControlAt(hit) == pressed) pressed.OnPointerClick();
    }

    private void CancelPress()
    {
        if (_pressed is not null) _pressed.PointerDown = false;
        _pressed = null;
    }

    private void SetHovered(Selectable? control)
    {
        if (_hovered == control) return;
        if (_hovered is not null) _hovered.PointerInside = false;
        _hovered = control;
        // While another control is held, only that one shows the pointer over it.
        if (_hovered is not null && (_pressed is null || _pressed == _hovered)) _hovered.PointerInside = true;
    }

    private static bool IsAlive(Behaviour b) => !b.IsDestroyed && b.IsActiveAndEnabled;

    /// <summary>The nearest enabled control at or above a hit object.</summary>
    internal static Selectable? ControlAt(GameObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Selectable s && !s.IsDestroyed && s.IsActiveAndEnabled) return s;
            if (t.GameObject.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled) break;
        }
        return null;
    }

    /// <summary>The nearest enabled scroll view at or above a hit object.</summary>
    internal static ScrollRect? ScrollAt(GameObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<ScrollRect>();
            if (s is not null && s.IsActiveAndEnabled) return s;
            if (t.GameObject.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled) break;
        }
        return null;
    }

    /// <summary>The top-most pointer target under a window point (pixels, origin top-left), or null.</summary>
    public GameObject? Raycast(Vector2 point)
    {
        var window = UILayout.WindowSize;
        // Later-enabled canvases of equal order lie on top, so walk the stable drawing order backwards.
        var ordered = Ordered();
        for (var i = ordered.Count - 1; i >= 0; i--)
        {
            var canvas = ordered[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = RaycastNode(canvas.GameObject, canvas.RootFrame(window), Rect.Infinite, point, isRoot: true);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? RaycastNode(GameObject go, in UIFrame parentFrame, Rect clip, Vector2 point, bool isRoot)
    {
        if (!go.ActiveSelf) return null;
        if (!isRoot && go.GetComponent<Canvas>() is { } nested && nested.IsActiveAndEnabled) return null;
        var rect = isRoot ? null : go.GetComponent<UIRect>();
        var frame = rect is null ? parentFrame : rect.Resolve(parentFrame, visual: false);
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.IsActiveAndEnabled && !group.blocksRaycasts) return null;

        var childClip = clip;
        var mask = go.GetComponent<Mask>();
        if (mask is not null && mask.IsActiveAndEnabled) childClip = clip.Intersect(frame.Window);
        var children = go.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(children[i].GameObject, frame, childClip, point, isRoot: false);
            if (hit is not null) return hit;
        }

        if (!clip.Contains(point)) return null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsDestroyed: false, raycastTarget: true } graphic && graphic.IsActiveAndEnabled && frame.Window.Contains(point)) return go;
        var scroll = go.GetComponent<ScrollRect>();
        if (scroll is not null && scroll.IsActiveAndEnabled)
        {
            var view = scroll.Viewport;
            var viewRect = view is null || view.GameObject == go ? frame.Window : view.GetWindowRect();
            if (viewRect.Contains(point)) return go;
        }
        return null;
    }

    /// <summary>Draws every canvas in the window host; does nothing on the headless host.</summary>
    public void DrawOverlay(int width, int height)
    {
        if (Application.IsHeadless) return;
        UpdateLayout();
        var window = new Vector2(Math.Max(1, width), Math.Max(1, height));
        _renderer.Begin(width, height);
        foreach (var canvas in Ordered())
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var root = canvas.RootFrame(window);
            _renderer.CanvasScale = root.Scale.Y;
            DrawNode(canvas.GameObject, root, 1f, isRoot: true);
        }
        _renderer.End();
    }

    private void DrawNode(GameObject go, in UIFrame parentFrame, float alpha, bool isRoot)
    {
        if (!go.ActiveSelf) return;
        if (!isRoot && go.GetComponent<Canvas>() is { } nested && nested.IsActiveAndEnabled) return;
        var rect = isRoot ? null : go.GetComponent<UIRect>();
        var frame = rect is null ? parentFrame : rect.Resolve(parentFrame, visual: true);
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.IsActiveAndEnabled) alpha *= MathUtil.Clamp01(group.alpha);
        if (alpha <= 0f) return;

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsDestroyed: false } graphic && graphic.IsActiveAndEnabled) graphic.Draw(_renderer, frame, alpha);

        var mask = go.GetComponent<Mask>();
        var masked = mask is not null && mask.IsActiveAndEnabled;
        if (masked) _renderer.PushClip(frame.Window);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) DrawNode(children[i].GameObject, frame, alpha, isRoot: false);
        if (masked) _renderer.PopClip();
    }
}
