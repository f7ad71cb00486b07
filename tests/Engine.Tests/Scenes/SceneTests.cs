/*
 * Checks scene loading, unloading and the behaviour registry against three small registered
 * scenes. Scene builders and the load and unload notifications write to one event list, so the
 * tests can compare their order. Load and unload calls just queue work: a test has to run a frame
 * before it looks at the result. The last test compares the registry's answers with a full scene
 * search while objects are added, switched off and destroyed.
 */
using Chordway.Engine;
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Scenes;

public sealed class SceneTests : EngineFixture
{
    private readonly List<string> _events = new();

    /// <summary>
    /// Each builder creates one object with a known name, so a test can tell which scene was built
    /// by finding that object. A load then gives "build ..." followed by "loaded ...".
    /// </summary>
    public SceneTests()
    {
        var scenes = World.Current.Scenes;
        scenes.Register(new SceneDefinition(0, "Boot", _ => { new GameObject("boot object"); _events.Add("build boot"); }));
        scenes.Register(new SceneDefinition(1, "Menu", _ => { new GameObject("menu object"); _events.Add("build menu"); }));
        scenes.Register(new SceneDefinition(2, "Game", _ => { new GameObject("game object"); _events.Add("build game"); }));
        SceneManager.SceneLoaded += (s, _) => _events.Add("loaded " + s.Name);
        SceneManager.SceneUnloaded += s => _events.Add("unloaded " + s.Name);
    }

    [Fact]
    public void Single_load_replaces_scenes_but_keeps_objects_marked_to_survive()
    {
        SceneManager.LoadScene(0);
        // The frame carries out the load. Without it "boot object" would not exist yet for the
        // Find below.
        Frames(1);
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var bootObject = GameObject.Find("boot object")!;

        SceneManager.LoadScene(1);
        Frames(1);

        Assert.True(bootObject.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(GameObject.Find("menu object"));
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);
    }

    [Fact]
    public void Reload_unloads_completely_before_the_new_scene_is_built()
    {
        SceneManager.LoadScene(1);
        SceneManager.LoadScene(2, LoadSceneMode.Additive);
        Frames(1);
        _events.Clear();

        // The unload and the new load of the same scene are queued together, so both are carried
        // out in the one frame below. The event order then shows that the old scene was gone
        // before the new one was built.
        var unload = SceneManager.UnloadSceneAsync(2);
        SceneManager.LoadScene(2, LoadSceneMode.Additive);
        Assert.False(unload.IsDone);
        Frames(1);

        Assert.True(unload.IsDone);
        Assert.Equal(new[] { "unloaded Game", "build game", "loaded Game" }, _events);
        Assert.NotNull(GameObject.Find("menu object"));
    }

    [Fact]
    public void Unloading_a_scene_that_is_not_loaded_completes_without_notifications()
    {
        var op = SceneManager.UnloadSceneAsync(2);
        Frames(1);
        // The operation must still finish, or a caller waiting on IsDone for a scene that is not
        // loaded would wait forever.
        Assert.True(op.IsDone);
        Assert.DoesNotContain(_events, e => e.StartsWith("unloaded"));
    }

    private class Marker : Behaviour { }

    /// <summary>
    /// Derived from Marker so that a query for the base type also has to return behaviours of a
    /// more specific type.
    /// </summary>
    private sealed class SpecialMarker : Marker { }

    [Fact]
    public void The_behaviour_registry_matches_a_scene_search_as_objects_come_go_and_switch_off()
    {
        SceneManager.LoadScene(2);
        Frames(1);
        var found = new List<Marker>();
        // Fills the list from the registry and compares it with the slower search as sets, since
        // the order may differ. Sets hide duplicates, so the distinct count is checked separately.
        void Same(bool includeInactive)
        {
            World.Current.Scenes.CollectBehaviours(found, includeInactive);
            Assert.Equal(World.Current.Scenes.FindObjectsOfType<Marker>(includeInactive).ToHashSet(), found.ToHashSet());
            Assert.Equal(found.Count, found.Distinct().Count());
        }

        var parent = new GameObject("parent");
        var plain = parent.AddComponent<Marker>();
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Marker>();
        Same(includeInactive: false);
        Assert.Equal(2, found.Count);

        // A kind first woken after the query was answered once is found too; so are kept objects.
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        kept.AddComponent<SpecialMarker>();
        Same(includeInactive: false);
        Assert.Equal(3, found.Count);

        // Switching the parent off hides its own marker and the child's, leaving the kept one.
        // Asking for inactive ones as well brings back all 3.
        parent.SetActive(false);
        Same(includeInactive: false);
        Assert.Single(found);
        Same(includeInactive: true);
        Assert.Equal(3, found.Count);

        parent.SetActive(true);
        // Destroys the one component and not its object, so the child's marker stays: it and the
        // kept one make 2.
        EngineObject.Destroy(plain);
        Frames(1);
        Same(includeInactive: false);
        Assert.Equal(2, found.Count);

        // Unloading the scene destroys what was in it; the kept object stays.
        SceneManager.LoadScene(1);
        Frames(1);
        // Inactive behaviours are included here so that one left behind by the unloaded scene
        // could not go unnoticed.
        Same(includeInactive: true);
        Assert.IsType<SpecialMarker>(Assert.Single(found));
    }
}
