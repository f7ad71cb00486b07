/*
 * Checks the ready-made shapes and the editing operations of MeshData by reading its public lists
 * directly: positions, normals, uvs and colors run parallel, and triangles holds indices into them
 * in groups of three. The facing test is geometric: the cross product of two triangle edges gives
 * the face direction, and its dot product with the stored vertex normals must be positive. Each
 * test builds its own meshes, so none depends on the order in which they run.
 */
using System.Numerics;

namespace Chordway.Engine.Tests.Splines;

public class MeshDataTests
{
    public static TheoryData<string> Primitives => new() { "box", "quad", "plane", "sphere" };

    /// <summary>
    /// A name added to Primitives needs its own arm here, because the discard arm turns every
    /// unlisted name into the sphere.
    /// </summary>
    private static MeshData Make(string name) => name switch
    {
        "box" => MeshData.Box(new Vector3(2f, 3f, 4f)),
        "quad" => MeshData.Quad(2f, 5f),
        "plane" => MeshData.Plane(3f, 6f, 3, 4),
        _ => MeshData.Sphere(12, 2f),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_are_complete_and_wound_along_their_normals(string name)
    {
        var mesh = Make(name);

        Assert.Equal(mesh.VertexCount, mesh.normals.Count);
        Assert.Equal(mesh.VertexCount, mesh.uvs.Count);
        Assert.Equal(mesh.VertexCount, mesh.colors.Count);
        Assert.Equal(0, mesh.triangles.Count % 3);
        Assert.All(mesh.triangles, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        for (var i = 0; i < mesh.triangles.Count; i += 3)
        {
            var (a, b, c) = (mesh.triangles[i], mesh.triangles[i + 1], mesh.triangles[i + 2]);
            var face = Vector3.Cross(mesh.positions[b] - mesh.positions[a], mesh.positions[c] - mesh.positions[a]);
            // The cross product is twice as long as the triangle's area, so this bound rejects
            // areas of about 5e-7 or less, such as triangles collapsed to a line.
            Assert.True(face.LengthSquared() > 1e-12f, $"{name}: triangle {i / 3} has no area");
            Assert.True(Vector3.Dot(face, mesh.normals[a] + mesh.normals[b] + mesh.normals[c]) > 0f, $"{name}: triangle {i / 3} is wound inwards");
        }
    }

    [Fact]
    public void Primitive_sizes()
    {
        var box = MeshData.Box(new Vector3(2f, 3f, 4f));
        Assert.Equal((new Vector3(-1f, -1.5f, -2f), new Vector3(1f, 1.5f, 2f)), box.Bounds);
        // Six faces with four corners of their own give 24 vertices, since a shared corner could
        // hold only one normal; two triangles per face give 12.
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(12, box.TriangleCount);

        var quad = MeshData.Quad(2f, 5f);
        Assert.Equal((new Vector3(-1f, 0f, -2.5f), new Vector3(1f, 0f, 2.5f)), quad.Bounds);
        Assert.All(quad.normals, n => Assert.Equal(Vector3.UnitY, n));

        var sphere = MeshData.Sphere(12, 2f);
        Assert.All(sphere.positions, p => Assert.Equal(2f, p.Length(), 4));
        Assert.All(sphere.normals, n => Assert.Equal(1f, n.Length(), 4));
    }

    [Fact]
    public void Append_transforms_positions_and_normals_and_offsets_indices()
    {
        var mesh = MeshData.Quad();
        var other = MeshData.Quad();
        // The quarter turn about x takes the quad's +y normal to +z. The translation must move
        // positions only: a normal that picked it up would land far from UnitZ.
        var turn = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 10f);
        var version = mesh.Version;

        mesh.Append(other, turn);

        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(4, mesh.TriangleCount);
        Assert.True(mesh.Version > version);
        // The first quad owns the first 6 indices and vertices 0 to 3, so the appended indices
        // must point at 4 to 7.
        Assert.All(mesh.triangles.Skip(6), i => Assert.InRange(i, 4, 7));
        for (var i = 0; i < 4; i++)
        {
            var expected = Vector3.Transform(other.positions[i], turn);
            Assert.True(Vector3.Distance(expected, mesh.positions[4 + i]) < 1e-5f);
            Assert.True(Vector3.Distance(Vector3.UnitZ, mesh.normals[4 + i]) < 1e-5f);
        }
    }

    [Fact]
    public void Append_with_a_mirroring_transform_keeps_faces_outward()
    {
        var mesh = new MeshData();
        // A negative scale on one axis flips handedness, so indices copied in their old order
        // would make the faces point inwards; Append has to reverse the winding too.
        mesh.Append(MeshData.Box(1f), Matrix4x4.CreateScale(-1f, 1f, 1f));

        for (var i = 0; i < mesh.triangles.Count; i += 3)
        {
            var (a, b, c) = (mesh.triangles[i], mesh.triangles[i + 1], mesh.triangles[i + 2]);
            var face = Vector3.Cross(mesh.positions[b] - mesh.positions[a], mesh.positions[c] - mesh.positions[a]);
            Assert.True(Vector3.Dot(face, mesh.normals[a]) > 0f);
        }
    }

    [Fact]
    public void Append_fills_attributes_only_one_side_has()
    {
        var bare = new MeshData();
        bare.positions.AddRange(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ });
        // The order 0, 2, 1 gives Cross(UnitZ, UnitX) = UnitY, so this triangle faces up like the
        // quad.
        bare.triangles.AddRange(new[] { 0, 2, 1 });
        var full = MeshData.Quad();

        full.Append(bare);
        Assert.Equal(7, full.VertexCount);
        Assert.Equal(7, full.normals.Count);
        Assert.Equal(7, full.uvs.Count);
        Assert.Equal(Color.White, full.colors[6]);

        var onlyPositions = new MeshData();
        onlyPositions.Append(bare);
        // While neither side has normals the list stays empty. Appending the quad then forces
        // normals for the three earlier vertices as well: 3 + 4 = 7.
        Assert.Empty(onlyPositions.normals);
        onlyPositions.Append(MeshData.Quad());
        Assert.Equal(7, onlyPositions.normals.Count);
        Assert.Equal(Vector3.UnitY, onlyPositions.normals[0]);
    }

    [Fact]
    public void Clear_empties_everything()
    {
        var mesh = MeshData.Sphere(8);
        var version = mesh.Version;

        mesh.Clear();

        Assert.True(mesh.IsEmpty);
        Assert.Empty(mesh.triangles);
        Assert.Empty(mesh.normals);
        Assert.Equal((Vector3.Zero, Vector3.Zero), mesh.Bounds);
        Assert.True(mesh.Version > version);
    }

    [Fact]
    public void Recalculated_normals_point_out_of_the_faces()
    {
        var mesh = MeshData.Quad(3f, 3f);
        // Wrong normals go in first, so the expected +y can only come from the triangles' winding.
        for (var i = 0; i < mesh.normals.Count; i++) mesh.normals[i] = Vector3.UnitX;

        mesh.RecalculateNormals();

        Assert.All(mesh.normals, n => Assert.True(Vector3.Distance(Vector3.UnitY, n) < 1e-5f));
    }
}
