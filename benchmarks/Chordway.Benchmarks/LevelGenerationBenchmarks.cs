using BenchmarkDotNet.Attributes;
using Chordway.Engine;
using Chordway.Engine.Audio;
using Chordway.Engine.Music;
using Scripts.Game.Audio;
using Scripts.Game.Scenes;
using Scripts.LevelAssets;
using Vornik.Scripts.Systems.PoolingSystem;
using Vornik.Scripts.Utilities.ConstantValues;

namespace Chordway.Benchmarks;

/// <summary>
/// Road and collectible generation of one level, as the level flow runs them behind the loading overlay: the road
/// spline, mesh gaps, finish and trampolines, then the collectible records. Measured for the longest shipped song and
/// for a synthetic ten-minute song with 2,000 events; the budget is one 60 Hz frame (16.7 ms). Every measured run gets
/// a freshly loaded game scene, as the game does.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class LevelGenerationBenchmarks
{
    public const string LongestShipped = "longest shipped song";
    public const string Synthetic = "synthetic 10 min, 2000 events";

    private const int GameSceneIndex = 2;
    private const int Rate = 44100;
    private const int SyntheticSeconds = 600;
    private const double SyntheticSamplesPerBeat = 22050.0;
    private const int SyntheticEvents = 2000;
    private const string SyntheticClip = "synthetic benchmark song";
    private static readonly string[] Patterns =
        [SaveKeys.GrowPositionXEvent, SaveKeys.OneFakeNotesEvent, SaveKeys.TwoFakeNotesEvent, SaveKeys.RandomAllRangeXEvent,
         SaveKeys.StrictlyForwardEvent, SaveKeys.MoveOnXAxisEvent, SaveKeys.ChessNotesEvent];

    private LevelData _level = null!;
    private LevelObjects _objects = null!;
    private HeadlessHost _host = null!;

    /// <summary>The songs measured: the longest shipped one when songs are shipped, and the synthetic one.</summary>
    public static IEnumerable<string> Songs()
    {
        SongClips.Register();
        if (SongLibrary.Songs.Count > 0) yield return LongestShipped;
        yield return Synthetic;
    }

    [ParamsSource(nameof(Songs))]
    public string Song { get; set; } = Synthetic;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Error;
        NativeLog.MinimumLevel = LogLevel.Error;
        _level = PickLevel(Song);
    }

    /// <summary>The level named by a <see cref="Songs"/> value (the synthetic song's clip made known to the timing).</summary>
    internal static LevelData PickLevel(string song)
    {
        SongClips.Register();
        var shipped = MusicTiming.ClipResolver;
        var synthetic = SyntheticTiming();
        MusicTiming.ClipResolver = name => name == SyntheticClip ? new AudioClip(name, Rate, 2, SyntheticSeconds * Rate) : shipped(name);
        return song == LongestShipped
            ? SongLibrary.Songs.MaxBy(s => s.musicTimingData!.SourceClip.Samples)!
            : new LevelData { songName = "Synthetic", musicTimingData = synthetic };
    }

    /// <summary>A fresh world with the level's game scene built (not generated yet) on a headless host.</summary>
    internal static (LevelObjects Objects, HeadlessHost Host) BuildScene(LevelData level)
    {
        World.Reset();
        var host = new HeadlessHost();
        GameRandom.SetSeed(1);
        PoolingManager.Initialize();
        LevelDataLoader.CurrentLevelData = level;
        LevelObjects? built = null;
        World.Current.Scenes.Register(new SceneDefinition(GameSceneIndex, "Game", _ => built = LevelBuilder.Build()));
        SceneManager.LoadScene(GameSceneIndex);
        host.RunFrames(1);
        return (built!, host);
    }

    [IterationSetup]
    public void LoadScene()
    {
        (_objects, _host) = BuildScene(_level);
        // The discarded world of the previous run is garbage: collect it here, not inside the measurement.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Benchmark(Description = "road + collectibles")]
    public int Generate()
    {
        _objects.Road.Generate();
        _objects.Collectibles.Init();
        return _objects.Collectibles.Collectibles.Count + _objects.Road.RoadSpline!.PointCount;
    }

    /// <summary>
    /// The same, plus what the spline library then builds on first use (the road's distance table and the bent road
    /// mesh): the cost that lands in the frame after generation.
    /// </summary>
    [Benchmark(Description = "... + spline table and road mesh")]
    public int GenerateAndBuild()
    {
        var count = Generate();
        count += (int)_objects.Road.RoadSpline!.Length;
        return count + _objects.RoadMesh.SplineMeshItem!.Result.positions.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    // Ten minutes at 120 beats per minute, 2,000 events: a pattern name every 16 events, a fence every 100 and a
    // trampoline every 250, the rest empty.
    private static MusicTiming SyntheticTiming()
    {
        var samples = SyntheticSeconds * Rate;
        var track = new TimingTrack { eventId = "Beats" };
        for (var i = 0; i < SyntheticEvents; i++)
        {
            var start = (int)((long)samples * (i + 1) / (SyntheticEvents + 1));
            string? payload = i % 250 == 125 ? SaveKeys.TrampolineEvent
                : i % 100 == 50 ? (i % 200 == 50 ? SaveKeys.FenceEvent : SaveKeys.FenceRandomEvent)
                : i % 16 == 0 ? Patterns[i / 16 % Patterns.Length]
                : null;
            track.events.Add(new TimingEvent { startSample = start, endSample = start, payload = payload });
        }
        return new MusicTiming
        {
            clip = SyntheticClip,
            sampleRate = Rate,
            lengthSamples = samples,
            tempoSections = { new TempoSection { startSample = 0, samplesPerBeat = SyntheticSamplesPerBeat } },
            tracks = { track },
        };
    }
}
