/*
 * Paints a song's cover and two backgrounds from its art settings and saves them as PNG files.
 * Each picture begins with a full fill, then adds glows and repaints regions, so the order of
 * steps decides what lies in front. Random draws come from sequences seeded by the song's art seed
 * and handed on by reference, which means an added or removed draw shifts what is drawn after it.
 * The backgrounds must join left to right, so their noise is periodic in x and their stars are
 * repeated across the edge. Noise supplies the gradient noise for clouds, streaks and ridges.
 */
using Chordway.SongForge.Charting;
using Chordway.SongForge.Scores;
using Chordway.SongForge.Synthesis;

namespace Chordway.SongForge.Art;

/// <summary>
/// Draws the pictures of a song in one neon-on-dark style: a 256×256 cover with the song's motif inside a glowing
/// frame, a nebula background and a skyline/ridge background (512×256, seamless left to right).
/// </summary>
public static class SongArt
{
    /// <summary>Size of the song picture.</summary>
    public const int CoverSize = 256;

    /// <summary>Width of a background texture.</summary>
    public const int BackgroundWidth = 512;

    /// <summary>Height of a background texture.</summary>
    public const int BackgroundHeight = 256;

    /// <summary>
    /// Palette.From demands exactly this many colours, because it assigns them by position.
    /// </summary>
    private const int PaletteSize = 5;
    private const double FrameInset = 9.5;
    private const int StarCount = 46;
    private const int BackgroundStarCount = 110;

    /// <summary>Writes the cover and both backgrounds under <paramref name="resourcesDir"/>.</summary>
    public static void WriteAll(SongScore score, string resourcesDir)
    {
        string songs = Path.Combine(resourcesDir, LevelAssets.SongImageFolder);
        string backgrounds = Path.Combine(resourcesDir, LevelAssets.BackgroundFolder);
        Directory.CreateDirectory(songs);
        Directory.CreateDirectory(backgrounds);
        // An unknown motif makes Cover throw here, before the first picture is written, though the
        // folders exist by then.
        File.WriteAllBytes(OutputFolder.FileIn(songs, score.Name + ".png"), Cover(score.Document.Art).ToPng());
        File.WriteAllBytes(OutputFolder.FileIn(backgrounds, score.Name + LevelAssets.BackgroundSuffixes[0] + ".png"), Nebula(score.Document.Art).ToPng());
        File.WriteAllBytes(OutputFolder.FileIn(backgrounds, score.Name + LevelAssets.BackgroundSuffixes[1] + ".png"), Skyline(score.Document.Art).ToPng());
    }

    /// <summary>The song picture.</summary>
    public static Canvas Cover(ArtSettings art)
    {
        var p = Palette.From(art);
        var canvas = new Canvas(CoverSize, CoverSize);
        // The second seed argument, 1 to 5 across the three pictures, gives each use its own
        // sequence from the same song seed.
        var random = new NoiseSource(NoiseSource.Seed(art.Seed, 1));
        switch (art.Motif)
        {
            case "road": DrawRoad(canvas, p, ref random); break;
            case "bloom": DrawBloom(canvas, p, ref random); break;
            case "aurora": DrawAurora(canvas, p, ref random); break;
            case "sun": DrawSun(canvas, p, ref random); break;
            default: throw new InvalidDataException($"Unknown picture motif '{art.Motif}'.");
        }
        // The frame goes over the finished motif, and the vignette comes last so that it acts on
        // the frame too.
        DrawFrame(canvas, p);
        canvas.Vignette(0.35);
        return canvas;
    }

    /// <summary>Background A: a soft nebula with stars.</summary>
    public static Canvas Nebula(ArtSettings art)
    {
        var p = Palette.From(art);
        var canvas = new Canvas(BackgroundWidth, BackgroundHeight);
        ulong seed = NoiseSource.Seed(art.Seed, 2);
        canvas.Fill((x, y) =>
        {
            double v = y / BackgroundHeight;
            var sky = Rgb.Lerp(p.Dark, p.Light, 0.25 + 0.6 * v);
            double u = x / BackgroundWidth;
            // Warping the lookup by another noise field turns round blobs into drifting gas.
            double warp = Noise.Fbm(seed ^ 0x31, u * 3, v * 1.5, 2, 3);
            // The last argument equals the factor on u in each of the three lookups (3, 4, 8), and
            // warp itself repeats, so the gas at u = 1 meets the gas at u = 0. Change a factor and
            // its period together.
            double cloud = Noise.Fbm(seed, u * 4 + 1.5 * warp, v * 2 + warp, 5, 4);
            double wisps = Noise.Fbm(seed ^ 0x77, u * 8 + 2 * warp, v * 4, 3, 8);
            double a = Smooth(0.42, 0.75, cloud);
            // The second factor confines wisps to places that already have cloud; below 0.35 cloud
            // they vanish.
            double b = Smooth(0.48, 0.72, wisps) * Smooth(0.35, 0.65, cloud);
            return sky + p.Primary * (0.32 * a) + p.Secondary * (0.26 * b) + p.Highlight * (0.05 * a * b);
        });
        var random = new NoiseSource(NoiseSource.Seed(art.Seed, 3));
        Stars(canvas, p, ref random, BackgroundStarCount, BackgroundHeight, wrap: true);
        return canvas;
    }

    /// <summary>Background B: layered ridges and, for the city motifs, a skyline with lit windows, over a glowing horizon.</summary>
    public static Canvas Skyline(ArtSettings art)
    {
        var p = Palette.From(art);
        var canvas = new Canvas(BackgroundWidth, BackgroundHeight);
        ulong seed = NoiseSource.Seed(art.Seed, 4);
        const double horizon = 200;
        canvas.Fill((x, y) =>
        {
            // Below the horizon v passes 1, but the ground step further down repaints those
            // pixels.
            double v = y / horizon;
            var sky = Rgb.Lerp(p.Dark, p.Light, v * v);
            double glow = DspMath.Exp(-Math.Abs(y - horizon) / 26.0);
            return sky + p.Secondary * (0.45 * glow);
        });
        var random = new NoiseSource(NoiseSource.Seed(art.Seed, 5));
        Stars(canvas, p, ref random, BackgroundStarCount / 2, 140, wrap: true);

        if (art.Motif is not ("road" or "sun"))
        {
            // A large pale moon low over the ridges, for the motifs without a city.
            const double moonX = 360, moonY = 92, moonRadius = 34;
            canvas.AddLight(p.Highlight, 0, 0, BackgroundWidth, (int)horizon, (x, y) =>
            {
                double d = Math.Sqrt((x - moonX) * (x - moonX) + (y - moonY) * (y - moonY));
                // The disc runs from 0.32 at its top to 0.12 at its bottom; outside it a halo
                // starts at 0.18 and fades with distance.
                return d <= moonRadius ? 0.22 + 0.1 * (moonY - y) / moonRadius : 0.18 * DspMath.Exp(-(d - moonRadius) / 20.0);
            });
            canvas.GlowRing(moonX, moonY, moonRadius, p.Secondary * 0.7, 1.2, 4.0, 0.5);
        }
        // Far ridge, then near ridge: darker and sharper as they come closer.
        Ridge(canvas, seed, 165, 70, 3, Rgb.Lerp(p.Dark, p.Light, 0.45) * 0.8, p.Primary * 0.45);
        // The altered seed gives this ridge a different outline from the far one, and painting it
        // second puts it in front.
        Ridge(canvas, seed ^ 0x99, 192, 48, 4, p.Dark * 0.75, p.Primary * 0.8);
        // Buildings come after the ridges to stand before them, and before the ground and horizon
        // line, which finish their feet.
        if (art.Motif is "road" or "sun") City(canvas, p, ref random, horizon);
        // Ground below the horizon, with a faint reflection of the glow.
        canvas.Map((x, y, c) => y < horizon ? c : p.Dark * 0.6 + p.Secondary * (0.18 * DspMath.Exp(-(y - horizon) / 14.0)));
        // The line overshoots both sides by 10 pixels so that its ends, where the glow would break
        // off, lie outside the picture.
        canvas.GlowLine(-10, horizon, BackgroundWidth + 10, horizon, p.Primary, 1.2, 5, 0.5);
        return canvas;
    }

    private static void DrawRoad(Canvas c, Palette p, ref NoiseSource random)
    {
        const double horizon = 150, vx = 128;
        c.Fill((x, y) => y < horizon
            ? Rgb.Lerp(p.Dark, p.Light, y / horizon)
            : Rgb.Lerp(p.Light * 0.5, p.Dark * 0.5, (y - horizon) / (CoverSize - horizon)));
        Stars(c, p, ref random, StarCount, horizon - 10, wrap: false);
        // A halo ring rising from the horizon, only its upper part visible.
        c.AddLight(p.Secondary, 0, 0, CoverSize, (int)horizon, (x, y) =>
        {
            // Distance from a circle of radius 58 around the vanishing point, not from its centre,
            // so the light forms a ring.
            double d = Math.Abs(Math.Sqrt((x - vx) * (x - vx) + (y - horizon) * (y - horizon)) - 58);
            return 1.1 * DspMath.Exp(-d * d / 8.0) + 0.25 * DspMath.Exp(-d / 14.0);
        });
        for (int k = -9; k <= 9; k++)
        {
            // Lines sit 2 pixels apart at the horizon and 34 apart at their lower ends, which
            // gives the perspective: k = 2 runs from x = 132 to 196. The pair at ±2 is brighter
            // and wider than the rest.
            double bottomX = vx + k * 34;
            double level = k is -2 or 2 ? 1.0 : 0.45;
            c.GlowLine(vx + k * 2.0, horizon, bottomX, CoverSize + 20, p.Primary * level, k is -2 or 2 ? 2.2 : 1.0, 3.5);
        }
        for (int i = 1; i <= 9; i++)
        {
            double t = i / 9.0;
            // Squaring t crowds the cross lines towards the horizon: i = 3 lands near y = 162, i =
            // 9 on the bottom edge at 256.
            double y = horizon + (CoverSize - horizon) * t * t;
            c.GlowLine(0, y, CoverSize, y, p.Primary * (0.25 + 0.5 * t), 1.0, 2.5);
        }
        c.GlowLine(0, horizon, CoverSize, horizon, p.Highlight, 1.6, 6, 0.8);
        // The player's ball rolling towards the horizon.
        c.GlowDot(vx, 214, 9, p.Highlight, 8, 0.9);
        c.GlowRing(vx, 214, 11, p.Secondary, 1.5, 4);
    }

    private static void DrawBloom(Canvas c, Palette p, ref NoiseSource random)
    {
        const double cx = 128, cy = 128;
        c.Fill((x, y) =>
        {
            // 181 is about the distance from the centre to a corner, so r runs from 0 to 1. The
            // factor 1.3 brings the mix to fully dark about 139 pixels out.
            double r = Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / 181.0;
            return Rgb.Lerp(p.Light, p.Dark, r * 1.3);
        });
        Stars(c, p, ref random, StarCount / 2, CoverSize, wrap: false);
        c.GlowRing(cx, cy, 100, p.Primary * 0.5, 1.0, 4);
        c.GlowRing(cx, cy, 24, p.Primary, 1.4, 5);
        c.GlowPolyline(Rose(cx, cy, 84, 4, 0.0), p.Secondary, 1.8, 5.0, 0.45);
        // A four-lobed Rose has eight petals 45 degrees apart, so this turn of 22.5 degrees sets
        // the smaller petals between the larger ones.
        c.GlowPolyline(Rose(cx, cy, 62, 4, Math.PI / 8), p.Primary * 0.8, 1.4, 4.0, 0.4);
        c.GlowPolyline(Rose(cx, cy, 40, 3, Math.PI / 6), p.Highlight * 0.35, 1.0, 2.5, 0.4);
        c.GlowDot(cx, cy, 4, p.Highlight * 0.8, 6, 0.6);
        for (int i = 0; i < 14; i++)
        {
            double angle = random.NextUnit() * DspMath.TwoPi;
            // Sparks land 92 to 118 pixels from the centre, around the ring of radius 100.
            double radius = 92 + random.NextUnit() * 26;
            c.GlowDot(cx + radius * DspMath.Cos(angle), cy + radius * DspMath.Sin(angle), 0.8, i % 2 == 0 ? p.Secondary : p.Primary, 2.5);
        }
    }

    private static void DrawAurora(Canvas c, Palette p, ref NoiseSource random)
    {
        c.Fill((x, y) => Rgb.Lerp(p.Dark, p.Light, y / CoverSize));
        Stars(c, p, ref random, StarCount, 190, wrap: false);
        Rgb[] colors = [p.Primary, p.Secondary, p.Highlight * 0.8];
        for (int ribbon = 0; ribbon < 3; ribbon++)
        {
            // Ribbons sit lower and swing less as the index grows: bases 92, 122, 152 with
            // amplitudes 20, 16, 12. The random phase shifts the waves and also seeds the streaks.
            double baseY = 92 + ribbon * 30, amp = 20 - ribbon * 4, phase = random.NextUnit();
            double wave = 1.0 + 0.4 * ribbon;
            Rgb color = colors[ribbon];
            ulong streakSeed = NoiseSource.Seed((ulong)(phase * 1e9), (ulong)ribbon);
            c.AddLight(color, 0, 0, CoverSize, CoverSize, (x, y) =>
            {
                double u = x / CoverSize;
                double edge = baseY + amp * DspMath.SinCycles(u * wave + phase) + 5 * DspMath.SinCycles(u * 3.3 + phase * 2);
                // Since y grows downwards, this is negative above the edge, which is where the
                // curtain rises.
                double below = y - edge;
                // Bright lower edge, rays fading upwards, rippled by vertical streaks.
                double line = DspMath.Exp(-below * below / 10.0);
                // The y coordinate is constant within a ribbon, so the noise varies only with x
                // and the streaks stand vertical.
                double streaks = Noise.Fbm(streakSeed, u * 18, ribbon, 2, 18);
                double curtain = below < 0 ? DspMath.Exp(below / 30.0) * (0.35 + 0.65 * streaks * streaks) : 0;
                return 0.9 * line + 0.32 * curtain;
            });
        }
        // Mountains in front of the sky.
        var ridge = new List<(double, double)>();
        ulong seed = NoiseSource.Seed((ulong)(random.NextUnit() * 1e9), 9);
        // The crest extends 4 pixels past both sides so that RidgeHeight finds a segment for each
        // column; a column without one would get no mountain.
        for (int x = -4; x <= CoverSize + 4; x += 4)
            ridge.Add((x, 196 - 34 * Noise.Fbm(seed, x / 64.0, 0.5, 3, 0)));
        c.Map((x, y, col) => y > RidgeHeight(ridge, x) ? p.Dark * 0.55 : col);
        c.GlowPolyline(ridge, p.Primary, 1.2, 3.5, 0.6);
    }

    private static void DrawSun(Canvas c, Palette p, ref NoiseSource random)
    {
        const double horizon = 172, cx = 128, cy = 128, radius = 64;
        // The fill only lays down sky and floor; the halo, disc and mountains that follow stop at
        // the horizon so the floor keeps its own colour.
        c.Fill((x, y) => y < horizon
            ? Rgb.Lerp(p.Dark, p.Light, y / horizon)
            : p.Dark * 0.7);
        Stars(c, p, ref random, StarCount, 110, wrap: false);
        // Halo around the sun.
        c.AddLight(p.Secondary, 0, 0, CoverSize, (int)horizon, (x, y) =>
        {
            double d = Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            return d > radius ? 0.4 * DspMath.Exp(-(d - radius) / 14.0) : 0;
        });
        // The disc: highlight at the top fading into the secondary colour, cut by stripes that widen downwards.
        c.Map((x, y, col) =>
        {
            double d = Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            if (d > radius || y > horizon) return col;
            // Runs from 0 at the top of the disc to 1 at its bottom; the horizon cuts it off at
            // about 0.84.
            double t = (y - (cy - radius)) / (2 * radius);
            if (t > 0.45)
            {
                // One stripe cycle spans 0.1 of t, or 12.8 pixels. The open share of a cycle grows
                // from 12% at t = 0.45 to about 34% at the horizon, where the sky shows through.
                double band = (t - 0.45) * 10;
                double gap = 0.12 + 0.55 * (t - 0.45);
                if (band - Math.Floor(band) < gap) return col;
            }
            // Fades the disc out over its last pixel to soften the rim: at 63.5 from the centre
            // the mix is half.
            double edge = Math.Clamp(radius - d, 0, 1);
            return Rgb.Lerp(col, Rgb.Lerp(p.Highlight * 1.1, p.Secondary * 1.05, t * 1.2) + p.Primary * (0.35 * t * t), edge);
        });
        // Mountains crossing the sun's foot.
        var left = new List<(double, double)> { (-5, horizon), (30, 140), (62, 158), (92, 128), (136, horizon) };
        // Points must ascend in x for RidgeHeight, and both ends sit on the horizon so the slopes
        // run into it. This ridge overlaps the left one from 110 to 136 and is painted over it.
        var right = new List<(double, double)> { (110, horizon), (158, 136), (190, 154), (222, 122), (262, horizon) };
        foreach (var ridge in new[] { left, right })
        {
            c.Map((x, y, col) => y > RidgeHeight(ridge, x) && y <= horizon && x >= ridge[0].Item1 && x <= ridge[^1].Item1 ? p.Dark * 0.5 : col);
            c.GlowPolyline(ridge, p.Primary, 1.3, 3.5, 0.6);
        }
        for (int k = -8; k <= 8; k++) c.GlowLine(cx + k * 6, horizon, cx + k * 44, CoverSize + 10, p.Secondary * 0.7, 1.0, 2.5);
        for (int i = 1; i <= 6; i++)
        {
            double t = i / 6.0;
            // Same squared spacing as in DrawRoad: i = 3 gives 172 + 84 / 4 = 193, only a quarter
            // of the way down.
            double y = horizon + (CoverSize - horizon) * t * t;
            c.GlowLine(0, y, CoverSize, y, p.Secondary * (0.3 + 0.5 * t), 1.0, 2.5);
        }
        c.GlowLine(0, horizon, CoverSize, horizon, p.Highlight * 0.8, 1.4, 5, 0.7);
    }

    private static void DrawFrame(Canvas c, Palette p)
    {
        double a = FrameInset, b = CoverSize - FrameInset;
        // The first corner is repeated at the end to close the outline.
        c.GlowPolyline([(a, a), (b, a), (b, b), (a, b), (a, a)], p.Primary * 0.55, 1.2, 3.5, 0.5);
    }

    private static void Stars(Canvas c, Palette p, ref NoiseSource random, int count, double maxY, bool wrap)
    {
        for (int i = 0; i < count; i++)
        {
            double x = random.NextUnit() * c.Width;
            double y = random.NextUnit() * maxY;
            // Multiplying two draws favours faint stars: the level lies between 0.25 and 1 but
            // averages about 0.44. Each star uses four draws whatever its position, so wrapping
            // does not disturb the sequence.
            double level = 0.25 + 0.75 * random.NextUnit() * random.NextUnit();
            Rgb color = i % 5 == 0 ? p.Primary : p.Highlight;
            c.GlowDot(x, y, 0.3, color * level, 1.1, 0.8);
            // Stars near an edge are drawn on the other side too, so the texture tiles.
            if (wrap && x < 4) c.GlowDot(x + c.Width, y, 0.3, color * level, 1.1, 0.8);
            // In a 512-wide picture a star at x = 510 is drawn again at -2, and the part of its
            // glow that reaches past 0 completes it.
            if (wrap && x > c.Width - 4) c.GlowDot(x - c.Width, y, 0.3, color * level, 1.1, 0.8);
        }
    }

    /// <summary>
    /// Fills everything below a noise-shaped crest and then traces the crest with the rim colour.
    /// The noise has 6 cells across the width and a period of 6, so the crest meets itself at the
    /// join.
    /// </summary>
    private static void Ridge(Canvas c, ulong seed, double baseY, double height, int octaves, Rgb fill, Rgb rim)
    {
        var line = new List<(double, double)>();
        for (int x = -4; x <= c.Width + 4; x += 2)
        {
            // Fractal noise clusters around its middle; stretch it so the ridge really rises and falls.
            double n = Math.Clamp((Noise.Fbm(seed, (double)x / c.Width * 6, 0.25, octaves, 6) - 0.5) * 2.0 + 0.5, 0, 1);
            // The crest stays between baseY - height and baseY: for 165 and 70 that is 95 to 165.
            // Raw noise of 0.25 or less gives the lowest point, 0.75 or more the highest.
            line.Add((x, baseY - height * n));
        }
        c.Map((x, y, col) => y > RidgeHeight(line, x) ? fill : col);
        c.GlowPolyline(line, rim, 1.0, 2.5, 0.5);
    }

    private static void City(Canvas c, Palette p, ref NoiseSource random, double horizon)
    {
        // The row starts and ends a little inside the edges, glow included, so no building is cut where the picture
        // repeats: across the join there is only a gap between two buildings.
        const double margin = 6;
        double x = margin;
        // Stopping here leaves room for at least the smallest width, so clipping to the right
        // margin cannot make a sliver.
        while (x < c.Width - margin - MinBuildingWidth)
        {
            double w = MinBuildingWidth + 26 * random.NextUnit();
            // Heights run from 26 to 78 pixels, and the product of two draws makes low buildings
            // more common.
            double h = 18 + 52 * random.NextUnit() * random.NextUnit() + 8;
            double left = x, right = Math.Min(c.Width - margin, x + w), top = horizon - h;
            c.Map((px, py, col) => px >= left && px < right && py >= top && py < horizon ? p.Dark * 0.45 : col);
            c.GlowLine(left, top, right, top, p.Primary * 0.8, 1.0, 2.0, 0.45);
            for (double wy = top + 4; wy < horizon - 3; wy += 5)
            {
                for (double wx = left + 3; wx < right - 2; wx += 4)
                {
                    // Each window position costs one draw, and a lit one a second draw for its
                    // colour. Changing the window grid therefore also alters the buildings that
                    // follow.
                    if (random.NextUnit() < 0.16)
                        c.GlowDot(wx, wy, 0.5, (random.NextUnit() < 0.3 ? p.Secondary : p.Highlight) * 0.55, 0.8, 0.5);
                }
            }
            // The gap of 1 to 6 pixels keeps neighbours apart.
            x = right + 1 + 5 * random.NextUnit();
        }
    }

    private const double MinBuildingWidth = 14;

    /// <summary>
    /// Traces r = cos(petals * theta) once round, with the last point returning to the first. A
    /// negative r lands on the opposite side, so an even count yields twice as many petals (4 gives
    /// 8) while an odd count retraces its own (3 gives 3).
    /// </summary>
    private static List<(double X, double Y)> Rose(double cx, double cy, double radius, int petals, double rotation)
    {
        const int steps = 480;
        var points = new List<(double, double)>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            double theta = DspMath.TwoPi * i / steps;
            double r = radius * DspMath.Cos(petals * theta);
            points.Add((cx + r * DspMath.Cos(theta + rotation), cy + r * DspMath.Sin(theta + rotation)));
        }
        return points;
    }

    /// <summary>
    /// Interpolates linearly between the two points around x, which must be listed with strictly
    /// ascending X. Halfway between (30, 140) and (62, 158), x = 46 gives 149. Outside the line it
    /// returns the largest double, so the callers' test "y &gt; height" fails and the pixel is left
    /// alone.
    /// </summary>
    private static double RidgeHeight(List<(double X, double Y)> line, double x)
    {
        for (int i = 0; i + 1 < line.Count; i++)
        {
            if (x >= line[i].X && x <= line[i + 1].X)
            {
                double t = (x - line[i].X) / (line[i + 1].X - line[i].X);
                return line[i].Y + (line[i + 1].Y - line[i].Y) * t;
            }
        }
        return double.MaxValue;
    }

    /// <summary>
    /// Eases from 0 at edge0 to 1 at edge1, flat at both ends; the edges must differ. Smooth(0.42,
    /// 0.75, 0.585) is halfway and gives 0.5.
    /// </summary>
    private static double Smooth(double edge0, double edge1, double x)
    {
        double t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    private readonly record struct Palette(Rgb Dark, Rgb Light, Rgb Primary, Rgb Secondary, Rgb Highlight)
    {
        public static Palette From(ArtSettings art)
        {
            if (art.Palette.Count != PaletteSize)
                throw new InvalidDataException($"A picture palette needs {PaletteSize} colours, not {art.Palette.Count}.");
            // The order in the settings is the meaning: dark, light, primary, secondary,
            // highlight.
            Rgb[] c = art.Palette.Select(Rgb.Parse).ToArray();
            return new Palette(c[0], c[1], c[2], c[3], c[4]);
        }
    }
}

/// <summary>Seeded value noise with fractal sums, optionally periodic in x so textures tile.</summary>
internal static class Noise
{
    /// <summary>Fractal sum of <paramref name="octaves"/> noise layers, 0…1; periodic in x with <paramref name="periodX"/> cells (0: not periodic).</summary>
    public static double Fbm(ulong seed, double x, double y, int octaves, int periodX)
    {
        double sum = 0, amplitude = 0.5, norm = 0, frequency = 1;
        for (int o = 0; o < octaves; o++)
        {
            // The period doubles along with the frequency, so each finer layer still repeats over
            // the same width: 4 cells, then 8, then 16.
            int period = periodX > 0 ? periodX * (1 << o) : 0;
            sum += amplitude * Value(seed + (ulong)o * 7919, x * frequency, y * frequency, period);
            norm += amplitude;
            amplitude *= 0.5;
            frequency *= 2;
        }
        // Dividing by the summed weights (0.875 for three octaves) keeps the result within 0 to 1.
        // At least one octave is needed, or this is 0 / 0.
        return sum / norm;
    }

    private static double Value(ulong seed, double x, double y, int period)
    {
        // Floor, not a plain cast, keeps cells continuous below zero: x = -0.25 belongs to cell -1
        // with remainder 0.75.
        double fx = Math.Floor(x), fy = Math.Floor(y);
        double rx = x - fx, ry = y - fy;
        long ix = (long)fx, iy = (long)fy;
        double tx = Fade(rx), ty = Fade(ry);
        double a = Gradient(seed, ix, iy, period, rx, ry);
        double b = Gradient(seed, ix + 1, iy, period, rx - 1, ry);
        double c = Gradient(seed, ix, iy + 1, period, rx, ry - 1);
        double d = Gradient(seed, ix + 1, iy + 1, period, rx - 1, ry - 1);
        // Blends the four corner values: tx = ty = 0 gives a, and tx = ty = 1 gives d.
        double v = a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
        // Gradient noise lies within about ±0.7; map it onto 0…1.
        return Math.Clamp(0.5 + v * 0.7, 0.0, 1.0);
    }

    /// <summary>Dot product of the lattice point's pseudo-random unit gradient with the offset to it.</summary>
    private static double Gradient(ulong seed, long ix, long iy, int period, double dx, double dy)
    {
        // The double modulo also folds negative cells into range: with period 6, cell -1 becomes 5
        // and cell 6 becomes 0, so both sides of the join share gradients.
        if (period > 0) ix = ((ix % period) + period) % period;
        var source = new NoiseSource(NoiseSource.Seed(seed, (ulong)ix, (ulong)iy));
        double angle = source.NextUnit();
        return DspMath.CosCycles(angle) * dx + DspMath.SinCycles(angle) * dy;
    }

    /// <summary>
    /// Maps 0 to 0, 0.5 to 0.5 and 1 to 1 with zero slope and curvature at the ends, which hides
    /// the cell borders.
    /// </summary>
    private static double Fade(double t) => t * t * t * (t * (t * 6 - 15) + 10);
}
