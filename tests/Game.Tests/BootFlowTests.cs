/*
 * Runs start-up in order: Prepare takes the options with a private data directory, Launch waits
 * for the host's Started event, and five frames give the boot scene time to load the menu and be
 * unloaded.
 */
using Chordway.Engine;
using Chordway.Engine.Testing;
using Scripts.Game.Boot;
using Scripts.Game.Scenes;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.SaveSystem;

namespace Chordway.Tests.Game;

/// <summary>The whole start-up on the headless host: launch, boot scene, menu scene.</summary>
public sealed class BootFlowTests : EngineFixture
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cw-boot-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Boot_scene_hands_over_to_the_menu_without_errors()
    {
        using var log = new LogCapture(LogLevel.Info);
        GameBootstrap.Prepare(new GameOptions { Headless = true, DataDir = _dir, Seed = 7 });
        Host.Started += () => GameBootstrap.Launch(Host);
        Frames(5);

        Assert.Equal(GameScenes.Menu, SceneManager.GetActiveScene().BuildIndex);
        Assert.Null(SceneManager.GetSceneByBuildIndex(GameScenes.Boot));
        Assert.NotNull(GameObject.Find("Systems Managers Behaviours"));
        Assert.Empty(log.Errors);
    }

    public override void Dispose()
    {
        // The save database lives in _dir, so it is closed before the directory is deleted.
        SaveManager.Close();
        base.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
