using Chordway.Engine;

namespace Vornik.Scripts.Utilities.ColliderEventsListeners;

/// <summary>Relays one kind of 2D trigger notification of its object to subscribers, with the other collider.</summary>
public abstract class TriggerEventListener2D : Behaviour
{
    private static readonly Action<Collider2D> Nothing = _ => { };

    /// <summary>The subscribers, in order; it always holds a member that does nothing, so firing needs no test.</summary>
    protected Action<Collider2D> TriggerAction2D = Nothing;

    /// <summary>Adds <paramref name="action"/> at the end of the subscribers.</summary>
    public void Subscribe(Action<Collider2D> action) => TriggerAction2D += action;

    /// <summary>Removes the last subscription of <paramref name="action"/>; nothing changes when it has none.</summary>
    public void Unsubscribe(Action<Collider2D> action) => TriggerAction2D = (TriggerAction2D - action) ?? Nothing;
}

/// <summary>Fires when another 2D collider enters a 2D trigger of its object.</summary>
public class TriggerEnterListener2D : TriggerEventListener2D
{
    protected override void OnTriggerEnter2D(Collider2D other) => TriggerAction2D(other);
}

/// <summary>Fires every physics step while another 2D collider stays in a 2D trigger of its object.</summary>
public class TriggerStayListener2D : TriggerEventListener2D
{
    protected override void OnTriggerStay2D(Collider2D other) => TriggerAction2D(other);
}

/// <summary>Fires when another 2D collider leaves a 2D trigger of its object.</summary>
public class TriggerExitListener2D : TriggerEventListener2D
{
    protected override void OnTriggerExit2D(Collider2D other) => TriggerAction2D(other);
}
