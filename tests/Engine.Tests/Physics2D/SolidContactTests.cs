/*
 * Checks which callbacks a wall receives when a ball with a Rigidbody overlaps it in 3D. Scene
 * builds the pair, the tests call DetectContacts by hand, and the Recorder on the wall lists the
 * calls in order. No physics step runs, so the ball moves only when a test sets its position.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Physics2D;

/// <summary>Solid 3D contacts, reported beside the triggers by the same physics step.</summary>
public sealed class SolidContactTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Recorder : Behaviour
    {
        public List<string> Calls { get; } = new();

        protected override void OnCollisionEnter(Collision c) => Calls.Add("collision enter " + c.GameObject.Name);
        protected override void OnCollisionStay(Collision c) => Calls.Add("collision stay " + c.GameObject.Name);
        protected override void OnCollisionExit(Collision c) => Calls.Add("collision exit " + c.GameObject.Name);
        /// <summary>
        /// Recorded beside the collisions, so that a contact reported as the wrong kind shows up in
        /// the list.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => Calls.Add("trigger enter " + other.Name);
    }

    private static (Recorder Wall, GameObject Ball) Scene(bool wallIsTrigger, bool ballKinematic)
    {
        var wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider>().isTrigger = wallIsTrigger;
        var log = wall.AddComponent<Recorder>();
        var ball = new GameObject("Ball");
        // Neither collider is given a size, so the overlap at 0.8 rests on their default sizes.
        ball.Transform.Position = new Vector3(0.8f, 0f, 0f);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>().isKinematic = ballKinematic;
        return (log, ball);
    }

    [Fact]
    public void A_moving_body_touching_a_solid_collider_reports_enter_stay_and_exit()
    {
        var (wall, ball) = Scene(wallIsTrigger: false, ballKinematic: false);

        // Enter, stay and exit come from comparing each pass with the one before: new pair, same
        // pair, pair gone.
        World.Current.Physics.DetectContacts();
        World.Current.Physics.DetectContacts();
        ball.Transform.Position = new Vector3(5f, 0f, 0f);
        World.Current.Physics.DetectContacts();

        Assert.Equal(["collision enter Ball", "collision stay Ball", "collision exit Ball"], wall.Calls);
    }

    /// <summary>
    /// A kinematic ball is ignored by a solid wall but still sets off a trigger.
    /// </summary>
    [Theory]
    [InlineData(false, true, new string[0])]                      // kinematic bodies do not collide
    [InlineData(true, false, new[] { "trigger enter Ball" })]     // a trigger stays a trigger
    [InlineData(true, true, new[] { "trigger enter Ball" })]
    public void Kinematic_bodies_and_triggers_report_no_collision(bool wallIsTrigger, bool ballKinematic, string[] expected)
    {
        var (wall, _) = Scene(wallIsTrigger, ballKinematic);

        World.Current.Physics.DetectContacts();

        // The whole list is compared, so a collision reported in addition to the trigger would
        // fail too.
        Assert.Equal(expected, wall.Calls);
    }
}
