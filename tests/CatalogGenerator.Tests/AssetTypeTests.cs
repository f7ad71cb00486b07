/*
 * Checks how the catalogue generator decides which resource files become entries and with which
 * asset type. Each test feeds made-up files to CatalogHarness, which runs the generator in memory;
 * reading a folder or entry from the returned run then compiles and loads the generated code and
 * inspects it by reflection. Accepted files must yield a typed entry, irrelevant ones must vanish
 * silently, and data files without a usable type must vanish with one warning.
 */
using Chordway.Engine;
using Chordway.Engine.Audio;
using Microsoft.CodeAnalysis;
using Scripts.LevelAssets;

namespace Chordway.Tools.CatalogGenerator.Tests;

public sealed class AssetTypeTests
{
    /// <summary>
    /// The JSON rows pin down that only a top-level "$type" property counts, not one nested in
    /// "data" or a string in a list, that a byte order mark and an assembly suffix are tolerated,
    /// and that broken text after the type does no harm. The extension is matched regardless of
    /// case.
    /// </summary>
    public static TheoryData<string, string, Type> TypedFiles => new()
    {
        { "MusicData/Song.json", """{ "$type": "Scripts.LevelAssets.LevelData", "events": [1, 2] }""", typeof(LevelData) },
        { "MusicData/Song.json", """{ "data": { "$type": "Wrong.Type" }, "list": ["$type"], "$type": "Scripts.LevelAssets.LevelMap" }""", typeof(LevelMap) },
        { "MusicData/Song.json", "\uFEFF{\n\t\"$type\" : \"Scripts.LevelAssets.LevelMap, Assembly-CSharp\"\n}", typeof(LevelMap) },
        { "MusicData/Song.json", """{ "name": "a \"quoted\" \\ \u0041", "$type": "Scripts.Fixtures.SettingsAsset" }""", typeof(Scripts.Fixtures.SettingsAsset) },
        { "MusicData/Song.json", """{ "$type": "Scripts.LevelAssets.LevelMap", "rest": [ unparsed }""", typeof(LevelMap) },
        { "Art/Song.png", "", typeof(Texture) },
        { "Art/Song.PNG", "", typeof(Texture) },
        { "Art/Song.wav", "", typeof(AudioClip) },
    };

    [Theory]
    [MemberData(nameof(TypedFiles))]
    public void Entry_type_comes_from_the_file(string file, string text, Type expected)
    {
        var run = CatalogHarness.Run(new[] { new ResourceFixture(file, text) });

        var entry = run.Folder(file.Split('/')[0]).Entry("Song");
        Assert.Equal(expected, entry.AssetType);
        // The entry object itself must be the closed generic, such as ResourceEntry<LevelMap>, not
        // merely report the right AssetType.
        Assert.Equal(typeof(ResourceEntry<>).MakeGenericType(expected), entry.GetType());
        Assert.Empty(run.Diagnostics);
    }

    [Theory]
    [InlineData("Notes.txt")]
    [InlineData("Map.json.meta")]
    [InlineData("Model.fbx")]
    [InlineData("NoExtension")]
    [InlineData(".png")]
    public void Other_files_are_ignored(string file)
    {
        // The text names a valid type, so a file can only be left out because of its name. The
        // last case, ".png", has an extension but nothing before it.
        var run = CatalogHarness.Run(new[] { new ResourceFixture(file, "{ \"$type\": \"Scripts.LevelAssets.LevelMap\" }") });

        Assert.Empty(run.RootClass.GetContents());
        Assert.Empty(run.Diagnostics);
    }

    [Fact]
    public void Files_outside_the_resources_root_are_ignored()
    {
        // ResourcesExtra begins with the same characters as the root, so a plain prefix comparison
        // would let it in. Kept.png shows that real resources still come through.
        var run = CatalogHarness.RunAbsolute(new[]
        {
            new ResourceFixture("/game/assets/Other/Map.png"),
            new ResourceFixture("/game/assets/ResourcesExtra/Map.png"),
            new ResourceFixture(CatalogHarness.Root + "/Kept.png"),
        });

        Assert.Equal(new[] { "Kept" }, run.RootClass.GetContentsRecursive().Paths());
    }

    /// <summary>
    /// Covers a trailing slash, "." and ".." segments, and backslashes; the entry path comes out as
    /// "Maps/Map" each time.
    /// </summary>
    [Theory]
    [InlineData("/game/assets/Resources/", "/game/assets/Resources/Maps/Map.png")]
    [InlineData("/game/src/../assets/Resources", "/game/assets/./Resources/Maps/Map.png")]
    [InlineData("C:\\game\\assets\\Resources", "C:\\game\\assets\\Resources\\Maps\\Map.png")]
    public void Root_and_file_paths_are_normalised_before_comparing(string root, string file)
    {
        var run = CatalogHarness.RunAbsolute(new[] { new ResourceFixture(file) }, root);

        Assert.Equal("Maps/Map", run.Folder("Maps").Entry("Map").Path);
    }

    /// <summary>
    /// CWCAT001 is for readable JSON lacking a top-level string "$type", CWCAT004 for a string that
    /// cannot serve as a type name, CWCAT007 for text that breaks before the type is found, and
    /// CWCAT002 for a file whose text is null.
    /// </summary>
    [Theory]
    [InlineData("""{ "value": 1 }""", "CWCAT001")]
    [InlineData("""{ "nested": { "$type": "Scripts.LevelAssets.LevelMap" } }""", "CWCAT001")]
    [InlineData("""{ "$type": 5 }""", "CWCAT001")]
    [InlineData("""[ { "$type": "Scripts.LevelAssets.LevelMap" } ]""", "CWCAT001")]
    [InlineData("{}", "CWCAT001")]
    [InlineData("""{ "$type": "Not A Type" }""", "CWCAT004")]
    [InlineData("""{ "$type": "Generic`1" }""", "CWCAT004")]
    [InlineData("""{ "$type": "Scripts.class.Map" }""", "CWCAT004")]
    [InlineData("""{ "$type": "" }""", "CWCAT004")]
    [InlineData("""{ "value": tru, "$type": "Scripts.LevelAssets.LevelMap" }""", "CWCAT007")]
    [InlineData("""{ "$type" "Scripts.LevelAssets.LevelMap" }""", "CWCAT007")]
    [InlineData("", "CWCAT007")]
    [InlineData(null, "CWCAT002")]
    public void Data_assets_without_a_usable_type_are_skipped_with_a_warning(string? text, string id)
    {
        var run = CatalogHarness.Run(new[]
        {
            new ResourceFixture("Game Fade System/Settings.json", text),
            new ResourceFixture("Game Fade System/Kept.png"),
        });

        // The folder's spaces turn into underscores in the class name but stay in the resource
        // path. Kept.png must survive its bad neighbour.
        var folder = run.Folder("Game_Fade_System");
        Assert.Equal(new[] { "Game Fade System/Kept" }, folder.GetContents().Paths());
        var warning = Assert.Single(run.Diagnostics);
        Assert.Equal(id, warning.Id);
        Assert.Equal(DiagnosticSeverity.Warning, warning.Severity);
        Assert.Contains("'Game Fade System/Settings.json'", warning.GetMessage());
        // The message names the file relative to the root, while the location carries the full
        // path.
        Assert.Equal(CatalogHarness.Root + "/Game Fade System/Settings.json", warning.Location.GetLineSpan().Path);
    }
}
