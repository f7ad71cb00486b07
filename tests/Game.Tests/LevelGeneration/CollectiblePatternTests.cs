/*
 * Pins down how the payloads of a song's timing events become rows of balls and fences. Most tests
 * pass a list of payload strings to Generate, which turns them into evenly spaced events, runs the
 * generator and returns its records; small helpers then reduce a record to its lanes or its
 * colour. A blank payload continues the pattern that is running, so where an event stands in the
 * list matters as much as its name. Lanes and colours are both numbered 0 to 2. Where a choice is
 * random, tests fix the seed or check a rule that holds for any outcome.
 */
using Chordway.Engine;
using Chordway.Engine.Music;
using Scripts.Game.Controllers.BallsBox;
using Scripts.Game.Controllers.FenceBox;
using Scripts.Game.Managers;
using Scripts.Interfaces;

namespace Chordway.Tests.Game.LevelGeneration;

public sealed class CollectiblePatternTests : LevelFixture
{
    /// <summary>
    /// With events 10,000 samples apart in a song of 1,000,000, the event at index i stands at (i +
    /// 1) / 100 of the song.
    /// </summary>
    private const int SongSamples = 1_000_000;
    private const int EventSpacing = 10_000;

    private readonly CollectiblesGenerator _generator;

    public CollectiblePatternTests()
    {
        _generator = LoadLevel(Song(Timing(SongSamples, 22050.0))).Collectibles;
    }

    /// <summary>Events one apart, in order, with the given payloads ("" for none).</summary>
    private static List<TimingEvent> Events(params string[] payloads) =>
        payloads.Select((p, i) => new TimingEvent { startSample = (i + 1) * EventSpacing, endSample = (i + 1) * EventSpacing, payload = p.Length == 0 ? null : p }).ToList();

    /// <summary>
    /// Generates from the payloads with the given starting colour for the player. The records can
    /// be fewer than the payloads, because some events place nothing.
    /// </summary>
    private IReadOnlyList<ICollectibleData> Generate(int firstColour, params string[] payloads)
    {
        _generator.Generate(Events(payloads), SongSamples, firstColour);
        return _generator.Collectibles;
    }

    /// <summary>"F" for a fence, else the lanes that hold a ball, e.g. "1" or "0+2".</summary>
    private static string Describe(ICollectibleData record) => record switch
    {
        FenceBoxData => "F",
        BallsBoxData balls => string.Join("+", Enumerable.Range(0, 3).Where(l => balls.MaterialIndexSequence[l] != BallsBoxData.NoBall)),
        _ => "?",
    };

    private static string Describe(IEnumerable<ICollectibleData> records) => string.Join(" ", records.Select(Describe));

    /// <summary>
    /// Gives the first lane with a ball, or -1 when there is none. A fence makes the cast throw, so
    /// callers pass only ball records.
    /// </summary>
    private static int SingleLane(ICollectibleData record) =>
        Array.FindIndex(((BallsBoxData)record).MaterialIndexSequence, c => c != BallsBoxData.NoBall);

    /// <summary>
    /// Throws unless exactly one lane holds a ball, so each use also checks that the box is a
    /// single one.
    /// </summary>
    private static int SingleColour(ICollectibleData record) =>
        ((BallsBoxData)record).MaterialIndexSequence.Single(c => c != BallsBoxData.NoBall);

    /// <summary>
    /// Splitting at commas makes a blank event of each empty piece, so "GrowPositionX,,,," is five
    /// events. The lanes walk 1 2 1 0 and start over, and repeating the name doesn't restart the
    /// walk. SetTrampoline places nothing itself but lets the pattern go on, while RotateController
    /// stops it until a pattern is named again. Blanks before the first pattern place nothing.
    /// </summary>
    [Theory]
    [InlineData("GrowPositionX,,,,", "1 2 1 0 1")]
    [InlineData("GrowPositionX,,,,,,,,", "1 2 1 0 1 2 1 0 1")]
    [InlineData("GrowPositionX,,,Fence,,", "1 2 1 F 1 0")]
    [InlineData("GrowPositionX,,GrowPositionX,", "1 2 1 0")]
    [InlineData("GrowPositionX,,SetTrampoline,,", "1 2 1 0")]
    [InlineData(",,GrowPositionX,", "1 2")]
    [InlineData("GrowPositionX,,RotateController,,,GrowPositionX,", "1 2 1 0")]
    [InlineData("RotateController,,,", "")]
    [InlineData("SetTrampoline,,Unknown,", "")]
    [InlineData("MoveOnXAxis,,Fence,", "2 2 F 2")]
    [InlineData("OneFakeNotes,,TwoFakeNotes", "0+1+2 0+1+2 0+1+2")]
    public void Payloads_and_the_running_pattern_place_balls_in_these_lanes(string payloads, string expected)
    {
        var records = Generate(0, payloads.Split(','));

        Assert.Equal(expected, Describe(records));
    }

    [Fact]
    public void A_record_stands_at_its_events_share_of_the_song()
    {
        var records = Generate(0, "GrowPositionX", "", "Fence");

        // The blank event in the middle also yields a record, at 20,000 / 1,000,000 = 0.02.
        Assert.Equal(new[] { 0.01f, 0.02f, 0.03f }, records.Select(r => r.Position01));
        // Compared without a tolerance, so the position must be the quotient of the two numbers as
        // floats.
        Assert.Equal((float)30_000 / (float)SongSamples, records[2].Position01);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void StrictlyForward_holds_a_lane_and_a_repeated_name_moves_to_another(int seed)
    {
        // The lane is picked at random; fixed seeds make a failure repeatable, and several of them
        // try different starting lanes.
        GameRandom.SetSeed(seed);

        var lanes = Generate(1, "StrictlyForward", "", "", "StrictlyForward", "").Select(SingleLane).ToArray();

        Assert.Equal(lanes[0], lanes[1]);
        Assert.Equal(lanes[0], lanes[2]);
        Assert.Equal(lanes[3], lanes[4]);
        // Index 3 is the event that names the pattern again, and that alone must change the lane.
        Assert.NotEqual(lanes[0], lanes[3]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ChessNotes_alternates_two_lanes_and_a_repeated_name_starts_a_new_pair_in_the_unused_lane(int seed)
    {
        GameRandom.SetSeed(seed);

        var lanes = Generate(0, "ChessNotes", "", "", "", "ChessNotes", "", "").Select(SingleLane).ToArray();

        var (a, b) = (lanes[0], lanes[1]);
        Assert.NotEqual(a, b);
        Assert.Equal(new[] { a, b, a, b }, lanes[..4]);
        // Lanes 0, 1 and 2 add up to 3, so taking away the two used ones leaves the third: with 2
        // and 0 in use it is 1.
        var unused = 3 - a - b;
        Assert.Equal(unused, lanes[4]);
        Assert.NotEqual(lanes[4], lanes[5]);
        // The second pair must alternate too, which the third of its events shows by returning to
        // the first lane.
        Assert.Equal(lanes[4], lanes[6]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Single_balls_take_the_players_colour_until_a_fence_changes_it(int firstColour)
    {
        // Two balls stand before the fence and two after it. The blank at index 3 continues the
        // pattern from before the fence, and index 4 starts a new one, so the new colour has to
        // hold for both.
        var records = Generate(firstColour, "RandomAllRangeX", "", "Fence", "", "ChessNotes");

        var fence = (FenceBoxData)records[2];
        Assert.Equal(firstColour, SingleColour(records[0]));
        Assert.Equal(firstColour, SingleColour(records[1]));
        Assert.NotEqual(firstColour, fence.MaterialIndex);
        Assert.Equal(fence.MaterialIndex, SingleColour(records[3]));
        Assert.Equal(fence.MaterialIndex, SingleColour(records[4]));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(0, 4)]
    public void A_level_of_fences_changes_the_colour_at_every_fence(int firstColour, int seed)
    {
        GameRandom.SetSeed(seed);

        var colours = Generate(firstColour, Enumerable.Repeat("Fence", 40).ToArray()).Cast<FenceBoxData>().Select(f => f.MaterialIndex).ToArray();

        Assert.Equal(40, colours.Length);
        // The first fence is compared with the player's starting colour, since no fence stands
        // before it.
        Assert.NotEqual(firstColour, colours[0]);
        for (var i = 1; i < colours.Length; i++) Assert.NotEqual(colours[i - 1], colours[i]);
        // Rules out a level that merely switches between two colours, which the pairwise check
        // above would accept.
        Assert.Equal(3, colours.Append(firstColour).Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void After_FenceRandom_single_balls_are_of_the_third_colour_and_fake_notes_keep_the_players(int firstColour)
    {
        // Index 2 continues the old pattern and index 3 names a new one, so the third colour must
        // survive a change of pattern.
        var records = Generate(firstColour, "StrictlyForward", "FenceRandom", "", "GrowPositionX", "OneFakeNotes");

        var fence = (FenceBoxData)records[1];
        Assert.NotEqual(firstColour, fence.MaterialIndex);
        // The old ball colour and the fence colour differ, so the balls take the remaining one.
        var third = 3 - firstColour - fence.MaterialIndex;
        Assert.Equal(third, SingleColour(records[2]));
        Assert.Equal(third, SingleColour(records[3]));
        var fake = ((BallsBoxData)records[4]).MaterialIndexSequence;
        // By now the player has the fence's colour, so two of the three balls carry it and the
        // remaining one is the fake.
        Assert.Equal(2, fake.Count(c => c == fence.MaterialIndex));
    }

    [Fact]
    public void A_second_FenceRandom_picks_a_ball_colour_other_than_the_last_ball_colour_and_the_new_fence()
    {
        // Colours are drawn at random, so twenty seeds are tried to meet different orders of fence
        // and ball colours.
        for (var seed = 1; seed <= 20; seed++)
        {
            GameRandom.SetSeed(seed);
            var records = Generate(0, "RandomAllRangeX", "FenceRandom", "", "FenceRandom", "");

            var firstFence = (FenceBoxData)records[1];
            var secondFence = (FenceBoxData)records[3];
            // The balls at indexes 2 and 4 are the blank events right after each fence, so they
            // show the ball colour that fence led to.
            var ballsBefore = SingleColour(records[2]);
            var ballsAfter = SingleColour(records[4]);
            Assert.NotEqual(firstFence.MaterialIndex, secondFence.MaterialIndex);
            Assert.Equal(ColorsManager.GetRandomMaterialIndex(ballsBefore, secondFence.MaterialIndex), ballsAfter);
            Assert.NotEqual(secondFence.MaterialIndex, ballsAfter);
        }
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 6)]
    [InlineData(2, 7)]
    public void OneFakeNotes_puts_one_fake_in_a_lower_lane_and_a_repeated_name_moves_it(int playerColour, int seed)
    {
        GameRandom.SetSeed(seed);

        var boxes = Generate(playerColour, "OneFakeNotes", "", "OneFakeNotes", "").Cast<BallsBoxData>().ToArray();

        // Three lanes are filled, so the fake is found as the first colour that isn't the
        // player's.
        var fakeLanes = boxes.Select(b => Array.FindIndex(b.MaterialIndexSequence, c => c != playerColour)).ToArray();
        var fakeColours = boxes.Select((b, i) => b.MaterialIndexSequence[fakeLanes[i]]).ToArray();
        Assert.All(boxes, b => Assert.Equal(2, b.MaterialIndexSequence.Count(c => c == playerColour)));
        // The first fake stands in lane 0 or 1; lane 2 can't be the starting one.
        Assert.InRange(fakeLanes[0], 0, 1);
        Assert.Equal(fakeLanes[0], fakeLanes[1]);
        Assert.NotEqual(fakeLanes[1], fakeLanes[2]);
        Assert.Equal(fakeLanes[2], fakeLanes[3]);
        // Naming the pattern again moves the fake but leaves its colour as it was.
        Assert.Single(fakeColours.Distinct());
        Assert.NotEqual(playerColour, fakeColours[0]);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void TwoFakeNotes_shows_three_colours_and_a_repeated_name_turns_each_one_step(int seed)
    {
        GameRandom.SetSeed(seed);

        var boxes = Generate(0, "TwoFakeNotes", "", "TwoFakeNotes").Cast<BallsBoxData>().Select(b => b.MaterialIndexSequence).ToArray();

        Assert.Equal(new[] { 0, 1, 2 }, boxes[0].Order());
        // Lane 0 starts with colour 0 or 1, so of the orders of three colours those beginning with
        // 2 don't occur.
        Assert.InRange(boxes[0][0], 0, 1);
        Assert.Equal(boxes[0], boxes[1]);
        // Each lane's colour goes up by one and wraps after 2, so 1 0 2 would become 2 1 0.
        Assert.Equal(boxes[0].Select(c => (c + 1) % 3), boxes[2]);
        // Equal contents must still be separate arrays, or a change to one record would show up in
        // the other.
        Assert.NotSame(boxes[0], boxes[1]);
    }

    [Fact]
    public void MoveOnXAxis_places_a_swinging_ball_in_the_outer_lane_only()
    {
        var records = Generate(2, "MoveOnXAxis", "", "GrowPositionX").Cast<BallsBoxData>().ToArray();

        // The ball is in lane 2 and has colour 2; the entries of -1 are lanes without a ball.
        Assert.Equal(new[] { -1, -1, 2 }, records[0].MaterialIndexSequence);
        Assert.True(records[0].MoveOnXAxis);
        Assert.True(records[1].MoveOnXAxis);
        // The swing belongs to the pattern, so the first ball of the next one must not inherit it.
        Assert.False(records[2].MoveOnXAxis);
    }

    [Fact]
    public void RandomAllRangeX_uses_all_three_lanes_about_equally()
    {
        // Makes 3000 events, so about 1000 balls are expected in each lane. The allowed 100 either
        // way is nearly four standard deviations of about 26. The events run far past the song's
        // end, which doesn't matter as only lanes are read.
        var lanes = Generate(0, ["RandomAllRangeX", .. Enumerable.Repeat("", 2999)]).Select(SingleLane).ToArray();

        Assert.All(Enumerable.Range(0, 3), lane => Assert.InRange(lanes.Count(l => l == lane), 900, 1100));
    }

    [Fact]
    public void Payloads_are_compared_case_sensitively()
    {
        // None of these spellings starts a pattern or places a fence, so the blank event has
        // nothing to continue and the result is empty.
        Assert.Empty(Generate(0, "growpositionx", "", "FENCE", "fence"));
    }

    [Fact]
    public void Init_generates_the_level_in_play_from_the_levels_first_colour()
    {
        // Replaces the level from the constructor with one that has its own events: a named one
        // halfway through and a blank one at three quarters.
        var level = LoadLevel(Song(Timing(SongSamples, 22050.0, [new(500_000, "GrowPositionX"), new(750_000)])));

        level.Collectibles.Init();

        var records = level.Collectibles.Collectibles;
        Assert.Equal("1 2", Describe(records));
        Assert.Equal(new[] { 0.5f, 0.75f }, records.Select(r => r.Position01));
        // No colour is passed to Init, so the balls must have the colour the level starts with.
        Assert.All(records, r => Assert.Equal(ColorsManager.FirstMaterialIndex, SingleColour(r)));
    }

    [Fact]
    public void Without_events_Init_logs_and_leaves_the_list_empty()
    {
        using var log = new LogCapture();
        // The track is given no id, so its event is there but can't be found under the id the
        // generator asks for.
        var level = LoadLevel(Song(Timing(SongSamples, 22050.0, [new(10, "Fence")], trackId: null)));

        level.Collectibles.Init();
        // Spawning from an empty list must simply do nothing; an exception here would fail the
        // test.
        level.Collectibles.SpawnCollectibles(10);

        Assert.Empty(level.Collectibles.Collectibles);
        Assert.Contains(log.Errors, e => e.StartsWith("Collectibles not generated"));
    }

    [Fact]
    public void Generating_again_starts_from_a_fresh_pattern_state()
    {
        // Leaves the lane walk after its third step. If that state were kept, the second run would
        // go on with 0 1 2 instead of starting again at 1 2 1.
        Generate(0, "GrowPositionX", "", "");

        Assert.Equal("1 2 1", Describe(Generate(0, "GrowPositionX", "", "")));
    }
}
