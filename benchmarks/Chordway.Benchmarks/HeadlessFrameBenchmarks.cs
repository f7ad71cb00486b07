using BenchmarkDotNet.Attributes;
using Chordway.Engine;

namespace Chordway.Benchmarks;

/// <summary>Cost of one headless frame for a scene of 1,000 behaviours that each do a little work.</summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmarks
{
    private HeadlessHost _host = null!;

    public sealed class Spinner : Behaviour
    {
        public float speed = 90f;

        protected override void Update() =>
            Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, speed * Time.DeltaTime * MathUtil.Deg2Rad);
    }

    [Params(1000)]
    public int Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        _host = new HeadlessHost();
        for (var i = 0; i < Behaviours; i++) new GameObject("spinner " + i).AddComponent<Spinner>();
        _host.RunFrames(2);
    }

    [Benchmark(Description = "headless frame, 1,000 behaviours")]
    public void Frame() => _host.RunFrames(1);

    [GlobalCleanup]
    public void Cleanup() => World.Reset();
}
