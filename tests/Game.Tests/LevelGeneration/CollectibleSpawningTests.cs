/*
 * Checks how collectible boxes come out of their pools, show their contents as the ball nears, and
 * go back once it has passed. Every test first calls Start, which builds the level, places the
 * ball on the road spline and hands out the first boxes through the shared _level and _ball
 * fields. The tests then move the ball by hand and let frames or seconds run, so that boxes,
 * tweens and coroutines can react before anything is asserted. Positions are fractions of the
 * road: a box at 0.50 shows its contents from about 0.47 and is returned just after 0.51.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Splines;
using Scripts.Game.Controllers.BallsBox;
using Scripts.Game.Controllers.FenceBox;
using Scripts.Game.Scenes;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.PoolingSystem;

namespace Chordway.Tests.Game.LevelGeneration;

/// <summary>
/// Boxes on a road of 100 beats (1 % of the road is one beat), with a stand-in for the ball: a follower on the road
/// spline that the tests place by hand.
/// </summary>
public sealed class CollectibleSpawningTests : LevelFixture
{
    /// <summary>
    /// Serves as both samples per beat and sample rate in Start, so a beat lasts one second. An
    /// event at 20 * Beat is sample 20,000 of 100,000 and therefore stands at 0.20 on the road.
    /// </summary>
    private const int Beat = 1000;
    private const int Samples = 100 * Beat;

    private LevelObjects _level = null!;
    private SplineFollower _ball = null!;

    /// <summary>
    /// The order matters: the road is generated before the ball takes its spline, and the
    /// collectibles are initialised before any are spawned. spawnCount is how many records are
    /// requested at once, while poolSize goes into the settings and decides how many boxes are made
    /// for reuse.
    /// </summary>
    private void Start(IEnumerable<Ev> events, int spawnCount = 10, int poolSize = 10)
    {
        _level = LoadLevel(Song(Timing(Samples, Beat, events, frequency: Beat)), SmallSettings(s => s.collectiblesToSpawn = poolSize));
        _level.Road.Generate();
        _ball = new GameObject("Ball").AddComponent<SplineFollower>();
        // With following switched off the ball stays where a test puts it, so positions close to a
        // threshold remain exact while frames run.
        _ball.follow = false;
        _ball.Spline = _level.Road.RoadSpline;
        _level.Collectibles.Init();
        _level.Collectibles.SpawnCollectibles(spawnCount);
    }

    /// <summary>
    /// One frame follows each move, because the boxes react to the new position only when the world
    /// updates.
    /// </summary>
    private void BallAt(double percent)
    {
        _ball.SetPercent(percent);
        Frames(1);
    }

    /// <summary>
    /// OfType drops the nulls that children without a BallsBoxController yield, such as fence
    /// boxes. The ActiveSelf filter then leaves out boxes that have gone back to the pool.
    /// </summary>
    private List<BallsBoxController> BallsBoxesOut() =>
        _level.Spawner.Transform.Children.Select(c => c.GameObject.GetComponent<BallsBoxController>()).OfType<BallsBoxController>()
            .Where(b => b.GameObject.ActiveSelf).ToList();

    /// <summary>
    /// The cast throws if the record at this index is a fence, so a test that mixes both kinds must
    /// pick the right index.
    /// </summary>
    private BallsBoxData BallsRecord(int index) => (BallsBoxData)_level.Collectibles.Collectibles[index];

    /// <summary>
    /// Only the first event has a payload. GrowAt(50, 60) gives "GrowPositionX" at sample 50,000
    /// and a null payload at 60,000, and the tests rely on the second event producing a ball record
    /// too.
    /// </summary>
    private static Ev[] GrowAt(params int[] beats) =>
        beats.Select((b, i) => new Ev(b * Beat, i == 0 ? "GrowPositionX" : null)).ToArray();

    /// <summary>
    /// The rows straddle both thresholds of a box at 0.50: 0.469 and 0.471 lie around 0.47, and
    /// 0.509 and 0.511 around 0.51. In the last row the ball jumps straight past the box, yet both
    /// flags become true, so the contents are shown before the box goes back in that same frame.
    /// </summary>
    [Theory]
    // ball position, content shown, box despawned
    [InlineData(0.10, false, false)]
    [InlineData(0.469, false, false)]
    [InlineData(0.471, true, false)]
    [InlineData(0.50, true, false)]
    [InlineData(0.509, true, false)]
    [InlineData(0.511, true, true)]
    public void A_box_at_the_middle_shows_within_three_percent_and_goes_back_one_percent_past(double ball, bool shown, bool despawned)
    {
        Start(GrowAt(50));
        var box = BallsRecord(0).BoxController!;

        BallAt(ball);

        Assert.Equal(shown, box.SpawnedChildren);
        Assert.Equal(despawned, box.DeSpawnedChildren);
        Assert.Equal(!despawned, box.GameObject.ActiveSelf);
        // The single ball of this record sits in the middle lane. ActiveInHierarchy also takes the
        // box into account, so the ball counts as hidden once its box is inactive.
        Assert.Equal(shown && !despawned, box.Balls[1].GameObject.ActiveInHierarchy);
        Assert.False(box.Balls[0].GameObject.ActiveSelf);
        Assert.False(box.Balls[2].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_box_stands_at_its_records_place_on_the_road()
    {
        Start(GrowAt(50, 60));

        var box = BallsRecord(1).BoxController!;

        Assert.Equal(_level.Road.RoadSpline!.EvaluatePosition(0.6), box.Transform.Position);
        Assert.Same(_level.Spawner.Transform, box.Transform.Parent);
    }

    [Fact]
    public void Each_despawn_spawns_the_next_record_so_the_number_out_stays_until_the_list_runs_out()
    {
        // Fourteen records stand at 0.10, 0.15 and so on up to 0.75, served by only three boxes.
        Start(GrowAt(Enumerable.Range(0, 14).Select(i => 10 + 5 * i).ToArray()), spawnCount: 3, poolSize: 3);
        Assert.Equal(3, BallsBoxesOut().Count);
        Assert.Equal(3, _level.Collectibles.CollectibleToSpawnIndex);

        var outCounts = new List<int>();
        for (var percent = 0.0; percent <= 1.0; percent += 0.01)
        {
            BallAt(percent);
            outCounts.Add(BallsBoxesOut().Count);
        }

        // Three boxes stay out while records remain to replace those passed. The last replacement
        // comes when the box at 0.60 is passed, so the first 50 steps, up to about 0.49, lie well
        // inside that stretch. By the end even the box at 0.75 is behind the ball, and a pool size
        // of 3 shows that all boxes came back and none were added.
        Assert.Equal(14, _level.Collectibles.CollectibleToSpawnIndex);
        Assert.All(outCounts.Take(50), n => Assert.Equal(3, n));
        Assert.Equal(0, outCounts[^1]);
        Assert.Equal(3, PoolingManager.GetPoolSize(_level.Spawner.BallsBox!));
    }

    [Fact]
    public void A_record_already_behind_the_ball_despawns_in_its_first_frame_and_the_next_follows_at_once()
    {
        Start(GrowAt(10, 12, 80), spawnCount: 1, poolSize: 1);
        // Moves the ball without running a frame, unlike BallAt, so that the effect of each single
        // frame can be checked separately.
        _ball.SetPercent(0.5);

        Frames(1);
        // The first box went back and the same pooled box now shows the second record, which is behind as well.
        Assert.Equal(2, _level.Collectibles.CollectibleToSpawnIndex);
        var box = Assert.Single(BallsBoxesOut());
        Assert.Same(BallsRecord(1), box.CollectibleData);
        Assert.False(box.DeSpawnedChildren);

        // One more frame retires the record at 0.12. The next one, at 0.80, is still ahead of the
        // ball at 0.5 and stays out.
        Frames(1);
        Assert.Same(BallsRecord(2), Assert.Single(BallsBoxesOut()).CollectibleData);
    }

    [Fact]
    public void With_fewer_records_than_boxes_all_are_spawned_at_once_and_later_requests_do_nothing()
    {
        Start(GrowAt(20, 30, 40));

        Assert.Equal(3, BallsBoxesOut().Count);
        Assert.Equal(3, _level.Collectibles.CollectibleToSpawnIndex);

        // All three records are already out, so this request finds nothing left: the index must
        // stay at 3 and not run past the end of the list.
        _level.Collectibles.SpawnNextCollectible();

        Assert.Equal(3, BallsBoxesOut().Count);
        Assert.Equal(3, _level.Collectibles.CollectibleToSpawnIndex);
    }

    [Fact]
    public void An_empty_level_spawns_nothing()
    {
        Start([]);

        Assert.Empty(_level.Collectibles.Collectibles);
        Assert.Empty(_level.Spawner.Transform.Children);
    }

    [Fact]
    public void A_box_without_balls_shows_nothing_and_still_despawns()
    {
        Start([]);
        // The record is built and spawned by hand because the level has no events. Each -1 leaves
        // its lane without a ball.
        var record = new BallsBoxData(0.3f, [-1, -1, -1], false, _level.Spawner);
        record.Spawn();
        var box = record.BoxController!;

        BallAt(0.3);
        // The box still counts as having shown its contents, although no lane had any, and it must
        // go back like any other once the ball is past 0.31.
        Assert.True(box.SpawnedChildren);
        Assert.All(box.Balls, b => Assert.False(b.GameObject.ActiveSelf));

        BallAt(0.32);
        Assert.True(box.DeSpawnedChildren);
        Assert.False(box.GameObject.ActiveSelf);
    }

    [Fact]
    public void Fences_use_the_fence_box_and_rise_to_full_size_in_its_colour()
    {
        Start([new(20 * Beat, "Fence"), new(25 * Beat, "GrowPositionX")]);
        var fenceRecord = (FenceBoxData)_level.Collectibles.Collectibles[0];
        var fenceBox = fenceRecord.BoxController!;
        var fence = fenceBox.fenceController!;
        Assert.Equal(Vector3.Zero, fence.Transform.LocalScale);

        // 0.18 lies within three percent of the fence at 0.20, so it is shown, and the half second
        // that follows lets it grow from zero to full size.
        BallAt(0.18);
        Seconds(0.5);

        Assert.True(fence.GameObject.ActiveSelf);
        Assert.Equal(fenceRecord.MaterialIndex, fence.MaterialIndex);
        Assert.Equal(Vector3.One, fence.Transform.LocalScale);
        Assert.Equal("CollectibleFence", fence.GameObject.Tag);
        // The template the box remembers proves that it came from the fence pool and not from the
        // ball pool.
        Assert.Same(_level.Spawner.FenceBox, ((IPoolable)fenceBox).OriginalTemplate);
    }

    [Fact]
    public void Balls_pop_up_in_their_lanes_with_their_colours()
    {
        Start([new(20 * Beat, "TwoFakeNotes")]);
        var record = BallsRecord(0);
        var box = record.BoxController!;

        BallAt(0.18);
        Seconds(0.5);

        // Compares element by element, so the colour at index i of the record must end up on the
        // ball in lane i.
        Assert.Equal(record.MaterialIndexSequence, box.Balls.Select(b => b.MaterialIndex));
        Assert.All(box.Balls, b =>
        {
            Assert.Equal(Vector3.One, b.Transform.LocalScale);
            Assert.Equal("CollectibleBall", b.GameObject.Tag);
            Assert.Same(box, b.Parent);
        });
        Assert.Equal(new[] { -2.2f, 0f, 2.2f }, box.Balls.Select(b => b.Transform.LocalPosition.X));
    }

    [Theory]
    [InlineData(GameState.Game, true)]
    [InlineData(GameState.PreGame, false)]
    [InlineData(GameState.LevelFailed, false)]
    public void A_swinging_ball_moves_only_while_the_game_runs(GameState state, bool moves)
    {
        // The game state is set before the ball comes into range, and the start position is read
        // after the frame that shows the ball. The ball in the last lane swings towards lower X,
        // so one comparison covers both outcomes: more than half a unit of travel while the game
        // runs, and less otherwise.
        Start([new(20 * Beat, "MoveOnXAxis")]);
        GameStateManager.CurrentState = state;
        var ball = BallsRecord(0).BoxController!.Balls[2];

        BallAt(0.18);
        var before = ball.Transform.LocalPosition.X;
        Seconds(1);

        Assert.Equal(moves, ball.Transform.LocalPosition.X < before - 0.5f);
    }

    [Fact]
    public void A_swing_pauses_when_the_run_fails_and_goes_on_when_it_continues()
    {
        Start([new(20 * Beat, "MoveOnXAxis")]);
        GameStateManager.CurrentState = GameState.Game;
        var ball = BallsRecord(0).BoxController!.Balls[2];
        BallAt(0.18);
        Seconds(0.5);

        GameStateManager.CurrentState = GameState.LevelFailed;
        var paused = ball.Transform.LocalPosition;
        Seconds(0.5);
        // Exact equality is intended: while the run has failed the swing must not advance at all,
        // even though half a second passes.
        Assert.Equal(paused, ball.Transform.LocalPosition);

        GameStateManager.CurrentState = GameState.Game;
        Seconds(0.5);
        Assert.True(ball.Transform.LocalPosition.X < paused.X);
    }

    [Fact]
    public void A_pooled_ball_that_was_swinging_or_shaking_starts_its_next_use_in_its_lane()
    {
        // The second record fills all three lanes, so every ball of the reused box is shown again.
        Start([new(20 * Beat, "MoveOnXAxis"), new(23 * Beat, "TwoFakeNotes")], spawnCount: 1, poolSize: 1);
        GameStateManager.CurrentState = GameState.Game;
        var box = BallsRecord(0).BoxController!;
        BallAt(0.18);
        Seconds(1);
        box.StartCoroutine(box.ShakeBalls());
        Frames(3);
        // These two checks make sure that the balls really are out of place before the box is
        // reused. Without them the final comparison could pass with nothing to reset.
        Assert.NotEqual(new Vector3(2.2f, 0.7f, 0f), box.Balls[2].Transform.LocalPosition);
        Assert.NotEqual(0.7f, box.Balls[0].Transform.LocalPosition.Y);

        // Past the first box: it goes back and comes out again for the second record.
        BallAt(0.215);
        Assert.Same(BallsRecord(1).BoxController, box);
        Assert.Null(box.SwingTween);
        // 0.23 is the second record's own place, short of the 0.24 at which it would go back. The
        // second of waiting gives any leftover swing or shake time to push a ball out of its lane.
        BallAt(0.23);
        Seconds(1);

        Assert.Equal(new[] { new Vector3(-2.2f, 0.7f, 0f), new Vector3(0f, 0.7f, 0f), new Vector3(2.2f, 0.7f, 0f) },
            box.Balls.Select(b => b.Transform.LocalPosition));
    }

    [Fact]
    public void Shaking_hops_the_balls_one_after_another_and_settles_them_back()
    {
        Start([new(20 * Beat, "OneFakeNotes")]);
        var box = BallsRecord(0).BoxController!;
        BallAt(0.18);
        Seconds(0.5);

        box.StartCoroutine(box.ShakeBalls());
        // After 0.08 seconds the first ball is in the air while the last has not been touched,
        // hence the exact 0.7 for it. The last ball hops by about 0.38 seconds, and a second later
        // all are back at rest within a small tolerance.
        Seconds(0.08);
        Assert.True(box.Balls[0].Transform.LocalPosition.Y > 0.8f);
        Assert.Equal(0.7f, box.Balls[2].Transform.LocalPosition.Y);

        Seconds(0.3);
        Assert.True(box.Balls[2].Transform.LocalPosition.Y > 0.8f);

        Seconds(1);
        Assert.All(box.Balls, b => Assert.Equal(0.7f, b.Transform.LocalPosition.Y, 0.0001f));
    }

    [Fact]
    public void Every_level_starts_with_fresh_pools_of_the_boxes_out_at_a_time()
    {
        // The pool size counts boxes waiting for use: of four ball boxes one is out for the single
        // record, which leaves three, while all four fence boxes wait. Starting again must give
        // the same numbers, since pools carried over from the first level would make them larger.
        Start(GrowAt(20), poolSize: 4);
        Assert.Equal(3, PoolingManager.GetPoolSize(_level.Spawner.BallsBox!));
        Assert.Equal(4, PoolingManager.GetPoolSize(_level.Spawner.FenceBox!));

        Start(GrowAt(20), poolSize: 4);

        Assert.Equal(3, PoolingManager.GetPoolSize(_level.Spawner.BallsBox!));
        Assert.Equal(4, PoolingManager.GetPoolSize(_level.Spawner.FenceBox!));
    }
}
