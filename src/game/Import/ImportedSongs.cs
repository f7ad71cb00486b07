using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text.Json;
using Chordway.Engine;
using Chordway.Engine.Audio;
using Chordway.Engine.Music;
using Chordway.SongAnalysis;
using Chordway.SongForge.Art;
using Chordway.SongForge.Charting;
using Chordway.SongForge.Scores;
using Scripts.LevelAssets;
using Scripts.UI;
using Vornik.Scripts.Systems.SaveSystem;

namespace Scripts.Game.Import;

/// <summary>Where one imported file stands: waiting, being analysed (with progress), ready, or rejected with a reason.</summary>
public sealed record ImportStatus(string File, float Progress, LevelData? Level, string? Problem);

/// <summary>
/// The player's own songs: audio files in the data directory's "Music" folder (scanned at start and watched while
/// the game runs) and those named on the command line. Each file is analysed and charted on a background thread;
/// the result is kept in the data directory by the file's content hash and the analyser version, so the next start
/// is instant. The audio file itself is only ever read.
/// </summary>
public static class ImportedSongs
{
    public const string MusicFolder = "Music";
    public const string CacheFolder = "Imported";
    private const string ClipPrefix = "imported:";
    /// <summary>Changes whenever the stored charts change shape or content (stored imports are charted again).</summary>
    private const string ChartVersion = "chart-2";
    private const string DifficultyKey = "ImportDifficulty";
    private const string InfoFile = "song.json";
    private const string PlaybackFile = "audio.wav";
    private const int HashHexChars = 16;

    private static readonly ConcurrentDictionary<string, ImportStatus> Statuses = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    private static readonly BlockingCollection<string> Queue = new();
    private static readonly ConditionalWeakTable<LevelData, string> Artists = new();
    private static Thread? _worker;
    private static FileSystemWatcher? _watcher;
    private static int _analysesRun;
    private static int _version;

    /// <summary>Grows whenever a file is added, moves on, finishes or is removed (for the screens that show them).</summary>
    public static int Version => Volatile.Read(ref _version);

    /// <summary>True for a song that came from the player's files.</summary>
    public static bool IsImported(LevelData? level) => level is not null && Statuses.Values.Any(s => ReferenceEquals(s.Level, level));

    /// <summary>The artist named in an imported song's tags ("" when none), or null for a song that is not imported.</summary>
    public static string? ArtistOf(LevelData level) => Artists.TryGetValue(level, out var artist) ? artist : null;

    /// <summary>The audio file an imported song came from, or null.</summary>
    public static string? FileOf(LevelData level) => Statuses.Values.FirstOrDefault(s => ReferenceEquals(s.Level, level))?.File;

    /// <summary>Analyses run since start (cache hits run none).</summary>
    internal static int AnalysesRun => Volatile.Read(ref _analysesRun);

    public static string MusicDirectory => Path.Combine(Application.PersistentDataPath, MusicFolder);

    public static string CacheDirectory => Path.Combine(Application.PersistentDataPath, CacheFolder);

    /// <summary>Every file seen so far and where it stands, in file order.</summary>
    public static IReadOnlyList<ImportStatus> All => Statuses.Values.OrderBy(s => s.File, StringComparer.Ordinal).ToList();

    /// <summary>The imported songs ready to play.</summary>
    public static IReadOnlyList<LevelData> Levels => All.Where(s => s.Level is not null).Select(s => s.Level!).ToList();

    /// <summary>The music of an imported song by its clip name, or null.</summary>
    public static AudioClip? FindClip(string name) => Clips.TryGetValue(name, out var clip) ? clip : null;

    /// <summary>
    /// Queues the Music folder's files and <paramref name="paths"/> (files or folders) and starts watching the folder.
    /// With <paramref name="wait"/> the files are imported before this returns (a headless run that plays one of them).
    /// </summary>
    public static void Start(IEnumerable<string> paths, bool wait)
    {
        // Without a window nobody has set the native loaders' log level: their notes would land on standard output.
        if (Application.IsHeadless) AudioFileDecoder.QuietNativeLog();
        Directory.CreateDirectory(MusicDirectory);
        if (SaveManager.IsOpen) Difficulty = (ChartDifficulty)Math.Clamp(SaveManager.Load(DifficultyKey, (int)ChartDifficulty.Normal), 0, 2);
        var files = Expand(paths.Prepend(MusicDirectory)).ToList();
        if (wait)
        {
            foreach (string file in files) ImportNow(file);
        }
        else
        {
            foreach (string file in files) Enqueue(file);
        }
        Watch();
    }

    /// <summary>Queues files and folders dropped on the window or named later.</summary>
    public static void Add(IEnumerable<string> paths)
    {
        foreach (string file in Expand(paths)) Enqueue(file);
    }

    /// <summary>
    /// Forgets an imported song: its analysis and stored progress go, the audio file stays. A song from the Music
    /// folder comes back at the next start unless the file is moved out.
    /// </summary>
    public static void Remove(string file)
    {
        if (!Statuses.TryRemove(file, out var status)) return;
        Interlocked.Increment(ref _version);
        if (status.Level is { } level)
        {
            Clips.TryRemove(level.musicTimingData?.clip ?? "", out _);
            string dir = Path.GetDirectoryName(level.ResourcePath) ?? "";
            if (dir.StartsWith(CacheDirectory, StringComparison.Ordinal) && Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            if (SaveManager.IsOpen)
            {
                SaveManager.Delete(level.songName + TrackContainerUIController.StarsKeySuffix);
                SaveManager.Delete(level.songName + TrackContainerUIController.FavoriteKeySuffix);
            }
        }
        SongLibrary.Reload();
        Log.Info($"Imported song removed: {file} (the audio file is kept)");
    }

    private static IEnumerable<string> Expand(IEnumerable<string> paths)
    {
        foreach (string path in paths)
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                foreach (string file in Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories).Where(AudioFiles.HasAudioExtension).Order(StringComparer.Ordinal))
                    yield return file;
            }
            else if (File.Exists(full))
            {
                yield return full;
            }
            else
            {
                Log.Error($"Import skipped: {full} does not exist.");
            }
        }
    }

    /// <summary>A file that appeared or changed in the Music folder (folders and other files are left alone).</summary>
    private static void Watched(string path)
    {
        if (File.Exists(path) && AudioFiles.HasAudioExtension(path)) Enqueue(path);
    }

    private static void Enqueue(string file)
    {
        // A file turned down may be tried again (it was still being copied, say); one waiting or done is not.
        if (Statuses.TryGetValue(file, out var known) && known.Problem is null) return;
        Statuses[file] = new ImportStatus(file, 0, null, null);
        Interlocked.Increment(ref _version);
        Queue.Add(file);
        if (_worker is null)
        {
            _worker = new Thread(Work) { IsBackground = true, Name = "Song import", Priority = ThreadPriority.BelowNormal };
            _worker.Start();
        }
    }

    private static void Work()
    {
        foreach (string file in Queue.GetConsumingEnumerable()) ImportNow(file);
    }

    private static void Watch()
    {
        if (_watcher is not null) return;
        try
        {
            _watcher = new FileSystemWatcher(MusicDirectory) { IncludeSubdirectories = true, EnableRaisingEvents = true };
            // A file being copied in raises several events; it is read once it stops growing.
            _watcher.Created += (_, e) => Task.Delay(1000).ContinueWith(_ => Watched(e.FullPath));
            _watcher.Changed += (_, e) => Task.Delay(1000).ContinueWith(_ => Watched(e.FullPath));
            _watcher.Renamed += (_, e) => Watched(e.FullPath);
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException)
        {
            Log.Warning($"The Music folder is not watched ({e.Message}); new files there are found at the next start.");
        }
    }

    /// <summary>Imports one file (from the cache when it was analysed before by this analyser version).</summary>
    public static ImportStatus ImportNow(string file)
    {
        ImportStatus status;
        try
        {
            status = new ImportStatus(file, 1, Load(file), null);
            Log.Info($"Imported song ready: {file} as \"{status.Level!.songName}\"");
        }
        catch (AudioRejectedException e)
        {
            status = new ImportStatus(file, 1, null, $"{Path.GetFileName(file)} was not imported: {e.Message}.");
            Log.Error(status.Problem!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or AssetLoadException)
        {
            status = new ImportStatus(file, 1, null, $"{Path.GetFileName(file)} was not imported: {e.Message}");
            Log.Error(status.Problem!);
        }
        Statuses[file] = status;
        Interlocked.Increment(ref _version);
        if (status.Level is not null) SongLibrary.Reload();
        return status;
    }

    private static void Report(string file, float progress)
    {
        Statuses[file] = new ImportStatus(file, progress, null, null);
        Interlocked.Increment(ref _version);
    }

    private static LevelData Load(string file)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AudioRejectedException($"it cannot be read ({e.Message})");
        }
        string hash = Convert.ToHexStringLower(SHA256.HashData(data))[..HashHexChars];
        string dir = Path.Combine(CacheDirectory, $"{hash}-{SongAnalyzer.Version}-{ChartVersion}");
        string infoPath = Path.Combine(dir, InfoFile);
        if (!File.Exists(infoPath))
        {
            Report(file, 0.1f);
            PcmAudio audio = AudioFiles.Decode(data, Decode);
            Report(file, 0.4f);
            AnalysisResult analysis = SongAnalyzer.Analyze(audio);
            Interlocked.Increment(ref _analysesRun);
            Report(file, 0.8f);
            (string name, string artist) = Tags(file);
            string clip = ClipPrefix + hash;
            string temp = dir + ".partial";
            Directory.CreateDirectory(temp);
            foreach (ChartDifficulty difficulty in Enum.GetValues<ChartDifficulty>())
            {
                var (events, tempo) = ImportCharter.Chart(analysis, audio.SampleRate, audio.Frames, difficulty, name);
                File.WriteAllBytes(Path.Combine(temp, TimingFile(difficulty)),
                    Chordway.SongForge.Charting.LevelAssets.MusicTimingJson(clip, audio.SampleRate, audio.Frames, tempo, events));
            }
            string playback = file;
            if (AudioFiles.Sniff(data) == AudioFormat.Flac)
            {
                // The music player has no FLAC loader: the decoded samples are kept as WAV for playing.
                playback = Path.Combine(dir, PlaybackFile);
                WriteWav(Path.Combine(temp, PlaybackFile), audio);
            }
            var info = new SongInfo(name, artist, clip, playback, audio.SampleRate, audio.Channels, audio.Frames, analysis.Tempo, Seed(hash));
            File.WriteAllBytes(Path.Combine(temp, InfoFile), JsonSerializer.SerializeToUtf8Bytes(info));
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            Directory.Move(temp, dir);
        }
        return Level(dir, file);
    }

    private static LevelData Level(string dir, string file)
    {
        var info = JsonSerializer.Deserialize<SongInfo>(File.ReadAllBytes(Path.Combine(dir, InfoFile)))
                   ?? throw new InvalidDataException("its stored analysis is empty");
        string playback = File.Exists(info.Playback) ? info.Playback : file;
        Clips[info.Clip] = new AudioClip(info.Clip, info.SampleRate, info.Channels, info.Frames, playback);
        if (MusicTiming.ClipResolver(info.Clip) is null)
        {
            // Whoever resolves clip names now (the shipped songs' renderer, a test) learns the imported ones too.
            var previous = MusicTiming.ClipResolver;
            MusicTiming.ClipResolver = name => FindClip(name) ?? previous(name);
        }
        string timingPath = Path.Combine(dir, TimingFile(Difficulty));
        var timing = (MusicTiming)AssetSerializer.LoadFile(timingPath, info.Name, typeof(MusicTiming));
        ArtSettings art = Art(info);
        var level = new LevelData
        {
            songName = info.Name,
            musicTimingData = timing,
            songImage = Picture(info.Name, SongArt.Cover(art)),
            backgrounds = [Picture(info.Name + " A", SongArt.Nebula(art)), Picture(info.Name + " B", SongArt.Skyline(art))],
            ResourcePath = Path.Combine(dir, InfoFile),
        };
        // Imported songs pass the same check as the shipped ones.
        SongCheck.Validate(level, timingPath);
        Artists.AddOrUpdate(level, info.Artist);
        return level;
    }

    private static string TimingFile(ChartDifficulty difficulty) => $"timing-{difficulty.ToString().ToLowerInvariant()}.json";

    /// <summary>How busy imported levels are (stored; Normal at first).</summary>
    public static ChartDifficulty Difficulty { get; private set; } = ChartDifficulty.Normal;

    /// <summary>Switches every imported level to another difficulty and stores the choice.</summary>
    public static void SetDifficulty(ChartDifficulty difficulty)
    {
        Difficulty = difficulty;
        if (SaveManager.IsOpen) SaveManager.Save(DifficultyKey, (int)difficulty);
        foreach (var status in Statuses.Values)
        {
            if (status.Level is not { } level) continue;
            string timingPath = Path.Combine(Path.GetDirectoryName(level.ResourcePath)!, TimingFile(difficulty));
            var timing = (MusicTiming)AssetSerializer.LoadFile(timingPath, level.songName, typeof(MusicTiming));
            level.musicTimingData = timing;
            SongCheck.Validate(level, timingPath);
        }
        Interlocked.Increment(ref _version);
        Log.Info($"Imported songs are charted at {difficulty} difficulty.");
    }

    /// <summary>Picture settings from the analysis: faster songs get the road and sun motifs and warmer accents.</summary>
    private static ArtSettings Art(SongInfo info)
    {
        string[] motifs = ["aurora", "bloom", "road", "sun"];
        int motif = Math.Clamp((int)((info.Tempo - 70) / 30), 0, motifs.Length - 1);
        double hue = (info.Seed % 360 + info.Tempo * 2) % 360;
        return new ArtSettings
        {
            Motif = motifs[motif],
            Seed = info.Seed,
            Palette = [Hsv(hue, 0.7, 0.09), Hsv(hue + 20, 0.7, 0.28), Hsv(hue + 180, 0.85, 1), Hsv(hue + 300, 0.75, 1), Hsv(hue + 200, 0.08, 1)],
        };
    }

    private static string Hsv(double h, double s, double v)
    {
        h = (h % 360 + 360) % 360 / 60;
        double c = v * s, x = c * (1 - Math.Abs(h % 2 - 1)), m = v - c;
        (double r, double g, double b) = (int)h switch { 0 => (c, x, 0.0), 1 => (x, c, 0.0), 2 => (0.0, c, x), 3 => (0.0, x, c), 4 => (x, 0.0, c), _ => (c, 0.0, x) };
        return $"#{(int)Math.Round((r + m) * 255):x2}{(int)Math.Round((g + m) * 255):x2}{(int)Math.Round((b + m) * 255):x2}";
    }

    /// <summary>Title and artist from the file's tags; the file name and no artist when it has none.</summary>
    private static (string Title, string Artist) Tags(string file)
    {
        string title = Path.GetFileNameWithoutExtension(file), artist = "";
        try
        {
            using var tagged = TagLib.File.Create(file);
            if (!string.IsNullOrWhiteSpace(tagged.Tag.Title)) title = tagged.Tag.Title.Trim();
            if (tagged.Tag.Performers.FirstOrDefault(p => !string.IsNullOrWhiteSpace(p)) is { } performer) artist = performer.Trim();
        }
        catch (Exception e) when (e is TagLib.UnsupportedFormatException or TagLib.CorruptFileException or IOException or ArgumentException or NotImplementedException)
        {
            // Tags are a nicety: a file whose tags cannot be read still imports under its file name.
        }
        return (title, artist);
    }

    private static ulong Seed(string hash) => Convert.ToUInt64(hash, 16);

    private static Texture Picture(string name, Canvas canvas)
    {
        byte[] rgb = canvas.ToRgb8();
        var rgba = new byte[canvas.Width * canvas.Height * 4];
        for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4)
        {
            rgba[j] = rgb[i];
            rgba[j + 1] = rgb[i + 1];
            rgba[j + 2] = rgb[i + 2];
            rgba[j + 3] = 255;
        }
        return new Texture(name, canvas.Width, canvas.Height, rgba);
    }

    private static PcmAudio? Decode(byte[] data, AudioFormat format) =>
        AudioFileDecoder.Decode(data, "." + format.ToString().ToLowerInvariant()) is { } d ? new PcmAudio(d.Samples, d.SampleRate, d.Channels) : null;

    private static void WriteWav(string path, PcmAudio audio)
    {
        var samples = new short[audio.Samples.Length];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)Math.Round(Math.Clamp(audio.Samples[i], -1f, 1f) * short.MaxValue);
        using FileStream stream = File.Create(path);
        Chordway.SongForge.SongRenderer.WriteWav(stream, samples, audio.SampleRate, audio.Channels);
    }

    internal sealed record SongInfo(string Name, string Artist, string Clip, string Playback, int SampleRate, int Channels, int Frames, double Tempo, ulong Seed);

    internal static void ResetForTests()
    {
        Statuses.Clear();
        Clips.Clear();
        Difficulty = ChartDifficulty.Normal;
        _watcher?.Dispose();
        _watcher = null;
    }
}
