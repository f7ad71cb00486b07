using System.Numerics;
using System.Runtime.InteropServices;

namespace Chordway.Engine;

/// <summary>
/// Triangle mesh data on the CPU: per-vertex positions, normals, texture coordinates and colours, and a triangle
/// index list (three indices per triangle). Renderers upload it; spline meshes and curve lines produce it.
/// </summary>
/// <remarks>
/// <para>Attribute lists are either empty (the attribute is absent) or exactly as long as <see cref="positions"/>.
/// Operations of this class keep that rule; code that fills the lists by hand should keep it too.</para>
/// <para>Winding: a triangle (a, b, c) faces the side that cross(b − a, c − a) points to. Every generator here
/// winds its triangles so that this direction agrees with the vertex normals.</para>
/// <para>The lists are public designer fields, so a mesh can be a data asset ("$type": "Chordway.Engine.MeshData").
/// After editing them by hand call <see cref="MarkChanged"/> so that users that cache uploads see a new
/// <see cref="Version"/>.</para>
/// </remarks>
public sealed class MeshData
{
    private const int MinSphereSegments = 3;

    /// <summary>Vertex positions.</summary>
    public List<Vector3> positions = new();

    /// <summary>Vertex normals (unit length), or empty.</summary>
    public List<Vector3> normals = new();

    /// <summary>Texture coordinates, or empty.</summary>
    public List<Vector2> uvs = new();

    /// <summary>Vertex colours (float RGBA), or empty.</summary>
    public List<Color> colors = new();

    /// <summary>Triangle list: indices into the vertex lists, three per triangle.</summary>
    public List<int> triangles = new();

    /// <summary>Grows every time the mesh is changed through this class (or <see cref="MarkChanged"/> is called).</summary>
    public int Version { get; private set; }

    public int VertexCount => positions.Count;

    public int TriangleCount => triangles.Count / 3;

    public bool IsEmpty => positions.Count == 0;

    /// <summary>
    /// Axis-aligned bounds of the vertex positions (both corners zero for an empty mesh). Computed on every read, in
    /// time proportional to the vertex count.
    /// </summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
            var span = CollectionsMarshal.AsSpan(positions);
            var min = span[0];
            var max = span[0];
            for (var i = 1; i < span.Length; i++)
            {
                min = Vector3.Min(min, span[i]);
                max = Vector3.Max(max, span[i]);
            }
            return (min, max);
        }
    }

    /// <summary>Positions as a span over the list's storage (valid until the list is resized).</summary>
    public Span<Vector3> PositionSpan => CollectionsMarshal.AsSpan(positions);

    /// <summary>Normals as a span over the list's storage.</summary>
    public Span<Vector3> NormalSpan => CollectionsMarshal.AsSpan(normals);

    /// <summary>Texture coordinates as a span over the list's storage.</summary>
    public Span<Vector2> UvSpan => CollectionsMarshal.AsSpan(uvs);

    /// <summary>Colours as a span over the list's storage.</summary>
    public Span<Color> ColorSpan => CollectionsMarshal.AsSpan(colors);

    /// <summary>Triangle indices as a span over the list's storage.</summary>
    public Span<int> TriangleSpan => CollectionsMarshal.AsSpan(triangles);

    /// <summary>Records a change made directly to the lists.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Removes every vertex and triangle; list capacity is kept so refilling does not allocate.</summary>
    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        triangles.Clear();
        Version++;
    }

    /// <summary>Adds one vertex with every attribute and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        var index = positions.Count;
        PadAttributes();
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        return index;
    }

    /// <summary>Adds one triangle by vertex indices.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>Appends <paramref name="other"/> unchanged.</summary>
    public void Append(MeshData other) => Append(other, Matrix4x4.Identity);

    /// <summary>
    /// Appends <paramref name="other"/> with its positions transformed by <paramref name="transform"/> (row-vector
    /// convention of System.Numerics) and its normals by the matching normal matrix. An attribute that only one of the
    /// two meshes has is filled with defaults on the other side (normal up, uv zero, colour white). A transform that
    /// mirrors (negative determinant) reverses the triangles so they keep facing outwards.
    /// </summary>
    public void Append(MeshData other, Matrix4x4 transform)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this)) other = Clone();
        var baseIndex = positions.Count;
        var count = other.positions.Count;

        // An empty mesh takes the other's attribute set; otherwise the union is kept.
        var empty = baseIndex == 0;
        var hasNormals = other.normals.Count > 0 || !empty && normals.Count > 0;
        var hasUvs = other.uvs.Count > 0 || !empty && uvs.Count > 0;
        var hasColors = other.colors.Count > 0 || !empty && colors.Count > 0;
        if (empty)
        {
            normals.Clear();
            uvs.Clear();
            colors.Clear();
        }
        if (hasNormals) Pad(normals, baseIndex, Vector3.UnitY);
        if (hasUvs) Pad(uvs, baseIndex, Vector2.Zero);
        if (hasColors) Pad(colors, baseIndex, Color.White);

        var identity = transform.IsIdentity;
        var normalMatrix = Matrix4x4.Identity;
        if (!identity && Matrix4x4.Invert(transform, out var inverse)) normalMatrix = Matrix4x4.Transpose(inverse);

        EnsureCapacity(positions, baseIndex + count);
        foreach (var p in other.positions) positions.Add(identity ? p : Vector3.Transform(p, transform));

        if (hasNormals)
        {
            EnsureCapacity(normals, baseIndex + count);
            if (other.normals.Count == count)
                foreach (var n in other.normals) normals.Add(identity ? n : SafeNormalize(Vector3.TransformNormal(n, normalMatrix), n));
            else
                for (var i = 0; i < count; i++) normals.Add(Vector3.UnitY);
        }
        if (hasUvs)
        {
            if (other.uvs.Count == count) uvs.AddRange(other.uvs);
            else Pad(uvs, baseIndex + count, Vector2.Zero);
        }
        if (hasColors)
        {
            if (other.colors.Count == count) colors.AddRange(other.colors);
            else Pad(colors, baseIndex + count, Color.White);
        }

        var flip = !identity && transform.GetDeterminant() < 0f;
        EnsureCapacity(triangles, triangles.Count + other.triangles.Count);
        for (var i = 0; i + 2 < other.triangles.Count; i += 3)
        {
            var a = other.triangles[i] + baseIndex;
            var b = other.triangles[i + 1] + baseIndex;
            var c = other.triangles[i + 2] + baseIndex;
            if (flip) AddTriangle(a, c, b);
            else AddTriangle(a, b, c);
        }
        Version++;
    }

    /// <summary>A deep copy.</summary>
    public MeshData Clone() => new()
    {
        positions = new List<Vector3>(positions),
        normals = new List<Vector3>(normals),
        uvs = new List<Vector2>(uvs),
        colors = new List<Color>(colors),
        triangles = new List<int>(triangles),
    };

    /// <summary>Sets every vertex normal to the normalised sum of the face normals around it.</summary>
    public void RecalculateNormals()
    {
        normals.Clear();
        EnsureCapacity(normals, positions.Count);
        for (var i = 0; i < positions.Count; i++) normals.Add(Vector3.Zero);
        var n = CollectionsMarshal.AsSpan(normals);
        var p = CollectionsMarshal.AsSpan(positions);
        var t = CollectionsMarshal.AsSpan(triangles);
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var face = Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);
            n[t[i]] += face;
            n[t[i + 1]] += face;
            n[t[i + 2]] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = SafeNormalize(n[i], Vector3.UnitY);
        Version++;
    }

    /// <summary>A box centred on the origin: four vertices per face, so each face has its own normal and 0..1 uvs.</summary>
    public static MeshData Box(Vector3 size)
    {
        var mesh = new MeshData();
        var h = size * 0.5f;
        // Each face: its normal and two axes spanning it, chosen so that cross(u, v) = normal.
        AddBoxFace(mesh, h, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        AddBoxFace(mesh, h, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        AddBoxFace(mesh, h, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        AddBoxFace(mesh, h, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        AddBoxFace(mesh, h, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        AddBoxFace(mesh, h, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return mesh;
    }

    /// <summary>A box with the same length on every side.</summary>
    public static MeshData Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>
    /// A flat rectangle in the x–z plane centred on the origin, facing +y: x across (u 0..1), z along (v 0..1).
    /// Laid along a spline it becomes a strip of road.
    /// </summary>
    public static MeshData Quad(float width = 1f, float length = 1f) => Plane(width, length, 1, 1);

    /// <summary>
    /// A flat grid in the x–z plane centred on the origin, facing +y, with <paramref name="segmentsAcross"/> ×
    /// <paramref name="segmentsAlong"/> cells. More cells along z let a spline mesh bend it smoothly.
    /// </summary>
    public static MeshData Plane(float width, float length, int segmentsAcross, int segmentsAlong)
    {
        segmentsAcross = Math.Max(1, segmentsAcross);
        segmentsAlong = Math.Max(1, segmentsAlong);
        var mesh = new MeshData();
        for (var j = 0; j <= segmentsAlong; j++)
        {
            var v = j / (float)segmentsAlong;
            for (var i = 0; i <= segmentsAcross; i++)
            {
                var u = i / (float)segmentsAcross;
                mesh.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * length), Vector3.UnitY, new Vector2(u, v), Color.White);
            }
        }
        var row = segmentsAcross + 1;
        for (var j = 0; j < segmentsAlong; j++)
            for (var i = 0; i < segmentsAcross; i++)
            {
                var a = j * row + i;
                var b = a + 1;
                var c = a + row;
                var d = c + 1;
                // Up-facing winding: cross(c − a, b − a) points along +y.
                mesh.AddTriangle(a, c, b);
                mesh.AddTriangle(b, c, d);
            }
        return mesh;
    }

    /// <summary>
    /// A sphere centred on the origin made of <paramref name="segments"/> slices around the y axis and half as many
    /// (at least two) stacks from pole to pole; u runs around, v from the bottom pole to the top.
    /// </summary>
    public static MeshData Sphere(int segments = 16, float radius = 0.5f)
    {
        var slices = Math.Max(MinSphereSegments, segments);
        var stacks = Math.Max(2, slices / 2);
        var mesh = new MeshData();
        for (var j = 0; j <= stacks; j++)
        {
            var v = j / (float)stacks;
            var polar = MathF.PI * (1f - v); // from the bottom pole (π) to the top (0)
            var y = MathF.Cos(polar);
            var ring = MathF.Sin(polar);
            for (var i = 0; i <= slices; i++)
            {
                var u = i / (float)slices;
                var azimuth = 2f * MathF.PI * u;
                var n = new Vector3(ring * MathF.Cos(azimuth), y, -ring * MathF.Sin(azimuth));
                mesh.AddVertex(n * radius, n, new Vector2(u, v), Color.White);
            }
        }
        var row = slices + 1;
        for (var j = 0; j < stacks; j++)
            for (var i = 0; i < slices; i++)
            {
                var a = j * row + i;
                var b = a + 1;
                var c = a + row;
                var d = c + 1;
                // The pole rows collapse to a point; skip the zero-area halves there.
                if (j > 0) mesh.AddTriangle(a, b, c);
                if (j < stacks - 1) mesh.AddTriangle(b, d, c);
            }
        return mesh;
    }

    private static void AddBoxFace(MeshData mesh, Vector3 half, Vector3 normal, Vector3 u, Vector3 v)
    {
        var centre = normal * half;
        var du = u * half;
        var dv = v * half;
        var a = mesh.AddVertex(centre - du - dv, normal, new Vector2(0f, 0f), Color.White);
        var b = mesh.AddVertex(centre + du - dv, normal, new Vector2(1f, 0f), Color.White);
        var c = mesh.AddVertex(centre + du + dv, normal, new Vector2(1f, 1f), Color.White);
        var d = mesh.AddVertex(centre - du + dv, normal, new Vector2(0f, 1f), Color.White);
        mesh.AddTriangle(a, b, c);
        mesh.AddTriangle(a, c, d);
    }

    /// <summary>Fills absent attribute lists up to the vertex count so a full vertex can be added.</summary>
    private void PadAttributes()
    {
        Pad(normals, positions.Count, Vector3.UnitY);
        Pad(uvs, positions.Count, Vector2.Zero);
        Pad(colors, positions.Count, Color.White);
    }

    private static void Pad<T>(List<T> list, int count, T value)
    {
        EnsureCapacity(list, count);
        while (list.Count < count) list.Add(value);
    }

    private static void EnsureCapacity<T>(List<T> list, int count)
    {
        if (list.Capacity < count) list.Capacity = Math.Max(count, list.Capacity * 2);
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var lengthSquared = v.LengthSquared();
        return lengthSquared > 1e-20f ? v / MathF.Sqrt(lengthSquared) : fallback;
    }
}
