using Raylib_cs;

namespace Chordway.Engine.UI;

/// <summary>
/// The fonts texts are drawn with. Each face is rasterised per pixel size (sizes are rounded to a coarse ladder so
/// that animated texts reuse a few atlases), so text is drawn 1:1 and stays crisp at any canvas scale. Atlases hold
/// printable ASCII, Latin-1 and the symbols the game shows (★ ☆ ♥ ♡ ♪ ▶ ✓ …). Only the window host loads fonts;
/// elsewhere (headless) text is measured with <see cref="ApproximateTextMetrics"/>.
/// </summary>
public static class UIFonts
{
    /// <summary>How many rasterised sizes are kept before the least recently used is released.</summary>
    public const int MaxLoadedFonts = 40;

    /// <summary>Sizes up to this are rasterised exactly; above it the ladder gets coarser.</summary>
    public const int ExactSizeLimit = 48;

    private const int ExtraLargeSize = 192;
    private const int LargeSize = 96;
    private static readonly int[] Symbols =
    [
        0x2605, 0x2606, 0x2665, 0x2661, 0x266A, 0x266B, 0x25B6, 0x25C0, 0x2713, 0x2715, 0x2022, 0x2026,
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x221E,
    ];

    /// <summary>Size at which a face's advances are measured once: large enough that whole-pixel rounding vanishes.</summary>
    private const int MetricsSize = 256;

    private static readonly Dictionary<(string? File, int Size), LoadedFont> _loaded = new();
    private static readonly Dictionary<string, Dictionary<int, float>> _emAdvances = new(StringComparer.Ordinal);
    private static readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    private static FontFiles? _files;
    private static LoadedFont? _builtIn;
    private static long _useCounter;

    /// <summary>Every codepoint put into a font atlas.</summary>
    public static IReadOnlyList<int> Codepoints { get; } = BuildCodepoints();

    /// <summary>The font files in use, located on first use (see <see cref="FontLocator"/>).</summary>
    public static FontFiles Files => _files ??= TakePrepared() ?? new FontLocator().Locate();

    private static Task<(FontFiles Files, Dictionary<string, Dictionary<int, float>> Advances)>? _preparing;

    /// <summary>
    /// Locates the font files and measures their faces on a worker thread, so that the first text drawn only has
    /// to rasterise its size (a start-up calls it before it opens the window). Nothing when the files are known.
    /// </summary>
    public static void PrepareInBackground()
    {
        if (_files is not null || _preparing is not null) return;
        _preparing = Task.Run(() =>
        {
            var files = new FontLocator().Locate();
            var advances = new Dictionary<string, Dictionary<int, float>>(StringComparer.Ordinal);
            foreach (var file in new[] { files.Regular, files.Bold })
                if (file is not null && !advances.ContainsKey(file) && MeasureAdvances(file) is { } table) advances[file] = table;
            return (files, advances);
        });
    }

    private static FontFiles? TakePrepared()
    {
        if (_preparing is not { } preparing) return null;
        _preparing = null;
        var (files, advances) = preparing.GetAwaiter().GetResult();
        foreach (var (file, table) in advances) _emAdvances.TryAdd(file, table);
        return files;
    }

    /// <summary>Uses these files from now on (releasing fonts loaded from others).</summary>
    public static void UseFiles(FontFiles files)
    {
        // What a preparation still running finds is for the files it located, not these.
        _preparing = null;
        ReleaseAll();
        _unreadable.Clear();
        _files = files;
    }

    /// <summary>True when fonts can be rasterised: a window (and its graphics context) exists.</summary>
    public static bool CanRender => !Application.IsHeadless && Raylib.IsWindowReady();

    /// <summary>The rasterised size used for text that should appear <paramref name="pixels"/> tall.</summary>
    public static int SizeFor(float pixels)
    {
        var p = Math.Max(1, (int)MathF.Ceiling(pixels - 0.01f));
        if (p <= ExactSizeLimit) return p;
        var step = p <= LargeSize ? 2 : p <= ExtraLargeSize ? 4 : 8;
        return (p + step - 1) / step * step;
    }

    /// <summary>Metrics of a face at a pixel size: the real font in a window, approximate ones elsewhere.</summary>
    public static ITextMetrics MetricsFor(bool bold, float pixelSize) =>
        CanRender ? Get(bold, SizeFor(pixelSize)) : ApproximateTextMetrics.Instance;

    /// <summary>The font of a face rasterised at <paramref name="size"/> pixels (the built-in font when there is no file).</summary>
    internal static LoadedFont Get(bool bold, int size)
    {
        var file = Files.For(bold);
        if (file is not null && _unreadable.Contains(file)) file = null;
        if (file is null) return BuiltIn();
        if (_loaded.TryGetValue((file, size), out var font))
        {
            font.LastUse = ++_useCounter;
            return font;
        }
        var loaded = LoadedFont.Load(file, size, Codepoints, EmAdvances(file));
        if (loaded is null)
        {
            Log.Warning($"Cannot read font \"{file}\"; using the built-in font.");
            _unreadable.Add(file);
            return BuiltIn();
        }
        if (_loaded.Count >= MaxLoadedFonts) EvictOldest();
        loaded.LastUse = ++_useCounter;
        _loaded[(file, size)] = loaded;
        return loaded;
    }

    // Rasterised fonts store whole-pixel advances; spacing text by them makes small sizes uneven. The advances are
    // therefore taken once per face at a large size and used, as fractions of the size, for every size.
    private static Dictionary<int, float>? EmAdvances(string file)
    {
        if (_emAdvances.TryGetValue(file, out var table)) return table;
        table = MeasureAdvances(file);
        if (table is not null) _emAdvances[file] = table;
        return table;
    }

    // Works on the file alone (no graphics context), so it may run on any thread.
    private static unsafe Dictionary<int, float>? MeasureAdvances(string file)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (IOException)
        {
            return null;
        }
        var points = Codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* p = points)
            glyphs = Raylib.LoadFontData(d, data.Length, MetricsSize, p, points.Length, FontType.Default);
        if (glyphs == null) return null;
        var table = new Dictionary<int, float>();
        for (var i = 0; i < points.Length; i++)
            if (glyphs[i].AdvanceX > 0) table[glyphs[i].Value] = glyphs[i].AdvanceX / (float)MetricsSize;
        Raylib.UnloadFontData(glyphs, points.Length);
        return table;
    }

    private static LoadedFont BuiltIn() => _builtIn ??= LoadedFont.FromBuiltIn();

    private static void EvictOldest()
    {
        var oldest = _loaded.MinBy(p => p.Value.LastUse);
        oldest.Value.Unload();
        _loaded.Remove(oldest.Key);
    }

    /// <summary>Releases every rasterised font (their atlases live on the graphics card).</summary>
    public static void ReleaseAll()
    {
        foreach (var font in _loaded.Values) font.Unload();
        _loaded.Clear();
        _emAdvances.Clear();
        _builtIn = null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(Symbols);
        return list.ToArray();
    }
}

/// <summary>One face rasterised at one pixel size, with a codepoint-to-glyph table for fast measuring.</summary>
internal sealed unsafe class LoadedFont : ITextMetrics
{
    private const int FallbackCodepoint = '?';
    private readonly Dictionary<int, int> _glyphs = new();
    private readonly bool _ownsFont;
    // The built-in face's glyph boxes touch; it is drawn with one texel of space between glyphs.
    private readonly float _extraAdvance;
    private readonly Dictionary<int, float>? _emAdvances;

    private LoadedFont(Font font, bool ownsFont, Dictionary<int, float>? emAdvances = null)
    {
        Font = font;
        _ownsFont = ownsFont;
        _emAdvances = emAdvances;
        _extraAdvance = ownsFont ? 0f : 1f;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            // Codepoints the face lacks come back empty: no advance and no picture.
            if (glyph.AdvanceX == 0 && font.Recs[i].Width <= 0f) continue;
            _glyphs.TryAdd(glyph.Value, i);
        }
    }

    public Font Font { get; }
    public int BaseSize => Math.Max(1, Font.BaseSize);
    public long LastUse { get; set; }

    public static LoadedFont? Load(string file, int size, IReadOnlyList<int> codepoints, Dictionary<int, float>? emAdvances)
    {
        var points = codepoints.ToArray();
        var font = Raylib.LoadFontEx(file, size, points, points.Length);
        // A font that cannot be read comes back as the built-in one.
        if (font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id || font.GlyphCount == 0) return null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new LoadedFont(font, ownsFont: true, emAdvances);
    }

    public static LoadedFont FromBuiltIn() => new(Raylib.GetFontDefault(), ownsFont: false);

    /// <summary>Glyph index for a codepoint, '?' for one the face lacks, -1 when even that is missing.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var i)) return i;
        return _glyphs.TryGetValue(FallbackCodepoint, out i) ? i : -1;
    }

    /// <summary>The codepoint actually drawn for <paramref name="codepoint"/>.</summary>
    public int DrawnCodepoint(int codepoint) => _glyphs.ContainsKey(codepoint) ? codepoint : FallbackCodepoint;

    public float Advance(int codepoint, float fontSize)
    {
        var i = GlyphIndex(codepoint);
        if (i < 0) return 0f;
        if (_emAdvances is not null && _emAdvances.TryGetValue(Font.Glyphs[i].Value, out var em)) return em * fontSize;
        var glyph = Font.Glyphs[i];
        var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[i].Width;
        return (advance + _extraAdvance) * fontSize / BaseSize;
    }

    public void Unload()
    {
        if (_ownsFont && Raylib.IsWindowReady()) Raylib.UnloadFont(Font);
    }
}
