using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Splines;
using Chordway.Engine.Testing;
using Scripts.Game.Controllers;
using Scripts.Game.Controllers.Visuals;
using Scripts.Game.Managers;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Game.Play;

/// <summary>The drawn stretch of road follows the ball, whatever the time spent waiting on the way.</summary>
public sealed class RoadWindowTests : PlayFixture
{
    private const double Eps = 1e-9;
    private const int FramesPerGeometryCheck = 20;
    private int _checkedFrames;
    private string? _firstFault;

    // Every frame: the window holds the ball and its full lead (less where the road ends) and the tail behind it;
    // every few frames the built road itself reaches from the ball's place to the end of the lead.
    private void CheckWindow()
    {
        var roadMesh = Get<RoadMeshController>();
        var mesh = roadMesh.SplineMeshItem!;
        var ball = Box.RoadProgress;
        var wantFrom = Math.Max(0.0, ball - roadMesh.Tail);
        var wantTo = Math.Min(1.0, ball + roadMesh.Lead);
        _checkedFrames++;
        if (_firstFault is not null) return;
        if (mesh.clipFrom > wantFrom + Eps || mesh.clipTo < wantTo - Eps)
            _firstFault = $"frame {_checkedFrames} ({GameStateManager.CurrentState}): window {mesh.clipFrom:0.0000}…{mesh.clipTo:0.0000}, ball at {ball:0.0000}";
        else if (_checkedFrames % FramesPerGeometryCheck == 0)
        {
            var spline = Get<RoadGenerator>().RoadSpline!;
            var (min, max) = mesh.Result.Bounds;
            var under = spline.Evaluate(ball).position.Z;
            var ahead = spline.Evaluate(wantTo).position.Z;
            if (mesh.Result.IsEmpty || min.Z > under + 0.01f || max.Z < ahead - 0.01f)
                _firstFault = $"frame {_checkedFrames}: road built over z {min.Z:0.0}…{max.Z:0.0}, ball at z {under:0.0}, lead to {ahead:0.0}";
        }
    }

    [Fact]
    public void Long_waits_before_the_first_touch_on_the_lost_panel_and_after_a_continue_leave_the_road_under_and_ahead_of_the_ball()
    {
        LoadLevel(Song(60, new (int, string?)[] { (6, "FenceRandom") }.Concat(Pattern("GrowPositionX", 10, 11))));
        Host.AfterFrame += CheckWindow;
        var roadMesh = Get<RoadMeshController>();
        Assert.True(roadMesh.Lead > 0.05 && roadMesh.Tail > 0.05, $"lead {roadMesh.Lead}, tail {roadMesh.Tail}");

        UntilReady();
        Seconds(60);
        StartRun();
        Until(() => GameStateManager.CurrentState == GameState.LevelFailed, 60 * 30);
        var lostAt = Box.RoadProgress;
        Assert.True(lostAt > roadMesh.Tail, $"lost at {lostAt}: too early to show the tail");
        Lift();
        Seconds(60);
        LevelManager.Continue();
        Seconds(60);
        Touch(Centre);
        Until(() => GameStateManager.CurrentState is GameState.LevelComplete or GameState.LevelFailed, 60 * 60);

        Host.AfterFrame -= CheckWindow;
        Assert.True(_checkedFrames > 60 * 180, $"{_checkedFrames} frames checked");
        Assert.Null(_firstFault);
    }
}

/// <summary>The road surface keeps whole stretches and rebuilds only the window's two ends.</summary>
public sealed class RoadSurfaceTests : EngineFixture
{
    private static float Area(ReadOnlySpan<Vector3> p, ReadOnlySpan<int> t)
    {
        var area = 0f;
        for (var i = 0; i < t.Length; i += 3) area += Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]).Length() * 0.5f;
        return area;
    }

    // A straight road of a short song and of a ten-minute one at the shipped pace, the window moved as a ball
    // would move it (a tenth ahead and behind) in steps of 3 units.
    [Theory]
    [InlineData(2_500f)]
    [InlineData(9_000f)]
    public void A_moving_window_builds_each_stretch_once_and_rebuilds_only_its_two_ends(float length)
    {
        var road = new GameObject("Road");
        var spline = road.AddComponent<SplineComputer>();
        spline.SetPoints(Enumerable.Range(0, 101).Select(i => new SplinePoint(new Vector3(0f, 0f, length * i / 100f))).ToArray());
        var mesh = road.AddComponent<SplineMesh>();
        mesh.AddChannel(MeshData.Plane(6f, 6f, 1, 4), "Channel 1").autoCount = true;
        var surface = road.AddComponent<SplineMeshSurface>();
        Frames(1);

        var stretches = (int)MathF.Ceiling(length / SplineMeshSurface.StretchLength);
        var stretchVertices = (int)(SplineMeshSurface.StretchLength / 6f + 2) * 10;
        var step = 3.0 / length;
        var mostBuiltInAStep = 0;
        var mostEndVertices = 0;
        for (var (ball, i) = (0.0, 0); ball <= 1.0; ball += step, i++)
        {
            mesh.SetClipRange(Math.Max(0.0, ball - 0.1), Math.Min(1.0, ball + 0.1));
            var before = surface.StretchBuilds;
            var parts = surface.VisibleMeshes().ToList();
            // The first step builds the whole starting window; every later one at most the stretch it reaches.
            if (i > 0) mostBuiltInAStep = Math.Max(mostBuiltInAStep, surface.StretchBuilds - before);
            mostEndVertices = Math.Max(mostEndVertices, parts[0].VertexCount + parts[^1].VertexCount);
            if (i % 97 == 0) Assert.Equal(Area(mesh.Result.PositionSpan, mesh.Result.TriangleSpan), parts.Sum(m => Area(m.Positions, m.Indices)), 0);
        }

        Assert.InRange(surface.StretchBuilds, stretches - 4, stretches);
        Assert.InRange(mostBuiltInAStep, 1, 2);
        Assert.InRange(mostEndVertices, 1, 2 * stretchVertices);
        Assert.True(surface.StoredStretches < 0.25 * stretches, $"{surface.StoredStretches} of {stretches} stretches kept");
    }
}
