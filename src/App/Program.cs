/*
 * Turns the command line into a GameOptions, runs the game with it and reports the outcome as an
 * exit code. Main refuses what does not parse, then the root command's action refuses values that
 * OptionChecks finds wrong or incompatible; only then does Run start. Run turns unexpected
 * exceptions into a failure code around RunChecked, which checks assets and the screenshot folder,
 * lists songs or plays, and checks the picture afterwards. Problems go to standard error, while
 * song names go to standard output.
 */
using System.CommandLine;
using Chordway.Engine;
using Scripts.DebugConsole;
using Scripts.Game.Autoplay;
using Scripts.Game.Boot;
using Scripts.Game.Scenes;

namespace Chordway.App;

/// <summary>Entry point: reads the command line and runs the game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Marked before the options are built, so parsing and checking fall between this mark and
        // "command line read" in Run.
        StartupStages.Mark("entry point");
        var headless = new Option<bool>("--headless") { Description = "Run without a window: fixed time step, as fast as possible." };
        var seconds = new Option<double?>("--seconds") { Description = "Stop after this many seconds of game time." };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Directory for stored progress and logs (default: the user's data directory; or CHORDWAY_DATA_DIR)." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the shared random generator, to replay a run." };
        var fullScreen = new Option<bool>("--fullscreen") { Description = "Start in full screen." };
        var window = new Option<string?>("--window") { Description = "Open a window of this size in pixels, written WIDTHxHEIGHT (1280x720), even when full screen is stored; with --fullscreen, the size full screen goes back to." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the window to this PNG file after --at seconds, then exit." };
        // Not nullable, unlike --seconds: without --at the value is 3.0, which passes the
        // above-zero check even when no screenshot is asked for.
        var at = new Option<double>("--at") { Description = "Seconds (real time) after which --screenshot is taken.", DefaultValueFactory = _ => 3.0 };
        var listSongs = new Option<bool>("--list-songs") { Description = "Print the name of every song, one a line, and exit." };
        var song = new Option<string?>("--song") { Description = "Start this song's level at once (a name from --list-songs)." };
        // One --import takes several values: "--import a.mp3 b.ogg" gives an array of two. Values
        // are taken up to the next option.
        var import = new Option<string[]>("--import") { Description = "Import these audio files or folders (WAV, OGG, MP3, FLAC) as songs.", AllowMultipleArgumentsPerToken = true };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the bot play the level with its own finger." };
        var demo = new Option<string?>("--demo") { Description = "Start a demo scene instead of the game: \"framework\" shows the score, currency, rank and upgrade services, \"ui\" the framework's UI template." };
        // Any other name becomes a parse error, so it is refused in Main before the action runs.
        demo.AcceptOnlyFromAmong(GameScenes.FrameworkDemoName, GameScenes.FrameworkUIDemoName);
        var debug = new Option<bool>("--debug") { Description = "Make the debug console (F1 or `) reachable in a Release build too." };

        var frameReport = new Option<string?>("--frame-report") { Description = "Write every frame's cost (time, allocations, garbage collections, ball-to-music gap) to this JSON file, and each frame to a .frames.csv beside it." };
        var frameBaseline = new Option<bool>("--frame-baseline") { Description = "Draw empty frames in the same window instead of the game, as the baseline of a frame report (with --frames or --seconds)." };

        var root = new RootCommand("Chordway: a music game where a ball rolls a road made from the song.")
        {
            headless, seconds, frames, dataDir, seed, fullScreen, window, screenshot, at, listSongs, song, import, autoplay, demo, debug,
            frameReport, frameBaseline,
        };
        // Only registered here; it runs from parsed.Invoke() below, and the number it returns
        // becomes the process's exit code.
        root.SetAction(result =>
        {
            var options = new GameOptions
            {
                Headless = result.GetValue(headless),
                Seconds = result.GetValue(seconds),
                Frames = result.GetValue(frames),
                DataDir = result.GetValue(dataDir),
                Seed = result.GetValue(seed),
                FullScreen = result.GetValue(fullScreen),
                Window = result.GetValue(window),
                Screenshot = result.GetValue(screenshot),
                ScreenshotAt = result.GetValue(at),
                Song = result.GetValue(song),
                Autoplay = result.GetValue(autoplay),
                Import = result.GetValue(import) ?? [],
                Demo = result.GetValue(demo),
                DebugConsole = result.GetValue(debug),
                Extensions = [new DebugBootExtension()],
                FrameReport = result.GetValue(frameReport),
                FrameBaseline = result.GetValue(frameBaseline),
            };
            // These rules need converted values: "--frames abc" already fails in the parser, while
            // "--frames 0" parses and is caught here. Both end with exit code 2.
            var problems = OptionChecks.Problems(options, result.GetValue(listSongs));
            return problems.Count > 0 ? Refuse(problems) : Run(options, result.GetValue(listSongs));
        });
        var parsed = root.Parse(args);
        return parsed.Errors.Count > 0 ? Refuse(OptionChecks.ParseErrors(parsed)) : parsed.Invoke();
    }

    /// <summary>
    /// Prints each problem on its own line of standard error and returns the usage code for the
    /// caller to pass on. Callers check that there is at least one problem first.
    /// </summary>
    private static int Refuse(IEnumerable<string> problems)
    {
        foreach (var problem in problems) Console.Error.WriteLine(problem);
        Console.Error.WriteLine("Run with --help to see the options.");
        return OptionChecks.UsageError;
    }

    /// <summary>
    /// Last net around a run: whatever RunChecked does not handle itself becomes one line on
    /// standard error and exit code 1. The filter leaves out the two exception types that
    /// RunChecked maps to their own messages and codes.
    /// </summary>
    private static int Run(GameOptions options, bool listSongs)
    {
        Engine.Log.AddConsoleSink();
        StartupStages.Mark("command line read");
        try
        {
            return RunChecked(options, listSongs);
        }
        catch (Exception e) when (e is not RunFailedException and not UnknownSongException)
        {
            // Before the log file is open there is nowhere to keep the details: the summary is all there is.
            Console.Error.WriteLine($"Chordway stopped on an unexpected error before the game started: {e.Message}");
            return OptionChecks.RunFailure;
        }
    }

    /// <summary>
    /// The order matters: missing assets stop even --list-songs, and an unusable screenshot folder
    /// is reported before any time is spent playing. Each early return carries its own exit code,
    /// and Ok is reached only by a finished listing or a run whose requested picture checks out.
    /// </summary>
    private static int RunChecked(GameOptions options, bool listSongs)
    {
        if (GameBootstrap.MissingAssets() is { } missing)
        {
            Console.Error.WriteLine(missing);
            return OptionChecks.RunFailure;
        }
        // The path is made absolute before its folder is taken, because a bare name such as
        // "shot.png" has an empty directory part; this way the current directory is checked.
        if (options.Screenshot is { } picture && DataDirectory.Problem(Path.GetDirectoryName(Path.GetFullPath(picture))!) is { } unwritable)
        {
            Console.Error.WriteLine($"The screenshot cannot be saved to {Path.GetFullPath(picture)}: the folder cannot be used ({unwritable}).");
            return OptionChecks.RunFailure;
        }
        if (listSongs)
        {
            foreach (var name in SongList.Names()) Console.Out.WriteLine(name);
            return OptionChecks.Ok;
        }
        // Declared outside the try because the closing log line reads it; both catch blocks
        // return, so it is assigned whenever execution gets past them.
        RunResult run;
        try
        {
            run = GameBootstrap.Run(options);
        }
        catch (UnknownSongException e)
        {
            // Known only once the songs (and any imported with --import) are in: still a usage error.
            Console.Error.WriteLine(e.Message);
            return OptionChecks.UsageError;
        }
        catch (RunFailedException e)
        {
            Console.Error.WriteLine(e.Message);
            return OptionChecks.RunFailure;
        }
        // A run that ends normally does not prove the picture was written, so the file itself is
        // opened and its first eight bytes compared with the PNG signature.
        if (options.Screenshot is { } shot && !OptionChecks.IsPng(shot))
        {
            Console.Error.WriteLine($"The screenshot was not saved: {Path.GetFullPath(shot)} is not a PNG picture (see the log for why).");
            return OptionChecks.RunFailure;
        }
        Engine.Log.Info($"Stopped ({run.StopReason}) after {run.Frames} frames, {run.GameSeconds:0.00} s game time.");
        StartupStages.Mark("run over");
        return OptionChecks.Ok;
    }
}
