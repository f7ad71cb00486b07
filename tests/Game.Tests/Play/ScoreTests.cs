/*
 * Exercises the score counter on its own, without loading the game scene: AddScore is called
 * directly, then the static Score is compared with the instance's ScoreIncrement, which holds what
 * the next ball is worth.
 */
using Chordway.Engine;
using Scripts.UI;

namespace Chordway.Tests.Game.Play;

/// <summary>The in-level score: the k-th ball is worth min(k, 20).</summary>
public sealed class ScoreTests : PlayFixture
{
    private readonly ScoreManager _score = new GameObject("Score").AddComponent<ScoreManager>();

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 6)]
    [InlineData(19, 190)]
    [InlineData(20, 210)]
    [InlineData(21, 230)]
    [InlineData(25, 310)]
    public void Collected_balls_add_a_growing_increment_capped_at_twenty(int balls, int expected)
    {
        var raised = 0;
        ScoreManager.OnChangeScore += () => raised++;
        for (var i = 0; i < balls; i++) _score.AddScore(false);
        // For 21 balls, the first twenty give 1 + 2 + … + 20 = 210 and the last gives 20 again:
        // 230.
        Assert.Equal(expected, ScoreManager.Score);
        Assert.Equal(balls, raised);
        Assert.Equal(Math.Min(balls + 1, ScoreManager.MaxIncrement), _score.ScoreIncrement);
    }

    [Fact]
    public void Resetting_the_increment_starts_again_at_one_point()
    {
        for (var i = 0; i < 5; i++) _score.AddScore(false);
        // The reset applies before this ball is counted, so it adds 1, not 6.
        _score.AddScore(true);
        Assert.Equal(15 + 1, ScoreManager.Score);
        Assert.Equal(2, _score.ScoreIncrement);
    }

    [Fact]
    public void A_new_counter_starts_at_zero_when_enabled()
    {
        _score.AddScore(false);
        ScoreManager.Score = 99;
        // Score is static, so enabling another counter must clear the 99 left in it.
        var next = new GameObject("Next Score").AddComponent<ScoreManager>();
        Assert.Equal(0, ScoreManager.Score);
        next.AddScore(false);
        Assert.Equal(1, ScoreManager.Score);
    }
}
