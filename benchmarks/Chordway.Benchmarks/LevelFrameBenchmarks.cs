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
        (_host, _run, _dataDir) = Boot();
        // Into the level, past its first moments.
        _host.RunFrames(120);
    }

    /// <summary>
    /// A headless game on the longest shipped song, booted as the command line boots it, run until the bot has
    /// started the level.
    /// </summary>
    internal static (HeadlessHost Host, LevelRun Run, string DataDir) Boot()
    {
        Log.MinimumLevel = LogLevel.Error;
        NativeLog.MinimumLevel = LogLevel.Error;
        World.Reset();
        var dataDir = Directory.CreateTempSubdirectory("chordway-bench-").FullName;
        Scripts.Game.Audio.SongClips.Register();
        var song = SongLibrary.Songs.MaxBy(s => s.musicTimingData!.SourceClip.Samples)?.songName
            ?? throw new InvalidOperationException("No shipped song: set CHORDWAY_SONG_CACHE to rendered songs.");
        var options = new GameOptions { Headless = true, Song = song, Autoplay = true, Seed = 1, DataDir = dataDir };
        var host = new HeadlessHost();
        LevelRun? run = null;
        GameBootstrap.Prepare(options);
        host.Started += () =>
        {
            GameBootstrap.Launch(host);
            run = LevelRun.Create(options, host)!;
        };
        UntilPlaying(host);
        return (host, run!, dataDir);
    }

    /// <summary>Runs until the level is being played (the bot touches once it is ready).</summary>
    internal static void UntilPlaying(HeadlessHost host)
    {
        host.Run(new RunLimits { Until = () => GameStateManager.CurrentState == GameState.Game, Frames = 60 * 30 });
        if (GameStateManager.CurrentState != GameState.Game) throw new InvalidOperationException("The level did not start.");
    }

    [Benchmark(OperationsPerInvoke = FramesPerRun, Description = "headless level frame, longest shipped song, autoplay")]
    public void LevelFrame()
    {
        _host.RunFrames(FramesPerRun);
        // A job longer than the level (a command-line job on top of this one) plays it again from the start; that
        // invocation then includes a level load.
        if (GameStateManager.CurrentState == GameState.Game) return;
        Scripts.Game.Managers.LevelManager.Restart();
        UntilPlaying(_host);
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
