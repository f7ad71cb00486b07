using System.Numerics;

namespace Chordway.Engine;

/// <summary>
/// Geometry of a camera-facing strip along a polyline: two vertices per kept point, u along the visible part
/// (0..1), v across (0..1), colour from start to end colour along the visible part.
/// </summary>
public sealed class LineStripGeometry
{
    private readonly List<Vector3> _kept = new();
    private readonly List<float> _along = new();

    public Vector3[] Positions { get; private set; } = [];
    public Vector2[] Uvs { get; private set; } = [];
    public Color[] Colors { get; private set; } = [];
    public int[] Indices { get; private set; } = [];
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>
    /// Builds the strip for the part of <paramref name="points"/> from its start up to <paramref name="visibleEnd"/>
    /// (a fraction 0..1 of its length); the last kept point is placed exactly at that length.
    /// </summary>
    public void Build(IReadOnlyList<Vector3> points, float visibleEnd, float width, Color startColor, Color endColor,
        Vector3 cameraPosition, AnimationCurve? widthCurve = null)
    {
        VertexCount = 0;
        IndexCount = 0;
        _kept.Clear();
        _along.Clear();
        visibleEnd = MathUtil.Clamp01(visibleEnd);
        if (points.Count < 2 || visibleEnd <= 0f || width <= 0f) return;

        var total = 0f;
        for (var i = 1; i < points.Count; i++) total += Vector3.Distance(points[i - 1], points[i]);
        if (total <= 1e-6f) return;
        var limit = total * visibleEnd;

        _kept.Add(points[0]);
        _along.Add(0f);
        var walked = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            var segment = Vector3.Distance(points[i - 1], points[i]);
            if (segment <= 1e-6f) continue;
            if (walked + segment >= limit - 1e-5f)
            {
                var t = (limit - walked) / segment;
                _kept.Add(Vector3.Lerp(points[i - 1], points[i], MathUtil.Clamp01(t)));
                _along.Add(limit);
                break;
            }
            walked += segment;
            _kept.Add(points[i]);
            _along.Add(walked);
        }
        if (_kept.Count < 2) return;

        var n = _kept.Count;
        Ensure(n);
        for (var i = 0; i < n; i++)
        {
            var p = _kept[i];
            var tangent = _kept[Math.Min(i + 1, n - 1)] - _kept[Math.Max(i - 1, 0)];
            if (tangent.LengthSquared() < 1e-12f) tangent = Vector3.UnitZ;
            var side = Vector3.Cross(Vector3.Normalize(tangent), cameraPosition - p);
            side = side.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(side);
            var u = limit <= 0f ? 0f : _along[i] / limit;
            var half = width * 0.5f * (widthCurve?.Evaluate(u) ?? 1f);
            var color = Color.Lerp(startColor, endColor, u);
            Positions[i * 2] = p - side * half;
            Positions[i * 2 + 1] = p + side * half;
            Uvs[i * 2] = new Vector2(u, 0f);
            Uvs[i * 2 + 1] = new Vector2(u, 1f);
            Colors[i * 2] = Colors[i * 2 + 1] = color;
        }
        for (var i = 0; i < n - 1; i++)
        {
            int a = i * 2, k = i * 6;
            Indices[k] = a;
            Indices[k + 1] = a + 2;
            Indices[k + 2] = a + 1;
            Indices[k + 3] = a + 1;
            Indices[k + 4] = a + 2;
            Indices[k + 5] = a + 3;
        }
        VertexCount = n * 2;
        IndexCount = (n - 1) * 6;
    }

    private void Ensure(int points)
    {
        if (Positions.Length >= points * 2) return;
        var capacity = Math.Max(points, Positions.Length);
        Positions = new Vector3[capacity * 2];
        Uvs = new Vector2[capacity * 2];
        Colors = new Color[capacity * 2];
        Indices = new int[Math.Max(0, capacity - 1) * 6];
    }
}

/// <summary>
/// Draws a line along a list of points as a camera-facing strip (the ball's trail): width, start and end colour,
/// and a visible end fraction (0 draws nothing, 1 the whole line). Points are world positions unless
/// <see cref="useWorldSpace"/> is off; the width follows the object's scale. Rebuilt every drawn frame.
/// </summary>
public sealed class LineStripRenderer : Renderer
{
    /// <summary>The line, from its start (drawn first as <see cref="visibleEnd"/> grows) to its end.</summary>
    public List<Vector3> points = new();
    /// <summary>Points are world positions (otherwise local to this object).</summary>
    public bool useWorldSpace = true;
    /// <summary>Width in world units, times the object's largest scale.</summary>
    public float width = 0.2f;
    /// <summary>Width multiplier along the visible part (0 at the start, 1 at the end); null keeps it constant.</summary>
    public AnimationCurve? widthCurve;
    /// <summary>Colour at the start of the visible part.</summary>
    public Color startColor = Color.White;
    /// <summary>Colour at the end of the visible part.</summary>
    public Color endColor = Color.White.WithAlpha(0f);
    /// <summary>Fraction (0..1) of the line's length drawn, from its start.</summary>
    public float visibleEnd = 1f;
    /// <summary>Blend of the default material (additive glow or alpha).</summary>
    public BlendMode blend = BlendMode.Additive;
    /// <summary>Material to draw with; null uses a soft-edged glow band (additive) or a plain colour (alpha blend).</summary>
    public Material? material;

    private readonly LineStripGeometry _geometry = new();
    private readonly List<Vector3> _worldPoints = new();
    private Mesh? _mesh;
    private static Material? _additiveBand;
    private static Material? _alphaBand;

    public LineStripGeometry Geometry => _geometry;

    public override RenderLayer Layer => RenderLayer.Transparent;

    public override int RenderQueue => CurrentMaterial.RenderQueue;

    private Material CurrentMaterial => material ?? (blend == BlendMode.Additive ? AdditiveBand : AlphaBand);

    private static Material AdditiveBand => _additiveBand ??= Band(BlendMode.Additive);
    private static Material AlphaBand => _alphaBand ??= Band(BlendMode.AlphaBlend);

    private static Material Band(BlendMode mode)
    {
        var m = new Material(ShaderKind.Additive, $"Line {mode}") { Blend = mode };
        m.SetFloat("GlowShape", 2f);
        return m;
    }

    /// <summary>Replaces the points.</summary>
    public void SetPoints(IEnumerable<Vector3> newPoints)
    {
        points.Clear();
        points.AddRange(newPoints);
    }

    /// <summary>Points along the quadratic curve from <paramref name="start"/> bent towards <paramref name="control"/> to <paramref name="end"/>.</summary>
    public void SetQuadraticCurve(Vector3 start, Vector3 control, Vector3 end, int segments = 16)
    {
        points.Clear();
        segments = Math.Max(1, segments);
        for (var i = 0; i <= segments; i++)
        {
            var t = i / (float)segments;
            var a = Vector3.Lerp(start, control, t);
            var b = Vector3.Lerp(control, end, t);
            points.Add(Vector3.Lerp(a, b, t));
        }
    }

    /// <summary>Builds the strip as seen from <paramref name="cameraPosition"/> (also used by the draw); world positions.</summary>
    public LineStripGeometry Build(Vector3 cameraPosition)
    {
        var scale = Transform.LossyScale;
        var widthScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        IReadOnlyList<Vector3> source = points;
        if (!useWorldSpace)
        {
            var m = Transform.LocalToWorldMatrix;
            _worldPoints.Clear();
            foreach (var p in points) _worldPoints.Add(Vector3.Transform(p, m));
            source = _worldPoints;
        }
        _geometry.Build(source, visibleEnd, width * widthScale, startColor, endColor, cameraPosition, widthCurve);
        return _geometry;
    }

    public override void Draw(RenderContext context)
    {
        var g = Build(context.CameraPosition);
        if (g.IndexCount == 0) return;
        _mesh ??= new Mesh($"{Name} line") { Dynamic = true };
        _mesh.SetData(g.Positions.AsSpan(0, g.VertexCount), g.Indices.AsSpan(0, g.IndexCount), default, g.Uvs.AsSpan(0, g.VertexCount), g.Colors.AsSpan(0, g.VertexCount));
        SceneRenderer.DrawMesh(_mesh, CurrentMaterial, Matrix4x4.Identity, context);
    }

    protected override void OnDestroy()
    {
        _mesh?.Dispose();
        _mesh = null;
    }
}
