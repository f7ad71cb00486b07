/*
 * Checks 2D overlap tests and the contact pass that turns overlaps into enter, stay and exit
 * callbacks. Most tests place shapes, call DetectContacts by hand and read what a Recorder on the
 * object was told; since the pass compares with the one before it, the number and order of calls
 * decide which callback comes. The last test leaves the calls to the engine's own physics step.
 * Each test case gets a new fixture, and with it a world without old contacts.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Physics2D;

public sealed class Contacts2DTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>Records every 2D contact callback its object receives.</summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls { get; } = new();
        public List<Collision2D> Collisions { get; } = new();

        protected override void OnTriggerEnter2D(Collider2D other) => Calls.Add("trigger enter " + other.Name);
        protected override void OnTriggerStay2D(Collider2D other) => Calls.Add("trigger stay " + other.Name);
        protected override void OnTriggerExit2D(Collider2D other) => Calls.Add("trigger exit " + other.Name);
        /// <summary>
        /// Only the enter callback keeps its Collision2D, for the tests that look into the
        /// contact's details.
        /// </summary>
        protected override void OnCollisionEnter2D(Collision2D c) { Calls.Add("collision enter " + c.GameObject.Name); Collisions.Add(c); }
        protected override void OnCollisionStay2D(Collision2D c) => Calls.Add("collision stay " + c.GameObject.Name);
        protected override void OnCollisionExit2D(Collision2D c) => Calls.Add("collision exit " + c.GameObject.Name);
    }

    /// <summary>
    /// The extent is the radius of a circle or half the side of a box, so both kinds reach equally
    /// far along an axis.
    /// </summary>
    private static GameObject Shape(string name, bool circle, Vector2 at, float extent)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        if (circle) go.AddComponent<CircleCollider2D>().radius = extent;
        else go.AddComponent<BoxCollider2D>().size = new Vector2(extent * 2f);
        return go;
    }

    /// <summary>
    /// Two extents of 1 meet at a distance of 2. For boxes exactly 2 still counts as overlap, and
    /// 2.01 no longer does. Each pair is asked from both sides, as the answer must not depend on
    /// which shape is asked.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1.9f, true)]
    [InlineData(true, true, 2.1f, false)]
    [InlineData(true, false, 1.9f, true)]
    [InlineData(false, true, 2.1f, false)]
    [InlineData(false, false, 2f, true)]
    [InlineData(false, false, 2.01f, false)]
    public void Shapes_of_extent_one_overlap_when_close_enough(bool firstCircle, bool secondCircle, float distance, bool expected)
    {
        var a = Shape("A", firstCircle, Vector2.Zero, 1f).GetComponent<Collider2D>()!;
        var b = Shape("B", secondCircle, new Vector2(distance, 0f), 1f).GetComponent<Collider2D>()!;

        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
    }

    [Fact]
    public void A_circle_misses_the_corner_region_of_a_box()
    {
        var box = Shape("Box", false, Vector2.Zero, 1f).GetComponent<Collider2D>()!;
        // Within one unit on each axis of the corner's reach, but 1.13 from the corner itself.
        var circle = Shape("Circle", true, new Vector2(1.8f, 1.8f), 1f).GetComponent<Collider2D>()!;

        // The circle's bounding square starts at 0.8 and cuts into the box, which ends at 1, so
        // comparing the axes one by one would wrongly report a hit.
        Assert.False(circle.Overlaps(box));
    }

    [Fact]
    public void A_body_entering_staying_in_and_leaving_a_trigger_is_reported_to_both_objects()
    {
        var trigger = Shape("Trigger", false, Vector2.Zero, 1f);
        trigger.GetComponent<Collider2D>()!.isTrigger = true;
        var triggerLog = trigger.AddComponent<Recorder>();
        // The ball reaches from 0.9 to 2.1 and the box ends at 1, so they overlap by 0.1.
        var ball = Shape("Ball", true, new Vector2(1.5f, 0f), 0.6f);
        ball.AddComponent<Rigidbody2D>();
        var ballLog = ball.AddComponent<Recorder>();
        var world = World.Current.Physics.World2D;

        // The first pass finds a new pair and reports enter; the second finds the same pair again
        // and reports stay.
        world.DetectContacts();
        world.DetectContacts();
        // Moved directly, without a physics step. The next pass no longer finds the pair and
        // reports exit for it.
        ball.Transform.Position = new Vector3(5f, 0f, 0f);
        world.DetectContacts();

        Assert.Equal(["trigger enter Ball", "trigger stay Ball", "trigger exit Ball"], triggerLog.Calls);
        Assert.Equal(["trigger enter Trigger", "trigger stay Trigger", "trigger exit Trigger"], ballLog.Calls);
    }

    [Fact]
    public void A_solid_contact_reports_a_collision_with_the_relative_velocity()
    {
        var wall = Shape("Wall", false, Vector2.Zero, 1f);
        var wallLog = wall.AddComponent<Recorder>();
        var ball = Shape("Ball", true, new Vector2(1.5f, 0f), 0.6f);
        var body = ball.AddComponent<Rigidbody2D>();
        // The pass itself does not need the ball to move; the velocity is there to be read back
        // from the collision.
        body.velocity = new Vector2(-3f, 0f);

        World.Current.Physics.World2D.DetectContacts();

        var collision = Assert.Single(wallLog.Collisions);
        // From the wall's side, Collider and Rigidbody are the ball's, while OtherCollider and
        // OtherRigidbody are its own. The wall has no body, hence the null.
        Assert.Same(ball.GetComponent<Collider2D>(), collision.Collider);
        Assert.Same(wall.GetComponent<Collider2D>(), collision.OtherCollider);
        Assert.Same(body, collision.Rigidbody);
        Assert.Null(collision.OtherRigidbody);
        // The velocity is that of the ball as seen from the wall, so it points to the left, into
        // the wall.
        Assert.Equal(new Vector2(-3f, 0f), collision.RelativeVelocity);
    }

    [Theory]
    [InlineData(false, false, false)]   // no body at all
    [InlineData(true, false, false)]    // only a kinematic body
    [InlineData(true, true, true)]      // a moving body takes part
    public void Solid_contacts_need_a_non_kinematic_body(bool withBody, bool dynamic, bool reported)
    {
        var wall = Shape("Wall", false, Vector2.Zero, 1f);
        var wallLog = wall.AddComponent<Recorder>();
        // The shapes overlap in every row, so only the body decides whether a contact is reported.
        var ball = Shape("Ball", true, new Vector2(0.5f, 0f), 0.6f);
        if (withBody) ball.AddComponent<Rigidbody2D>().isKinematic = !dynamic;

        World.Current.Physics.World2D.DetectContacts();

        Assert.Equal(reported, wallLog.Calls.Count == 1);
    }

    [Fact]
    public void A_disabled_collider_leaves_the_contact_pass()
    {
        var wall = Shape("Wall", false, Vector2.Zero, 1f);
        var wallLog = wall.AddComponent<Recorder>();
        var ball = Shape("Ball", true, new Vector2(0.5f, 0f), 0.6f);
        ball.AddComponent<Rigidbody2D>();
        var world = World.Current.Physics.World2D;

        // The whole object is switched off, which has to take its collider out of the world's list
        // as well.
        ball.SetActive(false);
        world.DetectContacts();
        Assert.Empty(wallLog.Calls);
        Assert.DoesNotContain(ball.GetComponent<Collider2D>(), world.Colliders);

        ball.SetActive(true);
        world.DetectContacts();
        // After its return the ball counts as a new contact: enter, not stay.
        Assert.Equal(["collision enter Ball"], wallLog.Calls);
    }

    [Fact]
    public void The_physics_step_runs_the_2D_contact_pass()
    {
        var trigger = Shape("Trigger", false, Vector2.Zero, 1f);
        trigger.GetComponent<Collider2D>()!.isTrigger = true;
        var log = trigger.AddComponent<Recorder>();
        var ball = Shape("Ball", true, new Vector2(3f, 0f), 0.5f);
        var body = ball.AddComponent<Rigidbody2D>();
        // Without gravity the ball stays on the x axis and passes straight through the trigger.
        body.gravityScale = 0f;
        body.velocity = new Vector2(-2f, 0f);

        // From 3 at 2 units a second the ball ends near -3. It touches the box at 1.5, after 0.75
        // s, and leaves it at -1.5, after 2.25 s.
        _engine.Seconds(3.0);

        // Only the first and last calls are checked, as the number of stays between them depends
        // on the step length.
        Assert.Equal("trigger enter Ball", log.Calls.First());
        Assert.Equal("trigger exit Ball", log.Calls.Last());
    }
}
