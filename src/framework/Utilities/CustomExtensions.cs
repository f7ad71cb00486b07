using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.UI;

namespace Vornik.Scripts.Utilities;

/// <summary>
/// Shared extension helpers: weighted random choice, angle conversions, a 2D explosion push, transparency setters,
/// list shuffling and an approximate navigation target. Random numbers come from <see cref="GameRandom"/>.
/// </summary>
public static class CustomExtensions
{
    private const float DegreesPerRadian = 57.29578f;
    private const float RadiansPerDegree = 0.017453292f;
    private const float FullTurnDegrees = 360f;

    /// <summary>Scale from the direction angle (degrees) to the argument of the explosion's torque sine.</summary>
    private const float TorqueAngleScale = 0.0025f;

    /// <summary>Directions shorter than this count as none (a body at the explosion centre is not pushed).</summary>
    private const float MinDirectionLength = 1e-5f;

    /// <summary>
    /// Picks an index with a chance proportional to its weight. Returns 0 when nothing qualifies: an empty array, a
    /// zero sum, or a random value of exactly 1.
    /// </summary>
    public static int GetRandomIndexByValueAsChance(this float[] elements) => IndexForRandomValue(elements, GameRandom.Value);

    /// <summary>The weighted choice for a given random value in [0, 1].</summary>
    internal static int IndexForRandomValue(float[] elements, float randomValue)
    {
        var sum = 0f;
        foreach (var weight in elements) sum += weight;
        var target = sum * randomValue;

        var running = 0f;
        for (var i = 0; i < elements.Length; i++)
        {
            running += elements[i];
            if (target < running) return i;
        }
        return 0;
    }

    /// <summary>The direction of <paramref name="vector2"/> in degrees, counter-clockwise from +x, in [0, 360).</summary>
    public static float ToAngle(this Vector2 vector2)
    {
        var angle = MathF.Atan2(vector2.Y, vector2.X) * DegreesPerRadian;
        while (angle < 0f) angle += FullTurnDegrees;
        while (angle >= FullTurnDegrees) angle -= FullTurnDegrees;
        return angle;
    }

    /// <summary>The unit vector pointing <paramref name="angle"/> degrees counter-clockwise from +x.</summary>
    public static Vector2 FromAngleToDirectionVector(this float angle)
    {
        var radians = angle * RadiansPerDegree;
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }

    /// <summary>
    /// Pushes a 2D body away from an explosion at <paramref name="position"/>: a continuous force falling off linearly
    /// to zero at <paramref name="radius"/> (beyond it the body is pulled in), a spin, and an upward lift.
    /// </summary>
    public static void AddExplosionForce2D(this Rigidbody2D rigidbody2D, Vector2 position, float force, float radius,
        float upliftModifier, float torqueModifier)
    {
        var direction = rigidbody2D.Position - position;
        var distance = direction.Length();
        var unit = distance < MinDirectionLength ? Vector2.Zero : direction / distance;

        var push = unit * (1f - distance / radius) * force;
        rigidbody2D.AddForce(push);
        // The angle in degrees is scaled, not converted to radians: the spin varies slowly around the centre.
        rigidbody2D.AddTorque(push.Length() * MathF.Sin(direction.ToAngle() * torqueModifier * TorqueAngleScale));
        rigidbody2D.AddForce(Vector2.UnitY * (upliftModifier / radius * force));
    }

    /// <summary>Sets the sprite's opacity, keeping its red, green and blue.</summary>
    public static void SetTransparency(this SpriteRenderer source, float transparency) =>
        source.color = source.color with { A = transparency };

    /// <summary>Sets the UI image's opacity, keeping its red, green and blue.</summary>
    public static void SetTransparency(this Image source, float transparency) =>
        source.color = source.color with { A = transparency };

    /// <summary>Sets the UI text's opacity, keeping its red, green and blue (outline and shadow are left as they are).</summary>
    public static void SetTransparency(this Text source, float transparency) =>
        source.color = source.color with { A = transparency };

    /// <summary>Shuffles the list in place (forward Fisher–Yates).</summary>
    public static void Shuffle<T>(this IList<T> list) => Shuffle(list, GameRandom.Range);

    /// <summary>The shuffle with a given source of random integers in [min, max).</summary>
    internal static void Shuffle<T>(IList<T> list, Func<int, int, int> randomInteger)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var j = randomInteger(i, count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// Sends the agent to a random point of the navigation mesh near <paramref name="targetPosition"/> (within
    /// <paramref name="radiusLength"/>, in the areas of <paramref name="areaMask"/>), at the agent's own height.
    /// When the mesh has no point there the agent keeps its course (the destination is not a finite point).
    /// </summary>
    public static void SetApproximateDestination(this NavMeshAgent agent, Vector3 targetPosition, int areaMask, float radiusLength)
    {
        var probe = targetPosition + GameRandom.InsideUnitSphere * radiusLength;
        NavMesh.SamplePosition(probe, out var hit, radiusLength, areaMask);
        agent.SetDestination(new Vector3(hit.Position.X, agent.Transform.Position.Y, hit.Position.Z));
    }
}
