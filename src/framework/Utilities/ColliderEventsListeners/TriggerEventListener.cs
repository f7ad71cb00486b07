using Chordway.Engine;

namespace Vornik.Scripts.Utilities.ColliderEventsListeners;

/// <summary>Relays one kind of 3D trigger notification of its object to subscribers, with the other collider.</summary>
public abstract class TriggerEventListener : Behaviour
{
    private static readonly Action<Collider> Nothing = _ => { };

    /// <summary>The subscribers, in order; it always holds a member that does nothing, so firing needs no test.</summary>
    protected Action<Collider> TriggerAction = Nothing;

    /// <summary>Adds <paramref name="action"/> at the end of the subscribers.</summary>
    public void Subscribe(Action<Collider> action) => TriggerAction += action;

    /// <summary>Removes the last subscription of <paramref name="action"/>; nothing changes when it has none.</summary>
    public void Unsubscribe(Action<Collider> action) => TriggerAction = (TriggerAction - action) ?? Nothing;
}

/// <summary>Fires when another collider enters a 3D trigger of its object.</summary>
public class TriggerEnterListener : TriggerEventListener
{
    protected override void OnTriggerEnter(Collider other) => TriggerAction(other);
}

/// <summary>Fires every physics step while another collider stays in a 3D trigger of its object.</summary>
public class TriggerStayListener : TriggerEventListener
{
    protected override void OnTriggerStay(Collider other) => TriggerAction(other);
}

/// <summary>Fires when another collider leaves a 3D trigger of its object.</summary>
public class TriggerExitListener : TriggerEventListener
{
    protected override void OnTriggerExit(Collider other) => TriggerAction(other);
}
