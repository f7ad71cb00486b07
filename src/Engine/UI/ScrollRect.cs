using System.Numerics;

namespace Chordway.Engine.UI;

/// <summary>
/// Clips the drawing and pointer hits of everything below this object to its rectangle (rectangular clip; the
/// object's own graphic is drawn normally).
/// </summary>
public sealed class Mask : Behaviour;

/// <summary>
/// A scrolling view: moves its <see cref="content"/> inside its <see cref="viewport"/> by dragging (with inertia
/// after release) and by the mouse wheel, and never lets the content's edges come inside the viewport's (content
/// shorter than the viewport stays at its start). Put a <see cref="Mask"/> on the viewport to clip the content.
/// The view itself catches the pointer inside its viewport, so empty parts of the list scroll too. A press that
/// moves more than <see cref="UISystem.DragThresholdPixels"/> becomes a scroll and is no longer a click.
/// </summary>
public sealed class ScrollRect : Behaviour
{
    /// <summary>Speeds below this (canvas units per second) stop the glide.</summary>
    public const float StopSpeed = 1f;

    /// <summary>How quickly the tracked drag speed follows the finger (per second).</summary>
    private const float VelocitySmoothing = 12f;

    /// <summary>The moving element (usually top-anchored, with a stacked layout that fits its height).</summary>
    public UIRect? content;

    /// <summary>The visible window onto the content; defaults to this object's rectangle.</summary>
    public UIRect? viewport;

    public bool vertical = true;
    public bool horizontal;

    /// <summary>Keeps gliding after a drag is released.</summary>
    public bool inertia = true;

    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units scrolled per wheel step.</summary>
    public float scrollSensitivity = 120f;

    private Vector2 _dragStartOffset;
    private Vector2 _dragStartPointer;
    private Vector2 _lastOffset;

    /// <summary>Callbacks run with <see cref="ScrollOffset"/> whenever the content moves.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Glide speed in canvas units per second (positive y scrolls further down).</summary>
    public Vector2 Velocity { get; private set; }

    /// <summary>True while a finger or the mouse is dragging the content.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>
    /// How far the content is scrolled from its start, in canvas units (y: how far the list has moved up). Setting
    /// it clamps to 0..<see cref="MaxScroll"/>.
    /// </summary>
    public Vector2 ScrollOffset
    {
        get => TryGetExtents(out var c, out var v, out _) ? (v.Min - c.Min) * Axes : Vector2.Zero;
        set => SetOffset(value);
    }

    /// <summary>The largest offset on each axis: how much longer the content is than the viewport.</summary>
    public Vector2 MaxScroll => TryGetExtents(out var c, out var v, out _) ? Vector2.Max(Vector2.Zero, c.Size - v.Size) * Axes : Vector2.Zero;

    /// <summary>Scroll position as a fraction, 0 at the start (top) and 1 at the end (bottom).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var max = MaxScroll;
            var offset = ScrollOffset;
            return new Vector2(max.X > 0f ? offset.X / max.X : 0f, max.Y > 0f ? offset.Y / max.Y : 0f);
        }
        set => SetOffset(value * MaxScroll);
    }

    /// <summary>Stops a glide at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    private Vector2 Axes => new(horizontal ? 1f : 0f, vertical ? 1f : 0f);

    /// <summary>The viewport's rectangle (its own when none is set).</summary>
    public UIRect? Viewport => viewport ?? GetComponent<UIRect>();

    protected override void OnEnable() => UISystem.Current.Register(this);

    protected override void OnDisable()
    {
        UISystem.Find()?.Unregister(this);
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    internal void BeginDrag(Vector2 pointer)
    {
        IsDragging = true;
        Velocity = Vector2.Zero;
        _dragStartPointer = pointer;
        _dragStartOffset = ScrollOffset;
    }

    internal void Drag(Vector2 pointer, float deltaTime)
    {
        if (!IsDragging || !TryGetExtents(out _, out _, out var scale)) return;
        var before = ScrollOffset;
        var moved = (pointer - _dragStartPointer) / SafeScale(scale);
        // Dragging the finger up moves the content up, which scrolls further down the list.
        SetOffset(_dragStartOffset - moved);
        if (deltaTime > 0f)
        {
            var frameVelocity = (ScrollOffset - before) / deltaTime;
            Velocity = Vector2.Lerp(Velocity, frameVelocity, MathUtil.Clamp01(deltaTime * VelocitySmoothing));
        }
    }

    internal void EndDrag()
    {
        IsDragging = false;
        if (!inertia) Velocity = Vector2.Zero;
    }

    internal void Wheel(float steps)
    {
        Velocity = Vector2.Zero;
        // A positive wheel step (away from the user) scrolls back toward the start.
        var along = vertical ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
        SetOffset(ScrollOffset - along * steps * scrollSensitivity);
    }

    /// <summary>One frame of gliding and clamping (content that shrank is pulled back inside).</summary>
    internal void Step(float deltaTime)
    {
        if (!IsDragging && Velocity != Vector2.Zero && deltaTime > 0f)
        {
            var target = ScrollOffset + Velocity * deltaTime;
            SetOffset(target);
            var reached = ScrollOffset;
            var v = Velocity * MathF.Pow(MathUtil.Clamp01(decelerationRate), deltaTime);
            // Hitting an end stops the glide on that axis.
            if (MathF.Abs(reached.X - target.X) > 0.001f) v.X = 0f;
            if (MathF.Abs(reached.Y - target.Y) > 0.001f) v.Y = 0f;
            Velocity = v.Length() < StopSpeed ? Vector2.Zero : v;
        }
        else if (!IsDragging)
        {
            SetOffset(ScrollOffset);
        }
    }

    private void SetOffset(Vector2 wanted)
    {
        if (content is null || !TryGetExtents(out var c, out var v, out _)) return;
        var max = Vector2.Max(Vector2.Zero, c.Size - v.Size);
        var target = Vector2.Clamp(wanted, Vector2.Zero, max) * Axes;
        var current = (v.Min - c.Min) * Axes;
        var change = current - target;
        if (change == Vector2.Zero) return;
        content.anchoredPosition += change;
        var now = ScrollOffset;
        if (now != _lastOffset)
        {
            _lastOffset = now;
            OnValueChanged.Invoke(now);
        }
    }

    /// <summary>Content and viewport rectangles in the content's parent units, and that parent's unit-to-pixel scale.</summary>
    private bool TryGetExtents(out Rect contentRect, out Rect viewportRect, out Vector2 scale)
    {
        contentRect = viewportRect = default;
        scale = Vector2.One;
        var view = Viewport;
        if (content is null || view is null || content.Transform.Parent is not { } parent) return false;
        if (!UILayout.TryGetFrame(parent.GameObject, visual: false, out var parentFrame, out _)) return false;
        if (!UILayout.TryGetFrame(view.GameObject, visual: false, out var viewFrame, out _)) return false;
        var contentFrame = content.Resolve(parentFrame, visual: false);
        contentRect = contentFrame.Local;
        var viewWindow = viewFrame.Window;
        viewportRect = Rect.FromMinMax(parentFrame.ToLocal(viewWindow.Min), parentFrame.ToLocal(viewWindow.Max));
        scale = parentFrame.Scale;
        return true;
    }

    private static Vector2 SafeScale(Vector2 s) => new(MathF.Abs(s.X) < 1e-6f ? 1f : s.X, MathF.Abs(s.Y) < 1e-6f ? 1f : s.Y);
}
