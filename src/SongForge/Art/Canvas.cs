using System.Globalization;
using Chordway.SongForge.Synthesis;

namespace Chordway.SongForge.Art;

/// <summary>A colour with linear channels 0…1 (values above 1 are allowed while drawing and tone-mapped at the end).</summary>
/// <param name="R">Red.</param>
/// <param name="G">Green.</param>
/// <param name="B">Blue.</param>
public readonly record struct Rgb(double R, double G, double B)
{
    /// <summary>Parses "#rrggbb".</summary>
    public static Rgb Parse(string hex)
    {
        string h = hex.TrimStart('#');
        if (h.Length != 6 || !int.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int v))
            throw new InvalidDataException($"'{hex}' is not a colour of the form #rrggbb.");
        return new Rgb(((v >> 16) & 0xFF) / 255.0, ((v >> 8) & 0xFF) / 255.0, (v & 0xFF) / 255.0);
    }

    /// <summary>Scales the colour.</summary>
    public static Rgb operator *(Rgb c, double k) => new(c.R * k, c.G * k, c.B * k);

    /// <summary>Adds two colours.</summary>
    public static Rgb operator +(Rgb a, Rgb b) => new(a.R + b.R, a.G + b.G, a.B + b.B);

    /// <summary>Linear blend from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1).</summary>
    public static Rgb Lerp(Rgb a, Rgb b, double t) => a + (b + a * -1) * Math.Clamp(t, 0, 1);
}

/// <summary>
/// Floating-point RGB canvas for the neon-glow pictures: shapes are drawn as a distance-based core plus a gaussian
/// glow and added onto the background, then the result is tone-mapped into 8 bits.
/// </summary>
public sealed class Canvas
{
    private const double ToneKnee = 0.82;
    private const double GlowReach = 3.2;

    private readonly double[] _r;
    private readonly double[] _g;
    private readonly double[] _b;

    /// <summary>Creates a black canvas.</summary>
    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _r = new double[width * height];
        _g = new double[width * height];
        _b = new double[width * height];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Colour of a pixel.</summary>
    public Rgb this[int x, int y]
    {
        get
        {
            int i = y * Width + x;
            return new Rgb(_r[i], _g[i], _b[i]);
        }
        set
        {
            int i = y * Width + x;
            _r[i] = value.R;
            _g[i] = value.G;
            _b[i] = value.B;
        }
    }

    /// <summary>Sets every pixel from a function of its centre (pixel coordinates).</summary>
    public void Fill(Func<double, double, Rgb> color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++) this[x, y] = color(x + 0.5, y + 0.5);
        }
    }

    /// <summary>Transforms every pixel with a function of its position and colour.</summary>
    public void Map(Func<double, double, Rgb, Rgb> map)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++) this[x, y] = map(x + 0.5, y + 0.5, this[x, y]);
        }
    }

    /// <summary>Adds light of <paramref name="color"/> scaled by a per-pixel intensity, within a bounding box.</summary>
    public void AddLight(Rgb color, int x0, int y0, int x1, int y1, Func<double, double, double> intensity)
    {
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(Width - 1, x1);
        y1 = Math.Min(Height - 1, y1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                double k = intensity(x + 0.5, y + 0.5);
                if (k <= 0) continue;
                int i = y * Width + x;
                _r[i] += color.R * k;
                _g[i] += color.G * k;
                _b[i] += color.B * k;
            }
        }
    }

    /// <summary>Draws a glowing polyline: a sharp core of <paramref name="width"/> pixels and a glow of radius <paramref name="glow"/>.</summary>
    public void GlowPolyline(IReadOnlyList<(double X, double Y)> points, Rgb color, double width, double glow, double glowLevel = 0.55)
    {
        if (points.Count < 2) return;
        double reach = width + glow * GlowReach;
        int x0 = (int)Math.Floor(points.Min(p => p.X) - reach), x1 = (int)Math.Ceiling(points.Max(p => p.X) + reach);
        int y0 = (int)Math.Floor(points.Min(p => p.Y) - reach), y1 = (int)Math.Ceiling(points.Max(p => p.Y) + reach);
        AddLight(color, x0, y0, x1, y1, (x, y) =>
        {
            double d = double.MaxValue;
            for (int i = 0; i + 1 < points.Count; i++)
                d = Math.Min(d, SegmentDistance(x, y, points[i], points[i + 1]));
            return Shape(d, width, glow, glowLevel);
        });
    }

    /// <summary>Draws a glowing straight line.</summary>
    public void GlowLine(double ax, double ay, double bx, double by, Rgb color, double width, double glow, double glowLevel = 0.55) =>
        GlowPolyline([(ax, ay), (bx, by)], color, width, glow, glowLevel);

    /// <summary>Draws a glowing circle outline.</summary>
    public void GlowRing(double cx, double cy, double radius, Rgb color, double width, double glow, double glowLevel = 0.55)
    {
        double reach = radius + width + glow * GlowReach;
        AddLight(color, (int)(cx - reach), (int)(cy - reach), (int)(cx + reach) + 1, (int)(cy + reach) + 1, (x, y) =>
        {
            double d = Math.Abs(Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - radius);
            return Shape(d, width, glow, glowLevel);
        });
    }

    /// <summary>Draws a soft glowing dot (stars, sparks, the ball).</summary>
    public void GlowDot(double cx, double cy, double radius, Rgb color, double glow, double glowLevel = 0.7)
    {
        double reach = radius + glow * GlowReach;
        AddLight(color, (int)(cx - reach), (int)(cy - reach), (int)(cx + reach) + 1, (int)(cy + reach) + 1, (x, y) =>
        {
            double d = Math.Max(0, Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - radius);
            return Shape(d, 0.0, glow, glowLevel) + (d <= 0 ? 0.5 : 0);
        });
    }

    /// <summary>Multiplies by a vignette that darkens the corners by up to <paramref name="strength"/>.</summary>
    public void Vignette(double strength)
    {
        double cx = Width / 2.0, cy = Height / 2.0;
        double norm = cx * cx + cy * cy;
        Map((x, y, c) => c * (1.0 - strength * ((x - cx) * (x - cx) + (y - cy) * (y - cy)) / norm));
    }

    /// <summary>Tone-maps into 8-bit RGB rows.</summary>
    public byte[] ToRgb8()
    {
        var bytes = new byte[Width * Height * 3];
        for (int i = 0; i < _r.Length; i++)
        {
            bytes[3 * i] = ToByte(_r[i]);
            bytes[3 * i + 1] = ToByte(_g[i]);
            bytes[3 * i + 2] = ToByte(_b[i]);
        }
        return bytes;
    }

    /// <summary>Encodes the canvas as PNG.</summary>
    public byte[] ToPng() => PngEncoder.Encode(Width, Height, ToRgb8());

    private static double Shape(double distance, double width, double glow, double glowLevel)
    {
        double core = Math.Clamp(width * 0.5 + 0.5 - distance, 0.0, 1.0);
        double halo = glow > 0 ? glowLevel * DspMath.Exp(-distance * distance / (2 * glow * glow)) : 0.0;
        return core + halo;
    }

    private static double SegmentDistance(double x, double y, (double X, double Y) a, (double X, double Y) b)
    {
        double dx = b.X - a.X, dy = b.Y - a.Y;
        double len2 = dx * dx + dy * dy;
        double t = len2 > 0 ? Math.Clamp(((x - a.X) * dx + (y - a.Y) * dy) / len2, 0, 1) : 0;
        double px = a.X + t * dx - x, py = a.Y + t * dy - y;
        return Math.Sqrt(px * px + py * py);
    }

    private static byte ToByte(double v)
    {
        // Soft shoulder: bright glows saturate smoothly instead of clipping into flat patches.
        double x = Math.Max(0, v);
        if (x > ToneKnee) x = ToneKnee + (1 - ToneKnee) * DspMath.Tanh((x - ToneKnee) / (1 - ToneKnee));
        return (byte)Math.Clamp(Math.Round(x * 255), 0, 255);
    }
}
