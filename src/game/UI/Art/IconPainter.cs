using System.Numerics;
using Chordway.Engine;

namespace Scripts.UI.Art;

/// <summary>A signed distance in picture units: negative inside a shape, positive outside.</summary>
public delegate float Shape(Vector2 p);

/// <summary>
/// Paints square pictures from distance fields: fills, strokes and soft glows laid one over another, with
/// anti-aliased edges at any size. Coordinates run from -1 to 1 on both axes with y up, so (0, 0) is the centre.
/// </summary>
public sealed class IconPainter
{
    private readonly int _size;
    // Premultiplied colour per pixel, rows top to bottom.
    private readonly Vector4[] _pixels;

    public IconPainter(int size)
    {
        if (size < 2) throw new ArgumentOutOfRangeException(nameof(size), "a picture needs at least 2×2 pixels");
        _size = size;
        _pixels = new Vector4[size * size];
    }

    /// <summary>Width of one pixel in picture units.</summary>
    public float PixelSize => 2f / _size;

    /// <summary>Covers the whole picture with a colour that runs from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public IconPainter Background(Color top, Color bottom) => Paint((p, _) => Color.Lerp(top, bottom, (1f - p.Y) * 0.5f), _ => -1f);

    /// <summary>Fills a shape with a vertical gradient.</summary>
    public IconPainter Fill(Shape shape, Color top, Color bottom) =>
        Paint((p, _) => Color.Lerp(top, bottom, (1f - p.Y) * 0.5f), shape);

    /// <summary>Fills a shape with one colour.</summary>
    public IconPainter Fill(Shape shape, Color color) => Paint((_, _) => color, shape);

    /// <summary>Draws the outline of a shape, <paramref name="width"/> picture units wide, centred on its edge.</summary>
    public IconPainter Stroke(Shape shape, float width, Color color)
    {
        var half = width * 0.5f;
        return Paint((_, _) => color, p => MathF.Abs(shape(p)) - half);
    }

    /// <summary>A soft light around (and under) a shape that fades out over <paramref name="radius"/> picture units.</summary>
    public IconPainter Glow(Shape shape, Color color, float radius, float strength = 1f)
    {
        for (var y = 0; y < _size; y++)
            for (var x = 0; x < _size; x++)
            {
                var p = ToPicture(x, y);
                var d = MathF.Max(0f, shape(p));
                var t = 1f - MathUtil.Clamp01(d / radius);
                var a = strength * t * t * color.A;
                if (a > 0f) Blend(x, y, color, a);
            }
        return this;
    }

    /// <summary>The picture as a texture (straight alpha).</summary>
    public Texture ToTexture(string name)
    {
        var bytes = new byte[_size * _size * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var c = _pixels[i];
            var a = MathUtil.Clamp01(c.W);
            var inv = a > 1e-5f ? 1f / a : 0f;
            bytes[i * 4] = ToByte(c.X * inv);
            bytes[i * 4 + 1] = ToByte(c.Y * inv);
            bytes[i * 4 + 2] = ToByte(c.Z * inv);
            bytes[i * 4 + 3] = ToByte(a);
        }
        return new Texture(name, _size, _size, bytes);
    }

    private IconPainter Paint(Func<Vector2, float, Color> colorAt, Shape shape)
    {
        var px = PixelSize;
        for (var y = 0; y < _size; y++)
            for (var x = 0; x < _size; x++)
            {
                var p = ToPicture(x, y);
                var d = shape(p);
                // Coverage of the pixel: the edge is blended over one pixel's width.
                var coverage = MathUtil.Clamp01(0.5f - d / px);
                if (coverage <= 0f) continue;
                var c = colorAt(p, d);
                Blend(x, y, c, coverage * c.A);
            }
        return this;
    }

    private Vector2 ToPicture(int x, int y) => new((x + 0.5f) / _size * 2f - 1f, 1f - (y + 0.5f) / _size * 2f);

    private void Blend(int x, int y, Color c, float alpha)
    {
        ref var dst = ref _pixels[y * _size + x];
        var src = new Vector4(c.R * alpha, c.G * alpha, c.B * alpha, alpha);
        dst = src + dst * (1f - alpha);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Distance functions of the shapes the pictures are made of (picture units, y up).</summary>
public static class Shapes
{
    public static Shape Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    public static Shape Ring(Vector2 centre, float radius, float width) => p => MathF.Abs(Vector2.Distance(p, centre) - radius) - width * 0.5f;

    /// <summary>A rectangle centred at <paramref name="centre"/> with half-sizes <paramref name="half"/> and rounded corners.</summary>
    public static Shape Box(Vector2 centre, Vector2 half, float radius = 0f) => p =>
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float width) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        var h = MathUtil.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length() - width * 0.5f;
    };

    /// <summary>A triangle through three points, its corners rounded by <paramref name="radius"/>.</summary>
    public static Shape Triangle(Vector2 p0, Vector2 p1, Vector2 p2, float radius = 0f) => p =>
    {
        Vector2 e0 = p1 - p0, e1 = p2 - p1, e2 = p0 - p2;
        Vector2 v0 = p - p0, v1 = p - p1, v2 = p - p2;
        var pq0 = v0 - e0 * MathUtil.Clamp01(Vector2.Dot(v0, e0) / Vector2.Dot(e0, e0));
        var pq1 = v1 - e1 * MathUtil.Clamp01(Vector2.Dot(v1, e1) / Vector2.Dot(e1, e1));
        var pq2 = v2 - e2 * MathUtil.Clamp01(Vector2.Dot(v2, e2) / Vector2.Dot(e2, e2));
        var s = MathF.Sign(e0.X * e2.Y - e0.Y * e2.X);
        var d0 = new Vector2(Vector2.Dot(pq0, pq0), s * (v0.X * e0.Y - v0.Y * e0.X));
        var d1 = new Vector2(Vector2.Dot(pq1, pq1), s * (v1.X * e1.Y - v1.Y * e1.X));
        var d2 = new Vector2(Vector2.Dot(pq2, pq2), s * (v2.X * e2.Y - v2.Y * e2.X));
        var d = Vector2.Min(Vector2.Min(d0, d1), d2);
        return -MathF.Sqrt(d.X) * MathF.Sign(d.Y) - radius;
    };

    /// <summary>A five-pointed star, one point up, with outer radius <paramref name="radius"/> and inner ratio <paramref name="inner"/>.</summary>
    public static Shape Star(Vector2 centre, float radius, float inner, float rounding = 0f) => p =>
    {
        var k1 = new Vector2(0.809016994f, -0.587785252f);
        var k2 = new Vector2(-k1.X, k1.Y);
        var r = radius - rounding;
        var q = p - centre;
        q.X = MathF.Abs(q.X);
        q -= 2f * MathF.Max(Vector2.Dot(k1, q), 0f) * k1;
        q -= 2f * MathF.Max(Vector2.Dot(k2, q), 0f) * k2;
        q.X = MathF.Abs(q.X);
        q.Y -= r;
        var ba = inner * new Vector2(-k1.Y, k1.X) - new Vector2(0f, 1f);
        var h = Math.Clamp(Vector2.Dot(q, ba) / Vector2.Dot(ba, ba), 0f, r);
        return (q - ba * h).Length() * MathF.Sign(q.Y * ba.X - q.X * ba.Y) - rounding;
    };

    /// <summary>A heart filling about <paramref name="size"/> picture units each way around <paramref name="centre"/>.</summary>
    public static Shape Heart(Vector2 centre, float size) => p =>
    {
        // The base heart spans x −0.6…0.6 and y 0…1.05 with its point at the origin.
        const float span = 1.2f;
        var scale = size / span;
        var q = (p - centre) / scale + new Vector2(0f, 0.52f);
        q.X = MathF.Abs(q.X);
        float d;
        if (q.Y + q.X > 1f) d = (q - new Vector2(0.25f, 0.75f)).Length() - MathF.Sqrt(2f) / 4f;
        else
        {
            var a = (q - new Vector2(0f, 1f)).LengthSquared();
            var b = (q - 0.5f * MathF.Max(q.X + q.Y, 0f) * Vector2.One).LengthSquared();
            d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(q.X - q.Y);
        }
        return d * scale;
    };

    /// <summary>
    /// A ring segment around <paramref name="centre"/> from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>
    /// (counter-clockwise, 0° pointing right) with round ends.
    /// </summary>
    public static Shape Arc(Vector2 centre, float radius, float width, float fromDegrees, float toDegrees)
    {
        var from = fromDegrees * MathF.PI / 180f;
        var sweep = (toDegrees - fromDegrees) * MathF.PI / 180f;
        var a = centre + radius * new Vector2(MathF.Cos(from), MathF.Sin(from));
        var b = centre + radius * new Vector2(MathF.Cos(from + sweep), MathF.Sin(from + sweep));
        return p =>
        {
            var q = p - centre;
            var angle = MathF.Atan2(q.Y, q.X) - from;
            angle = ((angle % MathF.Tau) + MathF.Tau) % MathF.Tau;
            if (angle <= sweep) return MathF.Abs(q.Length() - radius) - width * 0.5f;
            return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - width * 0.5f;
        };
    }

    public static Shape Union(params Shape[] shapes) => p =>
    {
        var d = float.PositiveInfinity;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    /// <summary>The first shape with the second cut out of it.</summary>
    public static Shape Subtract(Shape shape, Shape cut) => p => MathF.Max(shape(p), -cut(p));
}
