/*
 * Runs the built game as a child process through AppProcess and judges it only by its exit code,
 * standard output and standard error. Standard output must stay machine-readable, either song
 * names or a single JSON line, while messages are expected on standard error. The runs that name a
 * song share a data folder path unique to the test instance, and Dispose removes that folder if a
 * run created it.
 */
using System.Text.Json;
using Chordway.Tests.Support;

namespace Chordway.Tests.Game.Play;

/// <summary>The game's command line for levels: listing songs, and a headless autoplay run that reports itself.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cw-level-run-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void List_songs_prints_every_song_name_alone_on_its_line()
    {
        var result = AppProcess.Run(TimeSpan.FromSeconds(60), "--list-songs");
        Assert.Equal(0, result.ExitCode);
        var lines = result.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        // Array equality checks order as well as content, so adding, renaming or reordering a
        // listed song fails here.
        Assert.Equal(new[] { "Aurora Engine", "Cobalt Run", "Static Bloom", "Velvet Lightyear" }, lines);
    }

    [Fact]
    public void A_headless_autoplay_run_plays_the_level_to_its_end_and_prints_one_json_line()
    {
        var result = AppProcess.Run(TimeSpan.FromSeconds(240), "--headless", "--song", "Static Bloom", "--autoplay", "--data-dir", _dir, "--seed", "11");
        // Passing standard error as the message makes a failed run show its own errors instead of
        // two differing numbers.
        Assert.True(result.ExitCode == 0, result.StdErr);
        var lines = result.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal("Static Bloom", root.GetProperty("song").GetString());
        Assert.Equal("LevelComplete", root.GetProperty("state").GetString());
        Assert.True(root.GetProperty("score").GetInt32() > 1000);
        // A finished road has passed every star mark.
        Assert.Equal(3, root.GetProperty("stars").GetInt32());
        // The song is 150 s long; the run stops shortly after the finish.
        Assert.InRange(root.GetProperty("gameSeconds").GetDouble(), 150, 160);
        // At least 150 s of game time with over 9000 frames means about 60 frames per game second
        // (150 × 60 = 9000).
        Assert.True(root.GetProperty("frames").GetInt32() > 9000);
        Assert.DoesNotContain("[error]", result.StdErr);
    }

    [Fact]
    public void An_unknown_song_is_refused_with_the_list_of_songs()
    {
        var result = AppProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--song", "No Such Song", "--data-dir", _dir);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("No song named \"No Such Song\"", result.StdErr);
        Assert.Contains("Cobalt Run", result.StdErr);
        Assert.Equal("", result.StdOut.Trim());
    }

    public void Dispose()
    {
        // The listing test passes no data folder, and deleting a missing directory throws.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
