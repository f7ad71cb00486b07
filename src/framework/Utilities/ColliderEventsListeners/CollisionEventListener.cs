using Chordway.Engine;

namespace Vornik.Scripts.Utilities.ColliderEventsListeners;

/// <summary>Relays one kind of 3D collision notification of its object to subscribers.</summary>
public abstract class CollisionEventListener : Behaviour
{
    private static readonly Action<Collision> Nothing = _ => { };

    /// <summary>The subscribers, in order; it always holds a member that does nothing, so firing needs no test.</summary>
    protected Action<Collision> CollisionAction = Nothing;

    /// <summary>Adds <paramref name="action"/> at the end of the subscribers.</summary>
    public void Subscribe(Action<Collision> action) => CollisionAction += action;

    /// <summary>Removes the last subscription of <paramref name="action"/>; nothing changes when it has none.</summary>
    public void Unsubscribe(Action<Collision> action) => CollisionAction = (CollisionAction - action) ?? Nothing;
}

/// <summary>Fires when a 3D collision of its object begins.</summary>
public class CollisionEnterListener : CollisionEventListener
{
    protected override void OnCollisionEnter(Collision collision) => CollisionAction(collision);
}

/// <summary>Fires every physics step while a 3D collision of its object lasts.</summary>
public class CollisionStayListener : CollisionEventListener
{
    protected override void OnCollisionStay(Collision collision) => CollisionAction(collision);
}

/// <summary>Fires when a 3D collision of its object ends.</summary>
public class CollisionExitListener : CollisionEventListener
{
    protected override void OnCollisionExit(Collision collision) => CollisionAction(collision);
}
