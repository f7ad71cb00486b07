using System.Numerics;
using Chordway.Engine;
using Scripts.Game.Controllers.Visuals;

namespace Chordway.Tests.Game.Controllers;

/// <summary>The backdrop picture wrapped round the ball: how often it repeats per window shape, and the cylinder it lies on.</summary>
public sealed class BackdropRingTests
{
    private const float FieldOfView = 62f;

    private static float HorizontalView(float aspect) =>
        2f * MathF.Atan(MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f) * aspect) * MathUtil.Rad2Deg;

    /// <summary>
    /// Each repeat is wider than the view with room to spare, so nothing in the picture shows twice at once, and the
    /// count is the largest that allows it (fewer would stretch the picture for nothing), up to the most allowed.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 8)]
    [InlineData(1280, 720, 8)]
    [InlineData(1920, 1080, 8)]
    [InlineData(2560, 1080, 8)]
    [InlineData(1000, 1000, 8)]
    [InlineData(400, 1400, 8)]
    [InlineData(1280, 720, 2)]
    [InlineData(5000, 400, 8)]
    public void Repeats_leave_no_feature_twice_in_view(int width, int height, int max)
    {
        var aspect = width / (float)height;
        var repeats = BackdropRing.RepeatsFor(aspect, FieldOfView, max);

        Assert.InRange(repeats, 1, max);
        var view = HorizontalView(aspect);
        if (360f / view >= BackdropRing.ViewMargin) Assert.True(360f / repeats >= view * BackdropRing.ViewMargin, $"{repeats} repeats of {360f / repeats:F1}° for a {view:F1}° view");
        if (repeats < max) Assert.True(360f / (repeats + 1) < view * BackdropRing.ViewMargin, $"{repeats + 1} repeats would still fit a {view:F1}° view");
    }

    [Fact]
    public void Landscape_windows_get_fewer_wider_repeats_than_portrait_ones()
    {
        var portrait = BackdropRing.RepeatsFor(720f / 1280f, FieldOfView, 8);
        var landscape = BackdropRing.RepeatsFor(1280f / 720f, FieldOfView, 8);
        Assert.True(landscape < portrait, $"landscape {landscape}, portrait {portrait}");
        Assert.Equal(3, landscape);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void A_window_with_no_shape_yet_keeps_the_most_repeats(float aspect) =>
        Assert.Equal(8, BackdropRing.RepeatsFor(aspect, FieldOfView, 8));

    /// <summary>
    /// Every strip runs the picture once, left edge to right edge, and ends exactly where the next begins, all round
    /// the circle and back to the first: no gap, no overlap, no part of the picture skipped at a join.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void Strips_meet_edge_to_edge_all_round(int repeats)
    {
        using var mesh = new Mesh();
        const float radius = 700f, middle = 131f, height = 450f;
        BackdropRing.Build(mesh, repeats, radius, middle, height);

        var perStrip = (BackdropRing.ColumnsPerRepeat + 1) * 2;
        Assert.Equal(repeats * perStrip, mesh.VertexCount);
        var positions = mesh.Positions;
        var uvs = mesh.Uvs;
        for (var r = 0; r < repeats; r++)
        {
            var first = r * perStrip;
            var last = first + perStrip - 2;
            Assert.Equal(0f, uvs[first].X);
            Assert.Equal(1f, uvs[last].X);
            var next = (r + 1) % repeats * perStrip;
            Assert.True(Vector3.Distance(positions[last], positions[next]) < 0.01f, $"strip {r} ends {Vector3.Distance(positions[last], positions[next])} away from the next");
        }
        foreach (var p in positions)
        {
            Assert.Equal(radius, new Vector2(p.X, p.Z).Length(), 0.01f);
            Assert.True(MathF.Abs(p.Y - (middle - height / 2)) < 0.01f || MathF.Abs(p.Y - (middle + height / 2)) < 0.01f);
        }
        // The first strip's middle is straight ahead, and its left edge (u = 0) is on the left seen from the middle (+x).
        var centre = positions[BackdropRing.ColumnsPerRepeat];
        Assert.Equal(0f, centre.X, 0.01f);
        Assert.True(centre.Z > 0f);
        Assert.True(positions[0].X > 0f || repeats == 1);
    }

    /// <summary>Every triangle faces the middle, so the inside of the cylinder is what is drawn.</summary>
    [Fact]
    public void Triangles_face_the_middle()
    {
        using var mesh = new Mesh();
        BackdropRing.Build(mesh, 3, 700f, 0f, 450f);
        var p = mesh.Positions;
        var i = mesh.Indices;
        for (var t = 0; t < i.Length; t += 3)
        {
            var normal = Vector3.Cross(p[i[t + 1]] - p[i[t]], p[i[t + 2]] - p[i[t]]);
            var centre = (p[i[t]] + p[i[t + 1]] + p[i[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(normal, -new Vector3(centre.X, 0f, centre.Z)) > 0f, $"triangle {t / 3} faces out");
        }
    }
}
