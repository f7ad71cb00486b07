/*
 * Checks what the generated folder classes do at run time: list their entries, filter them by
 * asset type and unload them. Each test builds a catalogue from the same six fake files through
 * Sample, calls the folder methods, and compares paths, object identity or the loaded state of
 * entries. Plain lists are shared and read-only, while each typed query hands out a new list. The
 * entries are test doubles that count Unload calls, which lets the tests see a call that had
 * nothing to release.
 */
using Chordway.Engine;
using Chordway.Engine.Audio;
using Scripts.Fixtures;
using Scripts.LevelAssets;

namespace Chordway.Tools.CatalogGenerator.Tests;

public sealed class OperationTests
{
    /// <summary>
    /// The layout gives a root with its own asset, a folder without subfolders and a folder with a
    /// nested one. Each call runs the generator again, so tests that compare identity take both
    /// sides from one run.
    /// </summary>
    private static CatalogRun Sample() => CatalogHarness.Run(new[]
    {
        new ResourceFixture("Anchor.png"),
        new ResourceFixture("Fade/Settings.json", Fixtures.Typed("Scripts.Fixtures.FadeSettings")),
        new ResourceFixture("Fade/Base.json", Fixtures.Typed("Scripts.Fixtures.SettingsAsset")),
        new ResourceFixture("Fade/Whoosh.wav"),
        new ResourceFixture("Maps/Deep/Map.json", Fixtures.Typed("Scripts.LevelAssets.LevelMap")),
        new ResourceFixture("Maps/Icon.png"),
    });

    [Fact]
    public void Root_recursive_contents_are_built_once()
    {
        var root = Sample().RootClass;

        var first = root.GetContentsRecursive();
        var second = root.GetContentsRecursive();

        Assert.Same(first, second);
        // A folder's own entries come before those of its subfolders, which is why Maps/Icon
        // precedes Maps/Deep/Map although "Deep" sorts before "Icon".
        Assert.Equal(new[] { "Anchor", "Fade/Base", "Fade/Settings", "Fade/Whoosh", "Maps/Icon", "Maps/Deep/Map" }, first.Paths());
    }

    /// <summary>
    /// Without subfolders both lists would hold the same entries, so one object serves for both.
    /// Maps contains Deep and therefore needs a separate recursive list.
    /// </summary>
    [Fact]
    public void A_folder_without_subfolders_returns_its_own_list_as_recursive_contents()
    {
        var run = Sample();
        var fade = run.Folder("Fade");
        var deep = run.Folder("Maps", "Deep");

        Assert.Same(fade.GetContents(), fade.GetContentsRecursive());
        Assert.Same(deep.GetContents(), deep.GetContentsRecursive());
        Assert.NotSame(run.Folder("Maps").GetContents(), run.Folder("Maps").GetContentsRecursive());
    }

    [Fact]
    public void Entry_lists_are_read_only_and_properties_return_the_listed_entries()
    {
        var fade = Sample().Folder("Fade");

        var contents = fade.GetContents();

        // Settings is at index 1 because Base sorts before it. Since property and list give the
        // same object, an asset loaded through one is seen as loaded through the other.
        Assert.Same(fade.Entry("Settings"), contents[1]);
        Assert.Same(contents, fade.GetContents());
        Assert.True(((ICollection<ResourceEntry>)contents).IsReadOnly);
        Assert.True(((ICollection<ResourceEntry>)Sample().RootClass.GetContentsRecursive()).IsReadOnly);
    }

    [Fact]
    public void Typed_queries_return_a_new_list_each_time()
    {
        var root = Sample().RootClass;

        var first = root.GetContentsRecursive<LevelMap>();
        var second = root.GetContentsRecursive<LevelMap>();

        Assert.NotSame(first, second);
        Assert.Equal(first, second);
        // Emptying the first caller's list must not change what the next query finds.
        first.Clear();
        Assert.Single(root.GetContentsRecursive<LevelMap>());
        Assert.NotSame(root.GetContents<Texture>(), root.GetContents<Texture>());
    }

    [Fact]
    public void Typed_queries_include_assets_of_derived_types_in_order()
    {
        var run = Sample();
        var fade = run.Folder("Fade");

        // FadeSettings derives from SettingsAsset, so the base type finds both files and the
        // derived type only its own. Asking for object matches everything and must equal the plain
        // list.
        Assert.Equal(new[] { "Fade/Base", "Fade/Settings" }, fade.GetContents<SettingsAsset>().Paths());
        Assert.Equal(new[] { "Fade/Settings" }, fade.GetContents<FadeSettings>().Paths());
        Assert.Equal(new[] { "Fade/Whoosh" }, fade.GetContents<AudioClip>().Paths());
        Assert.Equal(fade.GetContents(), fade.GetContents<object>());
        Assert.Equal(new[] { "Anchor", "Maps/Icon" }, run.RootClass.GetContentsRecursive<Texture>().Paths());
    }

    [Fact]
    public void Typed_query_for_a_type_the_folder_does_not_hold_is_empty()
    {
        var run = Sample();

        Assert.Empty(run.Folder("Fade").GetContents<LevelMap>());
        // The only level map lies in Maps/Deep, and the non-recursive query on the root must not
        // descend to it.
        Assert.Empty(run.RootClass.GetContents<LevelMap>());
        Assert.Empty(run.Folder("Maps").GetContentsRecursive<AudioClip>());
    }

    [Fact]
    public void UnloadAll_without_loaded_assets_changes_nothing()
    {
        var root = Sample().RootClass;

        root.UnloadAll();
        root.UnloadAllRecursive();

        Assert.All(root.GetContentsRecursive(), entry =>
        {
            Assert.False(entry.IsLoaded, entry.Path);
            // Unload counts even when nothing is held, so zero proves that entries not loaded were
            // skipped rather than unloaded in vain.
            Assert.Equal(0, entry.UnloadCount);
        });
    }

    [Fact]
    public void UnloadAll_releases_only_the_folders_own_loaded_entries()
    {
        var run = Sample();
        var maps = run.Folder("Maps");
        var icon = (ResourceEntry<Texture>)maps.Entry("Icon");
        var map = run.Folder("Maps", "Deep").Entry("Map");
        // Reading Asset is what loads the icon; without it UnloadAll would have nothing to release
        // and the count below would stay 0.
        Assert.NotNull(icon.Asset);
        map.Load();

        maps.UnloadAll();

        Assert.False(icon.IsLoaded);
        Assert.Equal(1, icon.UnloadCount);
        Assert.True(map.IsLoaded, "a subfolder's asset must survive UnloadAll of its parent");
    }

    [Fact]
    public void UnloadAllRecursive_releases_loaded_entries_below_the_folder_and_no_others()
    {
        var run = Sample();
        var map = run.Folder("Maps", "Deep").Entry("Map");
        var fadeSettings = run.Folder("Fade").Entry("Settings");
        map.Load();
        fadeSettings.Load();

        run.Folder("Maps").UnloadAllRecursive();

        Assert.False(map.IsLoaded);
        Assert.True(fadeSettings.IsLoaded);

        run.RootClass.UnloadAllRecursive();

        Assert.False(fadeSettings.IsLoaded);
        // The map was already released by the call on Maps, so the pass from the root must skip
        // it; a second Unload would make this 2.
        Assert.Equal(1, map.UnloadCount);
    }
}
