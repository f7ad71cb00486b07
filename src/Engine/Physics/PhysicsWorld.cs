namespace Chordway.Engine;

/// <summary>
/// Contact detection on a fixed step of scaled time. Each step finds the overlapping pairs that involve a body and
/// a trigger and reports entry, stay and exit to the behaviours of both objects. Overlapping solid pairs in which a
/// non-kinematic body takes part are reported as collisions (detected only; nothing is pushed apart). The 2D
/// contact pass runs in the same step.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();
    private HashSet<(Collider, Collider)> _touching = new();
    private HashSet<(Collider, Collider)> _colliding = new();
    // Reused by every contact pass (the sets of the pass before are refilled), so a steady scene allocates nothing.
    private HashSet<(Collider, Collider)> _touchingNext = new();
    private HashSet<(Collider, Collider)> _collidingNext = new();
    private readonly List<Collider> _active = new();
    private readonly List<Rigidbody?> _bodies = new();
    private float _accumulator;

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>The 2D bodies and colliders of this world.</summary>
    public Physics2DWorld World2D { get; } = new();

    internal void Add(Collider collider)
    {
        if (!_colliders.Contains(collider)) _colliders.Add(collider);
    }

    internal void Remove(Collider collider)
    {
        _colliders.Remove(collider);
        _touching.RemoveWhere(p => p.Item1 == collider || p.Item2 == collider);
        _colliding.RemoveWhere(p => p.Item1 == collider || p.Item2 == collider);
    }

    internal void Step(float scaledDelta, Lifecycle lifecycle)
    {
        _accumulator += scaledDelta;
        // A frozen game (time scale 0) runs no physics step.
        while (_accumulator >= Time.FixedDeltaTime)
        {
            _accumulator -= Time.FixedDeltaTime;
            lifecycle.RunFixedUpdates();
            DetectContacts();
            World2D.DetectContacts();
        }
    }

    /// <summary>Runs one contact pass now (tests use it to check contacts without stepping time).</summary>
    public void DetectContacts()
    {
        var now = _touchingNext;
        var solidNow = _collidingNext;
        now.Clear();
        solidNow.Clear();
        var active = _active;
        var bodies = _bodies;
        active.Clear();
        bodies.Clear();
        foreach (var c in _colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            active.Add(c);
            bodies.Add(c.AttachedRigidbody);
        }
        for (var i = 0; i < active.Count; i++)
        {
            var body = active[i];
            var rb = bodies[i];
            if (rb is null || !rb.IsActiveAndEnabled) continue;
            for (var j = 0; j < active.Count; j++)
            {
                var other = active[j];
                var otherRb = bodies[j];
                if (other == body || otherRb == rb) continue;
                var trigger = body.isTrigger || other.isTrigger;
                // Solid pairs only count when a body moves by physics; kinematic scenes pay nothing for them.
                if (!trigger && rb.isKinematic && otherRb is not { isKinematic: false }) continue;
                // Two bodies meet once: keep the pair in one order.
                if (otherRb is not null && other.InstanceId < body.InstanceId) continue;
                if (body.Overlaps(other)) (trigger ? now : solidNow).Add((body, other));
            }
        }

        foreach (var pair in solidNow)
        {
            if (_colliding.Contains(pair)) NotifyCollision(pair, (b, c) => b.OnCollisionStay(c));
            else NotifyCollision(pair, (b, c) => b.OnCollisionEnter(c));
        }
        foreach (var pair in _colliding)
            if (!solidNow.Contains(pair) && !pair.Item1.IsDestroyed && !pair.Item2.IsDestroyed)
                NotifyCollision(pair, (b, c) => b.OnCollisionExit(c));
        (_colliding, _collidingNext) = (solidNow, _colliding);

        foreach (var pair in now)
        {
            if (_touching.Contains(pair)) Notify(pair, (b, c) => b.CallOnTriggerStay(c));
            else Notify(pair, (b, c) => b.CallOnTriggerEnter(c));
        }
        foreach (var pair in _touching)
            if (!now.Contains(pair) && !pair.Item1.IsDestroyed && !pair.Item2.IsDestroyed)
                Notify(pair, (b, c) => b.CallOnTriggerExit(c));
        (_touching, _touchingNext) = (now, _touching);
        active.Clear();
        bodies.Clear();
    }

    private static void NotifyCollision((Collider A, Collider B) pair, Action<Behaviour, Collision> call)
    {
        Deliver(pair.A.GameObject, pair.B, (b, other) => call(b, new Collision(other)));
        Deliver(pair.B.GameObject, pair.A, (b, other) => call(b, new Collision(other)));
    }

    private static void Notify((Collider A, Collider B) pair, Action<Behaviour, Collider> call)
    {
        Deliver(pair.A.GameObject, pair.B, call);
        Deliver(pair.B.GameObject, pair.A, call);
    }

    private static void Deliver(GameObject target, Collider other, Action<Behaviour, Collider> call)
    {
        if (target.IsDestroyed) return;
        // A snapshot (callbacks may add or remove components), in a rented array: delivering allocates nothing.
        var components = target.Components;
        var count = components.Count;
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++) snapshot[i] = components[i];
            for (var i = 0; i < count; i++)
            {
                if (snapshot[i] is not Behaviour b || !b.IsActiveAndEnabled || b is Collider) continue;
                try { call(b, other); }
                catch (Exception e) { b.Fault("a contact callback", e); }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot);
        }
    }
}
