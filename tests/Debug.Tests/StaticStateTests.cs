/*
 * Dirties static state in several layers inside one engine fixture, then checks after its disposal
 * that every value is back at its default. Disposing the fixture is what triggers the world reset,
 * so the assertions have to stand outside the using block.
 */
using Chordway.Engine;
using Chordway.Engine.Testing;
using SDKBundle;
using Scripts.Game.Helpers;
using Scripts.Game.Controllers;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Debug;

/// <summary>One world reset puts the statics of every layer back, whichever test touched them.</summary>
public sealed class StaticStateTests
{
    [Fact]
    public void A_world_reset_puts_every_layer_back_to_first_use()
    {
        using (new EngineFixture())
        {
            // Each value set here differs from its default, so no later check can pass by
            // accident.
            GameStateManager.CurrentState = GameState.Game;
            Scripts.UI.ScoreManager.Score = 40;
            SDKBundleLogs.Level = SDKBundleLogs.LogLevel.OFF;
            DebugOptions.Current.MoneyAmount = 7;
            LevelDataLoader.CurrentLevelData = new Scripts.LevelAssets.LevelData { songName = "Left Over" };
            // Registers itself with the game's managers.
            new GameObject("Finish").AddComponent<FinishSplineController>();
            // Proves the registration took place, which gives the null after the reset its
            // meaning.
            Assert.NotNull(ManagersGame.Get<FinishSplineController>());
        }

        Assert.Equal(GameState.None, GameStateManager.CurrentState);
        Assert.Equal(0, Scripts.UI.ScoreManager.Score);
        Assert.Equal(SDKBundleLogs.LogLevel.ALL, SDKBundleLogs.Level);
        Assert.Equal(0, DebugOptions.Current.MoneyAmount);
        Assert.Null(LevelDataLoader.CurrentLevelData);
        Assert.Null(ManagersGame.Get<FinishSplineController>());
    }
}
