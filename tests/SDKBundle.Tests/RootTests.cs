/*
 * Checks the life of the bundle root: a single instance that outlives scene changes, the adapters
 * it creates, its attribution connection and the integration report it logs at start-up. Tests
 * create the root with CreateInScene, directly or from a registered scene, then inspect its
 * fields, the captured log and the attribution record in the data directory. Settings and report
 * files must be in place before the root is created, because it acts on them during creation.
 * Frames are run only where a scene load or the destruction of an object has to take effect.
 */
using Chordway.Engine;
using SDKBundle;
using SDKBundle.StandIn;

namespace Chordway.Tests.Bundle;

/// <summary>The bundle root: one per process, its start-up report and the adapters it creates.</summary>
public sealed class RootTests : IDisposable
{
    private readonly BundleFixture _world = new(BundleFixture.QuickServices);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_second_root_destroys_its_own_object_and_the_first_stays_the_instance()
    {
        var first = SDKBundleManager.CreateInScene(showBundleInfo: false);
        var firstAds = first.adsManager;

        var returned = SDKBundleManager.CreateInScene(showBundleInfo: false);
        // CreateInScene returns the surviving first root, so the duplicate has to be searched for
        // while its object still exists.
        var second = World.Current.Scenes.FindObjectsOfType<SDKBundleManager>(includeInactive: true).Single(r => r != first);

        Assert.Same(first, returned);
        Assert.Same(first, SDKBundleManager.Instance);
        // The duplicate stops before it creates adapters, so it cannot start a second set of
        // services.
        Assert.Null(second.adsManager);
        Assert.Same(first.GameObject, GameObject.Find(SDKBundleManager.GameObjectName));

        // Destruction is deferred, so the duplicate's object counts as destroyed only after a
        // frame has run.
        _world.Frames(1);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, SDKBundleManager.Instance);
        Assert.Same(firstAds, first.adsManager);
    }

    [Fact]
    public void The_root_survives_loading_another_scene_and_a_root_in_the_reloaded_scene_goes()
    {
        var scenes = World.Current.Scenes;
        // Scene 0 builds a root on each load, so going back to it later produces the duplicate
        // that must disappear.
        scenes.Register(new SceneDefinition(0, "Boot", _ => SDKBundleManager.CreateInScene(showBundleInfo: false)));
        scenes.Register(new SceneDefinition(1, "Menu", _ => new GameObject("Menu")));
        SceneManager.LoadScene(0);
        _world.Frames(1);
        var root = SDKBundleManager.Instance!;

        SceneManager.LoadScene(1);
        _world.Frames(1);
        SceneManager.LoadScene(0);
        // The second frame leaves time for the duplicate to be destroyed after the scene has
        // loaded.
        _world.Frames(2);

        Assert.Same(root, SDKBundleManager.Instance);
        Assert.False(root.GameObject.IsDestroyed);
        Assert.Single(scenes.FindObjectsOfType<SDKBundleManager>(includeInactive: true));
    }

    [Fact]
    public void The_root_creates_the_adapters_and_connects_attribution_once()
    {
        var root = SDKBundleManager.CreateInScene(showBundleInfo: false);

        Assert.IsType<AppLovinHandler>(root.adsManager);
        Assert.NotNull(root.analyticsManager);
        Assert.True(root.tenjinManager!.HasApiKey);
        // The record is read without running a frame, so the connection has to be made while the
        // root is being created.
        var connect = Assert.Single(_world.AttributionRecords());
        Assert.Equal("connect", connect.GetProperty("call").GetString());
        Assert.True(LocalAttributionService.GetInstance(BundleFixture.TestAttributionKey).IsConnected);
    }

    [Fact]
    public void Without_an_attribution_key_the_root_connects_nothing()
    {
        // Replaces the fixture's settings, which hold both keys, before the root looks for the
        // attribution key.
        File.WriteAllText(Path.Combine(_world.DataDir, ServiceSettings.FileName), BundleFixture.Services(adsKey: BundleFixture.TestAdsKey));

        var root = SDKBundleManager.CreateInScene(showBundleInfo: false);

        Assert.False(root.tenjinManager!.HasApiKey);
        Assert.Empty(_world.AttributionRecords());
    }

    [Fact]
    public void With_ShowBundleInfo_false_nothing_is_loaded_or_logged()
    {
        SDKBundleManager.CreateInScene(showBundleInfo: false);

        // The report asset must not even be loaded, which a check of the log alone would not
        // reveal.
        Assert.False(Resources.IsLoaded(SDKBundleInfoHolder.ResourcePath));
        Assert.DoesNotContain(_world.Logs.Messages, m => m.StartsWith("Bundle fully integrated") || m == "checker is null" || m.StartsWith("Missing files"));
    }

    [Fact]
    public void The_start_up_report_shows_the_ratio_and_every_missing_file()
    {
        var assets = UseAssets();
        // The empty last name still takes a line of its own, so the expected log text ends in two
        // spaces after Gone.cs, one for each entry.
        File.WriteAllText(Path.Combine(assets, "Resources", "BundleIntegration", "SDKBundleInfoHolder.json"), """
            { "$type": "SDKBundle.SDKBundleInfoHolder", "isFullyIntegrate": false, "ratio": 66.66667, "missing_files": ["SDKBundle/Scripts/Gone.cs", ""] }
            """);

        SDKBundleManager.CreateInScene();

        var messages = _world.Logs.Messages.ToList();
        Assert.Contains("Bundle fully integrated : False (66.66667%)", messages);
        // The engine log keeps lines single: each line feed of the report becomes a space.
        Assert.Contains("Missing files :  SDKBundle/Scripts/Gone.cs  ", messages);
    }

    [Fact]
    public void An_empty_missing_list_reports_the_header_alone()
    {
        var assets = UseAssets();
        File.WriteAllText(Path.Combine(assets, "Resources", "BundleIntegration", "SDKBundleInfoHolder.json"), """
            { "$type": "SDKBundle.SDKBundleInfoHolder", "isFullyIntegrate": true, "ratio": 100, "missing_files": [] }
            """);

        SDKBundleManager.CreateInScene();

        Assert.Contains("Bundle fully integrated : True (100%)", _world.Logs.Messages);
        // Both trailing spaces belong to the header, since there are no names to add any.
        Assert.Contains("Missing files :  ", _world.Logs.Messages);
    }

    [Fact]
    public void A_missing_report_is_logged_and_start_up_goes_on()
    {
        // The folder exists but holds no report file, so the lookup finds nothing and start-up
        // must still create the adapters.
        UseAssets();

        var root = SDKBundleManager.CreateInScene();

        Assert.Contains("checker is null", _world.Logs.Messages);
        Assert.Same(root, SDKBundleManager.Instance);
        Assert.NotNull(root.adsManager);
    }

    /// <summary>Points the engine at an empty assets folder of this test (the fixture restores the real one).</summary>
    private string UseAssets()
    {
        var assets = Path.Combine(_world.DataDir, "assets");
        // Callers write the report file straight into this folder, so it has to exist first.
        Directory.CreateDirectory(Path.Combine(assets, "Resources", "BundleIntegration"));
        Application.AssetsPath = assets;
        // A report cached from the previous assets folder would hide the new one, so it is
        // unloaded after the path changes.
        Resources.Unload(SDKBundleInfoHolder.ResourcePath);
        return assets;
    }
}
