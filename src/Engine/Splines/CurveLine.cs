using System.Numerics;

namespace Chordway.Engine.Splines;

/// <summary>How a curve line joins its control points.</summary>
public enum CurveLineShape
{
    /// <summary>One Bézier curve: it starts at the first point, ends at the last, and is pulled towards the ones between.</summary>
    Bezier,

    /// <summary>A smooth curve through every point (Catmull-Rom).</summary>
    Smooth,

    /// <summary>Straight lines between the points.</summary>
    Linear,
}

/// <summary>
/// A line drawn along a short curve as a camera-facing ribbon. The curve comes from a spline when one is set, else
/// from the world positions of the <see cref="anchors"/>, else from <see cref="points"/> (world space). Only the part
/// from <see cref="clipFrom"/> to <see cref="clipTo"/> (fractions of the curve) is drawn; the colour runs from
/// <see cref="startColor"/> at the visible start to <see cref="endColor"/> at the visible end.
/// </summary>
/// <remarks>
/// This behaviour only makes the geometry: <see cref="BuildStrip"/> returns a triangle strip in world space for a
/// given camera position, to be drawn with an identity transform. The width is multiplied by the object's scale (the
/// mean of its absolute axes), so scaling the object to zero hides the line.
/// </remarks>
public sealed class CurveLine : Behaviour
{
    /// <summary>Cross-sections along the visible part unless the designer sets <see cref="segments"/>.</summary>
    public const int DefaultSegments = 24;

    private const int MaxSegments = 1024;

    /// <summary>When set, the curve is this spline (its percents are the line's fractions).</summary>
    public SplineComputer? spline;

    /// <summary>Control points taken from these transforms' world positions (used when no spline is set).</summary>
    public List<Transform> anchors = new();

    /// <summary>Control points in world space (used when neither a spline nor anchors are set).</summary>
    public List<Vector3> points = new();

    /// <summary>How the control points are joined.</summary>
    public CurveLineShape shape = CurveLineShape.Bezier;

    /// <summary>Start of the drawn part, as a fraction 0..1 of the curve.</summary>
    public double clipFrom;

    /// <summary>End of the drawn part (the visible end fraction), 0..1; nothing is drawn when it is not above <see cref="clipFrom"/>.</summary>
    public double clipTo = 1.0;

    /// <summary>Full width of the ribbon in world units (before the object's scale).</summary>
    public float width = 0.2f;

    /// <summary>Colour at the start of the drawn part.</summary>
    public Color startColor = Color.White;

    /// <summary>Colour at the end of the drawn part.</summary>
    public Color endColor = Color.White;

    /// <summary>Cross-sections along the drawn part (at least one).</summary>
    public int segments = DefaultSegments;

    private readonly MeshData _strip = new();
    private Vector3[] _control = Array.Empty<Vector3>();
    private Vector3[] _scratch = Array.Empty<Vector3>();
    private SplinePoint[] _smooth = Array.Empty<SplinePoint>();
    private int _controlCount;

    /// <summary>The strip made by the last <see cref="BuildStrip"/> (reused between calls).</summary>
    public MeshData Strip => _strip;

    /// <summary>Start colour (the renderer's naming for <see cref="startColor"/>).</summary>
    public Color StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    /// <summary>End colour (the renderer's naming for <see cref="endColor"/>).</summary>
    public Color EndColor
    {
        get => endColor;
        set => endColor = value;
    }

    /// <summary>Width after the object's scale.</summary>
    public float EffectiveWidth
    {
        get
        {
            var s = Transform.LossyScale;
            return width * (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        }
    }

    /// <summary>The curve's position at <paramref name="fraction"/> 0..1 (world space).</summary>
    public Vector3 EvaluatePosition(double fraction)
    {
        GatherControlPoints();
        return PositionAt(Clamp01(fraction));
    }

    /// <summary>
    /// Builds the ribbon of the visible part facing <paramref name="cameraPosition"/>: two vertices per
    /// cross-section (u 0 on one edge, 1 on the other; v the fraction of the curve), triangles wound towards the
    /// camera, normals pointing at it. Returns <see cref="Strip"/>, empty when nothing is visible.
    /// </summary>
    public MeshData BuildStrip(Vector3 cameraPosition)
    {
        _strip.Clear();
        GatherControlPoints();
        var from = Clamp01(clipFrom);
        var to = Clamp01(clipTo);
        var halfWidth = EffectiveWidth * 0.5f;
        if (_controlCount < 2 || to <= from || halfWidth <= 0f) return _strip;

        var steps = Math.Clamp(segments, 1, MaxSegments);
        var previousSide = Vector3.UnitX;
        for (var i = 0; i <= steps; i++)
        {
            var along = i / (double)steps;
            var fraction = from + (to - from) * along;
            var position = PositionAt(fraction);
            var tangent = TangentAt(fraction, from, to);
            var toCamera = cameraPosition - position;
            var side = Vector3.Cross(tangent, toCamera);
            // Looking straight along the line there is no "across": keep the last good side.
            side = SplineMath.NormalizeOr(side, previousSide);
            previousSide = side;
            var normal = SplineMath.NormalizeOr(toCamera, Vector3.UnitY);
            var color = Color.Lerp(startColor, endColor, (float)along);
            var v = (float)fraction;
            _strip.AddVertex(position - side * halfWidth, normal, new Vector2(0f, v), color);
            _strip.AddVertex(position + side * halfWidth, normal, new Vector2(1f, v), color);
            if (i == 0) continue;
            var a = 2 * (i - 1);
            // With side = tangent × toCamera these windings face the camera.
            _strip.AddTriangle(a, a + 1, a + 2);
            _strip.AddTriangle(a + 1, a + 3, a + 2);
        }
        _strip.MarkChanged();
        return _strip;
    }

    private void GatherControlPoints()
    {
        if (spline is not null)
        {
            spline.EnsureBuilt();
            _controlCount = spline.PointCount;
            return;
        }
        var count = anchors.Count > 0 ? anchors.Count : points.Count;
        if (_control.Length < count)
        {
            _control = new Vector3[count];
            _scratch = new Vector3[count];
        }
        _controlCount = 0;
        if (anchors.Count > 0)
        {
            foreach (var anchor in anchors)
                if (anchor is not null) _control[_controlCount++] = anchor.Position;
        }
        else
        {
            foreach (var p in points) _control[_controlCount++] = p;
        }
        if (shape == CurveLineShape.Smooth)
        {
            if (_smooth.Length != _controlCount) _smooth = new SplinePoint[_controlCount];
            for (var i = 0; i < _controlCount; i++) _smooth[i] = new SplinePoint(_control[i]);
        }
    }

    private Vector3 PositionAt(double fraction)
    {
        if (spline is not null) return spline.PositionCore(fraction);
        if (_controlCount == 0) return Transform.Position;
        if (_controlCount == 1) return _control[0];
        switch (shape)
        {
            case CurveLineShape.Bezier:
                return DeCasteljau((float)fraction);
            default:
                var segmentCount = _controlCount - 1;
                var s = fraction * segmentCount;
                var segment = Math.Min((int)s, segmentCount - 1);
                var t = (float)(s - segment);
                if (shape == CurveLineShape.Linear) return Vector3.Lerp(_control[segment], _control[segment + 1], t);
                SplineMath.EvaluateSegment(SplineType.CatmullRom, _smooth.AsSpan(0, _controlCount), segment, t, out var position, out _);
                return position;
        }
    }

    /// <summary>Direction of the curve at a fraction, from a small central difference kept inside the drawn part.</summary>
    private Vector3 TangentAt(double fraction, double from, double to)
    {
        var h = Math.Max((to - from) * 1e-3, 1e-6);
        var a = PositionAt(Math.Max(from, fraction - h));
        var b = PositionAt(Math.Min(to, fraction + h));
        return SplineMath.NormalizeOr(b - a, Vector3.UnitZ);
    }

    private Vector3 DeCasteljau(float t)
    {
        Array.Copy(_control, _scratch, _controlCount);
        for (var level = _controlCount - 1; level > 0; level--)
            for (var i = 0; i < level; i++)
                _scratch[i] = Vector3.Lerp(_scratch[i], _scratch[i + 1], t);
        return _scratch[0];
    }

    private static double Clamp01(double v) => v < 0.0 ? 0.0 : v > 1.0 ? 1.0 : v;
}
