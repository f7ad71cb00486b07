/*
 * Checks that StackLayout places children in a row or column and sets its own size along that axis
 * to fit them. Each test builds the elements, calls UpdateLayout on the canvas directly instead of
 * running frames, then reads sizes and window rectangles. The window is 1080×1920, where a canvas
 * unit is one pixel, so expected numbers are plain sums of sizes, spacing and padding.
 */
using System.Numerics;
using Chordway.Engine.UI;

namespace Chordway.Engine.Tests.UI;

public class StackLayoutTests
{
    [Fact]
    public void Vertical_stack_places_children_one_after_another_and_fits_its_height()
    {
        using var ui = new UIFixture(1080, 1920);
        var column = UIBuilder.CreateElement(ui.Canvas.Transform, "Column");
        // The height of 0 is a placeholder that the stack overwrites; the width of 600 is kept and
        // leaves 600 - 30 - 50 = 520 for the children.
        UIFixture.PlaceTopLeft(column, 100, 100, 600, 0);
        var stack = column.GameObject.AddComponent<StackLayout>();
        stack.spacing = 10;
        stack.paddingTop = 20;
        stack.paddingBottom = 5;
        stack.paddingLeft = 30;
        stack.paddingRight = 50;
        var heights = new[] { 100f, 50f, 80f, 40f };
        var children = heights.Select((h, i) =>
        {
            var child = UIBuilder.CreateElement(column.Transform, $"Child{i}");
            child.sizeDelta = new Vector2(0, h);
            return child;
        }).ToArray();
        // An inactive child takes up neither its height nor a gap, so the total below has only two
        // spacings for three visible children.
        children[2].GameObject.SetActive(false);

        ui.Canvas.UpdateLayout();

        Assert.Equal(20 + 100 + 10 + 50 + 10 + 40 + 5, column.sizeDelta.Y);
        LayoutTests.AssertRect(new Rect(130, 120, 520, 100), children[0].GetWindowRect());
        LayoutTests.AssertRect(new Rect(130, 230, 520, 50), children[1].GetWindowRect());
        // The fourth child follows the second directly: 230 + 50 + 10 = 290.
        LayoutTests.AssertRect(new Rect(130, 290, 520, 40), children[3].GetWindowRect());
    }

    [Fact]
    public void Horizontal_stack_without_stretching_centres_children_across()
    {
        using var ui = new UIFixture(1080, 1920);
        var row = UIBuilder.CreateElement(ui.Canvas.Transform, "Row");
        // Only the height is fixed here, as the stack works out the width.
        UIFixture.PlaceTopLeft(row, 0, 0, 0, 100);
        var stack = row.GameObject.AddComponent<StackLayout>();
        stack.axis = LayoutAxis.Horizontal;
        stack.stretchChildren = false;
        stack.spacing = 4;
        var stars = Enumerable.Range(0, 3).Select(i =>
        {
            var star = UIBuilder.CreateElement(row.Transform, $"Star{i}");
            star.sizeDelta = new Vector2(50, 60);
            star.pivot = new Vector2(0.5f, 1f); // a pivot off-centre is respected
            return star;
        }).ToArray();

        ui.Canvas.UpdateLayout();

        Assert.Equal(3 * 50 + 2 * 4, row.sizeDelta.X);
        // Across the row each star is centred, (100 - 60) / 2 = 20 from the top, although its
        // pivot is on its bottom edge. Along the row each starts 50 + 4 = 54 after the last.
        LayoutTests.AssertRect(new Rect(0, 20, 50, 60), stars[0].GetWindowRect());
        LayoutTests.AssertRect(new Rect(54, 20, 50, 60), stars[1].GetWindowRect());
        LayoutTests.AssertRect(new Rect(108, 20, 50, 60), stars[2].GetWindowRect());
    }

    [Fact]
    public void Nested_stacks_size_the_inner_one_before_the_outer_one_places_it()
    {
        using var ui = new UIFixture(1080, 1920);
        var outer = UIBuilder.CreateElement(ui.Canvas.Transform, "Outer");
        UIFixture.PlaceTopLeft(outer, 0, 0, 500, 0);
        outer.GameObject.AddComponent<StackLayout>();
        var inner = UIBuilder.CreateElement(outer.Transform, "Inner");
        inner.GameObject.AddComponent<StackLayout>();
        for (var i = 0; i < 3; i++) UIBuilder.CreateElement(inner.Transform, $"Leaf{i}").sizeDelta = new Vector2(0, 30);
        // Placed after the inner stack to reveal the order of work: it lands at 90 only if the
        // inner stack has already grown to its three leaves, 3 × 30, when the outer one places its
        // children.
        var after = UIBuilder.CreateElement(outer.Transform, "After");
        after.sizeDelta = new Vector2(0, 10);

        ui.Canvas.UpdateLayout();

        Assert.Equal(90f, inner.sizeDelta.Y);
        // The inner 90 plus 10 for the last element; neither stack sets spacing or padding, so
        // nothing else is added.
        Assert.Equal(100f, outer.sizeDelta.Y);
        Assert.Equal(90f, after.GetWindowRect().Y, 0.01f);
    }
}
