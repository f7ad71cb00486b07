/*
 * Drives position, scale and rotation tweens on transforms and compares the results with values
 * worked out by hand. The tests create their objects, start tweens, let Run advance the engine by
 * whole frames, and then read the transform back, mostly through Near. The engine fixture is a
 * field, so it exists before a test body creates its first GameObject. xUnit builds a new instance
 * per test and disposes it afterwards, so tweens from one test do not share a fixture with the
 * next.
 */
using System.Numerics;
using Chordway.Engine.Testing;
using Chordway.Engine.Tweening;

namespace Chordway.Engine.Tests.Tweening;

public sealed class TransformTweenTests : IDisposable
{
    /// <summary>
    /// A power of two, so adding frames up gives no rounding error: 16 steps are exactly 1 second.
    /// </summary>
    private const float Step = 1f / 16f;
    private const float Tolerance = 1e-4f;
    private readonly EngineFixture _fx = new(Step);

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Rounds to whole frames, so pass multiples of Step: 0.3125 s gives 5 frames, while 0.1 s
    /// would become 2 frames, or 0.125 s.
    /// </summary>
    private void Run(float seconds) => _fx.Frames((int)Math.Round(seconds / Step));

    /// <summary>
    /// Measures the distance between the points, so the tolerance bounds the combined error of the
    /// three axes, not each axis alone.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Moves_use_world_or_local_space_and_relative_moves_add_to_the_start()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1f, 2f, 3f);
        var other = new GameObject("other").Transform;
        other.LocalPosition = new Vector3(1f, 1f, 1f);

        // The target is in world space. With the parent at x = 10, reaching the world origin means
        // a local position of (-10, 0, 0).
        child.MoveTo(new Vector3(0f, 0f, 0f), 1f).SetEase(Ease.Linear);
        other.LocalMoveBy(new Vector3(2f, 0f, -1f), 1f).SetEase(Ease.Linear);
        Run(1f);

        Near(Vector3.Zero, child.Position);
        Near(new Vector3(-10f, 0f, 0f), child.LocalPosition);
        Near(new Vector3(3f, 1f, 0f), other.LocalPosition);
    }

    [Fact]
    public void Single_axis_moves_leave_the_other_axes_to_other_tweens()
    {
        var t = new GameObject("ball").Transform;
        t.LocalPosition = new Vector3(0f, 0f, 0f);
        t.LocalMoveXTo(-4f, 1f).SetEase(Ease.Linear);
        t.LocalMoveYTo(2f, 1f).SetEase(Ease.Linear);
        // A world-space move next to two local ones; the ball has no parent, so both spaces agree.
        // A tween that wrote back the whole vector would undo the progress of the other two.
        t.MoveZTo(8f, 1f).SetEase(Ease.Linear);
        Run(0.5f);
        Near(new Vector3(-2f, 1f, 4f), t.LocalPosition);
        Run(0.5f);
        Near(new Vector3(-4f, 2f, 8f), t.LocalPosition);
    }

    [Fact]
    public void Shake_up_then_down_by_relative_height_returns_to_the_start()
    {
        var t = new GameObject("ball").Transform;
        t.LocalPosition = new Vector3(1f, 0.5f, 2f);
        var peak = float.MinValue;
        // Relative turns 1 into a height above the start: 0.5 + 1 = 1.5. The follow-up tween is
        // created only on completion, so its -1 counts from 1.5 and lands on 0.5 again.
        t.LocalMoveYTo(1f, 0.25f).SetRelative().SetEase(Ease.OutBack)
            .OnUpdate(() => peak = MathF.Max(peak, t.LocalPosition.Y))
            .OnComplete(() => t.LocalMoveYTo(-1f, 0.25f).SetRelative().SetEase(Ease.OutQuint));

        Run(0.25f);
        Assert.Equal(1.5f, t.LocalPosition.Y, Tolerance);
        Assert.True(peak > 1.5f, "out-back overshoots the top");
        Run(0.3125f); // the second tween starts counting the frame after the first completed
        Near(new Vector3(1f, 0.5f, 2f), t.LocalPosition);
        Assert.Equal(0, Tweens.TotalPlaying);
    }

    [Fact]
    public void Endless_relative_yoyo_swings_between_the_start_and_the_offset()
    {
        var t = new GameObject("ball").Transform;
        t.LocalPosition = new Vector3(2f, 0f, 0f);
        // Paused before any frame runs, so the next second must leave the ball at x = 2.
        var swing = t.LocalMoveBy(new Vector3(-4f, 0f, 0f), 2f).SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo).Pause();
        Run(1f);
        Near(new Vector3(2f, 0f, 0f), t.LocalPosition);

        swing.Play();
        Run(2f);
        Near(new Vector3(-2f, 0f, 0f), t.LocalPosition);
        Run(1f);
        // The way back runs the same ease curve in reverse instead of easing in afresh from -2.
        // InSine at 0.5 is about 0.293, so x is about -2 + 4 × 0.707 = 0.83.
        Assert.Equal(-2f + 4f * (1f - Easing.Evaluate(Ease.InSine, 0.5f)), t.LocalPosition.X, Tolerance);
        Run(1f);
        Near(new Vector3(2f, 0f, 0f), t.LocalPosition);
        Run(2f);
        Near(new Vector3(-2f, 0f, 0f), t.LocalPosition);

        // No SetTarget call was made, so this works only because the transform's tween methods
        // register the transform as the target.
        Tweens.Kill(t);
        Assert.False(swing.IsActive);
    }

    [Fact]
    public void Scale_from_zero_with_out_back_overshoots_and_lands_on_one()
    {
        var t = new GameObject("star").Transform;
        t.LocalScale = Vector3.Zero;
        var max = 0f;
        t.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack).OnUpdate(() => max = MathF.Max(max, t.LocalScale.X));
        Run(0.5f);
        Near(Vector3.One, t.LocalScale);
        Assert.True(max > 1.05f);

        // Starts from the (1, 1, 1) left by the first tween, so half-way is (1.5, 2, 2.5).
        // Different ends per axis would reveal a swapped component.
        t.ScaleTo(new Vector3(2f, 3f, 4f), 0.5f).SetEase(Ease.Linear);
        Run(0.25f);
        Near(new Vector3(1.5f, 2f, 2.5f), t.LocalScale);
    }

    [Fact]
    public void Rotation_takes_the_short_way_unless_relative()
    {
        var shortWay = new GameObject("a").Transform;
        shortWay.EulerAngles = new Vector3(0f, 350f, 0f);
        shortWay.RotateTo(new Vector3(0f, 30f, 0f), 1f).SetEase(Ease.Linear);

        var spin = new GameObject("b").Transform;
        spin.LocalEulerAngles = new Vector3(0f, 0f, 10f);
        // A full turn ends where it began, so the short way would not move at all. Relative keeps
        // the 360 degrees: half-way is 10 + 180 = 190, and the end, 370, reads as 10.
        spin.LocalRotateTo(new Vector3(0f, 0f, 360f), 1f).SetRelative().SetEase(Ease.Linear);

        Run(0.5f);
        Assert.Equal(10f, shortWay.EulerAngles.Y, 1e-2f); // 350 → 370 (= 10), not back through 190
        Assert.Equal(190f, spin.LocalEulerAngles.Z, 1e-2f);
        Run(0.5f);
        Assert.Equal(30f, shortWay.EulerAngles.Y, 1e-2f);
        Assert.Equal(10f, spin.LocalEulerAngles.Z, 1e-2f);
    }

    [Fact]
    public void Punch_swings_around_the_start_and_ends_on_it()
    {
        var t = new GameObject("text").Transform;
        t.LocalScale = Vector3.One;
        var max = 0f;
        var min = float.MaxValue;
        t.PunchScale(new Vector3(0.5f), 1f, vibrato: 6).OnUpdate(() =>
        {
            max = MathF.Max(max, t.LocalScale.X);
            min = MathF.Min(min, t.LocalScale.X);
        });
        Run(1f);
        Near(Vector3.One, t.LocalScale);
        // Both bounds are needed: a punch of 0.5 has to rise well above the resting scale of 1 and
        // also swing below it.
        Assert.True(max > 1.3f);
        Assert.True(min < 0.9f);
    }

    [Fact]
    public void Kill_by_transform_and_destroyed_transforms_stop_their_tweens()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        a.Transform.ScaleTo(2f, 1f);
        a.Transform.LocalMoveTo(Vector3.One, 1f);
        var onB = b.Transform.LocalMoveTo(Vector3.One, 1f).SetEase(Ease.Linear);
        Run(0.25f);

        // The result is the number of tweens stopped. Completing them a quarter of the way in puts
        // scale and position straight on their ends.
        Assert.Equal(2, Tweens.Kill(a.Transform, complete: true));
        Near(new Vector3(2f), a.Transform.LocalScale);
        Near(Vector3.One, a.Transform.LocalPosition);

        // Nothing kills this tween by hand; destroying its object has to end it within the frames
        // that follow.
        EngineObject.Destroy(b);
        Run(0.25f);
        Assert.True(b.IsDestroyed);
        Assert.False(onB.IsActive);
    }
}
