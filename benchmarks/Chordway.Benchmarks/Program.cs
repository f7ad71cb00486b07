using BenchmarkDotNet.Running;

namespace Chordway.Benchmarks;

/// <summary>Runs the benchmarks: <c>dotnet run -c Release --project benchmarks/Chordway.Benchmarks -- --filter '*'</c> (or <c>-- restarts</c>, see <see cref="RestartMemory"/>).</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        // A measuring command rather than a benchmark: memory over restarts of a level.
        if (args is ["restarts"])
        {
            RestartMemory.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
