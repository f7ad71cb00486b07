/*
 * Tests how a Rigidbody2D turns forces, impulses, torque and gravity into motion. Most tests call
 * Integrate by hand for one fixed step, so the expected values can be worked out exactly; the last
 * runs the engine's own physics step for a second.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Physics2D;

public sealed class Rigidbody2DTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Gravity is off unless a test asks for it, so that only the forces under test change the
    /// velocity.
    /// </summary>
    private static Rigidbody2D Body(float mass = 2f, float gravityScale = 0f)
    {
        var body = new GameObject("Body").AddComponent<Rigidbody2D>();
        body.mass = mass;
        body.gravityScale = gravityScale;
        return body;
    }

    [Fact]
    public void A_continuous_force_acts_over_one_step_and_is_then_used_up()
    {
        var body = Body(mass: 2f);
        body.AddForce(new Vector2(4f, 0f));
        body.AddForce(new Vector2(0f, 2f));

        body.Integrate(Step);

        // The two forces add up to (4, 2); divided by mass 2 and over 0.02 s they give (0.04,
        // 0.02).
        AssertClose(new Vector2(4f, 2f) / 2f * Step, body.velocity);
        // The position moves by the new velocity, not the old one of zero, so the velocity has to
        // be updated first.
        AssertClose(body.velocity * Step, body.Position);
        Assert.Equal(Vector2.Zero, body.AccumulatedForce);

        body.Integrate(Step);
        // With the force used up, a second step leaves the velocity as it was.
        AssertClose(new Vector2(4f, 2f) / 2f * Step, body.velocity);
    }

    [Fact]
    public void An_impulse_changes_the_velocity_at_once()
    {
        var body = Body(mass: 2f);

        body.AddForce(new Vector2(3f, -1f), ForceMode2D.Impulse);

        // No Integrate is needed: the impulse is divided by the mass at once, and no step length
        // enters.
        AssertClose(new Vector2(1.5f, -0.5f), body.velocity);
        Assert.Equal(Vector2.Zero, body.AccumulatedForce);
    }

    [Fact]
    public void Gravity_is_scaled_per_body()
    {
        var falling = Body(gravityScale: 2f);
        var floating = Body(gravityScale: 0f);

        falling.Integrate(Step);
        floating.Integrate(Step);

        // The mass of 2 plays no part; only the body's scale multiplies gravity.
        AssertClose(Physics2DWorld.DefaultGravity * 2f * Step, falling.velocity);
        Assert.Equal(Vector2.Zero, floating.velocity);
    }

    [Fact]
    public void A_torque_spins_the_body_about_z()
    {
        var body = Body();
        body.inertia = 0.5f;

        body.AddTorque(1f);
        body.Integrate(Step);

        // Torque over inertia is in radians, the body's angular velocity in degrees: 2 rad/s² is
        // about 114.6°/s², which gives 2.29°/s after one step.
        var expected = 1f / 0.5f * (180f / MathF.PI) * Step;
        Assert.Equal(expected, body.angularVelocity, 4);
        Assert.Equal(expected * Step, body.Transform.EulerAngles.Z, 3);
        Assert.Equal(0f, body.AccumulatedTorque);
    }

    [Fact]
    public void A_kinematic_body_ignores_forces_but_keeps_moving()
    {
        // Gravity is on here, so the unchanged velocity shows that it is ignored along with the
        // forces.
        var body = Body(gravityScale: 1f);
        body.isKinematic = true;
        body.velocity = new Vector2(1f, 0f);

        body.AddForce(new Vector2(100f, 0f));
        body.AddForce(new Vector2(100f, 0f), ForceMode2D.Impulse);
        body.AddTorque(5f);
        body.Integrate(Step);

        Assert.Equal(new Vector2(1f, 0f), body.velocity);
        AssertClose(new Vector2(Step, 0f), body.Position);
    }

    [Fact]
    public void The_physics_step_moves_bodies_and_keeps_their_depth()
    {
        var body = Body();
        body.Transform.Position = new Vector3(0f, 0f, 7f);
        body.velocity = new Vector2(2f, 0f);

        _engine.Seconds(1.0);

        // The range leaves room for a step more or less within the second.
        Assert.InRange(body.Position.X, 1.9f, 2.1f);
        // The 2D body moves only x and y; the depth of 7 must come through exactly.
        Assert.Equal(7f, body.Transform.Position.Z);
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        const float tolerance = 1e-5f;
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}
