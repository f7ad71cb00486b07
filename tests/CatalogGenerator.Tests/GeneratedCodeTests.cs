/*
 * Checks the shape of the generated source: identifiers that stay legal and distinct, a catalogue
 * that exists even without a configured root, and the modifiers of its classes. Asking a run for
 * RootClass or Folder compiles the source and fails on any compiler error or warning, so these
 * lookups are compile checks as well.
 */
namespace Chordway.Tools.CatalogGenerator.Tests;

public sealed class GeneratedCodeTests
{
    [Fact]
    public void Awkward_names_compile_and_keep_their_resource_paths()
    {
        var run = CatalogHarness.Run(new[]
        {
            new ResourceFixture("class/namespace.png"),
            new ResourceFixture("System/Collections.png"),
            new ResourceFixture("Chordway/Engine.png"),
            new ResourceFixture("Scripts/LevelAssets.json", Fixtures.Typed("Scripts.LevelAssets.LevelMap")),
            new ResourceFixture("Fonts & Materials/<Outline> & \"Glow\" 1.png"),
            new ResourceFixture("T.png"),
            new ResourceFixture("TAsset.wav"),
            new ResourceFixture("Foo_.png"),
            new ResourceFixture("Foo .png"),
        });

        Assert.Equal("class/namespace", run.Folder("class").Entry("namespace").Path);
        Assert.Equal("System/Collections", run.Folder("System").Entry("Collections").Path);
        Assert.Equal("Scripts/LevelAssets", run.Folder("Scripts").Entry("LevelAssets").Path);
        // Unusable characters collapse into single underscores in the identifier, while the path
        // keeps the file name exactly, without its extension.
        Assert.Equal("Fonts & Materials/<Outline> & \"Glow\" 1", run.Folder("Fonts_Materials").Entry("Outline_Glow_1").Path);
        // The two Foo files compete for one identifier, so this one gets a number appended.
        Assert.Equal("Foo_", run.RootClass.Entry("Foo_2").Path);
        // The generator's own double-underscore names are removed first; a new helper of that kind
        // must be added here too.
        Assert.DoesNotContain("__", run.Source.Replace("__entries", "").Replace("__contents", "").Replace("__recursive", "").Replace("__Catalog", ""));
    }

    [Fact]
    public void Without_the_root_property_an_empty_catalogue_is_generated_and_reported()
    {
        var run = CatalogHarness.Run(new[] { new ResourceFixture("Anchor.png") }, root: null);

        Assert.Empty(run.RootClass.GetContentsRecursive());
        Assert.Equal("CWCAT006", Assert.Single(run.Diagnostics).Id);
    }

    [Fact]
    public void The_catalogue_lives_in_the_global_namespace_and_is_partial_and_static()
    {
        var run = CatalogHarness.Run(new[] { new ResourceFixture("UI/Button.png") });

        var root = run.RootClass;
        Assert.Null(root.Namespace);
        // Reflection has no flag for static classes; they show up as both abstract and sealed.
        Assert.True(root.IsAbstract && root.IsSealed, "folder classes must be static");
        Assert.True(run.Folder("UI").IsNestedPublic);
        // Compiled metadata keeps no trace of "partial", so the source text is searched instead.
        Assert.Contains("public static partial class ResourceCatalog", run.Source);
    }
}
