using Chordway.Engine;
using Chordway.Engine.Testing;
using Vornik.Scripts.Systems.GameCurrencySystem;
using Vornik.Scripts.Systems.OfflineSystem;
using Vornik.Scripts.Systems.PubSubSystem;
using Vornik.Scripts.Systems.RankingSystem;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Systems.ScoreSystem;
using Vornik.Scripts.Systems.StoreReviewSystem;
using Vornik.Scripts.Systems.UpgradesSystem;

namespace Chordway.Tests.Framework;

/// <summary>
/// A fresh world, a store in a fresh temporary data directory, and the framework services back at their first-use
/// state. Resource caches are dropped on both ends so assets changed by one test (upgrade levels live on the asset)
/// never reach another.
/// </summary>
public class ServicesFixture : EngineFixture
{
    private readonly string _previousAssetsPath;
    private readonly string _previousDataPath;

    public ServicesFixture()
    {
        _previousAssetsPath = Application.AssetsPath;
        _previousDataPath = Application.PersistentDataPath;
        Resources.UnloadAll();
        DataDir = Directory.CreateTempSubdirectory("chordway-services-").FullName;
        Application.PersistentDataPath = DataDir;
        SaveManager.Open(DataDir);
        Logs = new LogCapture(LogLevel.Info);
    }

    /// <summary>The data directory of this test's store.</summary>
    public string DataDir { get; }

    /// <summary>Every line logged during the test.</summary>
    public LogCapture Logs { get; }

    /// <summary>Closes and reopens the store, as a restart of the app would.</summary>
    public void ReopenStore()
    {
        SaveManager.Close();
        SaveManager.Open(DataDir);
    }

    /// <summary>Serves resources from a temporary root holding only the given files (path below Resources → JSON).</summary>
    public void UseResources(params (string Path, string Json)[] files)
    {
        var assets = Path.Combine(DataDir, "assets");
        var root = Path.Combine(assets, "Resources");
        Directory.CreateDirectory(root);
        foreach (var (path, json) in files)
        {
            var file = Path.Combine(root, path + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
        }
        Resources.UnloadAll();
        Application.AssetsPath = assets;
    }

    public override void Dispose()
    {
        Logs.Dispose();
        SaveManager.Close();
        Resources.UnloadAll();
        Application.AssetsPath = _previousAssetsPath;
        Application.PersistentDataPath = _previousDataPath;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp directory is harmless.
        }
        base.Dispose();
    }
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock
{
    public ManualClock(DateTime start) => Now = start;

    public DateTime Now { get; private set; }

    public void Advance(double seconds) => Now = Now.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
}
