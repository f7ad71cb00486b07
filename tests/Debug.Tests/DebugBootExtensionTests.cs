using Chordway.Tests.Framework;
using Chordway.Engine;
using Scripts.DebugConsole;
using Scripts.Game.Boot;
using Scripts.Game.Scenes;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Debug;

/// <summary>The game's start-up with and without the debug tools handed in, as the entry point does.</summary>
public sealed class DebugBootExtensionTests : IDisposable
{
    private readonly ServicesFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private void Boot(params IBootExtension[] extensions)
    {
        GameBootstrap.Prepare(new GameOptions { Headless = true, DataDir = _fixture.DataDir, Seed = 5, Extensions = extensions });
        _fixture.Host.Started += () => GameBootstrap.Launch(_fixture.Host);
        _fixture.Frames(3);
    }

    [Fact]
    public void WithTheExtension_TheConsoleIsUpAndBothOptionPagesAreRegistered()
    {
        Boot(new DebugBootExtension());

        Assert.Equal(GameScenes.Menu, SceneManager.GetActiveScene().BuildIndex);
        Assert.NotNull(DebugConsoleOverlay.Find());
        // The tests run a Debug build: the developer keys of the level come with the console.
        Assert.True(Scripts.Game.Helpers.DeveloperKeys.Enabled);
        Assert.Equal([DebugOptions.Current, AdsDebugOptions.Current], DebugOptionCatalog.Containers.OrderBy(c => c is AdsDebugOptions));
    }

    [Fact]
    public void WithoutIt_TheGameStartsWithNoDebugTools()
    {
        Boot();

        Assert.Equal(GameScenes.Menu, SceneManager.GetActiveScene().BuildIndex);
        Assert.Null(DebugConsoleOverlay.Find());
        Assert.Empty(DebugOptionCatalog.Containers);
        Assert.False(Scripts.Game.Helpers.DeveloperKeys.Enabled);
    }
}
