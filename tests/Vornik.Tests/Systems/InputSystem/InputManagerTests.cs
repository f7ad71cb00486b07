/*
 * Feeds scripted touches and keys to the input manager and reads its signals back. The constructor
 * creates the managers' holder before initializing the manager, then sets a 1000 by 2000 window on
 * which the drag figures depend. Scripted input is seen when a frame runs, so tests change the
 * script, step frames and then assert. Simulated key presses skip that and call the subscribers at
 * once.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Testing;
using Vornik.Scripts.Systems;
using Vornik.Scripts.Systems.InputSystem;

namespace Chordway.Tests.Framework.Systems.InputSystem;

public sealed class InputManagerTests : EngineFixture
{
    public InputManagerTests()
    {
        VornikCore.CreateManagersBehavioursHolder();
        InputManager.Initialize();
        Display.WindowWidth = 1000;
        Display.WindowHeight = 2000;
    }

    [Fact]
    public void Without_a_touch_every_signal_is_zero()
    {
        Frames(2);
        Assert.False(InputManager.IsTouching);
        Assert.Equal(Vector2.Zero, InputManager.GetScreenTouchPosition());
        Assert.Equal(0f, InputManager.GetCenteredHorizontalAxisValue());
        Assert.Equal(0f, InputManager.GetCenteredVerticalAxisValue());
        Assert.Equal(Vector2.Zero, InputManager.GetAxesDelta());
        Assert.Equal(Vector2.Zero, InputManager.GetJoystickInput());
    }

    [Fact]
    public void Drag_delta_is_zero_on_the_first_frame_and_when_still_and_100_for_ten_pixels_on_1000()
    {
        Script.TouchDown(new Vector2(500, 1000));
        Frames(1);
        Assert.True(InputManager.IsTouching);
        // The first frame has no earlier position to compare with, so the delta is zero, not a
        // jump from the origin.
        Assert.Equal(Vector2.Zero, InputManager.GetAxesDelta());
        Frames(1);
        Assert.Equal(Vector2.Zero, InputManager.GetAxesDelta());
        // Ten pixels are 0.01 of the 1000-pixel width and read as 100, a factor of 10000.
        Script.TouchDown(new Vector2(510, 1000));
        Frames(1);
        Assert.Equal(100f, InputManager.GetAxesDelta().X, 3);
        Assert.Equal(0f, InputManager.GetAxesDelta().Y, 3);
    }

    [Fact]
    public void Only_touch_zero_feeds_the_drag_delta()
    {
        Script.TouchDown(new Vector2(500, 1000));
        Script.Live.TouchPoints[1] = new Vector2(100, 100);
        Frames(2);
        // Touch 1 moves 200 pixels while touch 0 stays still, so the delta must remain zero.
        Script.Live.TouchPoints[1] = new Vector2(300, 100);
        Frames(1);
        Assert.Equal(Vector2.Zero, InputManager.GetAxesDelta());
    }

    [Fact]
    public void Joystick_starts_at_zero_scales_by_the_screen_height_and_clamps_to_0_2()
    {
        Display.WindowWidth = 1080;
        Display.WindowHeight = 1920;
        // The first contact becomes the joystick's centre, and later positions are measured from
        // it.
        Script.TouchDown(new Vector2(500, 1000));
        Frames(1);
        Assert.Equal(Vector2.Zero, InputManager.GetJoystickInput());
        // 108 pixels over the height of 1920 give 0.05625; dividing by the width would give 0.1.
        Script.TouchDown(new Vector2(608, 1000));
        Frames(1);
        Assert.Equal(0.05625f, InputManager.GetJoystickInput().X, 5);
        // 500 pixels would give about 0.26, so the length is cut to 0.2 and the direction kept.
        Script.TouchDown(new Vector2(1000, 1000));
        Frames(1);
        Assert.Equal(0.2f, InputManager.GetJoystickInput().Length(), 5);
        Assert.True(InputManager.GetJoystickInput().X > 0);
        Script.TouchUp();
        Frames(1);
        Assert.Equal(Vector2.Zero, InputManager.GetJoystickInput());
    }

    [Fact]
    public void Key_callbacks_run_per_subscription_and_scene_unload_keeps_only_permanent_ones()
    {
        World.Current.Scenes.Register(new SceneDefinition(1, "Menu", _ => { }));
        SceneManager.LoadScene(1);
        Frames(1);
        var calls = new List<string>();
        Action a = () => calls.Add("A");
        Action b = () => calls.Add("B");
        InputManager.Subscribe(KeyEventType.KeyDown, KeyCode.R, a, unregisterOnSceneUnload: false);
        InputManager.Subscribe(KeyEventType.KeyDown, KeyCode.R, b, unregisterOnSceneUnload: true);
        // The same callback is added twice on purpose: each subscription runs, and Unsubscribe
        // below removes just one of them.
        InputManager.Subscribe(KeyEventType.KeyDown, KeyCode.R, b, unregisterOnSceneUnload: true);
        Press(KeyCode.R);
        Assert.Equal(new[] { "A", "B", "B" }, calls);

        InputManager.Unsubscribe(KeyEventType.KeyDown, KeyCode.R, b);
        calls.Clear();
        Press(KeyCode.R);
        Assert.Equal(new[] { "A", "B" }, calls);

        // Unloading the scene drops the remaining B, which asked for that, and keeps A, which did
        // not.
        SceneManager.UnloadSceneAsync(1);
        Frames(1);
        calls.Clear();
        Press(KeyCode.R);
        Assert.Equal(new[] { "A" }, calls);
    }

    [Fact]
    public void Simulated_press_runs_live_callbacks_and_self_removal_takes_effect_next_frame()
    {
        var count = 0;
        // Nobody is subscribed to this key, and the call must pass without an exception.
        InputManager.SimulateKeyPress(KeyEventType.KeyUp, KeyCode.P);
        Action? self = null;
        self = () =>
        {
            count++;
            InputManager.Unsubscribe(KeyEventType.KeyHold, KeyCode.H, self);
        };
        InputManager.Subscribe(KeyEventType.KeyHold, KeyCode.H, self, true);
        InputManager.SimulateKeyPress(KeyEventType.KeyHold, KeyCode.H);
        Assert.Equal(1, count);
        // The callback removed itself during the simulated press, so it is added again for the
        // scripted one.
        InputManager.Subscribe(KeyEventType.KeyHold, KeyCode.H, self, true);
        Script.Press(KeyCode.H);
        // The key is held for three frames, but the callback leaves during the first, so the count
        // rises only from 1 to 2.
        Frames(3);
        Assert.Equal(2, count);
    }

    /// <summary>
    /// Press and release each get their own frame, so the next call counts as a new key-down.
    /// </summary>
    private void Press(KeyCode key)
    {
        Script.Press(key);
        Frames(1);
        Script.Release(key);
        Frames(1);
    }
}
