using Chordway.Engine;

namespace Scripts.Game.Boot;

/// <summary>
/// Picks the folder for stored progress, caches and the log. A folder asked for (by --data-dir or CHORDWAY_DATA_DIR)
/// that cannot be used gives one message and the first usable fallback: the user's usual data folder, else a folder
/// under the temporary directory. Only one running game uses a data folder at a time: the one that holds its lock.
/// </summary>
public sealed class DataDirectory : IDisposable
{
    public const string EnvironmentVariable = "CHORDWAY_DATA_DIR";
    public const string LockFileName = "chordway.lock";

    private readonly FileStream? _lock;

    private DataDirectory(string path, string? notice, FileStream? lockStream)
    {
        Path = path;
        Notice = notice;
        _lock = lockStream;
    }

    /// <summary>Full path of the folder in use.</summary>
    public string Path { get; }

    /// <summary>What the player should know about the choice (a fallback was taken); null when all went as asked.</summary>
    public string? Notice { get; }

    /// <summary>False when another running game holds the folder: this one must not write to its files.</summary>
    public bool IsOwned => _lock is not null;

    /// <summary>Chooses the folder for <paramref name="requested"/> (the --data-dir value, or null for the environment or the default).</summary>
    public static DataDirectory Choose(string? requested)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        var (source, asked) = requested is not null ? ("--data-dir", requested)
            : fromEnvironment is not null ? (EnvironmentVariable, fromEnvironment)
            : ((string?)null, (string?)null);
        string? notice = null;
        foreach (var candidate in Candidates(asked))
        {
            var problem = Problem(candidate);
            if (problem is null)
            {
                if (notice is not null) notice += $"; using {candidate} instead.";
                return Lock(candidate, notice);
            }
            notice ??= source is null ? $"The data folder {candidate} cannot be used ({problem})" : $"{source} \"{asked}\" cannot be used ({problem})";
        }
        throw new IOException($"{notice}, and no fallback folder can be written either.");
    }

    private static IEnumerable<string> Candidates(string? asked)
    {
        if (asked is not null) yield return string.IsNullOrWhiteSpace(asked) ? "" : System.IO.Path.GetFullPath(asked);
        yield return Application.UserDataPath();
        yield return System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"{Application.ProductName}-{Environment.UserName}");
    }

    /// <summary>Why <paramref name="dir"/> cannot hold the game's files, or null when it can.</summary>
    public static string? Problem(string dir)
    {
        if (string.IsNullOrWhiteSpace(dir)) return "the name is empty";
        if (File.Exists(dir)) return "it is a file, not a folder";
        try
        {
            Directory.CreateDirectory(dir);
            var probe = System.IO.Path.Combine(dir, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"it cannot be written: {e.Message}";
        }
    }

    private static DataDirectory Lock(string dir, string? notice)
    {
        try
        {
            var stream = new FileStream(System.IO.Path.Combine(dir, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataDirectory(dir, notice, stream);
        }
        catch (IOException)
        {
            const string shared = "Another Chordway is running on this data folder: this one keeps progress in memory for this session only";
            return new DataDirectory(dir, notice is null ? $"{shared}." : $"{notice} {shared}.", null);
        }
    }

    /// <summary>Releases the folder for the next game.</summary>
    public void Dispose() => _lock?.Dispose();
}
