/*
 * Exercises how OfflineManager measures time spent away from the application. A departure (lost
 * focus, pause or the end of a run) stores the clock's time in the save store, and a return or a
 * launch subtracts that from the current time. Tests call Launch to write settings, initialize the
 * manager and subscribe to its events, then advance a manual clock between departure and return.
 * They read the measured time, its rate, the threshold flag and the order of event names in
 * _calls.
 */
using Chordway.Engine;
using Vornik.Scripts.Systems;
using Vornik.Scripts.Systems.OfflineSystem;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Chordway.Tests.Framework.Systems.OfflineSystem;

public sealed class OfflineManagerTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 14, 9, 26, 53, DateTimeKind.Local);

    private readonly ServicesFixture _fixture = new();
    private readonly ManualClock _clock = new(Start);
    private readonly List<string> _calls = new();

    public OfflineManagerTests()
    {
        // The clock is read through a lambda on each call, so later advances reach the manager. It
        // has to be in place before Launch, since initializing already takes a measurement.
        OfflineManager.Clock = () => _clock.Now;
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Handlers are attached after Initialize, so anything raised during the launch measurement
    /// itself is not recorded in _calls.
    /// </summary>
    private void Launch(int minDeltaSeconds = 60, int maxDeltaSeconds = 3600)
    {
        _fixture.UseResources(("Offline System/Settings",
            $$"""{ "$type": "Vornik.Scripts.Systems.OfflineSystem.OfflineSettings", "minDeltaSeconds": {{minDeltaSeconds}}, "maxDeltaSeconds": {{maxDeltaSeconds}} }"""));
        OfflineManager.Initialize();
        OfflineManager.OnGoToOffline += () => _calls.Add("offline");
        OfflineManager.OnReturnToOnline += () => _calls.Add("online");
        OfflineManager.OnOfflineThresholdPassed += () => _calls.Add("threshold");
    }

    /// <summary>
    /// The clock moves only between losing and regaining focus, so the stored departure lies
    /// exactly this many seconds before the return.
    /// </summary>
    private void AwayFor(double seconds)
    {
        Application.SetFocus(false);
        _clock.Advance(seconds);
        Application.SetFocus(true);
    }

    /// <summary>
    /// The rate is time away over the maximum, held between 0 and 1: 1800 / 3600 gives 0.5, while
    /// 7200 is capped at 1. The minimum is inclusive, so 60 passes and 59.5 does not.
    /// </summary>
    [Theory]
    [InlineData(30, 30f, 30f / 3600f, false)]
    [InlineData(59.5, 59.5f, 59.5f / 3600f, false)]
    [InlineData(60, 60f, 60f / 3600f, true)]
    [InlineData(1800, 1800f, 0.5f, true)]
    [InlineData(7200, 7200f, 1f, true)]
    // The clock was set back: no rate, no threshold.
    [InlineData(-100, -100f, 0f, false)]
    public void AnAbsence_IsMeasuredAgainstTheMinimumAndTheMaximum(double seconds, float expectedTime, float expectedRate, bool passed)
    {
        Launch();
        _calls.Clear();

        AwayFor(seconds);

        // Departures are stored as seconds in a double. At about 6.4e10 neighbouring values lie
        // some 0.000008 apart, so results are compared to a few decimals.
        Assert.Equal(expectedTime, OfflineManager.OfflineTime, 3);
        Assert.Equal(expectedRate, OfflineManager.OfflineTimeRate, 5);
        Assert.Equal(passed, OfflineManager.IsOfflineThresholdPassed);
        // The threshold event comes after the online event, so online handlers run first.
        Assert.Equal(passed ? new[] { "offline", "online", "threshold" } : new[] { "offline", "online" }, _calls);
    }

    [Fact]
    public void AfterOneLongAbsence_EveryReturnPassesTheThreshold()
    {
        Launch();
        AwayFor(7200);
        _calls.Clear();

        // Five seconds is below the minimum of 60, yet the flag raised by the long absence stays
        // up and the event fires again. Only the measured time is replaced.
        AwayFor(5);

        Assert.Equal(5f, OfflineManager.OfflineTime, 3);
        Assert.True(OfflineManager.IsOfflineThresholdPassed);
        Assert.Equal(new[] { "offline", "online", "threshold" }, _calls);
    }

    [Fact]
    public void AfterResetLastTimeOnline_TheNextReturnMeasuresFromTheNextDeparture()
    {
        Launch();
        AwayFor(7200);

        // The reset also lowers the flag left by the long absence, and the 1000 seconds spent
        // online afterwards are not counted: the result is 30, not 1030.
        OfflineManager.ResetLastTimeOnline();
        _clock.Advance(1000);
        _calls.Clear();
        AwayFor(30);

        Assert.Equal(30f, OfflineManager.OfflineTime, 3);
        Assert.False(OfflineManager.IsOfflineThresholdPassed);
        Assert.Equal(new[] { "offline", "online" }, _calls);
    }

    [Fact]
    public void AReturnWithNoStoredDeparture_MeasuresNothing()
    {
        Launch();
        AwayFor(7200);
        Application.SetFocus(false);

        // Resetting while away deletes the departure just stored, so the return has nothing to
        // subtract from and sets time and rate to 0 instead of keeping the old 7200.
        OfflineManager.ResetLastTimeOnline();
        _clock.Advance(500);
        Application.SetFocus(true);

        Assert.False(SaveManager.Exists(VornikSaveKeys.LastTimeOnline));
        Assert.Equal(0f, OfflineManager.OfflineTime);
        Assert.Equal(0f, OfflineManager.OfflineTimeRate);
        Assert.False(OfflineManager.IsOfflineThresholdPassed);
    }

    [Fact]
    public void AMaximumOfZero_NeverFiresTheThreshold()
    {
        Launch(minDeltaSeconds: 60, maxDeltaSeconds: 0);
        _calls.Clear();

        AwayFor(7200);

        // The flag follows the minimum alone (7200 against 60), but with no maximum the rate stays
        // 0 and the event is not raised. A raised flag is therefore no proof that the event fired.
        Assert.True(OfflineManager.IsOfflineThresholdPassed);
        Assert.Equal(0f, OfflineManager.OfflineTimeRate);
        Assert.Equal(new[] { "offline", "online" }, _calls);
    }

    [Fact]
    public void PauseAndResume_DriveTheSameCycleAsFocus()
    {
        Launch();
        _calls.Clear();

        Application.SetPaused(true);
        // Ticks are 100 ns units, so dividing by 1e7 gives the seconds that are stored. The value
        // is written at the pause itself, before the clock moves.
        Assert.Equal(Start.Ticks / 1e7, SaveManager.Load(VornikSaveKeys.LastTimeOnline, 0d));
        _clock.Advance(90);
        Application.SetPaused(false);

        Assert.Equal(90f, OfflineManager.OfflineTime, 3);
        Assert.Equal(new[] { "offline", "online", "threshold" }, _calls);
    }

    [Fact]
    public void TheFirstLaunchEver_MeasuresNoTimeAway()
    {
        Launch();

        Assert.Equal(0f, OfflineManager.OfflineTime);
        Assert.Equal(0f, OfflineManager.OfflineTimeRate);
        // A launch only reads the departure time; it does not write one.
        Assert.False(SaveManager.Exists(VornikSaveKeys.LastTimeOnline));
        Assert.Contains("Offline time measured: 0 s", _fixture.Logs.Messages);
    }

    [Fact]
    public void ALaunch_MeasuresFromTheDepartureOfThePreviousSession()
    {
        // Saved before Launch because the measurement happens inside Initialize. The quarter
        // second shows that fractions survive the store.
        SaveManager.Save(VornikSaveKeys.LastTimeOnline, Start.Ticks / 1e7 - 7200.25);

        Launch();

        Assert.Equal(7200.25f, OfflineManager.OfflineTime, 2);
        Assert.Equal(1f, OfflineManager.OfflineTimeRate);
        Assert.True(OfflineManager.IsOfflineThresholdPassed);
        Assert.Contains("Offline time measured: 7200.25 s", _fixture.Logs.Messages);
    }

    [Fact]
    public void TheEndOfARun_IsADeparture()
    {
        Launch();
        _clock.Advance(12);

        // The run ends after this one frame, and that end stores a departure at Start plus 12
        // seconds without a matching return.
        _fixture.Frames(1);

        Assert.Equal(Start.Ticks / 1e7 + 12, SaveManager.Load(VornikSaveKeys.LastTimeOnline, 0d));
        Assert.Equal(new[] { "offline" }, _calls);
    }

    [Fact]
    public void TheBehaviour_HangsUnderTheFrameworkHolder()
    {
        Launch();

        var behaviour = OfflineManager.Behaviour!;
        Assert.Equal("Offline Manager Behaviour", behaviour.GameObject.Name);
        Assert.Same(VornikCore.BehavioursHolder, behaviour.GameObject.Transform.Parent);
    }
}
