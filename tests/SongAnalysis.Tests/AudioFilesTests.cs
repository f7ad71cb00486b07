/*
 * Checks that FLAC data decodes to the exact samples that were encoded, and that damaged or
 * foreign bytes are rejected with a fitting reason. Wav builds integer PCM inside a RIFF
 * container, Encode passes it through the external flac tool in a temporary directory owned by the
 * test instance, and the decoded floats are compared with the integers. AudioFiles.Decode takes a
 * callback for formats left to a native decoder; tests pass either Unused, which throws when
 * reached, or a local function that records the calls.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Chordway.SongAnalysis.Tests;

public class AudioFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("songanalysis-files-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(44100, 2, 16, "-8")]
    [InlineData(48000, 1, 16, "-5")]
    [InlineData(22050, 2, 24, "-0")]
    [InlineData(96000, 2, 24, "--lax -8")]
    public void Flac_decodes_to_exactly_the_encoded_samples(int rate, int channels, int bits, string level)
    {
        (byte[] wav, int[] samples) = Wav(rate, channels, bits, seconds: 3);
        string flac = Encode(wav, level);

        PcmAudio audio = FlacDecoder.Decode(File.ReadAllBytes(flac));

        Assert.Equal(rate, audio.SampleRate);
        Assert.Equal(channels, audio.Channels);
        Assert.Equal(samples.Length, audio.Samples.Length);
        // Full scale is a power of two, 32768 for 16 bits, so 16384 becomes exactly 0.5. Samples
        // of up to 24 bits fit a float's significand, which is why the loop can compare with ==
        // instead of a tolerance.
        float scale = 1f / (1 << (bits - 1));
        for (int i = 0; i < samples.Length; i++)
            Assert.True(samples[i] * scale == audio.Samples[i], $"sample {i}: {samples[i] * scale} decoded as {audio.Samples[i]}");
    }

    [Fact]
    public void A_cut_off_flac_or_wav_is_reported_truncated()
    {
        (byte[] wav, _) = Wav(44100, 2, 16, seconds: 3);
        byte[] flac = File.ReadAllBytes(Encode(wav, "-5"));

        var flacError = Assert.Throws<AudioRejectedException>(() => AudioFiles.Decode(flac[..(flac.Length / 2)], Unused));
        var wavError = Assert.Throws<AudioRejectedException>(() => AudioFiles.Decode(wav[..(wav.Length / 2)], Unused));
        // Twenty bytes end inside the STREAMINFO block, which follows the 4-byte marker and a
        // 4-byte block header and is 34 bytes long, so even the stream's format is incomplete.
        var headerError = Assert.Throws<AudioRejectedException>(() => AudioFiles.Decode(flac[..20], Unused));

        Assert.Contains("truncated", flacError.Message);
        Assert.Contains("truncated", wavError.Message);
        Assert.Contains("truncated", headerError.Message);
    }

    public static TheoryData<string, byte[], string> NotAudio => new()
    {
        { "empty", [], "empty" },
        { "text", "hello, this is not a song"u8.ToArray(), "not an audio file" },
        { "picture", [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0], "not an audio file" },
    };

    [Theory]
    [MemberData(nameof(NotAudio))]
    public void Bytes_that_are_not_audio_are_rejected_without_reaching_a_decoder(string what, byte[] data, string reason)
    {
        var e = Assert.Throws<AudioRejectedException>(() => AudioFiles.Decode(data, Unused));
        Assert.Contains(reason, e.Message);
        Assert.NotEmpty(what);
    }

    [Fact]
    public void Wav_ogg_and_mp3_go_to_the_native_decoder_by_their_content_and_its_failure_is_named()
    {
        (byte[] wav, _) = Wav(44100, 1, 16, seconds: 1);
        var seen = new List<AudioFormat>();
        // Returning null tells Decode that the native decoder failed, which it must turn into an
        // AudioRejectedException.
        PcmAudio? Native(byte[] data, AudioFormat format)
        {
            seen.Add(format);
            return null;
        }

        var wavError = Assert.Throws<AudioRejectedException>(() => AudioFiles.Decode(wav, Native));
        Assert.Throws<AudioRejectedException>(() => AudioFiles.Decode([.. "OggS"u8, 0, 2, 0, 0], Native));
        Assert.Throws<AudioRejectedException>(() => AudioFiles.Decode([.. "ID3"u8, 4, 0, 0, 0], Native));
        // These bytes start with an MPEG frame sync instead of an ID3 tag, so MP3 must be
        // recognised both ways; that is why Mp3 is expected twice below.
        Assert.Throws<AudioRejectedException>(() => AudioFiles.Decode([0xFF, 0xFB, 0x90, 0x44], Native));

        Assert.Equal([AudioFormat.Wav, AudioFormat.Ogg, AudioFormat.Mp3, AudioFormat.Mp3], seen);
        Assert.Equal("it could not be decoded as WAV", wavError.Message);
    }

    private static PcmAudio? Unused(byte[] data, AudioFormat format) => throw new InvalidOperationException("no decoder expected");

    /// <summary>A WAV of drum clip audio, and its integer samples.</summary>
    private static (byte[] Wav, int[] Samples) Wav(int rate, int channels, int bits, double seconds)
    {
        // A drum clip for the attacks and a slow sweep for long smooth stretches (fixed and LPC predictors).
        float[] source = Clips.Drums(120, seconds, rate: rate, channels: channels).Audio.Samples;
        // The positive maximum scales both signs, so 16-bit samples stay within -32767 to 32767.
        int max = (1 << (bits - 1)) - 1;
        var samples = new int[source.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            // The integer division i / channels gives the frame number, which keeps the pitch
            // independent of the channel count. The factor rises from 100 to 150, but because it
            // multiplies elapsed time the heard pitch climbs from 100 to about 200 Hz.
            double sweep = 0.2 * Math.Sin(2 * Math.PI * (100 + 50.0 * i / samples.Length) * (i / channels) / rate);
            samples[i] = (int)Math.Round(Math.Clamp(source[i] * 0.6 + sweep, -1, 1) * max);
        }
        int bytes = bits / 8;
        // The 44 header bytes are 12 for RIFF and WAVE, 24 for the fmt chunk and 8 for the data
        // chunk's name and size.
        var wav = new byte[44 + samples.Length * bytes];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out its own field and the four letters before it, hence the 8.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), wav.Length - 8);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        // Format 1 is uncompressed integer PCM.
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), rate * channels * bytes);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), (short)(channels * bytes));
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), (short)bits);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), samples.Length * bytes);
        // Writes each sample low byte first in two's complement: -2 in 16 bits becomes FE FF.
        for (int i = 0; i < samples.Length; i++)
            for (int b = 0; b < bytes; b++) wav[44 + i * bytes + b] = (byte)(samples[i] >> (8 * b));
        return (wav, samples);
    }

    /// <summary>Encodes with Debian's flac tool (run-tests.sh installs it).</summary>
    private string Encode(byte[] wav, string level)
    {
        string input = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".wav");
        string output = Path.ChangeExtension(input, ".flac");
        File.WriteAllBytes(input, wav);
        var start = new ProcessStartInfo("flac", $"-s -f {level} -o \"{output}\" \"{input}\"") { RedirectStandardError = true };
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("flac did not start");
        // The error stream is drained before waiting; in the other order, a full pipe would block
        // flac while this process waits for it to exit.
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"flac failed: {errors}");
        return output;
    }
}
