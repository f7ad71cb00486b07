/*
 * Runs the song importer on real audio files and checks what comes out: a playable level, a cache
 * entry, or a one-line refusal. Most tests call ImportNow, which returns the finished status; the
 * last one uses Add, which works in the background and has to be polled. The importer keeps its
 * songs in static state and its cache under the persistent data path, so each test gets a new data
 * folder and a reset on both sides. The audio itself comes from a shared fixture and is copied
 * before a test changes or removes a file.
 */
using Chordway.Engine;
using Chordway.Engine.Testing;
using Chordway.SongForge.Charting;
using Scripts.Game.Import;

namespace Chordway.Tests.Game.Import;

public sealed class ImportedSongsTests : EngineFixture, IClassFixture<ImportAudio>
{
    private readonly ImportAudio _audio;
    private readonly string _data = Directory.CreateTempSubdirectory("cw-import-data-").FullName;
    private readonly string _previousData = Application.PersistentDataPath;

    public ImportedSongsTests(ImportAudio audio)
    {
        _audio = audio;
        Application.PersistentDataPath = _data;
        // The reset follows the path change, so the importer starts afresh with the new folder
        // already in place.
        ImportedSongs.ResetForTests();
    }

    public override void Dispose()
    {
        // The importer is reset while its data folder still exists, then the path is restored, and
        // the folder is deleted after that.
        ImportedSongs.ResetForTests();
        Application.PersistentDataPath = _previousData;
        Directory.Delete(_data, recursive: true);
        base.Dispose();
    }

    [Theory]
    [InlineData("song.wav")]
    [InlineData("song.ogg")]
    [InlineData("song.mp3")]
    [InlineData("song.flac")]
    [InlineData("mono22k.wav")]
    public void Every_format_becomes_a_level_at_the_song_tempo_with_a_cover(string file)
    {
        ImportStatus status = ImportedSongs.ImportNow(_audio[file]);

        Assert.Null(status.Problem);
        var level = Assert.IsType<Scripts.LevelAssets.LevelData>(status.Level);
        var timing = level.musicTimingData!;
        var clip = timing.SourceClip;
        // The tenth of a second allows for the padding that lossy encoders such as MP3 add at the
        // ends.
        Assert.InRange(clip.Length, ImportAudio.Seconds - 0.1, ImportAudio.Seconds + 0.1);
        Assert.True(File.Exists(clip.EnsureFile()), "the clip has a playable file");
        // Samples per minute divided by samples per beat: at 44,100 Hz, 22,050 samples per beat
        // would give 120 BPM. The result may be 2 percent off the score's tempo.
        double bpm = 60.0 * timing.sampleRate / timing.GetSamplesPerBeat(0);
        Assert.InRange(bpm, _audio.Score.Bpm * 0.98, _audio.Score.Bpm * 1.02);
        var events = timing.GetAllEventsForTrack(LevelAssets.TrackId);
        Assert.True(events.Count > 20, $"{events.Count} events");
        Assert.True(Payloads.IsPattern(events[0].payload), $"first payload {events[0].payload}");
        Assert.NotNull(level.songImage);
        Assert.Equal(2, level.backgrounds.Count);
        // These files are made without a title tag, so the level is named after the file.
        Assert.Equal(Path.GetFileNameWithoutExtension(file), level.songName);
    }

    [Fact]
    public void A_tagged_file_is_listed_under_its_title_and_artist()
    {
        ImportStatus status = ImportedSongs.ImportNow(_audio["tagged.mp3"]);

        Assert.Equal("Neon Harbour", status.Level!.songName);
        Assert.Equal("The Test Pilots", ImportedSongs.ArtistOf(status.Level));
    }

    [Fact]
    public void A_second_import_of_the_same_content_is_read_from_the_cache_even_under_another_name()
    {
        string copy = Path.Combine(_data, "renamed.wav");
        File.Copy(_audio["song.wav"], copy);
        ImportedSongs.ImportNow(_audio["song.wav"]);
        // Read after the first import, so the comparison below measures the two later ones alone.
        int analysed = ImportedSongs.AnalysesRun;

        ImportStatus again = ImportedSongs.ImportNow(_audio["song.wav"]);
        ImportStatus renamed = ImportedSongs.ImportNow(copy);

        Assert.Equal(analysed, ImportedSongs.AnalysesRun);
        Assert.NotNull(again.Level);
        Assert.NotNull(renamed.Level);
        // Three imports leave one cache folder, which shows that the entry is found by content and
        // not by file name.
        Assert.Single(Directory.GetDirectories(ImportedSongs.CacheDirectory));
    }

    /// <summary>
    /// The last row names a file that the fixture doesn't make, which covers a path that can't be
    /// opened.
    /// </summary>
    [Theory]
    [InlineData("notes.mp3", "not an audio file")]
    [InlineData("cut.wav", "truncated")]
    [InlineData("silence.wav", "silent")]
    [InlineData("jingle.wav", "only 10.0 s long")]
    [InlineData("hiss.wav", "no steady beat")]
    [InlineData("missing.ogg", "cannot be read")]
    public void A_file_that_cannot_be_a_song_gets_one_line_naming_it_and_why_and_nothing_is_kept(string file, string reason)
    {
        using var log = new LogCapture();

        ImportStatus status = ImportedSongs.ImportNow(_audio[file]);

        Assert.Null(status.Level);
        Assert.StartsWith(file + " was not imported: ", status.Problem);
        Assert.Contains(reason, status.Problem);
        Assert.DoesNotContain('\n', status.Problem!);
        Assert.Contains(status.Problem, log.Errors);
        // Passes whether the cache folder was never created or exists with nothing in it.
        Assert.False(Directory.Exists(ImportedSongs.CacheDirectory) && Directory.EnumerateFileSystemEntries(ImportedSongs.CacheDirectory).Any());
    }

    [Fact]
    public void Removing_an_imported_song_drops_its_analysis_but_never_the_audio_file()
    {
        string file = Path.Combine(_data, "mine.ogg");
        File.Copy(_audio["song.ogg"], file);
        ImportedSongs.ImportNow(file);
        Assert.Single(ImportedSongs.Levels);

        ImportedSongs.Remove(file);

        Assert.Empty(ImportedSongs.Levels);
        Assert.Empty(Directory.GetDirectories(ImportedSongs.CacheDirectory));
        // An id that belongs to no imported song gives null rather than an exception.
        Assert.Null(ImportedSongs.FindClip("imported:" + "x"));
        Assert.True(File.Exists(file));
        Assert.Equal(File.ReadAllBytes(_audio["song.ogg"]), File.ReadAllBytes(file));
    }

    [Fact]
    public void A_file_turned_down_is_tried_again_once_it_is_complete_but_a_finished_one_is_not()
    {
        string file = Path.Combine(_data, "copying.wav");
        byte[] whole = File.ReadAllBytes(_audio["song.wav"]);
        // A quarter of the file imitates a copy still in progress, which the importer must refuse
        // as truncated.
        File.WriteAllBytes(file, whole[..(whole.Length / 4)]);
        Assert.Contains("truncated", ImportedSongs.ImportNow(file).Problem);

        File.WriteAllBytes(file, whole);
        ImportedSongs.Add([file]);
        // Add returns before the analysis is done, so the status is polled; the time limit keeps a
        // stuck import from hanging the run.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (ImportedSongs.All.Single().Level is null && wall.Elapsed < TimeSpan.FromSeconds(60)) Thread.Yield();

        Assert.NotNull(ImportedSongs.All.Single().Level);
        int version = ImportedSongs.Version;
        ImportedSongs.Add([file]);
        // Version stands still when a finished file is added again, so nothing was queued or
        // changed by the second call.
        Assert.Equal(version, ImportedSongs.Version);
    }
}
