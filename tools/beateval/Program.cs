/*
 * A command-line tool with two commands that meet in one folder, so build has to run before score.
 * Build renders each shipped song in five timing variants, each a WAV with a .beats file of true
 * beat times, and decodes given recordings to WAVs without one. Score runs the analyser and the
 * outside programs over each WAV and compares their beats by F-measure. File names link the two: a
 * .beats file beside the WAV decides what is scored against, and the start of the name decides
 * which group's mean the result enters.
 */
using System.Diagnostics;
using System.Globalization;
using Chordway.Engine.Audio;
using Chordway.SongAnalysis;
using Chordway.SongForge;
using Chordway.SongForge.Scores;

namespace Chordway.BeatEval;

/// <summary>
/// Builds the beat-tracking evaluation set and scores the analyser on it beside two measuring peers (run as outside
/// programs, never linked): the shipped songs with their exact beats, the same with human-like timing, and real
/// recordings scored against the beats on which both peers agree.
/// </summary>
internal static class Program
{
    /// <summary>
    /// In seconds, to either side of a beat; Agreement and FMeasure share it.
    /// </summary>
    private const double Tolerance = 0.07;
    private const double SkipSeconds = 5;

    private static int Main(string[] args)
    {
        // Score reads the .beats files with a plain double.Parse, which follows the current
        // culture. Without this line a machine with a decimal comma would misread them.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        AudioFileDecoder.QuietNativeLog();
        if (args.Length >= 2 && args[0] == "build") return Build(args[1], args[2..]);
        if (args.Length >= 2 && args[0] == "score") return Score(args[1], args.Length > 2 ? args[2] : null);
        Console.Error.WriteLine("usage: beateval build <dir> [real-recording…]   render the set (WAV + .beats references) into <dir>");
        Console.Error.WriteLine("       beateval score <dir> [essentia-script]   F-measure at ±70 ms of this analyser, aubio and essentia.js");
        return 2;
    }

    // ---- building the set -------------------------------------------------------------------------------------

    private static int Build(string dir, string[] recordings)
    {
        Directory.CreateDirectory(dir);
        // Climbs from the program's own folder to the one holding the solution file, so the tool
        // works from any current directory as long as its binary lies inside the repository.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Chordway.slnx"))) root = Path.GetDirectoryName(root)!;
        foreach (SongScore score in SongScore.LoadAll(Path.Combine(root, "assets", "Songs")))
        {
            short[] pcm = SongRenderer.Render(score);
            double period = 60.0 / score.Bpm;
            // Beat times in the unwarped song: at 120 BPM the period is 0.5 s, giving 0, 0.5, 1.0
            // and so on up to the song's length.
            var beats = new List<double>();
            for (double t = 0; t < score.LengthSeconds; t += period) beats.Add(t);
            float[] audio = pcm.Select(s => s / 32768f).ToArray();
            double length = score.LengthSeconds;
            foreach (var (variant, warp) in Variants(period, length))
            {
                float[] warped = Warp(audio, score.SampleRate, warp, out double seconds);
                // Warp maps output time to source time, so a source beat needs the inverse to find
                // when it is heard in the output. Beats at or past the new end are dropped.
                var reference = beats.Select(b => Invert(warp, b, seconds)).Where(t => t < seconds).ToList();
                // Only the sound is silenced; the reference keeps its beats through the rests.
                // Warp returned a fresh array, so the audio shared by the other variants stays
                // whole.
                if (variant == "rests") Rest(warped, score.SampleRate, period);
                // Score takes the text between the first two dashes as the group, so a variant's
                // name must not contain a dash.
                Write(Path.Combine(dir, $"synthetic-{variant}-{score.ClipName}"), warped, score.SampleRate, reference);
            }
            Console.WriteLine($"{score.ClipName}: {beats.Count} beats, 5 variants");
        }
        foreach (string file in recordings)
        {
            byte[] data = File.ReadAllBytes(file);
            PcmAudio audio = AudioFiles.Decode(data, Decode);
            // Null beats mean no .beats file, which later sends Score to the peers' agreement.
            Write(Path.Combine(dir, "real-" + Path.GetFileNameWithoutExtension(file)), audio.Samples, audio.SampleRate, null, audio.Channels);
            Console.WriteLine($"{file}: {audio.DurationSeconds:0} s");
        }
        return 0;
    }

    /// <summary>Output time to source time for each variant (monotonic).</summary>
    private static IEnumerable<(string Name, Func<double, double> Warp)> Variants(double period, double length)
    {
        yield return ("exact", t => t);
        // Tempo drifting ±4 % over a 40 s cycle, as a band without a click track.
        const double Drift = 0.04, Cycle = 40;
        // The slope is 1 + 0.04 · sin(2πt / 40), so speed stays between 0.96 and 1.04 and the map
        // keeps rising, as Invert needs. The offset peaks at about 0.51 s after 20 s and is back
        // at zero after 40.
        yield return ("drift", t => t + Drift * Cycle / (2 * Math.PI) * (1 - Math.Cos(2 * Math.PI * t / Cycle)));
        // Swung eighths: the first half of each beat stretched to two thirds, the off-beat moved late.
        yield return ("swing", t =>
        {
            // k is the beat and f the place within it. At f = 2/3 the first branch reaches 0.5, so
            // the source's off-beat sounds two thirds in; the second runs from 0.5 to 1, so the
            // beats themselves do not move.
            double k = Math.Floor(t / period), f = t / period - k;
            return (k + (f < 2.0 / 3 ? f * 0.75 : 0.5 + (f - 2.0 / 3) * 1.5)) * period;
        });
        // A tempo change: 12 % faster from the middle on.
        double change = length / 2;
        // For a 180 s song the change falls at 90 s: output second 100 plays source second 101.2,
        // and the output ends after about 170.4 s.
        yield return ("change", t => t < change ? t : change + 1.12 * (t - change));
        // Rests: two silent bars in every sixteen (the beat goes on through them).
        yield return ("rests", t => t);
    }

    /// <summary>
    /// Resamples interleaved stereo by asking, for each output frame, which source position it
    /// plays. Pitch therefore shifts along with speed.
    /// </summary>
    private static float[] Warp(float[] stereo, int rate, Func<double, double> warp, out double seconds)
    {
        int frames = stereo.Length / 2;
        double source = frames / (double)rate;
        // Twice the source length is a sufficient upper bound because no variant runs slower than
        // half speed over the song.
        double end = Invert(warp, source, source * 2);
        int outFrames = (int)(end * rate);
        var output = new float[outFrames * 2];
        for (int n = 0; n < outFrames; n++)
        {
            double x = warp(n / (double)rate) * rate;
            int i = (int)x;
            // Interpolation needs the following frame too. Past the last pair the loop stops and
            // the remaining output stays silent.
            if (i + 1 >= frames) break;
            float f = (float)(x - i);
            // At x = 10.25 the result is three quarters of frame 10 and one quarter of frame 11,
            // for each channel on its own.
            output[2 * n] = stereo[2 * i] + (stereo[2 * i + 2] - stereo[2 * i]) * f;
            output[2 * n + 1] = stereo[2 * i + 1] + (stereo[2 * i + 3] - stereo[2 * i + 1]) * f;
        }
        seconds = outFrames / (double)rate;
        return output;
    }

    /// <summary>
    /// Finds by bisection the time that warp sends to target. It needs a rising warp and an answer
    /// between 0 and upper; sixty halvings shrink a range of minutes far below one sample.
    /// </summary>
    private static double Invert(Func<double, double> warp, double target, double upper)
    {
        double lo = 0, hi = upper;
        for (int i = 0; i < 60; i++)
        {
            double mid = (lo + hi) / 2;
            if (warp(mid) < target) lo = mid; else hi = mid;
        }
        return (lo + hi) / 2;
    }

    private static void Rest(float[] stereo, int rate, double period)
    {
        double bar = 4 * period;
        // Counts four beats to a bar. At 120 BPM a bar lasts 2 s, so silence falls at 16 to 20 s,
        // then 48 to 52 s, and so on.
        for (double start = 8 * bar; start < stereo.Length / 2.0 / rate; start += 16 * bar)
        {
            // Casting to a whole frame before doubling keeps the index even, so clearing starts on
            // a left sample and the channels stay paired.
            int from = (int)(start * rate) * 2, to = Math.Min(stereo.Length, (int)((start + 2 * bar) * rate) * 2);
            Array.Clear(stereo, from, Math.Max(0, to - from));
        }
    }

    private static void Write(string basePath, float[] samples, int rate, List<double>? beats, int channels = 2)
    {
        // Clamping comes before scaling because a sample beyond ±1 would not fit a short after the
        // cast.
        var pcm = samples.Select(s => (short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767)).ToArray();
        using (FileStream stream = File.Create(basePath + ".wav")) SongRenderer.WriteWav(stream, pcm, rate, channels);
        if (beats is not null) File.WriteAllLines(basePath + ".beats", beats.Select(b => b.ToString("0.0000", CultureInfo.InvariantCulture)));
    }

    private static PcmAudio? Decode(byte[] data, AudioFormat format) =>
        AudioFileDecoder.Decode(data, "." + format.ToString().ToLowerInvariant()) is { } d ? new PcmAudio(d.Samples, d.SampleRate, d.Channels) : null;

    // ---- scoring ----------------------------------------------------------------------------------------------

    private static int Score(string dir, string? essentiaScript)
    {
        var groups = new SortedDictionary<string, List<(double Ours, double Aubio, double Essentia)>>(StringComparer.Ordinal);
        Console.WriteLine($"{"file",-44} {"ours",6} {"aubio",6} {"essentia",8}  reference");
        foreach (string wav in Directory.EnumerateFiles(dir, "*.wav").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(wav);
            List<double>? ours = Ours(wav, out string? rejected);
            if (ours is null)
            {
                // Not a song to the game (a jingle under 20 s, say): the analyser rightly turns it down.
                Console.WriteLine($"{name,-44} {"-",6} {"-",6} {"-",8}  left out: {rejected}");
                continue;
            }
            List<double> aubio = Run("aubiotrack", $"-i \"{wav}\"");
            // Without a script the list is empty, so this peer scores 0. Recordings without a
            // .beats file are then left out, as the peers' agreement is 0 too.
            List<double> essentia = essentiaScript is null ? [] : Essentia(essentiaScript, wav);
            string refPath = Path.ChangeExtension(wav, ".beats");
            List<double> reference;
            string kind;
            if (File.Exists(refPath))
            {
                reference = File.ReadAllLines(refPath).Select(double.Parse).ToList();
                kind = "exact beats";
            }
            else
            {
                reference = Agreement(aubio, essentia);
                double peers = FMeasure(aubio, essentia);
                kind = $"peers' agreement ({reference.Count} beats, peers agree at F {peers:0.00})";
                // Where the peers do not agree there is nothing trustworthy to score against.
                if (peers < 0.5)
                {
                    Console.WriteLine($"{name,-44} {"-",6} {"-",6} {"-",8}  left out: {kind}");
                    continue;
                }
            }
            var scores = (FMeasure(reference, ours), FMeasure(reference, aubio), FMeasure(reference, essentia));
            Console.WriteLine($"{name,-44} {scores.Item1,6:0.000} {scores.Item2,6:0.000} {scores.Item3,8:0.000}  {kind}");
            // "synthetic-swing-Song" goes to the group "swing". A WAV added by hand needs the
            // "real-" prefix or a dash in its name, or there is no second part to take.
            string group = name.StartsWith("real-", StringComparison.Ordinal) ? "real" : name.Split('-')[1];
            if (!groups.TryGetValue(group, out var list)) groups[group] = list = [];
            list.Add(scores);
        }
        Console.WriteLine();
        Console.WriteLine($"{"mean F-measure at ±70 ms",-44} {"ours",6} {"aubio",6} {"essentia",8}  files");
        foreach (var (group, list) in groups)
            Console.WriteLine($"{group,-44} {list.Average(s => s.Ours),6:0.000} {list.Average(s => s.Aubio),6:0.000} {list.Average(s => s.Essentia),8:0.000}  {list.Count}");
        return 0;
    }

    private static List<double>? Ours(string wav, out string? rejected)
    {
        rejected = null;
        try
        {
            return SongAnalyzer.Analyze(AudioFiles.Load(wav, Decode)).Beats.ToList();
        }
        catch (AudioRejectedException e)
        {
            // Only a rejection by the analyser becomes a null result with its reason; other
            // exceptions end the run.
            rejected = e.Message;
            return null;
        }
    }

    private static List<double> Essentia(string script, string wav)
    {
        // The peer is slow (seconds a song): its beats are kept beside the audio for the next score.
        string kept = Path.ChangeExtension(wav, ".essentia");
        // Kept beats count only while newer than the WAV, so building the set again makes the peer
        // run afresh.
        if (File.Exists(kept) && File.GetLastWriteTimeUtc(kept) > File.GetLastWriteTimeUtc(wav))
            return File.ReadAllLines(kept).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList();
        string raw = Path.ChangeExtension(wav, ".f32");
        if (!File.Exists(raw)) Run("sox", $"\"{wav}\" -r 44100 -c 1 -t f32 \"{raw}\"");
        List<double> beats = Run("node", $"\"{script}\" \"{raw}\"");
        File.WriteAllLines(kept, beats.Select(b => b.ToString("0.000", CultureInfo.InvariantCulture)));
        return beats;
    }

    private static List<double> Run(string tool, string arguments)
    {
        var start = new ProcessStartInfo(tool, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using Process process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        // Error output is drained in the background while standard output is read. Otherwise a
        // tool that filled the error pipe would block, and both processes would wait for each
        // other.
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var values = new List<double>();
        // The first field of each line is taken if it is a number, so other messages are ignored.
        // A tool that prints no numbers yields an empty list.
        foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            if (double.TryParse(line.Split(' ', '\t')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) values.Add(v);
        return values;
    }

    /// <summary>Beats both peers placed within the tolerance of each other, at the mean of the two.</summary>
    private static List<double> Agreement(List<double> a, List<double> b)
    {
        var agreed = new List<double>();
        // Both lists must be in rising order, since j never goes back. Beats at 10.00 and 10.04
        // agree at 10.02, and the step past b[j] keeps one beat from being paired twice.
        int j = 0;
        foreach (double t in a)
        {
            while (j < b.Count && b[j] < t - Tolerance) j++;
            if (j < b.Count && Math.Abs(b[j] - t) <= Tolerance) agreed.Add((t + b[j++]) / 2);
        }
        return agreed;
    }

    /// <summary>The usual beat F-measure: each estimate matches at most one reference beat within ±70 ms; the first 5 s are left out.</summary>
    private static double FMeasure(List<double> reference, List<double> estimate)
    {
        var r = reference.Where(t => t >= SkipSeconds).ToList();
        var e = estimate.Where(t => t >= SkipSeconds).ToList();
        // An empty side scores 0, which also keeps the divisions below away from zero.
        if (r.Count == 0 || e.Count == 0) return 0;
        int hits = 0, j = 0;
        foreach (double t in r)
        {
            while (j < e.Count && e[j] < t - Tolerance) j++;
            if (j < e.Count && e[j] <= t + Tolerance)
            {
                hits++;
                // The matched estimate is used up, so extra beats cost precision: 200 estimates at
                // double tempo against 100 references give 100 hits, precision 0.5, recall 1 and F
                // 0.667.
                j++;
            }
        }
        // With no hits, precision and recall are both 0 and the formula would divide 0 by 0.
        if (hits == 0) return 0;
        double precision = (double)hits / e.Count, recall = (double)hits / r.Count;
        return 2 * precision * recall / (precision + recall);
    }
}
