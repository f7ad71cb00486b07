/*
 * Renders scores to interleaved 16-bit stereo and checks the result for repeatability, length,
 * level and WAV layout. Most tests use the tiny two-bar score, which keeps a full render short;
 * the level test takes an excerpt of each shipped song. Since samples are compared exactly, the
 * renderer has to depend only on the score, its seed included, and not on time or earlier renders.
 */
using System.Buffers.Binary;
using Chordway.SongForge.Scores;

namespace Chordway.SongForge.Tests.Synthesis;

public class SongRendererTests
{
    /// <summary>−0.5 dBFS in 16-bit units.</summary>
    private const int PeakLimit = 30934;
    private const double ExcerptSeconds = 4.0;

    [Fact]
    public void SameScoreRendersTheSameSamplesOfTheExactLength()
    {
        SongScore score = TestSongs.Tiny();
        short[] first = SongRenderer.Render(score);
        // Parsed under another clip name, so the name must not influence the sound.
        short[] second = SongRenderer.Render(SongScore.Parse(TestSongs.TinyScoreJson(), "other_name"));

        // Two bars of four beats, rounded up to whole samples: 8 * 21512.195 gives 172098. The
        // array holds twice that, one value per channel.
        Assert.Equal((int)Math.Ceiling(2 * 4 * score.SamplesPerBeat), score.LengthSamples);
        Assert.Equal(score.LengthSamples * 2, first.Length);
        Assert.Equal(first, second);
        // Two silent renders would also be equal, so some sound is required.
        Assert.Contains(first, s => s != 0);
    }

    [Fact]
    public void RenderingTheStartGivesTheStartOfTheFullRender()
    {
        SongScore score = TestSongs.Tiny();
        short[] full = SongRenderer.Render(score);
        short[] start = SongRenderer.RenderStart(score, 30000);
        // 30000 frames are 60000 values. Nothing in the render, such as the fade-out, may be
        // placed by the requested length instead of the score's.
        Assert.Equal(full.AsSpan(0, 60000).ToArray(), start);
    }

    [Fact]
    public void DifferentSeedsGiveDifferentNoise()
    {
        short[] a = SongRenderer.Render(TestSongs.Tiny());
        short[] b = SongRenderer.Render(SongScore.Parse(TestSongs.TinyScoreJson().Replace("\"seed\": 7", "\"seed\": 8"), "test_tone"));
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void LimiterHoldsAScoreDrivenThirtyDecibelsTooHot()
    {
        short[] samples = SongRenderer.Render(TestSongs.Tiny(masterGainDb: 30));
        // Widened to int first, because Math.Abs throws on short.MinValue.
        int peak = samples.Max(s => Math.Abs((int)s));
        // The lower bound shows that the gain of about 31.6 times really reached the limiter; the
        // upper one shows that it held.
        Assert.InRange(peak, 20000, PeakLimit);
    }

    [Fact]
    public void ProgressRisesToOne()
    {
        var reports = new List<float>();
        SongRenderer.Render(TestSongs.Tiny(), new SyncProgress(reports.Add));
        Assert.NotEmpty(reports);
        Assert.Equal(1f, reports[^1]);
        // Equal neighbours are allowed; only a falling value fails.
        Assert.True(reports.Zip(reports.Skip(1)).All(p => p.Second >= p.First), "progress went backwards");
    }

    [Theory]
    [MemberData(nameof(TestSongs.Clips), MemberType = typeof(TestSongs))]
    public void LoudestSectionOfEachSongStaysBelowFullScaleAtAGoodLevel(string clip)
    {
        SongScore score = TestSongs.Get(clip);
        // The first section with an impact is the song's drop, its loudest part.
        int drop = score.Sections.ToList().FindIndex(s => s.Document.Impact);
        Assert.True(drop >= 0, "no drop section");
        SongScore excerpt = score.Excerpt(drop, 1);
        short[] samples = SongRenderer.RenderStart(excerpt, (int)(ExcerptSeconds * score.SampleRate));

        int peak = samples.Max(s => Math.Abs((int)s));
        // Both channels go into one mean, scaled to full scale. An rms of 0.25 comes out near -12
        // dB, inside the allowed range.
        double rms = Math.Sqrt(samples.Average(s => (double)s * s)) / 32768.0;
        double rmsDb = 20 * Math.Log10(rms);
        Assert.InRange(peak, 1, PeakLimit);
        Assert.InRange(rmsDb, -16.0, -8.0);
    }

    [Fact]
    public void WavHeaderDescribesSixteenBitStereo()
    {
        short[] samples = [1, -1, 300, -300, short.MaxValue, short.MinValue];
        using var stream = new MemoryStream();
        SongRenderer.WriteWav(stream, samples, 44100);
        byte[] bytes = stream.ToArray();

        Assert.Equal(44 + samples.Length * 2, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the first 8 bytes: 56 bytes in all give 48.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        // The little-endian fields read from here on are channels, sample rate, bytes per second,
        // bits per sample and data size.
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(44100 * 4, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        // The sixth sample starts 10 bytes into the data. Its extreme value shows that samples are
        // written without clamping or a sign change.
        Assert.Equal(short.MinValue, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 10)));
    }

    /// <summary>Progress that reports synchronously on the calling thread (Progress&lt;T&gt; posts to the pool).</summary>
    private sealed class SyncProgress(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }
}
