using System.Numerics;

namespace Chordway.Engine.Splines;

/// <summary>How the curve runs between control points.</summary>
public enum SplineType
{
    /// <summary>A smooth curve through every control point (uniform Catmull-Rom); the tangents are not used.</summary>
    CatmullRom,

    /// <summary>Cubic Bézier segments: from a point along its out tangent to the next point's in tangent.</summary>
    Bezier,

    /// <summary>Straight lines between the points.</summary>
    Linear,
}

/// <summary>The space that point coordinates are given in.</summary>
public enum SpaceMode
{
    /// <summary>World coordinates.</summary>
    World,

    /// <summary>Coordinates relative to the spline's own transform.</summary>
    Local,
}

/// <summary>Which way a move along a spline goes.</summary>
public enum SplineDirection
{
    /// <summary>Towards percent 1.</summary>
    Forward = 1,

    /// <summary>Towards percent 0.</summary>
    Backward = -1,
}

/// <summary>
/// A control point: a position, the two Bézier handles (absolute positions, not offsets), a normal (the curve's up
/// direction there), a size (a width factor that meshes and followers may use) and a colour.
/// </summary>
[Serializable]
public struct SplinePoint
{
    /// <summary>Where the curve passes.</summary>
    public Vector3 position;

    /// <summary>The incoming Bézier handle (absolute position).</summary>
    public Vector3 tangent;

    /// <summary>The outgoing Bézier handle (absolute position).</summary>
    public Vector3 tangent2;

    /// <summary>The up direction of the curve at this point.</summary>
    public Vector3 normal;

    /// <summary>Width factor at this point.</summary>
    public float size;

    /// <summary>Colour at this point.</summary>
    public Color color;

    /// <summary>
    /// A point at <paramref name="position"/> with both handles on the point itself, normal up, size 1 and colour
    /// white.
    /// </summary>
    public SplinePoint(Vector3 position)
    {
        this.position = position;
        tangent = position;
        tangent2 = position;
        normal = Vector3.UnitY;
        size = 1f;
        color = Color.White;
    }

    /// <summary>A point with explicit handles, normal up, size 1 and colour white.</summary>
    public SplinePoint(Vector3 position, Vector3 tangent, Vector3 tangent2) : this(position)
    {
        this.tangent = tangent;
        this.tangent2 = tangent2;
    }

    /// <summary>Moves the point to <paramref name="newPosition"/>, carrying both handles along.</summary>
    public void SetPosition(Vector3 newPosition)
    {
        var delta = newPosition - position;
        position = newPosition;
        tangent += delta;
        tangent2 += delta;
    }

    /// <summary>
    /// Sets the incoming handle and mirrors it through the point for the outgoing one, which makes a smooth Bézier
    /// joint.
    /// </summary>
    public void SetTangentMirrored(Vector3 inHandle)
    {
        tangent = inHandle;
        tangent2 = 2f * position - inHandle;
    }

    /// <summary>The point with every position-like value transformed by <paramref name="matrix"/>.</summary>
    public readonly SplinePoint Transformed(in Matrix4x4 matrix, in Matrix4x4 normalMatrix)
    {
        var result = this;
        result.position = Vector3.Transform(position, matrix);
        result.tangent = Vector3.Transform(tangent, matrix);
        result.tangent2 = Vector3.Transform(tangent2, matrix);
        var n = Vector3.TransformNormal(normal, normalMatrix);
        result.normal = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : normal;
        return result;
    }

    public override readonly string ToString() => $"SplinePoint({position})";
}

/// <summary>
/// The curve at one percent: position, the unit frame (forward along the curve, up from the point normals, right
/// across), the interpolated size and colour, and the percent itself.
/// </summary>
public struct SplineSample
{
    /// <summary>Position on the curve (world space).</summary>
    public Vector3 position;

    /// <summary>Unit direction of travel.</summary>
    public Vector3 forward;

    /// <summary>Unit up direction, perpendicular to <see cref="forward"/>.</summary>
    public Vector3 up;

    /// <summary>Unit sideways direction: cross(up, forward), so (right, up, forward) matches a transform's (x, y, z).</summary>
    public Vector3 right;

    /// <summary>Interpolated size.</summary>
    public float size;

    /// <summary>Interpolated colour.</summary>
    public Color color;

    /// <summary>Where on the spline the sample lies, 0..1.</summary>
    public double percent;

    /// <summary>The rotation whose forward and up axes are those of the sample.</summary>
    public readonly Quaternion Rotation => FrameRotation(forward, up, right);

    /// <summary>
    /// The rotation of a level object travelling along the sample: the forward direction without its climb, world up.
    /// Falls back to <see cref="Rotation"/> when the curve runs straight up or down.
    /// </summary>
    public readonly Quaternion LevelRotation
    {
        get
        {
            var flat = new Vector3(forward.X, 0f, forward.Z);
            if (flat.LengthSquared() < 1e-10f) return Rotation;
            flat = Vector3.Normalize(flat);
            return FrameRotation(flat, Vector3.UnitY, Vector3.Cross(Vector3.UnitY, flat));
        }
    }

    /// <summary>Point at a sideways offset <paramref name="x"/> and an upward offset <paramref name="y"/> from the sample.</summary>
    public readonly Vector3 Offset(float x, float y) => position + right * x + up * y;

    public override readonly string ToString() => $"SplineSample({percent:0.####}: {position})";

    private static Quaternion FrameRotation(Vector3 f, Vector3 u, Vector3 r)
    {
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
