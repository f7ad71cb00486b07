/*
 * Tests the extension methods for weighted choice, angles, 2D explosions, sprite transparency,
 * shuffling and approximate navigation targets. The constructor seeds the shared GameRandom after
 * the engine fixture is created, so tests that draw random numbers repeat exactly. Random methods
 * are checked in two ways: through an overload that takes the random value or the draw function,
 * which pins down the algorithm, and through the public extension, whose spread is checked over
 * many runs. Expected forces and angles are worked out by hand.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Testing;
using Vornik.Scripts.Utilities;

namespace Chordway.Tests.Framework.Utilities;

public sealed class CustomExtensionsTests : IDisposable
{
    private const int Seed = 12345;
    private readonly EngineFixture _engine = new();

    /// <summary>
    /// Field initialisers run before this body, so the engine already exists when the seed is set.
    /// </summary>
    public CustomExtensionsTests() => GameRandom.SetSeed(Seed);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// With weights 1, 1, 2 the total is 4, so the indices own the ranges 0 to 0.25, 0.25 to 0.5
    /// and 0.5 to 1. A value on a border belongs to the next index: 0.25 × 4 = 1 gives index 1. A
    /// value of exactly 1 lies past the last range and falls back to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.2499f, 0)]
    [InlineData(0.25f, 1)]
    [InlineData(0.4999f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.9999f, 2)]
    [InlineData(1f, 0)]
    public void Weighted_choice_for_weights_1_1_2(float randomValue, int expected) =>
        Assert.Equal(expected, CustomExtensions.IndexForRandomValue([1f, 1f, 2f], randomValue));

    /// <summary>
    /// Empty and all-zero weights give 0 instead of throwing. An entry of weight zero is passed
    /// over even on a border: for 2, 0, 2 the value 0.5 lands on 2 of 4, where the first range
    /// ends, and gives index 2.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 0.5f, 0)]
    [InlineData(new[] { 0f, 0f, 0f }, 0.5f, 0)]
    [InlineData(new[] { 0f, 3f }, 0f, 1)]
    [InlineData(new[] { 5f }, 0.99f, 0)]
    [InlineData(new[] { 2f, 0f, 2f }, 0.5f, 2)]
    public void Weighted_choice_edge_cases(float[] weights, float randomValue, int expected) =>
        Assert.Equal(expected, CustomExtensions.IndexForRandomValue(weights, randomValue));

    [Fact]
    public void Weighted_choice_draws_from_the_shared_generator()
    {
        float[] weights = [1f, 1f, 2f];
        var expected = new int[200];
        for (var i = 0; i < expected.Length; i++) expected[i] = CustomExtensions.IndexForRandomValue(weights, GameRandom.Value);

        // Seeding again replays the numbers used for the expected list. The two lists match only
        // if the extension takes one GameRandom.Value per choice.
        GameRandom.SetSeed(Seed);
        var actual = new int[expected.Length];
        for (var i = 0; i < actual.Length; i++) actual[i] = weights.GetRandomIndexByValueAsChance();

        Assert.Equal(expected, actual);
        // Weight 2 of 4 should come up about half the time. For 200 draws one standard deviation
        // is about 0.035, so 0.15 either way is a wide margin.
        Assert.InRange(actual.Count(i => i == 2) / (float)actual.Length, 0.35f, 0.65f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, 270f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(1f, -1f, 315f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, -1e-7f, 0f)] // just below +x: rounds to 360, which is folded back to 0
    public void ToAngle_gives_degrees_in_0_to_360(float x, float y, float expected)
    {
        var angle = new Vector2(x, y).ToAngle();

        Assert.Equal(expected, angle, 3);
        // The upper bound shuts out 360 itself, which the comparison above would not do on its own
        // for a result near the wrap.
        Assert.InRange(angle, 0f, 359.9999f);
    }

    /// <summary>
    /// Angles are in degrees and need not lie within one turn: -90 points down, and 450 points the
    /// same way as 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(-90f, 0f, -1f)]
    [InlineData(450f, 0f, 1f)]
    public void FromAngleToDirectionVector_gives_the_unit_direction(float angle, float x, float y)
    {
        var direction = angle.FromAngleToDirectionVector();

        Assert.Equal(x, direction.X, 5);
        Assert.Equal(y, direction.Y, 5);
    }

    /// <summary>
    /// At the centre there is no direction to push along, so what remains is the lift of 0.5 / 4 ×
    /// 8 = 1 upward. The torque stays 0 despite the large modifier, because a zero vector has angle
    /// 0 and its sine is 0.
    /// </summary>
    [Fact]
    public void A_body_at_the_explosion_centre_gets_only_the_lift()
    {
        var body = Body(new Vector2(2f, 3f));

        body.AddExplosionForce2D(new Vector2(2f, 3f), force: 8f, radius: 4f, upliftModifier: 0.5f, torqueModifier: 100f);

        Assert.Equal(new Vector2(0f, 0.5f / 4f * 8f), body.AccumulatedForce);
        Assert.Equal(0f, body.AccumulatedTorque);
    }

    [Fact]
    public void A_body_inside_the_radius_is_pushed_away_and_spun()
    {
        var body = Body(new Vector2(3f, 4f));

        body.AddExplosionForce2D(Vector2.Zero, force: 20f, radius: 10f, upliftModifier: 0.5f, torqueModifier: 100f);

        // Distance 5 of 10: half the force along (0.6, 0.8), plus a lift of 0.5 / 10 × 20.
        AssertClose(new Vector2(6f, 8f + 1f), body.AccumulatedForce);
        // The direction's angle is 53.13°; its scaled value (not radians) goes into the sine.
        Assert.Equal(10f * MathF.Sin(53.130102f * 100f * 0.0025f), body.AccumulatedTorque, 3);
    }

    /// <summary>
    /// The falloff is not clamped at the radius. At distance 20 of 10 it is 1 − 2 = −1, so a force
    /// of 5 along +x turns into −5. The direction has angle 0, which leaves no torque.
    /// </summary>
    [Fact]
    public void A_body_beyond_the_radius_is_pulled_toward_the_centre()
    {
        var body = Body(new Vector2(20f, 0f));

        body.AddExplosionForce2D(Vector2.Zero, force: 5f, radius: 10f, upliftModifier: 0f, torqueModifier: 1f);

        AssertClose(new Vector2(-5f, 0f), body.AccumulatedForce);
        Assert.Equal(0f, body.AccumulatedTorque, 5);
    }

    [Fact]
    public void SetTransparency_changes_only_the_alpha_of_a_sprite()
    {
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.color = new Color(0.2f, 0.4f, 0.6f, 1f);

        sprite.SetTransparency(0.3f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.3f), sprite.color);
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 7 })]
    public void Shuffling_an_empty_or_single_list_leaves_it_unchanged(int[] items)
    {
        var list = items.ToList();

        list.Shuffle();

        Assert.Equal(items, list);
    }

    /// <summary>
    /// The draw function takes an inclusive lower and an exclusive upper bound. With the last index
    /// always chosen, 0 1 2 3 becomes 3 1 2 0, then 3 0 2 1, then 3 0 1 2, and the final step swaps
    /// the last element with itself.
    /// </summary>
    [Fact]
    public void Shuffle_walks_forward_drawing_each_swap_from_the_rest_of_the_list()
    {
        var list = new List<int> { 0, 1, 2, 3 };
        var draws = new List<(int Min, int Max)>();

        // Always taking the last element rotates the list by one.
        CustomExtensions.Shuffle(list, (min, max) =>
        {
            draws.Add((min, max));
            return max - 1;
        });

        Assert.Equal([3, 0, 1, 2], list);
        Assert.Equal([(0, 4), (1, 4), (2, 4), (3, 4)], draws);
    }

    /// <summary>
    /// Three items have 6 orders, so 6000 runs should give about 1000 of each. One standard
    /// deviation is about 29, which makes the 150 allowed either way generous.
    /// </summary>
    [Fact]
    public void Shuffle_reaches_every_order_about_equally()
    {
        const int runs = 6000;
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < runs; i++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            list.Shuffle();
            var key = new string(list.ToArray());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    [Fact]
    public void Approximate_destination_lies_on_the_mesh_near_the_target_at_the_agents_height()
    {
        // The mesh is put in area 2 and the call below passes 1 << 2, since areas are chosen by
        // bit mask and not by number.
        NavMesh.Add(new NavMeshBox(new Vector3(-50f, 0f, -50f), new Vector3(50f, 0f, 50f), area: 2));
        var agent = new GameObject("Agent").AddComponent<NavMeshAgent>();
        agent.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var target = new Vector3(10f, 0f, -4f);
        const float radius = 3f;

        var destinations = new List<Vector3>();
        for (var i = 0; i < 50; i++)
        {
            agent.SetApproximateDestination(target, 1 << 2, radius);
            destinations.Add(agent.Destination);
        }

        // The height is the agent's own 1.5 and not the mesh's 0. The distance is therefore
        // measured in the XZ plane, with a little slack for float rounding.
        Assert.All(destinations, d =>
        {
            Assert.Equal(1.5f, d.Y);
            Assert.InRange(Vector2.Distance(new Vector2(d.X, d.Z), new Vector2(target.X, target.Z)), 0f, radius + 1e-4f);
        });
        // More than one distinct point shows that a random offset is applied and not just the
        // target returned.
        Assert.True(destinations.Distinct().Count() > 1);
    }

    [Fact]
    public void Approximate_destination_with_no_radius_is_the_target_itself()
    {
        NavMesh.Add(new NavMeshBox(new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f)));
        var agent = new GameObject("Agent").AddComponent<NavMeshAgent>();
        agent.Transform.Position = new Vector3(0f, 2f, 0f);

        // A radius of 0 leaves no room for an offset, so X and Z equal the target exactly while Y
        // comes from the agent.
        agent.SetApproximateDestination(new Vector3(1f, 0f, 3f), NavMesh.AllAreas, 0f);

        Assert.Equal(new Vector3(1f, 2f, 3f), agent.Destination);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void Without_a_mesh_point_in_reach_the_agent_keeps_its_course()
    {
        NavMesh.Add(new NavMeshBox(new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f), area: 1));
        var agent = new GameObject("Agent").AddComponent<NavMeshAgent>();
        agent.SetDestination(new Vector3(4f, 0f, 4f));

        // The first call has a mesh under the target but a mask for area 0, while the mesh is in
        // area 1. The second accepts any area but lies far beyond reach of a mesh that ends at 5.
        // If either call set a destination, the assert would fail.
        agent.SetApproximateDestination(new Vector3(1f, 0f, 1f), 1 << 0, 2f);
        agent.SetApproximateDestination(new Vector3(100f, 0f, 100f), NavMesh.AllAreas, 2f);

        Assert.Equal(new Vector3(4f, 0f, 4f), agent.Destination);
    }

    private static Rigidbody2D Body(Vector2 position)
    {
        var body = new GameObject("Body").AddComponent<Rigidbody2D>();
        body.Position = position;
        return body;
    }

    /// <summary>
    /// Compares by distance, because the normalised direction and the falloff bring in small float
    /// errors that exact equality would reject.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        const float tolerance = 1e-4f;
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}
