namespace Chordway.Engine;

/// <summary>
/// Contact detection on a fixed step of scaled time. Each step finds the overlapping pairs that involve a body and
/// a trigger and reports entry, stay and exit to the behaviours of both objects.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();
    private HashSet<(Collider, Collider)> _touching = new();
    private float _accumulator;

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider collider)
    {
        if (!_colliders.Contains(collider)) _colliders.Add(collider);
    }

    internal void Remove(Collider collider)
    {
        _colliders.Remove(collider);
        _touching.RemoveWhere(p => p.Item1 == collider || p.Item2 == collider);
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
        }
    }

    /// <summary>Runs one contact pass now (tests use it to check contacts without stepping time).</summary>
    public void DetectContacts()
    {
        var now = new HashSet<(Collider, Collider)>();
        var active = _colliders.Where(c => c.IsActiveAndEnabled).ToArray();
        foreach (var body in active)
        {
            var rb = body.AttachedRigidbody;
            if (rb is null || !rb.IsActiveAndEnabled) continue;
            foreach (var other in active)
            {
                if (other == body || !(body.isTrigger || other.isTrigger)) continue;
                if (other.AttachedRigidbody == rb) continue;
                // Two bodies meet once: keep the pair in one order.
                if (other.AttachedRigidbody is not null && other.InstanceId < body.InstanceId) continue;
                if (body.Overlaps(other)) now.Add((body, other));
            }
        }

        foreach (var pair in now)
        {
            if (_touching.Contains(pair)) Notify(pair, (b, c) => b.CallOnTriggerStay(c));
            else Notify(pair, (b, c) => b.CallOnTriggerEnter(c));
        }
        foreach (var pair in _touching)
            if (!now.Contains(pair) && !pair.Item1.IsDestroyed && !pair.Item2.IsDestroyed)
                Notify(pair, (b, c) => b.CallOnTriggerExit(c));
        _touching = now;
    }

    private static void Notify((Collider A, Collider B) pair, Action<Behaviour, Collider> call)
    {
        Deliver(pair.A.GameObject, pair.B, call);
        Deliver(pair.B.GameObject, pair.A, call);
    }

    private static void Deliver(GameObject target, Collider other, Action<Behaviour, Collider> call)
    {
        if (target.IsDestroyed) return;
        foreach (var component in target.Components.ToArray())
            if (component is Behaviour b && b.IsActiveAndEnabled && component is not Collider) call(b, other);
    }
}
