/*
 * Both Write overloads emit the header first, then convert the samples to little-endian bytes one
 * chunk at a time through a reused buffer. The header sizes come from the span's length, so
 * nothing is patched afterwards and the stream need not be seekable. The caller keeps ownership of
 * the stream, which is neither flushed nor closed here.
 */
using System.Buffers.Binary;

namespace Chordway.Engine.Audio;

/// <summary>Writes 16-bit PCM WAV streams: the 44-byte header, then the interleaved samples.</summary>
public static class WavFile
{
    public const int HeaderBytes = 44;
    private const int BitsPerSample = 16;
    private const int ChunkSamples = 32 * 1024;

    /// <summary>Writes interleaved 16-bit samples.</summary>
    public static void Write(Stream stream, ReadOnlySpan<short> samples, int sampleRate, int channels)
    {
        WriteHeader(stream, samples.Length, sampleRate, channels);
        var chunk = new byte[ChunkSamples * sizeof(short)];
        for (var offset = 0; offset < samples.Length; offset += ChunkSamples)
        {
            // The last chunk may be short: 40000 samples go out as 32768 and then 7232.
            var n = Math.Min(ChunkSamples, samples.Length - offset);
            for (var i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(i * 2), samples[offset + i]);
            stream.Write(chunk, 0, n * sizeof(short));
        }
    }

    /// <summary>Writes interleaved samples in -1…1 (beyond is clipped) as 16-bit.</summary>
    public static void Write(Stream stream, ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        WriteHeader(stream, samples.Length, sampleRate, channels);
        var chunk = new byte[ChunkSamples * sizeof(short)];
        for (var offset = 0; offset < samples.Length; offset += ChunkSamples)
        {
            var n = Math.Min(ChunkSamples, samples.Length - offset);
            // Scaling by 32767 on both sides keeps the range symmetric: -1 becomes -32767, 0.5
            // becomes 16384, and 1.2 is clipped to 32767.
            for (var i = 0; i < n; i++)
                BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(i * 2), (short)Math.Round(Math.Clamp(samples[offset + i], -1f, 1f) * short.MaxValue));
            stream.Write(chunk, 0, n * sizeof(short));
        }
    }

    /// <summary>
    /// The sample count covers all channels together, so 1000 stereo frames are passed as 2000 and
    /// give 4000 data bytes.
    /// </summary>
    private static void WriteHeader(Stream stream, int sampleCount, int sampleRate, int channels)
    {
        var dataBytes = sampleCount * sizeof(short);
        Span<byte> header = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own 8-byte tag and size field: 4000 data bytes give 4036.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], HeaderBytes - 8 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        // Bytes per second, then bytes per frame below: 44100 Hz stereo gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * BitsPerSample / 8);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * BitsPerSample / 8));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], BitsPerSample);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        stream.Write(header);
    }
}
