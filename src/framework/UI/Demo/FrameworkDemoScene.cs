/*
 * Builds a portrait screen from code for the score, the currency, the ranks and one upgrade, with
 * buttons that change those services directly. Build adds a FrameworkDemo to a new object, and its
 * Awake loads the settings, creates the controls, subscribes to the callbacks and fills the
 * labels. After that, state reaches the screen by two paths: Update polls the services into the
 * labels every frame, while the callbacks go through Note into the event log. The services are
 * static, so OnDestroy has to undo each subscription made in Awake.
 */
using System.Globalization;
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.UI;
using Vornik.Scripts.Systems.GameCurrencySystem;
using Vornik.Scripts.Systems.RankingSystem;
using Vornik.Scripts.Systems.ScoreSystem;
using Vornik.Scripts.Systems.UpgradesSystem;

namespace Vornik.Scripts.UI.Demo;

/// <summary>
/// A scene that shows the framework's player-progress services working together: the score (with its highscore),
/// the currency, the rank ladder and an upgrade bought with the currency. The labels follow the services' change
/// callbacks, and an event log lists each callback as it fires. Start it with <c>--demo framework</c>.
/// </summary>
public static class FrameworkDemoScene
{
    /// <summary>Resource path of the demo's settings.</summary>
    public const string SettingsPath = "Framework Demo/Settings";

    /// <summary>Builds the scene: one object whose behaviour creates the screen.</summary>
    public static void Build(Scene scene) => new GameObject("Framework Demo").AddComponent<FrameworkDemo>();
}

/// <summary>The demo screen: built from code on the portrait canvas, services used exactly as a game would use them.</summary>
public sealed class FrameworkDemo : Behaviour
{
    private const float SideInset = 60f;
    private const float TitleTop = 90f;
    private const float ColumnSpacing = 22f;
    private const float StatRowHeight = 196f;
    private const float CardPadding = 36f;
    /// <summary>
    /// Sets the button width and also how much the value, detail and rank bar give up on the right,
    /// so widening the buttons narrows all three.
    /// </summary>
    private const float ActionButtonWidth = 250f;
    private const float ActionButtonHeight = 76f;
    private const float ActionButtonGap = 10f;
    private const float ProgressBarHeight = 16f;
    private const float LogLineHeight = 44f;
    private const string UpgradeTemplatePath = "UI/Upgrade Button";

    /// <summary>
    /// Newest entry at index 0. Events hands out this same list, so a holder sees it change with
    /// each Note.
    /// </summary>
    private readonly List<string> _events = new();
    /// <summary>
    /// Replaced once, in Awake, and then left alone; OnDestroy relies on that to unsubscribe from
    /// the same upgrade Awake subscribed to.
    /// </summary>
    private FrameworkDemoSettings _settings = new();
    private FrameworkDemoPalette _palette = new();
    /// <summary>
    /// These labels are null until BuildScreen has run, so RefreshLabels, Note and Shown may be
    /// used only after it.
    /// </summary>
    private Text _scoreValue = null!;
    private Text _scoreDetail = null!;
    private Text _coinsValue = null!;
    private Text _coinsDetail = null!;
    private Text _rankValue = null!;
    private Text _rankDetail = null!;
    private Image _rankBar = null!;
    private Text _upgradeEffect = null!;
    private Text _log = null!;
    /// <summary>
    /// Stays null when the upgrade or its template is missing, or when the template carries no
    /// UpgradeButton.
    /// </summary>
    private UpgradeButton? _upgradeButton;

    /// <summary>The upgrade card on the screen, once built.</summary>
    public UpgradeButton? UpgradeButton => _upgradeButton;

    /// <summary>The latest service callbacks, newest first.</summary>
    public IReadOnlyList<string> Events => _events;

    /// <summary>Score, coins and rank as the screen shows them now.</summary>
    public (string Score, string Coins, string Rank) Shown => (_scoreValue.text, _coinsValue.text, _rankValue.text);

    protected override void Awake()
    {
        // If the asset does not load, the field defaults apply: 10 score, 25 and 250 coins, 20
        // rank points and 5 log lines per the initialisers, empty texts and no upgrade.
        _settings = Resources.LoadOrReport<FrameworkDemoSettings>(FrameworkDemoScene.SettingsPath, "using the built-in demo settings") ?? new FrameworkDemoSettings();
        _palette = _settings.Palette;
        // The demo's upgrade is not one of the game's (the upgrades system is off in this game): it is set up here,
        // restoring its stored level, before the card shows it.
        _settings.Upgrade?.InitializeUpgrade();
        // Has to come before the subscriptions, because a callback ends in Note, which writes to
        // the log label created here.
        BuildScreen();

        // The callbacks are process-wide lists: what is added here is taken out again in OnDestroy.
        ScoreManager.OnScoreChange += OnScoreChange;
        ScoreManager.OnHighscoreBeat += OnHighscoreBeat;
        GameCurrencyManager.OnGameCurrencyChange += OnCurrencyChange;
        RankingManager.OnRankUp += OnRankUp;
        if (_settings.Upgrade is { } upgrade) upgrade.onUpgradeIncrement += OnUpgradeIncrement;
        // The value labels are created empty; this fills them without waiting for the first
        // Update.
        RefreshLabels();
    }

    /// <summary>
    /// Polling catches changes that raise no callback, such as rank points without a rank up or the
    /// score zeroed by EndRun.
    /// </summary>
    protected override void Update() => RefreshLabels();

    protected override void OnDestroy()
    {
        // Every list keeps its no-op member, so taking one subscriber out never leaves it empty.
#pragma warning disable CS8601
        ScoreManager.OnScoreChange -= OnScoreChange;
        ScoreManager.OnHighscoreBeat -= OnHighscoreBeat;
        GameCurrencyManager.OnGameCurrencyChange -= OnCurrencyChange;
        RankingManager.OnRankUp -= OnRankUp;
#pragma warning restore CS8601
        // Subtracting the last delegate from a list gives null, so a no-op takes its place and
        // onUpgradeIncrement stays invocable.
        if (_settings.Upgrade is { } upgrade) upgrade.onUpgradeIncrement = (upgrade.onUpgradeIncrement - OnUpgradeIncrement) ?? (() => { });
    }

    // ----- what the buttons do: plain service calls -----

    private void AddScore() => ScoreManager.Score += _settings.ScorePerClick;

    private void EndRun()
    {
        // Reset keeps the best score and zeroes the score without a change callback.
        ScoreManager.Reset();
        // Logged by hand because no change callback reports the reset. The highscore is read after
        // Reset, so the line shows the value that survived it.
        Note("ScoreManager.Reset()  best kept: " + ScoreManager.Highscore.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Touches neither label nor log: the label catches up in the next Update, and the log line
    /// comes from OnCurrencyChange.
    /// </summary>
    private void AddCoins(float amount) => GameCurrencyManager.CurrencyAmount += amount;

    private void AddRankPoints()
    {
        // Taken before the points are added, so that a changed index tells a rank up, which
        // OnRankUp logs, from a plain gain, which is logged here. One click thus does not log
        // both.
        var rankBefore = RankingManager.CurrentRankIndex;
        RankingManager.CurrentRankPoints += _settings.RankPointsPerClick;
        // Points have no change callback of their own; only a rank gained is announced.
        if (RankingManager.CurrentRankIndex == rankBefore)
            Note($"CurrentRankPoints = {RankingManager.CurrentRankPoints}  (no rank up)");
    }

    /// <summary>
    /// The Reset button is built even without an upgrade; a click then does nothing.
    /// </summary>
    private void ResetUpgrade() => _settings.Upgrade?.ResetUpgrade();

    // ----- callbacks -----

    private void OnScoreChange(int score, int delta) => Note($"OnScoreChange({score}, {Signed(delta)})");

    private void OnHighscoreBeat(int score) => Note($"OnHighscoreBeat({score})");

    /// <summary>
    /// The invariant culture keeps a decimal point on every system; adding 25 to 100 logs as
    /// "OnGameCurrencyChange(125, +25)".
    /// </summary>
    private void OnCurrencyChange(float amount, float delta) =>
        Note(string.Create(CultureInfo.InvariantCulture, $"OnGameCurrencyChange({amount:0.##}, {Signed(delta)})"));

    private void OnRankUp(RankSettings rank) => Note($"OnRankUp({rank.RankName})");

    private void OnUpgradeIncrement()
    {
        // Not null here, since Awake subscribes this handler only when the settings hold an
        // upgrade.
        var upgrade = _settings.Upgrade!;
        Note($"{upgrade.UpgradeName}: onUpgradeIncrement  level {upgrade.CurrentLevel + 1}");
    }

    /// <summary>
    /// A negative number brings its own minus, so only zero and above get a plus: 2.5 gives "+2.5",
    /// 0 gives "+0" and -3 gives "-3".
    /// </summary>
    private static string Signed(float value) =>
        (value >= 0 ? "+" : "") + value.ToString("0.##", CultureInfo.InvariantCulture);

    private void Note(string line)
    {
        _events.Insert(0, line);
        // One entry comes in per call, so removing one is enough to hold the limit. A setting of
        // zero or less still keeps the newest line.
        if (_events.Count > Math.Max(1, _settings.EventLogLines)) _events.RemoveAt(_events.Count - 1);
        _log.text = string.Join("\n", _events);
    }

    // ----- labels -----

    private void RefreshLabels()
    {
        _scoreValue.text = ScoreManager.Score.ToString(CultureInfo.InvariantCulture);
        _scoreDetail.text = "Best " + ScoreManager.Highscore.ToString(CultureInfo.InvariantCulture)
            + (ScoreManager.Highscore == 0 ? "  (set when a run ends)" : "");

        var coins = GameCurrencyManager.CurrencyAmount;
        _coinsValue.text = GameCurrencyManager.GetDisplayString(coins);
        _coinsDetail.text = string.Create(CultureInfo.InvariantCulture,
            $"{coins:0} coins  ·  this session {Signed(GameCurrencyManager.SessionCurrencyAmount)}");

        // Null when there is no current rank; the else branch then shows a hint and empties the
        // bar.
        if (RankingManager.CurrentRankSettings is { } rank)
        {
            _rankValue.text = rank.RankName;
            // The index counts from zero and the label from one: index 0 of 5 ranks reads "Rank 1
            // of 5".
            var place = $"Rank {RankingManager.CurrentRankIndex + 1} of {RankingManager.RanksCount}  ·  {RankingManager.CurrentRankPoints} points";
            _rankDetail.text = RankingManager.CurrentRankIsLastRank ? place + "  ·  top rank" : place + $"  ·  next at {rank.TargetPoints}";
            _rankBar.FillAmount = RankingManager.CurrentRankCompletionRate;
        }
        else
        {
            _rankValue.text = "No ranks";
            _rankDetail.text = "Add rank assets under \"Ranking System\"";
            _rankBar.FillAmount = 0f;
        }

        // The pattern also fails on a null upgrade or a null array, which leaves the label empty.
        // Only the first progression is shown.
        if (_settings.Upgrade is { UpgradeValueProgressions.Length: > 0 } upgrade)
        {
            var value = upgrade.UpgradeValueProgressions[0];
            _upgradeEffect.text = $"In game: {value.ValueName} = {value.ValueString}";
        }
    }

    // ----- building -----

    private void BuildScreen()
    {
        var canvas = UIBuilder.CreateCanvas("Framework Demo UI");
        var background = UIBuilder.CreateImage(canvas.Transform, "Background", _palette.backgroundTop);
        background.gradient = true;
        background.gradientColor = _palette.backgroundBottom;
        background.raycastTarget = false;
        background.RectTransform.Stretch();

        // Portrait safe area: the reference 1080×1920, centred whatever the window's shape.
        var safe = UIBuilder.CreateElement(canvas.Transform, "Safe Area").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Canvas.DefaultReferenceResolution);
        var column = UIBuilder.CreateElement(safe.Transform, "Column").Stretch();
        // Lays out the children of root in the order they are created, so the order of the calls
        // below is the order on screen. Rows give a width of 0 because the column sets it: 1080
        // less two insets of 60 leaves 960.
        var stack = column.GameObject.AddComponent<StackLayout>();
        stack.spacing = ColumnSpacing;
        stack.paddingLeft = stack.paddingRight = SideInset;
        stack.paddingTop = TitleTop;
        stack.fitContent = false;
        var root = column.Transform;

        var title = UIBuilder.CreateText(root, "Title", _settings.Title, 76f, _palette.text, bold: true);
        title.characterSpacing = 4f;
        title.RectTransform.sizeDelta = new Vector2(0f, 96f);
        var subtitle = UIBuilder.CreateText(root, "Subtitle", _settings.Subtitle, 32f, _palette.muted);
        subtitle.RectTransform.sizeDelta = new Vector2(0f, 84f);

        BuildStats(root);

        // Wraps the caption and the Reset button in one element so that the column treats them as
        // a single row.
        var headingRow = UIBuilder.CreateElement(root, "Upgrade Heading");
        headingRow.sizeDelta = new Vector2(0f, 52f);
        var heading = UIBuilder.CreateText(headingRow.Transform, "Caption", "UPGRADE  ·  COSTS COINS, RAISES ITS VALUES", 28f, _palette.muted, HorizontalAlignment.Left, bold: true);
        heading.characterSpacing = 2f;
        heading.RectTransform.Stretch();
        heading.RectTransform.anchoredPosition = new Vector2(8f, 0f);
        var reset = UIBuilder.CreateButton(headingRow.Transform, "Reset Upgrade", "Reset", _palette.button, _palette.muted, 26f, 24f, ResetUpgrade);
        reset.GetComponent<UIRect>()!.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(140f, 52f));
        // Added after the button exists on the same object, because the controller looks for its
        // Button once, in its own Awake.
        reset.GameObject.AddComponent<ButtonAudioController>();

        BuildUpgrade(root);

        // Created after BuildUpgrade so that it sits below the card, and created even when there
        // is no upgrade.
        _upgradeEffect = UIBuilder.CreateText(root, "Upgrade Effect", "", 30f, _palette.coins, HorizontalAlignment.Right);
        _upgradeEffect.RectTransform.sizeDelta = new Vector2(0f, 40f);

        // With 5 lines the card is 60 + 220 + 36 = 316 high; the lines start at 72 and end at 292,
        // leaving 24 below.
        var logCard = Card(root, "Event Log", 60f + _settings.EventLogLines * LogLineHeight + CardPadding);
        var logTitle = UIBuilder.CreateText(logCard, "Caption", "SERVICE EVENTS, NEWEST FIRST", 26f, _palette.muted, HorizontalAlignment.Left, bold: true);
        logTitle.characterSpacing = 2f;
        logTitle.RectTransform.TopBand(24f, 36f, CardPadding);
        _log = UIBuilder.CreateText(logCard, "Lines", "Press a button: each service callback shows up here.", 28f, _palette.text, HorizontalAlignment.Left, VerticalAlignment.Top);
        _log.lineSpacing = LogLineHeight / 28f;
        // A wrapped entry would take two lines and overrun the height reserved for EventLogLines
        // entries.
        _log.wordWrap = false;
        _log.RectTransform.TopBand(72f, _settings.EventLogLines * LogLineHeight, CardPadding);

        // A child of the safe area rather than the column, so the stack does not place it. It
        // hangs from the bottom edge with a gap of 36.
        var footer = UIBuilder.CreateText(safe.Transform, "Footer", _settings.Footer, 24f, _palette.muted);
        var footerRect = footer.RectTransform;
        footerRect.anchorMin = new Vector2(0f, 1f);
        footerRect.anchorMax = Vector2.One;
        footerRect.pivot = new Vector2(0.5f, 1f);
        footerRect.anchoredPosition = new Vector2(0f, -36f);
        footerRect.sizeDelta = new Vector2(-2f * SideInset, 40f);
    }

    private void BuildStats(Transform parent)
    {
        var stats = Card(parent, "Services", 3f * StatRowHeight + CardPadding);
        // Half the padding goes above the rows and half below: they start at 18, 214 and 410 and
        // end at 606 in a card 624 high.
        var y = CardPadding / 2f;
        (_scoreValue, _scoreDetail) = StatRow(stats, "Score", "SCORE", _palette.score, y,
            ("+" + _settings.ScorePerClick, AddScore), ("End run", EndRun));
        y += StatRowHeight;
        (_coinsValue, _coinsDetail) = StatRow(stats, "Coins", "COINS", _palette.coins, y,
            ("+" + Format(_settings.CoinsPerClick), () => AddCoins(_settings.CoinsPerClick)),
            ("+" + Format(_settings.BigCoinsPerClick), () => AddCoins(_settings.BigCoinsPerClick)));
        y += StatRowHeight;
        var rankRow = StatRow(stats, "Rank", "RANK", _palette.rank, y, ("+" + _settings.RankPointsPerClick + " pts", AddRankPoints));
        (_rankValue, _rankDetail) = rankRow;

        var track = UIBuilder.CreateImage(stats, "Rank Track", _palette.track, ProgressBarHeight / 2f);
        track.raycastTarget = false;
        var trackRect = track.RectTransform;
        trackRect.anchorMin = Vector2.Zero;
        trackRect.anchorMax = new Vector2(1f, 0f);
        trackRect.pivot = Vector2.Zero;
        // Here y is still the top of the rank row, 410, so the bar starts at 584 and ends 6 above
        // the bottom of the row.
        trackRect.anchoredPosition = new Vector2(CardPadding, y + StatRowHeight - ProgressBarHeight - 6f);
        // The anchors span the card, so a negative width is what is taken off it: 960 - 346 = 614,
        // the same width as the labels above.
        trackRect.sizeDelta = new Vector2(-(2f * CardPadding + ActionButtonWidth + 24f), ProgressBarHeight);
        // Covers the whole track; RefreshLabels shows progress through FillAmount, not by resizing
        // it.
        _rankBar = UIBuilder.CreateImage(track.Transform, "Fill", _palette.rank, ProgressBarHeight / 2f);
        _rankBar.raycastTarget = false;
        _rankBar.RectTransform.Stretch();
    }

    private void BuildUpgrade(Transform parent)
    {
        var upgrade = _settings.Upgrade;
        var template = Resources.LoadOrReport<GameObject>(UpgradeTemplatePath, "the upgrade card is not shown");
        // Either one missing puts a text row where the card would be, and _upgradeButton stays
        // null.
        if (upgrade is null || template is null)
        {
            var missing = UIBuilder.CreateText(parent, "Missing", "No upgrade in the demo settings, or no \"UI/Upgrade Button\" template.", 30f, _palette.muted);
            missing.RectTransform.sizeDelta = new Vector2(0f, 120f);
            return;
        }
        // The card is a row of the column: the column sets its width, its own stack its height.
        var card = EngineObject.Instantiate(template, parent);
        _upgradeButton = card.GetComponent<UpgradeButton>();
        _upgradeButton?.Initialize(upgrade);
    }

    private Transform Card(Transform parent, string name, float height)
    {
        var card = UIBuilder.CreateImage(parent, name, _palette.card, 34f);
        card.gradient = true;
        // The gradient ends 35% of the way from the card colour to the bottom background colour.
        card.gradientColor = Color.Lerp(_palette.card, _palette.backgroundBottom, 0.35f);
        card.outlineWidth = 2f;
        card.outlineColor = _palette.cardEdge;
        card.RectTransform.sizeDelta = new Vector2(0f, height);
        return card.Transform;
    }

    /// <summary>
    /// Builds one service's row and returns its two labels empty, for RefreshLabels to fill.
    /// Buttons are stacked on the right in the order given.
    /// </summary>
    private (Text Value, Text Detail) StatRow(Transform card, string name, string caption, Color accent, float top,
        params (string Label, Action OnClick)[] buttons)
    {
        var row = UIBuilder.CreateElement(card, name).TopBand(top, StatRowHeight, CardPadding);
        var dot = UIBuilder.CreateImage(row.Transform, "Dot", accent, 9f);
        dot.raycastTarget = false;
        // Centred at 34 from the top of the row, which is also the middle of the caption: 14 plus
        // half of 40.
        dot.RectTransform.Place(Vector2.Zero, new Vector2(0f, 34f), new Vector2(18f, 18f), new Vector2(0f, 0.5f));
        var captionText = UIBuilder.CreateText(row.Transform, "Caption", caption, 28f, _palette.muted, HorizontalAlignment.Left, bold: true);
        captionText.characterSpacing = 3f;
        captionText.RectTransform.TopBand(14f, 40f);
        captionText.RectTransform.anchoredPosition = new Vector2(32f, 14f);
        var value = UIBuilder.CreateText(row.Transform, "Value", "", 72f, accent, HorizontalAlignment.Left, bold: true);
        value.RectTransform.TopBand(54f, 84f);
        value.RectTransform.sizeDelta = new Vector2(-(ActionButtonWidth + 24f), 84f);
        // Pivoting on the left edge makes the width removed above come off the right, where the
        // buttons stand.
        value.RectTransform.pivot = new Vector2(0f, 0f);
        // Lets a long number shrink to the width left beside the buttons, since wrapping is off.
        value.autoSize = true;
        value.wordWrap = false;
        var detail = UIBuilder.CreateText(row.Transform, "Detail", "", 28f, _palette.muted, HorizontalAlignment.Left);
        detail.RectTransform.TopBand(138f, 40f);
        detail.RectTransform.sizeDelta = new Vector2(-(ActionButtonWidth + 24f), 40f);
        detail.RectTransform.pivot = new Vector2(0f, 0f);
        detail.autoSize = true;
        detail.minFontSize = 20f;
        detail.wordWrap = false;

        var buttonsHeight = buttons.Length * ActionButtonHeight + (buttons.Length - 1) * ActionButtonGap;
        // Centres the stack in the row: two buttons take 162 and start at 17, a single one starts
        // at 60.
        var buttonTop = (StatRowHeight - buttonsHeight) / 2f;
        foreach (var (label, onClick) in buttons)
        {
            var button = UIBuilder.CreateButton(row.Transform, label, label, _palette.button, _palette.buttonText, 34f, ActionButtonHeight / 2f, onClick);
            var image = button.GetComponent<Image>()!;
            image.outlineWidth = 2f;
            image.outlineColor = accent.WithAlpha(0.7f);
            button.GameObject.AddComponent<ButtonAudioController>();
            button.GetComponent<UIRect>()!.Place(new Vector2(1f, 0f), new Vector2(0f, buttonTop), new Vector2(ActionButtonWidth, ActionButtonHeight), new Vector2(1f, 0f));
            buttonTop += ActionButtonHeight + ActionButtonGap;
        }
        return (value, detail);
    }

    /// <summary>
    /// Uses the same formatter as the coins label, so button captions and balance read alike.
    /// </summary>
    private static string Format(float amount) => GameCurrencyManager.GetDisplayString(amount);
}
