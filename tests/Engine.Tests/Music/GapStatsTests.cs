using Chordway.Engine.Music;

namespace Chordway.Engine.Tests.Music;

public sealed class GapStatsTests
{
    [Fact]
    public void Percentiles_count_sizes_to_the_bin_and_skip_frames_without_a_sample()
    {
        var stats = new GapStats();
        // 98 small gaps of either sign, one of 2.55 ms, one far out of range, and frames with no sample.
        for (var i = 0; i < 98; i++) stats.Add(i % 2 == 0 ? 0.00042 : -0.00042);
        stats.Add(0.00255);
        stats.Add(0.5);
        stats.Add(double.NaN);

        Assert.Equal(100, stats.Count);
        Assert.Equal(0.5, stats.Max);
        Assert.Equal(0.0005, stats.Percentile(0.5), 9);
        Assert.Equal(0.0026, stats.Percentile(0.99), 9);
        Assert.Equal(0.5, stats.Percentile(1.0));
        stats.Clear();
        Assert.Equal(0, stats.Percentile(0.99));
    }
}
