/*
 * Shows that the game-state manager notifies only on a change, in subscription order, and finishes
 * a nested change before the outer one, by logging each handler's name with the state it received.
 */
using Chordway.Engine.Testing;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Framework.Systems.GameStateSystem;

public sealed class GameStateTests : EngineFixture
{

    [Fact]
    public void Writing_the_same_value_notifies_nobody_and_a_change_notifies_in_order()
    {
        var calls = new List<string>();
        GameStateManager.OnGameStateChange += s => calls.Add("1:" + s);
        GameStateManager.OnGameStateChange += s => calls.Add("2:" + s);
        // None is the starting state, so this write changes nothing.
        GameStateManager.CurrentState = GameState.None;
        Assert.Empty(calls);
        GameStateManager.CurrentState = GameState.PreGame;
        GameStateManager.CurrentState = GameState.Game;
        Assert.Equal(new[] { "1:PreGame", "2:PreGame", "1:Game", "2:Game" }, calls);
    }

    [Fact]
    public void Handler_removing_itself_is_called_once_and_nested_writes_run_first()
    {
        var calls = new List<string>();
        GameStateChangeDelegate? self = null;
        self = s =>
        {
            calls.Add("self:" + s);
            GameStateManager.OnGameStateChange -= self;
        };
        GameStateManager.OnGameStateChange += self;
        GameStateManager.OnGameStateChange += s =>
        {
            calls.Add("writer:" + s);
            if (s == GameState.LevelFailed) GameStateManager.CurrentState = GameState.PreGame;
        };
        GameStateManager.OnGameStateChange += s => calls.Add("last:" + s);

        GameStateManager.CurrentState = GameState.LevelFailed;
        // The nested write to PreGame runs inside the writer's call, so "last" hears PreGame
        // before LevelFailed. "self" is gone by then and misses PreGame. A handler can therefore
        // receive a state that CurrentState has already left.
        Assert.Equal(new[] { "self:LevelFailed", "writer:LevelFailed", "writer:PreGame", "last:PreGame", "last:LevelFailed" }, calls);
        Assert.Equal(GameState.PreGame, GameStateManager.CurrentState);
    }
}
