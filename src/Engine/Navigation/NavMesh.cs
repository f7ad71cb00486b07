using System.Numerics;

namespace Chordway.Engine;

/// <summary>
/// A walkable part of the navigation mesh with an area index 0…31 (area masks select areas by bit).
/// </summary>
public abstract class NavMeshArea
{
    /// <summary>Number of distinct areas a 32-bit mask can select.</summary>
    public const int AreaCount = 32;

    private protected NavMeshArea(int area)
    {
        if (area is < 0 or >= AreaCount) throw new ArgumentOutOfRangeException(nameof(area), area, "An area index is 0 to 31.");
        Area = area;
    }

    public int Area { get; }

    /// <summary>The mask bit of this area.</summary>
    public int Mask => 1 << Area;

    /// <summary>The point of this area nearest to <paramref name="point"/>.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);
}

/// <summary>An axis-aligned walkable box; a flat floor is a box whose minimum and maximum y are equal.</summary>
public sealed class NavMeshBox : NavMeshArea
{
    public NavMeshBox(Vector3 min, Vector3 max, int area = 0) : base(area)
    {
        Min = Vector3.Min(min, max);
        Max = Vector3.Max(min, max);
    }

    public Vector3 Min { get; }
    public Vector3 Max { get; }

    public override Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);
}

/// <summary>A walkable triangle.</summary>
public sealed class NavMeshTriangle : NavMeshArea
{
    public NavMeshTriangle(Vector3 a, Vector3 b, Vector3 c, int area = 0) : base(area)
    {
        A = a;
        B = b;
        C = c;
    }

    public Vector3 A { get; }
    public Vector3 B { get; }
    public Vector3 C { get; }

    /// <summary>Nearest point by the barycentric region test (vertex, edge or face region of the point).</summary>
    public override Vector3 ClosestPoint(Vector3 point)
    {
        var ab = B - A;
        var ac = C - A;
        var ap = point - A;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return A;

        var bp = point - B;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return B;

        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return A + ab * (d1 / (d1 - d3));

        var cp = point - C;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return C;

        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return A + ac * (d2 / (d2 - d6));

        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return B + (C - B) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));

        var denominator = 1f / (va + vb + vc);
        return A + ab * (vb * denominator) + ac * (vc * denominator);
    }
}

/// <summary>The answer of a navigation-mesh query.</summary>
public readonly record struct NavMeshHit(bool Hit, Vector3 Position, float Distance, int Mask)
{
    /// <summary>The answer when nothing was found: position and distance are infinite.</summary>
    public static readonly NavMeshHit None = new(false, new Vector3(float.PositiveInfinity), float.PositiveInfinity, 0);
}

/// <summary>
/// The navigation mesh of the world: walkable boxes and triangles registered by scene code, and the nearest-point
/// query over them. It is emptied when the world is reset.
/// </summary>
public static class NavMesh
{
    /// <summary>A mask that selects every area.</summary>
    public const int AllAreas = -1;

    private static readonly List<NavMeshArea> _areas = new();

    public static IReadOnlyList<NavMeshArea> Areas => _areas;

    /// <summary>Adds a walkable part; returns it so that it can be removed later.</summary>
    public static T Add<T>(T area) where T : NavMeshArea
    {
        if (!_areas.Contains(area)) _areas.Add(area);
        return area;
    }

    public static void Remove(NavMeshArea area) => _areas.Remove(area);

    /// <summary>Removes every walkable part.</summary>
    public static void Clear() => _areas.Clear();

    /// <summary>
    /// Finds the point of the mesh nearest to <paramref name="sourcePosition"/> among the areas selected by
    /// <paramref name="areaMask"/>, at most <paramref name="maxDistance"/> away.
    /// </summary>
    /// <returns>True when such a point exists; otherwise <paramref name="hit"/> is <see cref="NavMeshHit.None"/>.</returns>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = NavMeshHit.None;
        foreach (var area in _areas)
        {
            if ((areaMask & area.Mask) == 0) continue;
            var point = area.ClosestPoint(sourcePosition);
            var distance = Vector3.Distance(point, sourcePosition);
            if (distance <= maxDistance && distance < hit.Distance) hit = new NavMeshHit(true, point, distance, area.Mask);
        }
        return hit.Hit;
    }

    internal static void Reset() => _areas.Clear();
}
