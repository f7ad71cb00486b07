using Chordway.SongForge.Synthesis;

namespace Chordway.SongForge.Tests.Synthesis;

public class LimiterTests
{
    private const double Rate = 44100;

    [Fact]
    public void LimiterNeverExceedsTheCeilingAndDelaysByItsLatency()
    {
        const double ceiling = 0.5;
        var limiter = new LookAheadLimiter(ceiling, 0.002, 0.01, Rate);
        var random = new NoiseSource(42);
        var input = new double[40000];
        for (int i = 0; i < input.Length; i++)
            input[i] = (i % 20000 < 50 ? 4.0 : 0.2) * random.NextBipolar(); // loud bursts in quiet noise
        var output = new double[input.Length];
        for (int i = 0; i < input.Length; i++) output[i] = limiter.Process(input[i], -input[i]).Left;

        Assert.All(output, v => Assert.InRange(Math.Abs(v), 0.0, ceiling + 1e-12));
        // Far from any burst, the quiet signal passes unchanged, shifted by the latency.
        int probe = 15000;
        Assert.Equal(input[probe], output[probe + limiter.Latency], 12);
    }

    [Fact]
    public void GainFallsBeforeAPeakInsteadOfClippingIt()
    {
        const double ceiling = 0.5;
        var limiter = new LookAheadLimiter(ceiling, 0.002, 0.05, Rate);
        int latency = limiter.Latency;
        var output = new List<double>();
        for (int i = 0; i < 2000; i++) output.Add(limiter.Process(i == 1000 ? 1.0 : 0.1, 0).Left);
        double peak = output[1000 + latency];
        Assert.Equal(ceiling, peak, 6);
        // A sample just before the peak is already turned down (look-ahead), one long before it is not.
        Assert.True(output[1000 + latency - 10] < 0.1 - 1e-6);
        Assert.Equal(0.1, output[1000 + latency - 2 * latency], 12);
    }
}
