using System.Globalization;
using Scripts.LevelAssets;

namespace Scripts.UI;

/// <summary>The texts a song list entry shows besides the name: length and tempo, and the song's record.</summary>
public static class SongFacts
{
    /// <summary>Length in seconds of the song, from its timing (0 without one).</summary>
    public static double LengthSeconds(LevelData song) =>
        song.musicTimingData is { sampleRate: > 0 } t ? (double)t.lengthSamples / t.sampleRate : 0d;

    /// <summary>Beats per minute at the song's start, rounded (0 without a tempo).</summary>
    public static int Tempo(LevelData song)
    {
        if (song.musicTimingData is not { sampleRate: > 0 } t || t.tempoSections.Count == 0) return 0;
        var samplesPerBeat = t.tempoSections[0].samplesPerBeat;
        return samplesPerBeat > 0 ? (int)Math.Round(60d * t.sampleRate / samplesPerBeat) : 0;
    }

    /// <summary>"3:12 · 123 BPM"; either part is left out when the song's timing lacks it.</summary>
    public static string Describe(LevelData song)
    {
        var parts = new List<string>(2);
        var length = LengthSeconds(song);
        if (length > 0)
        {
            var whole = (int)Math.Round(length);
            parts.Add((whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture));
        }
        var tempo = Tempo(song);
        if (tempo > 0) parts.Add(tempo.ToString(CultureInfo.InvariantCulture) + " BPM");
        return string.Join("  ·  ", parts);
    }

    /// <summary>"BEST 1234 · 67 % · 5 PLAYS", or an invitation for a song never played.</summary>
    public static string DescribeRecord(SongRecord record)
    {
        if (!record.Played) return "NOT PLAYED YET";
        var plays = record.Plays == 1 ? "1 PLAY" : record.Plays.ToString(CultureInfo.InvariantCulture) + " PLAYS";
        return "BEST " + RunSummary.FormatScore(record.BestScore) + "  ·  " + RunSummary.FormatPercent(record.BestPercent) + "  ·  " + plays;
    }
}
