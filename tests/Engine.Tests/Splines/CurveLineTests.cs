/*
 * Checks CurveLine, which evaluates a curve and turns its visible part into a strip of triangles
 * facing the camera. MakeTrail supplies a line over three anchor transforms; the tests change the
 * clip, colours, scale or curve source and then inspect the evaluated points or the built strip.
 * Vertices come in pairs, one on either side of the curve, and the index arithmetic throughout
 * depends on that layout.
 */
using System.Numerics;
using Chordway.Engine.Splines;

namespace Chordway.Engine.Tests.Splines;

public class CurveLineTests : SplineTestKit
{
    private static readonly Vector3 Camera = new(0f, 10f, -5f);

    /// <summary>
    /// The first and last anchors are the ends of the curve, while the middle one pulls it without
    /// lying on it. The order in which they are added therefore matters. The transforms are handed
    /// back so that a test can move them later.
    /// </summary>
    private static CurveLine MakeTrail(out Transform one, out Transform handle, out Transform two)
    {
        one = new GameObject("Anchor One").Transform;
        handle = new GameObject("Tangent").Transform;
        two = new GameObject("Anchor Two").Transform;
        one.Position = new Vector3(0f, 0f, 0f);
        handle.Position = new Vector3(0f, 0f, -3f);
        two.Position = new Vector3(2f, 0f, -4f);
        var line = new GameObject("Trail").AddComponent<CurveLine>();
        line.anchors.AddRange(new[] { one, handle, two });
        line.width = 0.5f;
        return line;
    }

    [Fact]
    public void Bezier_through_the_anchors_starts_and_ends_on_them()
    {
        var line = MakeTrail(out var one, out var handle, out var two);

        AssertNear(one.Position, line.EvaluatePosition(0));
        AssertNear(two.Position, line.EvaluatePosition(1));
        // A quadratic Bezier at t = 0.5 weighs its points by (1-t)² = 0.25, 2t(1-t) = 0.5 and t² =
        // 0.25, which gives (0.5, 0, -2.5) here.
        AssertNear(0.25f * one.Position + 0.5f * handle.Position + 0.25f * two.Position, line.EvaluatePosition(0.5));

        two.Position = new Vector3(-2f, 1f, -6f); // anchors are read live
        AssertNear(two.Position, line.EvaluatePosition(1));
    }

    [Fact]
    public void Strip_covers_the_visible_part_at_the_given_width()
    {
        var line = MakeTrail(out var one, out _, out _);
        line.segments = 10;
        line.clipTo = 0.5;

        var strip = line.BuildStrip(Camera);

        // Ten segments need 11 pairs of vertices, so 22 in all, and two triangles each, so 20. The
        // segments are spread over the visible half, not the whole curve: the last pair, 20 and
        // 21, is centred on position 0.5.
        Assert.Equal(22, strip.VertexCount);
        Assert.Equal(20, strip.TriangleCount);
        AssertNear(one.Position, (strip.positions[0] + strip.positions[1]) * 0.5f);
        AssertNear(line.EvaluatePosition(0.5), (strip.positions[20] + strip.positions[21]) * 0.5f);
        for (var i = 0; i < strip.VertexCount; i += 2) Assert.Equal(0.5f, Vector3.Distance(strip.positions[i], strip.positions[i + 1]), 4);
        // The texture coordinate is the position on the whole curve, so it ends at 0.5 with this
        // clip and does not stretch to 1.
        Assert.Equal(0.5f, strip.uvs[21].Y, 5);
    }

    [Fact]
    public void Strip_faces_the_camera()
    {
        var line = MakeTrail(out _, out _, out _);

        var strip = line.BuildStrip(Camera);

        for (var i = 0; i < strip.triangles.Count; i += 3)
        {
            var a = strip.positions[strip.triangles[i]];
            var b = strip.positions[strip.triangles[i + 1]];
            var c = strip.positions[strip.triangles[i + 2]];
            // The cross product follows the order of the triangle's corners. A positive dot
            // product with the direction to the camera means the normal points that way, so
            // reversing the winding would fail here.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, Camera - (a + b + c) / 3f) > 0f, $"triangle {i / 3} faces away");
        }
    }

    [Fact]
    public void Colour_runs_from_start_to_end_of_the_visible_part()
    {
        var line = MakeTrail(out _, out _, out _);
        line.StartColor = new Color(1f, 0f, 0f, 0.5f);
        line.EndColor = new Color(1f, 0f, 0f, 0f);

        var strip = line.BuildStrip(Camera);

        Assert.Equal(line.StartColor, strip.colors[0]);
        Assert.Equal(line.EndColor, strip.colors[^1]);
        // Halfway along the strip the alpha is midway between 0.5 and 0, so 0.25. It is compared
        // to two decimals.
        Assert.Equal(0.25f, strip.colors[strip.VertexCount / 2].A, 2);
    }

    /// <summary>
    /// The two cases isolate the causes: a clip end of 0 at normal scale, and a scale of 0 with the
    /// whole curve visible.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1f)]
    [InlineData(1.0, 0f)]
    public void Nothing_is_drawn_at_visible_end_zero_or_scale_zero(double clipTo, float scale)
    {
        var line = MakeTrail(out _, out _, out _);
        line.clipTo = clipTo;
        line.Transform.LocalScale = new Vector3(scale);

        Assert.True(line.BuildStrip(Camera).IsEmpty);
    }

    [Fact]
    public void Object_scale_widens_the_line()
    {
        var line = MakeTrail(out _, out _, out _);
        line.Transform.LocalScale = new Vector3(2.5f);

        var strip = line.BuildStrip(Camera);

        // The width of 0.5 times the scale of 2.5 gives 1.25.
        Assert.Equal(1.25f, Vector3.Distance(strip.positions[0], strip.positions[1]), 4);
    }

    [Fact]
    public void A_spline_or_a_point_list_can_be_the_curve()
    {
        var line = new GameObject("Line").AddComponent<CurveLine>();
        line.points.AddRange(AlongZ(0, 4, 8));
        line.shape = CurveLineShape.Linear;
        // Three points make two equal spans, so 0.75 is the middle of the second one, between 4
        // and 8.
        AssertNear(new Vector3(0, 0, 6), line.EvaluatePosition(0.75));

        line.shape = CurveLineShape.Smooth;
        line.points[1] = new Vector3(3, 0, 4);
        // The smooth shape passes through its inner points, unlike the Bezier handle above, so the
        // moved middle point is met exactly at 0.5.
        AssertNear(new Vector3(3, 0, 4), line.EvaluatePosition(0.5));

        var spline = MakeSpline(Wavy(6));
        // The points are still filled in, so this also shows that a spline, once set, takes
        // precedence over them.
        line.spline = spline;
        AssertNear(spline.EvaluatePosition(0.3), line.EvaluatePosition(0.3));
        Assert.Equal(2 * (line.segments + 1), line.BuildStrip(Camera).VertexCount);
    }
}
