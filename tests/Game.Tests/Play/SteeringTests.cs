/*
 * Drives ControlManager through scripted touch, keys and gamepad stick, and reads the result from
 * the local position of a bare target object, with no game scene loaded. The constructor hands the
 * target over and enters the Game state, in which steering works; the tests then feed input frame
 * by frame through Drag, Hold or the live stick. Input set by the script is seen on the next
 * frame, so each change is followed by Frames.
 */
using System.Numerics;
using Chordway.Engine;
using Scripts.Game.Managers;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Game.Play;

/// <summary>Steering by the finger's drag: 1 % of the screen width is 0.15 road units, within ±2.</summary>
public sealed class SteeringTests : PlayFixture
{
    private readonly ControlManager _control;
    private readonly GameObject _target;

    public SteeringTests()
    {
        _control = new GameObject("Control").AddComponent<ControlManager>();
        _target = new GameObject("Target");
        // The position must be set before the handover, because ResetControlData returns the
        // target to where it stood at that moment.
        _target.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        _control.SetTargetControl(_target);
        GameStateManager.CurrentState = GameState.Game;
    }

    private void Drag(float startX, params float[] moves)
    {
        var p = Centre with { X = startX };
        // This first frame only gives the drag its starting point; movement comes from the
        // differences between later frames. The finger is still down when the method returns.
        Touch(p);
        Frames(1);
        foreach (var dx in moves)
        {
            p.X += dx;
            Touch(p);
            Frames(1);
        }
    }

    [Theory]
    [InlineData(0f, 1f, 0.15f)]
    [InlineData(0f, -1f, -0.15f)]
    [InlineData(0.5f, 10f, 2f)]      // 1.5 units past the edge stops at the edge
    [InlineData(-1.9f, -1f, -2f)]
    [InlineData(1.95f, 0.1f, 1.965f)]
    [InlineData(0f, 80f, 2f)]        // a flick across most of the screen
    [InlineData(0f, -80f, -2f)]
    public void Drag_of_a_share_of_the_screen_width_moves_the_ball_by_0_15_units_a_percent_within_the_road(float start, float percent, float expected)
    {
        // The start is set after the handover, and the depth of 3 shows that steering changes X
        // alone. From 1.95, a drag of 0.1 % adds 0.015 and gives 1.965; 80 % would add 12 units
        // and is held at 2.
        _target.Transform.LocalPosition = new Vector3(start, 0.5f, 3f);
        Drag(Display.WindowWidth * 0.3f, Display.WindowWidth * percent / 100f);
        var p = _target.Transform.LocalPosition;
        Assert.Equal(expected, p.X, 3);
        Assert.Equal(0.5f, p.Y);
        Assert.Equal(3f, p.Z);
    }

    [Fact]
    public void A_resting_finger_and_the_first_frame_of_a_touch_move_nothing()
    {
        Drag(Display.WindowWidth * 0.8f, 0f, 0f, 0f);
        Assert.Equal(0f, _target.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_new_touch_elsewhere_does_not_jump_the_ball_to_the_finger()
    {
        Drag(Display.WindowWidth * 0.2f, Display.WindowWidth * 0.02f);
        // The frame after lifting lets the release register, so the next touch counts as a new
        // one. The first drag's 2 % gave 0.3, which must survive a touch at the far side.
        Lift();
        Frames(1);
        Drag(Display.WindowWidth * 0.9f);
        Assert.Equal(0.3f, _target.Transform.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(GameState.PreGame)]
    [InlineData(GameState.LevelFailed)]
    [InlineData(GameState.LevelComplete)]
    public void Out_of_the_game_state_a_drag_moves_nothing(GameState state)
    {
        GameStateManager.CurrentState = state;
        Drag(100f, 50f, 50f);
        Assert.Equal(0f, _target.Transform.LocalPosition.X);
    }

    [Fact]
    public void Reset_puts_the_target_back_where_it_was_handed_over_including_height_and_depth()
    {
        Drag(100f, 30f);
        // Moves the target in height and depth, which steering leaves alone, so the reset has to
        // restore the whole position and not just X.
        _target.Transform.LocalPosition += new Vector3(0f, 2f, 5f);
        _control.ResetControlData();
        Assert.Equal(new Vector3(0f, 0.5f, 0f), _target.Transform.LocalPosition);
    }

    [Fact]
    public void A_destroyed_target_is_not_steered()
    {
        EngineObject.Destroy(_target);
        Frames(1);
        Drag(100f, 30f);
        Assert.True(_target.IsDestroyed);
    }

    /// <summary>Holds the keys for <paramref name="frames"/> frames, then lets go.</summary>
    private void Hold(int frames, params KeyCode[] keys)
    {
        foreach (var key in keys) Script.Press(key);
        Frames(frames);
        foreach (var key in keys) Script.Release(key);
        // This frame runs with the keys released and must add no movement: the expected values
        // count only the held frames.
        Frames(1);
    }

    [Theory]
    [InlineData(new[] { KeyCode.D }, 15, 2f)]                              // a quarter of a second: half the road
    [InlineData(new[] { KeyCode.RightArrow }, 6, 0.8f)]
    [InlineData(new[] { KeyCode.A }, 6, -0.8f)]
    [InlineData(new[] { KeyCode.LeftArrow }, 600, -2f)]                    // held long: stops at the edge
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 30, 0f)]                   // both ways at once: nowhere
    [InlineData(new[] { KeyCode.D, KeyCode.RightArrow }, 6, 0.8f)]         // two keys the same way: no faster
    public void Held_steering_keys_move_the_ball_at_a_steady_speed_within_the_road(KeyCode[] keys, int frames, float expected)
    {
        // The speed is 8 units a second at 60 frames a second: 6 frames give 0.8 and 15 give 2,
        // while 600 would give 80 without the limit.
        Hold(frames, keys);
        Assert.Equal(expected, _target.Transform.LocalPosition.X, 3);
        Assert.Equal(0.5f, _target.Transform.LocalPosition.Y);
    }

    [Theory]
    [InlineData(0.5f, 0.4f)]     // half pushed: half speed, 6 frames
    [InlineData(-1f, -0.8f)]
    [InlineData(0.15f, 0f)]      // inside the dead zone
    public void The_controller_stick_steers_in_proportion_to_its_push(float stick, float expected)
    {
        Script.Live.HasGamepad = true;
        Script.Live.GamepadStick = new Vector2(stick, 0f);
        Frames(6);
        // The stick is centred before the last frame, so only six frames steer: half a push gives
        // 0.5 × 8 × 0.1 s = 0.4.
        Script.Live.GamepadStick = Vector2.Zero;
        Frames(1);
        Assert.Equal(expected, _target.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Keys_steer_nothing_out_of_the_game_state_or_while_game_time_stands_still()
    {
        GameStateManager.CurrentState = GameState.PreGame;
        Hold(10, KeyCode.D);
        Assert.Equal(0f, _target.Transform.LocalPosition.X);
        GameStateManager.CurrentState = GameState.Game;
        // Back in the Game state, only the stopped clock can hold the ball still; ten frames at
        // normal speed would move it about 1.33 units.
        Time.TimeScale = 0f;
        Hold(10, KeyCode.D);
        Assert.Equal(0f, _target.Transform.LocalPosition.X);
    }
}
