namespace Chordway.Engine;

/// <summary>
/// Drives behaviour callbacks in the order game code expects. Behaviours are kept in creation order; every pass
/// works on a snapshot so that behaviours created during a pass join from the next pass on.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<Behaviour> _live = new();
    private readonly List<Behaviour> _pendingStart = new();
    // The behaviours whose type overrides each frame callback, in creation order: a pass visits only those.
    private readonly List<Behaviour> _updating = new();
    private readonly List<Behaviour> _lateUpdating = new();
    private readonly List<Behaviour> _fixedUpdating = new();
    // Behaviours with routines, in waking order: the routine pass visits only those.
    private readonly List<Behaviour> _routined = new();
    private long _awakeSequence;

    public Lifecycle(World world) => _world = world;

    public IReadOnlyList<Behaviour> Live => _live;

    // Awake behaviours by concrete type, and per asked type the concrete types' lists that match it: a query walks
    // just the lists it needs, never the scene.
    private readonly Dictionary<Type, List<Behaviour>> _byType = new();
    private readonly Dictionary<Type, List<Behaviour>[]> _matches = new();

    /// <summary>Fills <paramref name="into"/> with every awake behaviour that is a T, in creation order per type.</summary>
    public void Collect<T>(List<T> into, bool includeInactive) where T : class
    {
        into.Clear();
        if (!_matches.TryGetValue(typeof(T), out var lists))
        {
            lists = _byType.Where(e => typeof(T).IsAssignableFrom(e.Key)).Select(e => e.Value).ToArray();
            _matches[typeof(T)] = lists;
        }
        foreach (var list in lists)
            foreach (var b in list)
                if (!b.IsDestroyed && (includeInactive || b.GameObject.ActiveInHierarchy)) into.Add((T)(object)b);
    }

    private void Register(Behaviour behaviour)
    {
        var type = behaviour.GetType();
        if (!_byType.TryGetValue(type, out var list))
        {
            _byType[type] = list = new List<Behaviour>();
            // A new kind of behaviour: every cached match is worked out again on its next query.
            _matches.Clear();
        }
        list.Add(behaviour);
    }

    private void Unregister(Behaviour behaviour)
    {
        if (_byType.TryGetValue(behaviour.GetType(), out var list)) list.Remove(behaviour);
    }

    /// <summary>Creation callbacks of a behaviour whose object is active: awake, then enable.</summary>
    public void Awaken(Behaviour behaviour)
    {
        if (behaviour.Awoken || behaviour.IsDestroyed) return;
        behaviour.Awoken = true;
        behaviour.AwakeSequence = ++_awakeSequence;
        _live.Add(behaviour);
        if (behaviour.Routines.Count > 0) TrackRoutines(behaviour);
        Register(behaviour);
        var callbacks = FrameCallbacks.Of(behaviour.GetType());
        if ((callbacks & FrameCallback.Update) != 0) _updating.Add(behaviour);
        if ((callbacks & FrameCallback.LateUpdate) != 0) _lateUpdating.Add(behaviour);
        if ((callbacks & FrameCallback.FixedUpdate) != 0) _fixedUpdating.Add(behaviour);
        if (behaviour is Collider collider) _world.Physics.Add(collider);
        behaviour.CallAwake();
        if (behaviour.IsDestroyed) return;
        if (behaviour.Enabled && behaviour.GameObject.ActiveInHierarchy) Enable(behaviour);
    }

    public void Enable(Behaviour behaviour)
    {
        if (behaviour.EnabledCalled) return;
        behaviour.EnabledCalled = true;
        if (!behaviour.Started && !_pendingStart.Contains(behaviour)) _pendingStart.Add(behaviour);
        behaviour.CallOnEnable();
    }

    public void Disable(Behaviour behaviour)
    {
        if (!behaviour.EnabledCalled) return;
        behaviour.EnabledCalled = false;
        behaviour.StopAllCoroutines();
        behaviour.CallOnDisable();
    }

    /// <summary>The object became active in the hierarchy: awaken or enable everything below it.</summary>
    public void ActivateHierarchy(GameObject root)
    {
        // Components and children are snapshotted node by node as the walk reaches them, because callbacks may add
        // or remove either; the snapshots come from a shared array pool, as pooled objects switch on and off all the
        // time in a level.
        if (root.ActiveInHierarchy)
        {
            var components = SnapshotOf(root.Components, out var count);
            try
            {
                for (var i = 0; i < count; i++)
                {
                    if (components[i] is not Behaviour b || b.IsDestroyed) continue;
                    if (!b.Awoken) Awaken(b);
                    else if (b.Enabled) Enable(b);
                }
            }
            finally { Release(components, count); }
        }
        var children = SnapshotOf(root.Transform.Children, out var childCount);
        try
        {
            for (var i = 0; i < childCount; i++) ActivateHierarchy(children[i].GameObject);
        }
        finally { Release(children, childCount); }
    }

    public void DeactivateHierarchy(GameObject root)
    {
        var components = SnapshotOf(root.Components, out var count);
        try
        {
            for (var i = 0; i < count; i++)
                if (components[i] is Behaviour b && b.Awoken && !b.IsDestroyed) Disable(b);
        }
        finally { Release(components, count); }
        var children = SnapshotOf(root.Transform.Children, out var childCount);
        try
        {
            for (var i = 0; i < childCount; i++) DeactivateHierarchy(children[i].GameObject);
        }
        finally { Release(children, childCount); }
    }

    private static T[] SnapshotOf<T>(IReadOnlyList<T> source, out int count)
    {
        count = source.Count;
        if (count == 0) return [];
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++) copy[i] = source[i];
        return copy;
    }

    private static void Release<T>(T[] snapshot, int count)
    {
        if (count == 0) return;
        Array.Clear(snapshot, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(snapshot);
    }

    public void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        foreach (var child in go.Transform.Children.ToArray()) DestroyGameObject(child.GameObject);
        foreach (var component in go.Components.ToArray())
            if (component is Behaviour b) DestroyBehaviour(b, detach: false);
        go.Transform.DetachForDestroy();
        go.Scene?.RemoveRoot(go);
        go.MarkDestroyed();
        foreach (var component in go.Components)
            if (component is Collider c) _world.Physics.Remove(c);
    }

    public void DestroyBehaviour(Behaviour behaviour, bool detach = true)
    {
        if (behaviour.IsDestroyed) return;
        if (behaviour.Awoken)
        {
            Disable(behaviour);
            behaviour.CallOnDestroy();
        }
        behaviour.StopAllCoroutines();
        behaviour.IsDestroyed = true;
        _live.Remove(behaviour);
        if (behaviour.Awoken)
        {
            Unregister(behaviour);
            var callbacks = FrameCallbacks.Of(behaviour.GetType());
            if ((callbacks & FrameCallback.Update) != 0) _updating.Remove(behaviour);
            if ((callbacks & FrameCallback.LateUpdate) != 0) _lateUpdating.Remove(behaviour);
            if ((callbacks & FrameCallback.FixedUpdate) != 0) _fixedUpdating.Remove(behaviour);
            UntrackRoutines(behaviour);
        }
        _pendingStart.Remove(behaviour);
        if (behaviour is Collider c) _world.Physics.Remove(c);
        if (detach) behaviour.GameObject.RemoveComponent(behaviour);
    }

    public void RunStarts()
    {
        // Starts may create behaviours that need starting too; they are started in this same pass.
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var b in batch)
            {
                if (b.Started || b.IsDestroyed) continue;
                if (!b.IsActiveAndEnabled) { continue; }
                b.Started = true;
                b.CallStart();
            }
        }
    }

    // One reusable snapshot buffer per pass: passes do not nest, and a fresh array per pass per frame was the
    // frame loop's main allocation.
    private Behaviour[] _updateBuffer = Array.Empty<Behaviour>();
    private Behaviour[] _lateBuffer = Array.Empty<Behaviour>();
    private Behaviour[] _fixedBuffer = Array.Empty<Behaviour>();
    private Behaviour[] _routineBuffer = Array.Empty<Behaviour>();
    private Coroutine[] _routineSteps = Array.Empty<Coroutine>();

    private static int Snapshot(List<Behaviour> source, ref Behaviour[] buffer)
    {
        var count = source.Count;
        if (buffer.Length < count) buffer = new Behaviour[Math.Max(count * 2, 16)];
        source.CopyTo(buffer);
        return count;
    }

    public void RunUpdates()
    {
        var count = Snapshot(_updating, ref _updateBuffer);
        for (var i = 0; i < count; i++)
        {
            var b = _updateBuffer[i];
            _updateBuffer[i] = null!;
            if (b.Started && b.IsActiveAndEnabled) b.CallUpdate();
        }
    }

    public void RunLateUpdates()
    {
        var count = Snapshot(_lateUpdating, ref _lateBuffer);
        for (var i = 0; i < count; i++)
        {
            var b = _lateBuffer[i];
            _lateBuffer[i] = null!;
            if (b.Started && b.IsActiveAndEnabled) b.CallLateUpdate();
        }
    }

    public void RunFixedUpdates()
    {
        var count = Snapshot(_fixedUpdating, ref _fixedBuffer);
        for (var i = 0; i < count; i++)
        {
            var b = _fixedBuffer[i];
            _fixedBuffer[i] = null!;
            if (b.Started && b.IsActiveAndEnabled) b.CallFixedUpdate();
        }
    }

    public void RunRoutines()
    {
        var frame = Time.FrameCount;
        var count = Snapshot(_routined, ref _routineBuffer);
        for (var i = 0; i < count; i++)
        {
            var b = _routineBuffer[i];
            _routineBuffer[i] = null!;
            if (b.Routines.Count == 0 || !b.IsActiveAndEnabled) continue;
            var routines = b.Routines.Count;
            if (_routineSteps.Length < routines) _routineSteps = new Coroutine[Math.Max(routines * 2, 8)];
            b.Routines.CopyTo(_routineSteps);
            for (var r = 0; r < routines; r++)
            {
                var routine = _routineSteps[r];
                _routineSteps[r] = null!;
                // A routine started this frame already ran to its first yield.
                if (routine.LastSteppedFrame != frame) routine.Step();
                if (routine.IsDone) b.Routines.Remove(routine);
            }
        }
        for (var i = _routined.Count - 1; i >= 0; i--)
            if (_routined[i].Routines.Count == 0)
            {
                _routined[i].InRoutineList = false;
                _routined.RemoveAt(i);
            }
    }

    /// <summary>Puts a behaviour that has routines into the routine pass, keeping waking order.</summary>
    public void TrackRoutines(Behaviour behaviour)
    {
        if (behaviour.InRoutineList) return;
        behaviour.InRoutineList = true;
        var i = _routined.Count;
        while (i > 0 && _routined[i - 1].AwakeSequence > behaviour.AwakeSequence) i--;
        _routined.Insert(i, behaviour);
    }

    private void UntrackRoutines(Behaviour behaviour)
    {
        if (!behaviour.InRoutineList) return;
        behaviour.InRoutineList = false;
        _routined.Remove(behaviour);
    }

    private Behaviour[] _broadcastBuffer = Array.Empty<Behaviour>();

    /// <summary>Delivers an app-level notification to every live behaviour.</summary>
    public void Broadcast(Action<Behaviour> call)
    {
        // A notification may broadcast another: the outer one keeps its own snapshot.
        var buffer = _broadcastBuffer;
        _broadcastBuffer = Array.Empty<Behaviour>();
        var count = Snapshot(_live, ref buffer);
        try
        {
            for (var i = 0; i < count; i++)
                if (!buffer[i].IsDestroyed && buffer[i].Awoken) call(buffer[i]);
        }
        finally
        {
            Array.Clear(buffer, 0, count);
            _broadcastBuffer = buffer;
        }
    }
}

[Flags]
internal enum FrameCallback
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

/// <summary>Which frame callbacks a behaviour type overrides (worked out once per type).</summary>
internal static class FrameCallbacks
{
    private const System.Reflection.BindingFlags Instance =
        System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameCallback> Known = new();

    public static FrameCallback Of(Type type) => Known.GetOrAdd(type, static t =>
        (Overrides(t, "Update") ? FrameCallback.Update : 0)
        | (Overrides(t, "LateUpdate") ? FrameCallback.LateUpdate : 0)
        | (Overrides(t, "FixedUpdate") ? FrameCallback.FixedUpdate : 0));

    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, Instance, Type.EmptyTypes) is { } method && method.GetBaseDefinition().DeclaringType == typeof(Behaviour)
        && method.DeclaringType != typeof(Behaviour);
}
