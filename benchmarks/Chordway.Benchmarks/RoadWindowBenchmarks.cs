using BenchmarkDotNet.Attributes;
using Chordway.Engine;
using Chordway.Engine.Splines;
using Scripts.Game.Controllers.Visuals;

namespace Chordway.Benchmarks;

/// <summary>
/// One frame's road upkeep as the ball advances one 60 Hz frame along a generated level: the road surface's
/// stretches (the window's two ends rebuilt, a stretch built when reached) against the baseline of rebuilding the
/// whole visible window and copying it into a mesh, as the road did before. Measured on the longest shipped song
/// and on a ten-minute one: the stretches should cost the same on both, the baseline grows with the song.
/// </summary>
[MemoryDiagnoser]
public class RoadWindowBenchmarks : IDisposable
{
    private const double Lead = 0.1;
    private const double Tail = 0.1;
    // The ball's course in the measurement: it loops over the middle of the level.
    private const double From = 0.2;
    private const double To = 0.8;

    private SplineMesh _mesh = null!;
    private SplineMeshSurface _surface = null!;
    private Mesh _wholeWindow = null!;
    private double _step;
    private double _ball;

    public static IEnumerable<string> Songs() => LevelGenerationBenchmarks.Songs();

    [ParamsSource(nameof(Songs))]
    public string Song { get; set; } = LevelGenerationBenchmarks.Synthetic;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Error;
        NativeLog.MinimumLevel = LogLevel.Error;
        var level = LevelGenerationBenchmarks.PickLevel(Song);
        var (objects, _) = LevelGenerationBenchmarks.BuildScene(level);
        objects.Road.Generate();
        _mesh = objects.RoadMesh.SplineMeshItem!;
        _surface = objects.Road.GameObject.AddComponent<SplineMeshSurface>();
        _wholeWindow = new Mesh("whole window") { Dynamic = true };
        _step = 1.0 / 60.0 / level.musicTimingData!.SourceClip.Length;
        _ball = From;
    }

    private void Advance()
    {
        _ball += _step;
        if (_ball > To) _ball = From;
        _mesh.SetClipRange(_ball - Tail, _ball + Lead);
    }

    [Benchmark(Baseline = true, Description = "road window frame: whole window rebuilt")]
    public int WholeWindow()
    {
        Advance();
        var data = _mesh.Result;
        _wholeWindow.SetData(data.PositionSpan, data.TriangleSpan, data.NormalSpan, data.UvSpan, data.ColorSpan);
        return _wholeWindow.VertexCount;
    }

    [Benchmark(Description = "road window frame: stretches")]
    public int Stretches()
    {
        Advance();
        _surface.Prepare();
        return _surface.StoredStretches;
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    public void Dispose()
    {
        _wholeWindow?.Dispose();
        GC.SuppressFinalize(this);
    }
}
