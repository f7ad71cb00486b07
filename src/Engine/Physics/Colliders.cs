using System.Numerics;

namespace Chordway.Engine;

/// <summary>A shape that takes part in contact detection. Triggers report contacts without pushing anything.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center;

    /// <summary>Axis-aligned world bounds used by the contact test.</summary>
    public abstract (Vector3 Min, Vector3 Max) WorldBounds { get; }

    /// <summary>True when this shape and <paramref name="other"/> overlap.</summary>
    public abstract bool Overlaps(Collider other);

    public Vector3 WorldCenter => Transform.TransformPoint(center);

    /// <summary>The body that owns this collider: its own or an ancestor's rigidbody.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();
}

/// <summary>A sphere collider; the radius is scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var c = WorldCenter;
            var r = new Vector3(WorldRadius);
            return (c - r, c + r);
        }
    }

    public override bool Overlaps(Collider other) => other switch
    {
        SphereCollider s => Vector3.DistanceSquared(WorldCenter, s.WorldCenter) <= Sq(WorldRadius + s.WorldRadius),
        BoxCollider b => b.OverlapsSphere(WorldCenter, WorldRadius),
        _ => false,
    };

    private static float Sq(float v) => v * v;
}

/// <summary>A box collider, tested as an oriented box.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    public override (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var half = size / 2f;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                var corner = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return (min, max);
        }
    }

    public bool OverlapsSphere(Vector3 worldCenter, float worldRadius)
    {
        // Work in the box's local space, scaling the radius by the smallest axis so thin boxes stay conservative.
        var local = Transform.InverseTransformPoint(worldCenter) - center;
        var half = size / 2f;
        var closest = Vector3.Clamp(local, -half, half);
        var scale = Transform.LossyScale;
        var d = (local - closest) * new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        return d.LengthSquared() <= worldRadius * worldRadius;
    }

    public override bool Overlaps(Collider other) => other switch
    {
        SphereCollider s => OverlapsSphere(s.WorldCenter, s.WorldRadius),
        BoxCollider b => BoundsOverlap(WorldBounds, b.WorldBounds),
        _ => false,
    };

    private static bool BoundsOverlap((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}

/// <summary>Marks an object as a moving body: contacts are detected between bodies and every other collider.</summary>
public sealed class Rigidbody : Behaviour
{
    public bool isKinematic = true;
    public bool useGravity;
}
