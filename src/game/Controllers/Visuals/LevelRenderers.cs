using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Splines;

namespace Scripts.Game.Controllers.Visuals;

/// <summary>
/// Draws the bent mesh of a spline mesh on the same object with one material. The road is kept in stretches of
/// <see cref="StretchLength"/> world units: the stretches wholly inside the visible window are built and uploaded
/// once, as the window reaches them, and let go once it has passed (their buffers are reused for the next ones);
/// only the two part-stretches at the window's ends are rebuilt when the window moves. A frame's cost is therefore
/// the same on a short song and a long one. A change of the road itself (its spline, channels or texture mapping)
/// lets every stretch go.
/// </summary>
public sealed class SplineMeshSurface : Renderer
{
    /// <summary>World units of road per stored stretch.</summary>
    public const float StretchLength = 96f;

    /// <summary>The material the surface is drawn with.</summary>
    public Material? material;

    private SplineMesh? _source;
    private readonly MeshData _scratch = new();
    private readonly Dictionary<int, Mesh> _stretches = new();
    private readonly Stack<Mesh> _spare = new();
    private readonly List<int> _passed = new();
    private Mesh? _head;
    private Mesh? _tail;
    private int _geometryVersion = -1;
    private double _builtFrom = double.NaN;
    private double _builtTo = double.NaN;
    private int _first;
    private int _last = -1;

    /// <summary>Whole stretches held right now.</summary>
    public int StoredStretches => _stretches.Count;

    /// <summary>Whole stretches built so far (each is built once while it stays in view).</summary>
    public int StretchBuilds { get; private set; }

    public override RenderLayer Layer => material is { IsTransparent: true } ? RenderLayer.Transparent : RenderLayer.Opaque;

    public override int RenderQueue => material?.RenderQueue ?? Material.QueueGeometry;

    protected override void Awake() => _source = GetComponent<SplineMesh>();

    public override void Draw(RenderContext context)
    {
        if (!Prepare() || material is null) return;
        var world = Transform.LocalToWorldMatrix;
        if (_head is { IndexCount: > 0 }) SceneRenderer.DrawMesh(_head, material, world, context);
        for (var k = _first + 1; k < _last; k++) SceneRenderer.DrawMesh(_stretches[k], material, world, context);
        if (_tail is { IndexCount: > 0 }) SceneRenderer.DrawMesh(_tail, material, world, context);
    }

    /// <summary>The meshes a draw uses now, in order along the road: the window's first part-stretch, the whole ones, the last part.</summary>
    public IEnumerable<Mesh> VisibleMeshes()
    {
        if (!Prepare()) yield break;
        if (_head is { IndexCount: > 0 }) yield return _head;
        for (var k = _first + 1; k < _last; k++) yield return _stretches[k];
        if (_tail is { IndexCount: > 0 }) yield return _tail;
    }

    /// <summary>
    /// Brings the stretches up to date with the window: the ends rebuilt when it moved, stretches it reached built,
    /// the ones it left let go. False when nothing is to be drawn. (Drawing calls it; tests and benchmarks call it
    /// without a window.)
    /// </summary>
    public bool Prepare()
    {
        if (_source?.Spline is not { } spline || spline.Length <= 0f) return false;
        var version = _source.GeometryVersion;
        if (version != _geometryVersion)
        {
            foreach (var mesh in _stretches.Values) _spare.Push(mesh);
            _stretches.Clear();
            _geometryVersion = version;
            _builtFrom = double.NaN;
        }
        var from = Math.Clamp(_source.clipFrom, 0.0, 1.0);
        var to = Math.Clamp(_source.clipTo, 0.0, 1.0);
        if (to <= from) return false;
        if (from == _builtFrom && to == _builtTo) return true;

        var count = Math.Max(1, (int)MathF.Ceiling(spline.Length / StretchLength));
        _first = StretchAt(spline, from, count);
        _last = StretchAt(spline, to, count);
        if (_first == _last)
        {
            BuildPart(ref _head, from, to);
            BuildPart(ref _tail, 0.0, 0.0);
        }
        else
        {
            BuildPart(ref _head, from, StretchStart(spline, _first + 1));
            BuildPart(ref _tail, StretchStart(spline, _last), to);
        }
        _builtFrom = from;
        _builtTo = to;

        // Stretches the window has left are kept for reuse.
        _passed.Clear();
        foreach (var k in _stretches.Keys)
            if (k <= _first || k >= _last) _passed.Add(k);
        foreach (var k in _passed)
        {
            _spare.Push(_stretches[k]);
            _stretches.Remove(k);
        }
        for (var k = _first + 1; k < _last; k++)
            if (!_stretches.ContainsKey(k)) _stretches[k] = BuildStretch(spline, k);
        return true;
    }

    private Mesh BuildStretch(SplineComputer spline, int k)
    {
        var mesh = _spare.Count > 0 ? _spare.Pop() : new Mesh($"{Name} stretch") { Dynamic = true };
        _source!.BuildRange(StretchStart(spline, k), StretchStart(spline, k + 1), _scratch);
        Upload(mesh, _scratch);
        StretchBuilds++;
        return mesh;
    }

    private void BuildPart(ref Mesh? part, double from, double to)
    {
        part ??= new Mesh($"{Name} window end") { Dynamic = true };
        if (to > from) _source!.BuildRange(from, to, _scratch);
        else _scratch.Clear();
        Upload(part, _scratch);
    }

    private static void Upload(Mesh mesh, MeshData data) =>
        mesh.SetData(data.PositionSpan, data.TriangleSpan, data.NormalSpan, data.UvSpan, data.ColorSpan);

    private static int StretchAt(SplineComputer spline, double percent, int count) =>
        Math.Clamp((int)(spline.GetDistance(percent) / StretchLength), 0, count - 1);

    private static double StretchStart(SplineComputer spline, int k) =>
        Math.Min(1.0, spline.GetPercentAtDistance(k * StretchLength));

    protected override void OnDestroy()
    {
        foreach (var mesh in _stretches.Values) mesh.Dispose();
        foreach (var mesh in _spare) mesh.Dispose();
        _stretches.Clear();
        _spare.Clear();
        _head?.Dispose();
        _tail?.Dispose();
        _head = _tail = null;
    }
}

/// <summary>Draws a <see cref="CurveLine"/> on the same object as a glowing camera-facing ribbon.</summary>
public sealed class CurveLineRibbon : Renderer
{
    /// <summary>The material of the ribbon (an additive band unless set).</summary>
    public Material? material;

    private CurveLine? _line;
    private Mesh? _mesh;

    public override RenderLayer Layer => RenderLayer.Transparent;

    public override int RenderQueue => material?.RenderQueue ?? Material.QueueTransparent;

    protected override void Awake() => _line = GetComponent<CurveLine>();

    public override void Draw(RenderContext context)
    {
        if (_line is null || material is null) return;
        var strip = _line.BuildStrip(context.CameraPosition);
        if (strip.IsEmpty) return;
        _mesh ??= new Mesh($"{Name} ribbon") { Dynamic = true };
        _mesh.SetData(strip.PositionSpan, strip.TriangleSpan, strip.NormalSpan, strip.UvSpan, strip.ColorSpan);
        SceneRenderer.DrawMesh(_mesh, material, Matrix4x4.Identity, context);
    }

    protected override void OnDestroy()
    {
        _mesh?.Dispose();
        _mesh = null;
    }
}

/// <summary>Keeps a shadow on the road under the ball: it follows the ball across and along, not up.</summary>
public sealed class GroundShadow : Behaviour
{
    /// <summary>The ball the shadow belongs to (a sibling under the same box).</summary>
    public Transform? ball;

    /// <summary>Height of the shadow above the box, local units.</summary>
    public float height = 0.02f;

    /// <summary>Scale of the shadow when the ball is on the road; it shrinks as the ball rises.</summary>
    public Vector3 baseScale = Vector3.One;

    /// <summary>Ball height at which the shadow has shrunk to half.</summary>
    public float halfSizeHeight = 4f;

    private float _restY = float.NaN;

    protected override void LateUpdate()
    {
        if (ball is null) return;
        var p = ball.LocalPosition;
        if (float.IsNaN(_restY)) _restY = p.Y;
        Transform.LocalPosition = new Vector3(p.X, height, p.Z);
        var lift = Math.Max(0f, p.Y - _restY);
        Transform.LocalScale = baseScale * (1f / (1f + lift / halfSizeHeight));
    }
}

/// <summary>Textures drawn by code for the ball.</summary>
public static class BallTextures
{
    /// <summary>
    /// A glossy rolling pattern: bright bands with a soft seam and a sprinkle of glints, wrapping around the
    /// texture's width so the scroll never shows a seam.
    /// </summary>
    public static Texture RollingPattern(int width = 256, int height = 128, int bands = 4)
    {
        var rgba = new byte[width * height * 4];
        var random = new Random(width * 31 + height * 17 + bands);
        var glints = Enumerable.Range(0, 24).Select(_ => (X: random.NextSingle(), Y: random.NextSingle(), R: 0.01f + random.NextSingle() * 0.02f)).ToArray();
        for (var y = 0; y < height; y++)
        {
            var v = (y + 0.5f) / height;
            for (var x = 0; x < width; x++)
            {
                var u = (x + 0.5f) / width;
                // Bands across the roll direction, soft-edged.
                var band = 0.5f + 0.5f * MathF.Cos(u * bands * 2f * MathF.PI);
                var stripe = MathF.Pow(band, 6f);
                // A diagonal accent stripe adds motion without a seam.
                var diag = 0.5f + 0.5f * MathF.Cos((u * bands + v * 2f) * 2f * MathF.PI);
                var value = 0.72f + 0.28f * stripe + 0.1f * MathF.Pow(diag, 12f);
                foreach (var g in glints)
                {
                    var dx = Math.Abs(u - g.X);
                    dx = Math.Min(dx, 1f - dx);
                    var d = MathF.Sqrt(dx * dx + (v - g.Y) * (v - g.Y));
                    if (d < g.R) value = Math.Max(value, 1f - d / g.R * 0.3f);
                }
                var b = (byte)Math.Clamp((int)(value * 255f), 0, 255);
                var i = (y * width + x) * 4;
                rgba[i] = b;
                rgba[i + 1] = b;
                rgba[i + 2] = b;
                rgba[i + 3] = 255;
            }
        }
        return new Texture("Ball Rolling Pattern", width, height, rgba);
    }
}
