using Chordway.Engine;
using Scripts.Game.Managers;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.SaveSystem;

namespace Chordway.Benchmarks;

/// <summary>
/// Managed memory over restarts of a level in one process: the longest shipped song is played for ten seconds
/// by the bot and restarted, 20 times. After each restart (a full collection first) it prints the live managed
/// heap and the awake behaviours, beside the first restart's figures as the baseline; a run that ends must leave
/// nothing behind, so both stay flat.
/// <c>dotnet run -c Release --project benchmarks/Chordway.Benchmarks -- restarts</c>
/// </summary>
public static class RestartMemory
{
    private const int Restarts = 20;
    private const int FramesPlayed = 600;

    public static void Run()
    {
        var (host, run, dataDir) = LevelFrameBenchmarks.Boot();
        long first = 0, second = 0;
        var firstBehaviours = 0;
        for (var i = 1; i <= Restarts; i++)
        {
            host.RunFrames(FramesPlayed);
            LevelManager.Restart();
            LevelFrameBenchmarks.UntilPlaying(host);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var bytes = GC.GetTotalMemory(forceFullCollection: true);
            var behaviours = World.Current.Scenes.FindObjectsOfType<Behaviour>(includeInactive: true).Count;
            if (i == 1) (first, firstBehaviours) = (bytes, behaviours);
            if (i == 2) second = bytes;
            Console.WriteLine($"restart {i,2}: managed {bytes / 1024.0 / 1024.0,7:0.00} MB ({(bytes - first) / 1024.0,+8:0} KB against restart 1), behaviours {behaviours} (restart 1: {firstBehaviours})");
        }
        var last = GC.GetTotalMemory(forceFullCollection: true);
        // The first restarts still fill caches (pictures, pools); the growth that matters is the steady one.
        Console.WriteLine($"growth from restart 2 to {Restarts}: {(last - second) / 1024.0:0} KB ({(last - second) / 1024.0 / (Restarts - 2):0.0} KB a restart)");
        run.Detach();
        SaveManager.Close();
        World.Reset();
        Directory.Delete(dataDir, recursive: true);
    }
}
