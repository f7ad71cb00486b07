/*
 * Checks how colour indices 0 to 2 are chosen, both with colours ruled out and for the first
 * colour of a new game scene. The static picker is called directly and its random results are
 * judged by counts over many draws, while the scene test loads a level for each of several seeds.
 */
using Chordway.Engine;
using Scripts.Game.Managers;

namespace Chordway.Tests.Game.LevelGeneration;

public sealed class ColorIndexTests : LevelFixture
{
    private const int Draws = 600;

    /// <summary>
    /// With two exclusions nothing is random: the lowest index that is neither of them wins. (0, 2)
    /// gives 1 and (0, 0) also gives 1, while values outside 0 to 2 exclude nothing, so (5, 2)
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(0, 2, 1)]
    [InlineData(2, 0, 1)]
    [InlineData(0, 1, 2)]
    [InlineData(2, 2, 0)]
    [InlineData(0, 0, 1)]
    [InlineData(-1, 0, 1)]
    [InlineData(-1, -1, 0)]
    [InlineData(5, 2, 0)]
    public void Two_exclusions_leave_the_first_remaining_colour(int exclude1, int exclude2, int expected)
    {
        Assert.Equal(expected, ColorsManager.GetRandomMaterialIndex(exclude1, exclude2));
    }

    /// <summary>
    /// Only the first two remaining colours take part. An exclusion of -1 or 3 removes nothing, yet
    /// index 2 is still never drawn.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 2 })]
    [InlineData(1, new[] { 0, 2 })]
    [InlineData(2, new[] { 0, 1 })]
    [InlineData(-1, new[] { 0, 1 })]
    [InlineData(3, new[] { 0, 1 })]
    public void One_exclusion_draws_evenly_from_the_remaining_first_two(int exclude, int[] expected)
    {
        var draws = Enumerable.Range(0, Draws).Select(_ => ColorsManager.GetRandomMaterialIndex(exclude)).ToArray();

        Assert.Equal(expected, draws.Distinct().Order());
        // Each colour must come up 240 to 360 times in 600 draws, nearly five standard deviations
        // either side of 300, so chance alone hardly ever fails it.
        Assert.All(expected, v => Assert.InRange(draws.Count(d => d == v), Draws / 2 - 60, Draws / 2 + 60));
    }

    [Fact]
    public void No_exclusion_draws_evenly_from_all_three()
    {
        var draws = Enumerable.Range(0, Draws).Select(_ => ColorsManager.GetRandomMaterialIndex()).ToArray();

        Assert.All(new[] { 0, 1, 2 }, v => Assert.InRange(draws.Count(d => d == v), Draws / 3 - 50, Draws / 3 + 50));
    }

    [Fact]
    public void Each_game_scene_draws_a_new_first_colour()
    {
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 30; seed++)
        {
            // The seed is set before loading because the first colour is drawn while the level is
            // being built.
            GameRandom.SetSeed(seed);
            var colour = LoadLevel(Song(Timing(44_100, 22050.0))).Colors;
            Assert.Same(colour, Scripts.Game.Helpers.ManagersGame.Get<ColorsManager>());
            Assert.InRange(ColorsManager.FirstMaterialIndex, 0, 2);
            seen.Add(ColorsManager.FirstMaterialIndex);
        }
        Assert.Equal(3, seen.Count);
    }
}
