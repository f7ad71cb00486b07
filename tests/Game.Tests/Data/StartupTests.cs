/*
 * Exercises start-up against a real temporary data folder, without launching a second process. The
 * tests open the folder lock, the key-value store or the bootstrap directly, then look at what was
 * left behind: file bytes, log text and the notices waiting for the menu. Notices, the save
 * manager and an environment variable are shared by the process, so tests drain, close or restore
 * them around their own work.
 */
using Chordway.Engine;
using Chordway.Engine.Testing;
using Chordway.Storage;
using Scripts.Game.Boot;
using Vornik.Scripts.Systems.SaveSystem;

namespace Chordway.Tests.Data;

/// <summary>What the start-up does in-process: the data folder's lock, a session-only store, a crash's report.</summary>
public sealed class StartupTests : EngineFixture
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cw-startup-").FullName;

    [Fact]
    public void Only_one_game_at_a_time_owns_a_data_folder()
    {
        using (var first = DataDirectory.Choose(_dir))
        {
            // The second claim is made while the first is still held, and is refused even within
            // one process. Both are released at the end of this block, which is what lets the
            // later claim succeed.
            using var second = DataDirectory.Choose(_dir);
            Assert.True(first.IsOwned);
            Assert.False(second.IsOwned);
            Assert.Contains("Another Chordway is running", second.Notice);
        }
        using var later = DataDirectory.Choose(_dir);
        Assert.True(later.IsOwned);
        Assert.Null(later.Notice);
    }

    [Fact]
    public void A_session_only_store_reads_the_stored_values_and_never_writes_the_file()
    {
        var db = Path.Combine(_dir, SaveManager.DatabaseFileName);
        // The owner writes 3 and is disposed before the bytes are read, so the snapshot below is
        // the finished file.
        using (var owner = KeyValueStore.Open(db, (_, _) => { }))
        {
            owner.Save("Stars", 3);
            owner.Flush();
        }
        var before = File.ReadAllBytes(db);
        var lines = new List<string>();

        using (var second = KeyValueStore.OpenSessionOnly(db, "belongs to another running game", (_, m) => lines.Add(m)))
        {
            Assert.Equal(3, second.Load("Stars", 0));
            second.Save("Stars", 1);
            // The session sees its own change, 1, although the file still holds 3.
            Assert.Equal(1, second.Load("Stars", 0));
        }

        Assert.Equal(before, File.ReadAllBytes(db));
        // Checked after the store is disposed, when both lines are in: one about keeping values in
        // memory, one counting the single Save that was lost.
        Assert.Equal(2, lines.Count);
        Assert.Contains("kept in memory for this session only", lines[0]);
        Assert.Contains("1 change(s) could not be written and are lost", lines[1]);
    }

    [Fact]
    public void A_crash_in_a_run_is_one_line_for_the_player_and_the_whole_trace_in_the_log_file()
    {
        // Throws from inside the frame loop, so the failure has to travel through Run, which turns
        // it into a RunFailedException.
        Host.BeforeFrame += () => throw new InvalidOperationException("the frame went wrong");
        var options = new GameOptions { Headless = true, Frames = 5, DataDir = _dir, Seed = 1 };

        var e = Assert.Throws<RunFailedException>(() => GameBootstrap.Run(options, Host));

        Assert.DoesNotContain('\n', e.Message);
        Assert.Contains("the frame went wrong", e.Message);
        var log = File.ReadAllText(Path.Combine(_dir, GameBootstrap.LogFileName));
        Assert.Contains("InvalidOperationException: the frame went wrong", log);
        // The word "at" between spaces is how .NET introduces a stack frame, so this shows that
        // the trace was written and not just the message.
        Assert.Contains(" at ", log);
    }

    [Fact]
    public void A_damaged_save_file_set_aside_at_start_is_kept_for_the_menu()
    {
        File.WriteAllText(Path.Combine(_dir, SaveManager.DatabaseFileName), "not a database at all, just text");
        PlayerNotices.TakeAll();

        GameBootstrap.Prepare(new GameOptions { Headless = true, Frames = 1, DataDir = _dir, Seed = 1 });

        var notice = Assert.Single(PlayerNotices.TakeAll());
        Assert.Contains("was unreadable", notice);
        Assert.Contains(".corrupt-", notice);
        // The bad file must still exist under its new name; a notice alone would not prove that
        // the content was kept.
        Assert.Single(Directory.EnumerateFiles(_dir, SaveManager.DatabaseFileName + ".corrupt-*"));
    }

    [Fact]
    public void A_song_cache_that_cannot_be_written_is_replaced_by_a_temporary_one_and_said_once()
    {
        var previous = Environment.GetEnvironmentVariable("CHORDWAY_SONG_CACHE");
        PlayerNotices.TakeAll();
        try
        {
            // Linux lets no one create folders under /proc, not even root, so this path fails
            // whatever rights the test runs with.
            Environment.SetEnvironmentVariable("CHORDWAY_SONG_CACHE", "/proc/chordway-song-cache");
            using var log = new LogCapture(LogLevel.Warning);

            var used = Scripts.Game.Audio.SongClips.CacheDirectory;

            Assert.StartsWith(Path.GetTempPath(), used);
            // Asking again must give the same folder. The single notice and single warning checked
            // below show that the second read reported nothing new.
            Assert.Equal(used, Scripts.Game.Audio.SongClips.CacheDirectory);
            var notice = Assert.Single(PlayerNotices.TakeAll());
            Assert.Contains("/proc/chordway-song-cache cannot be used", notice);
            Assert.Contains(used, notice);
            Assert.Equal(notice, Assert.Single(log.Warnings));
        }
        finally
        {
            Environment.SetEnvironmentVariable("CHORDWAY_SONG_CACHE", previous);
        }
    }

    public override void Dispose()
    {
        // Closes the database that Prepare or Run may have left open, before the folder holding it
        // is deleted.
        SaveManager.Close();
        base.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
