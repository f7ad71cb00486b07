using System.Numerics;
using Chordway.Engine;

namespace Chordway.RenderDemo;

/// <summary>A gently winding, rolling road centre line, parametrised by its z.</summary>
public static class RoadPath
{
    public const float Width = 3.6f;
    public const float LaneSpacing = 1.2f;

    public static Vector3 Centre(float z) => new(
        4.5f * MathF.Sin(z * 0.018f) + 1.5f * MathF.Sin(z * 0.041f + 1f),
        2.5f * MathF.Sin(z * 0.013f + 0.5f),
        z);

    public static Vector3 Tangent(float z) => Vector3.Normalize(Centre(z + 0.5f) - Centre(z - 0.5f));

    /// <summary>Right, up and forward axes of the road at z.</summary>
    public static (Vector3 Right, Vector3 Up, Vector3 Forward) Frame(float z)
    {
        var forward = Tangent(z);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        return (right, up, forward);
    }

    public static Quaternion Rotation(float z)
    {
        var (_, up, forward) = Frame(z);
        return MathUtil.LookRotation(forward, up);
    }

    /// <summary>A point on the road surface: <paramref name="across"/> to the right of the centre, <paramref name="height"/> above it.</summary>
    public static Vector3 At(float z, float across, float height = 0f)
    {
        var (right, up, _) = Frame(z);
        return Centre(z) + right * across + up * height;
    }
}
