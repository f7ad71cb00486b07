using Chordway.Engine;
using Scripts.Game.Helpers;
using Scripts.Interfaces;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.InputSystem;

namespace Scripts.Game.Managers;

/// <summary>
/// Turns the first touch after the level became ready into the start of play, and offers the developer keys P (menu
/// state toggle), R (restart) and H (home) in developer mode (<see cref="DeveloperKeys"/>).
/// </summary>
public sealed class GameScreenManager : Behaviour, IManager
{
    /// <summary>Seconds after the level becomes ready during which a touch does not start it.</summary>
    public const float FirstTouchLockSeconds = 0.3f;

    private bool _hasFirstTouch = true;
    private DelayedCall? _unlock;

    /// <summary>True while a touch must not start the level.</summary>
    public bool IsLocked => _hasFirstTouch;

    protected override void Awake()
    {
        ManagersGame.Add(this);
        if (!DeveloperKeys.Enabled) return;
        InputManager.Subscribe(KeyEventType.KeyDown, KeyCode.P, ToggleMenuState, unregisterOnSceneUnload: true);
        InputManager.Subscribe(KeyEventType.KeyDown, KeyCode.R, LevelManager.Restart, unregisterOnSceneUnload: true);
        InputManager.Subscribe(KeyEventType.KeyDown, KeyCode.H, LevelManager.GoToHome, unregisterOnSceneUnload: true);
    }

    protected override void OnEnable() => GameStateManager.OnGameStateChange += HandleGameState;

    protected override void OnDestroy()
    {
        GameStateManager.OnGameStateChange -= HandleGameState;
        _unlock?.Kill();
    }

    protected override void Update()
    {
        if (!InputManager.IsTouching && !IsStartKeyHeld || _hasFirstTouch) return;
        _hasFirstTouch = true;
        GameStateManager.CurrentState = GameState.Game;
    }

    // A keyboard or controller player starts with Space, Enter or a steering key.
    private static bool IsStartKeyHeld => Input.GetKey(KeyCode.Space) || Input.GetKey(KeyCode.Return) || ControlManager.IsSteeringHeld;

    private void HandleGameState(GameState gameState)
    {
        if (gameState == GameState.PreGame)
        {
            _unlock?.Kill();
            _unlock = DelayedCalls.After(FirstTouchLockSeconds, () => _hasFirstTouch = false);
        }
        else if (_unlock is { IsDone: false })
        {
            // The level was left before it unlocked (restart or home): a touch must not start the old level.
            _unlock.Kill();
        }
    }

    private static void ToggleMenuState() =>
        GameStateManager.CurrentState = GameStateManager.CurrentState == GameState.Menu ? GameState.PreGame : GameState.Menu;
}
