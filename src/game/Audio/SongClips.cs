using Chordway.Engine;
using Chordway.Engine.Audio;
using Chordway.Engine.Music;
using Chordway.SongForge;
using Chordway.SongForge.Scores;

namespace Scripts.Game.Audio;

/// <summary>
/// Connects the songs' timing assets to their music: a clip named in a timing asset is the song score of that name
/// in the assets' "Songs" folder. Its length is known from the score; the samples are rendered into the cache in the
/// data directory the first time they are needed, or ahead of play by <see cref="RenderMissing"/>.
/// </summary>
public static class SongClips
{
    public const string SongsFolder = "Songs";
    public const string CacheFolder = "SongCache";

    private static readonly Dictionary<string, SongScore> Scores = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    private static (string Asked, string Used)? _cache;
    private static readonly object CacheGate = new();

    /// <summary>
    /// Where rendered songs are kept: CHORDWAY_SONG_CACHE when set (tests share one), else the data directory. A
    /// cache that cannot be written is replaced by one in the temporary directory, and the player is told once.
    /// </summary>
    public static string CacheDirectory
    {
        get
        {
            var asked = Environment.GetEnvironmentVariable("CHORDWAY_SONG_CACHE") is { Length: > 0 } shared
                ? Path.GetFullPath(shared)
                : Path.Combine(Application.PersistentDataPath, CacheFolder);
            lock (CacheGate)
            {
                if (_cache is { } known && known.Asked == asked) return known.Used;
                var used = asked;
                if (Boot.DataDirectory.Problem(asked) is { } problem)
                {
                    used = Path.Combine(Path.GetTempPath(), $"{Application.ProductName}-song-cache-{Environment.UserName}");
                    Boot.PlayerNotices.Warn($"The song cache {asked} cannot be used ({problem}); songs are rendered to {used} instead.");
                }
                _cache = (asked, used);
                return used;
            }
        }
    }

    /// <summary>Songs rendered ahead and shipped with a release package (read only); looked in before the cache.</summary>
    public static string BundledDirectory => Path.Combine(Application.AssetsPath, CacheFolder);

    /// <summary>The bundled directory when it holds the song's rendering, else the cache.</summary>
    private static string DirectoryFor(SongScore score) =>
        File.Exists(Path.Combine(BundledDirectory, SongCache.CacheFileName(score))) ? BundledDirectory : CacheDirectory;

    private static (string Folder, Task<List<SongScore>> Reading)? _preload;
    private static readonly object PreloadGate = new();

    private static string ScoresFolder => Path.Combine(Application.AssetsPath, SongsFolder);

    /// <summary>
    /// Starts reading the scores on worker threads, so a start-up can open its window meanwhile; the next
    /// <see cref="Register"/> takes what they read instead of reading the files itself.
    /// </summary>
    public static void Preload()
    {
        var folder = ScoresFolder;
        lock (PreloadGate) _preload = (folder, Task.Run(() => ReadScores(folder)));
    }

    /// <summary>Reads every score and makes the timing layer resolve clip names through them.</summary>
    public static void Register()
    {
        Scores.Clear();
        Clips.Clear();
        lock (Rendering) Rendering.Clear();
        var folder = ScoresFolder;
        foreach (var score in TakePreloaded(folder) ?? ReadScores(folder)) Scores[score.ClipName] = score;
        MusicTiming.ClipResolver = Resolve;
    }

    // A preload serves one registration, and only for the folder it read.
    private static List<SongScore>? TakePreloaded(string folder)
    {
        Task<List<SongScore>> reading;
        lock (PreloadGate)
        {
            if (_preload is not { } preload) return null;
            _preload = null;
            if (preload.Folder != folder) return null;
            reading = preload.Reading;
        }
        return reading.GetAwaiter().GetResult();
    }

    // Scores are read side by side (each is parsed and expanded once to check it), in file-name order.
    private static List<SongScore> ReadScores(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        var files = Directory.EnumerateFiles(folder, "*" + SongScore.FileSuffix).Order(StringComparer.Ordinal).ToArray();
        var scores = new SongScore?[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            try
            {
                scores[i] = SongScore.Load(files[i]);
            }
            catch (Exception e) when (e is IOException or FormatException or InvalidDataException or System.Text.Json.JsonException or ArgumentException)
            {
                Log.Error($"Song score left out: {files[i]}: {e.Message}");
            }
        });
        return scores.OfType<SongScore>().ToList();
    }

    public static AudioClip? Resolve(string name)
    {
        if (Clips.TryGetValue(name, out var clip)) return clip;
        if (!Scores.TryGetValue(name, out var score)) return Import.ImportedSongs.FindClip(name);
        clip = new AudioClip(name, score.SampleRate, 2, score.LengthSamples,
            ensureFile: () => SongCache.EnsureRendered(score, DirectoryFor(score)));
        Clips[name] = clip;
        return clip;
    }

    /// <summary>True when some song has no rendered file in the cache yet.</summary>
    public static bool AnyMissing => Scores.Values.Any(s => !IsRendered(s));

    /// <summary>
    /// Renders every song that is not cached yet, all at once (each render also spreads its own work over the
    /// cores, but has stretches that use one), reporting overall progress 0…1.
    /// </summary>
    public static Task RenderMissing(Action<float> progress) => RenderAll(Scores.Values.Where(s => !IsRendered(s)).ToList(), progress);

    /// <summary>
    /// Renders the song <paramref name="first"/> (a clip name) on its own when it is not cached, then every other
    /// missing song side by side, in the background; <see cref="IsReady"/> tells which can be played meanwhile.
    /// Returns the first song's render (progress 0…1 reported for it) and the whole job.
    /// </summary>
    public static (Task First, Task All) RenderFirstThenRest(string? first, Action<float> progressOfFirst)
    {
        var missing = Scores.Values.Where(s => !IsRendered(s)).ToList();
        var lead = missing.Where(s => s.ClipName == first).ToList();
        foreach (var score in missing) SetRendering(score.ClipName, true);
        var firstDone = RenderAll(lead, progressOfFirst);
        var all = firstDone.ContinueWith(_ => RenderAll(missing.Except(lead).ToList(), _ => { }), TaskScheduler.Default).Unwrap();
        return (firstDone, all);
    }

    /// <summary>
    /// False while a song's music is being rendered in the background (it cannot be played yet); true for every
    /// other clip name, rendered or not (a clip not rendered ahead is rendered when it is first played).
    /// </summary>
    public static bool IsReady(string clipName)
    {
        lock (Rendering) return !Rendering.Contains(clipName);
    }

    private static readonly HashSet<string> Rendering = new(StringComparer.Ordinal);

    /// <summary>Marks a clip as being rendered in the background (not ready) or done with.</summary>
    internal static void SetRendering(string clipName, bool rendering)
    {
        lock (Rendering)
        {
            if (rendering) Rendering.Add(clipName);
            else Rendering.Remove(clipName);
        }
    }

    private static Task RenderAll(List<SongScore> missing, Action<float> progress) => Task.Run(() =>
    {
        var done = new float[missing.Count];
        var directory = CacheDirectory;
        Parallel.For(0, missing.Count, i =>
        {
            try
            {
                SongCache.EnsureRendered(missing[i], directory, new Progress(p =>
                {
                    Volatile.Write(ref done[i], p);
                    var sum = 0f;
                    for (var k = 0; k < done.Length; k++) sum += Volatile.Read(ref done[k]);
                    progress(sum / done.Length);
                }));
            }
            finally
            {
                SetRendering(missing[i].ClipName, false);
            }
            Log.Info($"Rendered song \"{missing[i].ClipName}\"");
        });
        progress(1f);
    });

    private static bool IsRendered(SongScore score) => File.Exists(Path.Combine(DirectoryFor(score), SongCache.CacheFileName(score)));

    private sealed class Progress(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }
}
