using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Audio;
using Chordway.Engine.Music;
using Chordway.Engine.Splines;
using Chordway.Engine.Testing;
using Scripts.Game.Controllers;
using Scripts.Game.Controllers.Player;
using Scripts.Game.Helpers;
using Scripts.Game.Managers;
using Scripts.Game.Scenes;
using Scripts.Interfaces;
using Scripts.LevelAssets;
using Scripts.UI;
using Vornik.Scripts.Systems;
using Vornik.Scripts.Systems.AudioSystem;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.InputSystem;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Systems.VibrationSystem;

namespace Chordway.Tests.Game.Play;

/// <summary>
/// A fresh world with the framework launched on a store in a temporary directory, songs written in code, and the
/// game scene built by the game's own composition with small designer values. Scene 1 is an empty stand-in menu.
/// </summary>
public class PlayFixture : EngineFixture
{
    public const int Rate = 44100;

    /// <summary>120 beats a minute.</summary>
    public const int SamplesPerBeat = 22050;

    public const int Seed = 4242;

    private readonly Func<string, AudioClip?> _previousResolver;
    private readonly Dictionary<string, AudioClip> _clips = new();
    private readonly string _dir;

    public PlayFixture()
    {
        _previousResolver = MusicTiming.ClipResolver;
        MusicTiming.ClipResolver = name => _clips.GetValueOrDefault(name);
        // The game scene dresses the shared box templates with their looks; other tests load them bare.
        Resources.UnloadAll();
        _dir = Directory.CreateTempSubdirectory("chordway-play-").FullName;
        Application.PersistentDataPath = _dir;
        SaveManager.Open(_dir);
        GameRandom.SetSeed(Seed);
        VornikCore.Initialize();
        World.Current.Scenes.Register(new SceneDefinition(GameScenes.Menu, "Menu", _ => new GameObject("Menu Stand-in")));
        World.Current.Scenes.Register(new SceneDefinition(GameScenes.Game, "Game", _ =>
        {
            GameScene.Build(LevelSettings(), PlaySettings());
            if (Shape is { } shape) World.Current.Scenes.FindObjectsOfType<RoadGenerator>().Single().UseRoadShape(shape);
        }));
        States = new List<GameState>();
        GameStateManager.OnGameStateChange += States.Add;
    }

    /// <summary>Every state change since the fixture was made, in order.</summary>
    public List<GameState> States { get; }

    /// <summary>Designer values of the level used by the scene (straight, flat road of the given pace).</summary>
    public Func<LevelSettings> LevelSettings { get; set; } = () =>
    {
        // The shipped values (materials, colours, templates' sizes) with a slower, gentler road.
        var settings = Scripts.LevelAssets.LevelSettings.Load();
        settings.roadSpeed = 10f;
        settings.collectiblesToSpawn = 10;
        settings.climbWidth = 4;
        settings.trampolineGap = 0.5f;
        settings.climbHeight = 6f;
        return settings;
    };

    /// <summary>The road's shape (straight and flat unless a test asks for another; null: the game's random pick).</summary>
    public LevelMap? Shape { get; set; } = new()
    {
        roadCurveHor = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f)),
        roadCurveVer = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f)),
    };

    /// <summary>Designer values of playing used by the scene.</summary>
    public Func<PlaySettings> PlaySettings { get; set; } = () => new PlaySettings();

    /// <summary>A song of <paramref name="beats"/> beats at 120 per minute with one event track.</summary>
    public LevelData Song(int beats, IEnumerable<(int Beat, string? Payload)>? events = null, string name = "Play Fixture")
    {
        var samples = beats * SamplesPerBeat;
        var clip = name + " clip";
        _clips[clip] = new AudioClip(clip, Rate, 2, samples);
        var track = new TimingTrack { eventId = "Beats" };
        foreach (var (beat, payload) in events ?? [])
            track.events.Add(new TimingEvent { startSample = beat * SamplesPerBeat, endSample = beat * SamplesPerBeat, payload = payload });
        var timing = new MusicTiming
        {
            clip = clip,
            sampleRate = Rate,
            lengthSamples = samples,
            tempoSections = { new TempoSection { startSample = 0, samplesPerBeat = SamplesPerBeat } },
            tracks = { track },
        };
        return new LevelData { musicTimingData = timing, songName = name };
    }

    /// <summary>A shipped song's level data, its music replaced by silence of the same length (no render needed).</summary>
    public LevelData ShippedSong(string songName)
    {
        var level = Resources.Load<LevelData>(SongLibrary.Folder + "/" + songName) ?? throw new InvalidOperationException($"no song {songName}");
        var timing = level.musicTimingData ?? throw new InvalidOperationException($"{songName} has no timing");
        _clips[timing.clip] = new AudioClip(timing.clip, timing.sampleRate, 2, timing.lengthSamples);
        return level;
    }

    /// <summary>Events on every beat from <paramref name="from"/> to <paramref name="to"/> (inclusive), the first naming <paramref name="pattern"/>.</summary>
    public static IEnumerable<(int, string?)> Pattern(string pattern, int from, int to)
    {
        for (var beat = from; beat <= to; beat++) yield return (beat, beat == from ? pattern : null);
    }

    /// <summary>Makes <paramref name="song"/> the current level and loads the game scene (one frame runs).</summary>
    public void LoadLevel(LevelData song)
    {
        LevelDataLoader.CurrentLevelData = song;
        SceneManager.LoadScene(GameScenes.Game, LoadSceneMode.Additive);
        Frames(1);
    }

    /// <summary>Runs until the level is ready for the first touch.</summary>
    public void UntilReady() => Until(() => GameStateManager.CurrentState == GameState.PreGame, 200);

    /// <summary>Touches and holds until the run starts.</summary>
    public void StartRun()
    {
        UntilReady();
        Touch(Centre);
        Until(() => GameStateManager.CurrentState == GameState.Game, 200);
    }

    public static Vector2 Centre => new(Display.WindowWidth / 2f, Display.WindowHeight * 0.75f);

    /// <summary>Finger 0 at a window point (origin top-left) from the next frame on.</summary>
    public void Touch(Vector2 point) => Script.TouchDown(point);

    public void Lift() => Script.TouchUp();

    /// <summary>Holds a key for one frame.</summary>
    public void PressKey(KeyCode key)
    {
        Script.Press(key);
        Frames(1);
        Script.Release(key);
        Frames(1);
    }

    public static T Get<T>() where T : class, IManager => ManagersGame.Get<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} not registered");

    public static PlayerController Player => Get<PlayerController>();
    public static PlayerBoxController Box => Get<PlayerBoxController>();
    public static SplineFollower Follower => Box.Follower!;
    public static MusicPlayer Music => Get<MusicPlayerController>().SongPlayer!;
    public static CameraController Camera => World.Current.Scenes.FindObjectsOfType<CameraController>().Single();

    public override void Dispose()
    {
        GameStateManager.OnGameStateChange -= States.Add;
        MusicTiming.ClipResolver = _previousResolver;
        base.Dispose();
        Resources.UnloadAll();
        SaveManager.Close();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary directory is harmless.
        }
    }
}
