using System.ComponentModel;
using System.Diagnostics;

namespace Chordway.Engine.UI;

/// <summary>The TrueType files the UI draws text with; a null file means the built-in font is used instead.</summary>
public sealed record FontFiles(string? Regular, string? Bold)
{
    /// <summary>No file found: every text uses the engine's built-in font.</summary>
    public static readonly FontFiles None = new(null, null);

    public bool HasAny => Regular is not null || Bold is not null;

    /// <summary>The file for a style, falling back to the other style's file.</summary>
    public string? For(bool bold) => bold ? Bold ?? Regular : Regular ?? Bold;
}

/// <summary>
/// Finds a TrueType font on the player's system. The setting <see cref="EnvironmentVariable"/> (and
/// <see cref="BoldEnvironmentVariable"/> for the bold face) names a file directly and wins when the file exists;
/// otherwise fontconfig is asked through <c>fc-match</c> (run directly, no shell). Anything that goes wrong — no
/// fontconfig, no answer, a path that is not a readable TrueType/OpenType file — leaves that face unset, and the
/// built-in font is used. No font file ships with the game.
/// </summary>
public sealed class FontLocator
{
    public const string EnvironmentVariable = "CHORDWAY_FONT";
    public const string BoldEnvironmentVariable = "CHORDWAY_FONT_BOLD";
    public const string RegularPattern = "DejaVu Sans";
    public const string BoldPattern = "DejaVu Sans:style=Bold";
    public const string DefaultCommand = "fc-match";

    private static readonly string[] SupportedExtensions = [".ttf", ".otf"];

    /// <summary>The fontconfig matcher to run.</summary>
    public string Command { get; init; } = DefaultCommand;

    /// <summary>Reads a setting from the environment (replaceable for tests).</summary>
    public Func<string, string?> GetEnvironment { get; init; } = Environment.GetEnvironmentVariable;

    /// <summary>How long the matcher may take before it is given up on.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Finds the regular and bold faces.</summary>
    public FontFiles Locate()
    {
        var regular = FromSetting(EnvironmentVariable);
        var bold = FromSetting(BoldEnvironmentVariable);
        // A font named in the settings is used for both faces unless a bold one is named too.
        if (regular is not null) return new FontFiles(regular, bold ?? regular);
        regular = Query(RegularPattern);
        bold ??= Query(BoldPattern);
        return new FontFiles(regular, bold);
    }

    private string? FromSetting(string variable)
    {
        var value = GetEnvironment(variable);
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (IsUsableFontFile(value)) return Path.GetFullPath(value);
        Log.Warning($"Font setting {variable} names \"{value}\", which is not a TrueType or OpenType file; looking elsewhere.");
        return null;
    }

    /// <summary>Asks fontconfig for the file of a pattern; null when it cannot answer with a usable file.</summary>
    public string? Query(string pattern)
    {
        var info = new ProcessStartInfo(Command)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add("-f");
        info.ArgumentList.Add("%{file}");
        info.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(info);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit((int)Timeout.TotalMilliseconds))
            {
                TryKill(process);
                Log.Warning($"{Command} did not answer in time; using the built-in font.");
                return null;
            }
            if (process.ExitCode != 0) return null;
            var path = output.Result.Trim();
            return IsUsableFontFile(path) ? path : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info($"Font lookup through {Command} is not available ({e.Message}); using the built-in font.");
            return null;
        }
    }

    /// <summary>True for an existing file with a TrueType or OpenType extension.</summary>
    public static bool IsUsableFontFile(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        var ext = Path.GetExtension(path);
        return SupportedExtensions.Any(e => e.Equals(ext, StringComparison.OrdinalIgnoreCase)) && File.Exists(path);
    }

    private static void TryKill(Process process)
    {
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It ended on its own in the meantime.
        }
    }
}
