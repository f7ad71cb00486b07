using System.Text;

namespace Chordway.Engine.UI;

/// <summary>Horizontal placement of text lines inside their rectangle.</summary>
public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>Vertical placement of a text block inside its rectangle.</summary>
public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

/// <summary>Glyph widths of a font.</summary>
public interface ITextMetrics
{
    /// <summary>How far the pen moves after <paramref name="codepoint"/> at a font size (same units as the size).</summary>
    float Advance(int codepoint, float fontSize);
}

/// <summary>
/// Stand-in widths for hosts without fonts (headless runs and tests): a fixed table per character class, close to a
/// sans-serif face. Deterministic, so layout tests give the same lines everywhere.
/// </summary>
public sealed class ApproximateTextMetrics : ITextMetrics
{
    public static readonly ApproximateTextMetrics Instance = new();

    public const float SpaceWidth = 0.32f;
    public const float NarrowWidth = 0.3f;
    public const float WideWidth = 0.85f;
    public const float UpperWidth = 0.68f;
    public const float LowerWidth = 0.55f;
    public const float DigitWidth = 0.6f;
    public const float SymbolWidth = 0.8f;
    public const float OtherWidth = 0.6f;

    public float Advance(int codepoint, float fontSize) => fontSize * Em(codepoint);

    private static float Em(int c) => c switch
    {
        ' ' or '\u00A0' => SpaceWidth,
        'i' or 'j' or 'l' or 'I' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => NarrowWidth,
        'm' or 'w' or 'M' or 'W' or '@' => WideWidth,
        >= 'A' and <= 'Z' => UpperWidth,
        >= 'a' and <= 'z' => LowerWidth,
        >= '0' and <= '9' => DigitWidth,
        >= 0x2000 => SymbolWidth,
        _ => OtherWidth,
    };
}

/// <summary>One laid-out line: its characters and its width (trailing spaces not counted).</summary>
public readonly record struct TextLine(string Text, float Width);

/// <summary>A laid-out text: its lines, the widest line, the block height and the height of one line.</summary>
public sealed record TextBlock(IReadOnlyList<TextLine> Lines, float Width, float Height, float LineHeight);

/// <summary>Breaks text into lines: explicit line breaks, then (when wrapping) greedy breaks at spaces.</summary>
public static class TextLayout
{
    /// <summary>
    /// Lays out <paramref name="text"/> at <paramref name="fontSize"/>. With <paramref name="wrap"/>, lines break at
    /// spaces to stay within <paramref name="maxWidth"/>, and a word wider than a whole line is broken between
    /// characters; spaces at a break are dropped. Line height is <paramref name="fontSize"/> × <paramref name="lineSpacing"/>.
    /// </summary>
    public static TextBlock Layout(string? text, float fontSize, float maxWidth, bool wrap, float lineSpacing, float characterSpacing, ITextMetrics metrics)
    {
        var lines = new List<TextLine>();
        var lineHeight = fontSize * lineSpacing;
        text ??= "";
        var limit = wrap && maxWidth > 0f ? maxWidth : float.PositiveInfinity;
        var measurer = new Measurer(fontSize, characterSpacing, metrics);
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
            WrapParagraph(paragraph, limit, measurer, lines);
        var width = lines.Count == 0 ? 0f : lines.Max(l => l.Width);
        return new TextBlock(lines, width, lines.Count * lineHeight, lineHeight);
    }

    /// <summary>Width of a single line of text (no wrapping).</summary>
    public static float MeasureWidth(string text, float fontSize, float characterSpacing, ITextMetrics metrics) =>
        new Measurer(fontSize, characterSpacing, metrics).Width(text);

    private static void WrapParagraph(string paragraph, float limit, Measurer m, List<TextLine> lines)
    {
        if (float.IsPositiveInfinity(limit) || paragraph.Length == 0)
        {
            lines.Add(new TextLine(paragraph, m.Width(paragraph.TrimEnd(' '))));
            return;
        }
        var line = new StringBuilder();
        var hasWord = false;
        var pendingSpaces = "";
        var i = 0;
        while (i < paragraph.Length)
        {
            var start = i;
            var isSpace = paragraph[i] == ' ';
            while (i < paragraph.Length && (paragraph[i] == ' ') == isSpace) i++;
            var token = paragraph[start..i];
            if (isSpace)
            {
                // Leading spaces of a paragraph are kept; spaces between words wait for the next word.
                if (line.Length == 0 && start == 0) line.Append(token);
                else pendingSpaces = token;
                continue;
            }
            var candidate = line.ToString() + pendingSpaces + token;
            if (!hasWord || m.Width(candidate) <= limit)
            {
                line.Clear().Append(candidate);
                pendingSpaces = "";
                hasWord = true;
                if (m.Width(line.ToString()) > limit) BreakLongWord(line, limit, m, lines);
                continue;
            }
            lines.Add(new TextLine(line.ToString(), m.Width(line.ToString().TrimEnd(' '))));
            line.Clear().Append(token);
            pendingSpaces = "";
            if (m.Width(token) > limit) BreakLongWord(line, limit, m, lines);
        }
        lines.Add(new TextLine(line.ToString(), m.Width(line.ToString().TrimEnd(' '))));
    }

    /// <summary>Moves full-width pieces of an overlong line into <paramref name="lines"/>, leaving the rest in <paramref name="line"/>.</summary>
    private static void BreakLongWord(StringBuilder line, float limit, Measurer m, List<TextLine> lines)
    {
        var rest = line.ToString();
        while (m.Width(rest) > limit)
        {
            var cut = 0;
            var e = CharacterEnds(rest);
            foreach (var end in e)
            {
                if (m.Width(rest[..end]) > limit) break;
                cut = end;
            }
            if (cut == 0) cut = e.FirstOrDefault(rest.Length); // a single glyph wider than the line stays alone
            lines.Add(new TextLine(rest[..cut], m.Width(rest[..cut])));
            rest = rest[cut..];
        }
        line.Clear().Append(rest);
    }

    // Ends of each character (surrogate pairs kept whole).
    private static List<int> CharacterEnds(string s)
    {
        var ends = new List<int>();
        var i = 0;
        while (i < s.Length)
        {
            i += char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? 2 : 1;
            ends.Add(i);
        }
        return ends;
    }

    private readonly struct Measurer(float fontSize, float spacing, ITextMetrics metrics)
    {
        public float Width(string s)
        {
            var w = 0f;
            var n = 0;
            foreach (var rune in s.EnumerateRunes())
            {
                w += metrics.Advance(rune.Value, fontSize);
                n++;
            }
            return n == 0 ? 0f : w + spacing * (n - 1);
        }
    }
}
