/*
 * Builds the folder of sound files that the import tests share. The constructor renders the
 * opening of one song to song.wav, feeds that file to command-line encoders, and then writes the
 * files an importer must refuse. Tests look files up by name through the indexer, which only joins
 * paths and so also accepts names that don't exist. Disposing deletes the whole folder.
 */
using System.Diagnostics;
using Chordway.SongForge;
using Chordway.SongForge.Scores;

namespace Chordway.Tests.Game.Import;

/// <summary>
/// Audio files for the import tests, made once per run: 30 s of a shipped song from the game's synthesizer as WAV,
/// encoded to OGG, MP3 and FLAC with Debian's encoders (run-tests.sh installs them), plus files that must be turned down.
/// </summary>
public sealed class ImportAudio : IDisposable
{
    public const double Seconds = 30;
    public const string Song = "static_bloom";

    public ImportAudio()
    {
        Dir = Directory.CreateTempSubdirectory("cw-import-audio-").FullName;
        // Climbs from the test binaries until the folder with the solution file is found. At the
        // file system root GetDirectoryName returns null, which ends the search with an exception
        // instead of an endless loop.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Chordway.slnx"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("repository root not found");
        Score = SongScore.Load(Path.Combine(root, "assets", "Songs", Song + ".song.json"));
        short[] samples = SongRenderer.RenderStart(Score, (int)(Seconds * Score.SampleRate));
        using (FileStream stream = File.Create(Path.Combine(Dir, "song.wav"))) SongRenderer.WriteWav(stream, samples, Score.SampleRate);
        Run("oggenc", "-Q -q 4 -o song.ogg song.wav");
        Run("lame", "--quiet -b 128 song.wav song.mp3");
        Run("flac", "-s -f -o song.flac song.wav");
        Run("lame", "--quiet --tt \"Neon Harbour\" --ta \"The Test Pilots\" song.wav tagged.mp3");
        // A mono 22,050 Hz variant, as a phone recording or an old game file would be.
        Run("sox", "song.wav -r 22050 -c 1 mono22k.wav");

        byte[] wav = File.ReadAllBytes(Path.Combine(Dir, "song.wav"));
        // Keeps the first third of the bytes, so the header survives and still announces the full
        // length.
        File.WriteAllBytes(Path.Combine(Dir, "cut.wav"), wav[..(wav.Length / 3)]);
        File.WriteAllText(Path.Combine(Dir, "notes.mp3"), "shopping list: eggs, milk");
        using (FileStream stream = File.Create(Path.Combine(Dir, "silence.wav"))) SongRenderer.WriteWav(stream, new short[(int)(Seconds * 44100) * 2], 44100);
        // Ten seconds as 10 * 44100 * 2 = 882,000 interleaved stereo samples, which relies on the
        // score being rendered at 44,100 Hz.
        using (FileStream stream = File.Create(Path.Combine(Dir, "jingle.wav"))) SongRenderer.WriteWav(stream, samples.AsSpan(0, 10 * 44100 * 2), 44100);
        // The fixed seed gives the same noise on each run, so the "no steady beat" verdict doesn't
        // vary.
        var random = new Random(5);
        var hiss = new short[(int)(Seconds * 44100) * 2];
        for (int i = 0; i < hiss.Length; i++) hiss[i] = (short)random.Next(-8000, 8000);
        using (FileStream stream = File.Create(Path.Combine(Dir, "hiss.wav"))) SongRenderer.WriteWav(stream, hiss, 44100);
    }

    public string Dir { get; }

    public SongScore Score { get; }

    public string this[string name] => Path.Combine(Dir, name);

    public void Dispose() => Directory.Delete(Dir, recursive: true);

    /// <summary>
    /// Runs a tool inside the audio folder, which is why the arguments use bare file names. A
    /// non-zero exit code throws with the tool's error text, so a broken encoder stops the fixture
    /// instead of leaving a missing file for a test to trip over.
    /// </summary>
    private void Run(string tool, string arguments)
    {
        var start = new ProcessStartInfo(tool, arguments) { WorkingDirectory = Dir, RedirectStandardError = true, RedirectStandardOutput = true };
        using Process process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{tool} {arguments} failed: {errors}");
    }
}
