/*
 * Tests the navigation code from the bottom up: the closest point on a triangle, sampling of the
 * registered areas by reach and mask, and agents walking to a destination. NavMesh keeps its areas
 * in static state, and xUnit creates a new instance of this class for each case, so every case
 * starts and disposes its own engine fixture. Agents are mostly moved by calling Advance with a
 * chosen time; the last test lets engine frames move one.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Navigation;

public sealed class NavMeshTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// One source for each region around a triangle: the face, three corners and three edges. Edge
    /// BC is the slanted one, on the line x + z = 4, so (3, 0, 3) drops squarely onto (2, 0, 2).
    /// </summary>
    public static TheoryData<Vector3, Vector3> TrianglePoints => new()
    {
        // Triangle (0,0,0), (4,0,0), (0,0,4) on the floor.
        { new Vector3(1f, 3f, 1f), new Vector3(1f, 0f, 1f) },     // above the face
        { new Vector3(-2f, 0f, -2f), new Vector3(0f, 0f, 0f) },   // beyond vertex A
        { new Vector3(6f, 0f, -1f), new Vector3(4f, 0f, 0f) },    // beyond vertex B
        { new Vector3(-1f, 0f, 6f), new Vector3(0f, 0f, 4f) },    // beyond vertex C
        { new Vector3(2f, 0f, -3f), new Vector3(2f, 0f, 0f) },    // beside edge AB
        { new Vector3(-3f, 1f, 2f), new Vector3(0f, 0f, 2f) },    // beside edge AC
        { new Vector3(3f, 0f, 3f), new Vector3(2f, 0f, 2f) },     // beside edge BC
    };

    [Theory]
    [MemberData(nameof(TrianglePoints))]
    public void The_nearest_point_of_a_triangle(Vector3 source, Vector3 expected)
    {
        var triangle = new NavMeshTriangle(Vector3.Zero, new Vector3(4f, 0f, 0f), new Vector3(0f, 0f, 4f));

        Assert.True(Vector3.Distance(expected, triangle.ClosestPoint(source)) < 1e-5f);
    }

    [Fact]
    public void Sampling_finds_the_nearest_area_within_reach()
    {
        NavMesh.Add(new NavMeshBox(new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 10f), area: 0));
        NavMesh.Add(new NavMeshBox(new Vector3(0f, 5f, 0f), new Vector3(10f, 5f, 10f), area: 3));

        // The floor is 4 below the point and out of reach; the upper area is 1 above it. The hit's
        // mask is the bit of the area found, 1 << 3 = 8, not the mask that was asked for.
        Assert.True(NavMesh.SamplePosition(new Vector3(2f, 4f, 2f), out var hit, 2f, NavMesh.AllAreas));

        Assert.Equal(new Vector3(2f, 5f, 2f), hit.Position);
        Assert.Equal(1f, hit.Distance, 5);
        Assert.Equal(1 << 3, hit.Mask);
    }

    [Theory]
    [InlineData(3f, 1 << 0, true)]     // exactly at the reach counts
    [InlineData(2.99f, 1 << 0, false)]
    [InlineData(5f, 1 << 1, false)]    // the area is not in the mask
    [InlineData(5f, NavMesh.AllAreas, true)]
    public void Sampling_respects_the_reach_and_the_mask(float maxDistance, int mask, bool found)
    {
        // No area index is given, and the rows show that the box then answers to bit 0. The point
        // sampled lies exactly 3 above it.
        NavMesh.Add(new NavMeshBox(new Vector3(-1f, 0f, -1f), new Vector3(1f, 0f, 1f)));

        var result = NavMesh.SamplePosition(new Vector3(0f, 3f, 0f), out var hit, maxDistance, mask);

        Assert.Equal(found, result);
        Assert.Equal(found, hit.Hit);
        // A miss hands back exactly NavMeshHit.None, with nothing left over from an area that was
        // rejected.
        if (!found) Assert.Equal(NavMeshHit.None, hit);
    }

    [Fact]
    public void Removed_areas_and_a_reset_world_leave_no_mesh()
    {
        var box = NavMesh.Add(new NavMeshBox(Vector3.Zero, Vector3.One));
        NavMesh.Remove(box);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 10f, NavMesh.AllAreas));

        NavMesh.Add(new NavMeshBox(Vector3.Zero, Vector3.One));
        // Areas would otherwise outlive the world they belong to and be found by the next one.
        World.Reset();
        Assert.Empty(NavMesh.Areas);
    }

    /// <summary>
    /// The index selects a bit of an int mask, so 31 is the highest that fits.
    /// </summary>
    [Fact]
    public void An_area_index_beyond_the_mask_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new NavMeshBox(Vector3.Zero, Vector3.One, area: 32));

    [Fact]
    public void An_agent_walks_straight_at_its_speed_and_stops_at_its_destination()
    {
        var agent = new GameObject("Agent").AddComponent<NavMeshAgent>();
        agent.speed = 2f;
        // No area has been added, so a destination is accepted without a mesh under it.
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 4f)));

        agent.Advance(1f);
        // The way is 5 long (3-4-5), so 2 units are two fifths of it: (1.2, 0, 1.6), with 3 left.
        Assert.True(Vector3.Distance(new Vector3(1.2f, 0f, 1.6f), agent.Transform.Position) < 1e-5f);
        Assert.Equal(3f, agent.RemainingDistance, 4);

        // Ten seconds would cover 20 units; the agent must land on the destination without
        // overshooting, and drop its path.
        agent.Advance(10f);
        Assert.Equal(new Vector3(3f, 0f, 4f), agent.Transform.Position);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void An_agent_halts_at_its_stopping_distance_and_not_while_stopped()
    {
        var agent = new GameObject("Agent").AddComponent<NavMeshAgent>();
        agent.stoppingDistance = 1f;
        agent.SetDestination(new Vector3(0f, 0f, 5f));

        agent.IsStopped = true;
        // Stopping holds the agent in place but keeps the destination, so the walk resumes below
        // without setting it again.
        agent.Advance(1f);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);

        agent.IsStopped = false;
        agent.Advance(100f);
        // The destination is 5 away and the stopping distance 1, so the agent ends at 4 however
        // long it is given.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 4f), agent.Transform.Position) < 1e-5f);
    }

    [Fact]
    public void An_agent_refuses_a_destination_that_is_not_a_point_and_moves_each_frame()
    {
        var agent = new GameObject("Agent").AddComponent<NavMeshAgent>();
        agent.SetDestination(new Vector3(10f, 0f, 0f));

        Assert.False(agent.SetDestination(NavMeshHit.None.Position));
        // A refused destination leaves the earlier one in force.
        Assert.Equal(new Vector3(10f, 0f, 0f), agent.Destination);

        // The speed is left at its default, which the range below pins to between 3 and 4 units in
        // the first second.
        _engine.Seconds(1.0);
        Assert.InRange(agent.Transform.Position.X, 3f, 4f);
    }
}
