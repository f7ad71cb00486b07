namespace Chordway.Engine;

/// <summary>
/// The engine's process-wide state: scenes, behaviour lifecycle, frame systems. One world exists at a time;
/// tests call <see cref="Reset"/> for a fresh one.
/// </summary>
public sealed class World
{
    private static World? _current;
    private readonly List<IFrameSystem> _systems = new();
    private readonly List<EngineObject> _destroyQueue = new();

    private World()
    {
        Scenes = new SceneManagerCore(this);
        Lifecycle = new Lifecycle(this);
        Physics = new PhysicsWorld();
    }

    /// <summary>The world in use, created on first use.</summary>
    public static World Current => _current ??= new World();

    public SceneManagerCore Scenes { get; }
    internal Lifecycle Lifecycle { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>
    /// Discards every object, scene, system and clock value and runs the resets registered in
    /// <see cref="StaticState"/>; the next use starts from scratch.
    /// </summary>
    public static void Reset()
    {
        _current = null;
        Time.Reset();
        Input.Reset();
        Application.Reset();
        ScreenOverlays.Reset();
        Audio.Haptics.Reset();
        DelayedCalls.Reset();
        NavMesh.Reset();
        Tweening.Tweens.Reset();
        RenderSettings.Reset();
        StaticState.ResetAll();
    }

    /// <summary>Adds a system that the frame loop steps every frame (tweens, audio streams, UI).</summary>
    public void AddSystem(IFrameSystem system)
    {
        if (!_systems.Contains(system)) _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetSystem<T>() where T : class, IFrameSystem => _systems.OfType<T>().FirstOrDefault();

    public IReadOnlyList<IFrameSystem> Systems => _systems;

    internal void RequestDestroy(EngineObject obj)
    {
        if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
    }

    /// <summary>Destroys an object now (used by scene unloading and by the end-of-frame queue).</summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: Lifecycle.DestroyGameObject(go); break;
            case Behaviour b: Lifecycle.DestroyBehaviour(b); break;
            case Transform: break;
            case Component c:
                c.IsDestroyed = true;
                c.GameObject.RemoveComponent(c);
                if (c is Collider col) Physics.Remove(col);
                break;
        }
    }

    /// <summary>Runs one frame: scene operations, starts, physics, updates, systems, routines, late updates, destruction.</summary>
    public void RunFrame(float realDelta)
    {
        Time.BeginFrame(realDelta);
        Scenes.ProcessPending();
        Lifecycle.RunStarts();

        Physics.Step(Time.DeltaTime, Lifecycle);

        Lifecycle.RunUpdates();
        var systems = SnapshotSystems();
        for (var i = 0; i < systems; i++) RunSystem(_systemBuffer[i], late: false);
        DelayedCalls.Update();
        Lifecycle.RunRoutines();
        Lifecycle.RunLateUpdates();
        systems = SnapshotSystems();
        for (var i = 0; i < systems; i++) RunSystem(_systemBuffer[i], late: true);
        FlushDestroyQueue();
    }

    // Systems added during a pass join from the next pass on; the snapshot buffer is reused every frame.
    private IFrameSystem[] _systemBuffer = [];

    private int SnapshotSystems()
    {
        if (_systemBuffer.Length < _systems.Count) _systemBuffer = new IFrameSystem[_systems.Count * 2];
        _systems.CopyTo(_systemBuffer);
        return _systems.Count;
    }

    private readonly HashSet<IFrameSystem> _failedSystems = new();

    /// <summary>Steps one frame system; a failure is logged once per system and the frame goes on.</summary>
    private void RunSystem(IFrameSystem system, bool late)
    {
        try
        {
            if (late) system.LateUpdate();
            else system.Update();
        }
        catch (Exception e)
        {
            if (_failedSystems.Add(system))
                Log.Error($"Frame system {system.GetType().Name} failed in {(late ? "LateUpdate" : "Update")} ({e.GetType().Name}: {e.Message}); the game goes on");
        }
    }

    internal void FlushDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }
}

/// <summary>A per-frame engine service such as the tween runner or the UI canvas.</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first.</summary>
    int Order => 0;

    /// <summary>Runs after every behaviour's frame update.</summary>
    void Update();

    /// <summary>Runs after every behaviour's late update.</summary>
    void LateUpdate() { }
}
