using System.Numerics;

namespace Chordway.Engine;

/// <summary>
/// 2D contact detection, run in every physics step after the bodies have moved. Each step finds the overlapping
/// pairs that involve a 2D body; a pair with a trigger reports trigger entry, stay and exit, a solid pair in which a
/// non-kinematic body takes part reports collision entry, stay and exit, to the behaviours of both objects.
/// </summary>
public sealed class Physics2DWorld
{
    /// <summary>Gravity of a fresh world, in units per second squared.</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    private readonly List<Collider2D> _colliders = new();
    private HashSet<(Collider2D, Collider2D)> _touching = new();
    private HashSet<(Collider2D, Collider2D)> _colliding = new();

    /// <summary>Acceleration applied to every non-kinematic body, times its gravity scale.</summary>
    public Vector2 Gravity { get; set; } = DefaultGravity;

    /// <summary>The enabled 2D colliders on active objects.</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    internal void Add(Collider2D collider)
    {
        if (!_colliders.Contains(collider)) _colliders.Add(collider);
    }

    internal void Remove(Collider2D collider)
    {
        _colliders.Remove(collider);
        _touching.RemoveWhere(p => p.Item1 == collider || p.Item2 == collider);
        _colliding.RemoveWhere(p => p.Item1 == collider || p.Item2 == collider);
    }

    /// <summary>Runs one contact pass now (tests use it to check contacts without stepping time).</summary>
    public void DetectContacts()
    {
        // A world without 2D shapes and without contacts left to end has nothing to do (and allocates nothing).
        if (_colliders.Count == 0 && _touching.Count == 0 && _colliding.Count == 0) return;
        var triggers = new HashSet<(Collider2D, Collider2D)>();
        var solids = new HashSet<(Collider2D, Collider2D)>();
        var active = _colliders.Where(c => c.IsActiveAndEnabled).ToArray();
        var bodies = Array.ConvertAll(active, c => c.AttachedRigidbody);
        for (var i = 0; i < active.Length; i++)
        {
            var shape = active[i];
            var body = bodies[i];
            if (body is null || !body.IsActiveAndEnabled) continue;
            for (var j = 0; j < active.Length; j++)
            {
                var other = active[j];
                var otherBody = bodies[j];
                if (other == shape || otherBody == body) continue;
                var trigger = shape.isTrigger || other.isTrigger;
                if (!trigger && body.isKinematic && otherBody is not { isKinematic: false }) continue;
                // Two bodies meet once: keep the pair in one order.
                if (otherBody is not null && other.InstanceId < shape.InstanceId) continue;
                if (shape.Overlaps(other)) (trigger ? triggers : solids).Add((shape, other));
            }
        }

        Report(triggers, ref _touching,
            (b, pair, _) => b.OnTriggerEnter2D(pair.Other), (b, pair, _) => b.OnTriggerStay2D(pair.Other), (b, pair, _) => b.OnTriggerExit2D(pair.Other));
        Report(solids, ref _colliding,
            (b, pair, c) => b.OnCollisionEnter2D(c), (b, pair, c) => b.OnCollisionStay2D(c), (b, pair, c) => b.OnCollisionExit2D(c));
    }

    private delegate void ContactCall(Behaviour receiver, (Collider2D Own, Collider2D Other) pair, Collision2D collision);

    private static void Report(HashSet<(Collider2D, Collider2D)> now, ref HashSet<(Collider2D, Collider2D)> before,
        ContactCall enter, ContactCall stay, ContactCall exit)
    {
        foreach (var pair in now) Notify(pair, before.Contains(pair) ? stay : enter);
        foreach (var pair in before)
            if (!now.Contains(pair) && !pair.Item1.IsDestroyed && !pair.Item2.IsDestroyed) Notify(pair, exit);
        before = now;
    }

    private static void Notify((Collider2D A, Collider2D B) pair, ContactCall call)
    {
        Deliver(pair.A, pair.B, call);
        Deliver(pair.B, pair.A, call);
    }

    private static void Deliver(Collider2D own, Collider2D other, ContactCall call)
    {
        var target = own.GameObject;
        if (target.IsDestroyed) return;
        var collision = new Collision2D(other, own) { RelativeVelocity = VelocityOf(other) - VelocityOf(own) };
        foreach (var component in target.Components.ToArray())
        {
            if (component is not Behaviour b || !b.IsActiveAndEnabled || component is Collider2D) continue;
            try { call(b, (own, other), collision); }
            catch (Exception e) { b.Fault("a 2D contact callback", e); }
        }
    }

    private static Vector2 VelocityOf(Collider2D collider) => collider.AttachedRigidbody?.velocity ?? Vector2.Zero;
}
