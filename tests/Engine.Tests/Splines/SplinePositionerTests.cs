/*
 * Checks that a positioner puts its object at a given percent of a spline. Setting the percent or
 * assigning the spline places the object at once, while a reshaped spline takes effect after a
 * frame. Expected poses come from evaluating the spline directly or from simple straight lines.
 */
using System.Numerics;
using Chordway.Engine.Splines;

namespace Chordway.Engine.Tests.Splines;

public class SplinePositionerTests : SplineTestKit
{
    [Fact]
    public void Places_its_object_at_the_percent_with_the_curve_rotation()
    {
        var spline = MakeSpline(Circle(15f, 25));
        var positioner = new GameObject("Box").AddComponent<SplinePositioner>();
        positioner.Spline = spline;

        positioner.SetPercent(0.35);

        var s = spline.Evaluate(0.35);
        Assert.Equal(0.35, positioner.Position);
        AssertNear(s.position, positioner.Transform.Position);
        AssertNear(s.forward, positioner.Transform.Forward);
        AssertNear(s.up, positioner.Transform.Up);
    }

    [Fact]
    public void Without_apply_rotation_only_the_position_changes()
    {
        var spline = MakeSpline(Circle(15f, 25));
        var positioner = new GameObject("Box").AddComponent<SplinePositioner>();
        // Switched off before the spline is assigned, because assigning already places the object
        // and would turn it.
        positioner.applyRotation = false;
        positioner.Spline = spline;

        positioner.Position = 0.8;

        Assert.Equal(Quaternion.Identity, positioner.Transform.Rotation);
        AssertNear(spline.EvaluatePosition(0.8), positioner.Transform.Position);
    }

    [Fact]
    public void Takes_the_spline_of_its_own_object_and_follows_its_rebuilds()
    {
        var spline = MakeSpline(AlongZ(0, 10, 20));
        // No spline is assigned: the positioner finds the one on its own object.
        var positioner = spline.GameObject.AddComponent<SplinePositioner>();
        Assert.Same(spline, positioner.Spline);
        positioner.applyRotation = false;
        positioner.SetPercent(0.5);

        // Halfway is the middle point, which moves from z 10 to z 30.
        spline.SetPoints(AlongZ(0, 30, 60).Select(p => new SplinePoint(p)).ToArray());
        Engine.Frames(1);

        AssertNear(new Vector3(0, 0, 30), positioner.Transform.Position);
    }

    [Fact]
    public void Percent_set_before_the_spline_is_used_once_the_spline_arrives()
    {
        var spline = MakeSpline(SplineType.Linear, AlongZ(0, 40));
        var positioner = new GameObject("Box").AddComponent<SplinePositioner>();
        positioner.Position = 0.25;

        // The stored percent is applied now: 0.25 of 40 is z 10.
        positioner.Spline = spline;

        AssertNear(new Vector3(0, 0, 10), positioner.Transform.Position);
    }
}
