/*
 * Turns the song scores under assets/Songs into game data, WAV files or printed figures. Main
 * finds the repository root, derives the songs folder from it and passes control to one method per
 * command, whose return value becomes the exit code. Each command loads the scores itself, so no
 * state is shared between them. The chart command writes the level data and pictures and then ends
 * in Stats, while stats and levels only print. Describe and Db turn rendered samples into the
 * decibel figures that Levels shows.
 */
using System.Diagnostics;
using Chordway.SongForge;
using Chordway.SongForge.Art;
using Chordway.SongForge.Charting;
using Chordway.SongForge.Scores;

namespace Chordway.SongForge.Tool;

/// <summary>Command line of the song tool: writes charts, level data and pictures, or renders songs to WAV.</summary>
internal static class Program
{
    /// <summary>
    /// FindRepoRoot takes the nearest folder holding this file as the root, so renaming the
    /// solution file means changing this too.
    /// </summary>
    private const string RepoMarker = "Chordway.slnx";

    private static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            PrintUsage();
            return 2;
        }
        try
        {
            // The root is looked up inside the try so that a failed search ends as a message and
            // exit code 1. It also comes before the command is checked, so outside the repository
            // an unknown command reports the missing root, not the usage.
            string root = FindRepoRoot();
            string songsDir = Path.Combine(root, "assets", "Songs");
            switch (args[0])
            {
                case "chart":
                    return Chart(root, songsDir);
                case "render":
                    return Render(songsDir, args.Skip(1).ToArray());
                case "cache":
                    return Cache(songsDir, args.Skip(1).ToArray());
                case "stats":
                    return Stats(songsDir);
                case "levels":
                    return Levels(songsDir, args.Skip(1).ToArray());
                default:
                    PrintUsage();
                    return 2;
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // Bad data and file errors become one line of text; other exception types pass through
            // with their stack trace.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private static void PrintUsage()
    {
        Console.Error.WriteLine("usage: songforge chart                   write timing, level data and pictures of every song");
        Console.Error.WriteLine("       songforge render <clip|all> <dir>  render songs to <dir>/<clip>.wav");
        Console.Error.WriteLine("       songforge cache <dir>             render every song into <dir> as the game's song cache names it");
        Console.Error.WriteLine("       songforge stats                   print chart statistics");
        Console.Error.WriteLine("       songforge levels <clip> [section…] print mix and per-instrument levels of sections");
    }

    private static int Chart(string root, string songsDir)
    {
        string resources = Path.Combine(root, "assets", "Resources");
        foreach (SongScore score in SongScore.LoadAll(songsDir))
        {
            // The events are charted once per song and passed on for the level data; Stats below
            // loads and charts the songs again for its own figures.
            IReadOnlyList<ChartEvent> events = Charter.Chart(score);
            LevelAssets.Write(score, events, resources);
            SongArt.WriteAll(score, resources);
            Console.WriteLine($"{score.Name}: {events.Count} events");
        }
        return Stats(songsDir);
    }

    private static int Render(string songsDir, string[] args)
    {
        if (args.Length < 2)
        {
            PrintUsage();
            return 2;
        }
        Directory.CreateDirectory(args[1]);
        // The clip name must match exactly, including case. A name that matches no song writes no
        // file and still returns 0.
        foreach (SongScore score in SongScore.LoadAll(songsDir).Where(s => args[0] == "all" || s.ClipName == args[0]))
        {
            var watch = Stopwatch.StartNew();
            string path = OutputFolder.FileIn(args[1], score.ClipName + ".wav");
            SongRenderer.WriteWav(score, path);
            Console.WriteLine($"{score.ClipName}: {score.LengthSeconds:0.0} s rendered in {watch.Elapsed.TotalSeconds:0.00} s -> {path}");
        }
        return 0;
    }

    private static int Cache(string songsDir, string[] args)
    {
        if (args.Length < 1)
        {
            PrintUsage();
            return 2;
        }
        foreach (SongScore score in SongScore.LoadAll(songsDir))
            Console.WriteLine($"{score.ClipName}: {SongCache.EnsureRendered(score, args[0])}");
        return 0;
    }

    private static int Stats(string songsDir)
    {
        foreach (SongScore score in SongScore.LoadAll(songsDir))
        {
            IReadOnlyList<ChartEvent> events = Charter.Chart(score);
            Console.WriteLine($"{score.Name} [{score.ClipName}] {score.Bpm} BPM, {score.LengthSeconds:0.0} s, " +
                              $"{score.LengthSamples} samples, {score.SamplesPerBeat:R} samples/beat, {score.TotalBeats} beats");
            // The cast keeps the division from being done in whole numbers.
            Console.WriteLine($"  events {events.Count}, {(double)events.Count / score.TotalBeats:0.00} per beat");
            foreach (string payload in Payloads.All)
                Console.WriteLine($"    {payload,-16} {events.Count(e => e.Payload == payload)}");
            foreach (SongSection section in score.Sections)
            {
                int from = score.BeatToSample(section.StartBeat);
                int to = score.BeatToSample(section.EndBeat);
                // The end is excluded, so an event exactly on a boundary counts in the later
                // section and not in both.
                var inside = events.Where(e => e.StartSample >= from && e.StartSample < to).ToList();
                // Groups events by beat, counted from the start of the song, and takes the largest
                // group, leaving trampolines out. The 1e-3 pulls in an event whose sample position
                // falls just short of its beat: at 20671.875 samples per beat, sample 20671 gives
                // 0.99996 and would otherwise land in beat 0. DefaultIfEmpty keeps Max from
                // throwing when a section has no such events.
                int busiest = inside.Where(e => e.Payload != Payloads.Trampoline).GroupBy(e => (int)Math.Floor(e.StartSample / score.SamplesPerBeat + 1e-3)).Select(g => g.Count()).DefaultIfEmpty(0).Max();
                Console.WriteLine($"  {section.Name,-10} bars {section.Bars,3}: {inside.Count,4} events, " +
                                  $"{(double)inside.Count / (section.Bars * SongScore.BeatsInBar):0.00}/beat, max {busiest} in a beat");
            }
        }
        return 0;
    }

    private static int Levels(string songsDir, string[] args)
    {
        // Single throws unless exactly one song has this clip name, and Main does not catch that
        // exception type.
        SongScore score = SongScore.LoadAll(songsDir).Single(s => s.ClipName == args[0]);
        // Section arguments are zero-based indexes, so 0 2 means the first and third; with none
        // given, the whole song is covered. They are parsed as the loop reaches them, so earlier
        // sections print before a bad number throws.
        IEnumerable<int> sections = args.Length > 1 ? args.Skip(1).Select(int.Parse) : Enumerable.Range(0, score.Sections.Count);
        foreach (int index in sections)
        {
            SongScore part = score.Excerpt(index, 1);
            short[] mix = SongRenderer.Render(part);
            Console.WriteLine($"{score.Sections[index].Name,-10} mix {Describe(mix)}");
            var arrangement = Arrangement.Build(part);
            foreach (TrackKind kind in Enum.GetValues<TrackKind>())
            {
                // Tracks without notes are skipped before the costly solo render.
                if (arrangement.Notes(kind).Count == 0) continue;
                short[] solo = SongRenderer.RenderSolo(part, new HashSet<TrackKind> { kind });
                Console.WriteLine($"    {kind,-8} {Describe(solo)}");
            }
        }
        return 0;
    }

    /// <summary>
    /// Expects interleaved stereo, left sample first. With left at 0.5 and right at -0.5
    /// throughout, rms and side both come out at 0.5, or -6.0 dB; with equal channels side falls to
    /// the -180 dB floor. An empty array gives that floor for all three figures.
    /// </summary>
    private static string Describe(short[] samples)
    {
        double sum = 0, peak = 0, side = 0;
        for (int i = 0; i + 1 < samples.Length; i += 2)
        {
            double l = samples[i] / 32768.0, r = samples[i + 1] / 32768.0;
            sum += l * l + r * r;
            side += (l - r) * (l - r) / 4;
            peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(r)));
        }
        double rms = Math.Sqrt(sum / Math.Max(1, samples.Length));
        // The side signal has one value per left and right pair, so it is averaged over half as
        // many values as the rms.
        double sideRms = Math.Sqrt(side / Math.Max(1, samples.Length / 2));
        return $"rms {Db(rms),6:0.0} dB  peak {Db(peak),6:0.0} dB  side {Db(sideRms),6:0.0} dB";
    }

    /// <summary>
    /// The lower limit avoids the logarithm of zero, so silence reads as 20 * -9 = -180 dB.
    /// </summary>
    private static double Db(double v) => 20 * Math.Log10(Math.Max(v, 1e-9));

    /// <summary>
    /// Walks up from the current folder, not from the program's own; GetDirectoryName returns null
    /// above the drive root, which ends the loop.
    /// </summary>
    private static string FindRepoRoot()
    {
        for (string? dir = Directory.GetCurrentDirectory(); dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, RepoMarker))) return dir;
        }
        throw new IOException($"Run inside the repository (no {RepoMarker} found above the current folder).");
    }
}
