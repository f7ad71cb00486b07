using System.Numerics;

namespace Chordway.Engine;

/// <summary>
/// Moves its object toward a destination in a straight line at a fixed speed on scaled time, every frame. It does not
/// plan around obstacles or keep to the navigation mesh; callers pick destinations on the mesh.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Units per second.</summary>
    public float speed = 3.5f;

    /// <summary>The agent stops once it is this close to its destination.</summary>
    public float stoppingDistance;

    /// <summary>The point the agent heads for (its own position when it has none).</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>True while the agent has a destination it has not reached.</summary>
    public bool HasPath { get; private set; }

    /// <summary>A stopped agent keeps its destination but does not move.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Straight-line distance to the destination; 0 without one.</summary>
    public float RemainingDistance => HasPath ? Vector3.Distance(Transform.Position, Destination) : 0f;

    /// <summary>Sends the agent toward <paramref name="target"/>.</summary>
    /// <returns>False (and the current course is kept) when the target is not a finite point.</returns>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        Destination = target;
        HasPath = true;
        return true;
    }

    /// <summary>Drops the destination.</summary>
    public void ResetPath()
    {
        HasPath = false;
        Destination = Transform.Position;
    }

    /// <summary>Moves the agent to <paramref name="position"/> at once and drops its destination.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        ResetPath();
    }

    /// <summary>Moves the agent by up to <paramref name="seconds"/> × <see cref="speed"/> toward its destination.</summary>
    public void Advance(float seconds)
    {
        if (!HasPath || IsStopped) return;
        var position = Transform.Position;
        var toTarget = Destination - position;
        var distance = toTarget.Length();
        var step = speed * seconds;
        if (distance - step <= stoppingDistance)
        {
            // Arrive exactly at the stopping distance rather than overshooting.
            var travel = MathF.Max(distance - stoppingDistance, 0f);
            if (distance > 0f) Transform.Position = position + toTarget / distance * travel;
            HasPath = false;
            return;
        }
        Transform.Position = position + toTarget / distance * step;
    }

    protected override void Update() => Advance(Time.DeltaTime);
}
