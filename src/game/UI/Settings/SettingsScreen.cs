/*
 * Builds a card of setting rows from delegates and keeps them in step with the stored values.
 * BuildContent runs once, while the screen's object is still inactive, and gives each row its
 * reading and writing functions, an entry in Rows and an item in Focus. Steppers and switches also
 * add a closure to _refreshers. A control only writes its setting; the row is redrawn when
 * GameSettings.Changed is raised or the screen is enabled, as both lead to Refresh. The
 * calibration hides this screen rather than closing it, and its close action shows it again.
 */
using System.Globalization;
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.UI;
using Scripts.Game.Settings;
using Scripts.UI.Art;
using Scripts.UI.Navigation;
using Vornik.Scripts.Systems.VibrationSystem;

namespace Scripts.UI.Settings;

/// <summary>
/// The settings screen, opened from the song list or the pause screen on a canvas of its own: sound (music and
/// effects volume, sound on or off), display (full screen, frame-rate cap), timing (audio offset and its
/// calibration), colours (palette, symbols) and, where a device can vibrate, vibration. Every change is stored at
/// once. Mouse: the arrows, switches and volume bars; keyboard: Up and Down choose a row, Left and Right change it,
/// Enter switches or opens, Escape goes back.
/// </summary>
public sealed class SettingsScreen : OverlayScreen
{
    /// <summary>Above the pause screen and the menu.</summary>
    public const int CanvasSortOrder = 30;

    /// <summary>Volume change of one step of the arrows or keys.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>Audio offset change of one step (milliseconds).</summary>
    public const int OffsetStep = 5;

    private const float CardWidth = 960f;
    private const float CardHeight = 1700f;
    private const float RowWidth = 880f;
    private const float RowHeight = 112f;
    private const float RowGap = 20f;
    /// <summary>
    /// Rows follow each other every 112 + 20 = 132 units from here, so the tenth, there only with
    /// vibration, starts at 230 + 9 × 132 = 1418 and ends at 1530 of the card's 1700.
    /// </summary>
    private const float RowsTop = 230f;
    private const float LabelSize = 40f;
    /// <summary>
    /// Arrow, value and arrow together take 84 + 250 + 84 = 418 units, set 18 in from the row's
    /// right edge. Switches and action buttons are placed from the same numbers, so a change here
    /// moves them too.
    /// </summary>
    private const float ValueWidth = 250f;
    private const float ArrowSize = 84f;
    private const float SwitchWidth = 200f;

    /// <summary>
    /// One closure for each stepper and switch, filled by BuildContent and run by Refresh. An
    /// action row adds none because its caption is fixed.
    /// </summary>
    private readonly List<Action> _refreshers = new();

    /// <summary>Names of the colour palettes, by their stored number.</summary>
    public static readonly IReadOnlyList<string> PaletteNames = ["DEFAULT", "RED-GREEN SAFE", "BLUE-YELLOW SAFE"];

    /// <summary>True while a settings screen is open.</summary>
    public static bool IsOpen => Top<SettingsScreen>() is not null;

    /// <summary>The settings screen open now, if any.</summary>
    public static SettingsScreen? Current => Top<SettingsScreen>();

    /// <summary>Keyboard reach of the rows.</summary>
    public KeyboardFocus? Focus { get; private set; }

    /// <summary>The rows by their label, for tests and the probe.</summary>
    public Dictionary<string, SettingsRow> Rows { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Set by BuildContent, so it is already there when Open returns.
    /// </summary>
    public Button? BackButton { get; private set; }

    /// <summary>Opens the screen; <paramref name="onClose"/> runs when the player leaves it.</summary>
    public static SettingsScreen Open(Action? onClose = null) => OpenScreen<SettingsScreen>("Settings UI", CanvasSortOrder, onClose);

    /// <summary>
    /// Runs when the screen is first shown and again on the way back from the calibration. The rows
    /// exist by then, and the refresh picks up whatever changed while the screen was hidden and not
    /// listening, such as a newly saved audio offset.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        GameSettings.Changed += OnSettingChanged;
        Refresh();
    }

    protected override void OnDisable() => GameSettings.Changed -= OnSettingChanged;

    /// <summary>
    /// Unsubscribes once more in case the screen is still listening; removing a handler that is
    /// already gone does nothing. A handler left on this static event would keep the destroyed
    /// screen reachable and have it redraw dead rows.
    /// </summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        GameSettings.Changed -= OnSettingChanged;
    }

    /// <summary>
    /// The key is ignored and all rows are redrawn, so a change made elsewhere shows up as well.
    /// </summary>
    private void OnSettingChanged(string key) => Refresh();

    /// <summary>Shows every row's current value.</summary>
    public void Refresh()
    {
        foreach (var refresh in _refreshers) refresh();
    }

    protected override void BuildContent()
    {
        var c = VeiledCard(new Vector2(CardWidth, CardHeight), NeonPalette.Purple, 0.9f);

        var title = NeonWidgets.Title(c, "Title", "SETTINGS", 96f, NeonPalette.Cyan);
        title.RectTransform.TopBand(60f, 120f, 60f);

        // Must come before the first row, since the Add methods below use Focus without a null
        // check.
        Focus = GameObject.AddComponent<KeyboardFocus>();
        Focus.onBack = Close;
        var top = RowsTop;
        // Moves down one row. It is called after each row; without it the next one would be drawn
        // over the last.
        void Next() => top += RowHeight + RowGap;

        AddStepper(c, top, "Music volume", () => Percent(GameSettings.MusicVolume),
            d => GameSettings.MusicVolume = StepVolume(GameSettings.MusicVolume, d), () => GameSettings.MusicVolume, v => GameSettings.MusicVolume = v);
        Next();
        AddStepper(c, top, "Effects volume", () => Percent(GameSettings.EffectsVolume),
            d => GameSettings.EffectsVolume = StepVolume(GameSettings.EffectsVolume, d), () => GameSettings.EffectsVolume, v => GameSettings.EffectsVolume = v);
        Next();
        // The stored value is the opposite of what the row shows: ON means not muted, hence the
        // negation both ways.
        AddSwitch(c, top, "Sound", () => !GameSettings.IsMuted, on => GameSettings.IsMuted = !on);
        Next();
        AddSwitch(c, top, "Full screen", () => GameSettings.FullScreen, on => GameSettings.FullScreen = on);
        Next();
        AddStepper(c, top, "Frame rate", () => GameSettings.FrameRateCap == 0 ? "NO CAP" : GameSettings.FrameRateCap + " FPS",
            d => GameSettings.FrameRateCap = StepChoice(GameSettings.FrameRateCaps, GameSettings.FrameRateCap, d));
        Next();
        AddStepper(c, top, "Audio offset", () => FormatOffset(GameSettings.AudioOffsetMs),
            d => GameSettings.AudioOffsetMs += d * OffsetStep);
        Next();
        AddAction(c, top, "Find your offset", "CALIBRATE", SettingsArt.MetronomeIcon, OpenCalibration);
        Next();
        // Wraps round at both ends, unlike the frame rate. Adding the count first keeps the sum
        // from going negative, as % in C# keeps the sign: with three palettes, Left on 0 gives (0
        // − 1 + 3) % 3 = 2.
        AddStepper(c, top, "Colours", () => PaletteNames[GameSettings.ColourPalette],
            d => GameSettings.ColourPalette = (GameSettings.ColourPalette + d + GameSettings.PaletteCount) % GameSettings.PaletteCount);
        Next();
        AddSwitch(c, top, "Colour symbols", () => GameSettings.ColourSymbols, on => GameSettings.ColourSymbols = on);
        Next();
        // Asked once, while the screen is built, so the row is there or absent for as long as this
        // screen lives.
        if (VibrationsButton.DeviceCanVibrate())
        {
            AddSwitch(c, top, "Vibration", () => VibrationManager.CanVibrate, on => VibrationManager.CanVibrate = on);
            Next();
        }

        BackButton = NeonWidgets.PillButton(c, "Back Button", "BACK", null, ButtonStyle.Primary, new Vector2(520f, NeonWidgets.ButtonHeight), Close);
        BackButton.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(520f, NeonWidgets.ButtonHeight));
        Focus.Add(new FocusItem(BackButton.GameObject, Close), NeonWidgets.ButtonHeight * 0.5f);
        var hint = NeonWidgets.Label(c, "Keys", "↑ ↓  choose    ·    ← →  change    ·    Esc  back", 30f, NeonPalette.TextMuted);
        hint.RectTransform.TopBand(CardHeight - 76f, 44f, 40f);
    }

    /// <summary>
    /// Hides the settings without leaving them: the screen stays in the list of open overlays, so
    /// IsOpen remains true and CloseAll still reaches it.
    /// </summary>
    private void OpenCalibration()
    {
        GameObject.SetActive(false);
        CalibrationScreen.Open(() =>
        {
            // The settings may have been destroyed while the calibration was open, and then there
            // is nothing to bring back.
            if (!IsDestroyed) GameObject.SetActive(true);
        });
    }

    private Image Row(Transform card, float top, string label)
    {
        var row = UIBuilder.CreateImage(card, label, NeonPalette.CardTop.WithAlpha(0.7f), RowHeight * 0.5f);
        row.outlineWidth = 2f;
        row.outlineColor = NeonPalette.CardEdge;
        row.raycastTarget = false;
        row.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(RowWidth, RowHeight), new Vector2(0.5f, 0f));
        var text = NeonWidgets.Label(row.Transform, "Label", label, LabelSize, NeonPalette.TextMain, bold: true, HorizontalAlignment.Left);
        text.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(400f, RowHeight), new Vector2(0f, 0.5f));
        return row;
    }

    /// <summary>
    /// Adds a row with two arrows round a value. Passing fill adds a bar under the value, and
    /// setFill makes that bar clickable; setFill has no effect without fill.
    /// </summary>
    private void AddStepper(Transform card, float top, string label, Func<string> value, Action<int> step,
        Func<float>? fill = null, Action<float>? setFill = null)
    {
        var row = Row(card, top, label);
        var right = new Vector2(1f, 0.5f);
        var increase = NeonWidgets.RoundButton(row.Transform, "Increase", SettingsArt.RightChevron, ArrowSize, onClick: () => step(+1));
        increase.GetComponent<UIRect>()!.Place(right, new Vector2(-18f, 0f), new Vector2(ArrowSize, ArrowSize));
        var decrease = NeonWidgets.RoundButton(row.Transform, "Decrease", SettingsArt.LeftChevron, ArrowSize, onClick: () => step(-1));
        decrease.GetComponent<UIRect>()!.Place(right, new Vector2(-(18f + ArrowSize + ValueWidth), 0f), new Vector2(ArrowSize, ArrowSize));
        var text = NeonWidgets.Label(row.Transform, "Value", "", 38f, NeonPalette.Cyan, bold: true);
        // Long values such as "BLUE-YELLOW SAFE" shrink to fit the fixed width, down to size 22.
        text.autoSize = true;
        text.minFontSize = 22f;
        var valueOffset = new Vector2(-(18f + ArrowSize), fill is null ? 0f : -10f);
        text.RectTransform.Place(right, valueOffset, new Vector2(ValueWidth, 60f));
        Image? fillImage = null;
        if (fill is not null)
        {
            var track = UIBuilder.CreateImage(row.Transform, "Bar", NeonPalette.Track, 8f);
            track.outlineWidth = 2f;
            track.outlineColor = NeonPalette.PanelEdge;
            track.RectTransform.Place(right, new Vector2(-(18f + ArrowSize + 20f), 30f), new Vector2(ValueWidth - 40f, 16f));
            fillImage = UIBuilder.CreateImage(track.Transform, "Fill", NeonPalette.Cyan, 8f);
            fillImage.gradient = true;
            fillImage.gradientDirection = GradientDirection.Horizontal;
            fillImage.gradientColor = NeonPalette.Magenta;
            fillImage.raycastTarget = false;
            fillImage.RectTransform.Stretch();
            if (setFill is not null)
            {
                // A click on the bar (or its value) sets the volume where the pointer is.
                var hit = UIBuilder.CreateImage(row.Transform, "Bar Hit", Color.Clear);
                // Covers the value's whole width and the row's full height, as the bar itself is
                // only 16 high. It reaches 20 units past the bar on both sides, where a click
                // gives exactly 0 or 1.
                hit.RectTransform.Place(right, new Vector2(-(18f + ArrowSize), 0f), new Vector2(ValueWidth, RowHeight));
                var button = hit.GameObject.AddComponent<Button>();
                button.transition = SelectionTransition.None;
                var trackRect = track.RectTransform;
                button.OnClick.AddListener(() =>
                {
                    // Measured at each click, because the card's scale and place follow the
                    // window. The result snaps to twentieths: a click at 0.37 of the width gives
                    // 7.4, rounded to 7, so 0.35. A bar without width is skipped to avoid dividing
                    // by zero.
                    var r = trackRect.GetWindowRect();
                    if (r.Width > 0f) setFill(MathF.Round(Math.Clamp((Input.PointerPosition.X - r.X) / r.Width, 0f, 1f) * 20f) / 20f);
                });
            }
        }
        _refreshers.Add(() =>
        {
            text.text = value();
            if (fillImage is not null && fill is not null) fillImage.FillAmount = fill();
        });
        // The label is the key, so it must be unique on the screen: a second row with the same one
        // would replace this entry.
        Rows[label] = new SettingsRow(row.GameObject, value, increase, decrease, null);
        // Only a step is given here, so the row has no action of its own to run.
        Focus!.Add(new FocusItem(row.GameObject, step: step), RowHeight * 0.5f);
    }

    private void AddSwitch(Transform card, float top, string label, Func<bool> get, Action<bool> set)
    {
        var row = Row(card, top, label);
        var size = new Vector2(SwitchWidth, 80f);
        var toggle = NeonWidgets.PillButton(row.Transform, "Switch", "ON", null, ButtonStyle.Selected, size, () => set(!get()));
        // Centres the 200-wide switch in the steppers' 418-wide span: 18 + (418 − 200) / 2 = 127
        // units from the right edge.
        toggle.GetComponent<UIRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-18f - (ArrowSize + ValueWidth + ArrowSize - SwitchWidth) * 0.5f, 0f), size);
        var caption = toggle.GetComponentInChildren<Text>(includeInactive: true)!;
        _refreshers.Add(() =>
        {
            var on = get();
            caption.text = on ? "ON" : "OFF";
            NeonWidgets.Restyle(toggle, on ? ButtonStyle.Selected : ButtonStyle.Secondary);
        });
        Rows[label] = new SettingsRow(row.GameObject, () => get() ? "ON" : "OFF", null, null, toggle);
        // The action flips the switch, while a step sets it outright: a positive one turns it on,
        // any other turns it off, whatever it was before.
        Focus!.Add(new FocusItem(row.GameObject, () => set(!get()), d => set(d > 0)), RowHeight * 0.5f);
    }

    private void AddAction(Transform card, float top, string label, string buttonLabel, Texture icon, Action action)
    {
        var row = Row(card, top, label);
        // As wide as a stepper's two arrows and value together, so the right-hand controls line
        // up.
        var size = new Vector2(ArrowSize * 2f + ValueWidth, 84f);
        var button = NeonWidgets.PillButton(row.Transform, "Button", buttonLabel, icon, ButtonStyle.Secondary, size, action, labelSize: 34f);
        button.GetComponent<UIRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-18f, 0f), size);
        Rows[label] = new SettingsRow(row.GameObject, () => buttonLabel, null, null, button);
        Focus!.Add(new FocusItem(row.GameObject, action), RowHeight * 0.5f);
    }

    /// <summary>
    /// Rounds to tenths so that repeated steps gather no float error, then clamps: 0.7 goes up to
    /// 0.8, and 1 stays 1 because 1.1 is cut back.
    /// </summary>
    private static float StepVolume(float volume, int direction) =>
        Math.Clamp(MathF.Round((volume + direction * VolumeStep) * 10f) / 10f, 0f, 1f);

    /// <summary>The choice <paramref name="direction"/> steps away from <paramref name="value"/>, stopping at the ends.</summary>
    internal static int StepChoice(IReadOnlyList<int> choices, int value, int direction)
    {
        // A value not among the choices leaves the index at −1, so a single step either way lands
        // on the first choice. With 30, 60 and 120, a step up from 60 gives 120 and another stays
        // there. The list must not be empty, or the clamp throws.
        var index = -1;
        for (var i = 0; i < choices.Count; i++)
            if (choices[i] == value) index = i;
        return choices[Math.Clamp(index + direction, 0, choices.Count - 1)];
    }

    /// <summary>
    /// Rounds before the cast, which would otherwise cut a float just under 70 down to 69.
    /// </summary>
    private static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>"+25 ms", "0 ms", "−40 ms".</summary>
    public static string FormatOffset(int ms) => ms switch
    {
        > 0 => "+" + ms.ToString(CultureInfo.InvariantCulture) + " ms",
        < 0 => "−" + (-ms).ToString(CultureInfo.InvariantCulture) + " ms",
        _ => "0 ms",
    };

}

/// <summary>One row of the settings screen: its object, the value it shows and its controls.</summary>
public sealed record SettingsRow(GameObject Row, Func<string> Value, Button? Increase, Button? Decrease, Button? Switch);
