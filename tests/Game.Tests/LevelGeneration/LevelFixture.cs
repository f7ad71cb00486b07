using Chordway.Engine;
using Chordway.Engine.Audio;
using Chordway.Engine.Music;
using Chordway.Engine.Testing;
using Scripts.Game.Helpers;
using Scripts.Game.Scenes;
using Scripts.LevelAssets;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.PoolingSystem;

namespace Chordway.Tests.Game.LevelGeneration;

/// <summary>One timing event of a fixture song: start sample and payload (null: none).</summary>
public readonly record struct Ev(int Start, string? Payload = null);

/// <summary>
/// A fresh world for level tests: songs written in code with clips from a test resolver, the pooling manager
/// started, the game state back at its first value and a fixed random seed.
/// </summary>
public class LevelFixture : EngineFixture
{
    public const int Rate = 44100;
    public const int Seed = 20240611;
    private const int GameSceneIndex = 2;

    private readonly Func<string, AudioClip?> _previousResolver;
    private readonly Dictionary<string, AudioClip> _clips = new();

    public LevelFixture()
    {
        _previousResolver = MusicTiming.ClipResolver;
        MusicTiming.ClipResolver = name => _clips.GetValueOrDefault(name);
        PoolingManager.Initialize();
        GameRandom.SetSeed(Seed);
    }

    /// <summary>A music timing of one tempo section and one event track, with its clip registered.</summary>
    public MusicTiming Timing(int samples, double samplesPerBeat, IEnumerable<Ev>? events = null, string? trackId = "Beats",
        int frequency = Rate, string clip = "fixture clip")
    {
        _clips[clip] = new AudioClip(clip, frequency, 2, samples);
        var track = new TimingTrack { eventId = trackId };
        foreach (var e in events ?? [])
            track.events.Add(new TimingEvent { startSample = e.Start, endSample = e.Start, payload = e.Payload });
        return new MusicTiming
        {
            clip = clip,
            sampleRate = frequency,
            lengthSamples = samples,
            tempoSections = { new TempoSection { startSample = 0, samplesPerBeat = samplesPerBeat } },
            tracks = { track },
        };
    }

    /// <summary>A song made from <paramref name="timing"/>.</summary>
    public static LevelData Song(MusicTiming timing, string name = "Fixture Song") =>
        new() { musicTimingData = timing, songName = name };

    /// <summary>Settings small enough to reason about: climbs two points wide, a tent-shaped climb of height 10.</summary>
    public static LevelSettings SmallSettings(Action<LevelSettings>? tune = null)
    {
        var settings = new LevelSettings
        {
            roadSpeed = 10f,
            climbHeight = 10f,
            climbWidth = 2,
            trampolineGap = 0.5f,
            climbCurve = new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(0.5f, 1f, 2f, -2f), new Keyframe(1f, 0f, -2f, -2f)),
            collectiblesToSpawn = 10,
        };
        tune?.Invoke(settings);
        return settings;
    }

    /// <summary>A flat, straight road shape.</summary>
    public static LevelMap StraightShape() => new()
    {
        roadCurveHor = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f)),
        roadCurveVer = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f)),
    };

    /// <summary>
    /// Picks <paramref name="level"/> (none: no song picked), loads a game scene with the level objects and runs one frame, so every level
    /// object has registered and looked the others up. The road takes <paramref name="shape"/> (straight by default).
    /// </summary>
    public LevelObjects LoadLevel(LevelData? level, LevelSettings? settings = null, LevelMap? shape = null)
    {
        LevelDataLoader.CurrentLevelData = level;
        LevelObjects? built = null;
        var useSettings = settings ?? SmallSettings();
        World.Current.Scenes.Register(new SceneDefinition(GameSceneIndex, "Game", _ => built = LevelBuilder.Build(useSettings)));
        SceneManager.LoadScene(GameSceneIndex);
        Frames(1);
        var objects = built ?? throw new InvalidOperationException("the game scene was not built");
        objects.Road.UseRoadShape(shape ?? StraightShape());
        return objects;
    }

    public override void Dispose()
    {
        MusicTiming.ClipResolver = _previousResolver;
        base.Dispose();
    }
}
