using Chordway.Engine;
using Scripts.Game.Audio;
using Scripts.Game.Autoplay;
using Scripts.Game.Scenes;
using Scripts.Game.Settings;
using Vornik.Scripts.Systems;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Utilities;

namespace Scripts.Game.Boot;

/// <summary>
/// Puts the game together: data directory, log file, random seed, store, scenes; then launches the framework and
/// loads the boot scene once the host is up, and closes everything when the run ends.
/// </summary>
public static class GameBootstrap
{
    public const string LogFileName = "chordway.log";

    /// <summary>Runs the game on a host of its own choosing and returns what the run did.</summary>
    public static RunResult Run(GameOptions options, Host? host = null)
    {
        host ??= options.Headless ? new HeadlessHost() : CreateWindowHost(options);
        Prepare(options);
        FileLogSink? logFile = null;
        try
        {
            logFile = Log.AddFileSink(Path.Combine(Application.PersistentDataPath, LogFileName));
        }
        catch (IOException e)
        {
            Log.Warning($"Log file not available: {e.Message}");
        }

        LevelRun? levelRun = null;
        host.Started += () =>
        {
            Launch(host);
            levelRun = LevelRun.Create(options, host);
        };
        try
        {
            var result = host.Run(new RunLimits { GameSeconds = options.Seconds, Frames = options.Frames, Until = () => levelRun?.IsFinished == true });
            // A headless level run reports itself on standard output, one JSON line.
            if (levelRun is not null && options.Headless) Console.Out.WriteLine(levelRun.Summary(result));
            levelRun?.Detach();
            return result;
        }
        finally
        {
            SaveManager.Close();
            if (logFile is not null)
            {
                Log.RemoveSink(logFile.Write);
                logFile.Dispose();
            }
        }
    }

    private static WindowHost CreateWindowHost(GameOptions options)
    {
        var host = new WindowHost(options.FullScreen);
        if (options.Screenshot is not null) host.ScreenshotAt(options.Screenshot, options.ScreenshotAt);
        return host;
    }

    /// <summary>Sets the process-wide paths, seed and store; no scene objects are created.</summary>
    public static void Prepare(GameOptions options)
    {
        Application.PersistentDataPath = options.DataDir is { Length: > 0 } dir ? Path.GetFullPath(dir) : Application.DefaultDataPath();
        Directory.CreateDirectory(Application.PersistentDataPath);
        GameRandom.SetSeed(options.Seed ?? Environment.TickCount);
        Log.Info($"Chordway starting: data in {Application.PersistentDataPath}, seed {GameRandom.Seed}");
        SaveManager.Open(Application.PersistentDataPath);
        GameScenes.Register(options);
    }

    /// <summary>
    /// Before the first scene: the songs' music (rendered on first run, with a progress screen in the window),
    /// display settings, the framework and the extensions the entry point handed in, then the boot scene (or a demo).
    /// </summary>
    public static void Launch(Host host)
    {
        SongClips.Register();
        // A demo plays no song, so it does not wait for them to be rendered.
        if (host.HasWindow && SongClips.AnyMissing && GameScenes.Options.Demo is null)
        {
            var progress = 0f;
            var work = SongClips.RenderMissing(p => Volatile.Write(ref progress, p));
            host.WaitWithProgress("Composing the songs (first start only)...", work, () => Volatile.Read(ref progress));
        }
        GraphicsManager.Initialize();
        VornikCore.Initialize();
        GameSettings.ApplyAtLaunch(GameScenes.Options.FullScreen);
        var options = GameScenes.Options;
        foreach (var extension in options.Extensions) extension.BeforeFirstScene(options);
        SceneManager.LoadScene(GameScenes.FirstScene);
        foreach (var extension in options.Extensions) extension.AfterFirstScene(options);
    }
}
