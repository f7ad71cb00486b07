/*
 * Checks that the game can import and play one 40-second piece of music from WAV, Ogg, MP3 and
 * FLAC files. ImportFolder is an xUnit class fixture: it renders and encodes the audio once, sorts
 * it into one subfolder per format, and is disposed after the last case. Each case then imports
 * one subfolder in a headless autoplay run with its own data folder and reads the JSON line the
 * run prints. The encoders oggenc, lame and flac must be installed, or the fixture throws and no
 * case can pass.
 */
using System.Diagnostics;
using System.Text.Json;
using Chordway.SongForge;
using Chordway.SongForge.Scores;
using Chordway.Tests.Support;

namespace Chordway.Tests.Game.Play;

/// <summary>Audio in all four formats, made once: 40 s of a shipped song from the game's synthesizer, encoded with Debian's tools.</summary>
public sealed class ImportFolder : IDisposable
{
    public ImportFolder()
    {
        Dir = Directory.CreateTempSubdirectory("cw-import-cli-").FullName;
        var score = SongScore.Load(Path.Combine(AppProcess.RepoRoot, "assets", "Songs", "velvet_lightyear.song.json"));
        short[] samples = SongRenderer.RenderStart(score, 40 * score.SampleRate);
        // The using covers just this statement, so the file is flushed and closed before the
        // encoders open it.
        using (FileStream stream = File.Create(Path.Combine(Dir, "Night Drive.wav"))) SongRenderer.WriteWav(stream, samples, score.SampleRate);
        Encode("oggenc", "-Q -o \"Night Drive.ogg\" \"Night Drive.wav\"");
        Encode("lame", "--quiet \"Night Drive.wav\" \"Night Drive.mp3\"");
        Encode("flac", "-s -f -o \"Night Drive.flac\" \"Night Drive.wav\"");
        // One folder per format leaves a single "Night Drive" in each import, so the same --song
        // value cannot pick another format's file. The WAV moves last because the encoders read it
        // from the top folder.
        foreach (string format in new[] { "ogg", "mp3", "flac" })
        {
            Directory.CreateDirectory(Path.Combine(Dir, format));
            File.Move(Path.Combine(Dir, $"Night Drive.{format}"), Path.Combine(Dir, format, $"Night Drive.{format}"));
        }
        Directory.CreateDirectory(Path.Combine(Dir, "wav"));
        File.Move(Path.Combine(Dir, "Night Drive.wav"), Path.Combine(Dir, "wav", "Night Drive.wav"));
    }

    public string Dir { get; }

    public void Dispose() => Directory.Delete(Dir, recursive: true);

    private void Encode(string tool, string arguments)
    {
        // The working directory lets the arguments use bare file names.
        var start = new ProcessStartInfo(tool, arguments) { WorkingDirectory = Dir, RedirectStandardError = true };
        using Process process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        // Reading to the end comes before waiting: a tool that filled the error pipe would block,
        // and WaitForExit would then never return.
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{tool} failed: {errors}");
    }
}

/// <summary>Imported songs from the command line play like shipped ones: the bot finishes them with three stars, in time with the music.</summary>
public sealed class ImportCommandLineTests(ImportFolder folder) : IClassFixture<ImportFolder>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so no format sees songs or progress saved by
    /// another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cw-import-run-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("wav")]
    [InlineData("ogg")]
    [InlineData("mp3")]
    [InlineData("flac")]
    public void An_imported_folder_plays_to_the_end_with_three_stars(string format)
    {
        var result = AppProcess.Run(TimeSpan.FromSeconds(120), "--headless", "--import", Path.Combine(folder.Dir, format),
            "--song", "Night Drive", "--autoplay", "--data-dir", _dir, "--seed", "3");

        Assert.True(result.ExitCode == 0, result.StdErr);
        // Single also fails if the run prints anything besides its report.
        using var json = JsonDocument.Parse(Assert.Single(result.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        var root = json.RootElement;
        Assert.Equal("Night Drive", root.GetProperty("song").GetString());
        Assert.Equal("LevelComplete", root.GetProperty("state").GetString());
        Assert.Equal(3, root.GetProperty("stars").GetInt32());
        // The lower bound is the clip's 40 s, so a run that stops early fails even if it reports
        // completion.
        Assert.InRange(root.GetProperty("gameSeconds").GetDouble(), 40, 50);
        // The ball never strays more than a frame from the music.
        Assert.InRange(root.GetProperty("maxDriftMs").GetDouble(), 0, 1000.0 / 60);
        Assert.DoesNotContain("[error]", result.StdErr);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
