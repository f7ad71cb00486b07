using BenchmarkDotNet.Attributes;
using Chordway.Engine;

namespace Chordway.Benchmarks;

/// <summary>Cost of one headless frame of the host loop for a scene of 1,000 behaviours that each do a little work.</summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmarks
{
    private HeadlessHost _host = null!;

    public sealed class Spinner : Behaviour
    {
        public float speed = 90f;

        protected override void Update() => Spin();

        public void Spin() =>
            Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, speed * Time.DeltaTime * MathUtil.Deg2Rad);
    }

    private Spinner[] _spinners = [];

    [Params(1000)]
    public int Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        _host = new HeadlessHost();
        _spinners = new Spinner[Behaviours];
        for (var i = 0; i < Behaviours; i++) _spinners[i] = new GameObject("spinner " + i).AddComponent<Spinner>();
        _host.RunFrames(2);
    }

    // Frames are run 100 to a host run, as a game runs them: the end of a run (the quit broadcast) is not a frame's cost.
    private const int FramesPerRun = 100;

    /// <summary>Baseline: the behaviours' own work, called straight from a loop (what the frame costs beyond it is the engine's).</summary>
    [Benchmark(Baseline = true, Description = "the 1,000 behaviours' work alone")]
    public void WorkAlone()
    {
        foreach (var spinner in _spinners) spinner.Spin();
    }

    [Benchmark(OperationsPerInvoke = FramesPerRun, Description = "headless frame, 1,000 behaviours")]
    public void Frame() => _host.RunFrames(FramesPerRun);

    [GlobalCleanup]
    public void Cleanup() => World.Reset();
}
