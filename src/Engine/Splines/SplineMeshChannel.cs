using System.Numerics;

namespace Chordway.Engine.Splines;

/// <summary>
/// One run of repeated meshes along a spline mesh: which meshes (used in turn), how many copies, over which part of
/// the spline, and how they are scaled and offset across the curve.
/// </summary>
/// <remarks>
/// The copies share the channel's stretch of spline (<see cref="clipFrom"/>..<see cref="clipTo"/>) evenly by
/// distance, so the pieces stay put when the spline mesh's own clip range moves over them. A mesh's local z axis runs
/// along the spline, x across (the sample's right) and y up.
/// </remarks>
[Serializable]
public sealed class SplineMeshChannel
{
    /// <summary>Name, for finding the channel again.</summary>
    public string name = "Channel";

    /// <summary>The meshes repeated along the channel; copy <c>k</c> uses mesh <c>k mod meshes.Count</c>.</summary>
    public List<MeshData> meshes = new();

    /// <summary>Number of copies when <see cref="autoCount"/> is off.</summary>
    public int count = 1;

    /// <summary>When on, the number of copies is the channel's length ÷ the meshes' average length (at least one).</summary>
    public bool autoCount;

    /// <summary>Start of the channel as a percent of the spline.</summary>
    public double clipFrom;

    /// <summary>End of the channel as a percent of the spline; a range of zero length hides the channel.</summary>
    public double clipTo = 1.0;

    /// <summary>Scale of the meshes: x across, y up, z along (z only matters for the automatic count).</summary>
    public Vector3 scale = Vector3.One;

    /// <summary>Offset from the curve: x along the sample's right, y along its up.</summary>
    public Vector2 offset;

    // What the owning spline mesh last built from; compared to notice edits of the public fields.
    private int _builtCount;
    private bool _builtAutoCount;
    private double _builtClipFrom;
    private double _builtClipTo;
    private Vector3 _builtScale;
    private Vector2 _builtOffset;
    private MeshData?[] _builtMeshes = Array.Empty<MeshData?>();
    private int[] _builtMeshVersions = Array.Empty<int>();
    private int _builtMeshCount = -1;

    /// <summary>An empty channel over the whole spline (data loading and template copies use this).</summary>
    public SplineMeshChannel() { }

    /// <summary>An empty channel over the whole spline named <paramref name="name"/>.</summary>
    public SplineMeshChannel(string name) => this.name = name;

    /// <summary>Number of meshes in the channel.</summary>
    public int MeshCount => meshes.Count;

    /// <summary>Adds a mesh to the channel's rotation of meshes.</summary>
    public void AddMesh(MeshData mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        meshes.Add(mesh);
    }

    /// <summary>The mesh at <paramref name="index"/>.</summary>
    public MeshData GetMesh(int index) => meshes[index];

    /// <summary>Removes the mesh at <paramref name="index"/>.</summary>
    public void RemoveMesh(int index) => meshes.RemoveAt(index);

    /// <summary>Sets the channel's stretch of spline (percents 0..1).</summary>
    public void SetClipRange(double from, double to)
    {
        clipFrom = from;
        clipTo = to;
    }

    /// <summary>The number of copies for a channel <paramref name="length"/> world units long.</summary>
    public int ResolveCount(double length)
    {
        if (!autoCount) return Math.Max(0, count);
        var total = 0.0;
        var counted = 0;
        foreach (var mesh in meshes)
        {
            if (mesh is null || mesh.IsEmpty) continue;
            var (min, max) = mesh.Bounds;
            var meshLength = (max.Z - min.Z) * Math.Abs(scale.Z);
            if (meshLength <= 0f) continue;
            total += meshLength;
            counted++;
        }
        if (counted == 0) return Math.Max(0, count);
        return Math.Max(1, (int)Math.Round(length / (total / counted)));
    }

    internal bool IsUnchanged()
    {
        if (count != _builtCount || autoCount != _builtAutoCount || clipFrom != _builtClipFrom || clipTo != _builtClipTo
            || scale != _builtScale || offset != _builtOffset || meshes.Count != _builtMeshCount)
            return false;
        for (var i = 0; i < meshes.Count; i++)
        {
            var mesh = meshes[i];
            if (!ReferenceEquals(mesh, _builtMeshes[i]) || (mesh?.Version ?? 0) != _builtMeshVersions[i]) return false;
        }
        return true;
    }

    internal void TakeSnapshot()
    {
        _builtCount = count;
        _builtAutoCount = autoCount;
        _builtClipFrom = clipFrom;
        _builtClipTo = clipTo;
        _builtScale = scale;
        _builtOffset = offset;
        _builtMeshCount = meshes.Count;
        if (_builtMeshes.Length < meshes.Count)
        {
            _builtMeshes = new MeshData?[meshes.Count];
            _builtMeshVersions = new int[meshes.Count];
        }
        for (var i = 0; i < meshes.Count; i++)
        {
            _builtMeshes[i] = meshes[i];
            _builtMeshVersions[i] = meshes[i]?.Version ?? 0;
        }
    }

    public override string ToString() => $"{name} ({clipFrom:0.###}..{clipTo:0.###})";
}
