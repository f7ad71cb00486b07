using System.Collections;
using Chordway.Engine;
using Scripts.Game.Controllers.Player;
using Scripts.Game.Helpers;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Scripts.UI;

/// <summary>
/// The row of stars shown at the end of a run: each time it is shown its stars pop in one after another, 0.4 s apart
/// — all three on a won level, as many as the distance reached on a lost one.
/// </summary>
public sealed class AchievedStars : Behaviour
{
    /// <summary>Seconds (game time) between two stars.</summary>
    public const float StarInterval = 0.4f;

    public List<GameObject> goldenStars = new();

    protected override void OnEnable() => StartCoroutine(ShowStars());

    private IEnumerator ShowStars()
    {
        foreach (var star in goldenStars) star.SetActive(false);
        var box = ManagersGame.Get<PlayerBoxController>();
        for (var i = 0; i < goldenStars.Count; i++)
        {
            var reached = !EngineObject.IsNullOrDestroyed(box) && box!.GetSplinePercent() > (i + 1) * ProgressBarController.StarStep;
            if (GameStateManager.CurrentState == GameState.LevelComplete || reached) goldenStars[i].SetActive(true);
            yield return new WaitForSeconds(StarInterval);
        }
    }
}
