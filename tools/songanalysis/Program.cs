/*
 * Runs the song analyser on audio files and prints its results as plain text. Main checks the
 * sub-command, loads one file through AudioFiles.Load with Decode as the callback, analyses it and
 * prints the part of the result that was asked for. The time command goes to Time instead, which
 * runs the same load and analysis on several files and measures both steps. The exit code is 0 on
 * success, 1 for rejected audio and 2 for wrong usage.
 */
using System.Diagnostics;
using System.Globalization;
using Chordway.Engine.Audio;
using Chordway.SongAnalysis;

namespace Chordway.SongAnalysis.Tool;

/// <summary>
/// Command line of the song analyser, for measuring it from outside: each sub-command prints one value per line
/// (times in seconds), so any reference set can be scored against it.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // The switch below has no default, so a command added here also needs a case there, or it
        // prints nothing and returns 0.
        if (args.Length < 2 || args[0] is not ("beats" or "tempo" or "onsets" or "sections" or "downbeats" or "time"))
        {
            Console.Error.WriteLine("usage: songanalysis beats|downbeats|tempo|onsets|sections <audio-file>");
            Console.Error.WriteLine("       songanalysis time <audio-file>…   seconds spent decoding and analysing each file");
            return 2;
        }
        AudioFileDecoder.QuietNativeLog();
        // Numbers are formatted with the current culture; without this line a system with decimal
        // commas would print 0,512 instead of 0.512.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args[0] == "time") return Time(args[1..]);
        try
        {
            PcmAudio audio = AudioFiles.Load(args[1], Decode);
            AnalysisResult result = SongAnalyzer.Analyze(audio);
            switch (args[0])
            {
                case "beats":
                    foreach (double beat in result.Beats) Console.WriteLine($"{beat:0.000}");
                    break;
                case "downbeats":
                    // FirstDownbeat is an index into Beats, not a time. With FirstDownbeat 2 and
                    // BeatsPerBar 4 this prints beats 2, 6, 10 and so on; the step must be above
                    // zero for the loop to end.
                    for (int i = result.FirstDownbeat; i < result.Beats.Count; i += result.BeatsPerBar) Console.WriteLine($"{result.Beats[i]:0.000}");
                    break;
                case "tempo":
                    Console.WriteLine($"{result.Tempo:0.00}");
                    break;
                case "onsets":
                    foreach (Onset onset in result.Onsets) Console.WriteLine($"{onset.Time:0.000} {onset.Band.ToString().ToLowerInvariant()} {onset.Strength:0.00}");
                    break;
                case "sections":
                    foreach (Section section in result.Sections) Console.WriteLine($"{section.StartTime:0.000} {section.Kind.ToString().ToLowerInvariant()} {section.EnergyDb:0.0}");
                    break;
            }
            return 0;
        }
        catch (AudioRejectedException e)
        {
            // Messages go to the error stream, so standard output holds nothing but results.
            Console.Error.WriteLine($"{args[1]}: {e.Message}");
            return 1;
        }
    }

    /// <summary>Prints decode and analysis seconds per file and the totals, with the audio's length.</summary>
    private static int Time(string[] files)
    {
        double audioSeconds = 0, decodeSeconds = 0, analyseSeconds = 0;
        foreach (string file in files)
        {
            // The clock starts before the load, so the decode time includes whatever
            // AudioFiles.Load does around Decode.
            var watch = Stopwatch.StartNew();
            PcmAudio audio;
            try
            {
                audio = AudioFiles.Load(file, Decode);
            }
            catch (AudioRejectedException e)
            {
                Console.Error.WriteLine($"{file}: {e.Message}");
                return 1;
            }
            double decode = watch.Elapsed.TotalSeconds;
            watch.Restart();
            try
            {
                // The result is dropped, as just the time matters. A rejection here is reported
                // but the row still prints and counts in the totals, whereas a failed load ends
                // the run.
                SongAnalyzer.Analyze(audio);
            }
            catch (AudioRejectedException e)
            {
                Console.Error.WriteLine($"{file}: {e.Message}");
            }
            double analyse = watch.Elapsed.TotalSeconds;
            Console.WriteLine($"{file}\t{audio.DurationSeconds:0.0} s audio\tdecode {decode:0.000} s\tanalysis {analyse:0.000} s\t{audio.DurationSeconds / analyse:0}x real time");
            audioSeconds += audio.DurationSeconds;
            decodeSeconds += decode;
            analyseSeconds += analyse;
        }
        // The ratio comes from the sums, not from averaging the rows: 100 s analysed in 1 s and
        // 100 s in 4 s give 40x.
        Console.WriteLine($"total\t{audioSeconds:0.0} s audio\tdecode {decodeSeconds:0.000} s\tanalysis {analyseSeconds:0.000} s\t{audioSeconds / analyseSeconds:0}x real time");
        return 0;
    }

    /// <summary>
    /// The decoder picks by file extension, which is built from the enum name in lower case, so
    /// renaming an AudioFormat member changes what is passed. A null from the decoder is handed on
    /// as null.
    /// </summary>
    private static PcmAudio? Decode(byte[] data, AudioFormat format) =>
        AudioFileDecoder.Decode(data, "." + format.ToString().ToLowerInvariant()) is { } d ? new PcmAudio(d.Samples, d.SampleRate, d.Channels) : null;
}
