using System.Numerics;

namespace Chordway.Engine.Splines;

/// <summary>How a spline mesh sets the texture coordinates of its output.</summary>
public enum SplineMeshUvMode
{
    /// <summary>u from the mesh; v = distance along the spline in world units (scaled), continuous over the whole road.</summary>
    Distance,

    /// <summary>u from the mesh; v = percent of the spline (scaled).</summary>
    Percent,

    /// <summary>Both from the mesh (scaled), repeating with every copy.</summary>
    Keep,
}

/// <summary>
/// Repeats meshes along a spline in channels and bends them to the curve: every vertex is moved into the frame of
/// the spline sample at its distance along the piece it belongs to. The output is one combined <see cref="MeshData"/>
/// (<see cref="Result"/>) in the local space of this object's transform.
/// </summary>
/// <remarks>
/// <para>Two clip ranges decide what is built, both as percents of the spline: each channel's own range, over which
/// its copies are laid out, and the mesh's range <see cref="clipFrom"/>..<see cref="clipTo"/>, a window that cuts
/// through whatever lies outside it (triangles are cut exactly at the window's edges). Moving the window reveals
/// and trims geometry that stays in place; channels whose ranges leave a gap build nothing in between.</para>
/// <para>The mesh is rebuilt when read (<see cref="Result"/>) after anything it depends on changed — the spline, a
/// public field here or in a channel, a source mesh's version, or this object's transform — and
/// <see cref="OnRebuilt"/> is raised; while something listens to <see cref="OnRebuilt"/> it is also brought up to
/// date after every frame's updates. Nothing is built that nobody reads, so a host that draws nothing pays nothing.</para>
/// <para>Drawers that keep pieces of the road themselves read <see cref="GeometryVersion"/>, which changes with
/// everything except the window, and build just the stretches they need with <see cref="BuildRange"/>.</para>
/// </remarks>
public sealed class SplineMesh : SplineUser
{
    // Bound below which a mesh counts as flat along z (all its vertices go to the middle of their piece).
    private const float FlatLength = 1e-6f;
    private const float MinScale = 1e-6f;
    // Vertices of a clipped triangle: three, plus one per cutting plane.
    private const int MaxClippedVertices = 8;

    /// <summary>Start of the visible window, as a percent of the spline.</summary>
    public double clipFrom;

    /// <summary>End of the visible window, as a percent of the spline.</summary>
    public double clipTo = 1.0;

    /// <summary>How texture coordinates are made.</summary>
    public SplineMeshUvMode uvMode = SplineMeshUvMode.Distance;

    /// <summary>Multiplies u and v (for <see cref="SplineMeshUvMode.Distance"/>, v per world unit).</summary>
    public Vector2 uvScale = Vector2.One;

    /// <summary>Added to u and v after scaling.</summary>
    public Vector2 uvOffset;

    [SerializeField] private List<SplineMeshChannel> channels = new();

    private readonly MeshData _result = new();
    private readonly Dictionary<double, SplineSample> _samples = new();
    private readonly Vertex[] _polygon = new Vertex[MaxClippedVertices];
    private readonly Vertex[] _clipped = new Vertex[MaxClippedVertices];

    private bool _dirty = true;
    private bool _resultStale = true;
    private MeshData _target;
    private SplineComputer? _builtSpline;
    private int _builtSplineVersion = -1;
    private double _builtClipFrom = double.NaN;
    private double _builtClipTo = double.NaN;
    private SplineMeshUvMode _builtUvMode;
    private Vector2 _builtUvScale;
    private Vector2 _builtUvOffset;
    private Matrix4x4 _builtMatrix;
    private SplineMeshChannel[] _builtChannels = Array.Empty<SplineMeshChannel>();
    private int _builtChannelCount = -1;

    // Per-build state.
    private Matrix4x4 _worldToLocal;
    private Matrix4x4 _normalToLocal;
    private bool _toLocal;

    public SplineMesh() => _target = _result;

    /// <summary>Raised after every rebuild of <see cref="Result"/>.</summary>
    public event Action? OnRebuilt;

    /// <summary>
    /// Changes whenever the bent geometry along the spline changes (spline, channels, their meshes, texture mapping,
    /// transform); moving only the window leaves it as it is.
    /// </summary>
    public int GeometryVersion
    {
        get
        {
            UpdateGeometry();
            return _geometryVersion;
        }
    }

    private int _geometryVersion;

    /// <summary>The combined, bent mesh in this object's local space, brought up to date when read.</summary>
    public MeshData Result
    {
        get
        {
            UpdateIfChanged();
            return _result;
        }
    }

    /// <summary>The channels in order.</summary>
    public IReadOnlyList<SplineMeshChannel> Channels => channels;

    /// <summary>Number of channels.</summary>
    public int ChannelCount => channels.Count;

    /// <summary>The channel at <paramref name="index"/>.</summary>
    public SplineMeshChannel GetChannel(int index) => channels[index];

    /// <summary>The first channel named <paramref name="name"/>, or null.</summary>
    public SplineMeshChannel? GetChannel(string name) => channels.Find(c => c.name == name);

    /// <summary>Adds an empty channel over the whole spline.</summary>
    public SplineMeshChannel AddChannel(string name)
    {
        var channel = new SplineMeshChannel(name);
        channels.Add(channel);
        return channel;
    }

    /// <summary>Adds a channel over the whole spline that repeats <paramref name="mesh"/>.</summary>
    public SplineMeshChannel AddChannel(MeshData mesh, string name)
    {
        var channel = AddChannel(name);
        channel.AddMesh(mesh);
        return channel;
    }

    /// <summary>Removes the channel at <paramref name="index"/>.</summary>
    public void RemoveChannel(int index) => channels.RemoveAt(index);

    /// <summary>Sets the visible window (percents 0..1).</summary>
    public void SetClipRange(double from, double to)
    {
        clipFrom = from;
        clipTo = to;
    }

    /// <summary>Rebuilds <see cref="Result"/> now.</summary>
    public void Rebuild()
    {
        _dirty = true;
        UpdateIfChanged();
    }

    /// <summary>Rebuilds when anything changed since the last build; returns whether it did.</summary>
    public bool UpdateIfChanged()
    {
        UpdateGeometry();
        if (!_resultStale && clipFrom == _builtClipFrom && clipTo == _builtClipTo) return false;
        _builtClipFrom = clipFrom;
        _builtClipTo = clipTo;
        _resultStale = false;
        BuildInto(_result, Clamp01(clipFrom), Clamp01(clipTo));
        OnRebuilt?.Invoke();
        return true;
    }

    /// <summary>
    /// Replaces <paramref name="target"/> with the geometry between percents <paramref name="from"/> and
    /// <paramref name="to"/>, cut to the window (triangles cut exactly at both ends, as in <see cref="Result"/>):
    /// stretches built side by side meet without a seam.
    /// </summary>
    public void BuildRange(double from, double to, MeshData target)
    {
        UpdateGeometry();
        BuildInto(target, Math.Max(Clamp01(from), Clamp01(clipFrom)), Math.Min(Clamp01(to), Clamp01(clipTo)));
    }

    protected override void LateUpdate()
    {
        if (OnRebuilt is not null) UpdateIfChanged();
    }

    protected override void OnDestroy() => OnRebuilt = null;

    protected override void OnSplineChanged() => _dirty = true;

    // Notes a change of anything but the window: a new geometry version, and the result is stale.
    private void UpdateGeometry()
    {
        var spline = Spline;
        var splineVersion = spline?.Version ?? -1;
        if (!_dirty && ReferenceEquals(spline, _builtSpline) && splineVersion == _builtSplineVersion && SettingsUnchanged())
            return;
        TakeSnapshot(spline, splineVersion);
        _geometryVersion++;
        _resultStale = true;
    }

    private bool SettingsUnchanged()
    {
        if (uvMode != _builtUvMode || uvScale != _builtUvScale
            || uvOffset != _builtUvOffset || channels.Count != _builtChannelCount || Transform.LocalToWorldMatrix != _builtMatrix)
            return false;
        for (var i = 0; i < channels.Count; i++)
            if (!ReferenceEquals(channels[i], _builtChannels[i]) || !channels[i].IsUnchanged()) return false;
        return true;
    }

    private void TakeSnapshot(SplineComputer? spline, int splineVersion)
    {
        _dirty = false;
        _builtSpline = spline;
        _builtSplineVersion = splineVersion;
        _builtUvMode = uvMode;
        _builtUvScale = uvScale;
        _builtUvOffset = uvOffset;
        _builtMatrix = Transform.LocalToWorldMatrix;
        _builtChannelCount = channels.Count;
        if (_builtChannels.Length < channels.Count) _builtChannels = new SplineMeshChannel[channels.Count];
        for (var i = 0; i < channels.Count; i++)
        {
            _builtChannels[i] = channels[i];
            channels[i].TakeSnapshot();
        }
    }

    // ---- Building ----

    private void BuildInto(MeshData target, double windowFrom, double windowTo)
    {
        target.Clear();
        var spline = Spline;
        if (spline is null) return;
        spline.EnsureBuilt();
        if (spline.PointCount < 2 || spline.LengthCore <= 0.0) return;

        var localToWorld = Transform.LocalToWorldMatrix;
        _toLocal = !localToWorld.IsIdentity && Matrix4x4.Invert(localToWorld, out _worldToLocal);
        if (_toLocal) _normalToLocal = Matrix4x4.Transpose(localToWorld);

        if (windowTo <= windowFrom) return;
        _target = target;
        try
        {
            foreach (var channel in channels) BuildChannel(spline, channel, windowFrom, windowTo);
        }
        finally
        {
            _target = _result;
        }
        target.MarkChanged();
    }

    private void BuildChannel(SplineComputer spline, SplineMeshChannel channel, double windowFrom, double windowTo)
    {
        if (channel.meshes.Count == 0) return;
        var from = Clamp01(channel.clipFrom);
        var to = Clamp01(channel.clipTo);
        if (to <= from) return;
        var visibleFrom = Math.Max(from, windowFrom);
        var visibleTo = Math.Min(to, windowTo);
        if (visibleTo <= visibleFrom) return;

        var start = spline.DistanceAtCore(from);
        var end = spline.DistanceAtCore(to);
        var length = end - start;
        if (length <= 0.0) return;
        var copies = channel.ResolveCount(length);
        if (copies <= 0) return;
        var pieceLength = length / copies;
        var visibleStart = spline.DistanceAtCore(visibleFrom);
        var visibleEnd = spline.DistanceAtCore(visibleTo);
        // Samples by distance, shared by neighbouring pieces (a piece's end is the next one's start).
        _samples.Clear();

        // Only the pieces that touch the window are built.
        var first = Math.Clamp((int)Math.Floor((visibleStart - start) / pieceLength), 0, copies - 1);
        var last = Math.Clamp((int)Math.Ceiling((visibleEnd - start) / pieceLength) - 1, first, copies - 1);
        for (var k = first; k <= last; k++)
        {
            var mesh = channel.meshes[k % channel.meshes.Count];
            if (mesh is null || mesh.IsEmpty) continue;
            var pieceStart = start + k * pieceLength;
            var pieceEnd = k == copies - 1 ? end : pieceStart + pieceLength;
            var lo = Math.Max(pieceStart, visibleStart);
            var hi = Math.Min(pieceEnd, visibleEnd);
            if (hi <= lo) continue;
            AppendPiece(spline, channel, mesh, new Piece(pieceStart, pieceEnd - pieceStart), lo, hi);
        }
    }

    private void AppendPiece(SplineComputer spline, SplineMeshChannel channel, MeshData mesh, Piece piece, double lo, double hi)
    {
        var (min, max) = mesh.Bounds;
        piece.ZMin = min.Z;
        piece.ZLength = max.Z - min.Z;
        piece.AlongScale = piece.ZLength > FlatLength ? (float)(piece.Length / piece.ZLength) : 1f;

        var cutStart = lo > piece.Start;
        var cutEnd = hi < piece.Start + piece.Length;
        if (piece.ZLength <= FlatLength)
        {
            // A flat mesh sits in the middle of its piece: it is either wholly in the window or not at all.
            var middle = piece.Start + piece.Length * 0.5;
            if (middle < lo || middle > hi) return;
            cutStart = cutEnd = false;
        }

        if (!cutStart && !cutEnd)
        {
            var baseIndex = _target.VertexCount;
            for (var i = 0; i < mesh.positions.Count; i++) AddVertex(spline, channel, piece, ReadVertex(mesh, i));
            var triangles = mesh.triangles;
            for (var i = 0; i + 2 < triangles.Count; i += 3)
                _target.AddTriangle(triangles[i] + baseIndex, triangles[i + 1] + baseIndex, triangles[i + 2] + baseIndex);
            return;
        }

        var zLo = cutStart ? piece.ZAt(lo) : float.NegativeInfinity;
        var zHi = cutEnd ? piece.ZAt(hi) : float.PositiveInfinity;
        var source = mesh.triangles;
        for (var i = 0; i + 2 < source.Count; i += 3)
        {
            _polygon[0] = ReadVertex(mesh, source[i]);
            _polygon[1] = ReadVertex(mesh, source[i + 1]);
            _polygon[2] = ReadVertex(mesh, source[i + 2]);
            var count = 3;
            if (cutStart) count = ClipPolygon(_polygon, count, _clipped, zLo, keepAbove: true);
            if (count > 0 && cutEnd) count = ClipPolygon(_polygon, count, _clipped, zHi, keepAbove: false);
            if (count < 3) continue;
            var first = _target.VertexCount;
            for (var v = 0; v < count; v++) AddVertex(spline, channel, piece, _polygon[v]);
            for (var v = 1; v + 1 < count; v++) _target.AddTriangle(first, first + v, first + v + 1);
        }
    }

    /// <summary>
    /// Sutherland–Hodgman against the plane z = <paramref name="plane"/>, keeping the side above or below it. The
    /// result replaces the input polygon.
    /// </summary>
    private static int ClipPolygon(Vertex[] polygon, int count, Vertex[] scratch, float plane, bool keepAbove)
    {
        var output = 0;
        for (var i = 0; i < count; i++)
        {
            var current = polygon[i];
            var previous = polygon[(i + count - 1) % count];
            var currentIn = keepAbove ? current.Position.Z >= plane : current.Position.Z <= plane;
            var previousIn = keepAbove ? previous.Position.Z >= plane : previous.Position.Z <= plane;
            if (currentIn != previousIn && output < scratch.Length) scratch[output++] = Vertex.AtZ(previous, current, plane);
            if (currentIn && output < scratch.Length) scratch[output++] = current;
        }
        Array.Copy(scratch, polygon, output);
        return output;
    }

    private void AddVertex(SplineComputer spline, SplineMeshChannel channel, in Piece piece, in Vertex vertex)
    {
        var distance = piece.DistanceAt(vertex.Position.Z);
        if (!_samples.TryGetValue(distance, out var sample))
        {
            sample = spline.EvaluateCore(spline.PercentAtDistanceCore(distance));
            _samples[distance] = sample;
        }

        var sx = channel.scale.X * sample.size;
        var sy = channel.scale.Y * sample.size;
        var position = sample.position
            + sample.right * (vertex.Position.X * sx + channel.offset.X)
            + sample.up * (vertex.Position.Y * sy + channel.offset.Y);
        // Normals follow the inverse of the stretch so bent, scaled surfaces still shade right.
        var normal = sample.right * (vertex.Normal.X * InverseScale(sx))
            + sample.up * (vertex.Normal.Y * InverseScale(sy))
            + sample.forward * (vertex.Normal.Z * InverseScale(piece.AlongScale));
        normal = SplineMath.NormalizeOr(normal, sample.up);

        var uv = vertex.Uv;
        uv = uvMode switch
        {
            SplineMeshUvMode.Distance => new Vector2(uv.X * uvScale.X + uvOffset.X, (float)(distance * uvScale.Y) + uvOffset.Y),
            SplineMeshUvMode.Percent => new Vector2(uv.X * uvScale.X + uvOffset.X, (float)(sample.percent * uvScale.Y) + uvOffset.Y),
            _ => uv * uvScale + uvOffset,
        };
        var tint = sample.color;
        var color = new Color(vertex.Color.R * tint.R, vertex.Color.G * tint.G, vertex.Color.B * tint.B, vertex.Color.A * tint.A);

        if (_toLocal)
        {
            position = Vector3.Transform(position, _worldToLocal);
            normal = SplineMath.NormalizeOr(Vector3.TransformNormal(normal, _normalToLocal), normal);
        }
        _target.positions.Add(position);
        _target.normals.Add(normal);
        _target.uvs.Add(uv);
        _target.colors.Add(color);
    }

    private static Vertex ReadVertex(MeshData mesh, int index) => new(
        mesh.positions[index],
        index < mesh.normals.Count ? mesh.normals[index] : Vector3.UnitY,
        index < mesh.uvs.Count ? mesh.uvs[index] : Vector2.Zero,
        index < mesh.colors.Count ? mesh.colors[index] : Color.White);

    private static float InverseScale(float scale) => MathF.Abs(scale) > MinScale ? 1f / scale : 0f;

    private static double Clamp01(double v) => v < 0.0 ? 0.0 : v > 1.0 ? 1.0 : v;

    /// <summary>One copy's stretch of spline and how the mesh's z maps onto it.</summary>
    private struct Piece
    {
        public readonly double Start;
        public readonly double Length;
        public float ZMin;
        public float ZLength;
        public float AlongScale;

        public Piece(double start, double length)
        {
            Start = start;
            Length = length;
        }

        public readonly double DistanceAt(float z) =>
            ZLength > FlatLength ? Start + (z - ZMin) / (double)ZLength * Length : Start + Length * 0.5;

        public readonly float ZAt(double distance) => ZMin + (float)((distance - Start) / Length * ZLength);
    }

    private readonly struct Vertex
    {
        public readonly Vector3 Position;
        public readonly Vector3 Normal;
        public readonly Vector2 Uv;
        public readonly Color Color;

        public Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
        {
            Position = position;
            Normal = normal;
            Uv = uv;
            Color = color;
        }

        /// <summary>The point of edge a–b at height z (attributes interpolated linearly).</summary>
        public static Vertex AtZ(in Vertex a, in Vertex b, float z)
        {
            var dz = b.Position.Z - a.Position.Z;
            var t = MathF.Abs(dz) > 0f ? (z - a.Position.Z) / dz : 0f;
            var position = Vector3.Lerp(a.Position, b.Position, t);
            position.Z = z;
            return new Vertex(position, Vector3.Lerp(a.Normal, b.Normal, t), Vector2.Lerp(a.Uv, b.Uv, t), Color.Lerp(a.Color, b.Color, t));
        }
    }
}
