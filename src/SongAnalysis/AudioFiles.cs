using System.Buffers.Binary;

namespace Chordway.SongAnalysis;

/// <summary>Audio file formats that can be imported.</summary>
public enum AudioFormat
{
    Wav,
    Ogg,
    Mp3,
    Flac,
}

/// <summary>
/// Reads audio files of the four formats. The format is told from the file's first bytes, not its name. FLAC is
/// decoded here; WAV, OGG and MP3 go to the decoder the caller passes in (the engine's native loaders). WAV files are
/// checked against the length in their header, so a cut-off download is reported as such.
/// </summary>
public static class AudioFiles
{
    /// <summary>File name extensions of importable files, lower case with the dot.</summary>
    public static IReadOnlyList<string> Extensions { get; } = [".wav", ".ogg", ".oga", ".mp3", ".flac"];

    /// <summary>Decodes WAV, OGG or MP3 bytes; null when they do not decode.</summary>
    public delegate PcmAudio? NativeDecoder(byte[] data, AudioFormat format);

    /// <summary>True when the file name has an importable extension.</summary>
    public static bool HasAudioExtension(string path) => Extensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>The format the bytes start with, or null for anything else.</summary>
    public static AudioFormat? Sniff(ReadOnlySpan<byte> head)
    {
        if (FlacDecoder.IsFlac(head)) return AudioFormat.Flac;
        if (head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8)) return AudioFormat.Wav;
        if (head.Length >= 4 && head[..4].SequenceEqual("OggS"u8)) return AudioFormat.Ogg;
        if (head.Length >= 3 && head[..3].SequenceEqual("ID3"u8)) return AudioFormat.Mp3;
        // An MPEG audio frame: 11 sync bits, layer III, a valid bit rate and sample rate.
        if (head.Length >= 3 && head[0] == 0xFF && (head[1] & 0xE6) == 0xE2 && (head[2] & 0xF0) != 0xF0 && (head[2] & 0x0C) != 0x0C) return AudioFormat.Mp3;
        return null;
    }

    /// <summary>Reads and decodes a file.</summary>
    /// <exception cref="AudioRejectedException">It cannot be read, is not audio, is damaged or truncated.</exception>
    public static PcmAudio Load(string path, NativeDecoder native)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AudioRejectedException($"it cannot be read ({e.Message})");
        }
        return Decode(data, native);
    }

    /// <summary>Decodes the bytes of a file.</summary>
    /// <exception cref="AudioRejectedException">Not audio, damaged or truncated.</exception>
    public static PcmAudio Decode(byte[] data, NativeDecoder native)
    {
        if (data.Length == 0) throw new AudioRejectedException("it is empty");
        AudioFormat format = Sniff(data) ?? throw new AudioRejectedException("it is not an audio file (WAV, OGG, MP3 or FLAC)");
        if (format == AudioFormat.Flac) return FlacDecoder.Decode(data);
        if (format == AudioFormat.Wav) CheckWavLength(data);
        return native(data, format) ?? throw new AudioRejectedException($"it could not be decoded as {format.ToString().ToUpperInvariant()}");
    }

    private static void CheckWavLength(byte[] data)
    {
        int at = 12;
        while (at + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 4));
            if (data.AsSpan(at, 4).SequenceEqual("data"u8))
            {
                long available = data.Length - at - 8;
                // Streaming writers leave the size unset (0 or all ones); those files run to their end.
                if (size != 0 && size != uint.MaxValue && available < size)
                    throw new AudioRejectedException($"it is truncated (it holds {100.0 * available / size:0}% of the audio its header announces)");
                return;
            }
            at += 8 + (int)Math.Min(size + (size & 1), int.MaxValue - at - 8);
        }
        throw new AudioRejectedException("it is truncated (its WAV header has no audio data)");
    }
}
