/*
 * Checks how an audio offset is worked out from taps and how the calibration screen stores it. The
 * first tests feed click and tap times straight to TapCalibration; the later ones open
 * CalibrationScreen, run frames and press keys through the input script. SaveManager is opened on
 * a temporary folder before each test and closed before that folder is deleted. Times are in
 * seconds, while offsets are in milliseconds.
 */
using Chordway.Engine;
using Chordway.Engine.Testing;
using Chordway.Engine.UI;
using Scripts.Game.Settings;
using Scripts.UI.Settings;
using Vornik.Scripts.Systems.SaveSystem;

namespace Chordway.Tests.Game.UI;

/// <summary>Finding the audio offset: the median of taps along a metronome, and the calibration screen played by scripted taps.</summary>
public sealed class CalibrationTests : EngineFixture
{
    /// <summary>
    /// 100 beats a minute. The flash test also measures the screen against this value, so it has to
    /// match the screen's own beat.
    /// </summary>
    private const double Beat = 0.6;
    private readonly string _dir;

    public CalibrationTests()
    {
        _dir = Directory.CreateTempSubdirectory("chordway-calibration-").FullName;
        SaveManager.Open(_dir);
    }

    public override void Dispose()
    {
        SaveManager.Close();
        base.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Clicks fall at 1.0, 1.6, 2.2 s and so on; the tests place their taps relative to the same
    /// times.
    /// </summary>
    private static TapCalibration Metronome(int clicks)
    {
        var calibration = new TapCalibration(Beat);
        for (var i = 0; i < clicks; i++) calibration.AddClick(1.0 + i * Beat);
        return calibration;
    }

    [Theory]
    [InlineData(0.080, 80)]
    [InlineData(-0.120, -120)]  // taps ahead of the click
    [InlineData(0.0, 0)]
    [InlineData(0.23, GameSettings.MaxAudioOffsetMs)]  // beyond the offset's range: the range's end
    public void Steady_taps_propose_their_gap(double gap, int expected)
    {
        var calibration = Metronome(20);
        // A gap of 0.23 s is still under half a beat, 0.3 s, so the tap belongs to its own click
        // and is counted; the limit applies to the proposed offset.
        for (var i = 0; i < TapCalibration.RequiredTaps; i++) Assert.True(calibration.AddTap(1.0 + i * Beat + gap));
        Assert.Equal(expected, calibration.ProposedOffsetMs);
    }

    [Fact]
    public void The_median_shrugs_off_stray_taps_and_ambiguous_taps_are_not_counted()
    {
        var calibration = Metronome(24);
        var random = new Random(5);
        // Taps spread up to 15 ms either side of 50 ms, and the fixed seed makes each run the
        // same.
        for (var i = 0; i < TapCalibration.RequiredTaps; i++) calibration.AddTap(1.0 + i * Beat + 0.050 + (random.NextDouble() - 0.5) * 0.03);
        // Two wild taps that still land near a click, and one halfway between two clicks.
        calibration.AddTap(1.0 + 17 * Beat + 0.2);
        // The wild taps are 0.2 s off, within the half beat of 0.3 s, so they count: 16 + 2 = 18.
        // The next one is 0.3 s from both neighbours and is refused. A mean of the 18 would be
        // drawn to about 44 ms, while the median stays near 50.
        calibration.AddTap(1.0 + 18 * Beat - 0.2);
        Assert.False(calibration.AddTap(1.0 + 19.5 * Beat));

        Assert.Equal(1, calibration.IgnoredTaps);
        Assert.Equal(18, calibration.TapCount);
        Assert.InRange(calibration.ProposedOffsetMs!.Value, 45, 55);
    }

    [Fact]
    public void No_offset_is_proposed_before_sixteen_taps_nor_from_taps_before_any_click()
    {
        var calibration = new TapCalibration(Beat);
        Assert.False(calibration.AddTap(0.5));
        // One tap short of the required number, with each click added before its tap.
        for (var i = 0; i < TapCalibration.RequiredTaps - 1; i++)
        {
            calibration.AddClick(1.0 + i * Beat);
            calibration.AddTap(1.0 + i * Beat + 0.03);
        }
        Assert.Null(calibration.ProposedOffsetMs);
        Assert.False(calibration.IsComplete);
        Assert.Throws<ArgumentOutOfRangeException>(() => new TapCalibration(0));
    }

    [Theory]
    [InlineData(120, 60, 0.0)]     // taps timed to the frame at 120 frames a second
    [InlineData(60, 70, 0.012)]    // a person's spread of ±12 ms at 60 frames a second
    [InlineData(60, -40, 0.012)]
    public void Space_taps_along_the_metronome_propose_the_known_offset_within_5_ms_and_save_stores_it(int framesPerSecond, int offsetMs, double jitter)
    {
        // This host has its own frame length, so that the same taps can be tried at 60 and 120
        // frames a second.
        var host = new HeadlessHost(1f / framesPerSecond);
        var screen = CalibrationScreen.Open();
        var random = new Random(11);
        var calibration = screen.Calibration;
        var nextTap = 0;
        double? tapAt = null;
        for (var frame = 0; frame < framesPerSecond * 30 && !calibration.IsComplete; frame++)
        {
            // One tap is planned at a time: tapAt is null once the last one was pressed. The extra
            // 1 lets a tap be planned before its click is listed.
            if (tapAt is null && nextTap < calibration.Clicks.Count + 1)
            {
                // The expected time serves until the click is listed; a tap planned after that
                // uses the recorded time.
                var click = screen.FirstClickAt + nextTap * calibration.BeatSeconds;
                if (nextTap < calibration.Clicks.Count) click = calibration.Clicks[nextTap];
                tapAt = click + offsetMs / 1000.0 + (random.NextDouble() * 2 - 1) * jitter;
            }
            // The frame about to run is the first to see a tap made since the last one.
            if (tapAt is { } t && Time.RealElapsed + host.Step >= t && nextTap < calibration.Clicks.Count + (offsetMs < 0 ? 1 : 0))
            {
                // With a negative offset the tap comes ahead of its click, so it may be pressed
                // one beyond the listed clicks; otherwise the click has to be listed first.
                host.Script.Live.PressedKeys.Add(KeyCode.Space);
                tapAt = null;
                nextTap++;
            }
            host.RunFrames(1);
        }

        Assert.True(calibration.IsComplete, $"{calibration.TapCount} taps counted");
        Assert.InRange(calibration.ProposedOffsetMs!.Value, offsetMs - 5, offsetMs + 5);
        Assert.True(screen.SaveButton!.interactable);
        new UITestDriver(host).ClickOn(screen.SaveButton.GameObject);
        Assert.Equal(calibration.ProposedOffsetMs, GameSettings.AudioOffsetMs);
        // The fallback of 0 lies outside each case's accepted range, so an offset that was not
        // stored fails here.
        Assert.Equal(calibration.ProposedOffsetMs, SaveManager.Load(SettingsKeys.AudioOffsetMs, 0));
        Assert.Null(CalibrationScreen.Current);
    }

    [Fact]
    public void The_pad_flashes_on_each_beat_shifted_by_the_offset_shown()
    {
        GameSettings.AudioOffsetMs = 100;
        var screen = CalibrationScreen.Open();
        var lit = new List<double>();
        for (var i = 0; i < 60 * 4; i++)
        {
            Frames(1);
            var now = Time.RealElapsed - screen.FirstClickAt;
            // A flash can stay lit over several frames; the gap of 0.3 s, half a beat, keeps only
            // its first frame.
            if (screen.IsFlashLit && (lit.Count == 0 || now - lit[^1] > 0.3)) lit.Add(now);
        }
        Assert.True(lit.Count >= 4, $"{lit.Count} flashes");
        // With the 100 ms offset, the third flash is due at 2 * 0.6 + 0.1 = 1.3 s and may be seen
        // up to one frame later; 1e-6 absorbs rounding.
        for (var i = 0; i < lit.Count; i++) Assert.InRange(lit[i], i * Beat + 0.1 - 1e-6, i * Beat + 0.1 + 1.0 / 60 + 1e-6);
    }

    [Fact]
    public void Back_and_escape_leave_without_saving_and_start_again_forgets_the_taps()
    {
        var screen = CalibrationScreen.Open();
        var closed = 0;
        // The metronome needs time to give its first click, because a tap before any click is not
        // counted.
        Frames(120);
        Script.Live.PressedKeys.Add(KeyCode.Space);
        Frames(1);
        Assert.Equal(1, screen.Calibration.TapCount);
        new UITestDriver(Host).ClickOn(screen.AgainButton!.GameObject);
        Assert.Equal(0, screen.Calibration.TapCount);
        Assert.False(screen.SaveButton!.interactable);

        // Only this second opening passes the callback, so the count of 1 below belongs to Escape.
        screen = CalibrationScreen.Open(() => closed++);
        Frames(2);
        Script.Press(KeyCode.Escape);
        Frames(1);
        Script.Release(KeyCode.Escape);
        Frames(1);
        Assert.Equal(1, closed);
        Assert.True(screen.IsDestroyed);
        Assert.False(SaveManager.Exists(SettingsKeys.AudioOffsetMs));
    }
}
