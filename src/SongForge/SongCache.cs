using System.Security.Cryptography;
using System.Text;
using Chordway.SongForge.Scores;

namespace Chordway.SongForge;

/// <summary>
/// Keeps rendered songs as WAV files named after the score text and the sound-engine version, so a song is
/// rendered once per change of either.
/// </summary>
public static class SongCache
{
    private const int HashHexChars = 16;
    private const string TempSuffix = ".partial";

    /// <summary>File name the cache uses for a score: "&lt;clipName&gt;-&lt;hash&gt;.wav".</summary>
    public static string CacheFileName(SongScore score)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(SongRenderer.Version + "\n" + score.SourceText));
        return $"{score.ClipName}-{Convert.ToHexStringLower(hash)[..HashHexChars]}.wav";
    }

    /// <summary>
    /// Returns the path of the song's WAV in <paramref name="cacheDir"/>, rendering it first if it is not there.
    /// The file is written under a temporary name and renamed when complete, so an interrupted render never leaves
    /// a truncated cache entry behind.
    /// </summary>
    public static string EnsureRendered(SongScore score, string cacheDir, IProgress<float>? progress = null)
    {
        Directory.CreateDirectory(cacheDir);
        string path = OutputFolder.FileIn(cacheDir, CacheFileName(score));
        if (File.Exists(path))
        {
            progress?.Report(1f);
            return path;
        }
        string temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            SongRenderer.WriteWav(score, temp, progress);
            try
            {
                File.Move(temp, path, overwrite: false);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another process finished the same render first; its file is identical.
            }
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        return path;
    }
}
