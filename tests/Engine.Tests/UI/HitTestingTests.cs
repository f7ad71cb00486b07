/*
 * Checks which UI object a pointer press reaches and whether it becomes a click. Most tests place
 * counting buttons on a canvas, click a window point through the driver and compare the counters;
 * positions are given in canvas units and converted with Px. Hits are decided by sibling order,
 * canvas sort order, raycast targets, canvas groups and active state. Tests that need a press held
 * across frames feed touches to the script themselves and call Frames after each one so that it is
 * processed.
 */
using System.Numerics;
using Chordway.Engine.UI;

namespace Chordway.Engine.Tests.UI;

public class HitTestingTests
{
    // At 540×960 one canvas unit is half a pixel: a canvas point (x, y) is the window pixel (x/2, y/2).
    private static Vector2 Px(float x, float y) => new(x / 2f, y / 2f);

    [Fact]
    public void The_later_sibling_wins_where_buttons_overlap()
    {
        using var ui = new UIFixture();
        // One-element arrays serve as counters because a button's click handler and the test must
        // share the same storage, which a copied int would not give.
        int[] below = [0], above = [0];
        ui.AddCountingButton(ui.Canvas.Transform, "Below", 100, 100, 400, 200, below);
        ui.AddCountingButton(ui.Canvas.Transform, "Above", 300, 100, 400, 200, above);

        // Below covers x 100 to 500 and Above 300 to 700, so x 400 lies in both while x 150
        // further down lies only in Below.
        ui.Driver.ClickAt(Px(400, 200)); // overlap
        Assert.Equal((0, 1), (below[0], above[0]));

        ui.Driver.ClickAt(Px(150, 200)); // only the lower one
        Assert.Equal((1, 1), (below[0], above[0]));
    }

    [Fact]
    public void Moving_a_button_to_the_front_changes_which_one_is_hit()
    {
        using var ui = new UIFixture();
        int[] first = [0], second = [0];
        var a = ui.AddCountingButton(ui.Canvas.Transform, "A", 100, 100, 400, 200, first);
        ui.AddCountingButton(ui.Canvas.Transform, "B", 100, 100, 400, 200, second);
        // B was created later on the same rectangle and would win; making A the last sibling
        // reverses that without recreating either.
        a.Transform.SetAsLastSibling();

        ui.Driver.ClickAt(Px(300, 200));
        Assert.Equal((1, 0), (first[0], second[0]));
    }

    [Fact]
    public void A_higher_canvas_sort_order_is_on_top_whatever_the_creation_order()
    {
        using var ui = new UIFixture();
        int[] front = [0], back = [0];
        var high = UIBuilder.CreateCanvas("High", sortOrder: 5);
        ui.AddCountingButton(high.Transform, "Front", 0, 0, 600, 600, front);
        var low = UIBuilder.CreateCanvas("Low", sortOrder: 0);
        ui.AddCountingButton(low.Transform, "Back", 0, 0, 600, 600, back);

        ui.Driver.ClickAt(Px(300, 300));
        Assert.Equal((1, 0), (front[0], back[0]));

        // Going from 0 to 10 passes the other canvas's 5, and the very next click must already
        // follow the new order.
        low.sortOrder = 10;
        ui.Driver.ClickAt(Px(300, 300));
        Assert.Equal((1, 1), (front[0], back[0]));
    }

    [Fact]
    public void With_equal_sort_orders_the_canvas_enabled_last_is_on_top()
    {
        using var ui = new UIFixture();
        int[] older = [0], newer = [0];
        // Both canvases take the default sort order, so only the order in which they came up can
        // decide.
        var first = UIBuilder.CreateCanvas("First");
        ui.AddCountingButton(first.Transform, "Old", 0, 0, 600, 600, older);
        var second = UIBuilder.CreateCanvas("Second");
        ui.AddCountingButton(second.Transform, "New", 0, 0, 600, 600, newer);

        ui.Driver.ClickAt(Px(300, 300));
        Assert.Equal((0, 1), (older[0], newer[0]));
    }

    [Fact]
    public void A_hit_on_a_child_goes_to_the_nearest_button_above_it()
    {
        using var ui = new UIFixture();
        int[] clicks = [0];
        var button = ui.AddCountingButton(ui.Canvas.Transform, "Button", 100, 100, 400, 200, clicks);
        // The icon is a raycast target without a button of its own, so the click has to climb to
        // its parent to count.
        var icon = UIBuilder.CreateImage(button.Transform, "Icon", Color.White);
        UIFixture.PlaceTopLeft(icon.RectTransform, 20, 20, 100, 100);

        ui.Driver.ClickOn(icon.GameObject);
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void Graphics_that_are_not_targets_let_the_pointer_through_and_targets_without_a_button_swallow_it()
    {
        using var ui = new UIFixture();
        int[] clicks = [0];
        ui.AddCountingButton(ui.Canvas.Transform, "Button", 100, 100, 400, 200, clicks);
        var label = UIBuilder.CreateText(ui.Canvas.Transform, "Label", "over the button", 40, Color.White);
        UIFixture.PlaceTopLeft(label.RectTransform, 100, 100, 400, 200);

        // The label is the later sibling and covers the button exactly, yet the click counts
        // because text made this way is not a raycast target.
        ui.Driver.ClickAt(Px(300, 200));
        Assert.Equal(1, clicks[0]);

        var cover = UIBuilder.CreateImage(ui.Canvas.Transform, "Cover", Color.Black);
        cover.RectTransform.Stretch();
        ui.Driver.ClickAt(Px(300, 200));
        // The count stays at 1 because the cover took the second click. The raycast below proves
        // that the cover was hit, rather than the click landing nowhere.
        Assert.Equal(1, clicks[0]);
        Assert.Equal(cover.GameObject, UISystem.Current.Raycast(Px(300, 200)));
    }

    /// <summary>
    /// Attribute arguments must be constants, so each way of disabling is named here and turned
    /// into a setup by the switch in the test.
    /// </summary>
    public enum Disabling
    {
        NotInteractable,
        ComponentDisabled,
        GroupNotInteractable,
        ObjectInactive,
        GroupBlocksNoRaycasts,
    }

    [Theory]
    [InlineData(Disabling.NotInteractable, 0)]        // still blocks the button below
    [InlineData(Disabling.ComponentDisabled, 0)]      // its picture still blocks
    [InlineData(Disabling.GroupNotInteractable, 0)]
    [InlineData(Disabling.ObjectInactive, 1)]         // gone: the one below gets the click
    [InlineData(Disabling.GroupBlocksNoRaycasts, 1)]  // see-through for the pointer
    public void A_disabled_button_ignores_clicks(Disabling how, int belowClicks)
    {
        using var ui = new UIFixture();
        int[] below = [0], top = [0];
        ui.AddCountingButton(ui.Canvas.Transform, "Below", 100, 100, 400, 200, below);
        // Top has the same rectangle as Below, so the lower counter shows whether the pointer was
        // blocked or passed through.
        var button = ui.AddCountingButton(ui.Canvas.Transform, "Top", 100, 100, 400, 200, top);
        switch (how)
        {
            case Disabling.NotInteractable: button.interactable = false; break;
            case Disabling.ComponentDisabled: button.Enabled = false; break;
            case Disabling.GroupNotInteractable: button.GameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case Disabling.ObjectInactive: button.GameObject.SetActive(false); break;
            case Disabling.GroupBlocksNoRaycasts: button.GameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
        }

        ui.Driver.ClickAt(Px(300, 200));
        // The disabled button must stay at 0 in all five cases; only the lower button's count
        // tells them apart.
        Assert.Equal(0, top[0]);
        Assert.Equal(belowClicks, below[0]);
    }

    [Fact]
    public void A_group_that_is_not_interactable_disables_every_button_below_it_until_it_allows_again()
    {
        using var ui = new UIFixture();
        int[] clicks = [0];
        var panel = UIBuilder.CreateElement(ui.Canvas.Transform, "Panel").Stretch();
        // The group sits two levels above the button, with a plain element between, so the check
        // must walk up all ancestors and not just look at the parent.
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var inner = UIBuilder.CreateElement(panel.Transform, "Inner").Stretch();
        var button = ui.AddCountingButton(inner.Transform, "Deep", 100, 100, 400, 200, clicks);
        group.interactable = false;

        ui.Driver.ClickOn(button.GameObject);
        Assert.Equal(0, clicks[0]);
        Assert.False(button.IsInteractable());

        // Only the group changes here; the button's own interactable flag was never touched, so it
        // must work again at once.
        group.interactable = true;
        ui.Driver.ClickOn(button.GameObject);
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void Releasing_away_from_the_button_does_not_click_and_coming_back_does()
    {
        using var ui = new UIFixture();
        int[] clicks = [0];
        var button = ui.AddCountingButton(ui.Canvas.Transform, "Button", 100, 100, 200, 200, clicks);
        var centre = UITestDriver.CenterOf(button.GameObject);

        // The button is 200 canvas units wide, which is 100 pixels, so 300 pixels to the right is
        // well outside it. Drag releases there by default.
        ui.Driver.Drag(centre, centre + new Vector2(300, 0), steps: 5);
        Assert.Equal(0, clicks[0]);

        // The touch is scripted by hand to keep one press alive: down on the button, away, back,
        // then up. The click depends on where the press began and where it ended, not on the path
        // between.
        ui.Script.TouchDown(centre);
        ui.Frames();
        ui.Script.TouchDown(centre + new Vector2(300, 0));
        ui.Frames();
        Assert.Equal(SelectionState.Normal, button.CurrentState); // held, but the pointer is away
        ui.Script.TouchDown(centre);
        ui.Frames();
        ui.Script.TouchUp();
        ui.Frames();
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void Pointer_over_ui_is_known_without_waiting_for_the_ui_update()
    {
        using var ui = new UIFixture();
        ui.AddButton(ui.Canvas.Transform, "Button", 100, 100, 200, 200);
        // No press is involved, only a pointer position. The button covers window pixels 50 to 150
        // on both axes, so (100, 100) is over it and (400, 400) is not.
        ui.Script.Live.PointerPosition = Px(200, 200);
        ui.Frames();
        Assert.True(UISystem.IsPointerOverUI());
        ui.Script.Live.PointerPosition = Px(800, 800);
        ui.Frames();
        Assert.False(UISystem.IsPointerOverUI());
    }
}
