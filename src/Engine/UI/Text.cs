using System.Numerics;

namespace Chordway.Engine.UI;

/// <summary>
/// A text label: a string drawn with the system's TrueType font (see <see cref="UIFonts"/>) at a size in canvas
/// units, aligned inside its rectangle, wrapped at spaces, optionally shrunk to fit, with an optional outline and
/// drop shadow. Texts are not pointer targets unless <see cref="Graphic.raycastTarget"/> is turned on.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Lowest size auto-sizing goes to when nothing is set.</summary>
    public const float DefaultMinFontSize = 12f;

    /// <summary>Smallest size step auto-sizing distinguishes, in canvas units.</summary>
    private const float AutoSizePrecision = 0.5f;

    /// <summary>The string shown; '\n' starts a new line.</summary>
    public string text = "";

    /// <summary>Font size in canvas units (the height of a line of glyphs before line spacing).</summary>
    public float fontSize = 36f;

    /// <summary>Uses the bold face.</summary>
    public bool bold;

    public HorizontalAlignment horizontalAlignment = HorizontalAlignment.Center;
    public VerticalAlignment verticalAlignment = VerticalAlignment.Middle;

    /// <summary>Breaks lines at spaces to stay inside the rectangle's width.</summary>
    public bool wordWrap = true;

    /// <summary>Shrinks the size (down to <see cref="minFontSize"/>) until the text fits its rectangle.</summary>
    public bool autoSize;

    /// <summary>Smallest size auto-sizing may use, in canvas units.</summary>
    public float minFontSize = DefaultMinFontSize;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1.15f;

    /// <summary>Extra space between characters, in canvas units.</summary>
    public float characterSpacing;

    /// <summary>Width of an outline around the glyphs, in canvas units (0: none).</summary>
    public float outlineWidth;

    public Color outlineColor = Color.Black;

    /// <summary>Offset of a drop shadow in canvas units, y down (zero: none).</summary>
    public Vector2 shadowOffset;

    public Color shadowColor = new(0f, 0f, 0f, 0.5f);

    public Text() => raycastTarget = false;

    /// <summary>The size used after auto-sizing, for the current rectangle.</summary>
    public float ResolvedFontSize
    {
        get
        {
            if (!UILayout.TryGetFrame(GameObject, visual: false, out var frame, out var canvas)) return fontSize;
            return ResolveFontSize(frame.Local.Size, MetricsFor(fontSize * canvas.ScaleFactor));
        }
    }

    /// <summary>Size of the text in canvas units at <see cref="fontSize"/>, wrapped at <paramref name="maxWidth"/> when wrapping is on.</summary>
    public Vector2 GetPreferredSize(float maxWidth = float.PositiveInfinity)
    {
        var scale = UILayout.FindCanvas(GameObject)?.ScaleFactor ?? 1f;
        var block = TextLayout.Layout(text, fontSize, maxWidth, wordWrap && float.IsFinite(maxWidth), lineSpacing, characterSpacing, MetricsFor(fontSize * scale));
        return new Vector2(block.Width, block.Height);
    }

    /// <summary>The lines as laid out in the current rectangle, in canvas units.</summary>
    public TextBlock GetLayout()
    {
        var size = UILayout.TryGetFrame(GameObject, visual: false, out var frame, out var canvas) ? frame.Local.Size : RectTransform.sizeDelta;
        var metrics = MetricsFor(fontSize * (canvas?.ScaleFactor ?? 1f));
        var resolved = ResolveFontSize(size, metrics);
        return TextLayout.Layout(text, resolved, size.X, wordWrap, lineSpacing, characterSpacing, metrics);
    }

    /// <summary>Replaces the shown string.</summary>
    public void SetText(string value) => text = value ?? "";

    private ITextMetrics MetricsFor(float pixelSize) => UIFonts.MetricsFor(bold, pixelSize);

    /// <summary>The largest size from <see cref="minFontSize"/> to <see cref="fontSize"/> whose layout fits <paramref name="box"/>.</summary>
    internal float ResolveFontSize(Vector2 box, ITextMetrics metrics)
    {
        // Frames of an unchanged label reuse the size found last time.
        var key = new SizeKey(text, box, metrics, fontSize, minFontSize, autoSize, wordWrap, lineSpacing, characterSpacing);
        if (_sizeKey == key) return _resolvedSize;
        _resolvedSize = SearchFontSize(box, metrics);
        _sizeKey = key;
        return _resolvedSize;
    }

    private SizeKey? _sizeKey;
    private float _resolvedSize;
    private LayoutKey? _layoutKey;
    private TextBlock? _layout;

    // What a size and a layout depend on: while these stay the same, so do the size and the lines.
    private readonly record struct SizeKey(string Text, Vector2 Box, ITextMetrics Metrics, float FontSize, float MinFontSize,
        bool AutoSize, bool WordWrap, float LineSpacing, float CharacterSpacing);

    private readonly record struct LayoutKey(string Text, float Size, float Width, bool WordWrap, float LineSpacing, float Spacing, ITextMetrics Font);

    private float SearchFontSize(Vector2 box, ITextMetrics metrics)
    {
        if (!autoSize || Fits(fontSize, box, metrics)) return fontSize;
        float low = MathF.Min(minFontSize, fontSize), high = fontSize;
        if (!Fits(low, box, metrics)) return low;
        while (high - low > AutoSizePrecision)
        {
            var mid = (low + high) * 0.5f;
            if (Fits(mid, box, metrics)) low = mid;
            else high = mid;
        }
        return low;
    }

    private bool Fits(float size, Vector2 box, ITextMetrics metrics)
    {
        const float tolerance = 0.01f;
        var block = TextLayout.Layout(text, size, box.X, wordWrap, lineSpacing, characterSpacing, metrics);
        if (block.Height > box.Y + tolerance || block.Width > box.X + tolerance) return false;
        // With wrapping, shrinking must also keep every word on one line.
        return !wordWrap || LongestWord(size, metrics) <= box.X + tolerance;
    }

    private float LongestWord(float size, ITextMetrics metrics) =>
        text.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries)
            .Select(w => TextLayout.MeasureWidth(w, size, characterSpacing, metrics))
            .DefaultIfEmpty(0f)
            .Max();

    internal override void Draw(UIRenderer renderer, in UIFrame frame, float groupAlpha)
    {
        if (string.IsNullOrEmpty(text)) return;
        var unit = MathF.Abs(frame.Scale.Y);
        var layoutMetrics = UIFonts.MetricsFor(bold, fontSize * renderer.CanvasScale);
        var size = ResolveFontSize(frame.Local.Size, layoutMetrics);
        var pixels = size * unit;
        if (pixels < 0.5f) return;
        var drawSize = MathF.Max(1f, MathF.Round(pixels));
        // A text popping in from zero scale keeps using its full-size atlas instead of rasterising every size.
        var rasterSize = MathF.Max(drawSize, MathF.Round(size * renderer.CanvasScale));
        var font = UIFonts.Get(bold, UIFonts.SizeFor(rasterSize));
        var window = frame.Window;
        var spacing = characterSpacing * unit;
        var key = new LayoutKey(text, drawSize, window.Width, wordWrap, lineSpacing, spacing, font);
        if (_layout is null || _layoutKey != key)
        {
            _layout = TextLayout.Layout(text, drawSize, window.Width, wordWrap, lineSpacing, spacing, font);
            _layoutKey = key;
        }
        var block = _layout;
        renderer.DrawText(font, block, window, new TextStyle
        {
            Size = drawSize,
            Spacing = spacing,
            Horizontal = horizontalAlignment,
            Vertical = verticalAlignment,
            Color = DrawColor,
            Alpha = groupAlpha,
            Outline = outlineWidth > 0f ? MathF.Max(1f, outlineWidth * unit) : 0f,
            OutlineColor = Multiply(outlineColor, TransitionTint),
            ShadowOffset = shadowOffset * unit,
            ShadowColor = Multiply(shadowColor, TransitionTint),
        });
    }
}
