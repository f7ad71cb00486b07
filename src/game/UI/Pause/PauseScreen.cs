/*
 * Builds the pause menu and count-in once, hidden, and then only switches parts of them on and
 * off. PauseController owns the pause state and drives the screen: ShowMenu and ShowCountdown swap
 * the menu for the number, Tick changes the number, and Hide turns the root off. Control flows
 * back through the buttons and keyboard items, which call the controller's methods and leave it to
 * decide what is shown next. Game time is frozen while the screen is up, so its animation must run
 * on unscaled time.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Tweening;
using Chordway.Engine.UI;
using Scripts.UI.Art;
using Scripts.UI.Navigation;
using Scripts.UI.Settings;

namespace Scripts.UI.Pause;

/// <summary>
/// The pause screen on a canvas of its own above the HUD: a dimmed veil, a card with Resume, Restart, Settings and
/// Home, and the big 3-2-1 of the count-in, which pops on every tick.
/// </summary>
public sealed class PauseScreen : Behaviour
{
    /// <summary>Above the menu's HUD and panels, below the loading overlay and the fade.</summary>
    public const int CanvasSortOrder = 5;

    private const float CardWidth = 820f;
    /// <summary>
    /// Also sets where the key hint sits (1230 - 100 = 1130 from the top). The button column ends
    /// at 450 + 620 = 1070, so a card more than 60 units shorter would push the hint into it.
    /// </summary>
    private const float CardHeight = 1230f;
    private const float ButtonWidth = 620f;
    private const float CountSize = 420f;
    private const float TickPopScale = 1.35f;
    /// <summary>
    /// Shorter than the quickest tick (PauseCountdown.MinStep, 0.45 s), so a pop settles before the
    /// next one starts.
    /// </summary>
    private const float TickPopSeconds = 0.28f;

    private GameObject? _veil;
    private GameObject? _menu;
    private GameObject? _count;
    private Text? _countText;
    private Tween? _pop;

    public Button? ResumeButton { get; private set; }
    public Button? RestartButton { get; private set; }
    public Button? SettingsButton { get; private set; }
    public Button? HomeButton { get; private set; }

    /// <summary>Keyboard reach of the pause menu.</summary>
    public KeyboardFocus? Focus { get; private set; }

    /// <summary>The number of the count-in now shown (0 when none).</summary>
    public int ShownNumber { get; private set; }

    /// <summary>True while the menu card is shown.</summary>
    public bool IsMenuShown => _menu is { ActiveSelf: true } && GameObject.ActiveSelf;

    /// <summary>Builds the screen (hidden) under the controller's object.</summary>
    public static PauseScreen Build(PauseController controller)
    {
        var root = new GameObject("Pause UI");
        root.Transform.SetParent(controller.Transform, worldPositionStays: false);
        // Switched off before the canvas and content are added, so nothing is drawn until the
        // controller first calls ShowMenu.
        root.SetActive(false);
        root.AddComponent<Canvas>().sortOrder = CanvasSortOrder;
        var screen = root.AddComponent<PauseScreen>();
        screen.BuildContent(controller);
        return screen;
    }

    private void BuildContent(PauseController controller)
    {
        var veil = UIBuilder.CreateImage(Transform, "Veil", NeonPalette.BackgroundTop.WithAlpha(0.72f));
        veil.RectTransform.Stretch();
        _veil = veil.GameObject;

        var menu = NeonWidgets.Screen(Transform, "Menu");
        _menu = menu.GameObject;
        var safeArea = NeonWidgets.SafeArea(menu.Transform);
        LandscapeFit.Add(safeArea, CardHeight);
        var safe = safeArea.Transform;
        var centre = new Vector2(0.5f, 0.5f);
        var c = OverlayScreen.PanelCard(safe, new Vector2(CardWidth, CardHeight), NeonPalette.Cyan).Transform;

        var icon = NeonWidgets.Picture(c, "Icon", SettingsArt.PauseIcon, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(120f, 120f), NeonPalette.Cyan);
        // With the pivot at the top centre, the 70 is the gap above the icon: it spans 70 to 190,
        // clear of the title band that starts at 200.
        icon.RectTransform.pivot = new Vector2(0.5f, 0f);
        var title = NeonWidgets.Title(c, "Title", "PAUSED", 112f, NeonPalette.Cyan);
        title.RectTransform.TopBand(200f, 140f, 60f);
        var song = NeonWidgets.Label(c, "Song", "", 40f, NeonPalette.TextMain, bold: true);
        song.characterSpacing = 3f;
        song.autoSize = true;
        song.minFontSize = 24f;
        song.RectTransform.TopBand(340f, 60f, 70f);
        song.GameObject.AddComponent<CurrentSongLabel>().prefix = "♪  ";

        // Holds four buttons and three gaps of 28 (84 in all), leaving 536, or 134 a button.
        // Another button needs a taller column and card.
        var column = UIBuilder.CreateElement(c, "Buttons").Place(new Vector2(0.5f, 0f), new Vector2(0f, 450f), new Vector2(ButtonWidth, 620f), new Vector2(0.5f, 0f));
        var stack = column.GameObject.AddComponent<StackLayout>();
        stack.spacing = 28f;
        stack.stretchChildren = true;
        var size = new Vector2(ButtonWidth, NeonWidgets.ButtonHeight);
        ResumeButton = NeonWidgets.PillButton(column.Transform, "Resume Button", "RESUME", UIArt.PlayIcon, ButtonStyle.Primary, size, controller.Resume);
        RestartButton = NeonWidgets.PillButton(column.Transform, "Restart Button", "RESTART", UIArt.RestartIcon, ButtonStyle.Secondary, size, controller.Restart);
        SettingsButton = NeonWidgets.PillButton(column.Transform, "Settings Button", "SETTINGS", SettingsArt.GearIcon, ButtonStyle.Secondary, size, controller.OpenSettings);
        HomeButton = NeonWidgets.PillButton(column.Transform, "Home Button", "HOME", UIArt.HomeIcon, ButtonStyle.Secondary, size, controller.Home);

        var hint = NeonWidgets.Label(c, "Keys", "Esc  resume    ·    ↑ ↓  Enter  choose", 32f, NeonPalette.TextMuted);
        hint.RectTransform.TopBand(CardHeight - 100f, 50f, 40f);

        // PauseController compares this with KeyboardFocus.Top, so P resumes only while the pause
        // menu itself has the keys, not a screen opened over it.
        Focus = menu.GameObject.AddComponent<KeyboardFocus>();
        var radius = NeonWidgets.ButtonHeight * 0.5f;
        // Keyboard items call the controller directly rather than through the buttons, so an
        // action changed on a button above must be changed here too.
        foreach (var (button, action) in new[] { (ResumeButton, (Action)controller.Resume), (RestartButton, controller.Restart), (SettingsButton, controller.OpenSettings), (HomeButton, controller.Home) })
            Focus.Add(new FocusItem(button.GameObject, action), radius);
        // Back resumes from here because PauseController's own Escape handler returns early while
        // paused.
        Focus.onBack = controller.Resume;

        var count = NeonWidgets.Screen(Transform, "Countdown");
        _count = count.GameObject;
        var countSafe = NeonWidgets.SafeArea(count.Transform).Transform;
        NeonWidgets.Glow(countSafe, "Glow", centre, Vector2.Zero, CountSize * 1.6f, NeonPalette.Magenta.WithAlpha(0.22f));
        _countText = NeonWidgets.Title(countSafe, "Number", "3", CountSize, NeonPalette.TextMain);
        _countText.autoSize = false;
        _countText.RectTransform.Place(centre, Vector2.Zero, new Vector2(CountSize * 1.4f, CountSize * 1.3f));
        var getReady = NeonWidgets.Label(countSafe, "Get Ready", "GET READY", 46f, NeonPalette.Cyan, bold: true);
        getReady.characterSpacing = 8f;
        // Y grows downwards, so the negative offset puts the label about 277 units above the
        // centre (420 × 0.66).
        getReady.RectTransform.Place(centre, new Vector2(0f, -CountSize * 0.66f), new Vector2(800f, 70f));
        _count.SetActive(false);
    }

    /// <summary>Shows the veil and the menu card.</summary>
    public void ShowMenu()
    {
        // The root comes on first because Hide turns it off, and its children cannot show without
        // it. This also runs when a count-in is interrupted or the settings close, so every part
        // is set explicitly.
        GameObject.SetActive(true);
        _veil?.SetActive(true);
        _count?.SetActive(false);
        _menu?.SetActive(true);
        ShownNumber = 0;
    }

    /// <summary>Hides the menu card (the settings cover the screen) and keeps the veil.</summary>
    public void HideMenu() => _menu?.SetActive(false);

    /// <summary>Shows the count-in at <paramref name="number"/>, the veil lifted halfway.</summary>
    public void ShowCountdown(int number)
    {
        GameObject.SetActive(true);
        _menu?.SetActive(false);
        // The veil goes off completely, leaving the level in plain view behind the number.
        _veil?.SetActive(false);
        _count?.SetActive(true);
        // Sets the number without a pop, as no tick has sounded yet. With a lead of 0.2 s and a
        // step of 0.6 s, 3 stands still at first, then Tick pops 3, 2 and 1 at 0.2, 0.8 and 1.4 s.
        SetNumber(number);
    }

    /// <summary>A tick of the count-in: the number changes and pops.</summary>
    public void Tick(int number)
    {
        SetNumber(number);
        if (_countText is null) return;
        // Stops an earlier pop first, or two tweens could drive the same scale.
        _pop?.Kill();
        var t = _countText.Transform;
        t.LocalScale = new Vector3(TickPopScale);
        // SetUpdate(true) runs the tween on unscaled time; with Time.TimeScale at 0 during the
        // count the number would otherwise stay enlarged. OutBack dips slightly below full size
        // before settling at 1.
        _pop = t.ScaleTo(1f, TickPopSeconds).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>Hides everything.</summary>
    public void Hide()
    {
        _pop?.Kill();
        ShownNumber = 0;
        // Only the root goes off and the menu keeps its own active flag, which is why IsMenuShown
        // checks both.
        GameObject.SetActive(false);
    }

    private void SetNumber(int number)
    {
        ShownNumber = number;
        if (_countText is not null) _countText.text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
