using System.Numerics;

namespace Chordway.Engine.UI;

/// <summary>
/// The layout rectangle of a UI element, placed relative to its parent's rectangle.
/// <para>
/// Coordinates are canvas units with y growing <b>downward</b>, like window pixels: anchor (0, 0) is the parent's
/// top-left corner and (1, 1) its bottom-right corner; a positive <see cref="anchoredPosition"/>.Y moves the element
/// down. The anchors pick a reference area of the parent (a point when <see cref="anchorMin"/> equals
/// <see cref="anchorMax"/>, a stretched area otherwise); <see cref="sizeDelta"/> is added to that area's size, and the
/// element's <see cref="pivot"/> (0..1 inside the element) sits at the anchors' pivot-weighted point moved by
/// <see cref="anchoredPosition"/>.
/// </para>
/// <para>
/// The transform takes part too: <c>Transform.LocalPosition</c> x/y is added to the anchored position (so tweens that
/// move transforms move UI elements) and <c>Transform.LocalScale</c> x/y scales the element and everything below it
/// around its pivot. Rotation is not applied to UI elements. A child object without a UIRect covers its parent's
/// rectangle.
/// </para>
/// </summary>
public sealed class UIRect : Component
{
    /// <summary>Default size of a new element, in canvas units.</summary>
    public static readonly Vector2 DefaultSize = new(100f, 100f);

    /// <summary>Parent-relative corner (0..1) where the element's top-left reference lies.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Parent-relative corner (0..1) where the element's bottom-right reference lies.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>Point inside the element (0..1, y down) that is placed and that scaling keeps fixed.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from its anchor point, in canvas units (y down).</summary>
    public Vector2 anchoredPosition;

    /// <summary>Size added to the anchors' area: the full size for point anchors, a margin for stretched ones.</summary>
    public Vector2 sizeDelta = DefaultSize;

    // Press/hover feedback of buttons: drawn only, never part of hit testing, so a shrinking pressed button cannot
    // slip out from under the pointer.
    internal Vector2 VisualScale = Vector2.One;

    /// <summary>The canvas this element is drawn by, or null when it is not under an enabled canvas.</summary>
    public Canvas? Canvas => UILayout.FindCanvas(GameObject);

    /// <summary>The element's rectangle in canvas units, or an empty rectangle at the origin outside a canvas.</summary>
    public Rect GetCanvasRect()
    {
        if (!UILayout.TryGetFrame(GameObject, visual: false, out var frame, out var canvas)) return default;
        var window = frame.Window;
        var s = canvas.ScaleFactor;
        return new Rect(window.X / s, window.Y / s, window.Width / s, window.Height / s);
    }

    /// <summary>The element's rectangle in window pixels (origin top-left), as hit testing sees it.</summary>
    public Rect GetWindowRect() => UILayout.TryGetFrame(GameObject, visual: false, out var frame, out _) ? frame.Window : default;

    /// <summary>The element's size in its own units (before any transform scale).</summary>
    public Vector2 Size => UILayout.TryGetFrame(GameObject, visual: false, out var frame, out _) ? frame.Local.Size : sizeDelta;

    /// <summary>Anchors to the parent's corners with an equal margin on every side.</summary>
    public UIRect Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>
    /// Places the element at one parent-relative point: <paramref name="anchor"/> (also used as the pivot unless one
    /// is given), moved by <paramref name="position"/>, with a fixed <paramref name="size"/>.
    /// </summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Spans the parent's width at a fixed height, its top <paramref name="top"/> units below the parent's top.</summary>
    public UIRect TopBand(float top, float height, float sideInset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = new Vector2(1f, 0f);
        pivot = new Vector2(0.5f, 0f);
        anchoredPosition = new Vector2(0f, top);
        sizeDelta = new Vector2(-2f * sideInset, height);
        return this;
    }

    /// <summary>
    /// The element's frame inside a parent frame: its local rectangle and the mapping to window pixels, after its
    /// own anchors, offsets and scale (with the press/hover scale when <paramref name="visual"/>).
    /// </summary>
    internal UIFrame Resolve(in UIFrame parent, bool visual)
    {
        var p = parent.Local;
        var aMin = p.Min + anchorMin * p.Size;
        var aMax = p.Min + anchorMax * p.Size;
        var span = aMax - aMin;
        var size = Vector2.Max(Vector2.Zero, span + sizeDelta);
        var local = Transform.LocalPosition;
        var pivotPoint = aMin + span * pivot + anchoredPosition + new Vector2(local.X, local.Y);
        var min = pivotPoint - size * pivot;

        var s3 = Transform.LocalScale;
        var s = new Vector2(s3.X, s3.Y);
        if (visual) s *= VisualScale;
        // Scaling about the pivot: window = parent(pivot + s·(p − pivot)).
        var scale = parent.Scale * s;
        var offset = parent.Offset + parent.Scale * pivotPoint * (Vector2.One - s);
        return new UIFrame(new Rect(min.X, min.Y, size.X, size.Y), scale, offset);
    }
}
