using Chordway.Engine;
using Vornik.Scripts.Utilities.Attributes;

namespace Vornik.Scripts.Systems.PubSubSystem;

/// <summary>A handler that receives the published record.</summary>
public delegate void ParameterizedAction<T>(T data);

/// <summary>
/// The framework's typed publish-subscribe channel: an event record's type is its topic. Publishing calls every
/// record-receiving handler of the type, then every plain handler, synchronously and in registration order.
/// Frame routines can also wait until a type is announced.
/// </summary>
public static class PubSubManager
{
    public static readonly Dictionary<Type, Delegate> ParameterizedSubscribers = new();
    public static readonly Dictionary<Type, Action> NonParameterizedSubscribers = new();

    private static PubSubManagerBehaviour? routinesManager;

    [InvokeOnAppLaunch]
    public static void Initialize()
    {
        routinesManager = VornikCore.InitializeManagerBehaviour<PubSubManagerBehaviour>();
    }

    public static void RegisterListener<T>(ParameterizedAction<T> action)
    {
        ParameterizedSubscribers[typeof(T)] = ParameterizedSubscribers.TryGetValue(typeof(T), out var existing)
            ? Delegate.Combine(existing, action)
            : action;
    }

    public static void RegisterListener<T>(Action action)
    {
        NonParameterizedSubscribers[typeof(T)] = NonParameterizedSubscribers.TryGetValue(typeof(T), out var existing)
            ? existing + action
            : action;
    }

    /// <summary>Removes the last registration of an equal handler; the type's entry goes when it empties.</summary>
    public static void UnregisterListener<T>(ParameterizedAction<T> action)
    {
        if (!ParameterizedSubscribers.TryGetValue(typeof(T), out var existing)) return;
        var remaining = Delegate.Remove(existing, action);
        if (remaining is null) ParameterizedSubscribers.Remove(typeof(T));
        else ParameterizedSubscribers[typeof(T)] = remaining;
    }

    public static void UnregisterListener<T>(Action action)
    {
        if (!NonParameterizedSubscribers.TryGetValue(typeof(T), out var existing)) return;
        var remaining = existing - action;
        if (remaining is null) NonParameterizedSubscribers.Remove(typeof(T));
        else NonParameterizedSubscribers[typeof(T)] = remaining;
    }

    /// <summary>Publishes a record: record-receiving handlers first (each gets a copy), then plain handlers.</summary>
    public static void Publish<T>(ref T eventToPublish)
    {
        // Delegates are immutable, so the handler list is fixed when each step starts.
        if (ParameterizedSubscribers.TryGetValue(typeof(T), out var parameterized))
            ((ParameterizedAction<T>)parameterized)(eventToPublish);
        if (NonParameterizedSubscribers.TryGetValue(typeof(T), out var plain))
            plain();
    }

    /// <summary>Starts a routine that ends in the first frame check after T is announced.</summary>
    public static Coroutine RegisterRoutineListener<T>()
    {
        var behaviour = RoutinesManager;
        behaviour.RegisterListener<T>();
        return behaviour.StartCoroutine(behaviour.WaitForEventRoutine<T>());
    }

    /// <summary>Releases every routine waiting for T (at their next check); remembered by nobody if none waits.</summary>
    public static void PublishRoutineEvent<T>() => RoutinesManager.PublishEvent<T>();

    private static PubSubManagerBehaviour RoutinesManager =>
        routinesManager is { IsDestroyed: false } b ? b : throw new InvalidOperationException("PubSubManager is not initialised.");

    internal static void ResetForTests()
    {
        ParameterizedSubscribers.Clear();
        NonParameterizedSubscribers.Clear();
        routinesManager = null;
    }
}
