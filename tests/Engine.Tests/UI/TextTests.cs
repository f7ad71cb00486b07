/*
 * Pins down text measuring and layout on two levels. The first tests call TextLayout directly with
 * ApproximateTextMetrics at size 10, so expected widths can be worked out by hand. The later ones
 * put labels on a UIFixture canvas and read preferred size, resolved font size and layout from
 * them. Each label test owns its fixture through a using declaration, which restores the window
 * size when the test ends.
 */
using System.Numerics;
using Chordway.Engine.UI;

namespace Chordway.Engine.Tests.UI;

public class TextTests
{
    // Approximate metrics at size 10: 'a' is 5.5 wide, a space 3.2, 'W' 8.5.
    private static readonly ITextMetrics Metrics = ApproximateTextMetrics.Instance;

    /// <summary>
    /// Fixes size 10, line spacing 1.2 and no character spacing, and keeps just the line strings,
    /// so wrapping is judged apart from widths and heights.
    /// </summary>
    private static string[] Lines(string text, float maxWidth, bool wrap = true) =>
        TextLayout.Layout(text, 10f, maxWidth, wrap, 1.2f, 0f, Metrics).Lines.Select(l => l.Text).ToArray();

    /// <summary>
    /// The split case follows from 5.5 per letter: five letters take 27.5 and fit in 30, a sixth
    /// would make 33.
    /// </summary>
    [Theory]
    [InlineData("aaaa aaaa aaaa", 50f, new[] { "aaaa aaaa", "aaaa" })]      // 47.2 fits, 72.4 does not
    [InlineData("aaaa aaaa aaaa", 1000f, new[] { "aaaa aaaa aaaa" })]
    [InlineData("aaaa   aaaa", 30f, new[] { "aaaa", "aaaa" })]              // spaces at the break are dropped
    [InlineData("one\n\ntwo", 1000f, new[] { "one", "", "two" })]           // explicit breaks, empty line kept
    [InlineData("aaaaaaaaaa", 30f, new[] { "aaaaa", "aaaaa" })]             // a word longer than a line is split
    [InlineData("  aaaa", 1000f, new[] { "  aaaa" })]                       // leading spaces stay
    [InlineData("", 100f, new[] { "" })]
    public void Wrapping_breaks_at_spaces(string text, float maxWidth, string[] expected)
    {
        Assert.Equal(expected, Lines(text, maxWidth));
    }

    /// <summary>
    /// The limit of 10 is narrower than two letters (11), so a layout that still wrapped would
    /// return several lines.
    /// </summary>
    [Fact]
    public void Without_wrapping_a_paragraph_stays_on_one_line_however_wide()
    {
        Assert.Equal(["aaaa aaaa aaaa"], Lines("aaaa aaaa aaaa", 10f, wrap: false));
    }

    [Fact]
    public void Block_size_counts_lines_and_ignores_trailing_spaces()
    {
        // Character spacing goes between the two letters but not after the last: 5.5 + 2 + 5.5 =
        // 13, with the three spaces left out. Height is 2 lines × 10 × 1.5 = 30, and the block is
        // as wide as its wider line.
        var block = TextLayout.Layout("aa   \nW", 10f, 1000f, wrap: true, lineSpacing: 1.5f, characterSpacing: 2f, Metrics);
        Assert.Equal(2, block.Lines.Count);
        Assert.Equal(5.5f + 2f + 5.5f, block.Lines[0].Width, 1e-4f);
        Assert.Equal(8.5f, block.Lines[1].Width, 1e-4f);
        Assert.Equal(30f, block.Height, 1e-4f);
        Assert.Equal(block.Lines[0].Width, block.Width);
    }

    [Fact]
    public void Glyphs_outside_ascii_are_measured_as_whole_characters()
    {
        var stars = TextLayout.MeasureWidth("★★★", 10f, 0f, Metrics);
        Assert.Equal(3 * ApproximateTextMetrics.SymbolWidth * 10f, stars, 1e-4f);
    }

    [Fact]
    public void A_label_is_measurable_on_the_headless_host()
    {
        using var ui = new UIFixture();
        var label = UIBuilder.CreateText(ui.Canvas.Transform, "Label", "aaaa aaaa", 10f, Color.White);
        // Line spacing 1 makes a line exactly 10 high: first one line of 8 × 5.5 + 3.2 = 47.2,
        // then two lines of 4 × 5.5 = 22 once the limit of 30 forces a break.
        label.lineSpacing = 1f;

        Assert.Equal(new Vector2(47.2f, 10f), label.GetPreferredSize(), new VectorComparer());
        Assert.Equal(new Vector2(22f, 20f), label.GetPreferredSize(maxWidth: 30f), new VectorComparer());
    }

    [Fact]
    public void Auto_size_shrinks_until_the_text_fits_and_keeps_words_whole()
    {
        using var ui = new UIFixture(1080, 1920);
        var label = UIBuilder.CreateText(ui.Canvas.Transform, "Title", "Midnight Pulse", 100f, Color.White);
        label.autoSize = true;
        label.minFontSize = 10f;
        UIFixture.PlaceTopLeft(label.RectTransform, 0, 0, 400, 300);

        var size = label.ResolvedFontSize;
        Assert.InRange(size, 10f, 100f);
        var layout = label.GetLayout();
        Assert.True(layout.Width <= 400f && layout.Height <= 300f, $"{layout.Width} x {layout.Height} at {size}");
        Assert.Equal(["Midnight", "Pulse"], layout.Lines.Select(l => l.Text));
        // Slightly larger, the long word no longer fits on one line and gets split.
        label.fontSize = size + 0.6f;
        // With auto-size off the layout uses the enlarged fontSize as it is. The resolved size
        // must therefore lie within 0.6 of the point where a word gets split.
        label.autoSize = false;
        Assert.NotEqual(["Midnight", "Pulse"], label.GetLayout().Lines.Select(l => l.Text));
    }

    [Fact]
    public void An_auto_sized_label_sizes_again_when_its_text_or_its_box_changes()
    {
        using var ui = new UIFixture(1080, 1920);
        var label = UIBuilder.CreateText(ui.Canvas.Transform, "Score", "12", 100f, Color.White);
        label.autoSize = true;
        label.minFontSize = 10f;
        UIFixture.PlaceTopLeft(label.RectTransform, 0, 0, 400, 120);
        // Two digits fit at full size, so fontSize acts as the upper limit and nothing shrinks.
        Assert.Equal(100f, label.ResolvedFontSize);

        label.SetText("1234567890");
        var longer = label.ResolvedFontSize;
        Assert.True(longer < 100f, $"{longer}");
        Assert.True(label.GetLayout().Width <= 400f);

        UIFixture.PlaceTopLeft(label.RectTransform, 0, 0, 200, 120);
        Assert.True(label.ResolvedFontSize < longer, $"{label.ResolvedFontSize} in the narrower box, {longer} before");
        // The size has to climb back to 100, so fitting must start from fontSize and not from the
        // last shrunken result.
        label.SetText("12");
        Assert.Equal(100f, label.ResolvedFontSize);
    }

    [Fact]
    public void Auto_size_stops_at_the_minimum()
    {
        using var ui = new UIFixture(1080, 1920);
        var label = UIBuilder.CreateText(ui.Canvas.Transform, "Long", "a very long line of text", 80f, Color.White);
        label.autoSize = true;
        label.minFontSize = 30f;
        UIFixture.PlaceTopLeft(label.RectTransform, 0, 0, 100, 40);

        // The minimum wins over fitting the 100×40 box.
        Assert.Equal(30f, label.ResolvedFontSize);
    }

    [Fact]
    public void Texts_are_not_pointer_targets_by_default()
    {
        using var ui = new UIFixture();
        var label = UIBuilder.CreateText(ui.Canvas.Transform, "Label", "x", 10f, Color.White);
        Assert.False(label.raycastTarget);
    }

    /// <summary>
    /// Treats vectors less than 0.001 apart as equal, since summed float widths need not be exact.
    /// The constant hash keeps the rule that equal values share a hash code, which one computed
    /// from the components would break.
    /// </summary>
    private sealed class VectorComparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
