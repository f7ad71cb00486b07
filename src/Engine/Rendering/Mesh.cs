using System.Numerics;

namespace Chordway.Engine;

/// <summary>
/// Triangles built from plain arrays: positions, normals, texture coordinates, colours and indices (three per
/// triangle, front faces have cross(b − a, c − a) pointing outwards). The arrays are kept on the CPU; the window host
/// uploads them on first draw and again after each change (in place when they still fit, which
/// <see cref="Dynamic"/> meshes make likely). Meshes with more than 65 535 vertices are drawn in several parts.
/// Call <see cref="Dispose"/> when the mesh is no longer needed to free its GPU copy.
/// </summary>
public sealed class Mesh : IDisposable
{
    private static readonly Vector3 DefaultNormal = Vector3.UnitY;

    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];
    private int[] _indices = [];
    private Vector3 _boundsMin;
    private Vector3 _boundsMax;
    private bool _boundsValid;
    private GpuMesh? _gpu;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Hint that the mesh changes often (roads, particles, trails): GPU buffers get headroom and are updated in place.</summary>
    public bool Dynamic { get; set; }

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;

    /// <summary>Incremented by every change of the data.</summary>
    public int Version { get; private set; }

    public bool IsDisposed { get; private set; }

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector2> Uvs => _uvs.AsSpan(0, VertexCount);
    public ReadOnlySpan<Color> Colors => _colors.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    /// <summary>Smallest box holding every vertex (local space).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (!_boundsValid) ComputeBounds();
            return (_boundsMin, _boundsMax);
        }
    }

    /// <summary>
    /// Replaces the whole mesh. Empty normals become straight up, empty texture coordinates zero, empty colours
    /// white; otherwise each attribute needs one entry per position. Indices come in threes and must name vertices.
    /// </summary>
    public void SetData(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, ReadOnlySpan<Vector3> normals = default,
        ReadOnlySpan<Vector2> uvs = default, ReadOnlySpan<Color> colors = default)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var n = positions.Length;
        if (!normals.IsEmpty && normals.Length != n) throw new ArgumentException($"{normals.Length} normals for {n} positions.", nameof(normals));
        if (!uvs.IsEmpty && uvs.Length != n) throw new ArgumentException($"{uvs.Length} texture coordinates for {n} positions.", nameof(uvs));
        if (!colors.IsEmpty && colors.Length != n) throw new ArgumentException($"{colors.Length} colours for {n} positions.", nameof(colors));
        if (indices.Length % 3 != 0) throw new ArgumentException($"{indices.Length} indices do not make whole triangles.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)n) throw new ArgumentOutOfRangeException(nameof(indices), $"Index {i} is outside the {n} vertices.");

        Ensure(ref _positions, n);
        Ensure(ref _normals, n);
        Ensure(ref _uvs, n);
        Ensure(ref _colors, n);
        Ensure(ref _indices, indices.Length);

        positions.CopyTo(_positions);
        if (normals.IsEmpty) _normals.AsSpan(0, n).Fill(DefaultNormal); else normals.CopyTo(_normals);
        if (uvs.IsEmpty) _uvs.AsSpan(0, n).Clear(); else uvs.CopyTo(_uvs);
        if (colors.IsEmpty) _colors.AsSpan(0, n).Fill(Color.White); else colors.CopyTo(_colors);
        indices.CopyTo(_indices);
        VertexCount = n;
        IndexCount = indices.Length;
        _boundsValid = false;
        Version++;
    }

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear() => SetData(ReadOnlySpan<Vector3>.Empty, ReadOnlySpan<int>.Empty);

    /// <summary>Smooth normals: each vertex gets the normalised sum of the area-weighted normals of its triangles.</summary>
    public void RecalculateNormals()
    {
        var normals = _normals.AsSpan(0, VertexCount);
        normals.Clear();
        for (var t = 0; t + 2 < IndexCount; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : DefaultNormal;
        Version++;
    }

    /// <summary>Sets every vertex colour (for example to tint a primitive).</summary>
    public void SetColors(Color color)
    {
        _colors.AsSpan(0, VertexCount).Fill(color);
        Version++;
    }

    /// <summary>Frees the GPU copy; the mesh cannot be used afterwards.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        _gpu?.Release();
        _gpu = null;
        IsDisposed = true;
    }

    /// <summary>The GPU copy, brought up to date (window host only).</summary>
    internal GpuMesh Gpu
    {
        get
        {
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            _gpu ??= new GpuMesh();
            _gpu.Sync(this, _positions, _normals, _uvs, _colors, _indices);
            return _gpu;
        }
    }

    private void ComputeBounds()
    {
        if (VertexCount == 0)
        {
            _boundsMin = _boundsMax = Vector3.Zero;
        }
        else
        {
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            foreach (var p in Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            _boundsMin = min;
            _boundsMax = max;
        }
        _boundsValid = true;
    }

    private void Ensure<T>(ref T[] array, int length)
    {
        if (array.Length >= length) return;
        // Dynamic meshes grow with headroom so that a road window or a particle count that creeps up reuses arrays.
        var size = Dynamic ? Math.Max(length, array.Length + array.Length / 2) : length;
        array = new T[size];
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}

/// <summary>Splits big meshes into parts that 16-bit indices can address.</summary>
public static class MeshChunker
{
    /// <summary>Most vertices one part may have.</summary>
    public const int MaxVerticesPerPart = ushort.MaxValue;

    /// <summary>One part: which source vertex each part vertex is, and the part's own triangle indices.</summary>
    public sealed record Part(int[] VertexMap, int[] Indices);

    /// <summary>
    /// Cuts triangles, in order, into parts of at most <paramref name="maxVertices"/> vertices each. A vertex shared
    /// by triangles of two parts is copied into both.
    /// </summary>
    public static List<Part> Split(ReadOnlySpan<int> indices, int maxVertices = MaxVerticesPerPart)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        var parts = new List<Part>();
        var remap = new Dictionary<int, int>();
        var map = new List<int>();
        var local = new List<int>();
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++)
                if (!remap.ContainsKey(indices[t + k])) fresh++;
            if (map.Count + fresh > maxVertices)
            {
                parts.Add(new Part(map.ToArray(), local.ToArray()));
                remap.Clear();
                map.Clear();
                local.Clear();
            }
            for (var k = 0; k < 3; k++)
            {
                var source = indices[t + k];
                if (!remap.TryGetValue(source, out var index))
                {
                    index = map.Count;
                    remap[source] = index;
                    map.Add(source);
                }
                local.Add(index);
            }
        }
        if (local.Count > 0) parts.Add(new Part(map.ToArray(), local.ToArray()));
        return parts;
    }
}
