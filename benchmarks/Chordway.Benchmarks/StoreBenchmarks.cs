/*
 * Times a store of 10,000 integer keys in a temporary folder of its own, through the static
 * SaveManager. Setup opens the store and writes each key once, so the benchmarks overwrite or read
 * keys that already exist; Cleanup closes it before deleting the folder.
 */
using BenchmarkDotNet.Attributes;
using Vornik.Scripts.Systems.SaveSystem;

namespace Chordway.Benchmarks;

/// <summary>Store throughput: 10,000 saves returning (writes queued), reads, and a full flush to disk.</summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private const int Count = 10_000;
    private string _dir = "";
    private string[] _keys = Array.Empty<string>();

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "cw-bench-" + Guid.NewGuid().ToString("N"));
        SaveManager.Open(_dir);
        _keys = Enumerable.Range(0, Count).Select(i => "key" + i).ToArray();
        for (var i = 0; i < Count; i++) SaveManager.Save(_keys[i], i);
        SaveManager.Flush();
    }

    [Benchmark(Description = "10,000 Save calls (return only)")]
    public void Saves()
    {
        for (var i = 0; i < Count; i++) SaveManager.Save(_keys[i], i);
    }

    [Benchmark(Description = "10,000 Save calls + flush to disk")]
    public void SavesAndFlush()
    {
        for (var i = 0; i < Count; i++) SaveManager.Save(_keys[i], i + 1);
        SaveManager.Flush();
    }

    [Benchmark(Description = "10,000 Load calls")]
    public int Loads()
    {
        // Any writes still queued are flushed first, inside the measured time. Returning the sum
        // keeps the loads from being optimised away; for the values from Setup it is 49,995,000,
        // which fits an int.
        SaveManager.Flush();
        var sum = 0;
        for (var i = 0; i < Count; i++) sum += SaveManager.Load(_keys[i], 0);
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SaveManager.Close();
        Directory.Delete(_dir, recursive: true);
    }
}
