/*
 * Checks the strip of triangles built along a line of points: how many vertices and indices come
 * out, where the visible end falls, and how width and colour are laid on. The tests call
 * LineStripGeometry.Build and read its arrays, except the last, which goes through
 * LineStripRenderer and its object's scale. xUnit makes a new instance for each test case, so each
 * case gets its own fixture and disposes it afterwards.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Rendering;

public sealed class LineStripTests : IDisposable
{
    private static readonly Vector3 Camera = new(0, 10, -5);
    private readonly EngineFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>Five points one unit apart: four equal segments.</summary>
    private static List<Vector3> Straight() => Enumerable.Range(0, 5).Select(i => new Vector3(0, 0, i)).ToList();

    /// <summary>
    /// With n points kept there are 2n vertices and 6(n - 1) indices. The line is 4 long, so 0.6
    /// ends at 2.4: the points 0, 1, 2 and a cut one at 2.4 give 8 and 18. At 0.25 the end falls on
    /// an existing point, which is not doubled, and values above 1 act as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(-0.5f, 0, 0)]
    [InlineData(0.1f, 4, 6)]
    [InlineData(0.25f, 4, 6)]
    [InlineData(0.5f, 6, 12)]
    [InlineData(0.6f, 8, 18)]
    [InlineData(1f, 10, 24)]
    [InlineData(2f, 10, 24)]
    public void Visible_end_keeps_the_points_up_to_that_fraction_of_the_length(float visibleEnd, int vertices, int indices)
    {
        var g = new LineStripGeometry();
        g.Build(Straight(), visibleEnd, 0.5f, Color.White, Color.Clear, Camera);
        Assert.Equal(vertices, g.VertexCount);
        Assert.Equal(indices, g.IndexCount);
    }

    [Fact]
    public void The_last_point_sits_exactly_at_the_visible_length_with_the_end_colour()
    {
        var g = new LineStripGeometry();
        var start = new Color(0.2f, 0.9f, 1f, 0.5f);
        var end = start.WithAlpha(0f);
        g.Build(Straight(), 0.6f, 0.5f, start, end, Camera);

        var last = g.VertexCount - 1;
        // The last two vertices are the strip's two edges, so their midpoint is back on the line:
        // 0.6 of length 4 is 2.4.
        var tip = (g.Positions[last] + g.Positions[last - 1]) * 0.5f;
        Assert.Equal(2.4f, tip.Z, 4);
        Assert.Equal(start, g.Colors[0]);
        Assert.Equal(end, g.Colors[last]);
        Assert.Equal(0.5f, Vector3.Distance(g.Positions[0], g.Positions[1]), 4);
        // U is 1 at the cut end, not 0.6, so it is measured over the visible part.
        Assert.Equal(1f, g.Uvs[last].X, 4);
    }

    [Fact]
    public void The_strip_is_turned_across_the_view()
    {
        var g = new LineStripGeometry();
        g.Build(Straight(), 1f, 1f, Color.White, Color.White, new Vector3(0, 10, 2));
        var across = g.Positions[1] - g.Positions[0];
        // Seen from above, the line along z widens along x.
        Assert.Equal(1f, MathF.Abs(across.X), 4);
        Assert.Equal(0f, across.Y, 4);
    }

    /// <summary>
    /// A single point has no segment, and two equal points have a segment without a direction to
    /// widen across.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Lines_without_length_draw_nothing(int count)
    {
        var g = new LineStripGeometry();
        g.Build(Enumerable.Repeat(new Vector3(1, 2, 3), count).ToList(), 1f, 1f, Color.White, Color.White, Camera);
        Assert.Equal(0, g.VertexCount);
    }

    [Fact]
    public void The_renderer_scales_the_width_with_its_object_and_draws_nothing_at_scale_zero()
    {
        var line = new GameObject("trail").AddComponent<LineStripRenderer>();
        line.width = 0.2f;
        line.SetQuadraticCurve(Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 0, 2), segments: 8);
        Assert.Equal(9, line.points.Count);

        line.Transform.LocalScale = new Vector3(2.5f);
        // Eight segments give nine points and thus 18 vertices; width 0.2 times scale 2.5 is 0.5.
        var g = line.Build(Camera);
        Assert.Equal(18, g.VertexCount);
        Assert.Equal(0.5f, Vector3.Distance(g.Positions[0], g.Positions[1]), 4);

        line.Transform.LocalScale = Vector3.Zero;
        Assert.Equal(0, line.Build(Camera).VertexCount);
    }
}
