using System.Numerics;

namespace Chordway.Engine.Splines;

/// <summary>Curve formulas shared by splines and curve lines. Everything here works on spans and does not allocate.</summary>
internal static class SplineMath
{
    /// <summary>Squared length below which a direction counts as zero.</summary>
    internal const float DegenerateLengthSquared = 1e-12f;

    /// <summary>
    /// Position and first derivative (with respect to <paramref name="t"/>) of segment <paramref name="segment"/>
    /// (from point <c>segment</c> to point <c>segment + 1</c>) at <paramref name="t"/> in 0..1. Needs two or more points.
    /// </summary>
    internal static void EvaluateSegment(SplineType type, ReadOnlySpan<SplinePoint> points, int segment, float t, out Vector3 position, out Vector3 derivative)
    {
        var p1 = points[segment].position;
        var p2 = points[segment + 1].position;
        switch (type)
        {
            case SplineType.Linear:
                position = p1 + (p2 - p1) * t;
                derivative = p2 - p1;
                break;
            case SplineType.Bezier:
                Bezier(p1, points[segment].tangent2, points[segment + 1].tangent, p2, t, out position, out derivative);
                break;
            default:
                // Missing neighbours at the ends are mirrored so that an evenly spaced straight row stays even.
                var p0 = segment > 0 ? points[segment - 1].position : 2f * p1 - p2;
                var p3 = segment + 2 < points.Length ? points[segment + 2].position : 2f * p2 - p1;
                CatmullRom(p0, p1, p2, p3, t, out position, out derivative);
                break;
        }
        // The formulas round off by an ulp or so at the ends; the curve must pass exactly through its points.
        if (t <= 0f) position = p1;
        else if (t >= 1f) position = p2;
    }

    internal static void CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t, out Vector3 position, out Vector3 derivative)
    {
        var a = 2f * p1;
        var b = p2 - p0;
        var c = 2f * p0 - 5f * p1 + 4f * p2 - p3;
        var d = -p0 + 3f * p1 - 3f * p2 + p3;
        var t2 = t * t;
        position = 0.5f * (a + b * t + c * t2 + d * (t2 * t));
        derivative = 0.5f * (b + 2f * t * c + 3f * t2 * d);
    }

    internal static void Bezier(Vector3 p0, Vector3 c0, Vector3 c1, Vector3 p1, float t, out Vector3 position, out Vector3 derivative)
    {
        var u = 1f - t;
        position = u * u * u * p0 + 3f * u * u * t * c0 + 3f * u * t * t * c1 + t * t * t * p1;
        derivative = 3f * u * u * (c0 - p0) + 6f * u * t * (c1 - c0) + 3f * t * t * (p1 - c1);
    }

    /// <summary>
    /// Completes a unit frame: <paramref name="up"/> is <paramref name="normalHint"/> made perpendicular to
    /// <paramref name="forward"/> (world up when the hint is zero), <paramref name="right"/> = cross(up, forward).
    /// </summary>
    internal static void Frame(Vector3 forward, Vector3 normalHint, out Vector3 up, out Vector3 right)
    {
        if (normalHint.LengthSquared() < DegenerateLengthSquared) normalHint = Vector3.UnitY;
        up = normalHint - forward * Vector3.Dot(normalHint, forward);
        if (up.LengthSquared() < DegenerateLengthSquared)
        {
            // The hint runs along the curve (a vertical climb with an up normal): pick any perpendicular.
            var other = MathF.Abs(forward.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
            up = other - forward * Vector3.Dot(other, forward);
        }
        up = Vector3.Normalize(up);
        right = Vector3.Cross(up, forward);
    }

    internal static Vector3 NormalizeOr(Vector3 v, Vector3 fallback)
    {
        var lengthSquared = v.LengthSquared();
        return lengthSquared > DegenerateLengthSquared ? v / MathF.Sqrt(lengthSquared) : fallback;
    }

    /// <summary>Parameter 0..1 of the point of segment a–b nearest to <paramref name="point"/>.</summary>
    internal static float ClosestOnSegment(Vector3 a, Vector3 b, Vector3 point)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared < DegenerateLengthSquared) return 0f;
        return Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f);
    }
}
