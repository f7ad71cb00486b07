using BenchmarkDotNet.Attributes;
using Chordway.Engine;
using Scripts.Game.Autoplay;
using Scripts.Game.Boot;
using Scripts.LevelAssets;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.SaveSystem;

namespace Chordway.Benchmarks;

/// <summary>
/// 600 headless frames of the longest shipped song's level in play, booted as the command line boots it (menu,
/// level over it, the autoplay bot's finger): time and managed allocation per frame of a steady level. The engine's
/// bare frame with 1,000 behaviours (<see cref="HeadlessFrameBenchmarks"/>) is the baseline of the same run.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 1)]
public class LevelFrameBenchmarks
{
    public const int FramesPerRun = 600;

    private HeadlessHost _host = null!;
    private LevelRun _run = null!;
    private string _dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Error;
        NativeLog.MinimumLevel = LogLevel.Error;
        World.Reset();
        _dataDir = Directory.CreateTempSubdirectory("chordway-bench-").FullName;
        Scripts.Game.Audio.SongClips.Register();
        var song = SongLibrary.Songs.MaxBy(s => s.musicTimingData!.SourceClip.Samples)?.songName
            ?? throw new InvalidOperationException("No shipped song: set CHORDWAY_SONG_CACHE to rendered songs.");
        var options = new GameOptions { Headless = true, Song = song, Autoplay = true, Seed = 1, DataDir = _dataDir };
        _host = new HeadlessHost();
        GameBootstrap.Prepare(options);
        _host.Started += () =>
        {
            GameBootstrap.Launch(_host);
            _run = LevelRun.Create(options, _host)!;
        };
        _host.Run(new RunLimits { Until = () => GameStateManager.CurrentState == GameState.Game, Frames = 60 * 30 });
        if (GameStateManager.CurrentState != GameState.Game) throw new InvalidOperationException("The level did not start.");
        // Into the level, past its first moments.
        _host.RunFrames(120);
    }

    [Benchmark(OperationsPerInvoke = FramesPerRun, Description = "headless level frame, longest shipped song, autoplay")]
    public void LevelFrame()
    {
        _host.RunFrames(FramesPerRun);
        if (GameStateManager.CurrentState != GameState.Game) throw new InvalidOperationException($"The level left play ({GameStateManager.CurrentState}).");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _run.Detach();
        SaveManager.Close();
        World.Reset();
        Directory.Delete(_dataDir, recursive: true);
    }
}
