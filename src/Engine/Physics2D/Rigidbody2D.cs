using System.Numerics;

namespace Chordway.Engine;

/// <summary>How a force given to a 2D body is applied.</summary>
public enum ForceMode2D
{
    /// <summary>A continuous force: gathered and applied over the next physics step (scaled by the step length).</summary>
    Force,

    /// <summary>An instant change of momentum: applied to the velocity at once.</summary>
    Impulse,
}

/// <summary>
/// A moving body in the 2D plane (the world's x and y; z is left as it is). Each physics step it applies the forces
/// gathered since the previous step, gravity and its velocities to its transform. Contacts are reported by the 2D
/// contact pass but never resolved: bodies pass through each other.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private const float RadiansToDegrees = 180f / MathF.PI;
    private const float MinimumMass = 1e-4f;

    /// <summary>Mass in kilograms; forces are divided by it.</summary>
    public float mass = 1f;

    /// <summary>Resistance to turning; torques are divided by it.</summary>
    public float inertia = 1f;

    /// <summary>Multiplier of the world's 2D gravity for this body.</summary>
    public float gravityScale = 1f;

    /// <summary>A kinematic body moves only by its velocities; forces, torques and gravity do not act on it.</summary>
    public bool isKinematic;

    /// <summary>Linear velocity in units per second.</summary>
    public Vector2 velocity;

    /// <summary>Angular velocity in degrees per second, counter-clockwise about the z axis.</summary>
    public float angularVelocity;

    /// <summary>World position in the 2D plane (the transform's x and y).</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>Continuous force gathered since the last physics step.</summary>
    public Vector2 AccumulatedForce { get; private set; }

    /// <summary>Continuous torque gathered since the last physics step.</summary>
    public float AccumulatedTorque { get; private set; }

    /// <summary>Adds a force at the body's centre.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (isKinematic) return;
        if (mode == ForceMode2D.Impulse) velocity += force / EffectiveMass;
        else AccumulatedForce += force;
    }

    /// <summary>Adds a torque about the z axis (counter-clockwise positive).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (isKinematic) return;
        if (mode == ForceMode2D.Impulse) angularVelocity += torque / EffectiveInertia * RadiansToDegrees;
        else AccumulatedTorque += torque;
    }

    /// <summary>Advances the body by <paramref name="step"/> seconds (the physics step calls it with the fixed step).</summary>
    public void Integrate(float step)
    {
        if (!isKinematic)
        {
            var acceleration = AccumulatedForce / EffectiveMass + World.Current.Physics.World2D.Gravity * gravityScale;
            velocity += acceleration * step;
            angularVelocity += AccumulatedTorque / EffectiveInertia * RadiansToDegrees * step;
        }
        AccumulatedForce = Vector2.Zero;
        AccumulatedTorque = 0f;

        Position += velocity * step;
        if (angularVelocity != 0f)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angularVelocity * step / RadiansToDegrees);
            Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
        }
    }

    protected override void FixedUpdate() => Integrate(Time.FixedDeltaTime);

    private float EffectiveMass => MathF.Max(mass, MinimumMass);
    private float EffectiveInertia => MathF.Max(inertia, MinimumMass);
}
