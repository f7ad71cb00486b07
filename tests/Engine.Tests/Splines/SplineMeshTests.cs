/*
 * Checks that meshes laid along a spline in channels come out with the right extent, area, vertex
 * count, facing and texture coordinates. Most tests take the 100-unit road of MakeRoad, add a
 * channel with a source mesh, set ranges or counts, and read Result. Several of them change a
 * channel and read Result again without running a frame, so reading has to bring the mesh up to
 * date. A new shape of the spline is read after Engine.Frames instead. Area turns the result into
 * one number, so a gap or an overlap shows up as a wrong sum.
 */
using System.Numerics;
using Chordway.Engine.Splines;

namespace Chordway.Engine.Tests.Splines;

public class SplineMeshTests : SplineTestKit
{
    /// <summary>
    /// Slack in world units for comparing positions, small against a road 100 units long.
    /// </summary>
    private const float Eps = 1e-3f;

    /// <summary>A straight road along z from 0 to 100, so percent × 100 is the z of a point on it.</summary>
    private static SplineMesh MakeRoad(out SplineComputer spline)
    {
        // The points are evenly spaced because percent and distance drift apart on uneven ones,
        // and the tests convert between them with a plain factor of 100.
        spline = MakeSpline(SplineType.Linear, AlongZ(0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100));
        var mesh = new GameObject("Road").AddComponent<SplineMesh>();
        mesh.Spline = spline;
        return mesh;
    }

    /// <summary>
    /// Adds half the length of the cross product of two edges for each triangle. The length has no
    /// sign, so winding doesn't matter, and surfaces that overlap are counted twice. A strip 2 wide
    /// along the whole road gives 200.
    /// </summary>
    private static float Area(MeshData mesh)
    {
        var area = 0f;
        for (var i = 0; i < mesh.triangles.Count; i += 3)
        {
            var a = mesh.positions[mesh.triangles[i]];
            var b = mesh.positions[mesh.triangles[i + 1]];
            var c = mesh.positions[mesh.triangles[i + 2]];
            area += Vector3.Cross(b - a, c - a).Length() * 0.5f;
        }
        return area;
    }

    /// <summary>
    /// With autoCount off, count is used as it stands. With it on, count is ignored and the copies
    /// follow from the road length over the scaled mesh length: 100 / 2 = 50, and 100 / 0.3 =
    /// 333.3, which gives 333.
    /// </summary>
    [Theory]
    [InlineData(false, 5, 1f, 5)]
    [InlineData(true, 5, 1f, 100)]
    [InlineData(true, 5, 2f, 50)]
    [InlineData(true, 1, 0.3f, 333)]
    public void Copies_follow_the_repeat_count_or_the_length(bool autoCount, int count, float meshScaleZ, int expectedCopies)
    {
        var road = MakeRoad(out _);
        var channel = road.AddChannel(MeshData.Quad(2f, 1f), "Channel 1");
        channel.count = count;
        channel.autoCount = autoCount;
        channel.scale = new Vector3(1f, 1f, meshScaleZ);

        var result = road.Result;

        // A quad brings 4 vertices and 2 triangles, and neighbouring copies share no vertices: 5
        // copies make 20 vertices and 10 triangles.
        Assert.Equal(expectedCopies * 4, result.VertexCount);
        Assert.Equal(expectedCopies * 2, result.TriangleCount);
        // However many copies, together they pave the whole road.
        Assert.Equal(200f, Area(result), 1);
        // The copies are stretched to fit: 333 pieces of 0.3 would end at 99.9, yet the mesh must
        // reach 100.
        Assert.Equal(0f, result.Bounds.Min.Z, 3);
        Assert.Equal(100f, result.Bounds.Max.Z, 3);
    }

    [Fact]
    public void Mesh_clip_range_limits_the_geometry_and_cuts_pieces_exactly()
    {
        var road = MakeRoad(out _);
        var channel = road.AddChannel(MeshData.Plane(2f, 1f, 2, 3), "Channel 1");
        channel.count = 7; // pieces of 100/7: the window edges fall inside pieces
        // With pieces about 14.29 long, z 25 falls inside the second one (14.29 to 28.57) and z 55
        // inside the fourth (42.86 to 57.14), so both ends need real cuts through triangles.
        road.SetClipRange(0.25, 0.55);

        var result = road.Result;

        // Without this check an empty mesh would pass the loop below, which would have nothing to
        // look at.
        Assert.NotEmpty(result.positions);
        foreach (var p in result.positions) Assert.InRange(p.Z, 25f - Eps, 55f + Eps);
        Assert.Equal(25f, result.Bounds.Min.Z, 3);
        Assert.Equal(55f, result.Bounds.Max.Z, 3);
        Assert.Equal(2f * 30f, Area(result), 2);
    }

    [Fact]
    public void Channels_with_a_gap_build_nothing_in_between()
    {
        var road = MakeRoad(out _);
        var quad = MeshData.Quad(2f, 1f);
        var first = road.AddChannel(quad, "Channel 1");
        first.autoCount = true;
        first.SetClipRange(0.0, 0.3);
        var second = road.AddChannel(quad, "Channel 2");
        second.autoCount = true;
        // The second channel starts at 40 and the first ends at 30, which leaves 30 + 60 = 90
        // units of road to pave, 2 wide.
        second.SetClipRange(0.4, 1.0);

        var result = road.Result;

        foreach (var p in result.positions) Assert.False(p.Z > 30f + Eps && p.Z < 40f - Eps, $"vertex in the gap at z {p.Z}");
        // Vertices outside the gap don't prove that it is open, since a triangle could still join
        // one at 30 to one at 40. The lowest and highest corner of each triangle show whether it
        // reaches across.
        for (var i = 0; i < result.triangles.Count; i += 3)
        {
            var zs = new[] { result.positions[result.triangles[i]].Z, result.positions[result.triangles[i + 1]].Z, result.positions[result.triangles[i + 2]].Z };
            Assert.False(zs.Min() < 30f + Eps && zs.Max() > 40f - Eps, "triangle spans the gap");
        }
        Assert.Equal(2f * 90f, Area(result), 1);
    }

    [Fact]
    public void A_channel_clipped_to_nothing_disappears()
    {
        var road = MakeRoad(out _);
        var quad = MeshData.Quad(2f, 1f);
        road.AddChannel(quad, "Channel 1").SetClipRange(0.0, 0.5);
        var second = road.AddChannel(quad, "Channel 2");
        second.SetClipRange(0.5, 1.0);
        Assert.Equal(2f * 100f, Area(road.Result), 1);

        // A range of zero length empties the channel but doesn't remove it, and the next read of
        // Result must show that without a frame in between.
        road.GetChannel(0).SetClipRange(0.0, 0.0);

        Assert.Equal(2f * 50f, Area(road.Result), 1);
        Assert.All(road.Result.positions, p => Assert.True(p.Z >= 50f - Eps));
        Assert.Same(second, road.GetChannel("Channel 2"));
    }

    [Fact]
    public void Window_and_channel_ranges_combine()
    {
        var road = MakeRoad(out _);
        var channel = road.AddChannel(MeshData.Quad(2f, 1f), "Channel 1");
        channel.autoCount = true;
        channel.SetClipRange(0.2, 0.6);
        // The two ranges intersect: 20 to 60 and 50 to 90 leave 50 to 60. Were the window measured
        // inside the channel's own range, the result would run from 40 to 56.
        road.SetClipRange(0.5, 0.9);

        var (min, max) = road.Result.Bounds;

        Assert.Equal(50f, min.Z, 3);
        Assert.Equal(60f, max.Z, 3);
    }

    [Fact]
    public void Moving_the_window_reveals_geometry_that_stays_in_place()
    {
        var road = MakeRoad(out _);
        var channel = road.AddChannel(MeshData.Quad(2f, 1f), "Channel 1");
        channel.count = 10;
        road.SetClipRange(0.0, 0.35);
        // The window ends at 35, inside the piece from 30 to 40. Vertices from 30 on are left out,
        // because the cut edge at 35 is expected to go away when the window grows.
        var early = road.Result.positions.Where(p => p.Z < 30f - Eps).ToHashSet();

        road.clipTo = 0.8;
        Engine.Frames(1); // rebuilt after the frame's updates

        var later = road.Result.positions.ToHashSet();
        Assert.Equal(80f, road.Result.Bounds.Max.Z, 3);
        // The superset comes first: each early vertex must turn up in the later mesh. Hash sets
        // compare coordinates exactly, so even a tiny shift of a vertex would fail here.
        Assert.Subset(later, early);
    }

    [Fact]
    public void Ranges_built_side_by_side_pave_the_window_and_a_moving_window_keeps_the_geometry_version()
    {
        var road = MakeRoad(out _);
        road.AddChannel(MeshData.Plane(2f, 1f, 1, 3), "Channel 1").count = 7;
        road.SetClipRange(0.15, 0.85);
        // Taken after the window is set, so the checks at the end see the effect of later changes
        // alone.
        var version = road.GeometryVersion;
        var part = new MeshData();
        var total = 0f;
        // Cuts that fall inside pieces and outside the window.
        var cuts = new[] { 0.0, 0.1, 0.33, 0.5, 0.61, 0.9, 1.0 };
        for (var i = 0; i + 1 < cuts.Length; i++)
        {
            // The same buffer is passed for each range, so BuildRange has to replace its contents.
            // Leftovers would break the range check and be added to the total again.
            road.BuildRange(cuts[i], cuts[i + 1], part);
            // The limits are the overlap of the cut and the window. For 0.0 to 0.1 they come out
            // as 15 and 10, which no vertex can satisfy, so that part must be empty.
            Assert.All(part.positions, p => Assert.InRange(p.Z, Math.Max(cuts[i], 0.15) * 100f - Eps, Math.Min(cuts[i + 1], 0.85) * 100f + Eps));
            total += Area(part);
        }
        Assert.Equal(Area(road.Result), total, 2);
        Assert.Equal(2f * 70f, total, 1);

        // Moving the window only picks another stretch of the same geometry, so the version stays.
        // A channel's own range alters the geometry itself and must change it.
        road.SetClipRange(0.3, 0.9);
        Assert.Equal(version, road.GeometryVersion);
        road.GetChannel(0).SetClipRange(0.0, 0.5);
        Assert.NotEqual(version, road.GeometryVersion);
    }

    [Fact]
    public void Vertices_are_bent_along_the_curve()
    {
        // Three quarters of a turn keep the two ends apart, so projecting a vertex near one end
        // can't land on the other.
        var spline = MakeSpline(Circle(20f, 25, turns: 0.75f));
        var road = new GameObject("Road").AddComponent<SplineMesh>();
        road.Spline = spline;
        var channel = road.AddChannel(MeshData.Plane(4f, 1f, 2, 4), "Channel 1");
        channel.count = 5; // long pieces, so only bending (not placing) keeps them on the circle

        var result = road.Result;

        for (var i = 0; i < result.VertexCount; i++)
        {
            var p = result.positions[i];
            var s = spline.Project(p);
            // Splits the offset from the curve into a sideways and an upward share. Sideways it
            // must be 0 or 2 to either side, upward nothing, and the vertex normal has to match
            // the curve's up direction.
            var across = Vector3.Dot(p - s.position, s.right);
            // Mesh x in {-2, 0, 2} ends up that far to the side of the curve, nowhere else.
            Assert.True(MathF.Abs(across) < Eps || MathF.Abs(MathF.Abs(across) - 2f) < 0.01f, $"vertex {p} is {across} across");
            Assert.Equal(0f, Vector3.Dot(p - s.position, s.up), 2);
            AssertNear(s.up, result.normals[i], 0.02f);
        }
    }

    [Fact]
    public void Channel_scale_offset_and_point_size_shape_the_cross_section()
    {
        var road = MakeRoad(out var spline);
        for (var i = 0; i < spline.PointCount; i++) spline.SetPointSize(i, 2f);
        var channel = road.AddChannel(MeshData.Box(new Vector3(1f, 1f, 1f)), "Channel 1");
        channel.count = 4;
        channel.scale = new Vector3(3f, 0.5f, 1f);
        // The point size multiplies the cross-section but not the offset. If it did, the box would
        // be centred at x 20 instead of 10.
        channel.offset = new Vector2(10f, 1f);

        var (min, max) = road.Result.Bounds;

        // x: ±0.5 × 3 × size 2 + 10; y: ±0.5 × 0.5 × 2 + 1.
        Assert.Equal(7f, min.X, 3);
        Assert.Equal(13f, max.X, 3);
        Assert.Equal(0.5f, min.Y, 3);
        Assert.Equal(1.5f, max.Y, 3);
    }

    [Fact]
    public void V_runs_along_the_road()
    {
        var road = MakeRoad(out _);
        road.AddChannel(MeshData.Quad(2f, 1f), "Channel 1").autoCount = true;
        // In the default mode V is the distance along the road times uvScale.Y, so a vertex at z
        // 40 gets 20.
        road.uvScale = new Vector2(1f, 0.5f);

        var result = road.Result;

        for (var i = 0; i < result.VertexCount; i++) Assert.Equal(result.positions[i].Z * 0.5f, result.uvs[i].Y, 3);

        road.uvMode = SplineMeshUvMode.Percent;
        // The scale goes back to one, as it would otherwise halve the percent values as well. A
        // vertex at z 40 now gets 0.4.
        road.uvScale = Vector2.One;
        result = road.Result;
        for (var i = 0; i < result.VertexCount; i++) Assert.Equal(result.positions[i].Z / 100f, result.uvs[i].Y, 3);
    }

    [Fact]
    public void Reshaping_the_spline_rebuilds_the_mesh()
    {
        var road = MakeRoad(out var spline);
        road.AddChannel(MeshData.Quad(2f, 1f), "Channel 1").count = 3;
        // Copied to an array, so the comparison holds even if a rebuild refills the same list.
        var before = road.Result.positions.ToArray();
        var rebuilds = 0;
        // Subscribed after the first read of Result, so that the first build stays out of the
        // count.
        road.OnRebuilt += () => rebuilds++;

        spline.SetPoints(spline.GetPoints().Select(p =>
        {
            p.SetPosition(p.position + new Vector3(0, 4, 0));
            return p;
        }).ToArray());
        Engine.Frames(1);

        Assert.Equal(1, rebuilds);
        var after = road.Result.positions;
        Assert.Equal(before.Length, after.Count);
        for (var i = 0; i < before.Length; i++) AssertNear(before[i] + new Vector3(0, 4, 0), after[i]);

        // Frames without a change must not rebuild: the counter stays at one.
        Engine.Frames(3);
        Assert.Equal(1, rebuilds);
    }

    [Fact]
    public void Editing_a_source_mesh_is_noticed_through_its_version()
    {
        var road = MakeRoad(out _);
        var quad = MeshData.Quad(2f, 1f);
        road.AddChannel(quad, "Channel 1");
        Assert.Equal(4, road.Result.VertexCount);

        // The quad is edited in place and nothing is set on the road or the channel, so the next
        // read of Result has to find the change by itself.
        quad.Append(MeshData.Quad(2f, 1f), Matrix4x4.CreateTranslation(0, 1, 0));

        Assert.Equal(8, road.Result.VertexCount);
    }

    [Fact]
    public void Output_is_in_the_local_space_of_the_mesh_object()
    {
        var road = MakeRoad(out _);
        road.AddChannel(MeshData.Quad(2f, 1f), "Channel 1");
        // The spline stays in world space from 0 to 100, so moving the mesh object to 50 shifts
        // its local vertices the other way, to -50 and 50.
        road.Transform.Position = new Vector3(0, 0, 50);

        var (min, max) = road.Result.Bounds;

        Assert.Equal(-50f, min.Z, 3);
        Assert.Equal(50f, max.Z, 3);
    }

    [Fact]
    public void Triangles_keep_facing_up_after_bending_and_cutting()
    {
        var spline = MakeSpline(Circle(12f, 20, turns: 0.8f, rise: 15f));
        var road = new GameObject("Road").AddComponent<SplineMesh>();
        road.Spline = spline;
        road.AddChannel(MeshData.Plane(2f, 1f, 1, 2), "Channel 1").autoCount = true;
        road.SetClipRange(0.13, 0.71);

        var result = road.Result;

        Assert.NotEmpty(result.triangles);
        for (var i = 0; i < result.triangles.Count; i += 3)
        {
            var a = result.triangles[i];
            // The cross product of two edges points to the side the winding faces. A piece cut or
            // bent with its corners in the wrong order would point against the vertex normal.
            var face = Vector3.Cross(result.positions[result.triangles[i + 1]] - result.positions[a], result.positions[result.triangles[i + 2]] - result.positions[a]);
            // Slivers left by cutting have almost no area, and the direction of their cross
            // product is mere rounding noise.
            if (face.LengthSquared() < 1e-10f) continue;
            Assert.True(Vector3.Dot(face, result.normals[a]) > 0f, $"triangle {i / 3} faces away from its normal");
        }
    }

    [Fact]
    public void Without_a_spline_or_with_an_empty_window_the_result_is_empty()
    {
        var loose = new GameObject("Loose").AddComponent<SplineMesh>();
        loose.AddChannel(MeshData.Quad(), "Channel 1");
        Assert.True(loose.Result.IsEmpty);

        var road = MakeRoad(out _);
        road.AddChannel(MeshData.Quad(), "Channel 1");
        // Start and end are equal, so the window holds no length although both spline and channel
        // are there.
        road.SetClipRange(0.6, 0.6);
        Assert.True(road.Result.IsEmpty);
    }
}
