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
        var headless = new Option<bool>("--headless") { Description = "Run without a window: fixed time step, as fast as possible." };
        var seconds = new Option<double?>("--seconds") { Description = "Stop after this many seconds of game time." };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Directory for stored progress and logs (default: the user's data directory; or CHORDWAY_DATA_DIR)." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the shared random generator, to replay a run." };
        var fullScreen = new Option<bool>("--fullscreen") { Description = "Start in full screen." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the window to this PNG file after --at seconds, then exit." };
        var at = new Option<double>("--at") { Description = "Seconds (real time) after which --screenshot is taken.", DefaultValueFactory = _ => 3.0 };
        var listSongs = new Option<bool>("--list-songs") { Description = "Print the name of every song, one a line, and exit." };
        var song = new Option<string?>("--song") { Description = "Start this song's level at once (a name from --list-songs)." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the bot play the level with its own finger." };
        var demo = new Option<string?>("--demo") { Description = "Start a demo scene instead of the game: \"framework\" shows the score, currency, rank and upgrade services, \"ui\" the framework's UI template." };
        demo.AcceptOnlyFromAmong(GameScenes.FrameworkDemoName, GameScenes.FrameworkUIDemoName);
        var debug = new Option<bool>("--debug") { Description = "Make the debug console (F1 or `) reachable in a Release build too." };

        var root = new RootCommand("Chordway: a music game where a ball rolls a road made from the song.")
        {
            headless, seconds, frames, dataDir, seed, fullScreen, screenshot, at, listSongs, song, autoplay, demo, debug,
        };
        root.SetAction(result =>
        {
            if (result.GetValue(listSongs))
            {
                foreach (var name in SongList.Names()) Console.Out.WriteLine(name);
                return 0;
            }
            var options = new GameOptions
            {
                Headless = result.GetValue(headless),
                Seconds = result.GetValue(seconds),
                Frames = result.GetValue(frames),
                DataDir = result.GetValue(dataDir),
                Seed = result.GetValue(seed),
                FullScreen = result.GetValue(fullScreen),
                Screenshot = result.GetValue(screenshot),
                ScreenshotAt = result.GetValue(at),
                Song = result.GetValue(song),
                Autoplay = result.GetValue(autoplay),
                Demo = result.GetValue(demo),
                DebugConsole = result.GetValue(debug),
                Extensions = [new DebugBootExtension()],
            };
            if (options.Headless && options.Seconds is null && options.Frames is null && options.Song is null)
            {
                Console.Error.WriteLine("A headless run needs --seconds, --frames or --song.");
                return 2;
            }
            if (options.Autoplay && options.Song is null)
            {
                Console.Error.WriteLine("--autoplay plays a level: name it with --song.");
                return 2;
            }
            Engine.Log.AddConsoleSink();
            RunResult run;
            try
            {
                run = GameBootstrap.Run(options);
            }
            catch (ArgumentException e) when (options.Song is not null)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
            catch (Vornik.Scripts.Systems.LaunchCycleException e)
            {
                Engine.Log.Error(e.Message);
                return 1;
            }
            Engine.Log.Info($"Stopped ({run.StopReason}) after {run.Frames} frames, {run.GameSeconds:0.00} s game time.");
            return 0;
        });
        return root.Parse(args).Invoke();
    }
}
