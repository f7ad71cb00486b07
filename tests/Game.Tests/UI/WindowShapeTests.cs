/*
 * Resizes the window and measures the menu, HUD, end panels and game cards in window pixels.
 * Window sets the static Display size and lets the layout settle, At and PixelSize turn the result
 * into window coordinates, and Dispose restores the portrait size for the next test. Two rules run
 * through the tests: parts stay inside the window or card that holds them, and text is at least 12
 * pixels tall. Rectangles are tested for being inside by comparing the intersection with the
 * rectangle itself.
 */
using Chordway.Engine;
using Chordway.Engine.Audio;
using Chordway.Engine.UI;
using Scripts.Game.Helpers;
using Scripts.UI;
using Vornik.Scripts.Systems.FadeGameSystem;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Game.UI;

/// <summary>The menu and HUD laid out for the window's shape: two columns and larger text in a wide or short window.</summary>
public sealed class WindowShapeTests : MenuFixture
{
    private void Window(int width, int height)
    {
        Display.WindowWidth = width;
        Display.WindowHeight = height;
        // The new size reaches the layout only as frames run, so measuring straight after setting
        // it would give the old places.
        Frames(2);
    }

    private static Rect At(GameObject root, string name) => Find(root, name).GetRect().GetWindowRect();

    // Font size in window pixels at rest: the canvas's scale and any scaled screen above the text count, the text's
    // own show animation does not.
    private static float PixelSize(Text text)
    {
        // The parent's height in window pixels over its height in layout units is the scale. A
        // parent of 100 units shown 50 pixels tall makes a font of 24 come out at 12 pixels.
        var rect = text.Transform.Parent!.GameObject.GetRect();
        return text.ResolvedFontSize * rect.GetWindowRect().Height / rect.Size.Y;
    }

    public override void Dispose()
    {
        Display.WindowWidth = 540;
        Display.WindowHeight = 960;
        // This flag is static like the window size, so a test that turns it on must not leave it
        // on for others.
        Haptics.HasDevice = false;
        base.Dispose();
    }

    /// <summary>
    /// Besides two common wide sizes, 1000 by 420 covers a window that is short as well as wide.
    /// </summary>
    [Theory]
    [InlineData(1400, 800)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 420)]
    public void A_wide_window_puts_the_list_beside_the_head_with_text_larger_than_the_portrait_column_gives(int width, int height)
    {
        var menu = BuildMenu(Songs("Aurora Engine", "Cobalt Run"));
        Window(width, height);
        var songs = menu._songCategories!;
        var head = At(songs, "Head");
        var list = At(songs, "List Panel");
        var window = new Rect(0, 0, width, height);

        Assert.True(head.Right <= list.Left, $"head {head} runs into the list {list}");
        Assert.True(window.Intersect(head) == head && window.Intersect(list) == list, $"{head} or {list} outside the window");
        // The scale the portrait layout of 1080 by 1920 would get. For 1400 by 800 it is 800 /
        // 1920, about 0.417, so a size of 42 gives 17.5 pixels and the subtitle must exceed 1.4
        // times that, 24.5.
        var portraitScale = MathF.Min(width / 1080f, height / 1920f);
        var subtitle = Find(songs, "Subtitle").GetComponent<Text>()!;
        Assert.True(PixelSize(subtitle) > 42f * portraitScale * 1.4f, $"subtitle {PixelSize(subtitle):0.0} px");
        foreach (var name in new[] { "Facts", "Record" })
            Assert.True(PixelSize(Find(Entry("Cobalt Run").GameObject, name).GetComponent<Text>()!) >= 12f, $"{name} below 12 px");

        // The HUD: song chip at the left, score at the right, the bar between and clear of both.
        SetState(GameState.Game);
        var hud = menu._playModeUI!;
        var chip = At(hud, "Current Song");
        var score = At(hud, "Score");
        var bar = At(hud, "Progress Track");
        Assert.True(chip.Right < score.Left);
        Assert.True(bar.Left > chip.Left && bar.Right < score.Right);
        Assert.True(PixelSize(Find(hud, "Caption").GetComponent<Text>()!) >= 12f);

        // Back to a portrait window: the list under the head again.
        Window(540, 960);
        // The same menu has to switch back without being rebuilt. Half a pixel is allowed for
        // rounding.
        Assert.True(At(songs, "List Panel").Top >= At(songs, "Head").Bottom - 0.5f);
    }

    [Fact]
    public void In_a_wide_window_the_end_panels_shrink_to_its_height_with_their_stars_inside_the_card()
    {
        var menu = BuildMenu(Songs("Aurora Engine", "Cobalt Run"));
        Window(1400, 800);
        SetState(GameState.Game);
        SetState(GameState.LevelComplete);
        var card = At(menu._wonUiPanel!.GameObject, "Card");
        // The stars are reached through the menu and not through the panel, and are measured where
        // they lie once the panel is up.
        var stars = menu.achievedStars!.GetRect().GetWindowRect();

        Assert.True(card.Top >= 0 && card.Bottom <= 800, $"card {card} outside an 800 px window");
        Assert.True(card.Intersect(stars) == stars, $"stars {stars} outside the card {card}");
        Assert.True(card.Intersect(At(menu._wonUiPanel.GameObject, "Home Button")) == At(menu._wonUiPanel.GameObject, "Home Button"));
        // The veil behind the card still darkens the whole window.
        var veil = At(menu._wonUiPanel.GameObject, "Veil");
        // The veil must not shrink along with the card, or bright strips would remain at the
        // window's edges. Half a pixel is allowed on each side.
        Assert.True(veil.Left <= 0.5f && veil.Top <= 0.5f && veil.Right >= 1399.5f && veil.Bottom >= 799.5f, $"veil {veil}");
    }

    /// <summary>
    /// At the portrait scale, a height of 720 gives 0.375, so text needs 32 units to reach 12
    /// pixels; at 600 the scale is 0.3125 and it needs 38.4. Smaller text therefore relies on the
    /// panel growing.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, GameState.LevelComplete)]
    [InlineData(1280, 720, GameState.LevelFailed)]
    [InlineData(1280, 600, GameState.LevelComplete)]
    [InlineData(1280, 600, GameState.LevelFailed)]
    public void In_a_wide_or_short_window_the_end_panels_grow_to_keep_their_smallest_text_at_12_px(int width, int height, GameState end)
    {
        // A device that vibrates shows the vibration switch beside the card.
        Haptics.HasDevice = true;
        var menu = BuildMenu(Songs("Aurora Engine", "Cobalt Run"));
        Window(width, height);
        SetState(GameState.Game);
        SetState(end);
        Frames(1);
        var panel = end == GameState.LevelComplete ? menu._wonUiPanel!.GameObject : menu._lostUiPanel!.GameObject;
        var window = new Rect(0, 0, width, height);
        var card = At(panel, "Card");
        var stars = menu.achievedStars!.GetRect().GetWindowRect();

        var texts = panel.GetComponentsInChildren<Text>();
        // Without a text to measure, the loop below would pass without checking anything.
        Assert.NotEmpty(texts);
        foreach (var text in texts)
            Assert.True(PixelSize(text) >= 12f, $"{text.GameObject.Name} \"{text.text}\" at {PixelSize(text):0.0} px");
        Assert.True(window.Intersect(card) == card, $"card {card} outside the window");
        Assert.True(card.Intersect(stars) == stars, $"stars {stars} outside the card {card}");
        // Compares the card's middle with the window's, 640 for a width of 1280, so the switch
        // beside it must not push it aside.
        Assert.True(MathF.Abs(card.Left + card.Width * 0.5f - width * 0.5f) < 1f, $"card {card} off the middle");
        Assert.True(Find(panel, "Vibrations Button").ActiveInHierarchy);
        var vibrations = At(panel, "Vibrations Button");
        // The switch must lie fully in the window and share no area with the card, so neither
        // covers the other.
        Assert.True(window.Intersect(vibrations) == vibrations && vibrations.Intersect(card).IsEmpty, $"vibration switch {vibrations}, card {card}");
    }

    // Every text of a screen inside the window and at least 12 px tall.
    private static void AssertReadable(GameObject screen, int width, int height)
    {
        var window = new Rect(0, 0, width, height);
        var texts = screen.GetComponentsInChildren<Text>();
        Assert.NotEmpty(texts);
        foreach (var text in texts)
        {
            var rect = text.GameObject.GetRect().GetWindowRect();
            Assert.True(PixelSize(text) >= 12f, $"{text.GameObject.Name} \"{text.text}\" at {PixelSize(text):0.0} px");
            Assert.True(window.Intersect(rect) == rect, $"{text.GameObject.Name} {rect} outside the window");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 600)]
    public void In_a_wide_or_short_window_the_loading_hint_and_tap_to_play_cards_grow_to_keep_their_text_at_12_px(int width, int height)
    {
        BuildMenu(Songs("Cobalt Run"));
        FadeGameManager.Initialize();
        Window(width, height);
        var ui = new GameObject("Game UI").AddComponent<UIManager>();
        // The new component gets a frame to start up before its overlay is read.
        Frames(1);
        AssertReadable(ui.loadingOverlay!, width, height);

        // The first-run hints and the tap-to-play card are measured only once the loading overlay
        // is out of the way.
        ui.ToggleLoadingOverlay(false);
        Frames(2);
        var hints = ui.GetComponent<FirstRunHints>()!;
        Assert.True(hints.Showing);
        AssertReadable(hints.layer!, width, height);
        AssertReadable(ui.tapToPlay!, width, height);
        // The hint card stays above the plate, both inside the window.
        var card = At(hints.layer!, "Card");
        var plate = At(ui.tapToPlay!, "Plate");
        var window = new Rect(0, 0, width, height);
        // Coordinates grow downwards, so the card is above the plate when its bottom is not
        // greater than the plate's top.
        Assert.True(card.Bottom <= plate.Top && window.Intersect(card) == card && window.Intersect(plate) == plate, $"card {card}, plate {plate}");

        // This object was created here and not by the menu builder, so the test removes it and
        // clears the static ManagersGame itself.
        EngineObject.Destroy(ui.GameObject);
        ManagersGame.Clear();
    }
}
