using System.Numerics;

namespace Chordway.Engine.Splines;

/// <summary>
/// A spline on a scene object: control points (in world space or relative to the object's transform) joined by a
/// Catmull-Rom, Bézier or linear curve.
/// </summary>
/// <remarks>
/// <para><b>Percent.</b> A position on the spline is a percent 0..1 of its parameter: control point <c>i</c> of
/// <c>n</c> lies at <c>i / (n − 1)</c> (<see cref="GetPointPercent"/>), and within a segment the percent runs evenly
/// with the curve parameter. With one point per beat, a percent is therefore a fraction of the song.</para>
/// <para><b>Distance.</b> Each change builds a sample table once: <see cref="sampleRate"/> samples per segment with
/// the distance travelled up to each. It converts between percent and distance (<see cref="Travel"/>,
/// <see cref="CalculateLength"/>, <see cref="GetPercentAtDistance"/>), which is what lets a follower move at a
/// constant speed, and it serves <see cref="Project"/>. Positions and directions themselves are evaluated exactly
/// on the curve.</para>
/// <para><b>Changes.</b> Edits only mark the spline as changed; the table is rebuilt by the next query (or the
/// spline's own frame step) and <see cref="OnRebuild"/> is raised then, once per batch of edits. Replacing the points
/// array, changing <see cref="type"/> or <see cref="sampleRate"/>, and — in local space — moving the transform are
/// noticed on their own. Queries do not allocate.</para>
/// </remarks>
public sealed class SplineComputer : Behaviour
{
    /// <summary>Table samples per segment unless the designer sets <see cref="sampleRate"/>.</summary>
    public const int DefaultSampleRate = 10;

    /// <summary>Upper limit for <see cref="sampleRate"/>.</summary>
    public const int MaxSampleRate = 200;

    // Newton steps when turning a distance into a percent; two or three are enough on table-sized pieces.
    private const int DistanceSolveSteps = 8;
    // Relative to the table interval's length: far below a float's resolution of a position.
    private const double DistanceTolerance = 1e-8;
    // Curve speed below which a Newton step would shoot off; bisection takes over there.
    private const double StandstillSpeed = 1e-9;

    // Three-point Gauss–Legendre rule on [0, 1]: exact for polynomials up to degree five.
    private static readonly double GaussOffset = Math.Sqrt(0.6) * 0.5;
    private const double GaussCentreWeight = 8.0 / 18.0;
    private const double GaussSideWeight = 5.0 / 18.0;

    // Golden-section steps when refining a projection; each shrinks the bracket to 0.618 of its size.
    private const int ProjectRefineSteps = 24;
    private const double GoldenSection = 0.6180339887498949;

    /// <summary>How the curve runs between the points.</summary>
    public SplineType type = SplineType.CatmullRom;

    /// <summary>Table samples per segment (1..<see cref="MaxSampleRate"/>); more give steadier speeds and projections.</summary>
    public int sampleRate = DefaultSampleRate;

    [SerializeField] private SpaceMode space = SpaceMode.World;
    [SerializeField] private SplinePoint[] points = Array.Empty<SplinePoint>();

    // What the current table was built from; a mismatch means a rebuild is due.
    private SplinePoint[]? _builtFrom;
    private SplineType _builtType;
    private int _builtRate;
    private SpaceMode _builtSpace;
    private Matrix4x4 _builtMatrix;
    private bool _dirty = true;

    private SplinePoint[] _world = Array.Empty<SplinePoint>();
    private Vector3[] _samplePositions = Array.Empty<Vector3>();
    private Vector3[] _sampleForwards = Array.Empty<Vector3>();
    private double[] _sampleDistances = Array.Empty<double>();
    private int _tableSegments;
    private int _tableRate;
    private double _length;
    private int _version;

    /// <summary>Raised after the sample table was rebuilt (the shape, type or placement changed).</summary>
    public event Action? OnRebuild;

    /// <summary>
    /// Space of the stored points. Setting it converts the stored points, so the curve keeps its place in the world.
    /// </summary>
    public SpaceMode Space
    {
        get => space;
        set
        {
            if (value == space) return;
            var world = GetPoints(SpaceMode.World);
            space = value;
            points = value == SpaceMode.World ? world : Convert(world, toLocal: true);
            _dirty = true;
        }
    }

    /// <summary>Number of control points.</summary>
    public int PointCount => points.Length;

    /// <summary>Counts the rebuilds of the sample table; reading it first brings the table up to date.</summary>
    public int Version
    {
        get
        {
            EnsureBuilt();
            return _version;
        }
    }

    /// <summary>Length of the whole curve in world units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return (float)_length;
        }
    }

    /// <summary>Replaces every control point by a copy of <paramref name="newPoints"/>, given in <paramref name="pointSpace"/>.</summary>
    public void SetPoints(SplinePoint[] newPoints, SpaceMode pointSpace = SpaceMode.World)
    {
        ArgumentNullException.ThrowIfNull(newPoints);
        var copy = (SplinePoint[])newPoints.Clone();
        points = pointSpace == space ? copy : Convert(copy, toLocal: space == SpaceMode.Local);
        _dirty = true;
    }

    /// <summary>A copy of every control point in <paramref name="pointSpace"/>.</summary>
    public SplinePoint[] GetPoints(SpaceMode pointSpace = SpaceMode.World)
    {
        var copy = (SplinePoint[])points.Clone();
        return pointSpace == space ? copy : Convert(copy, toLocal: pointSpace == SpaceMode.Local);
    }

    /// <summary>Control point <paramref name="index"/> in <paramref name="pointSpace"/>.</summary>
    public SplinePoint GetPoint(int index, SpaceMode pointSpace = SpaceMode.World)
    {
        var point = points[index];
        if (pointSpace == space) return point;
        return ConvertOne(point, toLocal: pointSpace == SpaceMode.Local);
    }

    /// <summary>Position of control point <paramref name="index"/> in <paramref name="pointSpace"/>.</summary>
    public Vector3 GetPointPosition(int index, SpaceMode pointSpace = SpaceMode.World) => GetPoint(index, pointSpace).position;

    /// <summary>Replaces control point <paramref name="index"/>.</summary>
    public void SetPoint(int index, SplinePoint point, SpaceMode pointSpace = SpaceMode.World)
    {
        points[index] = pointSpace == space ? point : ConvertOne(point, toLocal: space == SpaceMode.Local);
        _dirty = true;
    }

    /// <summary>Moves control point <paramref name="index"/> to <paramref name="position"/>, carrying its handles along.</summary>
    public void SetPointPosition(int index, Vector3 position, SpaceMode pointSpace = SpaceMode.World)
    {
        var point = GetPoint(index, pointSpace);
        point.SetPosition(position);
        SetPoint(index, point, pointSpace);
    }

    /// <summary>Sets both handles of control point <paramref name="index"/> (absolute positions).</summary>
    public void SetPointTangents(int index, Vector3 inHandle, Vector3 outHandle, SpaceMode pointSpace = SpaceMode.World)
    {
        var point = GetPoint(index, pointSpace);
        point.tangent = inHandle;
        point.tangent2 = outHandle;
        SetPoint(index, point, pointSpace);
    }

    /// <summary>Sets the normal (up direction) of control point <paramref name="index"/>.</summary>
    public void SetPointNormal(int index, Vector3 normal, SpaceMode pointSpace = SpaceMode.World)
    {
        var point = GetPoint(index, pointSpace);
        point.normal = normal;
        SetPoint(index, point, pointSpace);
    }

    /// <summary>Sets the size of control point <paramref name="index"/>.</summary>
    public void SetPointSize(int index, float size)
    {
        points[index].size = size;
        _dirty = true;
    }

    /// <summary>Sets the colour of control point <paramref name="index"/>.</summary>
    public void SetPointColor(int index, Color color)
    {
        points[index].color = color;
        _dirty = true;
    }

    /// <summary>Percent of control point <paramref name="index"/>: <c>index / (PointCount − 1)</c> (0 for a single point).</summary>
    public double GetPointPercent(int index)
    {
        if ((uint)index >= (uint)points.Length) throw new ArgumentOutOfRangeException(nameof(index));
        return points.Length < 2 ? 0.0 : index / (double)(points.Length - 1);
    }

    /// <summary>Rebuilds the sample table now and raises <see cref="OnRebuild"/>.</summary>
    public void Rebuild()
    {
        _dirty = true;
        EnsureBuilt();
    }

    /// <summary>The curve at <paramref name="percent"/> (clamped to 0..1), in world space.</summary>
    public SplineSample Evaluate(double percent)
    {
        EnsureBuilt();
        return EvaluateCore(percent);
    }

    /// <summary>Only the position at <paramref name="percent"/> (clamped to 0..1), in world space.</summary>
    public Vector3 EvaluatePosition(double percent)
    {
        EnsureBuilt();
        return PositionCore(percent);
    }

    /// <summary>
    /// The sample nearest to <paramref name="point"/> (world space) between <paramref name="from"/> and
    /// <paramref name="to"/>; its <see cref="SplineSample.percent"/> is the projected percent.
    /// </summary>
    public SplineSample Project(Vector3 point, double from = 0.0, double to = 1.0)
    {
        EnsureBuilt();
        return EvaluateCore(ProjectCore(point, from, to));
    }

    /// <summary>Length of the curve between two percents (in either order), in world units.</summary>
    public float CalculateLength(double from = 0.0, double to = 1.0)
    {
        EnsureBuilt();
        return (float)Math.Abs(DistanceAtCore(to) - DistanceAtCore(from));
    }

    /// <summary>Distance along the curve from its start to <paramref name="percent"/>.</summary>
    public float GetDistance(double percent)
    {
        EnsureBuilt();
        return (float)DistanceAtCore(percent);
    }

    /// <summary>The percent that lies <paramref name="distance"/> units from the start (clamped to the curve).</summary>
    public double GetPercentAtDistance(float distance)
    {
        EnsureBuilt();
        return PercentAtDistanceCore(distance);
    }

    /// <summary>
    /// The percent reached by moving <paramref name="distance"/> units along the curve from <paramref name="start"/>
    /// in <paramref name="direction"/>; stops at the ends.
    /// </summary>
    public double Travel(double start, float distance, SplineDirection direction = SplineDirection.Forward) =>
        Travel(start, distance, direction, out _);

    /// <summary>As <see cref="Travel(double, float, SplineDirection)"/>; <paramref name="moved"/> is the distance covered before an end stopped the move.</summary>
    public double Travel(double start, float distance, SplineDirection direction, out float moved)
    {
        EnsureBuilt();
        var result = TravelCore(start, distance, direction, out var covered);
        moved = (float)covered;
        return result;
    }

    protected override void Update() => EnsureBuilt();

    protected override void OnDestroy() => OnRebuild = null;

    // ---- Core operations: callers in this assembly call EnsureBuilt once and then these. ----

    internal double LengthCore => _length;

    /// <summary>Rebuilds the table if anything it depends on changed, then raises <see cref="OnRebuild"/>.</summary>
    internal void EnsureBuilt()
    {
        if (!_dirty && ReferenceEquals(points, _builtFrom) && type == _builtType && sampleRate == _builtRate && space == _builtSpace
            && (space == SpaceMode.World || Transform.LocalToWorldMatrix == _builtMatrix))
            return;
        Build();
        _version++;
        OnRebuild?.Invoke();
    }

    internal SplineSample EvaluateCore(double percent)
    {
        percent = Clamp01(percent);
        var sample = new SplineSample { percent = percent };
        var n = _world.Length;
        if (n == 0)
        {
            sample.position = Transform.Position;
            sample.forward = Vector3.UnitZ;
            sample.up = Vector3.UnitY;
            sample.right = Vector3.UnitX;
            sample.size = 1f;
            sample.color = Color.White;
            return sample;
        }
        if (n == 1)
        {
            var only = _world[0];
            sample.position = only.position;
            sample.forward = _sampleForwards[0];
            SplineMath.Frame(sample.forward, only.normal, out sample.up, out sample.right);
            sample.size = only.size;
            sample.color = only.color;
            return sample;
        }

        Locate(percent, n, out var segment, out var t);
        SplineMath.EvaluateSegment(type, _world, segment, t, out sample.position, out var derivative);
        sample.forward = derivative.LengthSquared() > SplineMath.DegenerateLengthSquared
            ? Vector3.Normalize(derivative)
            : _sampleForwards[(int)Math.Round(percent * _tableSegments)];
        var a = _world[segment];
        var b = _world[segment + 1];
        SplineMath.Frame(sample.forward, Vector3.Lerp(a.normal, b.normal, t), out sample.up, out sample.right);
        sample.size = a.size + (b.size - a.size) * t;
        sample.color = Color.Lerp(a.color, b.color, t);
        return sample;
    }

    internal Vector3 PositionCore(double percent)
    {
        var n = _world.Length;
        if (n == 0) return Transform.Position;
        if (n == 1) return _world[0].position;
        Locate(Clamp01(percent), n, out var segment, out var t);
        SplineMath.EvaluateSegment(type, _world, segment, t, out var position, out _);
        return position;
    }

    internal double DistanceAtCore(double percent)
    {
        if (_tableSegments == 0) return 0.0;
        var u = Clamp01(percent) * _tableSegments;
        var j = Math.Min((int)u, _tableSegments - 1);
        if (u <= j) return _sampleDistances[j];
        TableInterval(j, out var segment, out var t0, out _);
        return _sampleDistances[j] + ArcLength(segment, t0, (u - segment * (double)_tableRate) / _tableRate);
    }

    internal double PercentAtDistanceCore(double distance)
    {
        if (_tableSegments == 0) return 0.0;
        if (distance <= 0.0) return 0.0;
        if (distance >= _length) return 1.0;
        // Largest j with D[j] <= distance: a zero-length stretch is crossed, not stopped in.
        int lo = 0, hi = _tableSegments;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_sampleDistances[mid] <= distance) lo = mid; else hi = mid;
        }
        var j = lo;
        var target = distance - _sampleDistances[j];
        var span = _sampleDistances[j + 1] - _sampleDistances[j];
        TableInterval(j, out var segment, out var t0, out var t1);
        if (span <= 0.0 || target <= 0.0) return Clamp01((segment + t0) / (_world.Length - 1));

        // Solve ArcLength(t0, t) = target inside [t0, t1]: Newton steps on the exact speed, kept in a shrinking
        // bracket (bisection where the curve stands still).
        var low = t0;
        var high = t1;
        var t = t0 + (t1 - t0) * (target / span);
        for (var step = 0; step < DistanceSolveSteps; step++)
        {
            var error = ArcLength(segment, t0, t) - target;
            if (Math.Abs(error) <= DistanceTolerance * span) break;
            if (error > 0.0) high = t; else low = t;
            var speed = Speed(segment, t);
            var next = speed > StandstillSpeed ? t - error / speed : 0.5 * (low + high);
            t = next > low && next < high ? next : 0.5 * (low + high);
        }
        return Clamp01((segment + t) / (_world.Length - 1));
    }

    internal double TravelCore(double start, double distance, SplineDirection direction, out double moved)
    {
        moved = 0.0;
        start = Clamp01(start);
        if (distance <= 0.0 || _tableSegments == 0) return start;
        var from = DistanceAtCore(start);
        var target = Math.Clamp(from + (int)direction * distance, 0.0, _length);
        moved = Math.Abs(target - from);
        return PercentAtDistanceCore(target);
    }

    internal double ProjectCore(Vector3 point, double from, double to)
    {
        if (_world.Length < 2) return 0.0;
        from = Clamp01(from);
        to = Clamp01(to);
        if (from > to) (from, to) = (to, from);

        // Nearest point on the sample polyline within the range.
        var first = Math.Clamp((int)Math.Floor(from * _tableSegments), 0, _tableSegments - 1);
        var last = Math.Clamp((int)Math.Ceiling(to * _tableSegments), first + 1, _tableSegments);
        var bestJ = first;
        var bestT = 0f;
        var bestDistance = float.MaxValue;
        for (var j = first; j < last; j++)
        {
            var a = _samplePositions[j];
            var b = _samplePositions[j + 1];
            var t = SplineMath.ClosestOnSegment(a, b, point);
            var d = Vector3.DistanceSquared(a + (b - a) * t, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                bestJ = j;
                bestT = t;
            }
        }
        var best = Math.Clamp((bestJ + bestT) / (double)_tableSegments, from, to);

        // Refine on the exact curve around that table interval.
        var lo = Math.Max(from, (bestJ - 1) / (double)_tableSegments);
        var hi = Math.Min(to, (bestJ + 2) / (double)_tableSegments);
        var refined = GoldenMinimum(point, lo, hi);
        return Vector3.DistanceSquared(PositionCore(refined), point) < Vector3.DistanceSquared(PositionCore(best), point) ? refined : best;
    }

    // ---- Building ----

    private void Build()
    {
        var source = points;
        var n = source.Length;
        if (_world.Length != n) _world = new SplinePoint[n];
        var matrix = Matrix4x4.Identity;
        if (space == SpaceMode.Local)
        {
            matrix = Transform.LocalToWorldMatrix;
            var normalMatrix = NormalMatrix(matrix);
            for (var i = 0; i < n; i++) _world[i] = source[i].Transformed(matrix, normalMatrix);
        }
        else
        {
            Array.Copy(source, _world, n);
        }

        var rate = Math.Clamp(sampleRate, 1, MaxSampleRate);
        _tableSegments = n < 2 ? 0 : rate * (n - 1);
        var count = n == 0 ? 0 : _tableSegments + 1;
        if (_samplePositions.Length < count)
        {
            _samplePositions = new Vector3[count];
            _sampleForwards = new Vector3[count];
            _sampleDistances = new double[count];
        }

        if (n == 1)
        {
            _samplePositions[0] = _world[0].position;
            _sampleForwards[0] = Vector3.UnitZ;
            _sampleDistances[0] = 0.0;
        }
        else if (n >= 2)
        {
            _tableRate = rate;
            var distance = 0.0;
            for (var j = 0; j <= _tableSegments; j++)
            {
                var segment = Math.Min(j / rate, n - 2);
                var t = (j - segment * rate) / (double)rate;
                SplineMath.EvaluateSegment(type, _world, segment, (float)t, out var position, out var derivative);
                if (j > 0)
                {
                    TableInterval(j - 1, out var previousSegment, out var t0, out var t1);
                    distance += ArcLength(previousSegment, t0, t1);
                }
                _samplePositions[j] = position;
                _sampleForwards[j] = derivative.LengthSquared() > SplineMath.DegenerateLengthSquared ? Vector3.Normalize(derivative) : Vector3.Zero;
                _sampleDistances[j] = distance;
            }
            FillMissingForwards(count);
        }
        _length = count == 0 ? 0.0 : _sampleDistances[count - 1];

        _builtFrom = source;
        _builtType = type;
        _builtRate = sampleRate;
        _builtSpace = space;
        _builtMatrix = matrix;
        _dirty = false;
    }

    /// <summary>Where the curve stands still (a Bézier end with its handle on the point, repeated points) the direction is borrowed from the neighbours.</summary>
    private void FillMissingForwards(int count)
    {
        var last = Vector3.Zero;
        for (var j = 0; j < count; j++)
        {
            if (_sampleForwards[j] == Vector3.Zero)
            {
                var chord = _samplePositions[Math.Min(j + 1, count - 1)] - _samplePositions[Math.Max(j - 1, 0)];
                _sampleForwards[j] = chord.LengthSquared() > SplineMath.DegenerateLengthSquared ? Vector3.Normalize(chord) : last;
            }
            if (_sampleForwards[j] != Vector3.Zero) last = _sampleForwards[j];
        }
        var next = Vector3.UnitZ;
        for (var j = count - 1; j >= 0; j--)
        {
            if (_sampleForwards[j] == Vector3.Zero) _sampleForwards[j] = next;
            else next = _sampleForwards[j];
        }
    }

    /// <summary>Segment and curve-parameter range of table interval <paramref name="j"/>.</summary>
    private void TableInterval(int j, out int segment, out double t0, out double t1)
    {
        segment = Math.Min(j / _tableRate, _world.Length - 2);
        t0 = (j - segment * (double)_tableRate) / _tableRate;
        t1 = t0 + 1.0 / _tableRate;
    }

    /// <summary>Length of <paramref name="segment"/> between parameters <paramref name="t0"/> and <paramref name="t1"/> (Gauss–Legendre on the exact speed).</summary>
    private double ArcLength(int segment, double t0, double t1)
    {
        var h = t1 - t0;
        if (h <= 0.0) return 0.0;
        var middle = t0 + 0.5 * h;
        return h * (GaussSideWeight * Speed(segment, middle - GaussOffset * h)
                    + GaussCentreWeight * Speed(segment, middle)
                    + GaussSideWeight * Speed(segment, middle + GaussOffset * h));
    }

    private double Speed(int segment, double t)
    {
        SplineMath.EvaluateSegment(type, _world, segment, (float)t, out _, out var derivative);
        return derivative.Length();
    }

    private static void Locate(double percent, int n, out int segment, out float t)
    {
        var s = percent * (n - 1);
        segment = Math.Min((int)s, n - 2);
        t = (float)(s - segment);
    }

    private double GoldenMinimum(Vector3 point, double a, double b)
    {
        var c = b - GoldenSection * (b - a);
        var d = a + GoldenSection * (b - a);
        var fc = Vector3.DistanceSquared(PositionCore(c), point);
        var fd = Vector3.DistanceSquared(PositionCore(d), point);
        for (var i = 0; i < ProjectRefineSteps; i++)
        {
            if (fc < fd)
            {
                b = d;
                d = c;
                fd = fc;
                c = b - GoldenSection * (b - a);
                fc = Vector3.DistanceSquared(PositionCore(c), point);
            }
            else
            {
                a = c;
                c = d;
                fc = fd;
                d = a + GoldenSection * (b - a);
                fd = Vector3.DistanceSquared(PositionCore(d), point);
            }
        }
        return (a + b) * 0.5;
    }

    private SplinePoint[] Convert(SplinePoint[] source, bool toLocal)
    {
        GetConversion(toLocal, out var matrix, out var normalMatrix);
        for (var i = 0; i < source.Length; i++) source[i] = source[i].Transformed(matrix, normalMatrix);
        return source;
    }

    private SplinePoint ConvertOne(SplinePoint point, bool toLocal)
    {
        GetConversion(toLocal, out var matrix, out var normalMatrix);
        return point.Transformed(matrix, normalMatrix);
    }

    private void GetConversion(bool toLocal, out Matrix4x4 matrix, out Matrix4x4 normalMatrix)
    {
        var localToWorld = Transform.LocalToWorldMatrix;
        if (!toLocal)
        {
            matrix = localToWorld;
            normalMatrix = NormalMatrix(localToWorld);
            return;
        }
        Matrix4x4.Invert(localToWorld, out matrix);
        normalMatrix = Matrix4x4.Transpose(localToWorld);
    }

    private static Matrix4x4 NormalMatrix(Matrix4x4 matrix) =>
        Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;

    private static double Clamp01(double v) => v < 0.0 ? 0.0 : v > 1.0 ? 1.0 : v;
}
