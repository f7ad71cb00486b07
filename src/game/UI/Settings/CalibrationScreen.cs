using System.Globalization;
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Audio;
using Chordway.Engine.UI;
using Scripts.Game.Settings;
using Scripts.UI.Art;
using Scripts.UI.Navigation;
using Vornik.Scripts.Systems.AudioSystem;
using Vornik.Scripts.UI;

namespace Scripts.UI.Settings;

/// <summary>
/// Finds the player's audio offset: a metronome clicks at a steady tempo, the player taps along (Space or T, or a
/// click on the pad) for 16 beats, and the median gap is proposed. The pad flashes on every beat, shifted by the
/// offset shown, so the player can see and hear whether the two meet before saving it.
/// </summary>
public sealed class CalibrationScreen : OverlayScreen
{
    /// <summary>Above the settings screen.</summary>
    public const int CanvasSortOrder = 40;

    /// <summary>Tempo of the metronome (beats a minute).</summary>
    public const double Tempo = 100;

    /// <summary>Seconds of quiet before the first click.</summary>
    public const double LeadIn = 1.0;

    private const float PadSize = 440f;
    private const float FlashSeconds = 0.12f;

    private readonly TapCalibration _calibration = new(60.0 / Tempo);
    private AudioClip? _click;
    private double _startedAt;
    private int _clicksPlayed;
    private Image? _pad;
    private Image? _flash;
    private Text? _progress;
    private Text? _result;
    private int _lastFlashBeat = -1;

    public static CalibrationScreen? Current => Top<CalibrationScreen>();

    public TapCalibration Calibration => _calibration;

    public Button? SaveButton { get; private set; }
    public Button? AgainButton { get; private set; }
    public Button? BackButton { get; private set; }

    /// <summary>The tap pad (a click on it is a tap).</summary>
    public GameObject? Pad => _pad?.GameObject;

    public KeyboardFocus? Focus { get; private set; }

    /// <summary>Real time of the first click (seconds on <see cref="Time.RealElapsed"/>).</summary>
    public double FirstClickAt => _startedAt + LeadIn;

    /// <summary>True while the pad's beat flash is lit.</summary>
    public bool IsFlashLit => _flash is { GameObject.ActiveSelf: true };

    /// <summary>The offset the flash is shifted by: the proposal once there is one, else the stored setting.</summary>
    public int ShownOffsetMs => _calibration.ProposedOffsetMs ?? GameSettings.AudioOffsetMs;

    public static CalibrationScreen Open(Action? onClose = null) => OpenScreen<CalibrationScreen>("Calibration UI", CanvasSortOrder, onClose);

    /// <summary>Stores the proposed offset (when there is one) and leaves.</summary>
    public void Save()
    {
        if (_calibration.ProposedOffsetMs is not { } offset) return;
        GameSettings.AudioOffsetMs = offset;
        Log.Info($"Audio offset calibrated to {offset} ms from {_calibration.TapCount} taps.");
        Close();
    }

    /// <summary>Forgets the taps and starts the metronome again.</summary>
    public void Again()
    {
        _calibration.Clear();
        _startedAt = Time.RealElapsed;
        _clicksPlayed = 0;
        _lastFlashBeat = -1;
        RefreshTexts();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _startedAt = Time.RealElapsed;
    }

    protected override void Update()
    {
        var now = Time.RealElapsed;
        var beat = _calibration.BeatSeconds;
        if (now >= FirstClickAt + _clicksPlayed * beat)
        {
            // The click's time is the frame it sounds in, which is what the ear hears (plus the device's delay).
            _calibration.AddClick(now);
            _clicksPlayed++;
            if (AudioManager.IsInitialized) AudioManager.PlaySfx(_click, 1f);
        }
        UpdateFlash(now, beat);
        if (IsTap())
        {
            // The press happened somewhere within the last frame: half a frame before it was seen, on average.
            _calibration.AddTap(now - Time.UnscaledDeltaTime * 0.5);
            RefreshTexts();
        }
    }

    private bool IsTap()
    {
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.T)) return true;
        if (!Input.PointerPressed || _pad is null) return false;
        return _pad.RectTransform.GetWindowRect().Contains(Input.PointerPosition);
    }

    private void UpdateFlash(double now, double beat)
    {
        if (_flash is null) return;
        var shifted = now - FirstClickAt - ShownOffsetMs / 1000.0;
        var index = (int)Math.Floor(shifted / beat);
        var lit = shifted >= 0 && shifted - index * beat < FlashSeconds;
        if (_flash.GameObject.ActiveSelf != lit) _flash.GameObject.SetActive(lit);
        if (lit && index != _lastFlashBeat) _lastFlashBeat = index;
    }

    private void RefreshTexts()
    {
        if (_progress is not null)
            _progress.text = GameSettings.IsMuted ? "SOUND IS OFF: TURN IT ON TO HEAR THE CLICKS"
                : _calibration.IsComplete
                ? "DONE  ·  WATCH THE FLASH, LISTEN TO THE CLICK"
                : $"TAPS  {_calibration.TapCount} / {TapCalibration.RequiredTaps}";
        if (_result is not null)
            _result.text = _calibration.ProposedOffsetMs is { } ms
                ? "YOUR OFFSET  " + SettingsScreen.FormatOffset(ms)
                : "CURRENT  " + SettingsScreen.FormatOffset(GameSettings.AudioOffsetMs);
        if (SaveButton is not null) SaveButton.interactable = _calibration.IsComplete;
    }

    protected override void BuildContent()
    {
        _click = ClickSound.CreateClip();
        var centre = new Vector2(0.5f, 0.5f);
        var top = new Vector2(0.5f, 0f);
        var c = VeiledCard(new Vector2(960f, 1700f), NeonPalette.Cyan, 0.94f);

        var title = NeonWidgets.Title(c, "Title", "CALIBRATE", 92f, NeonPalette.Cyan);
        title.RectTransform.TopBand(60f, 120f, 60f);
        var how = UIBuilder.CreateText(c, "How", "Tap Space (or click the pad) on every click you hear. After 16 taps your offset is proposed.",
            38f, NeonPalette.TextMuted);
        how.wordWrap = true;
        how.RectTransform.TopBand(190f, 130f, 80f);

        NeonWidgets.Glow(c, "Pad Glow", top, new Vector2(0f, 380f + PadSize * 0.5f), PadSize * 1.4f, NeonPalette.Magenta.WithAlpha(0.18f));
        _pad = UIBuilder.CreateImage(c, "Pad", NeonPalette.Track, PadSize * 0.5f);
        _pad.outlineWidth = 6f;
        _pad.outlineColor = NeonPalette.Magenta;
        _pad.RectTransform.Place(top, new Vector2(0f, 380f), new Vector2(PadSize, PadSize), new Vector2(0.5f, 0f));
        _flash = UIBuilder.CreateImage(_pad.Transform, "Flash", NeonPalette.Cyan, PadSize * 0.5f - 24f);
        _flash.softness = 10f;
        _flash.raycastTarget = false;
        _flash.RectTransform.Stretch(24f);
        _flash.GameObject.SetActive(false);
        var icon = NeonWidgets.Picture(_pad.Transform, "Icon", SettingsArt.MetronomeIcon, centre, Vector2.Zero, new Vector2(170f, 170f), NeonPalette.TextMain);
        icon.RectTransform.pivot = centre;

        _progress = NeonWidgets.Label(c, "Progress", "", 40f, NeonPalette.TextMain, bold: true);
        _progress.characterSpacing = 3f;
        _progress.autoSize = true;
        _progress.minFontSize = 24f;
        _progress.RectTransform.TopBand(870f, 60f, 60f);
        _result = NeonWidgets.Title(c, "Result", "", 64f, NeonPalette.Gold);
        _result.RectTransform.TopBand(950f, 100f, 60f);

        var column = UIBuilder.CreateElement(c, "Buttons").Place(top, new Vector2(0f, 1110f), new Vector2(620f, 450f), top);
        var stack = column.GameObject.AddComponent<StackLayout>();
        stack.spacing = 26f;
        stack.stretchChildren = true;
        var size = new Vector2(620f, NeonWidgets.ButtonHeight);
        SaveButton = NeonWidgets.PillButton(column.Transform, "Save Button", "SAVE OFFSET", null, ButtonStyle.Primary, size, Save);
        AgainButton = NeonWidgets.PillButton(column.Transform, "Again Button", "START AGAIN", UIArt.RestartIcon, ButtonStyle.Secondary, size, Again);
        BackButton = NeonWidgets.PillButton(column.Transform, "Back Button", "BACK", null, ButtonStyle.Secondary, size, Close);

        Focus = GameObject.AddComponent<KeyboardFocus>();
        Focus.tapKeysFree = true;
        Focus.onBack = Close;
        var radius = NeonWidgets.ButtonHeight * 0.5f;
        Focus.Add(new FocusItem(SaveButton.GameObject, Save), radius);
        Focus.Add(new FocusItem(AgainButton.GameObject, Again), radius);
        Focus.Add(new FocusItem(BackButton.GameObject, Close), radius);
        var keys = NeonWidgets.Label(c, "Keys", "Space  tap    ·    ↑ ↓  Enter  choose    ·    Esc  back", 30f, NeonPalette.TextMuted);
        keys.RectTransform.TopBand(1700f - 76f, 44f, 40f);
        RefreshTexts();
    }

}
