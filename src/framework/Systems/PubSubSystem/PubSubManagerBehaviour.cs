using System.Collections;
using Chordway.Engine;

namespace Vornik.Scripts.Systems.PubSubSystem;

/// <summary>Runs the event bus's waiting routines on a persistent object, so they survive scene changes.</summary>
public sealed class PubSubManagerBehaviour : Behaviour
{
    private readonly Dictionary<Type, int> events = new();

    /// <summary>Counts one more waiter for T (the counter starts at 1).</summary>
    public void RegisterListener<T>()
    {
        events[typeof(T)] = events.TryGetValue(typeof(T), out var count) ? count + 1 : 1;
    }

    /// <summary>Sets T's counter to 0 when it has one; nothing otherwise.</summary>
    public void PublishEvent<T>()
    {
        if (events.ContainsKey(typeof(T))) events[typeof(T)] = 0;
    }

    /// <summary>Waits, checking once a frame, until T's counter is at 0 or below.</summary>
    public IEnumerator WaitForEventRoutine<T>()
    {
        while (!events.TryGetValue(typeof(T), out var count) || count > 0)
            yield return null;
    }
}
