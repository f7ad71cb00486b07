/*
 * Checks buttons, toggles, their events and the place of the UI in the frame, using scripted
 * pointer input. A UIFixture provides the canvas, the input script and a driver that performs
 * whole clicks. Tests that need finer timing set the pointer on the script themselves and call
 * Frames so that the host handles it. Colours and scales approach their targets over a transition,
 * so tests let it settle before comparing them.
 */
using System.Numerics;
using Chordway.Engine.UI;

namespace Chordway.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Hover_and_press_show_as_tint_and_scale_and_settle_after_the_transition()
    {
        using var ui = new UIFixture();
        var button = ui.AddButton(ui.Canvas.Transform, "Button", 100, 100, 400, 200);
        var image = button.GetComponent<Image>()!;
        var centre = UITestDriver.CenterOf(button.GameObject);
        // Number of frames the transition needs at 60 per second, rounded up, plus one spare. A
        // duration of 0.1 s gives 6 + 1 = 7.
        var settle = (int)MathF.Ceiling(button.transitionDuration * 60f) + 1;

        // Only moves the pointer over the button without pressing, which is what leads to
        // Highlighted.
        ui.Script.Live.PointerPosition = centre;
        ui.Frames(settle);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.Equal(button.highlightedScale, button.CurrentScale, 1e-5f);
        Assert.Equal(button.highlightedColor, button.CurrentTint);

        ui.Script.TouchDown(centre);
        ui.Frames(1);
        // The state changes in the first frame after the press, while the scale only starts to
        // move towards it.
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.NotEqual(button.pressedScale, button.CurrentScale); // still on its way
        ui.Frames(settle);
        Assert.Equal(button.pressedScale, button.CurrentScale, 1e-5f);
        Assert.Equal(button.pressedColor, image.DrawColor);

        // Switched off while the touch is still held down, so Disabled has to take priority over
        // Pressed.
        button.interactable = false;
        ui.Frames(settle);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(button.disabledColor, button.CurrentTint);
        Assert.Equal(button.disabledColor, image.DrawColor); // a white image shows the tint itself
    }

    [Fact]
    public void The_press_scale_is_drawn_only_so_a_press_near_the_edge_still_clicks()
    {
        using var ui = new UIFixture();
        int[] clicks = [0];
        var button = ui.AddCountingButton(ui.Canvas.Transform, "Button", 100, 100, 400, 200, clicks);
        // At half size the drawn button no longer reaches the point 2 units inside its corner. The
        // release still has to click, because hit testing uses the unscaled rectangle.
        button.pressedScale = 0.5f;
        // With no transition the button is at its full press scale at once, so three frames are
        // enough.
        button.transitionDuration = 0f;
        var nearEdge = button.GetComponent<UIRect>()!.GetWindowRect().Position + new Vector2(2, 2);

        ui.Script.TouchDown(nearEdge);
        ui.Frames(3);
        Assert.Equal(0.5f, button.CurrentScale);
        ui.Script.TouchUp();
        ui.Frames();
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_graphics_and_reports_the_new_state()
    {
        using var ui = new UIFixture();
        // A fully transparent image still catches pointer input, so it can serve as the click area
        // for the two symbols drawn on top.
        var heart = UIBuilder.CreateImage(ui.Canvas.Transform, "Heart", Color.Clear);
        UIFixture.PlaceTopLeft(heart.RectTransform, 0, 0, 200, 200);
        var toggle = heart.GameObject.AddComponent<Toggle>();
        var on = UIBuilder.CreateText(heart.Transform, "On", "♥", 60, Color.White).GameObject;
        var off = UIBuilder.CreateText(heart.Transform, "Off", "♡", 60, Color.White).GameObject;
        toggle.onGraphic = on;
        toggle.offGraphic = off;
        // Called after both graphics are assigned, so it can show the right one for the off state
        // without raising an event.
        toggle.SetIsOnWithoutNotify(false);
        var reported = new List<bool>();
        toggle.OnValueChanged.AddListener(reported.Add);

        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        ui.Driver.ClickOn(heart.GameObject);
        ui.Driver.ClickOn(heart.GameObject);
        ui.Driver.ClickOn(heart.GameObject);

        // Starting from off, three clicks give on, off, on, and the listener receives the state
        // after the change.
        Assert.Equal([true, false, true], reported);
        Assert.True(toggle.IsOn);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        toggle.IsOn = true; // no change, no report
        Assert.Equal(3, reported.Count);
    }

    [Fact]
    public void A_copied_button_template_keeps_its_look_but_has_its_own_listeners()
    {
        using var ui = new UIFixture();
        int[] original = [0], copy = [0];
        var template = ui.AddCountingButton(ui.Canvas.Transform, "Play", 100, 100, 300, 120, original);
        var image = template.GetComponent<Image>()!;
        image.cornerRadius = 40f;
        image.color = Color.FromHex("#FF2FD0");

        var clone = EngineObject.Instantiate(template.GameObject, ui.Canvas.Transform);
        var cloneButton = clone.GetComponent<Button>()!;
        cloneButton.OnClick.AddListener(() => copy[0]++);
        // Moves the copy from the template's place at 100 down to 600, so a click on one cannot
        // hit the other.
        UIFixture.PlaceTopLeft(clone.GetComponent<UIRect>()!, 100, 600, 300, 120);

        Assert.Equal(40f, clone.GetComponent<Image>()!.cornerRadius);
        Assert.Equal(image.color, clone.GetComponent<Image>()!.color);
        // The reference has to point at the copy's own image. If it still pointed at the
        // template's, pressing the copy would tint the template.
        Assert.Same(clone.GetComponent<Image>(), cloneButton.targetGraphic);
        Assert.Equal(1, template.OnClick.ListenerCount);
        // The one listener is the one added above; the template's click handler was not carried
        // over.
        Assert.Equal(1, cloneButton.OnClick.ListenerCount);

        ui.Driver.ClickOn(clone);
        Assert.Equal((0, 1), (original[0], copy[0]));
    }

    /// <summary>
    /// Writes its calls to the same list as the click listener, so the order of entries is the
    /// order in which the engine made the calls.
    /// </summary>
    private sealed class OrderProbe : Behaviour
    {
        public List<string> Calls { get; } = new();
        protected override void Update() => Calls.Add($"update {Time.FrameCount}");
        protected override void LateUpdate() => Calls.Add($"late {Time.FrameCount}");
    }

    [Fact]
    public void Clicks_arrive_in_the_release_frame_after_updates_and_before_late_updates()
    {
        using var ui = new UIFixture();
        var probe = new GameObject("Probe").AddComponent<OrderProbe>();
        var button = ui.AddButton(ui.Canvas.Transform, "Button", 100, 100, 400, 200, () => probe.Calls.Add($"click {Time.FrameCount}"));
        ui.Frames();
        ui.Script.TouchDown(UITestDriver.CenterOf(button.GameObject));
        ui.Frames();
        ui.Script.TouchUp();
        // Drops the entries of earlier frames, so that only those of the release frame remain.
        probe.Calls.Clear();
        ui.Frames();

        var frame = Time.FrameCount;
        // A click handler sees what Update did in this frame, and LateUpdate can already react to
        // the click.
        Assert.Equal([$"update {frame}", $"click {frame}", $"late {frame}"], probe.Calls);
    }

    [Fact]
    public void A_scheduled_click_lands_while_the_host_runs_on_its_own()
    {
        using var ui = new UIFixture();
        int[] clicks = [0];
        var button = ui.AddCountingButton(ui.Canvas.Transform, "Button", 100, 100, 400, 200, clicks);
        ui.Frames();

        // Only queues the click; the frames run by the test have to carry it out, without the
        // driver stepping them.
        UITestDriver.ScheduleClick(ui.Script, button.GameObject);
        ui.Frames(2);
        Assert.Equal(1, clicks[0]);
        // More frames show that the scheduled click is used up after one go.
        ui.Frames(5);
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void Listener_removal_takes_out_the_last_equal_listener()
    {
        var calls = new List<int>();
        Action one = () => calls.Add(1);
        Action two = () => calls.Add(2);
        var e = new UIEvent();
        e.AddListener(one);
        e.AddListener(two);
        e.AddListener(one);
        // Removes one entry only, searching from the end: one, two, one becomes one, two. Removing
        // the first match would leave 2 before 1.
        e.RemoveListener(one);
        e.Invoke();
        Assert.Equal([1, 2], calls);
    }

    [Fact]
    public void The_ui_draws_as_an_overlay_in_a_window_and_skips_drawing_headless()
    {
        using var ui = new UIFixture();
        UIBuilder.CreateImage(ui.Canvas.Transform, "Image", Color.White).RectTransform.Stretch();
        var system = UISystem.Current;

        // The UI system is registered in two places: as a screen overlay for drawing and in the
        // world as a system.
        Assert.Contains(system, ScreenOverlays.All);
        Assert.Contains(system, World.Current.Systems);
        Assert.True(Application.IsHeadless);
        // No window exists: drawing anything here would fail inside the graphics library.
        system.DrawOverlay(Display.WindowWidth, Display.WindowHeight);
        Assert.Equal([ui.Canvas], system.Canvases);
    }
}
