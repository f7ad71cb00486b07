/*
 * Exercises SplineComputer as a caller sees it: points go in through SetPoints or MakeSpline, and
 * positions, frames, lengths and projections come out by percent. Percent gives each segment an
 * equal share of 0 to 1 whatever its length, so with four points the third sits at 2/3; many
 * expected values rest on that difference between percent and distance. Changes to points, type,
 * space or transform show in the next query, and a frame step rebuilds changed points when nothing
 * has asked.
 */
using System.Numerics;
using Chordway.Engine.Splines;

namespace Chordway.Engine.Tests.Splines;

public class SplineComputerTests : SplineTestKit
{
    [Theory]
    [InlineData(SplineType.CatmullRom)]
    [InlineData(SplineType.Bezier)]
    [InlineData(SplineType.Linear)]
    public void Ends_of_the_curve_are_exactly_the_first_and_last_points(SplineType type)
    {
        var points = Wavy(9);
        var spline = MakeSpline(type, points);

        // Compared exactly, not with AssertNear: the ends must return the stored points without
        // rounding from the curve formula.
        Assert.Equal(points[0], spline.Evaluate(0).position);
        Assert.Equal(points[^1], spline.Evaluate(1).position);
        // Percents beyond the ends are clamped.
        Assert.Equal(points[^1], spline.EvaluatePosition(1.5));
        Assert.Equal(points[0], spline.EvaluatePosition(-0.2));
    }

    [Theory]
    [InlineData(SplineType.CatmullRom)]
    [InlineData(SplineType.Linear)]
    public void Curve_passes_through_every_control_point_at_its_percent(SplineType type)
    {
        var points = Wavy(12);
        var spline = MakeSpline(type, points);

        for (var i = 0; i < points.Length; i++)
        {
            // Twelve points make eleven segments, so point i sits at i / 11.
            Assert.Equal(i / 11.0, spline.GetPointPercent(i), 12);
            AssertNear(points[i], spline.Evaluate(spline.GetPointPercent(i)).position);
        }
    }

    [Fact]
    public void Bezier_segments_follow_the_point_handles()
    {
        var go = new GameObject("Bezier");
        var spline = go.AddComponent<SplineComputer>();
        spline.type = SplineType.Bezier;
        var p0 = Vector3.Zero;
        var c0 = new Vector3(0, 4, 0);
        var c1 = new Vector3(10, 4, 0);
        var p1 = new Vector3(10, 0, 0);
        // The constructor takes position, incoming handle, outgoing handle. The outer handles lie
        // on their points; only c0 and c1 shape this single segment, whose midpoint is (40, 24, 0)
        // / 8 = (5, 3, 0).
        spline.SetPoints(new[] { new SplinePoint(p0, p0, c0), new SplinePoint(p1, c1, p1) });

        // A cubic Bézier's midpoint is (p0 + 3 c0 + 3 c1 + p1) / 8, and it leaves p0 towards c0.
        AssertNear((p0 + 3 * c0 + 3 * c1 + p1) / 8f, spline.EvaluatePosition(0.5));
        AssertNear(Vector3.UnitY, spline.Evaluate(0).forward);
    }

    [Fact]
    public void Handles_on_the_points_still_give_a_direction_at_the_ends()
    {
        // A handle that lies on its point makes the Bézier derivative zero there, and normalising
        // a zero vector gives NaN, so the direction has to be found another way.
        var spline = MakeSpline(SplineType.Bezier, AlongZ(0, 5, 10));

        var start = spline.Evaluate(0);
        var middle = spline.Evaluate(0.5);
        AssertNear(Vector3.UnitZ, start.forward);
        AssertNear(Vector3.UnitZ, middle.forward);
        Assert.False(float.IsNaN(start.up.X));
    }

    [Fact]
    public void Sample_frame_is_orthonormal_with_right_across_and_up_from_the_normals()
    {
        var spline = MakeSpline(Wavy(10));

        // Ten points make nine segments, and 0.037 is about a third of one, so each segment is
        // sampled about three times, up to 0.999.
        for (var p = 0.0; p <= 1.0; p += 0.037)
        {
            var s = spline.Evaluate(p);
            Assert.Equal(1f, s.forward.Length(), 4);
            Assert.Equal(1f, s.up.Length(), 4);
            Assert.Equal(0f, Vector3.Dot(s.forward, s.up), 4);
            // The order of the operands fixes the side: Cross(UnitY, UnitZ) is +x, while swapping
            // them would put right on the left.
            AssertNear(Vector3.Cross(s.up, s.forward), s.right);
            Assert.True(s.up.Y > 0f, "up should lean towards the point normals (world up)");
            Assert.Equal(p, s.percent, 12);
        }

        // A flat road along +z: right is +x, as for a transform looking along +z.
        var road = MakeSpline(AlongZ(0, 10, 20));
        var sample = road.Evaluate(0.3);
        AssertNear(Vector3.UnitX, sample.right);
        AssertNear(Vector3.UnitY, sample.up);
        AssertNear(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, sample.Rotation));
    }

    [Fact]
    public void Size_and_colour_are_interpolated_between_points()
    {
        var spline = MakeSpline(AlongZ(0, 10));
        spline.SetPointSize(1, 3f);
        spline.SetPointColor(1, new Color(0, 0, 1));

        var s = spline.Evaluate(0.5);
        // Halfway between the untouched size 1 and 3 lies 2; likewise white and blue mix to (0.5,
        // 0.5, 1).
        Assert.Equal(2f, s.size, 4);
        Assert.Equal(new Color(0.5f, 0.5f, 1f), s.color);
    }

    [Fact]
    public void Length_of_a_circle_and_of_part_of_a_line()
    {
        var circle = MakeSpline(Circle(10f, 41));
        // The circumference is about 62.83, so the half percent allowed on either side is about
        // 0.31 units.
        Assert.InRange(circle.Length, 2f * MathF.PI * 10f * 0.995f, 2f * MathF.PI * 10f * 1.005f);

        // Uneven spacing: a percent range is not a proportional share of the length.
        var line = MakeSpline(SplineType.Linear, AlongZ(0, 1, 2, 30));
        Assert.Equal(30f, line.Length, 3);
        // Three segments share the percents equally, so 2/3 is the point at z = 2 and 30 - 2 = 28
        // units remain. Swapped ends give the same positive length.
        Assert.Equal(28f, line.CalculateLength(2.0 / 3.0, 1.0), 3);
        Assert.Equal(28f, line.CalculateLength(1.0, 2.0 / 3.0), 3);
        // Percent 0.5 is 1.5 segments in, halfway between z = 1 and z = 2.
        Assert.Equal(1.5f, line.GetDistance(0.5), 3);
    }

    [Fact]
    public void Travel_moves_by_distance_along_the_curve_and_stops_at_the_ends()
    {
        var line = MakeSpline(SplineType.Linear, AlongZ(0, 1, 2, 30));

        // Sixteen units pass two short segments and half of the 28-unit one, so p is 2.5 / 3,
        // about 0.833, which no proportional share of the length would give.
        var p = line.Travel(0.0, 16f);
        Assert.Equal(16f, line.EvaluatePosition(p).Z, 3);
        var back = line.Travel(p, 15.5f, SplineDirection.Backward);
        Assert.Equal(0.5f, line.EvaluatePosition(back).Z, 3);

        // Only 30 - 16 = 14 units are left, so moved reports the distance covered and not the 100
        // asked for. The percent must be exactly 1.0, so that callers can compare against the end.
        var end = line.Travel(p, 100f, SplineDirection.Forward, out var moved);
        Assert.Equal(1.0, end);
        Assert.Equal(14f, moved, 3);
        Assert.Equal(0.0, line.Travel(p, 100f, SplineDirection.Backward));
        Assert.Equal(p, line.GetPercentAtDistance(16f), 9);
    }

    [Fact]
    public void Travel_on_a_curve_covers_the_asked_distance()
    {
        var spline = MakeSpline(Wavy(15));
        var start = 0.2;
        var target = spline.Travel(start, 12f);

        Assert.Equal(12f, spline.CalculateLength(start, target), 3);
        // The straight-line gap cannot exceed the distance along the curve.
        Assert.True(Vector3.Distance(spline.EvaluatePosition(start), spline.EvaluatePosition(target)) <= 12.01f);
    }

    [Fact]
    public void Project_finds_the_nearest_percent()
    {
        var spline = MakeSpline(Wavy(14));
        var probes = new[] { new Vector3(3, 1, 20), new Vector3(-9, 5, 41), new Vector3(0, -2, 77), new Vector3(20, 0, -10) };

        foreach (var probe in probes)
        {
            // Brute force over a dense grid of percents.
            var bestPercent = 0.0;
            var bestDistance = float.MaxValue;
            // The grid is 0.000005 wide in percent, far finer than the three decimals compared
            // below, so its own error does not decide the result.
            for (var i = 0; i <= 200_000; i++)
            {
                var d = Vector3.Distance(spline.EvaluatePosition(i / 200_000.0), probe);
                if (d < bestDistance) (bestDistance, bestPercent) = (d, i / 200_000.0);
            }

            var projected = spline.Project(probe);
            Assert.Equal(bestDistance, Vector3.Distance(projected.position, probe), 3);
            Assert.Equal(bestPercent, projected.percent, 3);
        }
    }

    [Fact]
    public void Project_respects_a_percent_range()
    {
        var line = MakeSpline(SplineType.Linear, AlongZ(0, 10, 20, 30, 40));

        Assert.Equal(0.5, line.Project(new Vector3(2, 0, 20)).percent, 6);
        // The nearest point overall, z = 20, lies outside this range, so the answer is the range's
        // closer edge: 0.75 at z = 30 here, and 0.25 at z = 10 in the next line.
        Assert.Equal(0.75, line.Project(new Vector3(2, 0, 20), 0.75, 1.0).percent, 6);
        Assert.Equal(0.25, line.Project(new Vector3(2, 0, 20), 0.0, 0.25).percent, 6);
    }

    [Fact]
    public void Replacing_the_points_rebuilds_once_and_reshapes_the_curve()
    {
        var spline = MakeSpline(AlongZ(0, 10, 20));
        var version = spline.Version;
        var rebuilds = 0;
        spline.OnRebuild += () => rebuilds++;

        var moved = AlongZ(0, 10, 20).Select(p => new SplinePoint(p + new Vector3(5, 0, 0))).ToArray();
        spline.SetPoints(moved);
        // This write comes before the first query, so a spline that held on to the caller's array
        // would show (99, 99, 99) at percent 0.5.
        moved[1].position = new Vector3(99, 99, 99); // the spline keeps its own copy

        Assert.Equal(new Vector3(5, 0, 10), spline.EvaluatePosition(0.5));
        Assert.Equal(new Vector3(5, 0, 20), spline.EvaluatePosition(1.0));
        Assert.Equal(1, rebuilds);
        Assert.Equal(version + 1, spline.Version);

        // Queries without changes do not rebuild again.
        spline.Evaluate(0.3);
        spline.Project(Vector3.Zero);
        Assert.Equal(1, rebuilds);
    }

    [Fact]
    public void Spline_rebuilds_by_itself_in_its_frame_step()
    {
        var spline = MakeSpline(AlongZ(0, 10));
        // Settles any pending build first, so that the counter sees only rebuilds caused by the
        // two edits below.
        spline.Evaluate(0);
        var rebuilds = 0;
        spline.OnRebuild += () => rebuilds++;

        spline.SetPointPosition(1, new Vector3(0, 0, 20));
        spline.SetPointPosition(0, new Vector3(0, 0, 5));
        // No query runs between the edits and this frame, so the single rebuild must come from the
        // frame step, and both edits must share it. The length becomes 20 - 5 = 15.
        Engine.Frames(1);

        Assert.Equal(1, rebuilds);
        Assert.Equal(15f, spline.Length, 4);
    }

    [Fact]
    public void Moving_a_point_carries_its_handles()
    {
        var go = new GameObject("Bezier");
        var spline = go.AddComponent<SplineComputer>();
        spline.type = SplineType.Bezier;
        spline.SetPoints(new[]
        {
            new SplinePoint(Vector3.Zero, Vector3.Zero, new Vector3(0, 3, 3)),
            new SplinePoint(new Vector3(0, 0, 10), new Vector3(0, 3, 7), new Vector3(0, 0, 10)),
        });
        var before = spline.EvaluatePosition(0.5);
        var offset = new Vector3(4, 0, 1);

        spline.SetPointPosition(0, offset);
        // Both points move by the same offset. If their handles come along, the whole curve shifts
        // rigidly, and the midpoint shifts by that offset; handles left behind would bend it.
        spline.SetPointPosition(1, new Vector3(0, 0, 10) + offset);

        AssertNear(before + offset, spline.EvaluatePosition(0.5));
        // The outgoing handle (0, 3, 3) plus the offset (4, 0, 1) gives (4, 3, 4).
        Assert.Equal(new Vector3(4, 3, 4), spline.GetPoint(0).tangent2);
    }

    [Fact]
    public void Local_points_follow_the_transform()
    {
        var go = new GameObject("Local");
        go.Transform.Position = new Vector3(100, 0, 0);
        // A quarter turn about y takes local +z to world +x, so the local end (0, 0, 10) lands at
        // (110, 0, 0).
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var spline = go.AddComponent<SplineComputer>();
        spline.Space = SpaceMode.Local;
        spline.SetPoints(AlongZ(0, 10).Select(p => new SplinePoint(p)).ToArray(), SpaceMode.Local);

        var end = go.Transform.TransformPoint(new Vector3(0, 0, 10));
        AssertNear(end, spline.EvaluatePosition(1));
        AssertNear(end, spline.GetPointPosition(1));
        AssertNear(new Vector3(0, 0, 10), spline.GetPointPosition(1, SpaceMode.Local));

        // Only the transform changes here, not the points, so a local spline has to notice the
        // move by itself before it answers.
        go.Transform.Position += new Vector3(0, 5, 0);
        AssertNear(end + new Vector3(0, 5, 0), spline.EvaluatePosition(1));

        // World points written into a local spline come back unchanged.
        var world = new[] { new SplinePoint(new Vector3(1, 2, 3)), new SplinePoint(new Vector3(4, 5, 6)) };
        // SetPoints without a space takes world points, which must be converted with the inverse
        // transform for storage and back again when read.
        spline.SetPoints(world);
        AssertNear(world[1].position, spline.GetPoints()[1].position);
        AssertNear(world[1].position, spline.EvaluatePosition(1));
    }

    [Fact]
    public void Changing_the_space_keeps_the_curve_in_place()
    {
        var go = new GameObject("Spline");
        go.Transform.Position = new Vector3(0, 0, 50);
        var spline = go.AddComponent<SplineComputer>();
        spline.SetPoints(Wavy(5).Select(p => new SplinePoint(p)).ToArray());
        var before = spline.EvaluatePosition(0.4);

        // The stored points have to be converted as the space changes; read as local without
        // conversion, they would move the curve by the object's 50 units.
        spline.Space = SpaceMode.Local;

        AssertNear(before, spline.EvaluatePosition(0.4));
        AssertNear(Wavy(5)[2] - new Vector3(0, 0, 50), spline.GetPointPosition(2, SpaceMode.Local));
    }

    [Fact]
    public void Changing_the_type_field_is_noticed()
    {
        var spline = MakeSpline(new Vector3(0, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 20));
        var smooth = spline.EvaluatePosition(0.25);

        spline.type = SplineType.Linear;

        // With two segments, 0.25 is the middle of the first, hence (5, 0, 5) on the straight
        // line. No point was set after the type changed, so the query itself must detect it.
        AssertNear(new Vector3(5, 0, 5), spline.EvaluatePosition(0.25));
        Assert.NotEqual(smooth, spline.EvaluatePosition(0.25));
    }

    [Fact]
    public void Default_points_do_not_break_evaluation()
    {
        var go = new GameObject("Spline");
        var spline = go.AddComponent<SplineComputer>();
        // A default point has zero position, normal and handles. The last two therefore coincide
        // at the origin, which offers neither a usable up vector nor a distance between them.
        spline.SetPoints(new SplinePoint[] { new(new Vector3(0, 0, 0)), new(new Vector3(0, 0, 10)), default, default });

        for (var p = 0.0; p <= 1.0; p += 0.05)
        {
            var s = spline.Evaluate(p);
            // NaN spreads through addition, so one test on the sum covers all four vectors.
            Assert.False(float.IsNaN(s.position.X + s.forward.X + s.up.X + s.right.X), $"NaN at {p}");
            Assert.Equal(1f, s.forward.Length(), 4);
        }
        Assert.Equal(1.0, spline.Travel(0.9, 1f));
    }

    [Fact]
    public void Empty_and_single_point_splines_answer_without_failing()
    {
        var go = new GameObject("Empty");
        go.Transform.Position = new Vector3(1, 2, 3);
        var empty = go.AddComponent<SplineComputer>();
        // With no points there is no curve, so the object's own position stands in for it.
        Assert.Equal(new Vector3(1, 2, 3), empty.EvaluatePosition(0.5));
        Assert.Equal(0f, empty.Length);
        Assert.Equal(0.0, empty.Travel(0, 5f));

        var single = MakeSpline(new Vector3(4, 0, 0));
        Assert.Equal(new Vector3(4, 0, 0), single.Evaluate(0.7).position);
        // With one point, dividing the index by count - 1 would be 0 / 0, so the percent has to be
        // set to 0 separately.
        Assert.Equal(0.0, single.GetPointPercent(0));
    }

    [Fact]
    public void Queries_do_not_allocate()
    {
        var spline = MakeSpline(Wavy(200));
        var probe = new Vector3(1, 1, 300);
        // The first run pays for one-time allocations; without it they would be counted against
        // the queries measured below.
        Run(); // warm up (table, JIT)

        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Using the sum also proves that none of the queries returned NaN.
        Assert.False(double.IsNaN(sum));

        double Run()
        {
            var sum = 0.0;
            for (var i = 0; i < 500; i++)
            {
                var p = i / 500.0;
                sum += spline.Evaluate(p).position.X;
                sum += spline.EvaluatePosition(p).Y;
                sum += spline.Travel(p, 3f);
                sum += spline.CalculateLength(0, p);
            }
            return sum + spline.Project(probe).percent;
        }
    }
}
