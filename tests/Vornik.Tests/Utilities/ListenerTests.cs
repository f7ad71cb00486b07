/*
 * Tests the trigger and collision listeners, in 3D and 2D, that pass engine contact notifications
 * on to subscribed callbacks. ContactRig.For builds a listener object and a second object with
 * colliders to suit the listener type, and returns a Rig3D or Rig2D that hides the difference. A
 * test subscribes, places the other object with SetTouching, then calls Step to run one contact
 * pass. Enter, stay and exit depend on how a pass compares with the one before it, so the order of
 * passes matters.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Testing;
using Vornik.Scripts.Utilities.ColliderEventsListeners;

namespace Chordway.Tests.Framework.Utilities;

public sealed class ListenerTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>Contact passes of every case: touching, still touching, apart.</summary>
    private static readonly bool[] Passes = [true, true, false];

    /// <summary>
    /// Pairs each listener type with the index in Passes where it should fire: enter on the first
    /// touching pass, stay on the second, exit on the pass where the objects are apart.
    /// </summary>
    public static TheoryData<Type, int> Listeners => new()
    {
        { typeof(TriggerEnterListener), 0 },
        { typeof(TriggerStayListener), 1 },
        { typeof(TriggerExitListener), 2 },
        { typeof(CollisionEnterListener), 0 },
        { typeof(CollisionStayListener), 1 },
        { typeof(CollisionExitListener), 2 },
        { typeof(TriggerEnterListener2D), 0 },
        { typeof(TriggerStayListener2D), 1 },
        { typeof(TriggerExitListener2D), 2 },
        { typeof(CollisionEnterListener2D), 0 },
        { typeof(CollisionStayListener2D), 1 },
        { typeof(CollisionExitListener2D), 2 },
    };

    [Theory]
    [MemberData(nameof(Listeners))]
    public void A_listener_relays_its_notification_with_the_other_object(Type listenerType, int firingPass)
    {
        var rig = ContactRig.For(listenerType);
        var received = new List<(int Pass, GameObject Other)>();
        var pass = 0;
        // The lambda captures the variable pass itself, not its value at this point, so each
        // notification is stored with the pass running when it arrives.
        rig.Subscribe(other => received.Add((pass, other)));

        for (; pass < Passes.Length; pass++)
        {
            rig.SetTouching(Passes[pass]);
            rig.Step();
        }

        // Single fails on no notification as well as on a second one, so an enter listener that
        // also fired while still touching would be caught.
        var (firedAt, otherObject) = Assert.Single(received);
        Assert.Equal(firingPass, firedAt);
        Assert.Same(rig.Other, otherObject);
    }

    [Fact]
    public void Subscribers_run_in_order_and_unsubscribing_takes_out_the_last_equal_one()
    {
        var rig = ContactRig.For(typeof(TriggerEnterListener));
        var listener = (TriggerEnterListener)rig.Listener;
        var calls = new List<string>();
        Action<Collider> a = _ => calls.Add("a");
        Action<Collider> b = _ => calls.Add("b");
        Action<Collider> never = _ => calls.Add("never");
        listener.Subscribe(a);
        listener.Subscribe(b);
        listener.Subscribe(a);

        // The callbacks stand as a, b, a. Removing the last a leaves a, b, whereas removing the
        // first would leave b, a and fail the assert.
        listener.Unsubscribe(a);
        // Removing a callback that was never subscribed must leave the others in place.
        listener.Unsubscribe(never);
        rig.SetTouching(true);
        rig.Step();

        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void A_listener_without_subscribers_fires_harmlessly()
    {
        var rig = ContactRig.For(typeof(CollisionEnterListener2D));
        var listener = (CollisionEnterListener2D)rig.Listener;
        Action<Collision2D> gone = _ => throw new InvalidOperationException("removed callback ran");
        listener.Subscribe(gone);
        listener.Unsubscribe(gone);
        // The second removal finds nothing left to remove and must not throw either.
        listener.Unsubscribe(gone);

        rig.SetTouching(true);
        var error = Record.Exception(rig.Step);

        Assert.Null(error);
    }

    [Fact]
    public void Solid_contacts_between_kinematic_bodies_are_not_reported()
    {
        var rig = ContactRig.For(typeof(CollisionEnterListener));
        var fired = false;
        rig.Subscribe(_ => fired = true);
        // For a collision listener the rig gives the other object a dynamic body. Making it
        // kinematic is the one change from the set-up in which the same listener does fire.
        rig.Other.GetComponent<Rigidbody>()!.isKinematic = true;

        rig.SetTouching(true);
        rig.Step();

        Assert.False(fired);
    }

    /// <summary>A listener object and another object that a test moves into and out of contact.</summary>
    private abstract class ContactRig
    {
        private const float Apart = 10f;

        protected ContactRig(Behaviour listener, GameObject other)
        {
            Listener = listener;
            Other = other;
        }

        public Behaviour Listener { get; }
        public GameObject Other { get; }

        /// <summary>
        /// Reads the set-up from the type's name: the suffix 2D selects the physics world and the
        /// prefix Trigger makes the listener's collider a trigger. A new listener type has to
        /// follow this naming to get the right rig.
        /// </summary>
        public static ContactRig For(Type listenerType)
        {
            var holder = new GameObject("Listener");
            var other = new GameObject("Other");
            var listener = (Behaviour)holder.AddComponent(listenerType);
            var is2D = listenerType.Name.EndsWith("2D", StringComparison.Ordinal);
            var isTrigger = listenerType.Name.StartsWith("Trigger", StringComparison.Ordinal);
            if (is2D)
            {
                holder.AddComponent<CircleCollider2D>().isTrigger = isTrigger;
                other.AddComponent<BoxCollider2D>();
                // Without gravity the body stays where SetTouching puts it.
                other.AddComponent<Rigidbody2D>().gravityScale = 0f;
                return new Rig2D(listener, other);
            }
            holder.AddComponent<SphereCollider>().isTrigger = isTrigger;
            other.AddComponent<BoxCollider>();
            // A trigger contact is expected with a kinematic body, but a solid contact needs a
            // dynamic one, so the flag follows the kind of listener.
            other.AddComponent<Rigidbody>().isKinematic = isTrigger;
            return new Rig3D(listener, other);
        }

        /// <summary>
        /// Moves the other object along X and leaves the listener where it is. Y and Z stay 0, so
        /// the same positions work for 2D and 3D.
        /// </summary>
        public void SetTouching(bool touching) =>
            Other.Transform.Position = touching ? new Vector3(0.5f, 0f, 0f) : new Vector3(Apart, 0f, 0f);

        public abstract void Step();

        public abstract void Subscribe(Action<GameObject> onOther);
    }

    private sealed class Rig3D(Behaviour listener, GameObject other) : ContactRig(listener, other)
    {
        /// <summary>
        /// Runs contact detection directly instead of advancing whole frames, so one call is
        /// exactly one pass.
        /// </summary>
        public override void Step() => World.Current.Physics.DetectContacts();

        public override void Subscribe(Action<GameObject> onOther)
        {
            // Matches on the shared base types, so enter, stay and exit listeners need no cases of
            // their own. A listener of neither kind would get no subscription, and the test
            // expecting a notification would fail.
            switch (Listener)
            {
                case TriggerEventListener t: t.Subscribe(c => onOther(c.GameObject)); break;
                case CollisionEventListener c: c.Subscribe(collision => onOther(collision.GameObject)); break;
            }
        }
    }

    private sealed class Rig2D(Behaviour listener, GameObject other) : ContactRig(listener, other)
    {
        /// <summary>
        /// The 2D world has its own contact pass, so running the 3D one would not reach these
        /// colliders.
        /// </summary>
        public override void Step() => World.Current.Physics.World2D.DetectContacts();

        public override void Subscribe(Action<GameObject> onOther)
        {
            switch (Listener)
            {
                case TriggerEventListener2D t: t.Subscribe(c => onOther(c.GameObject)); break;
                case CollisionEventListener2D c: c.Subscribe(collision => onOther(collision.GameObject)); break;
            }
        }
    }
}
