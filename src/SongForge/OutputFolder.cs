namespace Chordway.SongForge;

/// <summary>Where the song tools write: every file lands directly in, or under, the folder it was meant for.</summary>
public static class OutputFolder
{
    /// <summary>True when <paramref name="name"/> can be a file name of its own: no folders, no "." or "..".</summary>
    public static bool IsPlainName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name is not ("." or "..") && name.Trim() == name
        && !name.Any(char.IsControl) && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOfAny(['/', '\\', ':']) < 0;

    /// <summary>The path of <paramref name="fileName"/> in <paramref name="folder"/>.</summary>
    /// <exception cref="InvalidDataException">The name is no plain file name, or the path would lie outside the folder.</exception>
    public static string FileIn(string folder, string fileName)
    {
        if (!IsPlainName(fileName)) throw new InvalidDataException($"\"{fileName}\" is not a plain file name; nothing is written outside {folder}");
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var path = Path.GetFullPath(Path.Combine(root, fileName));
        if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException($"\"{fileName}\" would be written outside {folder}");
        return path;
    }
}
