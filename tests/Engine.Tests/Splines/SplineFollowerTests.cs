/*
 * Drives SplineFollower through simulated frames and checks where it leaves its object.
 * MakeFollower attaches it to a spline and applies settings before any frame runs; Engine.Frames
 * then advances 1/60 second per frame, while SetPercent, Restart and Advance act at once. Uniform
 * mode turns time into distance along the curve, whereas Time mode turns it into percent, so the
 * two differ wherever points are unevenly spaced. Percent is the state carried between frames, and
 * the transform is compared with the spline evaluated there.
 */
using System.Numerics;
using Chordway.Engine.Splines;

namespace Chordway.Engine.Tests.Splines;

public class SplineFollowerTests : SplineTestKit
{
    private static SplineFollower MakeFollower(SplineComputer spline, Action<SplineFollower>? setup = null)
    {
        var go = new GameObject("Follower");
        var follower = go.AddComponent<SplineFollower>();
        follower.Spline = spline;
        setup?.Invoke(follower);
        return follower;
    }

    [Fact]
    public void Uniform_follower_moves_at_a_constant_speed_on_an_uneven_curve()
    {
        var spline = MakeSpline(Wavy(20));
        var follower = MakeFollower(spline, f =>
        {
            f.followMode = FollowMode.Uniform;
            f.followSpeed = 6f;
            f.startPosition = 0.05;
        });
        // The first frame applies startPosition, so the measurement starts only after it.
        Engine.Frames(1);

        var previous = follower.Percent;
        var startPercent = previous;
        for (var frame = 0; frame < 600; frame++)
        {
            Engine.Frames(1);
            // Per frame 6 × 1/60 = 0.1 units along the curve, measured on a fine polyline of exact positions.
            Assert.InRange(PolylineLength(spline, previous, follower.Percent), 0.1f * 0.995f, 0.1f * 1.005f);
            AssertNear(spline.EvaluatePosition(follower.Percent), follower.Transform.Position);
            previous = follower.Percent;
        }
        // 600 frames of 0.1 units add up to 60, which catches a small drift that the per-frame
        // tolerance would let through.
        Assert.Equal(60f, PolylineLength(spline, startPercent, follower.Percent), 1);
    }

    /// <summary>
    /// Sums 400 short chords between two percents. It uses only EvaluatePosition, so the speed is
    /// checked independently of the spline's own length and travel calculations.
    /// </summary>
    private static float PolylineLength(SplineComputer spline, double from, double to)
    {
        const int steps = 400;
        var length = 0f;
        var a = spline.EvaluatePosition(from);
        for (var i = 1; i <= steps; i++)
        {
            var b = spline.EvaluatePosition(from + (to - from) * i / steps);
            length += Vector3.Distance(a, b);
            a = b;
        }
        return length;
    }

    [Fact]
    public void Duration_follower_reaches_the_end_after_the_duration_and_reports_it_once()
    {
        var spline = MakeSpline(Wavy(8));
        var ends = new List<double>();
        var follower = MakeFollower(spline, f =>
        {
            f.followMode = FollowMode.Time;
            f.followDuration = 2f;
        });
        follower.onEndReached += ends.Add;

        Engine.Frames(60);
        Assert.Equal(0.5, follower.Percent, 3);
        // Two seconds are 120 frames; after 119 the follower stands at about 0.992, so the end
        // must not have been reported yet.
        Engine.Frames(59);
        Assert.True(follower.Percent < 1.0);
        Assert.Empty(ends);

        Engine.Frames(1);
        // Exact equality: the last step has to land on the end itself, not a rounding error short
        // of it, or the report would come a frame late.
        Assert.Equal(1.0, follower.Percent);
        Assert.Equal(new[] { 1.0 }, ends);
        AssertNear(spline.EvaluatePosition(1.0), follower.Transform.Position);

        Engine.Frames(90);
        Assert.Single(ends);
        Assert.Equal(1.0, follower.Percent);
    }

    [Fact]
    public void Duration_follower_advances_the_percent_evenly_with_time()
    {
        // Points crowded at the start: by distance the follower would be far from the middle at half time.
        var spline = MakeSpline(AlongZ(0, 1, 2, 3, 40));
        var follower = MakeFollower(spline, f =>
        {
            f.followMode = FollowMode.Time;
            f.followDuration = 4f;
        });

        Engine.Frames(120);

        // Percent 0.5 is the middle point, z = 2. A follower moving by distance would be at z = 20
        // by now, at a percent of about 0.86.
        Assert.Equal(0.5, follower.Percent, 3);
        AssertNear(spline.EvaluatePosition(follower.Percent), follower.Transform.Position);
    }

    [Fact]
    public void Follow_off_keeps_the_object_where_it_is()
    {
        var spline = MakeSpline(Wavy(8));
        var follower = MakeFollower(spline, f => f.followSpeed = 10f);
        Engine.Frames(10);
        var percent = follower.Percent;
        var position = follower.Transform.Position;

        follower.follow = false;
        Engine.Frames(30);

        // Compared exactly, because a follower that is switched off must not write even a rounded
        // value back.
        Assert.Equal(percent, follower.Percent);
        Assert.Equal(position, follower.Transform.Position);

        follower.follow = true;
        Engine.Frames(1);
        Assert.True(follower.Percent > percent);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_follower()
    {
        var spline = MakeSpline(Wavy(8));
        var follower = MakeFollower(spline, f =>
        {
            f.followMode = FollowMode.Time;
            f.followDuration = 3f;
        });
        Engine.Frames(10);
        var percent = follower.Percent;

        Time.TimeScale = 0f;
        Engine.Frames(60);
        Assert.Equal(percent, follower.Percent);

        Time.TimeScale = 0.5f;
        Engine.Frames(60);
        // Sixty frames at half speed are 0.5 seconds of scaled time, out of a duration of 3.
        Assert.Equal(percent + 0.5 / 3.0, follower.Percent, 4);
    }

    [Fact]
    public void Starts_at_its_start_position_and_restarts_where_asked()
    {
        var spline = MakeSpline(Wavy(8));
        var ends = 0;
        var follower = MakeFollower(spline, f =>
        {
            f.startPosition = 0.4;
            f.follow = false;
        });
        follower.onEndReached += _ => ends++;
        // Even with follow off, the first frame places the object at its start position.
        Engine.Frames(1);
        Assert.Equal(0.4, follower.Percent);
        AssertNear(spline.EvaluatePosition(0.4), follower.Transform.Position);

        follower.follow = true;
        follower.followMode = FollowMode.Time;
        follower.followDuration = 0.5f;
        // From 0.4, the remaining 0.6 of a 0.5 second duration takes 18 frames; the other frames
        // show that the end is not reported again.
        Engine.Frames(60);
        Assert.Equal(1, ends);

        // Restart moves the object and updates Result without a frame, and it also allows the end
        // to be reported a second time.
        follower.Restart(0.25);
        Assert.Equal(0.25, follower.Percent);
        Assert.Equal(0.25, follower.Result.percent);
        AssertNear(spline.EvaluatePosition(0.25), follower.Transform.Position);
        Engine.Frames(60);
        Assert.Equal(2, ends);
    }

    [Fact]
    public void Pitch_is_applied_or_the_object_kept_level()
    {
        var spline = MakeSpline(SplineType.Linear, new Vector3(0, 0, 0), new Vector3(0, 10, 10), new Vector3(0, 20, 20));
        var follower = MakeFollower(spline, f => f.follow = false);
        follower.SetPercent(0.5);

        // The line climbs 10 for every 10 forward, so with pitch the object looks up at 45
        // degrees; without it, only the horizontal part of the direction is left.
        AssertNear(Vector3.Normalize(new Vector3(0, 1, 1)), follower.Transform.Forward);

        follower.applyPitch = false;
        follower.SetPercent(0.5);
        AssertNear(Vector3.UnitZ, follower.Transform.Forward);
        AssertNear(Vector3.UnitY, follower.Transform.Up);
    }

    [Fact]
    public void Motion_offset_moves_across_and_above_the_curve()
    {
        var spline = MakeSpline(Circle(20f, 30));
        var follower = MakeFollower(spline, f =>
        {
            f.follow = false;
            f.motionOffset = new Vector2(2f, 1f);
        });

        follower.SetPercent(0.3);

        var s = spline.Evaluate(0.3);
        // X of the offset goes along the sample's right and Y along its up, not along world axes.
        // The next line shows that the offset leaves the heading alone.
        AssertNear(s.position + 2f * s.right + s.up, follower.Transform.Position);
        AssertNear(s.forward, follower.Transform.Forward);
    }

    [Fact]
    public void Object_rotation_is_left_alone_without_apply_rotation()
    {
        var spline = MakeSpline(Circle(20f, 30));
        var follower = MakeFollower(spline, f =>
        {
            f.follow = false;
            f.applyRotation = false;
        });
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        follower.Transform.Rotation = rotation;

        follower.SetPercent(0.6);

        Assert.Equal(rotation, follower.Transform.Rotation);
        AssertNear(spline.EvaluatePosition(0.6), follower.Transform.Position);
    }

    [Theory]
    [InlineData(FollowWrapMode.Loop, 0.5, SplineDirection.Forward)]
    [InlineData(FollowWrapMode.PingPong, 0.5, SplineDirection.Backward)]
    [InlineData(FollowWrapMode.Default, 1.0, SplineDirection.Forward)]
    public void Wrap_mode_decides_what_happens_after_the_end(FollowWrapMode mode, double expectedPercent, SplineDirection expectedDirection)
    {
        var spline = MakeSpline(Wavy(6));
        var ends = 0;
        var follower = MakeFollower(spline, f =>
        {
            f.followMode = FollowMode.Time;
            f.followDuration = 1f;
            f.wrapMode = mode;
        });
        follower.onEndReached += _ => ends++;

        // 90 frames are 1.5 durations. Loop starts over and reaches 0.5, PingPong turns round and
        // comes back to 0.5, and Default stays at 1. Each passes the end once.
        Engine.Frames(90);

        Assert.Equal(expectedPercent, follower.Percent, 3);
        Assert.Equal(expectedDirection, follower.direction);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Backward_follower_reports_the_beginning()
    {
        var spline = MakeSpline(Wavy(6));
        var beginnings = 0;
        var follower = MakeFollower(spline, f =>
        {
            f.startPosition = 1.0;
            f.direction = SplineDirection.Backward;
            f.followSpeed = 1000f;
        });
        follower.onBeginningReached += _ => beginnings++;

        // At 1000 units per second a frame covers about 16.7, so the follower overshoots the
        // beginning and must be stopped at exactly 0, with one report.
        Engine.Frames(20);

        Assert.Equal(0.0, follower.Percent);
        Assert.Equal(1, beginnings);
    }

    [Fact]
    public void End_handler_can_switch_the_follower_to_another_spline()
    {
        var road = MakeSpline(AlongZ(0, 10, 20));
        var finish = MakeSpline(SplineType.Linear, AlongZ(100, 200, 300));
        var follower = MakeFollower(road, f =>
        {
            f.followMode = FollowMode.Time;
            f.followDuration = 0.5f;
        });
        // The handler runs inside the follower's own step, so that step must not overwrite the new
        // spline, mode and percent with values from the old one.
        follower.onEndReached += _ =>
        {
            follower.Spline = finish;
            follower.followMode = FollowMode.Uniform;
            follower.followSpeed = 30f;
            follower.Restart();
        };

        Engine.Until(() => follower.Spline == finish);
        // The object already stands at the new start, with no leftover time from that frame spent
        // on the new spline.
        AssertNear(new Vector3(0, 0, 100), follower.Transform.Position);
        Engine.Frames(60);

        // 60 frames at 30 units per second carry it from z = 100 to 130.
        Assert.Equal(130f, follower.Transform.Position.Z, 1);
    }

    [Fact]
    public void Follower_at_rest_is_put_back_on_a_reshaped_spline()
    {
        var spline = MakeSpline(AlongZ(0, 10, 20));
        var follower = MakeFollower(spline, f =>
        {
            f.follow = false;
            f.startPosition = 0.5;
        });
        Engine.Frames(1);

        spline.SetPoints(AlongZ(0, 10, 20).Select(p => new SplinePoint(p + new Vector3(7, 0, 0))).ToArray());
        // The percent stays at 0.5, but the curve beneath it moved, so a resting follower still
        // has to react to a rebuild.
        Engine.Frames(1);

        AssertNear(new Vector3(7, 0, 10), follower.Transform.Position);
    }

    [Fact]
    public void Advance_by_hand_uses_the_same_rules_as_the_frame_step()
    {
        var spline = MakeSpline(SplineType.Linear, AlongZ(0, 30));
        var follower = MakeFollower(spline, f =>
        {
            f.follow = false;
            f.followSpeed = 3f;
        });
        follower.SetPercent(0);

        // Follow being off stops only the frame step, not this call. Two seconds at 3 units per
        // second give 6 units, and 6 / 30 is percent 0.2.
        follower.Advance(2f);

        Assert.Equal(6f, follower.Transform.Position.Z, 4);
        Assert.Equal(0.2, follower.Percent, 6);
    }
}
