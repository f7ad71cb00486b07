using Chordway.Engine;
using Scripts.Interfaces;

namespace Scripts.Game.Helpers;

/// <summary>
/// Registry through which the game scene's managers find each other: each registers when created and looks the
/// others up from its first frame on. It is emptied whenever any scene is unloaded. References are non-owning.
/// </summary>
public static class ManagersGame
{
    private static readonly Dictionary<Type, IManager> Store = new();
    private static World? subscribedWorld;

    /// <summary>Registers a manager under its concrete type; a second one of the same type is refused.</summary>
    public static void Add(IManager generator)
    {
        EnsureSubscribed();
        Store.Add(generator.GetType(), generator);
    }

    /// <summary>The manager registered as T, or null after logging "Manager {0} Not Found.".</summary>
    public static T? Get<T>() where T : class, IManager
    {
        EnsureSubscribed();
        if (Store.TryGetValue(typeof(T), out var manager)) return (T)manager;
        Log.Error($"Manager {typeof(T).FullName} Not Found.");
        return null;
    }

    /// <summary>The manager registered as T, or null (nothing is logged: for callers that can do without it).</summary>
    public static T? TryGet<T>() where T : class, IManager
    {
        EnsureSubscribed();
        return Store.TryGetValue(typeof(T), out var manager) ? (T)manager : null;
    }

    public static void Clear() => Store.Clear();

    public static int Count => Store.Count;

    // The scene-unloaded subscription is made once per world, on first use.
    private static void EnsureSubscribed()
    {
        if (subscribedWorld == World.Current) return;
        subscribedWorld = World.Current;
        Store.Clear();
        SceneManager.SceneUnloaded += _ => Clear();
    }
}
