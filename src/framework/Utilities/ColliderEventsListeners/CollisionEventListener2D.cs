using Chordway.Engine;

namespace Vornik.Scripts.Utilities.ColliderEventsListeners;

/// <summary>Relays one kind of 2D collision notification of its object to subscribers.</summary>
public abstract class CollisionEventListener2D : Behaviour
{
    private static readonly Action<Collision2D> Nothing = _ => { };

    /// <summary>The subscribers, in order; it always holds a member that does nothing, so firing needs no test.</summary>
    protected Action<Collision2D> CollisionAction2D = Nothing;

    /// <summary>Adds <paramref name="action"/> at the end of the subscribers.</summary>
    public void Subscribe(Action<Collision2D> action) => CollisionAction2D += action;

    /// <summary>Removes the last subscription of <paramref name="action"/>; nothing changes when it has none.</summary>
    public void Unsubscribe(Action<Collision2D> action) => CollisionAction2D = (CollisionAction2D - action) ?? Nothing;
}

/// <summary>Fires when a 2D collision of its object begins.</summary>
public class CollisionEnterListener2D : CollisionEventListener2D
{
    protected override void OnCollisionEnter2D(Collision2D collision) => CollisionAction2D(collision);
}

/// <summary>Fires every physics step while a 2D collision of its object lasts.</summary>
public class CollisionStayListener2D : CollisionEventListener2D
{
    protected override void OnCollisionStay2D(Collision2D collision) => CollisionAction2D(collision);
}

/// <summary>Fires when a 2D collision of its object ends.</summary>
public class CollisionExitListener2D : CollisionEventListener2D
{
    protected override void OnCollisionExit2D(Collision2D collision) => CollisionAction2D(collision);
}
