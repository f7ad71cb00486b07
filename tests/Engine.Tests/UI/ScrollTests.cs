/*
 * Checks scrolling of a list by drag, fling and wheel, and how it shares the pointer with the
 * buttons inside it. MakeList builds a masked list of fixed-height entries with one click counter
 * each and runs frames so that layout has sized the content before a test reads it. Eight entries
 * make 1600 units in a 1000 unit viewport, which gives the scroll limit of 600 seen throughout.
 * Pointer moves are in window pixels and scroll offsets in canvas units, so a drag scrolls by
 * twice its pixel distance.
 */
using System.Numerics;
using Chordway.Engine.UI;

namespace Chordway.Engine.Tests.UI;

public class ScrollTests
{
    // At 540×960 a window pixel is two canvas units. The list's viewport is the window rectangle (20, 100, 500, 500).
    private const float EntryHeight = 200f;
    private const float ViewportHeight = 1000f;
    /// <summary>
    /// The middle of the viewport in window pixels, leaving 250 pixels to each edge.
    /// </summary>
    private static readonly Vector2 InList = new(270, 350);

    private sealed class List
    {
        public required ScrollRect View { get; init; }
        public required UIRect Content { get; init; }
        public required Button[] Entries { get; init; }
        public required int[] Clicks { get; init; }
    }

    private static List MakeList(UIFixture ui, int count)
    {
        var view = UIBuilder.CreateScrollList(ui.Canvas.Transform, "List", spacing: 0f, out var content);
        UIFixture.PlaceTopLeft(view.GetComponent<UIRect>()!, 40, 200, 1000, ViewportHeight);
        var clicks = new int[count];
        var entries = new Button[count];
        for (var i = 0; i < count; i++)
        {
            // A for loop has one variable shared by all its lambdas; without this copy each
            // handler would use the final i and index past the end of the array.
            var index = i;
            // All entries get position 0 and width 0; the list's own layout places them, and only
            // the height given here counts.
            entries[i] = ui.AddButton(content.Transform, $"Entry{i}", 0, 0, 0, EntryHeight, () => clicks[index]++);
        }
        ui.Frames();
        return new List { View = view, Content = content, Entries = entries, Clicks = clicks };
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_finger_from_where_the_drag_began()
    {
        using var ui = new UIFixture();
        var list = MakeList(ui, 8);
        Assert.Equal(new Vector2(0, 600), list.View.MaxScroll);

        ui.Script.TouchDown(InList);
        ui.Frames();
        // The 12 pixels that start the drag are not scrolled. The next move is 100 pixels beyond
        // this point, giving 200 units and not 224. A drag threshold raised above 12 would break
        // this test.
        ui.Script.TouchDown(InList + new Vector2(0, -12)); // past the threshold: the drag starts here
        ui.Frames();
        Assert.True(list.View.IsDragging);
        ui.Script.TouchDown(InList + new Vector2(0, -112));
        ui.Frames();

        Assert.Equal(200f, list.View.ScrollOffset.Y, 0.01f);
        Assert.Equal(-200f, list.Content.anchoredPosition.Y, 0.01f);
        // Entries move with the content: the first one is now 200 units above the viewport's top.
        Assert.Equal(0f, list.Entries[0].GetComponent<UIRect>()!.GetWindowRect().Y, 0.01f);
    }

    [Theory]
    [InlineData(-2000f, 600f)] // finger far up: scrolled to the end and no further
    [InlineData(2000f, 0f)]    // finger far down: stays at the start
    public void Dragging_clamps_at_the_ends(float fingerMove, float expected)
    {
        using var ui = new UIFixture();
        var list = MakeList(ui, 8);
        // Starting halfway leaves 300 units to go in either direction, so both cases really move
        // before they hit a limit.
        list.View.ScrollOffset = new Vector2(0, 300);

        // The finger stays down, so no glide after release can influence the offset.
        ui.Driver.Drag(InList, InList + new Vector2(0, fingerMove), steps: 20, release: false);
        Assert.Equal(expected, list.View.ScrollOffset.Y, 0.01f);
    }

    [Fact]
    public void After_release_the_content_glides_then_stops_inside_the_bounds()
    {
        using var ui = new UIFixture();
        var list = MakeList(ui, 8);
        // A 60 pixel drag scrolls 120 units at most, far from the limit of 600, so there is room
        // left for the glide.
        ui.Driver.Drag(InList, InList + new Vector2(0, -60), steps: 4, release: false);
        var atRelease = list.View.ScrollOffset.Y;
        ui.Script.TouchUp();
        ui.Frames(3);

        Assert.True(list.View.ScrollOffset.Y > atRelease, "the list keeps moving after release");
        ui.Until(() => list.View.Velocity == Vector2.Zero, maxFrames: 2000);
        Assert.InRange(list.View.ScrollOffset.Y, atRelease, 600f);
    }

    [Fact]
    public void A_fling_toward_the_end_stops_exactly_at_the_end()
    {
        using var ui = new UIFixture();
        var list = MakeList(ui, 8);
        // Two steps of 100 pixels make a fast release, whose glide would run past the end if it
        // were not stopped there.
        ui.Driver.Drag(InList, InList + new Vector2(0, -200), steps: 2);
        ui.Until(() => list.View.Velocity == Vector2.Zero, maxFrames: 2000);

        Assert.Equal(600f, list.View.ScrollOffset.Y, 0.01f);
        Assert.Equal(1f, list.View.NormalizedPosition.Y, 1e-4f);
    }

    [Fact]
    public void Wheel_scrolls_the_list_under_the_pointer_and_clamps_at_the_ends()
    {
        using var ui = new UIFixture();
        var list = MakeList(ui, 8);
        var step = list.View.scrollSensitivity;

        // A negative wheel value moves toward the end. For the expected values to hold, three
        // notches must not exceed 600 units and thirteen must reach it, so scrollSensitivity has
        // to stay between about 46.2 and 200.
        ui.Driver.Wheel(InList, -3f);
        Assert.Equal(3f * step, list.View.ScrollOffset.Y, 0.01f);

        ui.Driver.Wheel(InList, -10f);
        Assert.Equal(600f, list.View.ScrollOffset.Y, 0.01f);

        ui.Driver.Wheel(new Vector2(270, 800), 5f); // below the list
        Assert.Equal(600f, list.View.ScrollOffset.Y, 0.01f);

        ui.Driver.Wheel(InList, 100f);
        Assert.Equal(0f, list.View.ScrollOffset.Y, 0.01f);
    }

    [Fact]
    public void A_drag_that_starts_on_an_entry_scrolls_instead_of_clicking()
    {
        using var ui = new UIFixture();
        var list = MakeList(ui, 8);
        list.View.inertia = false;

        ui.Driver.DragOn(list.Entries[1].GameObject, new Vector2(0, -60), steps: 6);
        Assert.Equal(0, list.Clicks.Sum());
        Assert.True(list.View.ScrollOffset.Y > 0f);
    }

    [Fact]
    public void A_press_that_wobbles_less_than_the_threshold_still_clicks()
    {
        using var ui = new UIFixture();
        var list = MakeList(ui, 8);
        var centre = UITestDriver.CenterOf(list.Entries[1].GameObject);

        // The sideways 3 pixels and the upward move together stay below the threshold: if it were
        // 10, the distance would be √(9 + 36) ≈ 6.7. The pointer also stays on the entry, so the
        // release counts as a click.
        ui.Driver.Drag(centre, centre + new Vector2(3, -(UISystem.DragThresholdPixels - 4)), steps: 3);
        Assert.Equal(1, list.Clicks[1]);
        Assert.Equal(0f, list.View.ScrollOffset.Y);
    }

    [Fact]
    public void Entries_outside_the_viewport_are_masked_for_the_pointer()
    {
        using var ui = new UIFixture();
        var list = MakeList(ui, 8);
        var hidden = list.Entries[6].GameObject; // 1200..1400 units down a 1000 unit viewport

        // CenterOf refuses an object whose centre is masked, so the point is taken from the plain
        // rectangle instead. It lies at 100 + 650 = 750 pixels, below the viewport's bottom edge
        // at 600.
        Assert.Throws<InvalidOperationException>(() => UITestDriver.CenterOf(hidden));
        var geometric = hidden.GetComponent<UIRect>()!.GetWindowRect().Center;
        ui.Driver.ClickAt(geometric);
        Assert.Equal(0, list.Clicks.Sum());

        // Scrolled by 600, the entry covers 600 to 800 units of the viewport and can be clicked.
        list.View.ScrollOffset = new Vector2(0, 600);
        ui.Driver.ClickOn(hidden);
        Assert.Equal(1, list.Clicks[6]);
    }

    [Fact]
    public void Content_shorter_than_the_viewport_does_not_scroll()
    {
        using var ui = new UIFixture();
        var list = MakeList(ui, 3);

        ui.Driver.Drag(InList, InList + new Vector2(0, -150), steps: 5);
        ui.Driver.Wheel(InList, -2f);
        // Three entries need only 600 of the 1000 units, so the limit must be zero and not -400.
        Assert.Equal(Vector2.Zero, list.View.MaxScroll);
        Assert.Equal(Vector2.Zero, list.View.ScrollOffset);
    }

    [Fact]
    public void Hiding_entries_pulls_a_scrolled_list_back_inside_its_bounds()
    {
        using var ui = new UIFixture();
        var list = MakeList(ui, 8);
        list.View.ScrollOffset = new Vector2(0, 600);
        foreach (var entry in list.Entries.Skip(3)) entry.GameObject.SetActive(false);
        // Layout has to run again before the content shrinks to three entries, 600 units. That is
        // less than the viewport, so the old offset of 600 is pulled back to 0.
        ui.Frames();

        Assert.Equal(600f, list.Content.sizeDelta.Y, 0.01f);
        Assert.Equal(0f, list.View.ScrollOffset.Y, 0.01f);
    }

    [Fact]
    public void Scroll_changes_are_reported()
    {
        using var ui = new UIFixture();
        var list = MakeList(ui, 8);
        var reported = new List<float>();
        list.View.OnValueChanged.AddListener(v => reported.Add(v.Y));

        ui.Driver.Wheel(InList, -1f);
        ui.Driver.Wheel(InList, 0f);
        // The listener gets the new offset, which is one notch from 0. The zero wheel move changes
        // nothing and must add no second report.
        Assert.Equal([list.View.scrollSensitivity], reported);
    }
}
