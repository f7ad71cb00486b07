namespace Chordway.Engine;

/// <summary>
/// Scene loading by build index. Loads and unloads are queued and carried out in request order at the start of
/// the next frame, each to its end (objects destroyed and the unloaded notification sent) before the next one
/// starts, so a reload's unload always completes before the new scene's objects are created.
/// </summary>
public sealed class SceneManagerCore
{
    private readonly World _world;
    private readonly Dictionary<int, SceneDefinition> _definitions = new();
    private readonly List<Scene> _loaded = new();
    private readonly Queue<(bool Load, int Index, LoadSceneMode Mode, Scene? Target, SceneOperation Op)> _pending = new();
    private Scene? _building;

    internal SceneManagerCore(World world)
    {
        _world = world;
        DontDestroyOnLoadScene = new Scene(-1, "DontDestroyOnLoad") { IsLoaded = true };
    }

    /// <summary>Scene that holds every object marked to survive scene loads.</summary>
    public Scene DontDestroyOnLoadScene { get; }

    /// <summary>The scene new objects go to outside a scene build.</summary>
    public Scene ActiveScene { get; private set; } = null!;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    internal Scene SceneForNewObjects => _building ?? ActiveScene ?? EnsureStartupScene();

    private Scene EnsureStartupScene()
    {
        // Objects made before any scene load (the launch) live in an untitled scene, like a fresh engine's.
        ActiveScene = new Scene(-2, "Untitled") { IsLoaded = true };
        _loaded.Add(ActiveScene);
        return ActiveScene;
    }

    public void Register(SceneDefinition definition) => _definitions[definition.BuildIndex] = definition;

    public bool IsRegistered(int buildIndex) => _definitions.ContainsKey(buildIndex);

    public Scene? GetSceneByBuildIndex(int buildIndex) => _loaded.FirstOrDefault(s => s.BuildIndex == buildIndex);

    public SceneOperation LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_definitions.ContainsKey(buildIndex))
            throw new ArgumentException($"Scene with build index {buildIndex} is not in the build.");
        var op = new SceneOperation();
        _pending.Enqueue((true, buildIndex, mode, null, op));
        return op;
    }

    /// <summary>Queues the unload of the loaded scene with this build index; completes at once if there is none.</summary>
    public SceneOperation UnloadSceneAsync(int buildIndex)
    {
        var op = new SceneOperation();
        _pending.Enqueue((false, buildIndex, LoadSceneMode.Single, null, op));
        return op;
    }

    /// <summary>Carries out every queued operation, in order.</summary>
    internal void ProcessPending()
    {
        while (_pending.Count > 0)
        {
            var (load, index, mode, _, op) = _pending.Dequeue();
            if (load) DoLoad(index, mode);
            else
            {
                var scene = _loaded.LastOrDefault(s => s.BuildIndex == index);
                if (scene is not null) DoUnload(scene);
            }
            op.Complete();
        }
    }

    private void DoLoad(int buildIndex, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
            foreach (var scene in _loaded.ToArray()) DoUnload(scene);

        var definition = _definitions[buildIndex];
        var newScene = new Scene(buildIndex, definition.Name);
        _loaded.Add(newScene);
        newScene.IsLoaded = true;
        if (mode == LoadSceneMode.Single || ActiveScene is null || !ActiveScene.IsLoaded) ActiveScene = newScene;

        var previous = _building;
        _building = newScene;
        try
        {
            definition.Build(newScene);
        }
        finally
        {
            _building = previous;
        }
        SceneLoaded?.Invoke(newScene, mode);
    }

    private void DoUnload(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray()) _world.DestroyNow(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ActiveScene == scene) ActiveScene = _loaded.LastOrDefault()!;
        SceneUnloaded?.Invoke(scene);
    }

    internal GameObject? FindObject(string name)
    {
        foreach (var scene in _loaded.Append(DontDestroyOnLoadScene))
            foreach (var root in scene.RootObjects)
            {
                var found = FindIn(root, name);
                if (found is not null) return found;
            }
        return null;

        static GameObject? FindIn(GameObject go, string name)
        {
            if (!go.ActiveInHierarchy) return null;
            if (go.Name == name) return go;
            foreach (var child in go.Transform.Children)
            {
                var found = FindIn(child.GameObject, name);
                if (found is not null) return found;
            }
            return null;
        }
    }

    /// <summary>All live behaviours of type T in loaded scenes (active ones unless asked otherwise).</summary>
    /// <remarks>A search through every object: for every-frame use, <see cref="CollectBehaviours{T}"/> asks the engine's registry instead.</remarks>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in _loaded) CollectFrom(scene, list, includeInactive);
        CollectFrom(DontDestroyOnLoadScene, list, includeInactive);
        return list;

        static void CollectFrom(Scene scene, List<T> into, bool inactive)
        {
            foreach (var root in scene.RootObjects) root.CollectComponentsInChildren(into, inactive);
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> (emptied first) with every awake behaviour of type T — on active objects
    /// unless asked otherwise — from the registry the engine keeps as behaviours wake and are destroyed: no search
    /// and, into a reused list, no allocation. Order: per concrete type, the order the behaviours woke in.
    /// </summary>
    public void CollectBehaviours<T>(List<T> results, bool includeInactive = false) where T : class =>
        _world.Lifecycle.Collect(results, includeInactive);
}

/// <summary>Static entry to the scene manager of the current world.</summary>
public static class SceneManager
{
    public static SceneOperation LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        World.Current.Scenes.LoadScene(buildIndex, mode);

    public static SceneOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        World.Current.Scenes.LoadScene(buildIndex, mode);

    public static SceneOperation UnloadSceneAsync(int buildIndex) => World.Current.Scenes.UnloadSceneAsync(buildIndex);

    public static Scene GetActiveScene() => World.Current.Scenes.ActiveScene;

    public static Scene? GetSceneByBuildIndex(int buildIndex) => World.Current.Scenes.GetSceneByBuildIndex(buildIndex);

    public static event Action<Scene, LoadSceneMode> SceneLoaded
    {
        add => World.Current.Scenes.SceneLoaded += value;
        remove => World.Current.Scenes.SceneLoaded -= value;
    }

    public static event Action<Scene> SceneUnloaded
    {
        add => World.Current.Scenes.SceneUnloaded += value;
        remove => World.Current.Scenes.SceneUnloaded -= value;
    }
}
