using System.Numerics;

namespace Chordway.Engine;

/// <summary>
/// A shape in the 2D plane (the world's x and y) that takes part in 2D contact detection. Triggers report contacts
/// without pushing anything; solid shapes report collisions (detected, not resolved).
/// </summary>
public abstract class Collider2D : Behaviour
{
    public bool isTrigger;

    /// <summary>Centre offset in the object's local x and y.</summary>
    public Vector2 offset;

    // Shapes are the engine's own: the 2D contact pass knows each of them.
    private protected Collider2D() { }

    /// <summary>Centre in world x and y.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The body that owns this collider: its own or an ancestor's 2D body.</summary>
    public Rigidbody2D? AttachedRigidbody => GetComponentInParent<Rigidbody2D>();

    /// <summary>True when this shape and <paramref name="other"/> overlap.</summary>
    public abstract bool Overlaps(Collider2D other);

    protected sealed override void OnEnable() => World.Current.Physics.World2D.Add(this);

    protected sealed override void OnDisable() => World.Current.Physics.World2D.Remove(this);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A circle; the radius is scaled by the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return radius * MaxAbs(s.X, s.Y);
        }
    }

    public override bool Overlaps(Collider2D other) => other switch
    {
        CircleCollider2D c => Vector2.DistanceSquared(WorldCenter, c.WorldCenter) <= Sq(WorldRadius + c.WorldRadius),
        BoxCollider2D b => b.OverlapsCircle(WorldCenter, WorldRadius),
        _ => false,
    };

    private static float Sq(float v) => v * v;
}

/// <summary>A box, tested axis-aligned in world x and y (the object's rotation is not taken into account).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    /// <summary>World bounds in x and y.</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds
    {
        get
        {
            var s = Transform.LossyScale;
            var half = new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y)) / 2f;
            var c = WorldCenter;
            return (c - half, c + half);
        }
    }

    public bool OverlapsCircle(Vector2 center, float worldRadius)
    {
        var (min, max) = WorldBounds;
        var closest = Vector2.Clamp(center, min, max);
        return Vector2.DistanceSquared(center, closest) <= worldRadius * worldRadius;
    }

    public override bool Overlaps(Collider2D other)
    {
        switch (other)
        {
            case CircleCollider2D c:
                return OverlapsCircle(c.WorldCenter, c.WorldRadius);
            case BoxCollider2D b:
                var (aMin, aMax) = WorldBounds;
                var (bMin, bMax) = b.WorldBounds;
                return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y;
            default:
                return false;
        }
    }
}

/// <summary>
/// What a behaviour learns about a solid 2D contact: <see cref="Collider"/> is the other object's collider,
/// <see cref="OtherCollider"/> the receiving object's own.
/// </summary>
public sealed record Collision2D(Collider2D Collider, Collider2D OtherCollider)
{
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    /// <summary>The scene object of the other collider.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other body relative to the receiving one, when the contact was reported.</summary>
    public Vector2 RelativeVelocity { get; init; }
}
