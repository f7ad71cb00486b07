using System.Numerics;
using Chordway.Engine.Splines;
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Splines;

/// <summary>A fresh headless world per test and small builders for splines on scene objects.</summary>
public abstract class SplineTestKit : IDisposable
{
    protected SplineTestKit() => Engine = new EngineFixture();

    protected EngineFixture Engine { get; }

    public void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A world-space spline through the given positions (handles on the points, normal up).</summary>
    protected static SplineComputer MakeSpline(SplineType type, params Vector3[] positions)
    {
        var go = new GameObject("Spline");
        var spline = go.AddComponent<SplineComputer>();
        spline.type = type;
        spline.SetPoints(positions.Select(p => new SplinePoint(p)).ToArray());
        return spline;
    }

    protected static SplineComputer MakeSpline(params Vector3[] positions) => MakeSpline(SplineType.CatmullRom, positions);

    /// <summary>Points on the z axis at the given distances.</summary>
    protected static Vector3[] AlongZ(params float[] z) => z.Select(v => new Vector3(0f, 0f, v)).ToArray();

    /// <summary>A wavy course: x and y swing while z grows unevenly, so percent and distance differ.</summary>
    protected static Vector3[] Wavy(int count)
    {
        var points = new Vector3[count];
        var z = 0f;
        for (var i = 0; i < count; i++)
        {
            points[i] = new Vector3(8f * MathF.Sin(i * 0.7f), 3f * MathF.Cos(i * 0.4f), z);
            z += i % 3 == 0 ? 2f : 9f;
        }
        return points;
    }

    /// <summary>
    /// Points on a circle of the given radius around the y axis: <paramref name="turns"/> of a full turn, rising by
    /// <paramref name="rise"/> over the whole run.
    /// </summary>
    protected static Vector3[] Circle(float radius, int count, float turns = 1f, float rise = 0f)
    {
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var f = i / (float)(count - 1);
            var a = 2f * MathF.PI * turns * f;
            points[i] = new Vector3(radius * MathF.Cos(a), rise * f, radius * MathF.Sin(a));
        }
        return points;
    }

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        var d = Vector3.Distance(expected, actual);
        Assert.True(d <= tolerance, $"expected {expected}, got {actual} (off by {d})");
    }
}
