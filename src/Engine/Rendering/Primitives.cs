using System.Numerics;

namespace Chordway.Engine;

/// <summary>Shapes a mesh renderer can make by itself (designer field "primitive").</summary>
public enum PrimitiveType
{
    None,
    Sphere,
    Cube,
    Quad,
    Plane,
    Cylinder,
    Torus,
}

/// <summary>
/// Builders of simple meshes, centred on the origin, with outward normals and texture coordinates: sphere, box,
/// quad, plane, cylinder and torus (trampolines).
/// </summary>
public static class Primitives
{
    private const int SharedSphereSegments = 32;
    private const int SharedSphereRings = 20;
    private static readonly Dictionary<PrimitiveType, Mesh> _shared = new();

    /// <summary>A unit-sized primitive shared by every renderer that asks for it (do not change or dispose it).</summary>
    public static Mesh Shared(PrimitiveType type)
    {
        lock (_shared)
        {
            if (_shared.TryGetValue(type, out var mesh)) return mesh;
            mesh = type switch
            {
                PrimitiveType.Sphere => Sphere(0.5f, SharedSphereSegments, SharedSphereRings),
                PrimitiveType.Cube => Box(Vector3.One),
                PrimitiveType.Quad => Quad(1f, 1f),
                PrimitiveType.Plane => Plane(10f, 10f, 10, 10),
                PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 24),
                PrimitiveType.Torus => Torus(0.5f, 0.1f, 32, 12),
                _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no mesh for this primitive"),
            };
            mesh.Name = $"Shared {type}";
            _shared[type] = mesh;
            return mesh;
        }
    }

    /// <summary>
    /// A UV sphere. Its poles lie on <paramref name="poleAxis"/> (default up); u runs around that axis, so scrolling
    /// u turns the pattern about it (a ball with its poles on x rolls forward when u scrolls).
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16, Vector3? poleAxis = null)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var rotation = RotationFromUp(poleAxis ?? Vector3.UnitY);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var v = r / (float)rings;
            var phi = v * MathF.PI;
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var theta = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                n = Vector3.Transform(n, rotation);
                normals.Add(n);
                positions.Add(n * radius);
                uvs.Add(new Vector2(u, 1f - v));
            }
        }
        var indices = GridIndices(segments, rings);
        return Build("Sphere", positions, normals, uvs, indices);
    }

    /// <summary>A box with flat faces (24 vertices); each face maps the whole texture.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var tangent = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var bitangent = Vector3.Cross(n, tangent);
            var b = positions.Count;
            for (var k = 0; k < 4; k++)
            {
                var su = k is 1 or 2 ? 1f : -1f;
                var sv = k >= 2 ? 1f : -1f;
                positions.Add((n + tangent * su + bitangent * sv) * h);
                normals.Add(n);
                uvs.Add(new Vector2(su * 0.5f + 0.5f, sv * 0.5f + 0.5f));
            }
            indices.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return Build("Box", positions, normals, uvs, indices);
    }

    /// <summary>A rectangle in the x-y plane facing −z (towards a camera that looks along +z); uv (0, 0) at bottom left.</summary>
    public static Mesh Quad(float width, float height)
    {
        float w = width * 0.5f, h = height * 0.5f;
        Vector3[] positions = [new(-w, -h, 0), new(w, -h, 0), new(w, h, 0), new(-w, h, 0)];
        var normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToList();
        Vector2[] uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        return Build("Quad", positions.ToList(), normals, uvs.ToList(), [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>A flat grid in the x-z plane facing up; u along x, v along z.</summary>
    public static Mesh Plane(float width, float length, int segmentsX = 1, int segmentsZ = 1)
    {
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var z = 0; z <= segmentsZ; z++)
            for (var x = 0; x <= segmentsX; x++)
            {
                float u = x / (float)segmentsX, v = z / (float)segmentsZ;
                positions.Add(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * length));
                uvs.Add(new Vector2(u, v));
            }
        var normals = Enumerable.Repeat(Vector3.UnitY, positions.Count).ToList();
        return Build("Plane", positions, normals, uvs, GridIndices(segmentsX, segmentsZ));
    }

    /// <summary>An upright cylinder on the y axis, with caps unless <paramref name="capped"/> is false.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, bool capped = true)
    {
        segments = Math.Max(3, segments);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var half = height * 0.5f;
        for (var r = 0; r <= 1; r++)
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var a = u * MathF.Tau;
                var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                positions.Add(n * radius + new Vector3(0, r == 0 ? half : -half, 0));
                normals.Add(n);
                uvs.Add(new Vector2(u, r == 0 ? 1f : 0f));
            }
        var indices = GridIndices(segments, 1);
        if (capped)
            foreach (var sign in new[] { 1f, -1f })
            {
                var centre = positions.Count;
                positions.Add(new Vector3(0, sign * half, 0));
                normals.Add(new Vector3(0, sign, 0));
                uvs.Add(new Vector2(0.5f, 0.5f));
                for (var s = 0; s <= segments; s++)
                {
                    var a = s / (float)segments * MathF.Tau;
                    positions.Add(new Vector3(MathF.Cos(a) * radius, sign * half, MathF.Sin(a) * radius));
                    normals.Add(new Vector3(0, sign, 0));
                    uvs.Add(new Vector2(MathF.Cos(a) * 0.5f + 0.5f, MathF.Sin(a) * 0.5f + 0.5f));
                }
                for (var s = 0; s < segments; s++) indices.AddRange([centre, centre + 1 + s, centre + 2 + s]);
            }
        return Build("Cylinder", positions, normals, uvs, indices);
    }

    /// <summary>A ring lying in the x-z plane around the y axis (a trampoline's rim).</summary>
    public static Mesh Torus(float radius, float tubeRadius, int segments = 32, int sides = 12)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var i = 0; i <= sides; i++)
        {
            var v = i / (float)sides;
            var b = v * MathF.Tau;
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var a = u * MathF.Tau;
                var ring = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var n = ring * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                positions.Add(ring * radius + n * tubeRadius);
                normals.Add(n);
                uvs.Add(new Vector2(u, v));
            }
        }
        return Build("Torus", positions, normals, uvs, GridIndices(segments, sides));
    }

    /// <summary>Two triangles per cell of a (columns + 1) × (rows + 1) vertex grid.</summary>
    private static List<int> GridIndices(int columns, int rows)
    {
        var indices = new List<int>(columns * rows * 6);
        var stride = columns + 1;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                var a = r * stride + c;
                int b = a + 1, d = a + stride, e = d + 1;
                indices.AddRange([a, d, b, b, d, e]);
            }
        return indices;
    }

    /// <summary>Makes every triangle's winding agree with the vertex normals, then builds the mesh.</summary>
    private static Mesh Build(string name, List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<int> indices)
    {
        for (var t = 0; t < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-14f) continue; // degenerate cells at the poles
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f) (indices[t + 1], indices[t + 2]) = (c, b);
        }
        var mesh = new Mesh(name);
        mesh.SetData(positions.ToArray(), indices.ToArray(), normals.ToArray(), uvs.ToArray());
        return mesh;
    }

    private static Quaternion RotationFromUp(Vector3 axis)
    {
        axis = Vector3.Normalize(axis);
        var dot = Vector3.Dot(Vector3.UnitY, axis);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var cross = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, axis));
        return Quaternion.CreateFromAxisAngle(cross, MathF.Acos(dot));
    }
}
