/*
 * Feeds hand-built input frames to Engine.Input and checks the down, held and up states it derives
 * from them. A frame lists keys held at its end apart from keys pressed since the last one, and
 * only the second list can show a tap that is already over. The pointer test sends the same kind
 * of tap through the scripted UI input, to see that a button receives a whole click.
 */
using Chordway.Engine.Tests.UI;
using Chordway.Engine.UI;

namespace Chordway.Engine.Tests.Input;

/// <summary>Presses that begin and end between two frames (a quick key tap, a touchpad tap) still count.</summary>
public sealed class ShortPressTests
{
    private static InputFrame Frame(KeyCode[]? held = null, KeyCode[]? pressed = null)
    {
        var frame = new InputFrame();
        foreach (var k in held ?? []) frame.HeldKeys.Add(k);
        foreach (var k in pressed ?? []) frame.PressedKeys.Add(k);
        return frame;
    }

    [Fact]
    public void A_key_pressed_and_released_within_a_frame_goes_down_in_it_and_up_in_the_next()
    {
        using var ui = new UIFixture();
        // Space is in the pressed list but not in the held one, yet it must read as held for this
        // one frame.
        Engine.Input.Apply(Frame(pressed: [KeyCode.Space]));
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Space));
        Assert.True(Engine.Input.GetKey(KeyCode.Space));
        Assert.Contains(KeyCode.Space, Engine.Input.KeysDown);

        // The release is reported a frame late, so that down and up never fall in the same frame.
        Engine.Input.Apply(Frame());
        Assert.False(Engine.Input.GetKeyDown(KeyCode.Space));
        Assert.True(Engine.Input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void A_held_key_released_and_pressed_again_between_frames_is_a_new_press_but_holding_is_not()
    {
        using var ui = new UIFixture();
        Engine.Input.Apply(Frame(held: [KeyCode.Return]));
        Engine.Input.Apply(Frame(held: [KeyCode.Return]));
        Assert.False(Engine.Input.GetKeyDown(KeyCode.Return));
        // The held list is the same as before; only the pressed entry reveals the second press.
        // The release in between is not reported.
        Engine.Input.Apply(Frame(held: [KeyCode.Return], pressed: [KeyCode.Return]));
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Return));
        Assert.False(Engine.Input.GetKeyUp(KeyCode.Return));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_clicks_the_button_under_the_pointer()
    {
        using var ui = new UIFixture();
        var button = ui.AddButton(ui.Canvas.Transform, "Button", 100, 100, 400, 200);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var centre = UITestDriver.CenterOf(button.GameObject);

        var tap = ui.Script.At(Time.FrameCount + 1);
        tap.PointerPosition = centre;
        // Only the click flag is set, not PointerDown, and it still has to count as one touch.
        tap.PointerClicked = true;
        ui.Frames(1);
        Assert.Equal(1, Engine.Input.TouchCount);
        Assert.True(Engine.Input.PointerPressed);
        // Keeps the pointer over the button for the second frame, in which the release arrives and
        // completes the click.
        ui.Script.Live.PointerPosition = centre;
        ui.Frames(1);

        Assert.Equal(1, clicks);
        Assert.True(Engine.Input.PointerReleased);
    }
}
