using System.CommandLine;
using System.Globalization;
using System.Text.RegularExpressions;
using Chordway.Engine;
using Scripts.Game.Boot;

namespace Chordway.App;

/// <summary>
/// The command line's rules, in one place: parse errors told in plain words, the values each option accepts, and
/// the options that cannot go together. Each problem is one line; a run with any of them ends with
/// <see cref="UsageError"/> before anything starts.
/// </summary>
public static partial class OptionChecks
{
    /// <summary>Exit code of a finished run.</summary>
    public const int Ok = 0;

    /// <summary>Exit code of a run that failed: no game data, a crash, a screenshot that was not saved.</summary>
    public const int RunFailure = 1;

    /// <summary>Exit code of a command line that cannot be run as given.</summary>
    public const int UsageError = 2;

    // How the parser words a value it cannot convert; the type name in it means nothing to a player.
    [GeneratedRegex(@"^Cannot parse argument '(?<value>.*)' for option '(?<option>[^']+)' as expected type '(?<type>[^']+)'", RegexOptions.CultureInvariant, 1000)]
    private static partial Regex CannotParse();

    /// <summary>The parser's errors, without .NET type names.</summary>
    public static IEnumerable<string> ParseErrors(ParseResult parse) => parse.Errors.Select(e => Plain(e.Message));

    private static string Plain(string message)
    {
        var match = CannotParse().Match(message);
        if (!match.Success) return message;
        var type = match.Groups["type"].Value;
        var kind = type.Contains("Int32", StringComparison.Ordinal) ? $"a whole number from {int.MinValue} to {int.MaxValue}"
            : type.Contains("Int64", StringComparison.Ordinal) ? "a whole number"
            : type.Contains("Double", StringComparison.Ordinal) || type.Contains("Single", StringComparison.Ordinal) ? "a number"
            : type.Contains("Boolean", StringComparison.Ordinal) ? "true or false"
            : "a different value";
        return $"{match.Groups["option"].Value} needs {kind}, not \"{match.Groups["value"].Value}\".";
    }

    /// <summary>Every problem with the values given and how they combine; empty when the run can start.</summary>
    public static List<string> Problems(GameOptions o, bool listSongs)
    {
        var problems = new List<string>();
        void Positive(string option, double? value, string unit)
        {
            if (value is { } v && !(double.IsFinite(v) && v > 0))
                problems.Add($"{option} needs a number of {unit} above 0, not {v.ToString(CultureInfo.InvariantCulture)}.");
        }
        void NotEmpty(string option, string? value, string what)
        {
            if (value is not null && string.IsNullOrWhiteSpace(value)) problems.Add($"{option} needs {what}; it was empty.");
        }
        void Apart(bool a, string optionA, bool b, string optionB, string why)
        {
            if (a && b) problems.Add($"{optionA} and {optionB} cannot be used together: {why}.");
        }

        Positive("--seconds", o.Seconds, "seconds");
        Positive("--at", o.ScreenshotAt, "seconds");
        if (o.Frames is <= 0) problems.Add($"--frames needs a whole number of frames above 0, not {o.Frames}.");
        NotEmpty("--data-dir", o.DataDir, "a folder");
        NotEmpty("--song", o.Song, "a song name (see --list-songs)");
        NotEmpty("--screenshot", o.Screenshot, "a file name ending in .png");
        if (o.Screenshot is { Length: > 0 } shot && !string.IsNullOrWhiteSpace(shot) && !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            problems.Add($"--screenshot saves a PNG picture: give a file name ending in .png, not \"{shot}\".");

        Apart(listSongs, "--list-songs", o.Song is not null, "--song", "one lists the songs, the other plays one");
        Apart(o.Demo is not null, "--demo", o.Song is not null, "--song", "a demo plays no song");
        if (o.Window is { } size)
        {
            if (!WindowSizes.TryParse(size, out var width, out var height))
                problems.Add($"--window needs a size in pixels written WIDTHxHEIGHT, such as 1280x720, not \"{size}\".");
            else if (!WindowSizes.InRange(width, height))
                problems.Add($"--window needs each side from {WindowSizes.MinSide} to {WindowSizes.MaxSide} pixels, not {width}x{height}.");
        }
        Apart(o.Window is not null, "--window", o.Headless, "--headless", "a headless run has no window");
        Apart(o.Screenshot is not null, "--screenshot", o.Headless, "--headless", "a headless run has no window to take a picture of");
        if (o.Headless && o.Seconds is null && o.Frames is null && o.Song is null)
            problems.Add("A headless run needs --seconds, --frames or --song.");
        if (o.Autoplay && o.Song is null) problems.Add("--autoplay plays a level: name it with --song.");
        NotEmpty("--frame-report", o.FrameReport, "a file name for the report");
        Apart(o.FrameBaseline, "--frame-baseline", o.Headless, "--headless", "the baseline is drawn in the window");
        if (o.FrameBaseline && o.Seconds is null && o.Frames is null) problems.Add("--frame-baseline needs --seconds or --frames.");
        return problems;
    }

    /// <summary>True when <paramref name="file"/> exists and starts with the PNG signature.</summary>
    public static bool IsPng(string file)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        try
        {
            using var stream = File.OpenRead(file);
            Span<byte> head = stackalloc byte[8];
            return stream.ReadAtLeast(head, 8, throwOnEndOfStream: false) == 8 && head.SequenceEqual(signature);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
