namespace Chordway.Engine.Audio;

/// <summary>
/// A piece of audio known by name and length. The samples may live in a file that is made on demand (rendered
/// songs), so a clip can be queried for its length without decoding anything.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<string>? _ensureFile;
    private string? _file;

    public AudioClip(string name, int frequency, int channels, int samples, string? file = null, Func<string>? ensureFile = null)
    {
        Name = name;
        Frequency = frequency;
        Channels = channels;
        Samples = samples;
        _file = file;
        _ensureFile = ensureFile;
    }

    public string Name { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Length in sample frames (not multiplied by the channel count).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency == 0 ? 0f : Samples / (float)Frequency;

    /// <summary>Path of a playable file with the samples, making it first when needed.</summary>
    public string EnsureFile() => _file ??= _ensureFile?.Invoke() ?? throw new InvalidOperationException($"Audio clip \"{Name}\" has no file.");

    public bool HasFile => _file is not null && File.Exists(_file);

    /// <summary>Reads a clip's format from a RIFF/WAVE file header.</summary>
    public static AudioClip FromWav(string file, string name)
    {
        using var reader = new BinaryReader(File.OpenRead(file));
        if (new string(reader.ReadChars(4)) != "RIFF") throw new InvalidDataException("not a RIFF file");
        reader.ReadInt32();
        if (new string(reader.ReadChars(4)) != "WAVE") throw new InvalidDataException("not a WAVE file");
        int channels = 0, rate = 0, bits = 0;
        while (reader.BaseStream.Position + 8 <= reader.BaseStream.Length)
        {
            var id = new string(reader.ReadChars(4));
            var size = reader.ReadInt32();
            if (id == "fmt ")
            {
                reader.ReadInt16();
                channels = reader.ReadInt16();
                rate = reader.ReadInt32();
                reader.ReadInt32();
                reader.ReadInt16();
                bits = reader.ReadInt16();
                reader.BaseStream.Seek(size - 16, SeekOrigin.Current);
            }
            else if (id == "data")
            {
                if (channels == 0 || bits == 0) throw new InvalidDataException("data before format");
                return new AudioClip(name, rate, channels, size / (channels * bits / 8), file);
            }
            else reader.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
        }
        throw new InvalidDataException("no audio data");
    }
}
