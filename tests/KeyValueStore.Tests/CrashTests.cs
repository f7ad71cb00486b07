using System.Diagnostics;
using Xunit;

namespace Chordway.Storage.Tests;

/// <summary>
/// A process killed outright in the middle of a burst of saves leaves a file that opens and holds the saves up to
/// some point, in order, and at least everything that was flushed.
/// </summary>
public sealed class CrashTests : StoreTestBase
{
    private const string ChildAssembly = "KeyValueStore.Tests.Child.dll";
    private const string ReadyLine = "ready";
    private const int BurstSize = 5000;
    private const int FlushedBeforeBurst = 1000;
    private const int Rounds = 3;

    // Only a guard against a hung child; the test never waits for time to pass.
    private static readonly TimeSpan ChildStartLimit = TimeSpan.FromMinutes(2);

    [Fact]
    public void KilledDuringABurst_LeavesAnOrderedPrefix()
    {
        for (int round = 0; round < Rounds; round++)
        {
            DbPath = Path.Combine(Root, $"crash{round}.db");
            RunChildAndKill(DbPath, BurstSize, FlushedBeforeBurst);

            Log.Clear();
            using var store = Open();
            Assert.Empty(Log.Lines);

            // The child saved k0, last=0, k1, last=1, ... so a prefix of p writes holds k0..k(m-1) with
            // m = ceil(p/2) and last = floor(p/2) - 1, that is m-1 or m-2 (absent when -1).
            int present = 0;
            while (present < BurstSize && store.TryLoad("k" + present, out int value))
            {
                Assert.Equal(present, value);
                present++;
            }
            for (int i = present; i < BurstSize; i++)
                Assert.False(store.Exists("k" + i), $"k{i} is stored although k{present} is missing");

            Assert.True(present >= FlushedBeforeBurst, $"only {present} keys survived a flush of {FlushedBeforeBurst}");
            int last = store.Load("last", -1);
            Assert.True(last == present - 1 || last == present - 2,
                $"last = {last} does not fit {present} stored keys");
        }
    }

    private static void RunChildAndKill(string dbPath, int count, int flushed)
    {
        string child = Path.Combine(AppContext.BaseDirectory, ChildAssembly);
        Assert.True(File.Exists(child), $"helper program missing: {child}");

        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(dbPath);
        start.ArgumentList.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add(flushed.ToString(System.Globalization.CultureInfo.InvariantCulture));

        using var process = Process.Start(start)!;
        try
        {
            var firstLine = process.StandardOutput.ReadLineAsync();
            if (!firstLine.Wait(ChildStartLimit) || firstLine.Result != ReadyLine)
            {
                string stderr = process.HasExited ? process.StandardError.ReadToEnd() : "(still running)";
                Assert.Fail($"helper did not report ready; said '{(firstLine.IsCompleted ? firstLine.Result : null)}', stderr: {stderr}");
            }
        }
        finally
        {
            // SIGKILL on Unix: no managed code, finaliser or exit handler of the child runs.
            process.Kill();
            process.WaitForExit();
        }
    }

    /// <summary>The dotnet host running these tests, so the helper runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        string? fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
            return fromCli;
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
            return current;
        return "dotnet";
    }
}
