/*
 * Checks how SongLibrary loads songs: the shipped ones must load without errors or warnings, and
 * songs written to a temporary assets folder show what is rejected, trimmed or only warned about.
 * SongLibraryTests points Application.AssetsPath and MusicTiming.ClipResolver at its own data; its
 * tests then write JSON through Song and Timing and read SongLibrary.Songs, mostly with a
 * LogCapture open. The path, the resolver and the library are static, so Dispose puts them back
 * for the tests that follow.
 */
using Chordway.Engine;
using Chordway.Engine.Audio;
using Chordway.Engine.Music;
using Chordway.Engine.Testing;
using Scripts.Game.Audio;
using Scripts.LevelAssets;

namespace Chordway.Tests.Game.Songs;

public sealed class ShippedSongsTests : EngineFixture
{
    [Fact]
    public void Four_shipped_songs_load_and_check_out_against_their_scores()
    {
        using var log = new LogCapture();
        // Cached resources are dropped after the log capture opens, so the songs are read afresh
        // and their messages are caught.
        Resources.UnloadAll();
        SongClips.Register();
        SongLibrary.Reload();
        var songs = SongLibrary.Songs;
        Assert.Equal(4, songs.Count);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        Assert.All(songs, s =>
        {
            Assert.NotNull(s.songImage);
            Assert.Equal(2, s.backgrounds.Count);
            var clip = s.musicTimingData!.SourceClip;
            Assert.InRange(clip.Length, 90f, 180f);
        });
        // At least one shipped song must have a beat that is not a whole number of samples. At
        // 44,100 Hz, 120 beats a minute gives 22,050 samples a beat, but 130 gives about 20,353.8.
        Assert.Contains(songs, s => s.musicTimingData!.GetSamplesPerBeat(0) % 1 != 0);
        Assert.Equal(4, ResourceCatalog.MusicData.GetContents<LevelData>().Count);
        // The same instance twice shows that the listing is cached and not rebuilt on each call.
        Assert.Same(ResourceCatalog.GetContentsRecursive(), ResourceCatalog.GetContentsRecursive());
    }
}

/// <summary>A songs folder built per test, to show how bad song data is handled.</summary>
public sealed class SongLibraryTests : EngineFixture
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cw-songs-" + Guid.NewGuid().ToString("N"));
    private readonly string _previousAssets = Application.AssetsPath;

    public SongLibraryTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Resources", "MusicData"));
        Directory.CreateDirectory(Path.Combine(_root, "Resources", "MusicTiming"));
        Application.AssetsPath = _root;
        Resources.UnloadAll();
        // The tests write their files after this call and read Songs without another Reload, so
        // they rely on loading being put off until Songs is read.
        SongLibrary.Reload();
        // Only "known" resolves, to 441,000 samples at 44,100 Hz, which is 10 s or 20 beats at the
        // default tempo; any other name gives null, the missing clip case.
        MusicTiming.ClipResolver = name => name == "known" ? new AudioClip(name, 44100, 2, 441_000) : null;
    }

    /// <summary>
    /// Writes the level file and, if timingJson is given, the timing file it refers to; null leaves
    /// out both the reference and the file. The picture named here is not in the folder, so a song
    /// that loads also logs a warning.
    /// </summary>
    private void Song(string name, string? timingJson)
    {
        var timingRef = timingJson is null ? "" : $",\"musicTimingData\":\"MusicTiming/{name}\"";
        File.WriteAllText(Path.Combine(_root, "Resources", "MusicData", name + ".json"),
            $"{{\"$type\":\"Scripts.LevelAssets.LevelData\",\"songName\":\"{name}\",\"songImage\":\"Textures/None\"{timingRef}}}");
        if (timingJson is not null) File.WriteAllText(Path.Combine(_root, "Resources", "MusicTiming", name + ".json"), timingJson);
    }

    /// <summary>
    /// The defaults describe a valid song with one event at sample 100, so a test changes just the
    /// part it wants broken. A given tempo or tracks replaces the whole list, and spb or start and
    /// end then have no effect. The tempo is a string so that a number too large for a double, such
    /// as 1e400, reaches the file as written.
    /// </summary>
    private static string Timing(string clip = "known", string spb = "22050", int start = 100, int end = 100, string? tempo = null, string? tracks = null, int rate = 44100) =>
        $"{{\"$type\":\"Chordway.Engine.Music.MusicTiming\",\"clip\":\"{clip}\",\"sampleRate\":{rate},"
        + $"\"tempoSections\":{tempo ?? $"[{{\"startSample\":0,\"samplesPerBeat\":{spb}}}]"},"
        + $"\"tracks\":{tracks ?? $"[{{\"eventId\":\"Beats\",\"events\":[{{\"startSample\":{start},\"endSample\":{end},\"payload\":\"Fence\"}}]}}]"}}}";

    [Theory]
    [InlineData("{broken", "malformed")]
    [InlineData("missing-clip", "audio clip \"nowhere\" is missing")]
    [InlineData("zero-tempo", "must be positive")]
    [InlineData("negative-tempo", "must be positive")]
    // The unreadable section is dropped (with its own warning), which leaves none.
    [InlineData("huge-tempo", "has no tempo section")]
    [InlineData("fast-tempo", "below the least")]
    [InlineData("tempo-order", "does not follow")]
    [InlineData("null-tempo", "null where a list is expected")]
    [InlineData("null-tracks", "null where a list is expected")]
    [InlineData("short", "a road needs at least 2")]
    [InlineData("no-events", "no events to place")]
    [InlineData("outside", "no events to place")]
    [InlineData("rate", "sample rate 0")]
    [InlineData(null, "has no music timing asset")]
    public void A_bad_song_is_left_out_with_one_error_naming_file_and_problem(string? kind, string problem)
    {
        // Each kind spoils one thing in an otherwise valid timing. "{broken" is itself the file's
        // content, "outside" puts the event at 500,000, past the clip's 441,000 samples, and a
        // null kind falls to the last arm, which gives no timing file.
        var timing = kind switch
        {
            "{broken" => "{broken",
            "missing-clip" => Timing(clip: "nowhere"),
            "zero-tempo" => Timing(spb: "0"),
            "negative-tempo" => Timing(spb: "-5"),
            "huge-tempo" => Timing(spb: "1e400"),
            "fast-tempo" => Timing(spb: "1000"),
            "tempo-order" => Timing(tempo: "[{\"startSample\":0,\"samplesPerBeat\":22050},{\"startSample\":0,\"samplesPerBeat\":22050}]"),
            "null-tempo" => Timing(tempo: "null"),
            "null-tracks" => Timing(tracks: "null"),
            // 441,000 samples at 300,000 a beat: one beat.
            "short" => Timing(spb: "300000"),
            "no-events" => Timing(tracks: "[{\"eventId\":\"Beats\",\"events\":[]}]"),
            "outside" => Timing(start: 500_000, end: 500_000),
            "rate" => Timing(rate: 0),
            _ => null,
        };
        // A valid song sits beside the bad one to show that one failure does not keep the others
        // from loading.
        Song("Good", Timing());
        Song("Bad", timing);
        using var log = new LogCapture();

        var songs = SongLibrary.Songs;

        Assert.Equal(new[] { "Good" }, songs.Select(s => s.songName));
        var error = Assert.Single(log.Errors);
        Assert.Contains("Bad.json", error);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void Events_that_cannot_be_played_are_dropped_and_the_timing_file_named()
    {
        // Of the seven entries, 100 and 300 survive. The second 100, the 50 that steps back and
        // the 500,000 past the clip's end make up the three counted as dropped; the null at index
        // 4 and the unknown pattern at 200 get warnings of their own.
        const string events = "[{\"startSample\":100,\"endSample\":100,\"payload\":\"Fence\"},{\"startSample\":100,\"endSample\":120},"
            + "{\"startSample\":50,\"endSample\":60},{\"startSample\":500000,\"endSample\":500000},null,"
            + "{\"startSample\":200,\"endSample\":210,\"payload\":\"NoSuchPattern\"},{\"startSample\":300,\"endSample\":310}]";
        Song("Good", Timing(tracks: $"[{{\"eventId\":\"Beats\",\"events\":{events}}}]"));
        using var log = new LogCapture();

        var song = Assert.Single(SongLibrary.Songs);

        Assert.Equal(new[] { 100, 300 }, song.musicTimingData!.GetAllEventsForTrack("Beats").Select(e => e.startSample));
        Assert.Empty(log.Errors);
        // Built with Path.Combine so that the separator matches the platform's in the logged path.
        var timingFile = Path.Combine("MusicTiming", "Good.json");
        Assert.Contains(log.Warnings, w => w.Contains(timingFile) && w.Contains("3 event(s) dropped"));
        Assert.Contains(log.Warnings, w => w.Contains(timingFile) && w.Contains("\"NoSuchPattern\""));
        Assert.Contains(log.Warnings, w => w.Contains(timingFile) && w.Contains("entry 4") && w.Contains("null"));
    }

    [Fact]
    public void A_missing_picture_keeps_the_song_with_a_warning()
    {
        Song("Good", Timing());
        using var log = new LogCapture();
        var song = Assert.Single(SongLibrary.Songs);
        Assert.Null(song.songImage);
        Assert.Contains(log.Warnings, w => w.Contains("Textures/None"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void An_empty_songs_folder_gives_no_songs_and_no_crash()
    {
        Assert.Empty(SongLibrary.Songs);
    }

    public override void Dispose()
    {
        // The path goes back before the unload and reload, so that the library is reset against
        // the previous assets folder; the temporary folder is deleted last, when nothing points to
        // it.
        Application.AssetsPath = _previousAssets;
        Resources.UnloadAll();
        SongLibrary.Reload();
        MusicTiming.ClipResolver = name => Resources.Load<AudioClip>(name);
        base.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
