/*
 * Checks the road generator by laying short songs written in code and comparing the spline,
 * trampolines and mesh channels with hand-computed values. Most tests go through the Road helper,
 * which builds the timing, loads the level and generates the road, then read it back through
 * Points or Heights and compare with a Flat profile. Tests that must act between loading and
 * generating call LoadLevel and Generate themselves. Mesh channel limits are fractions of the
 * song, so a trampoline at sample 5,000 of 20,000 cuts the road at 0.25.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Splines;
using Scripts.Game.Controllers;
using Scripts.Game.Scenes;
using Scripts.LevelAssets;

namespace Chordway.Tests.Game.LevelGeneration;

/// <summary>
/// Road generation on a small grid: 1,000 samples per beat at 1,000 samples per second, 20 beats, road speed 10
/// (so point i stands at z = 10 i), climbs two points wide and 10 high, gaps of one beat.
/// </summary>
public sealed class RoadGeneratorTests : LevelFixture
{
    /// <summary>
    /// Used both as samples per beat and as the sample rate, so one beat lasts one second and
    /// covers 10 units at road speed 10.
    /// </summary>
    private const int Beat = 1000;
    private const int Beats = 20;
    private const int Samples = Beat * Beats;

    /// <summary>
    /// Returns the level with its road already generated. A test that has to subscribe to an event
    /// or look at the level before generation must load it itself.
    /// </summary>
    private LevelObjects Road(IEnumerable<Ev> events, double samplesPerBeat = Beat, int samples = Samples, Action<LevelSettings>? tune = null, LevelMap? shape = null)
    {
        var level = LoadLevel(Song(Timing(samples, samplesPerBeat, events, frequency: Beat)), SmallSettings(tune), shape);
        level.Road.Generate();
        return level;
    }

    private static SplinePoint[] Points(LevelObjects level) => level.Road.RoadSpline!.GetPoints(SpaceMode.World);

    private static float[] Heights(LevelObjects level) => Points(level).Select(p => p.position.Y).ToArray();

    /// <summary>
    /// The expected heights of the 21 points: zero but for the given lifts. They are compared
    /// exactly, so the fixture's tent curve has to give 5 and 10 without rounding error. A later
    /// lift for the same index replaces an earlier one.
    /// </summary>
    private static float[] Flat(params (int Index, float Height)[] lifts)
    {
        var heights = new float[Beats + 1];
        foreach (var (index, height) in lifts) heights[index] = height;
        return heights;
    }

    /// <summary>
    /// Twenty beats give 21 points because both ends of the song have one, the last standing at z =
    /// 200.
    /// </summary>
    [Fact]
    public void One_point_per_beat_runs_forward_for_the_songs_length_at_road_speed()
    {
        var level = Road([]);

        var points = Points(level);
        Assert.Equal(Beats + 1, points.Length);
        Assert.All(points.Select((p, i) => (p, i)), x =>
        {
            Assert.Equal(0f, x.p.position.X);
            Assert.Equal(0f, x.p.position.Y);
            Assert.Equal(10f * x.i, x.p.position.Z, 0.0001f);
        });
        Assert.All(points, p =>
        {
            // Both tangents lie on the point itself, so the handles have no length and add no bend
            // of their own.
            Assert.Equal(p.position, p.tangent);
            Assert.Equal(p.position, p.tangent2);
            Assert.Equal(Vector3.UnitY, p.normal);
            Assert.Equal(1f, p.size);
            Assert.Equal(Color.White, p.color);
        });
    }

    /// <summary>
    /// The expected values put one unit of the horizontal curve at 300 units to the negative side
    /// and one unit of the vertical curve at 200 units up. Halfway along, 0.5 gives x = -150 and
    /// 0.25 gives y = 50.
    /// </summary>
    [Fact]
    public void Points_follow_the_road_shape_sideways_mirrored_and_in_height()
    {
        var shape = new LevelMap
        {
            roadCurveHor = AnimationCurve.Linear(0f, 0f, 1f, 1f),
            roadCurveVer = AnimationCurve.Linear(0f, 0.5f, 1f, 0f),
        };

        var points = Points(Road([], shape: shape));

        Assert.Equal(new Vector3(0f, 100f, 0f), points[0].position);
        Assert.Equal(-150f, points[10].position.X, 0.001f);
        Assert.Equal(50f, points[10].position.Y, 0.001f);
        Assert.Equal(new Vector3(-300f, 0f, 200f), points[20].position);
    }

    /// <summary>
    /// The first three cases cover the search window of beat 5, from sample 4,920 to 5,000 with
    /// both ends included. Beats 2 and 18 are the outermost whose climb, two points to either side,
    /// still fits within points 0 to 20.
    /// </summary>
    [Theory]
    // A trampoline on a beat, or up to 80 samples before it, climbs around that beat.
    [InlineData(5000, 5)]
    [InlineData(4950, 5)]
    [InlineData(4920, 5)]
    [InlineData(18000, 18)]
    [InlineData(2000, 2)]
    public void A_trampoline_event_climbs_around_its_beat_and_places_a_trampoline_there(int start, int beat)
    {
        var level = Road([new(start, "SetTrampoline")]);

        // The climb runs from point beat - 2 to beat + 2, with its two ends on the ground, so
        // three points are lifted: 5, 10 and 5.
        Assert.Equal(Flat((beat - 1, 5f), (beat, 10f), (beat + 1, 5f)), Heights(level));
        Assert.Equal(new[] { beat }, level.Road.TrampolinePointIndices);
        var trampoline = Assert.Single(level.Road.Trampolines);
        Assert.Equal(new Vector3(0f, 10f, 10f * beat), trampoline.Transform.Position);
        Assert.Equal("Trampoline", trampoline.Tag);
        Assert.NotNull(trampoline.GetComponent<TrampolineBox>());
        Assert.Same(level.Road.trampolineParent, trampoline.Transform.Parent);
    }

    /// <summary>
    /// The window closes at 81 samples before the beat and at one sample after it. Sample 19,000 is
    /// on beat 19, but its climb would have to end at point 21, past the last point, 20.
    /// </summary>
    [Theory]
    // 81 samples before a beat, between two beats, just after a beat, in the last climb width of the song.
    [InlineData(4919)]
    [InlineData(5500)]
    [InlineData(5001)]
    [InlineData(18500)]
    [InlineData(19000)]
    public void A_trampoline_event_off_the_search_window_cuts_a_gap_but_neither_climbs_nor_gets_a_trampoline(int start)
    {
        var level = Road([new(start, "SetTrampoline")]);

        Assert.Equal(Flat(), Heights(level));
        Assert.Empty(level.Road.Trampolines);
        var mesh = level.RoadMesh.SplineMeshItem!;
        Assert.Equal(2, mesh.ChannelCount);
        // The cut lies at the event's own sample and is not moved to a beat: 4,919 / 20,000 =
        // 0.24595.
        Assert.Equal((double)start / Samples, mesh.GetChannel(0).clipTo);
    }

    /// <summary>
    /// Samples 4,950 and 4,990 both fall in the window of beat 5, where the later payload decides
    /// what the beat holds. An event with a null payload does not displace the trampoline.
    /// </summary>
    [Theory]
    [InlineData("Fence", true)]
    [InlineData("GrowPositionX", true)]
    [InlineData(null, false)]
    public void A_later_event_with_a_payload_in_the_same_window_hides_the_trampoline(string? payload, bool hides)
    {
        var level = Road([new(4950, "SetTrampoline"), new(4990, payload)]);

        Assert.Equal(hides ? Flat() : Flat((4, 5f), (5, 10f), (6, 5f)), Heights(level));
        Assert.Equal(hides ? 0 : 1, level.Road.Trampolines.Count);
    }

    /// <summary>
    /// Both list orders are tried, so the result for events on one sample must not depend on which
    /// was added first.
    /// </summary>
    [Theory]
    [InlineData("Fence")]
    [InlineData("GrowPositionX")]
    public void A_trampoline_sharing_its_sample_with_another_event_keeps_its_climb(string other)
    {
        var before = Road([new(5000, other), new(5000, "SetTrampoline")]);
        var after = Road([new(5000, "SetTrampoline"), new(5000, other)]);

        Assert.Equal(Flat((4, 5f), (5, 10f), (6, 5f)), Heights(before));
        Assert.Equal(Flat((4, 5f), (5, 10f), (6, 5f)), Heights(after));
    }

    /// <summary>
    /// Floats of this size are 2 apart, so 20,000,001 rounds to 20,000,000 and lands on the beat.
    /// 19,999,920 and 19,999,918 are even and stay exact, 80 and 82 samples before it, one inside
    /// the window and one outside.
    /// </summary>
    [Theory]
    // Beyond 2^24 samples an event counts at the nearest float: 20,000,001 is found by the beat at 20,000,000.
    [InlineData(20_000_001, true)]
    [InlineData(19_999_920, true)]
    [InlineData(19_999_918, false)]
    public void Far_into_a_long_song_events_are_found_by_their_sample_as_a_float(int start, bool climbs)
    {
        const int bigBeat = 1_000_000;
        var level = LoadLevel(Song(Timing(30 * bigBeat, bigBeat, [new(start, "SetTrampoline")], frequency: 44100)), SmallSettings());

        level.Road.Generate();

        Assert.Equal(climbs ? new[] { 20 } : [], level.Road.TrampolinePointIndices);
    }

    [Fact]
    public void Climbs_of_two_close_trampolines_overlap_and_the_later_one_wins()
    {
        // The climbs cover points 3 to 7 and 6 to 10, so they share points 6 and 7. The first
        // alone would leave point 6 at 5.
        var level = Road([new(5000, "SetTrampoline"), new(8000, "SetTrampoline")]);

        // The later climb starts from the ground at point 6, overwriting the earlier climb's descent there.
        Assert.Equal(Flat((4, 5f), (5, 10f), (6, 0f), (7, 5f), (8, 10f), (9, 5f)), Heights(level));
        Assert.Equal(new[] { 5, 8 }, level.Road.TrampolinePointIndices);
    }

    /// <summary>
    /// One beat is 0.05 of the song. A fraction of 0.5 gives a gap of one beat, 0.25 to 0.30, and
    /// 1.5 gives three, 0.25 to 0.40. In the last two cases the gap would end at 1.025 and 1.05, so
    /// the new channel's start is held at 1.0.
    /// </summary>
    [Theory]
    // gap fraction, trampoline sample, end of the old channel, start of the new one
    [InlineData(0.5f, 5000, 0.25, 0.30)]
    [InlineData(0f, 5000, 0.25, 0.25)]
    [InlineData(1.5f, 5000, 0.25, 0.40)]
    [InlineData(0.5f, 19500, 0.975, 1.0)]
    [InlineData(1.5f, 18000, 0.9, 1.0)]
    public void A_trampoline_ends_the_current_channel_and_starts_the_next_after_the_gap(float gap, int start, double end, double next)
    {
        var level = Road([new(start, "SetTrampoline")], tune: s => s.trampolineGap = gap);

        var mesh = level.RoadMesh.SplineMeshItem!;
        Assert.Equal(2, mesh.ChannelCount);
        Assert.Equal(end, mesh.GetChannel(0).clipTo, 12);
        var channel = mesh.GetChannel(1);
        Assert.Equal("Channel 2", channel.name);
        Assert.Equal(next, channel.clipFrom, 12);
        Assert.Equal(1.0, channel.clipTo);
        Assert.True(channel.autoCount);
        // The new channel takes over the first one's count and draws the same mesh, so the road
        // looks alike on both sides of a gap.
        Assert.Equal(mesh.GetChannel(0).count, channel.count);
        Assert.Same(level.RoadMesh.MeshForSpline, Assert.Single(channel.meshes));
    }

    /// <summary>
    /// The expected gap equals twice the fraction, rounded down: 0.99 gives 1.98 and so one beat,
    /// while 1 gives two. The jump then adds 0.3 beats to the whole gap, not to the raw fraction.
    /// </summary>
    [Theory]
    // gap fraction, gap beats, jump in beats (0.3 + gap)
    [InlineData(0f, 0, 0.3f)]
    [InlineData(0.5f, 1, 1.3f)]
    [InlineData(0.99f, 1, 1.3f)]
    [InlineData(1f, 2, 2.3f)]
    public void The_gap_is_a_whole_number_of_beats_and_the_jump_covers_it(float gap, int gapBeats, float jumpBeats)
    {
        var level = Road([], tune: s => s.trampolineGap = gap);

        Assert.Equal(gapBeats, level.Road.TrampolineGapSegments);
        Assert.Equal(jumpBeats * level.LevelData.SegmentDuration, level.Road.TrampolineJumpDuration, 0.0001f);
    }

    [Fact]
    public void Trampolines_name_new_channels_in_order_and_touches_hide_the_old_ones_in_order()
    {
        // The fence between the trampolines must not cut the road, so two trampolines give three
        // channels. With the default gap of one beat the new ones start at 0.30 and 0.65.
        var level = Road([new(5000, "SetTrampoline"), new(6000, "Fence"), new(12000, "SetTrampoline")]);

        var mesh = level.RoadMesh.SplineMeshItem!;
        Assert.Equal(new[] { "Channel 1", "Channel 2", "Channel 3" }, mesh.Channels.Select(c => c.name));
        Assert.Equal((0.0, 0.25), (mesh.GetChannel(0).clipFrom, mesh.GetChannel(0).clipTo));
        Assert.Equal((0.30, 0.6), (mesh.GetChannel(1).clipFrom, mesh.GetChannel(1).clipTo), new ToleranceComparer());
        Assert.Equal((0.65, 1.0), (mesh.GetChannel(2).clipFrom, mesh.GetChannel(2).clipTo), new ToleranceComparer());

        // Hiding collapses a channel to the range 0 to 0 and moves on to the next one. The channel
        // stays in the list, so the indices of the others do not shift.
        level.Road.HideCurrentChannel();
        Assert.Equal((0.0, 0.0), (mesh.GetChannel(0).clipFrom, mesh.GetChannel(0).clipTo));
        Assert.Equal(0.6, mesh.GetChannel(1).clipTo, 12);

        level.Road.HideCurrentChannel();
        Assert.Equal((0.0, 0.0), (mesh.GetChannel(1).clipFrom, mesh.GetChannel(1).clipTo));
        Assert.Equal(1.0, mesh.GetChannel(2).clipTo);
    }

    /// <summary>
    /// The one channel is used up by the first call. The second finds nothing to hide, logs a
    /// single error and leaves the collapsed channel as it was.
    /// </summary>
    [Fact]
    public void Hiding_more_channels_than_there_are_is_logged_not_thrown()
    {
        var level = Road([]);
        using var log = new LogCapture();

        level.Road.HideCurrentChannel();
        level.Road.HideCurrentChannel();

        Assert.Single(log.Errors);
        Assert.Equal((0.0, 0.0), (level.RoadMesh.SplineMeshItem!.GetChannel(0).clipFrom, level.RoadMesh.SplineMeshItem.GetChannel(0).clipTo));
    }

    [Fact]
    public void A_song_without_trampolines_is_one_channel_without_climbs()
    {
        var level = Road([new(1000, "GrowPositionX"), new(2000), new(3000, "Fence")]);

        Assert.Equal(Flat(), Heights(level));
        Assert.Equal(1, level.RoadMesh.SplineMeshItem!.ChannelCount);
        Assert.Empty(level.Road.Trampolines);
    }

    [Fact]
    public void The_finish_section_fireworks_and_finish_line_move_to_the_last_point()
    {
        // A shape that ends off centre and raised, at x = -300 * 0.1 and y = 200 * 0.1, shows that
        // the finish follows the last point in all three axes.
        var level = Road([], shape: new LevelMap { roadCurveHor = AnimationCurve.Linear(0f, 0f, 1f, 0.1f), roadCurveVer = AnimationCurve.Linear(0f, 0f, 1f, 0.1f) });

        var last = new Vector3(-30f, 20f, 200f);
        Assert.Equal(last, Points(level)[^1].position);
        var finish = level.Finish.FinishSpline!.GetPoints(SpaceMode.World);
        // The finish section lies 0.01 below the road's end, so the two surfaces do not coincide
        // where they meet.
        var drop = new Vector3(0f, -0.01f, 0f);
        Assert.Equal(new[] { last + drop, last + new Vector3(0f, 0f, 15f) + drop, last + new Vector3(0f, 0f, 30f) + drop }, finish.Select(p => p.position));
        Assert.All(finish, p => Assert.Equal(p.position, p.tangent));
        Assert.Equal(last + new Vector3(0f, 9f, 24f), level.Finish.finishFireworks!.Transform.Position);
        var line = level.Finish.Transform.Children.Single(c => c.GameObject.Name == "Finish Line");
        Assert.Equal(last + new Vector3(0f, 0.5f, 0f), line.Position);
        Assert.Equal(Quaternion.Identity, line.Rotation);
    }

    [Fact]
    public void Every_created_trampoline_is_announced_in_road_order()
    {
        // The level is loaded without the Road helper because the handler must be attached before
        // Generate runs, which is when trampolines are announced.
        var level = LoadLevel(Song(Timing(Samples, Beat, [new(5000, "SetTrampoline"), new(9000, "SetTrampoline")], frequency: Beat)), SmallSettings());
        var announced = new List<GameObject>();
        level.Road.OnTrampolineCreated += announced.Add;

        level.Road.Generate();

        Assert.Equal(level.Road.Trampolines, announced);
        Assert.Equal(new[] { 50f, 90f }, announced.Select(t => t.Transform.Position.Z));
    }

    /// <summary>
    /// Beat 19 falls at 19,009.5 and a beat 20 would fall at 20,010, past the song's 20,000
    /// samples. Point 20 must still get its place, as the finish section is set on the last point.
    /// </summary>
    [Fact]
    public void A_fractional_beat_length_fills_the_points_the_beats_do_not_reach_along_the_road_shape()
    {
        // 20 whole beats of 1,000 samples, but only 20 beats of 1,000.5 fit: the last point gets no beat.
        var level = Road([], samplesPerBeat: 1000.5);

        var points = Points(level);
        Assert.Equal(21, points.Length);
        Assert.Equal(new Vector3(0f, 0f, 200f), points[^1].position);
        Assert.Equal(points[^1].position + new Vector3(0f, -0.01f, 0f), level.Finish.FinishSpline!.GetPoint(0).position);
    }

    /// <summary>
    /// A track without an id makes the event lookup fail although the track holds a trampoline. The
    /// log capture opens before loading, so errors from loading and from generating are both seen.
    /// </summary>
    [Fact]
    public void Without_events_the_road_is_laid_flat_after_an_error()
    {
        using var log = new LogCapture();
        var level = LoadLevel(Song(Timing(Samples, Beat, [new(5000, "SetTrampoline")], trackId: null, frequency: Beat)), SmallSettings());

        level.Road.Generate();

        Assert.Contains("TrackID is null", log.Errors);
        Assert.Contains(log.Errors, e => e.StartsWith("Road generated without trampolines"));
        Assert.Equal(Flat(), Heights(level));
        Assert.Empty(level.Road.Trampolines);
        Assert.Equal(1, level.RoadMesh.SplineMeshItem!.ChannelCount);
    }

    /// <summary>
    /// With 999 samples and 1,000 per beat no whole beat fits, so the spline stays empty even
    /// though the song has an event.
    /// </summary>
    [Fact]
    public void A_song_shorter_than_a_beat_generates_no_road_and_says_so()
    {
        using var log = new LogCapture();

        var level = Road([new(10, "SetTrampoline")], samples: 999);

        Assert.Contains(log.Errors, e => e.StartsWith("Road not generated"));
        Assert.Equal(0, level.Road.RoadSpline!.PointCount);
    }

    [Fact]
    public void The_visible_window_does_not_move_on_time_alone()
    {
        // No ball on this road: however long the level runs, the window keeps its starting reach (it follows the
        // ball's place, see the road window tests).
        var level = Road([]);
        var mesh = level.RoadMesh.SplineMeshItem!;
        var start = (mesh.clipFrom, mesh.clipTo);

        Seconds(30);

        Assert.Equal(start, (mesh.clipFrom, mesh.clipTo));
        Assert.Equal((0.0, 0.1), start);
    }

    /// <summary>
    /// The road is not generated here: the point comes from the shape and the song length alone. A
    /// quarter of the 200 units gives z = 50, and the lift of 3 is added to the shape's height of
    /// 0.
    /// </summary>
    [Fact]
    public void GetSplinePointByCurve_lifts_a_point_above_the_road_shape()
    {
        var level = LoadLevel(Song(Timing(Samples, Beat, frequency: Beat)), SmallSettings());

        var point = level.Road.GetSplinePointByCurve(0.25f, 3f);

        Assert.Equal(new Vector3(0f, 3f, 50f), point.position);
    }

    /// <summary>
    /// Compares channel limits that come from sums such as 0.25 + 0.05, which need not equal 0.30
    /// exactly as doubles. The constant hash code keeps pairs that count as equal from having
    /// different hashes.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<(double, double)>
    {
        public bool Equals((double, double) a, (double, double) b) => Math.Abs(a.Item1 - b.Item1) < 1e-9 && Math.Abs(a.Item2 - b.Item2) < 1e-9;
        public int GetHashCode((double, double) obj) => 0;
    }
}
