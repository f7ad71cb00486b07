/*
 * Pins how folder and asset names become C# names in the generated catalogue. The first theory
 * calls the naming functions directly; the other tests pass fake resource files to
 * CatalogHarness.Run, then walk to a folder class and look up an entry by property name. Comparing
 * an entry's path with the raw file name shows that only the C# name is altered. Clashes come in
 * two kinds: with a class or member name, settled by a suffix, and between assets, settled by a
 * number and a CWCAT003 warning.
 */
using Microsoft.CodeAnalysis;

namespace Chordway.Tools.CatalogGenerator.Tests;

public sealed class NamingTests
{
    /// <summary>
    /// A run of spaces and underscores becomes one underscore, and signs an identifier can't hold
    /// vanish without ending the run: "a &amp; - &amp; b" loses its signs, its four spaces merge,
    /// and "a_b" is left. A leading digit gets an underscore in front, and a name with nothing left
    /// becomes "_".
    /// </summary>
    [Theory]
    [InlineData("Game Fade System", "Game_Fade_System")]
    [InlineData("Fonts & Materials", "Fonts_Materials")]
    [InlineData("iPhone X", "iPhone_X")]
    [InlineData("Upgrade Button", "Upgrade_Button")]
    [InlineData("Default Rank", "Default_Rank")]
    [InlineData("LevelMap2", "LevelMap2")]
    [InlineData("3D Models", "_3D_Models")]
    [InlineData("1", "_1")]
    [InlineData("Level-1 (copy)", "Level1_copy")]
    [InlineData("a  __ _ b", "a_b")]
    [InlineData("a & - & b", "a_b")]
    [InlineData("__Hidden__", "_Hidden_")]
    [InlineData("class", "@class")]
    [InlineData("namespace", "@namespace")]
    [InlineData("var", "var")]
    [InlineData("Class", "Class")]
    [InlineData("Musique Été", "Musique_Été")]
    [InlineData("Zero\u200BWidth", "ZeroWidth")]
    [InlineData("&&&", "_")]
    [InlineData("", "_")]
    public void Names_follow_the_folder_class_rule(string name, string expected)
    {
        // The two steps are checked as a pair. Reserved words end up with an '@', while the
        // contextual keyword var and the differently cased Class stay as they are.
        Assert.Equal(expected, IdentifierNaming.Escape(IdentifierNaming.ToIdentifier(name)));
    }

    [Theory]
    [InlineData("Game Fade System/Settings.json", "Game_Fade_System", "Settings")]
    [InlineData("Fonts & Materials/Drop Shadow.png", "Fonts_Materials", "Drop_Shadow")]
    [InlineData("Creative System/Screenshots Settings/iPhone X.png", "Creative_System/Screenshots_Settings", "iPhone_X")]
    [InlineData("UI/Upgrade Button.png", "UI", "Upgrade_Button")]
    [InlineData("class/1st Take.wav", "class", "_1st_Take")]
    [InlineData("Anchor.png", "", "Anchor")]
    public void Generated_classes_and_properties_carry_the_rule_names(string file, string classPath, string property)
    {
        var run = CatalogHarness.Run(new[] { new ResourceFixture(file, Fixtures.Typed("Scripts.LevelAssets.LevelData")) });

        // Reflection sees keyword names without their '@'.
        var folder = run.Folder(classPath.Length == 0 ? Array.Empty<string>() : classPath.Split('/'));
        // Only the extension is cut, so "Fonts & Materials/Drop Shadow.png" must still load by
        // "Fonts & Materials/Drop Shadow" although its property is Drop_Shadow.
        string expectedPath = file.Substring(0, file.LastIndexOf('.'));
        Assert.Equal(expectedPath, folder.Entry(property).Path);
    }

    /// <summary>
    /// The rows clash in turn with the enclosing class, a sibling folder's class, generated
    /// methods, the root class and a method inherited from object. The last row is the counter-case
    /// that keeps its plain name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "UI/UI.png" }, "UI", "UI_Asset")]
    [InlineData(new[] { "Music.png", "Music/Song.png" }, "", "Music_Asset")]
    [InlineData(new[] { "GetContents.png" }, "", "GetContents_Asset")]
    [InlineData(new[] { "UnloadAll.png" }, "", "UnloadAll_Asset")]
    [InlineData(new[] { "ResourceCatalog.png" }, "", "ResourceCatalog_Asset")]
    [InlineData(new[] { "ToString.png" }, "", "ToString_Asset")]
    [InlineData(new[] { "T.png" }, "", "T")]
    public void Entries_that_clash_with_a_member_get_the_asset_suffix(string[] files, string classPath, string property)
    {
        var run = CatalogHarness.Run(files.Select(f => new ResourceFixture(f)));

        var folder = run.Folder(classPath.Length == 0 ? Array.Empty<string>() : classPath.Split('/'));
        Assert.NotNull(folder.Entry(property));
        // CWCAT003 reports numbered names, so its absence shows that the suffix alone settled the
        // clash.
        Assert.DoesNotContain(run.Diagnostics, d => d.Id == "CWCAT003");
    }

    /// <summary>
    /// C# forbids a nested class with the name of the class around it, so both the root class and
    /// an ordinary folder class are tried as the parent.
    /// </summary>
    [Fact]
    public void A_folder_named_like_its_parent_class_gets_the_folder_suffix()
    {
        var run = CatalogHarness.Run(new[] { new ResourceFixture("ResourceCatalog/Item.png"), new ResourceFixture("UI/UI/Item.png") });

        Assert.Equal("ResourceCatalog/Item", run.Folder("ResourceCatalog_Folder").Entry("Item").Path);
        Assert.Equal("UI/UI/Item", run.Folder("UI", "UI_Folder").Entry("Item").Path);
    }

    /// <summary>
    /// Three of the four names reduce to A_B, while "A&amp;B" loses its sign and becomes AB,
    /// outside the clash. The first in ordinal order keeps the plain name and the later ones take
    /// _2 and _3, whatever order the files were passed in.
    /// </summary>
    [Fact]
    public void Names_that_collide_after_the_rule_are_numbered_and_reported()
    {
        var run = CatalogHarness.Run(new[]
        {
            new ResourceFixture("Sounds/A_B.png"),
            new ResourceFixture("Sounds/A B.png"),
            new ResourceFixture("Sounds/A&B.png"),
            new ResourceFixture("Sounds/A__B.png"),
        });

        // Ordinal order of the raw names: "A B" < "A&B" < "A_B" < "A__B".
        var folder = run.Folder("Sounds");
        Assert.Equal("Sounds/A B", folder.Entry("A_B").Path);
        Assert.Equal("Sounds/A&B", folder.Entry("AB").Path);
        Assert.Equal("Sounds/A_B", folder.Entry("A_B_2").Path);
        Assert.Equal("Sounds/A__B", folder.Entry("A_B_3").Path);
        var duplicates = run.Diagnostics.Where(d => d.Id == "CWCAT003").ToArray();
        // One warning is expected per renamed asset; the entry that keeps A_B causes none.
        Assert.Equal(2, duplicates.Length);
        Assert.All(duplicates, d => Assert.Equal(DiagnosticSeverity.Warning, d.Severity));
        Assert.Contains("'A_B_2'", duplicates[0].GetMessage());
        // The warning points at the file that was renamed, not at the one that took the name
        // first.
        Assert.Equal(CatalogHarness.Root + "/Sounds/A_B.png", duplicates[0].Location.GetLineSpan().Path);
    }

    [Fact]
    public void Assets_sharing_a_name_across_extensions_are_numbered_by_file_name()
    {
        var run = CatalogHarness.Run(new[] { new ResourceFixture("Click.wav"), new ResourceFixture("Click.png") });

        var root = run.RootClass;
        // "Click.png" sorts before "Click.wav", so the texture keeps the plain name. Both entries
        // load by the path "Click", which leaves the asset type to tell them apart.
        Assert.Equal(typeof(Chordway.Engine.Texture), root.Entry("Click").AssetType);
        Assert.Equal(typeof(Chordway.Engine.Audio.AudioClip), root.Entry("Click_2").AssetType);
        Assert.Equal("Click", root.Entry("Click_2").Path);
        Assert.Contains(run.Diagnostics, d => d.Id == "CWCAT003");
    }
}
