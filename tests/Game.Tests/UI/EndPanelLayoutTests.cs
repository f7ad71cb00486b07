/*
 * Checks the lost and won panels in window coordinates: the named elements and the stars lie
 * inside the card, do not overlap, and leave little room below the lowest one. BuildMenu makes the
 * menu, SetState takes it through Game to an end state, and AssertInsideCard measures the panel.
 * The stars are passed separately because both panels are checked with the same menu.achievedStars
 * object.
 */
using Chordway.Engine;
using Chordway.Engine.UI;
using Scripts.UI;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Game.UI;

/// <summary>The end panels' cards hold their texts, stars and buttons, with no empty band left under the buttons.</summary>
public sealed class EndPanelLayoutTests : MenuFixture
{
    // Below the last button a card keeps a margin, not a band: at most this share of the card's height.
    private const float MaxBottomShare = 0.08f;

    private static Rect WindowRect(GameObject root, string name) => Find(root, name).GetRect().GetWindowRect();

    private void AssertInsideCard(GameObject panel, GameObject stars, params string[] names)
    {
        // A frame runs first so that the layout takes in the last state change before it is
        // measured.
        Frames(1);
        var card = WindowRect(panel, "Card");
        var rects = names.Select(n => (n, WindowRect(panel, n))).Append(("stars", stars.GetRect().GetWindowRect())).ToList();
        // The intersection equals the element only when it is wholly inside; one that sticks out
        // would be cut smaller.
        foreach (var (name, r) in rects) Assert.True(card.Intersect(r) == r, $"{name} {r} outside the card {card}");
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
                Assert.True(rects[i].Item2.Intersect(rects[j].Item2).IsEmpty, $"{rects[i].Item1} overlaps {rects[j].Item1}");
        // Window coordinates grow downwards, so the lowest element has the largest Bottom. A card
        // 500 px high may leave at most 40 px below it.
        var lowest = rects.Max(r => r.Item2.Bottom);
        Assert.True(card.Bottom - lowest <= card.Height * MaxBottomShare, $"{card.Bottom - lowest:0} px empty under the buttons of a {card.Height:0} px card");
    }

    [Fact]
    public void The_lost_panel_card_shrinks_to_its_buttons_when_no_continue_is_offered()
    {
        var menu = BuildMenu(Songs("Cobalt Run", "Static Bloom"));
        var lost = menu._lostUiPanel!.GameObject;
        SetState(GameState.Game);
        SetState(GameState.LevelFailed);
        var withContinue = WindowRect(lost, "Card");
        AssertInsideCard(lost, menu.achievedStars!, "Title", "Subtitle", "Score Stat", "Percent Stat", "Continue Button", "Restart Button", "Home Button");

        // Using the continue here is what makes the second loss come without one.
        Click(menu._lostUiPanel.continueButton!);
        SetState(GameState.Game);
        SetState(GameState.LevelFailed);
        Assert.False(menu._lostUiPanel.continueButton!.ActiveSelf);
        AssertInsideCard(lost, menu.achievedStars!, "Title", "Subtitle", "Score Stat", "Percent Stat", "Restart Button", "Home Button");
        var without = WindowRect(lost, "Card");
        // An unchanged top with a smaller height means that the card shrinks from its bottom edge.
        Assert.Equal(withContinue.Top, without.Top, 1);
        Assert.True(without.Height < withContinue.Height);
    }

    [Fact]
    public void The_won_panel_holds_its_title_score_stars_and_three_buttons()
    {
        var menu = BuildMenu(Songs("Cobalt Run", "Static Bloom"));
        SetState(GameState.Game);
        SetState(GameState.LevelComplete);
        AssertInsideCard(menu._wonUiPanel!.GameObject, menu.achievedStars!, "Title", "Subtitle", "Score", "Song", "Replay Button", "Next Song Button", "Home Button");
    }
}
