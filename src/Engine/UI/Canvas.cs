using System.Numerics;

namespace Chordway.Engine.UI;

/// <summary>
/// Root of a UI hierarchy. Its elements are laid out in canvas units designed for <see cref="referenceResolution"/>
/// (the game's portrait 1080×1920) and scaled to the window by the smaller of the width and height ratios, so the
/// whole reference area is always visible and readable. The canvas itself covers the whole window: in a window of
/// another shape it is wider (or taller) than the reference, so stretched elements (backgrounds) fill the margins
/// while elements anchored at the centre stay centred.
/// <para>
/// Canvases draw over the 3D scene in the window host, in ascending <see cref="sortOrder"/> (equal orders in the order
/// they were enabled); higher ones are on top for clicks too. A canvas inside another canvas's hierarchy is a root of
/// its own. On the headless host canvases lay out and take scripted clicks but draw nothing.
/// </para>
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The game's design resolution (portrait).</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    /// <summary>Size, in canvas units, of the area the layout is designed for.</summary>
    public Vector2 referenceResolution = DefaultReferenceResolution;

    /// <summary>Drawing and hit-testing order among canvases: higher is on top.</summary>
    public int sortOrder;

    /// <summary>Window pixels per canvas unit for the current window.</summary>
    public float ScaleFactor => ComputeScaleFactor(UILayout.WindowSize);

    /// <summary>Size of the whole canvas in canvas units (the window divided by <see cref="ScaleFactor"/>).</summary>
    public Vector2 Size => UILayout.WindowSize / ScaleFactor;

    /// <summary>Scale for a window of the given size: the smaller of the two ratios to the reference.</summary>
    public float ComputeScaleFactor(Vector2 window)
    {
        var reference = Vector2.Max(referenceResolution, Vector2.One);
        var scale = MathF.Min(window.X / reference.X, window.Y / reference.Y);
        return scale > 0f && float.IsFinite(scale) ? scale : 1f;
    }

    /// <summary>Converts a window pixel (origin top-left) to canvas units.</summary>
    public Vector2 WindowToCanvas(Vector2 window) => window / ScaleFactor;

    /// <summary>Converts canvas units to window pixels.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) => canvas * ScaleFactor;

    /// <summary>Arranges stacked children now (the UI also does this every frame and before drawing).</summary>
    public void UpdateLayout() => UILayout.UpdateLayout(this);

    internal UIFrame RootFrame(Vector2 window)
    {
        var s = ComputeScaleFactor(window);
        return new UIFrame(new Rect(0f, 0f, window.X / s, window.Y / s), new Vector2(s, s), Vector2.Zero);
    }

    protected override void OnEnable() => UISystem.Current.Register(this);

    protected override void OnDisable() => UISystem.Find()?.Unregister(this);
}
