/*
 * Checks how ScoreManager turns score assignments into change, highscore and custom-threshold
 * events, and what it stores. The constructor subscribes to the three events and writes them into
 * one list, so a test can compare their order as well as their content. Launch puts stored values
 * in place and then initializes the manager. After that a test assigns Score, sometimes calls
 * Reset or Save, and compares the list, the properties and the saved values.
 */
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Systems.ScoreSystem;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Chordway.Tests.Framework.Systems.ScoreSystem;

public sealed class ScoreManagerTests : IDisposable
{
    private readonly ServicesFixture _fixture = new();
    private readonly List<string> _calls = new();

    public ScoreManagerTests()
    {
        ScoreManager.OnScoreChange += (score, delta) => _calls.Add($"change {score} {delta}");
        ScoreManager.OnHighscoreBeat += highscore => _calls.Add($"highscore {highscore}");
        ScoreManager.OnCustomScoreBeat += custom => _calls.Add($"custom {custom}");
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Values must be saved before Initialize, which reads them. A zero argument leaves its key
    /// unstored, as on a fresh install.
    /// </summary>
    private static void Launch(int storedScore = 0, int storedHighscore = 0)
    {
        if (storedScore != 0) SaveManager.Save(VornikSaveKeys.Score, storedScore);
        if (storedHighscore != 0) SaveManager.Save(VornikSaveKeys.Highscore, storedHighscore);
        ScoreManager.Initialize();
    }

    /// <summary>
    /// The first real change, to 15, only sets the threshold to 10. Were the second 15 treated as a
    /// change, it would pass 10, announce it and move the threshold to 20.
    /// </summary>
    [Fact]
    public void AssigningTheCurrentValueAgain_FiresNothing()
    {
        Launch();
        ScoreManager.CustomScoreStep = 10;
        ScoreManager.Score = 0;
        ScoreManager.Score = 15;
        _calls.Clear();

        ScoreManager.Score = 15;

        Assert.Empty(_calls);
        Assert.Equal(10f, ScoreManager.NextCustomScore);
    }

    /// <summary>
    /// Equalling the stored 50 is not a beat; 51 is, and it is announced before its own change
    /// event. Reset takes the score of 60 as the highscore and returns to 0 silently, so 70 arrives
    /// with a difference of 70. It also passes 60 but is not announced, because the highscore event
    /// was already spent.
    /// </summary>
    [Fact]
    public void BeatingAStoredHighscore_FiresOncePerRun_EvenAcrossReset()
    {
        Launch(storedHighscore: 50);

        ScoreManager.Score = 50;
        ScoreManager.Score = 51;
        ScoreManager.Score = 60;
        ScoreManager.Reset();
        ScoreManager.Score = 70;

        Assert.Equal(new[] { "change 50 50", "highscore 51", "change 51 1", "change 60 9", "change 70 70" }, _calls);
        Assert.Equal(60, ScoreManager.Highscore);
        Assert.Equal(60, SaveManager.Load(VornikSaveKeys.Highscore, -1));
    }

    /// <summary>
    /// Reset records the score held at that moment, not the peak: the run touched 1000 but ended on
    /// 30, so 30 becomes the highscore.
    /// </summary>
    [Fact]
    public void WithNoPreviousBest_NoScoreBeatsTheHighscore_AndResetKeepsTheRun()
    {
        Launch();

        ScoreManager.Score = 30;
        ScoreManager.Score = 1000;
        ScoreManager.Score = 30;
        ScoreManager.Reset();

        Assert.DoesNotContain(_calls, c => c.StartsWith("highscore"));
        Assert.Equal(30, ScoreManager.Highscore);
        Assert.Equal(30, SaveManager.Load(VornikSaveKeys.Highscore, -1));
    }

    /// <summary>
    /// The first change only arms the threshold at one step, so 25 announces nothing. A later
    /// assignment announces at most one threshold, the pending one: 26 passes 10 and moves it to
    /// 20, then 55 passes 20 and moves it to 30, although 55 is above 30 as well.
    /// </summary>
    [Theory]
    [InlineData(new[] { 25 }, new float[0], 10f)]
    [InlineData(new[] { 25, 26 }, new[] { 10f }, 20f)]
    [InlineData(new[] { 25, 26, 55 }, new[] { 10f, 20f }, 30f)]
    // Equal to the threshold is not past it.
    [InlineData(new[] { 5, 10 }, new float[0], 10f)]
    [InlineData(new[] { 5, 10, 11 }, new[] { 10f }, 20f)]
    // A drop leaves the threshold where it is.
    [InlineData(new[] { 25, 3, 26 }, new[] { 10f }, 20f)]
    public void CustomStepOfTen_AnnouncesTheLowestPassedThreshold(int[] assignments, float[] expectedBeats, float expectedNext)
    {
        Launch();
        ScoreManager.CustomScoreStep = 10;
        var beats = new List<float>();
        ScoreManager.OnCustomScoreBeat += beats.Add;

        foreach (var score in assignments) ScoreManager.Score = score;

        Assert.Equal(expectedBeats, beats);
        Assert.Equal(expectedNext, ScoreManager.NextCustomScore);
    }

    /// <summary>
    /// After the reset, 40 only arms the threshold at 10 again, as the first change of a run does,
    /// and 41 announces it. The list is attached after the earlier beat, so it holds only what
    /// follows.
    /// </summary>
    [Fact]
    public void ResetCustomScore_RestartsTheSequenceSilently()
    {
        Launch();
        ScoreManager.CustomScoreStep = 10;
        ScoreManager.Score = 25;
        ScoreManager.Score = 26;
        var beats = new List<float>();
        ScoreManager.OnCustomScoreBeat += beats.Add;

        ScoreManager.ResetCustomScore();
        ScoreManager.Score = 40;
        ScoreManager.Score = 41;

        Assert.Equal(new[] { 10f }, beats);
        Assert.Equal(20f, ScoreManager.NextCustomScore);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void AStepOfZeroOrLess_SwitchesCustomScoresOff(int step)
    {
        Launch();
        ScoreManager.CustomScoreStep = step;

        // Runs through 1, 8, 15 and on to 99, rising enough to pass many thresholds if one were
        // ever set.
        for (var score = 1; score <= 100; score += 7) ScoreManager.Score = score;

        Assert.DoesNotContain(_calls, c => c.StartsWith("custom"));
        Assert.Equal(0f, ScoreManager.NextCustomScore);
    }

    /// <summary>
    /// The second number is new minus old, so a drop is negative: 12 - 30 = -18. Scores below zero
    /// are accepted too.
    /// </summary>
    [Fact]
    public void ScoreChange_CarriesTheNewScoreAndTheSignedDifference()
    {
        Launch();

        ScoreManager.Score = 30;
        ScoreManager.Score = 12;
        ScoreManager.Score = -4;

        Assert.Equal(new[] { "change 30 30", "change 12 -18", "change -4 -16" }, _calls);
    }

    [Fact]
    public void ResetBelowTheHighscore_KeepsIt_StoresZero_AndFiresNothing()
    {
        Launch(storedHighscore: 80);
        ScoreManager.Score = 40;
        // Storing 40 first makes the later stored 0 meaningful: it shows that Reset overwrote the
        // key.
        ScoreManager.Save();
        Assert.Equal(40, SaveManager.Load(VornikSaveKeys.Score, -1));
        _calls.Clear();

        ScoreManager.Reset();

        Assert.Empty(_calls);
        Assert.Equal(0, ScoreManager.Score);
        Assert.Equal(80, ScoreManager.Highscore);
        Assert.Equal(80, SaveManager.Load(VornikSaveKeys.Highscore, -1));
        Assert.Equal(0, SaveManager.Load(VornikSaveKeys.Score, -1));
    }

    [Fact]
    public void Launch_RestoresTheScoreThroughTheSetter_BeforeTheHighscoreIsKnown()
    {
        // Starts at -1 so that a handler that never ran cannot be mistaken for one that saw a
        // highscore of 0.
        var highscoreDuringChange = -1;
        ScoreManager.OnScoreChange += (_, _) => highscoreDuringChange = ScoreManager.Highscore;

        Launch(storedScore: 70, storedHighscore: 50);

        // The highscore was still 0 when the score arrived, so 70 > 50 is not announced as beaten.
        Assert.Equal(new[] { "change 70 70" }, _calls);
        Assert.Equal(0, highscoreDuringChange);
        Assert.Equal(70, ScoreManager.Score);
        Assert.Equal(50, ScoreManager.Highscore);
    }

    /// <summary>
    /// With nothing stored, the restored score equals the initial 0, so the setter sees no change.
    /// </summary>
    [Fact]
    public void OnAFreshInstall_LaunchFiresNothingAndStoresNothing()
    {
        Launch();

        Assert.Empty(_calls);
        Assert.False(SaveManager.Exists(VornikSaveKeys.Score));
        Assert.False(SaveManager.Exists(VornikSaveKeys.Highscore));
    }
}
