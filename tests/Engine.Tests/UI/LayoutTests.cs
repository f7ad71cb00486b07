/*
 * Checks how canvas scale, anchors, pivots, offsets and parent transforms turn into window
 * rectangles. Each test builds a UIFixture with a window size, places elements under its canvas
 * and compares GetWindowRect with numbers worked out by hand. The canvas is laid out in its own
 * units against a 1080×1920 reference and then scaled to pixels, so expected values depend on the
 * window size chosen. AssertRect is also used by the image and stack layout tests.
 */
using System.Numerics;
using Chordway.Engine.UI;

namespace Chordway.Engine.Tests.UI;

public class LayoutTests
{
    private const float Tolerance = 0.01f;

    /// <summary>
    /// At 1280×720 the ratios are 1280 / 1080 ≈ 1.19 and 720 / 1920 = 0.375, and the smaller wins,
    /// so the canvas is 1280 / 0.375 ≈ 3413 units wide and the whole reference area still fits.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1280, 720, 0.375f)]   // height-limited: landscape shows the portrait layout at full height
    [InlineData(2160, 1920, 1f)]
    [InlineData(540, 1920, 0.5f)]     // width-limited
    public void Scale_is_the_smaller_ratio_to_the_reference(int width, int height, float expected)
    {
        using var ui = new UIFixture(width, height);
        Assert.Equal(expected, ui.Canvas.ScaleFactor, Tolerance);
        Assert.Equal(width / expected, ui.Canvas.Size.X, 0.1f);
        Assert.Equal(height / expected, ui.Canvas.Size.Y, 0.1f);
    }

    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta, and the pivot lands on the
    /// matching point between the anchors plus anchoredPosition. For "top band" the width is 1080 -
    /// 100 = 980 units and the pivot is at x 540, so the left edge is 540 - 490 = 50 units, or 25
    /// pixels. Anchor (0, 0) is the top-left corner.
    /// </summary>
    public static TheoryData<string, int, int, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // name, window, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected window rect
        { "stretch", 540, 960, V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(0, 0), new Rect(0, 0, 540, 960) },
        { "stretch inset", 540, 960, V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(-80, -80), new Rect(20, 20, 500, 920) },
        { "stretch moved", 540, 960, V(0, 0), V(1, 1), V(0.5f, 0.5f), V(100, -50), V(0, 0), new Rect(50, -25, 540, 960) },
        { "centre", 540, 960, V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(200, 100), new Rect(220, 455, 100, 50) },
        { "top-left", 540, 960, V(0, 0), V(0, 0), V(0, 0), V(10, 20), V(100, 50), new Rect(5, 10, 50, 25) },
        { "bottom-right", 540, 960, V(1, 1), V(1, 1), V(1, 1), V(-10, -20), V(100, 50), new Rect(485, 925, 50, 25) },
        { "top band", 540, 960, V(0, 0), V(1, 0), V(0.5f, 0), V(0, 50), V(-100, 80), new Rect(25, 25, 490, 40) },
        { "pivot off the anchor", 540, 960, V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 1), V(0, 0), V(200, 100), new Rect(270, 430, 100, 50) },
        // 1280×720: scale 0.375, canvas 3413⅓ × 1920 units; a 1080×1920 centred area lands 437.5 px from the left.
        { "landscape stretch", 1280, 720, V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(0, 0), new Rect(0, 0, 1280, 720) },
        { "landscape centred portrait", 1280, 720, V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(1080, 1920), new Rect(437.5f, 0, 405, 720) },
        { "landscape top-left", 1280, 720, V(0, 0), V(0, 0), V(0, 0), V(100, 100), V(200, 100), new Rect(37.5f, 37.5f, 75, 37.5f) },
        { "landscape bottom-right", 1280, 720, V(1, 1), V(1, 1), V(1, 1), V(-100, -100), V(200, 100), new Rect(1167.5f, 645, 75, 37.5f) },
        { "landscape top band", 1280, 720, V(0, 0), V(1, 0), V(0.5f, 0), V(0, 50), V(-100, 80), new Rect(18.75f, 18.75f, 1242.5f, 30) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_offsets_place_the_element(string name, int width, int height, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        using var ui = new UIFixture(width, height);
        var rect = UIBuilder.CreateElement(ui.Canvas.Transform, name);
        // These fields are set after creation, with no layout call before the rectangle is read,
        // so GetWindowRect must reflect the current values.
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;

        AssertRect(expected, rect.GetWindowRect());
    }

    [Fact]
    public void Parent_scale_shrinks_children_around_the_parents_pivot()
    {
        using var ui = new UIFixture(1080, 1920);
        var panel = UIBuilder.CreateElement(ui.Canvas.Transform, "Panel").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.25f, 1f);
        var child = UIBuilder.CreateElement(panel.Transform, "Child");
        UIFixture.PlaceTopLeft(child, 0, 0, 100, 100);

        // Panel: 400×200 centred at (540, 960), scaled about its centre to 200×50.
        AssertRect(new Rect(440, 935, 200, 50), panel.GetWindowRect());
        // The child's 100×100 shrinks to 50×25, and its corner follows the panel's shrunken corner
        // from (340, 860) to (440, 935).
        AssertRect(new Rect(440, 935, 50, 25), child.GetWindowRect());
        // Canvas units equal pixels at this window size.
        AssertRect(child.GetWindowRect(), child.GetCanvasRect());
    }

    [Fact]
    public void Transform_position_moves_the_element_like_its_anchored_position()
    {
        using var ui = new UIFixture();
        var rect = UIBuilder.CreateElement(ui.Canvas.Transform, "Moved").Place(Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50), Vector2.Zero);
        // The local position is added to the anchored one: (100 + 20, 100 + 420) = (120, 520)
        // units, which is (60, 260) pixels.
        rect.Transform.LocalPosition = new Vector3(20, 420, 0);

        // y grows downward: +420 moves it down.
        AssertRect(new Rect(60, 260, 25, 25), rect.GetWindowRect());
    }

    [Fact]
    public void A_child_without_a_rect_covers_its_parent()
    {
        using var ui = new UIFixture();
        var panel = UIBuilder.CreateElement(ui.Canvas.Transform, "Panel");
        UIFixture.PlaceTopLeft(panel, 100, 200, 300, 400);
        // A plain object with no UIRect, placed between two elements that have one. It must hand
        // its parent's rectangle on: 300×400 at (100, 200) inset by 10 is 280×380 at (110, 210)
        // units, halved for pixels.
        var group = new GameObject("Group");
        group.Transform.SetParent(panel.Transform, worldPositionStays: false);
        var leaf = UIBuilder.CreateElement(group.Transform, "Leaf").Stretch(inset: 10);

        AssertRect(new Rect(55, 105, 140, 190), leaf.GetWindowRect());
    }

    [Fact]
    public void An_element_outside_any_canvas_has_no_rectangle()
    {
        using var ui = new UIFixture();
        // With no canvas above it the element has nothing to be measured against, so it reports an
        // empty rectangle instead of throwing.
        var loose = new GameObject("Loose").AddComponent<UIRect>();
        Assert.True(loose.GetWindowRect().IsEmpty);
        Assert.Null(loose.Canvas);
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Compares each component within Tolerance, since scaled floats seldom match exactly, and
    /// prints both rectangles on failure.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < Tolerance && MathF.Abs(expected.Y - actual.Y) < Tolerance &&
            MathF.Abs(expected.Width - actual.Width) < Tolerance && MathF.Abs(expected.Height - actual.Height) < Tolerance,
            $"expected {expected}, got {actual}");
    }
}
