using System.Numerics;

namespace Chordway.Engine.UI;

/// <summary>Which way an image's colour gradient runs.</summary>
public enum GradientDirection
{
    /// <summary>From the top edge to the bottom edge.</summary>
    Vertical,
    /// <summary>From the left edge to the right edge.</summary>
    Horizontal,
}

/// <summary>
/// A picture or a plain coloured area, optionally with rounded corners, an inner outline, a vertical colour
/// gradient and soft edges (for shadows and glows). <see cref="fillAmount"/> shows only a part of it, filled from
/// the left (progress bars).
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; none draws a plain area in <see cref="Graphic.color"/>.</summary>
    public Texture? texture;

    /// <summary>Part of the picture shown: x, y, width, height as fractions of the picture (y down).</summary>
    public Vector4 uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>Keeps the picture's width-to-height ratio, fitted and centred inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>How much is shown, 0..1, from the left edge; the rest is not drawn.</summary>
    public float fillAmount = 1f;

    /// <summary>Corner radius in canvas units (0: square corners); at most half the shorter side is used.</summary>
    public float cornerRadius;

    /// <summary>Width of a blurred edge in canvas units, spreading outside the rectangle (0: a crisp edge).</summary>
    public float softness;

    /// <summary>Width of an outline drawn just inside the edge, in canvas units (0: none).</summary>
    public float outlineWidth;

    /// <summary>Colour of the outline.</summary>
    public Color outlineColor = Color.White;

    /// <summary>Fades from <see cref="Graphic.color"/> at the top (or left) to <see cref="gradientColor"/> at the bottom (or right).</summary>
    public bool gradient;

    /// <summary>Colour at the far edge when <see cref="gradient"/> is on.</summary>
    public Color gradientColor = Color.White;

    public GradientDirection gradientDirection = GradientDirection.Vertical;

    /// <summary>Fill amount clamped to 0..1.</summary>
    public float FillAmount
    {
        get => MathUtil.Clamp01(fillAmount);
        set => fillAmount = MathUtil.Clamp01(value);
    }

    /// <summary>
    /// The area actually covered inside an element rectangle: fitted to the picture's aspect when asked, then cut to
    /// the fill amount from the left.
    /// </summary>
    public Rect ComputeShapeRect(Rect rect)
    {
        if (preserveAspect && texture is { Width: > 0, Height: > 0 } tex && rect.Width > 0f && rect.Height > 0f)
        {
            var aspect = tex.Width * MathF.Max(uvRect.Z, 1e-6f) / (tex.Height * MathF.Max(uvRect.W, 1e-6f));
            var w = rect.Width;
            var h = w / aspect;
            if (h > rect.Height)
            {
                h = rect.Height;
                w = h * aspect;
            }
            rect = new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
        }
        return rect with { Width = rect.Width * FillAmount };
    }

    /// <summary>The covered area in window pixels (what <see cref="ComputeShapeRect"/> gives for the element's rectangle).</summary>
    public Rect GetDrawRect()
    {
        if (!UILayout.TryGetFrame(GameObject, visual: false, out var frame, out _)) return default;
        return frame.Map(ComputeShapeRect(frame.Local));
    }

    internal override void Draw(UIRenderer renderer, in UIFrame frame, float groupAlpha)
    {
        var shape = ComputeShapeRect(frame.Local);
        if (shape.IsEmpty) return;
        var window = frame.Map(shape);
        var unit = MathF.Abs(frame.Scale.Y);
        var uv = uvRect;
        // The source is cut like the shape, so a filled bar shows the left part of its picture unstretched.
        uv.Z *= FillAmount;
        var top = DrawColor;
        var bottom = gradient ? Multiply(gradientColor, TransitionTint) : top;
        renderer.DrawShape(new ShapeStyle
        {
            Rect = window,
            Texture = texture,
            Uv = uv,
            Top = top,
            Bottom = bottom,
            HorizontalGradient = gradientDirection == GradientDirection.Horizontal,
            Radius = cornerRadius * unit,
            Softness = softness * unit,
            Outline = outlineWidth * unit,
            OutlineColor = Multiply(outlineColor, TransitionTint),
            Alpha = groupAlpha,
        });
    }
}
