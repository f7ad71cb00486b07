/*
 * Starts the game as a child process with command lines or surroundings it must refuse or cope
 * with, then checks the exit code, the message and the stream it went to. Exit code 2 means the
 * command line was refused, 1 that a valid one could not be carried out, and 0 that the game ran
 * on despite trouble with its data folder. Each test instance creates its own temporary folder,
 * which serves as data folder or as parent for prepared files, and Dispose deletes it. Environment
 * changes travel in the dictionary given to AppProcess.Run, so they reach the child and not the
 * test process.
 */
using Chordway.Tests.Support;

namespace Chordway.Tests.Data;

/// <summary>The command line's rules, seen from outside: exit codes and plain-word messages.</summary>
public sealed class CommandLineRulesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cw-cli-").FullName;

    /// <summary>
    /// Each row pairs a command line with a fragment of the expected message, matched by Contains,
    /// so the wording around the fragment may change freely.
    /// </summary>
    [Theory]
    [InlineData("--seconds abc", "--seconds needs a number, not \"abc\"")]
    [InlineData("--seconds -1", "--seconds needs a number of seconds above 0")]
    [InlineData("--seconds NaN", "above 0, not NaN")]
    [InlineData("--seconds Infinity", "above 0")]
    [InlineData("--frames 0", "--frames needs a whole number of frames above 0")]
    [InlineData("--frames 1.5", "--frames needs a whole number")]
    [InlineData("--seed 99999999999", "--seed needs a whole number from -2147483648 to 2147483647")]
    [InlineData("--at 0 --screenshot x.png", "--at needs a number of seconds above 0")]
    [InlineData("--data-dir ''", "--data-dir needs a folder")]
    [InlineData("--data-dir", "Required argument missing for option: '--data-dir'")]
    [InlineData("--headless --song ''", "--song needs a song name")]
    [InlineData("--screenshot shot.jpg", "ending in .png")]
    [InlineData("--list-songs --song Cobalt", "--list-songs and --song cannot be used together")]
    [InlineData("--demo ui --song Cobalt", "--demo and --song cannot be used together")]
    [InlineData("--screenshot a.png --headless --frames 2", "--screenshot and --headless cannot be used together")]
    [InlineData("--window big", "--window needs a size in pixels written WIDTHxHEIGHT, such as 1280x720, not \"big\"")]
    [InlineData("--window 1280x", "not \"1280x\"")]
    [InlineData("--window 12.5x720", "not \"12.5x720\"")]
    [InlineData("--window 100x720", "--window needs each side from 240 to 16384 pixels, not 100x720")]
    [InlineData("--window 1280x20000", "not 1280x20000")]
    [InlineData("--window 1280x720 --headless --frames 2", "--window and --headless cannot be used together")]
    [InlineData("--headless", "needs --seconds, --frames or --song")]
    [InlineData("--autoplay", "--autoplay plays a level")]
    [InlineData("--no-such-option", "Unrecognized command or argument '--no-such-option'")]
    [InlineData("--headless --song No_Such_Song", "No song named \"No Such Song\"")]
    public void A_command_line_that_cannot_run_is_refused_in_plain_words_with_exit_code_2(string arguments, string message)
    {
        // Words are split at spaces; an underscore stands for a space inside one, '' for an empty word.
        var words = arguments.Split(' ').Select(w => w == "''" ? "" : w.Replace('_', ' '));
        // Rows about --data-dir itself go through unchanged, since a second --data-dir would alter
        // the case under test. Other rows get the temporary folder appended: "--headless --song
        // No_Such_Song" becomes --headless, --song, "No Such Song", --data-dir and the folder,
        // five arguments in all.
        var args = arguments.StartsWith("--data-dir", StringComparison.Ordinal) ? words.ToArray() : words.Append("--data-dir").Append(_dir).ToArray();

        var result = AppProcess.Run(TimeSpan.FromSeconds(60), args);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.StdErr);
        // A "System." type name or an indented "   at " stack frame would show that raw exception
        // text reached the player.
        Assert.DoesNotContain("System.", result.StdErr);
        Assert.DoesNotContain("   at ", result.StdErr);
        Assert.Equal("", result.StdOut.Trim());
    }

    [Fact]
    public void No_game_data_gives_one_line_naming_where_it_looked_and_exit_code_1()
    {
        // The folder exists but holds nothing, so the search fails for lack of data and the
        // message has a real path to name.
        var empty = Directory.CreateDirectory(Path.Combine(_dir, "no-assets")).FullName;
        var env = new Dictionary<string, string?> { ["CHORDWAY_ASSETS"] = empty };

        var result = AppProcess.Run(TimeSpan.FromSeconds(60), env, "--list-songs", "--data-dir", _dir);

        Assert.Equal(1, result.ExitCode);
        // Single fails on a second non-empty line, so a stack trace or an extra hint breaks the
        // test as surely as silence does.
        var line = Assert.Single(result.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("No game data found", line);
        Assert.Contains(empty, line);
        Assert.Equal("", result.StdOut);
    }

    [Fact]
    public void The_build_output_carries_the_game_data()
    {
        // Looks at the files next to the built program without starting it, so a build that stops
        // copying the assets fails here directly.
        var beside = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll)!, "assets");
        Assert.True(File.Exists(Path.Combine(beside, "Resources", "Game", "Level Settings.json")), $"no game data in {beside}");
        Assert.NotEmpty(Directory.EnumerateFiles(Path.Combine(beside, "Songs"), "*.song.json"));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_a_run_failure()
    {
        // On Linux /proc is a kernel file system where ordinary folders cannot be created, even by
        // root, so the save fails whatever the user's rights. The arguments themselves are well
        // formed, hence exit code 1 and not 2.
        var result = AppProcess.Run(TimeSpan.FromSeconds(60), "--screenshot", "/proc/no-such-folder/shot.png", "--data-dir", _dir);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("The screenshot cannot be saved to /proc/no-such-folder/shot.png", result.StdErr);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("unwritable")]
    [InlineData("environment-empty")]
    public void An_unusable_data_folder_is_said_once_and_a_usable_one_taken(string kind)
    {
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        var fallbackHome = Directory.CreateDirectory(Path.Combine(_dir, "home")).FullName;
        // Both variables point into the temporary folder, so the fallback data folder lands there
        // and not in the home of whoever runs the tests.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = fallbackHome, ["HOME"] = fallbackHome };
        string[] args = ["--headless", "--frames", "3"];
        switch (kind)
        {
            // A regular file stands where a folder is needed, so the path exists but cannot hold
            // any data files.
            case "file": args = [.. args, "--data-dir", file]; break;
            case "unwritable": args = [.. args, "--data-dir", "/proc/chordway-data"]; break;
            // This case passes no --data-dir, so the choice of folder is left to the environment.
            default: env["CHORDWAY_DATA_DIR"] = ""; break;
        }

        var result = AppProcess.Run(TimeSpan.FromSeconds(60), env, args);

        Assert.Equal(0, result.ExitCode);
        // The predicate form of Single allows other lines on standard error but requires exactly
        // one notice.
        var notice = Assert.Single(result.StdErr.Split('\n'), l => l.Contains("cannot be used"));
        Assert.Contains(Path.Combine(fallbackHome, "Chordway"), notice);
        // The log file shows that the fallback folder was really used and not merely named in the
        // notice.
        Assert.True(File.Exists(Path.Combine(fallbackHome, "Chordway", "chordway.log")));
        Assert.DoesNotContain("   at ", result.StdErr);
    }

    [Fact]
    public void A_second_game_on_one_data_folder_keeps_progress_for_the_session_and_logs_to_its_own_file()
    {
        // The text serves as a marker: finding it unchanged at the end shows that the second run
        // neither overwrote the log nor appended to it.
        File.WriteAllText(Path.Combine(_dir, "chordway.log"), "first game's log\n");
        // The lock a running game holds on its data folder.
        using var first = new FileStream(Path.Combine(_dir, "chordway.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

        // The lock stream is disposed only when the method ends, so the lock is held for the
        // child's whole run.
        var result = AppProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "3", "--data-dir", _dir);

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Another Chordway is running on this data folder", result.StdErr);
        Assert.Contains("kept in memory for this session only", result.StdErr);
        Assert.Equal("first game's log\n", File.ReadAllText(Path.Combine(_dir, "chordway.log")));
        // The hyphen in the pattern keeps chordway.log itself from matching, so the single hit is
        // the second game's own log.
        Assert.Single(Directory.EnumerateFiles(_dir, "chordway-*.log"));
    }

    /// <summary>
    /// No existence check is needed, because the field initializer has already created the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
