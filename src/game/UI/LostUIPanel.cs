using Chordway.Engine;
using Chordway.Engine.UI;

namespace Scripts.UI;

/// <summary>
/// The panel shown when a run is lost. It offers a continue only on the first loss since level flow last reset
/// <see cref="Count"/> (on restart and on going home), so a continue is offered once per attempt.
/// </summary>
public sealed class LostUIPanel : Behaviour
{
    public GameObject? continueButton;

    /// <summary>The panel's card: without a continue it is shorter (its top stays), so no empty band is left.</summary>
    public UIRect? card;

    /// <summary>The card's top edge, measured from the middle of its parent (canvas units, down positive).</summary>
    public float cardTop;

    public float cardHeight;
    public float cardHeightWithoutContinue;

    /// <summary>How many times the lost panel was shown since level flow last reset it.</summary>
    public static int Count { get; set; }

    protected override void OnEnable()
    {
        var offered = Count == 0;
        if (!EngineObject.IsNullOrDestroyed(continueButton)) continueButton!.SetActive(offered);
        if (card is not null && cardHeight > 0f)
        {
            var height = offered ? cardHeight : cardHeightWithoutContinue;
            card.sizeDelta = new System.Numerics.Vector2(card.sizeDelta.X, height);
            card.anchoredPosition = new System.Numerics.Vector2(card.anchoredPosition.X, cardTop + height * 0.5f);
        }
        Count++;
    }

    internal static void ResetForTests() => Count = 0;
}

/// <summary>The panel shown when a level is won; it offers the next song only when there is one.</summary>
public sealed class WonUIPanel : Behaviour
{
    public GameObject? nextSongButton;

    protected override void OnEnable()
    {
        if (!EngineObject.IsNullOrDestroyed(nextSongButton)) nextSongButton!.SetActive(NextSongButton.Offered);
    }
}
