/*
 * Checks mesh data handling, the shape of the built-in primitives and the splitting of large index
 * lists. SetData replaces a mesh's arrays, validates them, fills in what is left out and updates
 * bounds and version; RecalculateNormals then works from positions and winding. The primitives are
 * tested by geometry, not by fixed vertex lists, so their tessellation may change as long as
 * faces, UVs and extents hold. MeshChunker is tested by rebuilding the input from its parts.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Rendering;

public sealed class MeshTests : IDisposable
{
    private readonly EngineFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void SetData_fills_missing_attributes_and_tracks_changes()
    {
        var mesh = new Mesh();
        Vector3[] positions = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)];
        mesh.SetData(positions, [0, 2, 1]);
        var version = mesh.Version;

        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal(1, mesh.TriangleCount);
        // No normals were given. Up is also what this winding yields, so the test does not tell a
        // fixed default from a computed one.
        Assert.Equal(Vector3.UnitY, mesh.Normals[0]);
        Assert.Equal(Color.White, mesh.Colors[2]);
        Assert.Equal((new Vector3(0, 0, 0), new Vector3(1, 0, 1)), mesh.Bounds);

        mesh.SetData(positions.Take(2).Append(new Vector3(0, 5, 0)).ToArray(), [0, 1, 2]);
        Assert.True(mesh.Version > version);
        // The third point moved from z 1 to y 5. The maximum z falls back to 0, so the bounds are
        // computed anew and not merely grown.
        Assert.Equal(new Vector3(1, 5, 0), mesh.Bounds.Max);
    }

    /// <summary>
    /// Assert.Throws wants the exact exception type. Two indices make no whole triangle, and index
    /// 3 is past the last of three vertices, which are 0 to 2. Normals and colours must match the
    /// vertex count, being neither fewer nor more.
    /// </summary>
    [Fact]
    public void SetData_rejects_inconsistent_arrays()
    {
        var mesh = new Mesh();
        Vector3[] three = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];
        Assert.Throws<ArgumentException>(() => mesh.SetData(three, [0, 1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetData(three, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => mesh.SetData(three, [0, 1, 2], normals: new Vector3[2]));
        Assert.Throws<ArgumentException>(() => mesh.SetData(three, [0, 1, 2], colors: new Color[4]));
        mesh.Dispose();
        Assert.Throws<ObjectDisposedException>(() => mesh.SetData(three, [0, 1, 2]));
    }

    [Fact]
    public void RecalculateNormals_follows_the_winding()
    {
        var mesh = new Mesh();
        // cross(b - a, c - a) of (0,0,0), (0,0,1), (1,0,0) points up.
        mesh.SetData([new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)], [0, 1, 2], normals: [Vector3.Zero, Vector3.Zero, Vector3.Zero]);
        mesh.RecalculateNormals();
        Assert.Equal(Vector3.UnitY, mesh.Normals[1]);
        // Swapping the last two indices turns the cross product round, from z × x = +y to x × z =
        // -y.
        mesh.SetData(mesh.Positions, [0, 2, 1]);
        mesh.RecalculateNormals();
        Assert.Equal(-Vector3.UnitY, mesh.Normals[1]);
    }

    public static TheoryData<string> ClosedShapes => new() { "sphere", "poled sphere", "box", "cylinder" };

    /// <summary>
    /// A name without its own arm becomes a cylinder, so a new entry in ClosedShapes needs an arm
    /// here as well.
    /// </summary>
    private static Mesh Shape(string name) => name switch
    {
        "sphere" => Primitives.Sphere(0.5f, 12, 8),
        "poled sphere" => Primitives.Sphere(0.5f, 12, 8, Vector3.UnitX),
        "box" => Primitives.Box(new Vector3(1, 2, 3)),
        _ => Primitives.Cylinder(0.5f, 2f, 10),
    };

    /// <summary>
    /// These shapes are convex and centred on the origin, so a face points outwards when its normal
    /// agrees with the direction to its centre. A torus would not pass, because the inner side of
    /// its ring faces the axis.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_primitives_face_outwards(string name)
    {
        var mesh = Shape(name);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            // Triangles with no area, such as those that collapse at a sphere's pole, have no
            // direction to test.
            if (face.LengthSquared() < 1e-12f) continue;
            var centre = (p[idx[t]] + p[idx[t + 1]] + p[idx[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centre) > 0f, $"{name}: triangle {t / 3} faces inwards");
        }
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    /// <summary>
    /// With radius 1, x is the cosine itself: v = 1 gives the pole at +1, v = 0.5 the equator at 0
    /// and v = 0 the pole at -1.
    /// </summary>
    [Fact]
    public void A_sphere_with_poles_on_x_runs_u_around_x()
    {
        var mesh = Primitives.Sphere(1f, 16, 8, Vector3.UnitX);
        var p = mesh.Positions;
        var uv = mesh.Uvs;
        for (var i = 0; i < p.Length; i++)
        {
            // v fixes the distance along the pole axis; u only turns about it.
            var expectedX = MathF.Cos((1f - uv[i].Y) * MathF.PI);
            Assert.Equal(expectedX, p[i].X, 3);
        }
    }

    /// <summary>
    /// The ring radius 1 plus the tube radius 0.25 gives the outer reach of 1.25 in x and z, while
    /// the height is the tube radius alone.
    /// </summary>
    [Fact]
    public void The_torus_lies_flat_around_the_up_axis()
    {
        var mesh = Primitives.Torus(1f, 0.25f);
        var (min, max) = mesh.Bounds;
        Assert.Equal(-1.25f, min.X, 3);
        Assert.Equal(1.25f, max.Z, 3);
        Assert.Equal(0.25f, max.Y, 3);
    }

    [Theory]
    [InlineData(10, 4)]
    [InlineData(600, 100)]
    [InlineData(5000, 65535)]
    public void Chunking_keeps_every_triangle_within_the_part_size(int quads, int maxVertices)
    {
        // A strip of quads sharing vertices, like a road.
        var indices = new List<int>();
        for (var q = 0; q < quads; q++)
        {
            // Neighbouring quads share two vertices. Quad 0 uses 0 to 3 and gives the triangles 0,
            // 2, 1 and 1, 2, 3; quad 1 starts at 2.
            int a = q * 2, b = a + 1, c = a + 2, d = a + 3;
            indices.AddRange([a, c, b, b, c, d]);
        }

        var parts = MeshChunker.Split(indices.ToArray(), maxVertices);

        // VertexMap turns a part's local index back into the source index. Joining the parts in
        // order must give the input list exactly, so no triangle is lost, reordered or turned.
        var rebuilt = parts.SelectMany(part => part.Indices.Select(i => part.VertexMap[i])).ToList();
        Assert.Equal(indices, rebuilt);
        foreach (var part in parts)
        {
            Assert.True(part.VertexMap.Length <= maxVertices);
            Assert.All(part.Indices, i => Assert.InRange(i, 0, part.VertexMap.Length - 1));
        }
        // The strip has 2(quads + 1) vertices. 5000 quads need 10002, which fit in one part of
        // 65535; 10 quads need 22, which do not fit in 4.
        Assert.Equal(maxVertices >= (quads + 1) * 2, parts.Count == 1);
    }
}
