using Chordway.Engine;
using Scripts.Game.Helpers;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.SaveSystem;

namespace Scripts.UI;

/// <summary>
/// The rules in four lines over the first level a player starts, while it waits for the first touch: own colour
/// collects, another colour ends the run, fences recolour, trampolines jump. Starting the level (or Enter, Space,
/// Escape) puts them away for good: that they were seen is stored, and no later level shows them.
/// </summary>
public sealed class FirstRunHints : Behaviour
{
    /// <summary>The hint card (hidden unless the hints are due).</summary>
    public GameObject? layer;

    private static readonly KeyCode[] SkipKeys = [KeyCode.Return, KeyCode.Space, KeyCode.Escape];

    /// <summary>Whether the player has seen (or skipped) the hints.</summary>
    public static bool Seen => SaveManager.IsOpen && SaveManager.Load(GameSaveKeys.FirstRunHintsShown, false);

    /// <summary>Whether the hints are on screen.</summary>
    public bool Showing => !EngineObject.IsNullOrDestroyed(layer) && layer!.ActiveSelf;

    protected override void OnEnable()
    {
        GameStateManager.OnGameStateChange -= HandleGameState;
        GameStateManager.OnGameStateChange += HandleGameState;
    }

    protected override void Start() => Show(GameStateManager.CurrentState == GameState.PreGame && !Seen);

    protected override void OnDestroy() => GameStateManager.OnGameStateChange -= HandleGameState;

    protected override void Update()
    {
        if (!Showing) return;
        foreach (var key in SkipKeys)
            if (Input.GetKeyDown(key))
            {
                Dismiss();
                return;
            }
    }

    /// <summary>Puts the hints away and stores that they were seen.</summary>
    public void Dismiss()
    {
        Show(false);
        if (SaveManager.IsOpen) SaveManager.Save(GameSaveKeys.FirstRunHintsShown, true);
    }

    private void HandleGameState(GameState state)
    {
        if (state == GameState.PreGame) Show(!Seen);
        else if (Showing && state == GameState.Game) Dismiss();
        else Show(false);
    }

    private void Show(bool shown)
    {
        if (!EngineObject.IsNullOrDestroyed(layer)) layer!.SetActive(shown);
    }
}
