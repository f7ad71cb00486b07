namespace Chordway.Engine;

/// <summary>Base of everything the engine owns: scene objects and their components.</summary>
public abstract class EngineObject
{
    private static int _nextId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref _nextId);

    /// <summary>A process-unique id, for logs and diagnostics.</summary>
    public int InstanceId { get; private set; }

    /// <summary>True once the object was destroyed (its destruction was carried out, not only requested).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when a reference is absent or points at a destroyed object (the engine's "null" test).</summary>
    public static bool IsNullOrDestroyed(EngineObject? obj) => obj is null || obj.IsDestroyed;

    /// <summary>Destroys a scene object or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        World.Current.RequestDestroy(obj);
    }

    /// <summary>Marks a scene object (the root of its hierarchy) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        go.Transform.Root.GameObject.MoveToScene(World.Current.Scenes.DontDestroyOnLoadScene);
    }

    /// <summary>Copies a template: see <see cref="Instantiation"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject =>
        Instantiation.Instantiate(original, parent, worldPositionStays: false);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        Instantiation.Instantiate(original, parent, worldPositionStays: false, position, rotation);
}
