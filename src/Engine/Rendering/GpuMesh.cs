/*
 * Keeps the GPU copy of a mesh in step with its CPU arrays and draws it through raylib. Sync first
 * compares the context generation, then the mesh version, and rewrites the parts only when one of
 * them has changed. A mesh with too many vertices for one part is split by MeshChunker, and each
 * part then holds its own vertices and 16-bit indices. A part fills its native arrays, uploads or
 * updates the GL buffers from them, and draws just the triangles last written. Parts own unmanaged
 * memory, so they must be released explicitly.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Chordway.Engine;

/// <summary>
/// Tracks the life of the GL context: GPU objects made under an earlier context are dead and are dropped without GL
/// calls.
/// </summary>
internal static class GpuContext
{
    /// <summary>
    /// Starts at 1 while a new GpuMesh holds 0, so the first Sync takes the reset branch, with no
    /// parts to free.
    /// </summary>
    public static int Generation { get; private set; } = 1;

    public static bool IsReady => Raylib.IsWindowReady();

    /// <summary>The context is about to go away (window closing).</summary>
    public static void Lost() => Generation++;
}

/// <summary>
/// The GPU copy of a <see cref="Mesh"/>: one raylib mesh per part, with native buffers kept for in-place updates.
/// </summary>
internal sealed unsafe class GpuMesh
{
    private const int VertexHeadroomMinimum = 64;
    private readonly List<GpuPart> _parts = new();
    /// <summary>
    /// Mesh version last written; -1 forces the next Sync to write.
    /// </summary>
    private int _version = -1;
    private int _generation;

    public IReadOnlyList<GpuPart> Parts => _parts;

    /// <summary>
    /// The arrays are read only up to the mesh's own vertex and index counts, so they may be longer
    /// than the data in use.
    /// </summary>
    public void Sync(Mesh mesh, Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] indices)
    {
        if (_generation != GpuContext.Generation)
        {
            // Buffers of a closed context: free the CPU side only.
            foreach (var p in _parts) p.FreeCpuOnly();
            _parts.Clear();
            _generation = GpuContext.Generation;
            _version = -1;
        }
        if (_version == mesh.Version) return;
        _version = mesh.Version;

        var vertexCount = mesh.VertexCount;
        var indexCount = mesh.IndexCount;
        if (vertexCount <= MeshChunker.MaxVerticesPerPart)
        {
            // A mesh without indices keeps no part at all, so nothing is drawn for it.
            EnsurePartCount(indexCount == 0 ? 0 : 1, mesh.Dynamic);
            if (indexCount > 0) _parts[0].Write(positions, normals, uvs, colors, indices, null, vertexCount, indexCount, mesh.Dynamic);
            return;
        }
        var split = MeshChunker.Split(indices.AsSpan(0, indexCount));
        EnsurePartCount(split.Count, mesh.Dynamic);
        for (var i = 0; i < split.Count; i++)
            _parts[i].Write(positions, normals, uvs, colors, split[i].Indices, split[i].VertexMap, split[i].VertexMap.Length, split[i].Indices.Length, mesh.Dynamic);
    }

    /// <summary>
    /// Trims or grows the list at its end; the parts that stay keep their buffers, which lets Write
    /// update them in place.
    /// </summary>
    private void EnsurePartCount(int count, bool dynamic)
    {
        while (_parts.Count > count)
        {
            _parts[^1].Release();
            _parts.RemoveAt(_parts.Count - 1);
        }
        while (_parts.Count < count) _parts.Add(new GpuPart());
    }

    public void Release()
    {
        // GL calls are made only for parts of the current context; buffer ids from an earlier one
        // mean nothing now, so just the native memory is freed.
        foreach (var p in _parts)
        {
            if (_generation == GpuContext.Generation) p.Release();
            else p.FreeCpuOnly();
        }
        _parts.Clear();
    }

    /// <summary>One drawable raylib mesh with room for <see cref="_vertexCapacity"/> vertices.</summary>
    internal sealed class GpuPart
    {
        private Raylib_cs.Mesh _mesh;
        private bool _uploaded;
        /// <summary>
        /// Room in the allocated buffers, which may exceed what the last Write filled.
        /// </summary>
        private int _vertexCapacity;
        private int _indexCapacity;
        private int _triangles;

        public int Triangles => _triangles;

        public void Write(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] indices, int[]? map,
            int vertexCount, int indexCount, bool dynamic)
        {
            // Both counts must fit, otherwise the whole part is released and allocated anew.
            var fits = _uploaded && vertexCount <= _vertexCapacity && indexCount <= _indexCapacity;
            if (!fits)
            {
                Release();
                // Dynamic meshes get half as much again to grow into: 100 vertices reserve 150,
                // and 10 reserve the minimum of 64. The next line caps this at the part limit.
                _vertexCapacity = dynamic ? Math.Max(VertexHeadroomMinimum, vertexCount + vertexCount / 2) : vertexCount;
                _vertexCapacity = Math.Min(_vertexCapacity, MeshChunker.MaxVerticesPerPart);
                // Rounded down to whole triangles: 100 + 50 = 150 stays 150, while 201 + 100 = 301
                // becomes 300.
                _indexCapacity = dynamic ? Math.Max(VertexHeadroomMinimum * 3, (indexCount + indexCount / 2) / 3 * 3) : indexCount;
                _mesh = new Raylib_cs.Mesh
                {
                    VertexCount = _vertexCapacity,
                    TriangleCount = _indexCapacity / 3,
                    Vertices = (float*)Raylib.MemAlloc((uint)(_vertexCapacity * 3 * sizeof(float))),
                    Normals = (float*)Raylib.MemAlloc((uint)(_vertexCapacity * 3 * sizeof(float))),
                    TexCoords = (float*)Raylib.MemAlloc((uint)(_vertexCapacity * 2 * sizeof(float))),
                    Colors = (byte*)Raylib.MemAlloc((uint)(_vertexCapacity * 4)),
                    Indices = (ushort*)Raylib.MemAlloc((uint)(_indexCapacity * sizeof(ushort))),
                };
            }

            // Must come before the upload or update below, as both read from the native arrays.
            Fill(positions, normals, uvs, colors, indices, map, vertexCount, indexCount);

            if (!fits)
            {
                Raylib.UploadMesh(ref _mesh, dynamic);
                _uploaded = true;
            }
            else
            {
                // The second argument is raylib's buffer slot, where texture coordinates (1)
                // precede normals (2) and indices sit at 6. Only the filled bytes are sent.
                Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, vertexCount * 3 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, vertexCount * 2 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, vertexCount * 3 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, vertexCount * 4, 0);
                Raylib.UpdateMeshBuffer(_mesh, 6, _mesh.Indices, indexCount * sizeof(ushort), 0);
            }
            _triangles = indexCount / 3;
        }

        /// <summary>
        /// With a map, part vertex i is copied from mesh vertex map[i], and the indices already
        /// count within the part, so they fit a ushort. Without one, vertices are copied straight
        /// across.
        /// </summary>
        private void Fill(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] indices, int[]? map, int vertexCount, int indexCount)
        {
            var pos = new Span<Vector3>(_mesh.Vertices, vertexCount);
            var nor = new Span<Vector3>(_mesh.Normals, vertexCount);
            var tex = new Span<Vector2>(_mesh.TexCoords, vertexCount);
            var col = new Span<uint>(_mesh.Colors, vertexCount);
            for (var i = 0; i < vertexCount; i++)
            {
                var s = map is null ? i : map[i];
                pos[i] = positions[s];
                nor[i] = normals[s];
                tex[i] = uvs[s];
                col[i] = Pack(colors[s]);
            }
            var idx = new Span<ushort>(_mesh.Indices, indexCount);
            for (var i = 0; i < indexCount; i++) idx[i] = (ushort)indices[i];
        }

        private static uint Pack(Color c)
        {
            // Rounds to the nearest byte and clamps: 0.5 gives 128, 1.2 gives 255, and negatives
            // give 0.
            static uint B(float v) => (uint)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
            // Little-endian RGBA bytes.
            return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
        }

        /// <summary>Draws the filled part of the buffers.</summary>
        public void Draw(Raylib_cs.Material material, Matrix4x4 raylibTransform)
        {
            if (!_uploaded || _triangles == 0) return;
            // A struct copy, so the triangle count can be lowered to the filled part while _mesh
            // keeps its full capacity.
            var mesh = _mesh;
            mesh.TriangleCount = _triangles;
            Raylib.DrawMesh(mesh, material, raylibTransform);
        }

        public void Release()
        {
            if (_uploaded && GpuContext.IsReady)
            {
                // Frees the GL buffers and the native arrays.
                Raylib.UnloadMesh(_mesh);
            }
            else FreeCpuOnly();
            _mesh = default;
            _uploaded = false;
        }

        /// <summary>
        /// Null checks let this run on a part that was never allocated; VboId is the id array
        /// raylib allocates during upload. Clearing _mesh afterwards prevents a second free.
        /// </summary>
        public void FreeCpuOnly()
        {
            if (_mesh.Vertices != null) Raylib.MemFree(_mesh.Vertices);
            if (_mesh.Normals != null) Raylib.MemFree(_mesh.Normals);
            if (_mesh.TexCoords != null) Raylib.MemFree(_mesh.TexCoords);
            if (_mesh.Colors != null) Raylib.MemFree(_mesh.Colors);
            if (_mesh.Indices != null) Raylib.MemFree(_mesh.Indices);
            if (_mesh.VboId != null) Raylib.MemFree(_mesh.VboId);
            _mesh = default;
            _uploaded = false;
        }
    }
}
