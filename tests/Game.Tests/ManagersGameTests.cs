/*
 * Checks that unloading a scene empties the manager registry. Until then a manager is found by its
 * type and a second one of that type is refused; afterwards a lookup returns null and logs an
 * error.
 */
using Chordway.Engine;
using Chordway.Engine.Testing;
using Scripts.Game.Helpers;
using Scripts.Interfaces;

namespace Chordway.Tests.Game;

public sealed class ManagersGameTests : EngineFixture
{
    private sealed class Sample : IManager;

    [Fact]
    public void Any_scene_unload_empties_the_registry_and_lookups_then_log_not_found()
    {
        World.Current.Scenes.Register(new SceneDefinition(1, "Menu", _ => { }));
        World.Current.Scenes.Register(new SceneDefinition(2, "Game", _ => { }));
        SceneManager.LoadScene(1);
        SceneManager.LoadScene(2, LoadSceneMode.Additive);
        Frames(1);
        var sample = new Sample();
        ManagersGame.Add(sample);
        Assert.Same(sample, ManagersGame.Get<Sample>());
        Assert.Throws<ArgumentException>(() => ManagersGame.Add(new Sample()));

        // The menu goes while the game scene stays loaded, so unloading one of several scenes is
        // enough to clear the registry.
        SceneManager.UnloadSceneAsync(1);
        Frames(1);

        using var log = new LogCapture();
        Assert.Null(ManagersGame.Get<Sample>());
        Assert.Contains("Manager Chordway.Tests.Game.ManagersGameTests+Sample Not Found.", log.Errors);
    }
}
