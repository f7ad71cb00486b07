using System.Numerics;
using Chordway.Engine;
using static Scripts.UI.Art.Shapes;

namespace Scripts.UI.Art;

/// <summary>
/// Every picture of the game's screens, painted in code on first use and kept for the whole run: stars, hearts, the
/// icons of the buttons and the placeholder picture of a song without one. Icons meant to be tinted are white with a
/// soft white glow; stars and hearts carry their own colours.
/// </summary>
public static class UIArt
{
    /// <summary>Edge length of the icon pictures, in pixels (they are shown at most about this large).</summary>
    public const int IconSize = 160;

    /// <summary>Edge length of a placeholder song picture, in pixels.</summary>
    public const int SongPictureSize = 256;

    private const float GlowRadius = 0.22f;
    private const float IconGlowRadius = 0.16f;
    private const float IconGlowStrength = 0.35f;

    private static readonly Dictionary<string, Texture> Cache = new(StringComparer.Ordinal);

    /// <summary>An earned star: gold with a warm glow.</summary>
    public static Texture GoldenStar => Get("Golden Star", () =>
    {
        var star = Star(new Vector2(0f, -0.06f), 0.8f, 0.48f, 0.05f);
        return new IconPainter(IconSize)
            .Glow(star, NeonPalette.GoldDeep.WithAlpha(0.9f), GlowRadius, 0.75f)
            .Fill(star, NeonPalette.GoldLight, NeonPalette.GoldDeep)
            .Stroke(Star(new Vector2(0f, -0.06f), 0.66f, 0.48f, 0.05f), 0.05f, Color.White.WithAlpha(0.45f));
    });

    /// <summary>A star not earned yet: a dim outline on a dark fill.</summary>
    public static Texture EmptyStar => Get("Empty Star", () =>
    {
        var star = Star(new Vector2(0f, -0.06f), 0.8f, 0.48f, 0.05f);
        return new IconPainter(IconSize)
            .Fill(star, NeonPalette.DimStarFill.WithAlpha(0.85f))
            .Stroke(star, 0.09f, NeonPalette.DimStar);
    });

    /// <summary>A favourite: a glowing pink heart.</summary>
    public static Texture RedHeart => Get("Red Heart", () =>
    {
        var heart = Heart(Vector2.Zero, 1.3f);
        return new IconPainter(IconSize)
            .Glow(heart, NeonPalette.Heart.WithAlpha(0.9f), GlowRadius, 0.7f)
            .Fill(heart, NeonPalette.HeartLight, NeonPalette.Heart);
    });

    /// <summary>Not a favourite: the outline of a heart.</summary>
    public static Texture DefaultHeart => Get("Default Heart", () =>
        new IconPainter(IconSize).Stroke(Heart(Vector2.Zero, 1.22f), 0.11f, NeonPalette.TextMuted));

    /// <summary>A triangle pointing right (play, continue).</summary>
    public static Texture PlayIcon => Icon("Play Icon", Triangle(new Vector2(-0.42f, 0.62f), new Vector2(0.68f, 0f), new Vector2(-0.42f, -0.62f), 0.08f));

    /// <summary>A house (back to the song list).</summary>
    public static Texture HomeIcon => Icon("Home Icon", Subtract(
        Union(
            Triangle(new Vector2(-0.78f, 0.06f), new Vector2(0f, 0.78f), new Vector2(0.78f, 0.06f), 0.05f),
            Box(new Vector2(0f, -0.3f), new Vector2(0.52f, 0.42f), 0.06f)),
        Box(new Vector2(0f, -0.44f), new Vector2(0.15f, 0.3f), 0.06f)));

    /// <summary>A circular arrow (start the level again).</summary>
    public static Texture RestartIcon => Icon("Restart Icon", Union(
        Arc(Vector2.Zero, 0.58f, 0.2f, 110f, 400f),
        Triangle(new Vector2(-0.52f, 0.78f), new Vector2(-0.02f, 0.5f), new Vector2(-0.5f, 0.2f), 0.03f)));

    /// <summary>A phone with vibration lines on both sides.</summary>
    public static Texture VibrationIcon => Icon("Vibration Icon", VibrationShape);

    private static readonly Shape VibrationShape = Union(
        Subtract(Box(Vector2.Zero, new Vector2(0.32f, 0.62f), 0.12f), Box(new Vector2(0f, 0.04f), new Vector2(0.2f, 0.44f), 0.04f)),
        Circle(new Vector2(0f, -0.5f), 0.055f),
        Capsule(new Vector2(-0.55f, 0.34f), new Vector2(-0.55f, -0.34f), 0.1f),
        Capsule(new Vector2(-0.78f, 0.2f), new Vector2(-0.78f, -0.2f), 0.1f),
        Capsule(new Vector2(0.55f, 0.34f), new Vector2(0.55f, -0.34f), 0.1f),
        Capsule(new Vector2(0.78f, 0.2f), new Vector2(0.78f, -0.2f), 0.1f));

    /// <summary>The face of the round vibration switch: a dark disc with a glowing cyan edge and the phone icon.</summary>
    public static Texture VibrationButtonFace => Get("Vibration Button Face", () =>
    {
        var disc = Circle(Vector2.Zero, 0.86f);
        var edge = Ring(Vector2.Zero, 0.86f, 0.05f);
        var phone = Scale(VibrationShape, 0.56f);
        return new IconPainter(IconSize)
            .Fill(disc, NeonPalette.Panel.WithAlpha(0.96f))
            .Glow(edge, NeonPalette.Cyan, 0.12f, 0.7f)
            .Fill(edge, NeonPalette.Cyan)
            .Glow(phone, NeonPalette.Cyan, IconGlowRadius * 0.6f, IconGlowStrength)
            .Fill(phone, NeonPalette.Cyan);
    });

    /// <summary>The red stroke laid over an icon whose switch is off.</summary>
    public static Texture OffSlash => Get("Off Slash", () =>
    {
        var slash = Capsule(new Vector2(-0.72f, 0.72f), new Vector2(0.72f, -0.72f), 0.16f);
        return new IconPainter(IconSize)
            .Fill(Capsule(new Vector2(-0.72f, 0.72f), new Vector2(0.72f, -0.72f), 0.32f), NeonPalette.TextDark)
            .Glow(slash, NeonPalette.Danger, IconGlowRadius, 0.6f)
            .Fill(slash, NeonPalette.Danger);
    });

    /// <summary>A fingertip with ripples (the tap-to-play hint).</summary>
    public static Texture TapIcon => Icon("Tap Icon", Union(
        Circle(Vector2.Zero, 0.26f),
        Ring(Vector2.Zero, 0.5f, 0.08f),
        Arc(Vector2.Zero, 0.76f, 0.07f, 20f, 160f),
        Arc(Vector2.Zero, 0.76f, 0.07f, 200f, 340f)));

    /// <summary>A triangle pointing right against a bar (the next song).</summary>
    public static Texture NextIcon => Icon("Next Icon", Union(
        Triangle(new Vector2(-0.6f, 0.6f), new Vector2(0.36f, 0f), new Vector2(-0.6f, -0.6f), 0.08f),
        Box(new Vector2(0.52f, 0f), new Vector2(0.1f, 0.6f), 0.05f)));

    /// <summary>A ball with a plus cut out (a ball of your colour scores).</summary>
    public static Texture CollectHintIcon => Icon("Collect Hint Icon", Subtract(Circle(Vector2.Zero, 0.66f),
        Union(Capsule(new Vector2(-0.3f, 0f), new Vector2(0.3f, 0f), 0.14f), Capsule(new Vector2(0f, -0.3f), new Vector2(0f, 0.3f), 0.14f))));

    /// <summary>A ball with a cross cut out (a ball of another colour ends the run).</summary>
    public static Texture CrashHintIcon => Icon("Crash Hint Icon", Subtract(Circle(Vector2.Zero, 0.66f),
        Union(Capsule(new Vector2(-0.24f, -0.24f), new Vector2(0.24f, 0.24f), 0.14f), Capsule(new Vector2(-0.24f, 0.24f), new Vector2(0.24f, -0.24f), 0.14f))));

    /// <summary>A fence: three posts under a rail (fences recolour the ball).</summary>
    public static Texture FenceHintIcon => Icon("Fence Hint Icon", Union(
        Box(new Vector2(0f, 0.36f), new Vector2(0.8f, 0.09f), 0.04f),
        Box(new Vector2(-0.56f, -0.12f), new Vector2(0.09f, 0.52f), 0.04f),
        Box(new Vector2(0f, -0.12f), new Vector2(0.09f, 0.52f), 0.04f),
        Box(new Vector2(0.56f, -0.12f), new Vector2(0.09f, 0.52f), 0.04f)));

    /// <summary>A jump arc from a ramp with an arrow head (trampolines jump the gaps).</summary>
    public static Texture JumpHintIcon => Icon("Jump Hint Icon", Union(
        Arc(new Vector2(0.05f, -0.42f), 0.62f, 0.13f, 25f, 160f),
        Triangle(new Vector2(0.42f, 0.12f), new Vector2(0.82f, -0.2f), new Vector2(0.5f, -0.36f), 0.03f),
        Box(new Vector2(-0.6f, -0.62f), new Vector2(0.26f, 0.07f), 0.03f)));

    /// <summary>Number of distinct colour symbols; colour index i wears symbol i.</summary>
    public const int ColourSymbolCount = 3;

    /// <summary>
    /// The shape worn by colour index <paramref name="index"/> when colour symbols are on: a circle, a triangle or a
    /// square, white with a dark rim so it reads on any colour.
    /// </summary>
    public static Texture ColourSymbol(int index) => Get("Colour Symbol " + index, () =>
    {
        var shape = ColourSymbolShape(index);
        return new IconPainter(IconSize)
            .Fill(Scale(shape, 1.22f), NeonPalette.TextDark.WithAlpha(0.85f))
            .Fill(shape, Color.White);
    });

    private static Shape ColourSymbolShape(int index) => (((index % ColourSymbolCount) + ColourSymbolCount) % ColourSymbolCount) switch
    {
        0 => Circle(Vector2.Zero, 0.56f),
        1 => Triangle(new Vector2(-0.62f, -0.46f), new Vector2(0f, 0.64f), new Vector2(0.62f, -0.46f), 0.06f),
        _ => Box(Vector2.Zero, new Vector2(0.5f, 0.5f), 0.06f),
    };

    /// <summary>A music note (songs).</summary>
    public static Texture NoteIcon => Icon("Note Icon", NoteShape(Vector2.Zero, 1f));

    /// <summary>
    /// The picture shown for a song that has none: a dark gradient in a colour drawn from the name, a neon ring and
    /// a music note. The same name always gives the same picture.
    /// </summary>
    public static Texture PlaceholderSongPicture(string songName) => Get("Song Placeholder " + songName, () =>
    {
        var hue = StableHue(songName);
        var glow = FromHsv(hue, 0.75f, 1f);
        var second = FromHsv((hue + 0.18f) % 1f, 0.8f, 1f);
        var ring = Ring(new Vector2(0f, 0.02f), 0.6f, 0.05f);
        var note = NoteShape(new Vector2(0.02f, 0.02f), 0.7f);
        return new IconPainter(SongPictureSize)
            .Background(FromHsv(hue, 0.85f, 0.32f), NeonPalette.BackgroundTop)
            .Glow(Circle(new Vector2(0f, 0.02f), 0.6f), glow.WithAlpha(0.35f), 0.5f)
            .Glow(ring, glow, 0.18f, 0.9f)
            .Fill(ring, Color.Lerp(glow, Color.White, 0.5f))
            .Glow(note, second, 0.14f, 0.8f)
            .Fill(note, Color.White, Color.Lerp(second, Color.White, 0.4f));
    });

    /// <summary>Forgets the painted pictures (they are painted again on next use).</summary>
    internal static void Clear() => Cache.Clear();

    private static Shape NoteShape(Vector2 c, float s) => Union(
        Circle(c + new Vector2(-0.22f, -0.38f) * s, 0.2f * s),
        Capsule(c + new Vector2(-0.04f, -0.38f) * s, c + new Vector2(-0.04f, 0.6f) * s, 0.1f * s),
        Capsule(c + new Vector2(-0.04f, 0.6f) * s, c + new Vector2(0.36f, 0.36f) * s, 0.12f * s));

    private static Shape Scale(Shape shape, float factor) => p => shape(p / factor) * factor;

    private static Texture Icon(string name, Shape shape) => Get(name, () =>
        new IconPainter(IconSize).Glow(shape, Color.White, IconGlowRadius, IconGlowStrength).Fill(shape, Color.White));

    private static Texture Get(string name, Func<IconPainter> paint)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var texture)) return texture;
            texture = paint().ToTexture(name);
            Cache[name] = texture;
            return texture;
        }
    }

    /// <summary>A hue 0…1 from a text that does not change between runs (unlike string hash codes).</summary>
    internal static float StableHue(string text)
    {
        const uint offset = 2166136261, prime = 16777619;
        var hash = offset;
        foreach (var ch in text)
        {
            hash ^= ch;
            hash *= prime;
        }
        return (hash % 360u) / 360f;
    }

    private static Color FromHsv(float h, float s, float v)
    {
        var i = (int)MathF.Floor(h * 6f);
        var f = h * 6f - i;
        float p = v * (1f - s), q = v * (1f - f * s), t = v * (1f - (1f - f) * s);
        return (i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
