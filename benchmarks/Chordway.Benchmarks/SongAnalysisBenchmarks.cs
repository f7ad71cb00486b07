using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Chordway.Engine.Audio;
using Chordway.SongAnalysis;
using Chordway.SongForge;
using Chordway.SongForge.Scores;

namespace Chordway.Benchmarks;

/// <summary>
/// Song analysis of a three-minute song on one core: decoding and analysing it as imported (WAV and MP3), the analysis
/// alone, and, on the same file in the same run, the beat tracker of aubio (Debian's aubio-tools, run as a program) as
/// the baseline, so the Ratio column is our time over aubio's. The targets: under 1 s with decoding, at least 300× real
/// time for the analysis alone. The song is the longest shipped one, rendered and encoded in the set-up.
/// </summary>
[MemoryDiagnoser]
public class SongAnalysisBenchmarks
{
    private string _dir = "";
    private string _wav = "";
    private string _mp3 = "";
    private PcmAudio? _audio;

    [GlobalSetup]
    public void Setup()
    {
        // One core for this process and the programs it starts.
        Process.GetCurrentProcess().ProcessorAffinity = 1;
        _dir = Directory.CreateTempSubdirectory("chordway-analysis-bench-").FullName;
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Chordway.slnx"))) root = Path.GetDirectoryName(root)!;
        var score = SongScore.Load(Path.Combine(root, "assets", "Songs", "cobalt_run.song.json"));
        _wav = Path.Combine(_dir, "song.wav");
        _mp3 = Path.Combine(_dir, "song.mp3");
        SongRenderer.WriteWav(score, _wav);
        Run("lame", $"--quiet -b 192 \"{_wav}\" \"{_mp3}\"");
        AudioFileDecoder.QuietNativeLog();
        _audio = AudioFiles.Load(_wav, Decode);
        Console.WriteLine($"// song: {_audio.DurationSeconds:0.0} s");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark(Baseline = true, Description = "aubio beat tracker (aubiotrack), WAV")]
    public int Aubio() => Run("aubiotrack", $"-i \"{_wav}\"");

    [Benchmark(Description = "decode + analyse, WAV")]
    public int DecodeAndAnalyseWav() => SongAnalyzer.Analyze(AudioFiles.Load(_wav, Decode)).Beats.Count;

    [Benchmark(Description = "decode + analyse, MP3")]
    public int DecodeAndAnalyseMp3() => SongAnalyzer.Analyze(AudioFiles.Load(_mp3, Decode)).Beats.Count;

    [Benchmark(Description = "analyse only")]
    public int AnalyseOnly() => SongAnalyzer.Analyze(_audio!).Beats.Count;

    private static PcmAudio? Decode(byte[] data, AudioFormat format) =>
        AudioFileDecoder.Decode(data, "." + format.ToString().ToLowerInvariant()) is { } d ? new PcmAudio(d.Samples, d.SampleRate, d.Channels) : null;

    private static int Run(string tool, string arguments)
    {
        var start = new ProcessStartInfo(tool, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using Process process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        var errors = process.StandardError.ReadToEndAsync();
        int lines = process.StandardOutput.ReadToEnd().Count(c => c == '\n');
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{tool} failed: {errors.Result}");
        return lines;
    }
}
