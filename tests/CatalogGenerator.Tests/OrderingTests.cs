/*
 * Checks the order in which the generated catalogue lists folders and entries, and how
 * catalog-order.json steers it. Names listed there lead, the rest follow in ordinal order, and a
 * folder's own entries come before those of its subfolders. The tests pass fake files to
 * CatalogHarness.Run and mostly compare the paths of the recursive contents. Three of them share
 * ShippedLayout; the others bring their own order file or none. Unreadable order files and
 * independence from the input order are covered as well.
 */
using Scripts.LevelAssets;

namespace Chordway.Tools.CatalogGenerator.Tests;

public sealed class OrderingTests
{
    /// <summary>
    /// Must match the full name of the stub class, since the typed query below finds the maps by
    /// that type.
    /// </summary>
    private const string LevelMapType = "Scripts.LevelAssets.LevelMap";

    /// <summary>One asset per shipped folder, given in scrambled order, with the shipped order file.</summary>
    private static CatalogRun ShippedLayout() => CatalogHarness.Run(new[]
    {
        new ResourceFixture("Store Review System/Settings.json", Fixtures.Typed("Scripts.Fixtures.SettingsAsset")),
        new ResourceFixture("Creative System/Screenshots Settings/iPad.json", Fixtures.Typed("Scripts.Fixtures.SettingsAsset")),
        new ResourceFixture("Creative System/Screenshots Settings/iPhone.json", Fixtures.Typed("Scripts.Fixtures.SettingsAsset")),
        new ResourceFixture("Creative System/Screenshots Settings/Android.json", Fixtures.Typed("Scripts.Fixtures.SettingsAsset")),
        new ResourceFixture("Creative System/Screenshots Settings/iPhone X.json", Fixtures.Typed("Scripts.Fixtures.SettingsAsset")),
        new ResourceFixture("LevelMaps/LevelMap1.json", Fixtures.Typed(LevelMapType)),
        new ResourceFixture("LevelMaps/LevelMap2.json", Fixtures.Typed(LevelMapType)),
        new ResourceFixture("UI/Upgrade Value.png"),
        new ResourceFixture("UI/UI Template.png"),
        new ResourceFixture("UI/Upgrade Button.png"),
        new ResourceFixture("Pooling System/Settings.json", Fixtures.Typed("Scripts.Fixtures.SettingsAsset")),
        new ResourceFixture("Advertising System/Settings.json", Fixtures.Typed("Scripts.Fixtures.SettingsAsset")),
        new ResourceFixture("Offline System/Settings.json", Fixtures.Typed("Scripts.Fixtures.SettingsAsset")),
        new ResourceFixture("Game Currency System/Settings.json", Fixtures.Typed("Scripts.Fixtures.SettingsAsset")),
        new ResourceFixture("Game Fade System/Settings.json", Fixtures.Typed("Scripts.Fixtures.SettingsAsset")),
        new ResourceFixture("Ranking System/Default Rank.json", Fixtures.Typed("Scripts.Fixtures.SettingsAsset")),
        new ResourceFixture("Fonts & Materials/Outline.png"),
        new ResourceFixture("Fonts & Materials/Drop Shadow.png"),
        new ResourceFixture("Upgrades System/Settings.json", Fixtures.Typed("Scripts.Fixtures.SettingsAsset")),
        new ResourceFixture("Social System/Settings.json", Fixtures.Typed("Scripts.Fixtures.SettingsAsset")),
        new ResourceFixture("MusicData/Song B.json", Fixtures.Typed("Scripts.LevelAssets.LevelData")),
        new ResourceFixture("MusicData/Song A.json", Fixtures.Typed("Scripts.LevelAssets.LevelData")),
        new ResourceFixture("catalog-order.json", Fixtures.ShippedOrder()),
    });

    /// <summary>
    /// Plain sorting could not give this list: it would put LevelMap1 before LevelMap2, "UI
    /// Template" before "Upgrade Button" and "iPhone" before "iPhone X". Those pairs show that the
    /// order file reaches entries as well as folders.
    /// </summary>
    [Fact]
    public void Shipped_order_file_gives_the_catalogue_order()
    {
        var run = ShippedLayout();

        Assert.Equal(
            new[]
            {
                "LevelMaps/LevelMap2", "LevelMaps/LevelMap1",
                "MusicData/Song A", "MusicData/Song B",
                "Social System/Settings",
                "UI/Upgrade Button", "UI/UI Template", "UI/Upgrade Value",
                "Upgrades System/Settings",
                "Fonts & Materials/Drop Shadow", "Fonts & Materials/Outline",
                "Creative System/Screenshots Settings/Android",
                "Creative System/Screenshots Settings/iPhone X",
                "Creative System/Screenshots Settings/iPhone",
                "Creative System/Screenshots Settings/iPad",
                "Ranking System/Default Rank",
                "Game Fade System/Settings",
                "Game Currency System/Settings",
                "Offline System/Settings",
                "Advertising System/Settings",
                "Pooling System/Settings",
                "Store Review System/Settings",
            },
            run.RootClass.GetContentsRecursive().Paths());
    }

    [Fact]
    public void Level_maps_come_second_before_first_from_the_root()
    {
        var run = ShippedLayout();

        var maps = run.RootClass.GetContentsRecursive<LevelMap>();

        // The typed query keeps the order of the full list, so filtering must not sort the maps
        // again.
        Assert.Equal(new[] { "LevelMaps/LevelMap2", "LevelMaps/LevelMap1" }, maps.Paths());
        Assert.Same(run.Folder("LevelMaps").Entry("LevelMap2"), maps[0]);
    }

    [Fact]
    public void Listed_folders_without_files_are_not_generated()
    {
        var run = ShippedLayout();

        // No file in the layout lies in Shaders, so no class may exist for it, even though the
        // order file lists it.
        Assert.Null(run.RootClass.GetNestedType("Shaders"));
        // Creative System holds just a subfolder. Its class must still exist as the way to
        // Screenshots_Settings, with an empty list of its own.
        Assert.Empty(run.Folder("Creative_System").GetContents());
        Assert.Equal(4, run.Folder("Creative_System", "Screenshots_Settings").GetContents().Count);
    }

    [Fact]
    public void Listed_names_lead_and_the_rest_follow_in_ordinal_order_at_every_level()
    {
        // The folder Missing and the entry "nothing here" match no file. They are part of the
        // case: such names must be passed over without a class or a diagnostic.
        const string order = """
            {
              "folders": ["B", "A/Z", "A/Y", "Missing"],
              "entries": { "": ["zz"], "A/Z": ["b", "a"], "B": ["nothing here"] }
            }
            """;
        var run = CatalogHarness.Run(new[]
        {
            new ResourceFixture("C/c.png"),
            new ResourceFixture("A/X/x.png"),
            new ResourceFixture("A/Z/c.png"),
            new ResourceFixture("A/Z/a.png"),
            new ResourceFixture("A/Z/b.png"),
            new ResourceFixture("A/Y/y.png"),
            new ResourceFixture("B/b.png"),
            new ResourceFixture("aa.png"),
            new ResourceFixture("Zed.png"),
            new ResourceFixture("zz.png"),
            new ResourceFixture("catalog-order.json", order),
        });

        // Root entries come first: zz is listed, then Zed before aa, because capitals precede
        // small letters in ordinal order. B leads the folders. Inside A the listed Z and Y precede
        // X, and inside A/Z the listed b and a precede c.
        Assert.Equal(
            new[] { "zz", "Zed", "aa", "B/b", "A/Z/b", "A/Z/a", "A/Z/c", "A/Y/y", "A/X/x", "C/c" },
            run.RootClass.GetContentsRecursive().Paths());
        // Asked from A, the entries come in the same order as in A's stretch of the root list.
        Assert.Equal(new[] { "A/Z/b", "A/Z/a", "A/Z/c", "A/Y/y", "A/X/x" }, run.Folder("A").GetContentsRecursive().Paths());
        Assert.Null(run.RootClass.GetNestedType("Missing"));
        Assert.Empty(run.Diagnostics);
    }

    /// <summary>
    /// With the order file as the only input, the root class is still generated but stays empty,
    /// and an empty folder list is valid and draws no warning.
    /// </summary>
    [Fact]
    public void Order_file_is_not_an_asset()
    {
        var run = CatalogHarness.Run(new[] { new ResourceFixture("catalog-order.json", "{\"folders\": []}") });

        Assert.Empty(run.RootClass.GetContentsRecursive());
        Assert.Empty(run.Diagnostics);
    }

    /// <summary>
    /// The rows are JSON that breaks off, a string where the folder list belongs, a number as a
    /// folder name, an array where the entries object belongs, and an array as the whole document.
    /// </summary>
    [Theory]
    [InlineData("{\"folders\": [\"B\", ")]
    [InlineData("{\"folders\": \"B\"}")]
    [InlineData("{\"folders\": [1]}")]
    [InlineData("{\"entries\": [\"B\"]}")]
    [InlineData("[\"B\"]")]
    public void An_invalid_order_file_is_reported_and_names_fall_back_to_ordinal_order(string order)
    {
        var run = CatalogHarness.Run(new[]
        {
            new ResourceFixture("B/b.png"),
            new ResourceFixture("A/a.png"),
            new ResourceFixture("catalog-order.json", order),
        });

        // The whole order file is dropped on an error. In the first row "B" can be read before the
        // text breaks off, and using it would put B/b first.
        Assert.Equal(new[] { "A/a", "B/b" }, run.RootClass.GetContentsRecursive().Paths());
        // A bad order file gives exactly one warning, and the assets themselves add none.
        var warning = Assert.Single(run.Diagnostics);
        Assert.Equal("CWCAT005", warning.Id);
        Assert.Contains("catalog-order.json", warning.GetMessage());
    }

    [Fact]
    public void Output_does_not_depend_on_the_order_files_are_listed_in()
    {
        // "A B" and "A_B" both become A_B, so one of them gets a number. If numbering followed the
        // input order, the two properties would swap when the files are reversed.
        var files = new[]
        {
            new ResourceFixture("UI/Upgrade Button.png"),
            new ResourceFixture("UI/UI Template.png"),
            new ResourceFixture("Sounds/A B.wav"),
            new ResourceFixture("Sounds/A_B.wav"),
            new ResourceFixture("Level.json", Fixtures.Typed("Scripts.LevelAssets.LevelData")),
            new ResourceFixture("Broken.json", "{}"),
        };

        var forward = CatalogHarness.Run(files);
        var backward = CatalogHarness.Run(files.Reverse());

        // The generated text must match exactly, and the messages are compared in sequence, so the
        // order of the diagnostics has to be stable too.
        Assert.Equal(forward.Source, backward.Source);
        Assert.Equal(
            forward.Diagnostics.Select(d => d.GetMessage()),
            backward.Diagnostics.Select(d => d.GetMessage()));
    }
}
