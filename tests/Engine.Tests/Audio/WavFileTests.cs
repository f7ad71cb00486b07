/*
 * Writes sample arrays to a temporary WAV file and checks them in two ways: AudioClip reads the
 * header back, and the test decodes the raw 16-bit little-endian data after the header itself.
 * Every stream is closed before reading, so all data has reached the file.
 */
using System.Buffers.Binary;
using Chordway.Engine.Audio;

namespace Chordway.Engine.Tests.Audio;

public sealed class WavFileTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"chordway-wav-{Guid.NewGuid():N}.wav");

    public void Dispose() => File.Delete(_file);

    [Fact]
    public void Float_samples_are_clipped_to_16_bits_and_the_header_reads_back()
    {
        // Samples are scaled by 32767: 0.5 gives 16383.5, rounded to 16384. Values beyond ±1 are
        // clipped, and -1 becomes -32767, never -32768.
        float[] samples = [0f, 0.5f, 1.5f, -2f, -1f];
        using (var stream = File.Create(_file)) WavFile.Write(stream, samples, 8000, 1);

        var clip = AudioClip.FromWav(_file, "tick");
        Assert.Equal((8000, 1, 5), (clip.Frequency, clip.Channels, clip.Samples));
        var data = File.ReadAllBytes(_file)[WavFile.HeaderBytes..];
        Assert.Equal(samples.Length * 2, data.Length);
        var written = Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(i * 2)));
        Assert.Equal([0, 16384, short.MaxValue, -short.MaxValue, -short.MaxValue], written);
    }

    [Fact]
    public void Stereo_samples_longer_than_one_write_chunk_arrive_whole()
    {
        // The remainder keeps every value within a short. The clip counts samples per channel, so
        // 200,002 values are 100,001 stereo samples.
        var samples = Enumerable.Range(0, 100_001 * 2).Select(i => (short)(i % 30_000)).ToArray();
        using (var stream = File.Create(_file)) WavFile.Write(stream, samples, 44100, 2);

        var clip = AudioClip.FromWav(_file, "song");
        Assert.Equal((44100, 2, 100_001), (clip.Frequency, clip.Channels, clip.Samples));
        var data = File.ReadAllBytes(_file).AsSpan(WavFile.HeaderBytes);
        Assert.Equal(samples[^1], BinaryPrimitives.ReadInt16LittleEndian(data[^2..]));
        Assert.Equal(samples[65_536], BinaryPrimitives.ReadInt16LittleEndian(data[(65_536 * 2)..]));
    }
}
