using System.Text.Json;
using Chordway.Engine;
using Chordway.Engine.Music;
using Scripts.Game.Boot;
using Scripts.Game.Controllers.Player;
using Scripts.Game.Scenes;
using Scripts.LevelAssets;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.SaveSystem;

namespace Scripts.Game.Autoplay;

/// <summary>
/// A level started from the command line: the song is made the current level and the game scene is loaded over
/// the menu once the menu is up; with autoplay the bot's finger plays it. A headless run stops by itself when the
/// level has ended (complete, or lost and not continued) and reports one JSON line.
/// </summary>
public sealed class LevelRun
{
    /// <summary>Seconds of game time a completed level keeps running (finish stretch, fireworks) before a headless run stops.</summary>
    public const double FinishLinger = 2.0;

    /// <summary>Real seconds a lost level waits for a continue before a headless run stops.</summary>
    public const double FailLinger = 2.0;

    /// <summary>Suffix of the stored star count of a song.</summary>
    public const string StarsKeySuffix = "Stars";

    private readonly GameOptions _options;
    private readonly LevelData _song;
    private bool _loaded;
    private GameState _endState;
    private double _endSince = -1;
    private int _losses;
    private float _progress;
    private PlayerBoxController? _box;

    private LevelRun(GameOptions options, LevelData song)
    {
        _options = options;
        _song = song;
    }

    /// <summary>The bot, when the run plays itself.</summary>
    public AutoplayBot? Bot { get; private set; }

    /// <summary>The song played.</summary>
    public LevelData Song => _song;

    /// <summary>True once the level has ended and stayed ended long enough; a headless run stops then.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>How many times the run was lost.</summary>
    public int Losses => _losses;

    /// <summary>
    /// Prepares a command-line level for <paramref name="host"/> when the options name a song; null when they do not.
    /// </summary>
    /// <exception cref="UnknownSongException">No song of that name.</exception>
    public static LevelRun? Create(GameOptions options, Host host)
    {
        if (string.IsNullOrWhiteSpace(options.Song)) return null;
        // Standard output carries the run's report alone; the native layer's chatter would mix into it.
        if (options.Headless) SongList.QuietNativeLog();
        var song = SongLibrary.Find(options.Song)
            ?? throw new UnknownSongException($"No song named \"{options.Song}\". Songs: {string.Join(", ", SongLibrary.Songs.Select(s => s.songName))}");
        var run = new LevelRun(options, song);
        SceneManager.SceneLoaded += run.OnSceneLoaded;
        GameStateManager.OnGameStateChange += run.OnGameState;
        if (options.Autoplay)
        {
            ITouchDriver driver = host is HeadlessHost headless ? new ScriptTouchDriver(headless.Script) : new WindowTouchDriver();
            run.Bot = new AutoplayBot(driver);
            host.BeforeFrame += run.Bot.BeforeFrame;
        }
        host.AfterFrame += run.AfterFrame;
        return run;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        _lookForBox = true;
        if (scene.BuildIndex != GameScenes.Menu || _loaded) return;
        _loaded = true;
        LevelDataLoader.CurrentLevelData = _song;
        SceneManager.LoadSceneAsync(GameScenes.Game, LoadSceneMode.Additive);
    }

    private void OnGameState(GameState state)
    {
        if (state == GameState.LevelFailed)
        {
            _losses++;
            ReportLoss();
        }
        if (state is GameState.LevelComplete or GameState.LevelFailed)
        {
            _endState = state;
            _endSince = state == GameState.LevelComplete ? Time.Elapsed : Time.RealElapsed;
        }
        else _endSince = -1;
    }

    /// <summary>Largest gap seen between the ball's place on the road (as song time) and the music's position, seconds.</summary>
    public double MaxDrift => Drift.Max;

    /// <summary>The gap between the ball and the music heard, sampled every frame the ball follows a sounding song.</summary>
    public GapStats Drift { get; } = new();

    // The level's box, looked up again only after a scene was loaded (not searched for every frame).
    private bool _lookForBox = true;
    private PlayerBoxController? _liveBox;

    private PlayerBoxController? LiveBox()
    {
        if (_lookForBox || (_liveBox is not null && _liveBox.IsDestroyed))
        {
            _lookForBox = false;
            _liveBox = World.Current.Scenes.FindObjectsOfType<PlayerBoxController>().FirstOrDefault();
        }
        return _liveBox;
    }

    /// <summary>
    /// Seconds the ball stood ahead of the music heard in this frame, as the box measures it; NaN while no song
    /// sounds or the level is not being played.
    /// </summary>
    public double CurrentDrift() =>
        GameStateManager.CurrentState == GameState.Game && LiveBox() is { } box ? box.MusicGap : double.NaN;

    /// <summary>Whether the level is being played (the frame report's steady frames).</summary>
    public bool IsPlaying => GameStateManager.CurrentState == GameState.Game && LiveBox() is not null;

    private void AfterFrame()
    {
        if (GameStateManager.CurrentState == GameState.Game && LiveBox() is { } box)
        {
            _progress = box.GetSplinePercent();
            Drift.Add(CurrentDrift());
            _box = box;
        }
        if (_endSince < 0 || !_options.Headless) return;
        var waited = _endState == GameState.LevelComplete ? Time.Elapsed - _endSince : Time.RealElapsed - _endSince;
        if (waited >= (_endState == GameState.LevelComplete ? FinishLinger : FailLinger)) IsFinished = true;
    }

    // One log line that tells where and against what the run was lost.
    private void ReportLoss()
    {
        var player = World.Current.Scenes.FindObjectsOfType<PlayerController>().FirstOrDefault();
        if (player is null) return;
        var box = player.Transform.Parent;
        var balls = player.BallsBoxKiller?.Balls.Select(b =>
        {
            var local = box is null ? b.Transform.Position : box.InverseTransformPoint(b.Transform.Position);
            return $"{b.MaterialIndex}@({local.X:0.00},{local.Z:0.00}){(b.GameObject.ActiveSelf ? "" : " hidden")}";
        }) ?? Array.Empty<string>();
        Log.Info($"Run lost at {_progress:P1}: ball colour {player.CurrentMaterialIndex} at x {player.Transform.LocalPosition.X:0.00}"
            + $" (bot target {Bot?.Target:0.00}); the box held {string.Join(", ", balls)}; the bot saw {Bot?.LastPlan}");
    }

    /// <summary>The run's summary as one line of JSON.</summary>
    public string Summary(RunResult result)
    {
        var summary = new Dictionary<string, object>
        {
            ["song"] = _song.songName,
            ["state"] = GameStateManager.CurrentState.ToString(),
            ["score"] = Scripts.UI.ScoreManager.Score,
            ["stars"] = SaveManager.IsOpen ? SaveManager.Load(_song.songName + StarsKeySuffix, 0) : 0,
            // Whether what the run stored (the stars among it) is in the save file, or held in memory only.
            ["saved"] = SaveManager.IsOpen && Saved(),
            ["frames"] = result.Frames,
            ["gameSeconds"] = Math.Round(result.GameSeconds, 3),
            ["wallSeconds"] = Math.Round(result.WallSeconds, 3),
            ["progress"] = Math.Round(_progress, 4),
            ["losses"] = _losses,
            ["maxDriftMs"] = Math.Round(MaxDrift * 1000, 3),
            ["stopReason"] = result.StopReason,
        };
        return JsonSerializer.Serialize(summary);
    }

    private static bool Saved()
    {
        SaveManager.Flush();
        return SaveManager.UnwrittenChanges == 0;
    }

    /// <summary>Drops the run's subscriptions (the host's go with the host).</summary>
    public void Detach()
    {
        Log.Info($"Gap between the ball and the music heard while playing: {Drift}"
            + (_box is null ? "" : $" ({_box.MusicSyncCount} corrections of at most {_box.LargestMusicGap * 1000:0.000} ms)"));
        SceneManager.SceneLoaded -= OnSceneLoaded;
        GameStateManager.OnGameStateChange -= OnGameState;
    }
}

/// <summary>The songs as the command line lists them.</summary>
public static class SongList
{
    /// <summary>Every playable song's name, in library order (the songs' music is looked up, not rendered).</summary>
    public static IReadOnlyList<string> Names()
    {
        QuietNativeLog();
        Audio.SongClips.Register();
        SongLibrary.Reload();
        return SongLibrary.Songs.Select(s => s.songName).ToList();
    }

    /// <summary>Keeps the native drawing layer's information lines off standard output (errors still show).</summary>
    public static void QuietNativeLog() => NativeLog.MinimumLevel = LogLevel.Error;
}
