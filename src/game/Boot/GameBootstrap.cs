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
    /// <exception cref="RunFailedException">The run stopped on an unexpected error; the details are in the log file.</exception>
    public static RunResult Run(GameOptions options, Host? host = null)
    {
        // What the first menu frame needs and no window: read on worker threads while the window opens.
        if (!options.FrameBaseline) SongClips.Preload();
        host ??= options.Headless ? new HeadlessHost() : CreateWindowHost(options);
        if (host.HasWindow && !options.FrameBaseline)
        {
            Chordway.Engine.UI.UIFonts.PrepareInBackground();
            if (options.Demo is null) _ = Scripts.UI.MenuUIBuilder.PaintAhead();
        }
        Prepare(options);
        var logFile = OpenLogFile();
        StartupStages.Mark("data folder, store and log file open");

        LevelRun? levelRun = null;
        var recorder = options.FrameReport is null ? null : new FrameRecorder { Label = options.FrameBaseline ? "empty frames" : options.Song ?? "game" };
        host.Recorder = recorder;
        host.Started += () =>
        {
            // The baseline steps an empty world: nothing of the game is launched.
            if (options.FrameBaseline) return;
            Launch(host);
            levelRun = LevelRun.Create(options, host);
            if (recorder is not null && levelRun is not null)
            {
                recorder.Drift = levelRun.CurrentDrift;
                recorder.Steady = () => levelRun.IsPlaying;
            }
        };
        try
        {
            var result = host.Run(new RunLimits { GameSeconds = options.Seconds, Frames = options.Frames, Until = () => levelRun?.IsFinished == true });
            if (recorder is not null) WriteFrameReport(recorder, options.FrameReport!);
            // A headless level run reports itself on standard output, one JSON line.
            if (levelRun is not null && options.Headless) Console.Out.WriteLine(levelRun.Summary(result));
            levelRun?.Detach();
            return result;
        }
        catch (Exception e) when (e is not RunFailedException and not UnknownSongException)
        {
            // The whole trace goes to the log file only; the player is given one line.
            logFile?.Write(new LogEntry(LogLevel.Error, $"The run stopped on an unexpected error: {e}", DateTime.UtcNow));
            var details = logFile is null ? "no log file could be written" : $"details in {logFile.Path}";
            throw new RunFailedException($"Chordway stopped on an unexpected error: {e.Message} ({details}).", e);
        }
        finally
        {
            SaveManager.Close();
            StartupStages.Mark("store closed");
            _dataDirectory?.Dispose();
            _dataDirectory = null;
            if (logFile is not null)
            {
                Log.RemoveSink(logFile.Write);
                logFile.Dispose();
            }
        }
    }

    private static void WriteFrameReport(FrameRecorder recorder, string path)
    {
        try
        {
            Log.Info($"Frame report: {recorder.Write(path)} (written to {path})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The frame report could not be written to {path} ({e.Message}); the run itself is unaffected.");
        }
    }

    private static WindowHost CreateWindowHost(GameOptions options)
    {
        (int, int)? size = WindowSizes.TryParse(options.Window, out var width, out var height) ? (width, height) : null;
        var host = new WindowHost(options.FullScreen, size) { EmptyFrames = options.FrameBaseline };
        if (options.Screenshot is not null) host.ScreenshotAt(options.Screenshot, options.ScreenshotAt);
        return host;
    }

    private static DataDirectory? _dataDirectory;

    /// <summary>
    /// Sets the process-wide paths, seed and store; no scene objects are created. A data folder that cannot be used,
    /// or that another running game holds, is said once (in the log and to the player on the menu).
    /// </summary>
    public static void Prepare(GameOptions options)
    {
        _dataDirectory?.Dispose();
        _dataDirectory = DataDirectory.Choose(options.DataDir);
        Application.PersistentDataPath = _dataDirectory.Path;
        GameRandom.SetSeed(options.Seed ?? Environment.TickCount);
        Log.Info($"Chordway starting: data in {Application.PersistentDataPath}, seed {GameRandom.Seed}");
        if (_dataDirectory.Notice is { } notice) PlayerNotices.Warn(notice);
        SaveManager.ProblemReported -= PlayerNotices.Keep;
        SaveManager.ProblemReported += PlayerNotices.Keep;
        if (_dataDirectory.IsOwned) SaveManager.Open(Application.PersistentDataPath);
        else SaveManager.OpenSessionOnly(Application.PersistentDataPath);
        GameScenes.Register(options);
    }

    /// <summary>
    /// The log file in the data folder; a game that does not hold the folder, or finds the file unusable (a folder
    /// of that name, no right to write), logs to a file of its own beside it and says so.
    /// </summary>
    private static FileLogSink? OpenLogFile()
    {
        var dir = Application.PersistentDataPath;
        var usual = Path.Combine(dir, LogFileName);
        var own = Path.Combine(dir, $"chordway-{Environment.ProcessId}.log");
        string? problem = _dataDirectory is { IsOwned: false } ? "another game is writing it" : null;
        foreach (var file in problem is null ? new[] { usual, own } : new[] { own })
        {
            try
            {
                var sink = Log.AddFileSink(file);
                if (problem is not null) PlayerNotices.Warn($"The log file {usual} cannot be used ({problem}); this run logs to {file}.");
                return sink;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem ??= Directory.Exists(file) ? "it is a folder" : e.Message;
            }
        }
        PlayerNotices.Warn($"No log file can be written in {dir} ({problem}); the log goes to the console only.");
        return null;
    }

    /// <summary>One line saying where the game's data was looked for, when there is none; null when it is there.</summary>
    public static string? MissingAssets()
    {
        if (Directory.Exists(Resources.Root)) return null;
        var where = Environment.GetEnvironmentVariable("CHORDWAY_ASSETS") is { Length: > 0 } env
            ? $"CHORDWAY_ASSETS names {Path.GetFullPath(env)}"
            : $"looked for an \"assets\" folder beside the program ({AppContext.BaseDirectory}) and in every folder above it";
        return $"No game data found: there is no {Resources.Root} ({where}). Reinstall the game, or set CHORDWAY_ASSETS to its assets folder.";
    }

    /// <summary>
    /// Before the first scene: the songs' music (rendered on first run, with a progress screen in the window),
    /// display settings, the framework and the extensions the entry point handed in, then the boot scene (or a demo).
    /// </summary>
    public static void Launch(Host host)
    {
        SongClips.Register();
        StartupStages.Mark("song clips registered");
        // A run started on one song may name an imported one: the imports finish before the level starts.
        if (GameScenes.Options.Demo is null)
            Game.Import.ImportedSongs.Start(GameScenes.Options.Import, wait: GameScenes.Options.Song is not null);
        // A demo plays no song, so it does not wait for them to be rendered.
        if (host.HasWindow && SongClips.AnyMissing && GameScenes.Options.Demo is null)
        {
            var progress = 0f;
            if (GameScenes.Options.Song is null)
            {
                // The menu opens once the song it features is composed; the others follow while it is shown, their
                // entries saying so until they can be played.
                var (first, all) = SongClips.RenderFirstThenRest(FeaturedClip(), p => Volatile.Write(ref progress, p));
                all.ContinueWith(t => Log.Error($"A song could not be composed: {t.Exception!.GetBaseException().Message}"),
                    CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
                host.WaitWithProgress("Composing the first song (first start only)...", first, () => Volatile.Read(ref progress));
            }
            else
            {
                var work = SongClips.RenderMissing(p => Volatile.Write(ref progress, p));
                host.WaitWithProgress("Composing the songs (first start only)...", work, () => Volatile.Read(ref progress));
            }
        }
        StartupStages.Mark("imports started, songs ready");
        GraphicsManager.Initialize();
        StartupStages.Mark("graphics initialised");
        VornikCore.Initialize();
        StartupStages.Mark("framework initialised");
        GameSettings.ApplyAtLaunch(GameScenes.Options.FullScreen, windowed: GameScenes.Options.Window is not null);
        var options = GameScenes.Options;
        foreach (var extension in options.Extensions) extension.BeforeFirstScene(options);
        StartupStages.Mark("settings applied");
        SceneManager.LoadScene(GameScenes.FirstScene);
        StartupStages.Mark("first scene loaded");
        foreach (var extension in options.Extensions) extension.AfterFirstScene(options);
    }

    /// <summary>Clip name of the song the menu features today (the song of the day); null when there is none.</summary>
    private static string? FeaturedClip()
    {
        var songs = Scripts.UI.SongListsUIPanel.LevelSource();
        return songs.Count == 0 ? null : Scripts.UI.SongListsUIPanel.SongOfTheDay(DateCounter.GetGurrentDay, songs).musicTimingData?.clip;
    }
}

/// <summary>A run that stopped on an unexpected error; the message is the one line shown to the player.</summary>
public sealed class RunFailedException(string message, Exception inner) : Exception(message, inner);

/// <summary>The command line named a song the game does not have; the message lists the songs it has.</summary>
public sealed class UnknownSongException(string message) : ArgumentException(message);
