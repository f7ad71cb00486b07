/*
 * Checks how the level data manager turns a song into a beat grid, a list of events and
 * backgrounds, and what it leaves behind when something is missing. Most tests build a song in
 * memory, load it through Load and read the manager's values. The two library tests instead point
 * the application at a temporary assets folder, load a level without a picked song, and put the
 * shared static state back afterwards. Failures are expected as logged errors with empty values,
 * not as exceptions.
 */
using Chordway.Engine;
using Scripts.Game.Managers;
using Scripts.LevelAssets;

namespace Chordway.Tests.Game.LevelGeneration;

public sealed class LevelDataManagerTests : LevelFixture
{
    private LevelDataManager Load(LevelData song) => LoadLevel(song).LevelData;

    /// <summary>
    /// Whole beats are rounded down: 44,099 samples at 22,050 per beat give 1, and a single sample
    /// more gives 2. Seconds are samples divided by rate, so 480,000 at 48,000 is 10. A fractional
    /// tempo such as 21533.2 is kept as a double and also cut to 21533.
    /// </summary>
    [Theory]
    // samples, samples per beat, rate, whole beats, truncated samples per beat, seconds, seconds per beat
    [InlineData(8_000_000, 22050.0, 44100, 362, 22050, 181.40590f, 0.5f)]
    [InlineData(44_099, 22050.0, 44100, 1, 22050, 0.99997f, 0.5f)]
    [InlineData(44_100, 22050.0, 44100, 2, 22050, 1f, 0.5f)]
    [InlineData(1_000_000, 21533.2, 44100, 46, 21533, 22.67574f, 0.48828f)]
    [InlineData(480_000, 24000.0, 48000, 20, 24000, 10f, 0.5f)]
    public void Beat_grid_follows_the_clip_and_the_first_tempo(int samples, double samplesPerBeat, int rate,
        int segments, int samplesPerBeatInt, float duration, float segmentDuration)
    {
        var data = Load(Song(Timing(samples, samplesPerBeat, frequency: rate)));

        Assert.Equal(samples, data.SamplesDuration);
        Assert.Equal(samplesPerBeat, data.SamplesPerBeatDouble);
        Assert.Equal(samplesPerBeatInt, data.SamplesPerBeat);
        Assert.Equal(segments, data.SampleSegments);
        Assert.Equal(duration, data.Duration, 0.0001f);
        Assert.Equal(segmentDuration, data.SegmentDuration, 0.0001f);
    }

    [Fact]
    public void Segment_duration_is_computed_in_single_precision_multiplying_first()
    {
        var data = Load(Song(Timing(8_000_000, 22050.0)));

        // The expected value repeats the calculation step by step and is compared without
        // tolerance. Dividing first, or working in double precision, could change the last digits
        // and fail the test.
        var expected = data.Duration * (float)22050 / (float)8_000_000;
        Assert.Equal(expected, data.SegmentDuration);
    }

    [Fact]
    public void Events_are_the_first_tracks_events_in_track_order()
    {
        // The start samples are deliberately out of order, so a manager that sorted the events
        // would fail.
        var timing = Timing(100_000, 22050.0, [new(10, "GrowPositionX"), new(5000), new(300, "Fence")]);

        var data = Load(Song(timing));

        Assert.NotNull(data.Events);
        Assert.Equal(new[] { 10, 5000, 300 }, data.Events!.Select(e => e.StartSample));
        Assert.Same(timing, data.MusicTiming);
    }

    [Fact]
    public void A_track_without_events_gives_an_empty_list_not_an_absent_one()
    {
        var data = Load(Song(Timing(100_000, 22050.0, [])));

        Assert.NotNull(data.Events);
        // An empty list means a track without events, whereas null means that no track was found.
        // Code that reads Events has to tell the two apart.
        Assert.Empty(data.Events!);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_first_track_without_event_id_logs_TrackID_is_null_and_keeps_the_other_values(string? trackId)
    {
        using var log = new LogCapture();

        var data = Load(Song(Timing(8_000_000, 22050.0, [new(0, "Fence")], trackId)));

        Assert.Contains("TrackID is null", log.Errors);
        // Only the events are lost. The beat grid depends on the clip and tempo alone, so
        // 8,000,000 samples still give 362 beats.
        Assert.Null(data.Events);
        Assert.Equal(362, data.SampleSegments);
        Assert.Equal(0.5f, data.SegmentDuration, 0.0001f);
    }

    [Fact]
    public void Events_come_from_the_track_the_first_tracks_id_names()
    {
        var timing = Timing(100_000, 22050.0, [new(100, "Fence")], trackId: "Beats");
        // A second track with the same ID: the timing asset answers with the first one.
        timing.tracks.Add(new Chordway.Engine.Music.TimingTrack { eventId = "Beats" });

        var data = Load(Song(timing));

        // Compares by reference: the manager must hand out the first track's own list, not a copy
        // and not the empty list of the second track.
        Assert.Same(timing.tracks[0].events, data.Events);
    }

    [Fact]
    public void The_backgrounds_are_the_levels()
    {
        var song = Song(Timing(100_000, 22050.0));
        song.backgrounds.Add(Texture.Solid("sky", Color.White));

        var data = Load(song);

        Assert.Same(song.backgrounds, data.Backgrounds);
    }

    [Fact]
    public void Without_a_picked_song_the_first_playable_song_of_the_library_is_played()
    {
        // A unique folder name keeps parallel or aborted runs from seeing each other's songs.
        var root = Path.Combine(Path.GetTempPath(), "cw-levels-" + Guid.NewGuid().ToString("N"));
        var previousAssets = Application.AssetsPath;
        try
        {
            // "A" is malformed and left out by the library; "B" and "C" are playable, in file order.
            WriteSong(root, "A", "{ not json");
            WriteSong(root, "B", SongJson("B", "clip B"));
            WriteSong(root, "C", SongJson("C", "clip C"));
            WriteTiming(root, "B", "clip B", 88_200);
            WriteTiming(root, "C", "clip C", 44_100);
            Timing(88_200, 22050.0, clip: "clip B");
            Timing(44_100, 22050.0, clip: "clip C");
            // The path is switched before the caches are emptied and the library is read again,
            // otherwise the reload would still look in the old folder.
            Application.AssetsPath = root;
            Resources.UnloadAll();
            SongLibrary.Reload();

            var data = LoadLevel(null).LevelData;

            Assert.Equal("B", data.LevelData?.songName);
            // The beat count tells the songs apart as well: B has 88,200 samples and so 4 beats,
            // while C would give 2.
            Assert.Equal(4, data.SampleSegments);
        }
        finally
        {
            // Runs even when an assertion fails. The old path returns first, so that the reload
            // fills the library from the usual assets and not from the folder about to be deleted,
            // which would spoil later tests.
            Application.AssetsPath = previousAssets;
            Resources.UnloadAll();
            SongLibrary.Reload();
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void With_no_song_anywhere_the_level_stays_empty_after_an_error()
    {
        var root = Path.Combine(Path.GetTempPath(), "cw-levels-" + Guid.NewGuid().ToString("N"));
        var previousAssets = Application.AssetsPath;
        try
        {
            // The song folder exists but is empty, so this covers a library without songs and not
            // a missing folder.
            Directory.CreateDirectory(Path.Combine(root, "Resources", SongLibrary.Folder));
            Application.AssetsPath = root;
            Resources.UnloadAll();
            SongLibrary.Reload();
            using var log = new LogCapture();

            var data = LoadLevel(null).LevelData;

            Assert.Null(data.LevelData);
            Assert.Null(data.Events);
            Assert.Contains(log.Errors, e => e.StartsWith("No level to play"));
        }
        finally
        {
            Application.AssetsPath = previousAssets;
            Resources.UnloadAll();
            SongLibrary.Reload();
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// In a string with two dollar signs only double braces insert values, so the single braces
    /// stay as JSON. The timing path ends in the song's name and must match the file that
    /// WriteTiming writes.
    /// </summary>
    private static string SongJson(string name, string clip) =>
        $$"""{ "$type": "Scripts.LevelAssets.LevelData", "musicTimingData": "MusicTiming/{{name}}", "songName": "{{name}}" }""";

    private static void WriteSong(string root, string name, string json)
    {
        var dir = Path.Combine(root, "Resources", SongLibrary.Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, name + ".json"), json);
    }

    /// <summary>
    /// The tempo is fixed at 22,050 samples per beat, so the length passed in alone decides how
    /// many beats the song has.
    /// </summary>
    private static void WriteTiming(string root, string name, string clip, int samples)
    {
        var dir = Path.Combine(root, "Resources", "MusicTiming");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, name + ".json"), $$"""
            { "$type": "Chordway.Engine.Music.MusicTiming", "clip": "{{clip}}", "sampleRate": 44100, "lengthSamples": {{samples}},
              "tempoSections": [ { "startSample": 0, "samplesPerBeat": 22050 } ],
              "tracks": [ { "eventId": "Beats", "events": [ { "startSample": 0, "endSample": 0, "payload": "Fence" } ] } ] }
            """);
    }

    /// <summary>
    /// Both tempos become 0 when cut to a whole number, and an integer division by that would
    /// throw. The manager must log the problem and report no beats.
    /// </summary>
    [Theory]
    [InlineData(0.5)]
    [InlineData(0.999)]
    public void Less_than_one_sample_per_beat_is_an_error_not_a_crash(double samplesPerBeat)
    {
        using var log = new LogCapture();

        var data = Load(Song(Timing(100_000, samplesPerBeat)));

        Assert.Equal(0, data.SamplesPerBeat);
        Assert.Equal(0, data.SampleSegments);
        Assert.Contains(log.Errors, e => e.Contains("samples per beat"));
    }

    [Fact]
    public void A_missing_clip_is_logged_and_leaves_the_level_empty()
    {
        using var log = new LogCapture();
        var timing = Timing(100_000, 22050.0, [new(10, "Fence")]);
        // The clip name is changed after the timing has been built, so the lookup fails while
        // tempo and events are intact. Unlike a missing track ID, a missing clip also costs the
        // beat grid, and the events stay null although the track has one.
        timing.clip = "no such clip";

        var data = Load(Song(timing));

        Assert.Contains(log.Errors, e => e.Contains("no such clip"));
        Assert.Equal(0, data.SampleSegments);
        Assert.Null(data.Events);
    }
}
