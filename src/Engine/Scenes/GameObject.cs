namespace Chordway.Engine;

/// <summary>
/// A scene object: a name, a transform, components, and an active flag. It is active in the hierarchy when it and
/// every ancestor are active; only then do its behaviours receive callbacks.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates an object in the scene currently being built or, outside a build, the active scene.</summary>
    public GameObject(string name = "GameObject", params Type[] components)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = World.Current.Scenes.SceneForNewObjects;
        Scene?.AddRoot(this);
        foreach (var type in components) AddComponent(type);
    }

    /// <summary>Creates a detached object (no scene) used as a copy target by instantiation.</summary>
    internal GameObject(string name, bool detached)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene? Scene { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => !IsDestroyed && _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates the object; behaviours below it are enabled or disabled accordingly.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActivityMaybeChanged(was);
    }

    /// <summary>Sets the own active flag without callbacks (for copies that are not placed yet).</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    internal void OnHierarchyActivityMaybeChanged(bool wasActiveInHierarchy)
    {
        // Templates live outside every scene: switching them on and off must not wake them.
        if (Scene is null) return;
        var now = ActiveInHierarchy;
        if (now == wasActiveInHierarchy) return;
        if (now) World.Current.Lifecycle.ActivateHierarchy(this);
        else World.Current.Lifecycle.DeactivateHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (type == typeof(Transform)) throw new ArgumentException("Every scene object already has a transform.");
        var component = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"Cannot create {type}"));
        AttachComponent(component);
        return component;
    }

    /// <summary>Attaches a component instance; creation callbacks run now when the object is active.</summary>
    internal void AttachComponent(Component component, bool runCallbacks = true)
    {
        component.Attach(this);
        _components.Add(component);
        if (runCallbacks && Scene is not null && ActiveInHierarchy && component is Behaviour behaviour)
            World.Current.Lifecycle.Awaken(behaviour);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var count = 0;
        foreach (var c in _components)
            if (c is T && !c.IsDestroyed) count++;
        if (count == 0) return [];
        var found = new T[count];
        var i = 0;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) found[i++] = t;
        return found;
    }

    /// <summary>Components of type T on this object and its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into <paramref name="results"/> (emptied first), for callers that reuse one list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectComponentsInChildren(results, includeInactive);
    }

    /// <summary>Adds the components of type T of this object and everything below it to <paramref name="into"/>.</summary>
    internal void CollectComponentsInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        Collect(this, into, includeInactive);

        // Below an active object, a child is active in the hierarchy exactly when it is active itself.
        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            foreach (var c in go._components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in go.Transform.Children)
                if (inactive || child.GameObject.ActiveSelf && !child.GameObject.IsDestroyed) Collect(child.GameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Calls the public or private instance method <paramref name="methodName"/> on every behaviour of this object
    /// that has one (taking no argument or one argument), as the engine's message-by-name delivery does.
    /// </summary>
    /// <returns>True when at least one receiver was found.</returns>
    public bool SendMessage(string methodName, object? argument = null)
    {
        var delivered = false;
        foreach (var component in _components.ToArray())
        {
            if (component is not Behaviour b || b.IsDestroyed) continue;
            var method = MessageDispatch.Find(b.GetType(), methodName, argument);
            if (method is null) continue;
            method.Invoke(b, method.GetParameters().Length == 0 ? null : new[] { argument });
            delivered = true;
        }
        return delivered;
    }

    /// <summary>Finds an active scene object by name in any loaded scene.</summary>
    public static GameObject? Find(string name) => World.Current.Scenes.FindObject(name);

    internal void MoveToScene(Scene target)
    {
        if (Transform.Parent is not null) return;
        Scene?.RemoveRoot(this);
        SetSceneRecursive(target);
        target.AddRoot(this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.GameObject.SetSceneRecursive(scene);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in _components) c.IsDestroyed = true;
    }

    public override string ToString() => $"{Name} ({InstanceId})";
}

/// <summary>Looks up message-by-name receivers, caching per type and name.</summary>
internal static class MessageDispatch
{
    private static readonly Dictionary<(Type, string), System.Reflection.MethodInfo?> _cache = new();

    public static System.Reflection.MethodInfo? Find(Type type, string name, object? argument)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue((type, name), out var cached)) return cached;
            const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            System.Reflection.MethodInfo? found = null;
            for (var t = type; t is not null && found is null; t = t.BaseType)
                found = t.GetMethods(flags | System.Reflection.BindingFlags.DeclaredOnly)
                    .FirstOrDefault(m => m.Name == name && m.GetParameters().Length <= 1);
            _cache[(type, name)] = found;
            return found;
        }
    }
}
