/*
 * Writes JSON templates and a settings asset to disk, then lets PoolingManager.Initialize load
 * them through Resources and fill the listed pools. Each test begins with the assets path pointing
 * to a new folder and nothing loaded, and Dispose undoes this. Settings must be written before
 * Initialize, which reads them. Loading a template again by its path gives the same object the
 * manager used as the pool's key, which is how the tests look up sizes.
 */
using Chordway.Engine;
using Chordway.Engine.Testing;
using Vornik.Scripts.Systems.PoolingSystem;

namespace Chordway.Tests.Framework.Systems.PoolingSystem;

/// <summary>Launch set-up from a settings asset and resource templates, in a temporary assets folder.</summary>
public sealed class PoolingSettingsTests : IDisposable
{
    /// <summary>
    /// These names go into the JSON as "$type" values. Being plain strings, they do not follow when
    /// a class or namespace is renamed.
    /// </summary>
    private const string ProbeType = "Chordway.Tests.Framework.Systems.PoolingSystem.PoolProbe";
    private const string PlainType = "Chordway.Tests.Framework.Systems.PoolingSystem.PlainBehaviour";
    private const string ContainerType = "Vornik.Scripts.Systems.PoolingSystem.PoolableComponentContainer";

    private readonly EngineFixture _engine = new();
    /// <summary>
    /// Read by the field initializer, before the constructor body overwrites the path, so Dispose
    /// can restore the real one.
    /// </summary>
    private readonly string _previousAssets = Application.AssetsPath;
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "pooling-tests-" + Guid.NewGuid().ToString("N"));

    public PoolingSettingsTests()
    {
        Application.AssetsPath = _assets;
        // Unloading drops assets loaded from the earlier folder, which could otherwise be returned
        // for the same resource path.
        Resources.UnloadAll();
    }

    public void Dispose()
    {
        Resources.UnloadAll();
        Application.AssetsPath = _previousAssets;
        // The folder exists only if the test wrote an asset, and some write none.
        if (Directory.Exists(_assets)) Directory.Delete(_assets, recursive: true);
        _engine.Dispose();
    }

    /// <summary>
    /// Takes a resource path without extension and creates the folders in between:
    /// "Templates/Crate" becomes Resources/Templates/Crate.json below the assets folder.
    /// </summary>
    private void WriteAsset(string path, string json)
    {
        var file = Path.Combine(_assets, "Resources", path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so the single ones remain as JSON.
    /// </summary>
    private void WriteTemplate(string path, string name, string componentType) =>
        WriteAsset(path, $$"""{"$type":"Chordway.Engine.GameObject","name":"{{name}}","components":[{"$type":"{{componentType}}"}]}""");

    /// <summary>
    /// Entries refer to a template by its resource path, and their order here is the order in which
    /// the pools are filled.
    /// </summary>
    private void WriteSettings(params (string Template, int Amount)[] entries)
    {
        var list = string.Join(",", entries.Select(e => $$"""{"original":"{{e.Template}}","amount":{{e.Amount}}}"""));
        WriteAsset("Pooling System/Settings", $$"""{"$type":"Vornik.Scripts.Systems.PoolingSystem.PoolingSettings","poolsSettings":[{{list}}]}""");
    }

    [Fact]
    public void Launch_fills_the_listed_pools_in_order_and_stops_at_an_entry_that_is_not_poolable()
    {
        WriteTemplate("Templates/Crate", "Crate", ProbeType);
        WriteTemplate("Templates/Plain", "Plain", PlainType);
        WriteTemplate("Templates/Barrel", "Barrel", ProbeType);
        // The plain entry sits in the middle to show both sides of the stop: the 3 crates before
        // it are made, the 4 barrels after it are not.
        WriteSettings(("Templates/Crate", 3), ("Templates/Plain", 2), ("Templates/Barrel", 4));
        using var log = new LogCapture();

        PoolingManager.Initialize();

        var crate = Resources.Load<PoolProbe>("Templates/Crate")!;
        var barrel = Resources.Load<PoolProbe>("Templates/Barrel")!;
        Assert.Equal(3, PoolingManager.GetPoolSize(crate));
        Assert.Equal(0, PoolingManager.GetPoolSize(barrel));
        Assert.Single(log.Errors);
        // Nothing named Barrel is in the scene, neither a holder nor a copy; loading the template
        // does not place it there.
        Assert.Null(GameObject.Find("Barrel"));
    }

    [Fact]
    public void Copies_of_a_resource_template_are_inactive_and_the_template_never_wakes()
    {
        WriteTemplate("Templates/Crate", "Crate", ProbeType);
        WriteSettings(("Templates/Crate", 2));
        PoolingManager.Initialize();
        var crate = Resources.Load<PoolProbe>("Templates/Crate")!;

        var spawner = new GameObject("Spawner").Transform;
        var fromPool = PoolingManager.GetObject(crate, spawner);
        // Takes the second of the two idle copies, so the next call has to clone the resource
        // template anew. Both origins are then checked alike.
        PoolingManager.GetObject(crate, spawner);
        var fresh = PoolingManager.GetObject(crate, spawner);
        // Gives a copy that was wrongly left active the chance to wake before the counts are read.
        _engine.Frames(3);

        Assert.Equal(0, crate.AwakeCount);
        // A loaded template belongs to no scene, unlike one built with new GameObject.
        Assert.Null(crate.GameObject.Scene);
        foreach (var copy in new[] { fromPool, fresh })
        {
            Assert.False(copy.GameObject.ActiveSelf);
            Assert.Equal(0, copy.AwakeCount);
            Assert.Same(crate, copy.OriginalTemplate);
            Assert.Same(spawner, copy.Transform.Parent);
        }
        fresh.GameObject.SetActive(true);
        Assert.Equal(1, fresh.AwakeCount);
    }

    [Fact]
    public void Missing_settings_leave_no_pools_and_warn()
    {
        using var log = new LogCapture();

        // With no settings asset written, the launch warns once and still creates the root.
        PoolingManager.Initialize();

        Assert.Single(log.Warnings);
        Assert.NotNull(GameObject.Find("Pools"));
    }

    [Fact]
    public void The_shipped_settings_asset_loads_with_no_entries()
    {
        // Goes back to the real assets folder, then unloads again so that the shipped asset is
        // read from there.
        Application.AssetsPath = _previousAssets;
        Resources.UnloadAll();
        using var log = new LogCapture(LogLevel.Warning);

        PoolingManager.Initialize();

        var settings = Resources.Load<PoolingSettings>("Pooling System/Settings");
        Assert.NotNull(settings);
        Assert.Empty(settings.PoolsSettings);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_container_hands_back_its_stored_component_typed()
    {
        // "#Body" points to another object of the same asset by name. The probe sits on that child
        // and not beside the container, so cloning has to redirect the reference.
        WriteAsset("Templates/Holder", $$"""
            {"$type":"Chordway.Engine.GameObject","name":"Holder",
             "components":[{"$type":"{{ContainerType}}","component":"#Body"}],
             "children":[{"name":"Body","components":[{"$type":"{{ProbeType}}"}]}]}
            """);
        WriteAsset("Templates/Empty", $$"""{"$type":"Chordway.Engine.GameObject","name":"Empty","components":[{"$type":"{{ContainerType}}"}]}""");
        var holder = Resources.Load<PoolableComponentContainer>("Templates/Holder")!;
        var empty = Resources.Load<PoolableComponentContainer>("Templates/Empty")!;
        PoolingManager.Initialize();

        var copy = PoolingManager.GetObject(holder);

        var stored = copy.GetStoredComponent<PoolProbe>();
        Assert.NotNull(stored);
        // The reference points into the copy, not back into the template.
        Assert.Same(copy.Transform.Find("Body"), stored.Transform);
        Assert.Same(holder, copy.OriginalTemplate);
        // Asking for the wrong type throws, while null means that no component was stored.
        Assert.Throws<InvalidCastException>(() => copy.GetStoredComponent<PlainBehaviour>());
        Assert.Null(empty.GetStoredComponent<PoolProbe>());
    }
}
