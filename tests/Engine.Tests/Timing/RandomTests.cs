/*
 * Checks that the seeded random generator repeats its stream when the seed is set again, and that
 * its values stay within their limits.
 */
using Chordway.Engine;

namespace Chordway.Engine.Tests.Timing;

public sealed class RandomTests
{
    [Fact]
    public void Same_seed_replays_the_same_stream_and_ranges_hold()
    {
        GameRandom.SetSeed(42);
        var first = Enumerable.Range(0, 200).Select(_ => (GameRandom.Value, GameRandom.Range(2, 5), GameRandom.Range(-1f, 1f))).ToArray();
        GameRandom.SetSeed(42);
        var second = Enumerable.Range(0, 200).Select(_ => (GameRandom.Value, GameRandom.Range(2, 5), GameRandom.Range(-1f, 1f))).ToArray();
        Assert.Equal(first, second);
        Assert.All(first, t =>
        {
            Assert.InRange(t.Item1, 0f, 1f);
            // The integer range leaves out its upper bound: 2 to 5 gives 2, 3 or 4.
            Assert.InRange(t.Item2, 2, 4);
            Assert.InRange(t.Item3, -1f, 1f);
        });
        // Equal bounds return that bound.
        Assert.Equal(7, GameRandom.Range(7, 7));
    }
}
