namespace Vornik.Scripts.Systems.GameStateSystem;

/// <summary>Phase of the game.</summary>
public enum GameState
{
    /// <summary>No level running (menu scene up, level loading or just loaded).</summary>
    None = 0,
    /// <summary>Menu state inside the game scene (debug key only).</summary>
    Menu = 1,
    /// <summary>Level ready, waiting for the first touch.</summary>
    PreGame = 2,
    /// <summary>Level running.</summary>
    Game = 3,
    /// <summary>Finish line reached.</summary>
    LevelComplete = 4,
    /// <summary>Run lost.</summary>
    LevelFailed = 5,
}

public delegate void GameStateChangeDelegate(GameState gameState);

/// <summary>
/// The process-wide game phase. Writing a new value notifies every subscriber synchronously, in subscription order;
/// writing the current value again notifies nobody.
/// </summary>
public static class GameStateManager
{
    private static GameState currentState = GameState.None;

    /// <summary>Change notification; holds a no-op member so firing needs no emptiness test.</summary>
    public static GameStateChangeDelegate? OnGameStateChange = _ => { };

    public static GameState CurrentState
    {
        get => currentState;
        set
        {
            if (value == currentState) return;
            currentState = value;
            OnGameStateChange?.Invoke(value);
        }
    }

    /// <summary>Back to the first-use state (tests only: the game never resets it).</summary>
    internal static void ResetForTests()
    {
        currentState = GameState.None;
        OnGameStateChange = _ => { };
    }
}
