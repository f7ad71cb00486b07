/*
 * These tests drive the static RankingManager through a small ladder of rank settings and check
 * what it reports, announces and stores. The constructor subscribes to OnRankUp before a test
 * calls Initialize, so rank-ups raised during start-up are recorded too. A test first supplies
 * ranks and any stored values, then initializes, then assigns CurrentRankPoints, and finally
 * compares the manager's properties with what SaveManager holds. Tests that supply no ranks run on
 * the resources the fixture starts with.
 */
using Vornik.Scripts.Systems.RankingSystem;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Chordway.Tests.Framework.Systems.RankingSystem;

public sealed class RankingManagerTests : IDisposable
{
    private readonly ServicesFixture _fixture = new();
    private readonly List<string> _rankUps = new();

    public RankingManagerTests() => RankingManager.OnRankUp += rank => _rankUps.Add(rank.RankName);

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Builds one resource entry, a path and its JSON. With two dollar signs on the raw string,
    /// double braces insert values and single braces stay literal JSON.
    /// </summary>
    private static (string, string) Rank(string file, string name, int target) =>
        ("Ranking System/" + file, $$"""{ "$type": "Vornik.Scripts.Systems.RankingSystem.RankSettings", "rankName": "{{name}}", "targetPoints": {{target}} }""");

    /// <summary>Three ranks left at 100, 250 and 500 points; file names sort in ladder order.</summary>
    private void UseThreeRankLadder() => _fixture.UseResources(
        Rank("3 Gold", "Gold", 500),
        Rank("1 Bronze", "Bronze", 100),
        Rank("2 Silver", "Silver", 250));

    /// <summary>
    /// A rank's target is the total at which it is left, and reaching it exactly is enough: 100
    /// points move to Silver. Completion is measured inside the current rank, so 150 points give
    /// (150 - 100) / (250 - 100) = 0.3333. Gold has no rank after it, so 260 points already read as
    /// 1 and 100000 points announce nothing more.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, new string[0])]
    [InlineData(99, 0, 0.99f, new string[0])]
    [InlineData(100, 1, 0f, new[] { "Silver" })]
    [InlineData(150, 1, 0.3333f, new[] { "Silver" })]
    [InlineData(260, 2, 1f, new[] { "Silver", "Gold" })]
    [InlineData(100000, 2, 1f, new[] { "Silver", "Gold" })]
    public void Points_ClimbTheLadder_OnceForEveryRankGained(int points, int expectedIndex, float expectedCompletion, string[] expectedRankUps)
    {
        UseThreeRankLadder();
        RankingManager.Initialize();
        // The ranks were supplied as Gold, Bronze, Silver, so this order can only come from
        // sorting by path.
        Assert.Equal(new[] { "Bronze", "Silver", "Gold" }, Enumerable.Range(0, 3).Select(i => RankingManager.GetRankSettingsByIndex(i).RankName));

        RankingManager.CurrentRankPoints += points;

        Assert.Equal(expectedRankUps, _rankUps);
        Assert.Equal(expectedIndex, RankingManager.CurrentRankIndex);
        Assert.Same(RankingManager.GetRankSettingsByIndex(expectedIndex), RankingManager.CurrentRankSettings);
        Assert.Equal(expectedCompletion, RankingManager.CurrentRankCompletionRate, 4);
        // The total rate is the index divided by the rank count, so on three ranks it ends at 2 /
        // 3 and does not reach 1.
        Assert.Equal(expectedIndex / 3f, RankingManager.RanksTotalCompletionRate, 4);
        Assert.Equal(expectedIndex == 2, RankingManager.CurrentRankIsLastRank);
        Assert.Equal(expectedIndex, SaveManager.Load(VornikSaveKeys.CurrentRankIndex, -1));
        // Adding 0 points is no change and writes nothing, so the -1 default comes back.
        Assert.Equal(points == 0 ? -1 : points, SaveManager.Load(VornikSaveKeys.CurrentRankPoints, -1));
    }

    [Fact]
    public void LowerPoints_AreIgnored()
    {
        UseThreeRankLadder();
        RankingManager.Initialize();
        RankingManager.CurrentRankPoints = 150;
        // Going to 150 already announced Silver; clearing the list leaves only what the lower
        // assignment might raise.
        _rankUps.Clear();

        RankingManager.CurrentRankPoints = 120;

        Assert.Equal(150, RankingManager.CurrentRankPoints);
        Assert.Equal(1, RankingManager.CurrentRankIndex);
        Assert.Equal(150, SaveManager.Load(VornikSaveKeys.CurrentRankPoints, -1));
        Assert.Empty(_rankUps);
    }

    /// <summary>
    /// The stored index of 2 does not suppress the climb: the 260 stored points pass 100 and then
    /// 250, so subscribers hear Silver and Gold again at launch.
    /// </summary>
    [Fact]
    public void Launch_ReplaysTheStoredPointsFromTheBottom()
    {
        UseThreeRankLadder();
        SaveManager.Save(VornikSaveKeys.CurrentRankPoints, 260);
        SaveManager.Save(VornikSaveKeys.CurrentRankIndex, 2);

        RankingManager.Initialize();

        Assert.Equal(new[] { "Silver", "Gold" }, _rankUps);
        Assert.Equal(2, RankingManager.CurrentRankIndex);
        Assert.Equal("Gold", RankingManager.CurrentRankSettings!.RankName);
        Assert.Equal(260, RankingManager.CurrentRankPoints);
    }

    /// <summary>
    /// Only the index is stored here, with no points to replay. An index of 7 becomes 2 and -2
    /// becomes 0, and the corrected value is written back to the store.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(-2, 0)]
    public void AStoredIndexOutsideTheLadder_IsClampedAndLogged(int stored, int expected)
    {
        UseThreeRankLadder();
        SaveManager.Save(VornikSaveKeys.CurrentRankIndex, stored);

        RankingManager.Initialize();

        Assert.Equal(expected, RankingManager.CurrentRankIndex);
        Assert.InRange(RankingManager.RanksTotalCompletionRate, 0f, 1f);
        Assert.InRange(RankingManager.CurrentRankCompletionRate, 0f, 1f);
        Assert.Equal(expected, SaveManager.Load(VornikSaveKeys.CurrentRankIndex, -1));
        var warning = Assert.Single(_fixture.Logs.Warnings);
        Assert.Contains(stored.ToString(), warning);
    }

    [Theory]
    [InlineData(-5, "Bronze")]
    [InlineData(0, "Bronze")]
    [InlineData(2, "Gold")]
    [InlineData(99, "Gold")]
    public void GetRankSettingsByIndex_ClampsIntoTheLadder(int index, string expected)
    {
        UseThreeRankLadder();
        RankingManager.Initialize();

        Assert.Equal(expected, RankingManager.GetRankSettingsByIndex(index).RankName);
    }

    /// <summary>
    /// A lone rank is both first and last: its own completion reads 1, while the total rate is 0 /
    /// 1 = 0.
    /// </summary>
    [Fact]
    public void TheShippedSingleRank_IsAlwaysTheLastRank()
    {
        RankingManager.Initialize();

        RankingManager.CurrentRankPoints += 5000;

        Assert.Equal(1, RankingManager.RanksCount);
        Assert.Empty(_rankUps);
        Assert.True(RankingManager.CurrentRankIsLastRank);
        Assert.Equal(1f, RankingManager.CurrentRankCompletionRate);
        Assert.Equal(0f, RankingManager.RanksTotalCompletionRate);
        Assert.Equal(0, RankingManager.CurrentRankIndex);
        Assert.False(string.IsNullOrEmpty(RankingManager.CurrentRankSettings!.RankName));
    }

    [Fact]
    public void AnEmptyLadder_IsReportedAndLeavesNoCurrentRank()
    {
        // Called without arguments, this leaves no ranks to find.
        _fixture.UseResources();

        RankingManager.Initialize();

        Assert.Contains("There are no ranks, Ranking System not initialized", _fixture.Logs.Errors);
        Assert.Null(RankingManager.CurrentRankSettings);
        // Clamping needs at least one rank, so on an empty ladder even index 0 throws.
        Assert.Throws<InvalidOperationException>(() => RankingManager.GetRankSettingsByIndex(0));
    }
}
