/*
 * Paints two backdrop pictures pixel by pixel into RGBA byte arrays and wraps them in textures.
 * Mountains works out one ridge height per column from a sum of sine waves, then colours that
 * column from the top down, while Sun colours a pixel by its distance from the centre. Both hand
 * their colours to Write, which stores four bytes at an offset the caller computes, with row 0 at
 * the top.
 */
using Chordway.Engine;

namespace Chordway.RenderDemo;

/// <summary>Backdrop pictures drawn in code: mountain ranges with a neon rim and a striped setting sun.</summary>
public static class SceneryTextures
{
    public static Texture Mountains(int seed, Color body, Color rim, float baseHeight, float roughness, int width = 512, int height = 256)
    {
        var random = new Random(seed);
        // The phases depend on the seed alone, so the same seed and settings give the same ridge.
        var phases = Enumerable.Range(0, 6).Select(_ => random.NextSingle() * MathF.Tau).ToArray();
        var rgba = new byte[width * height * 4];
        for (var x = 0; x < width; x++)
        {
            var u = x / (float)width;
            var h = baseHeight;
            for (var k = 0; k < phases.Length; k++)
            {
                // A wave has 2.1 times the frequency and 1/1.8 of the height of the one before, so
                // the later ones add finer, lower detail.
                var freq = 2f * MathF.Pow(2.1f, k);
                h += roughness * MathF.Sin(u * MathF.Tau * freq + phases[k]) / MathF.Pow(1.8f, k);
            }
            // Sharpen peaks.
            h += 0.08f * MathF.Abs(MathF.Sin(u * MathF.Tau * 7f + phases[2]));
            // Rows count downwards, so a high ridge gives a small top. At height 256 the clamp
            // keeps top between 12 and 243, which leaves room for the six glow rows above it.
            var top = (int)((1f - Math.Clamp(h, 0.05f, 0.95f)) * height);
            for (var y = 0; y < height; y++)
            {
                var i = (y * width + x) * 4;
                Color c;
                if (y < top - 6) c = Color.Clear;
                else if (y < top)
                {
                    // Soft glow just above the ridge.
                    var g = (6 - (top - y)) / 6f;
                    c = rim.WithAlpha(0.35f * g * g);
                }
                else if (y < top + 2) c = rim;
                else
                {
                    var depth = (y - top) / (float)Math.Max(1, height - top);
                    // The rim light on the slope fades to about 37% ten rows below the ridge.
                    var rimFade = MathF.Exp(-(y - top) / 10f);
                    c = Color.Lerp(body, Color.Black, depth * 0.8f);
                    c = new Color(c.R + rim.R * rimFade * 0.35f, c.G + rim.G * rimFade * 0.35f, c.B + rim.B * rimFade * 0.35f, 1f);
                }
                Write(rgba, i, c);
            }
        }
        return new Texture($"Mountains {seed}", width, height, rgba);
    }

    public static Texture Sun(int size = 256)
    {
        var rgba = new byte[size * size * 4];
        var top = new Color(1f, 0.85f, 0.3f);
        var bottom = new Color(1f, 0.15f, 0.55f);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var disc = 0.62f;
                Color c;
                if (r < disc)
                {
                    var v = (dy / disc) * 0.5f + 0.5f;
                    c = Color.Lerp(top, bottom, v);
                    // Gaps that widen towards the bottom.
                    if (v > 0.5f)
                    {
                        var band = (v - 0.5f) * 2f;
                        // At v = 0.8 band is 0.6, so stripe values under 0.33 are cut; 0.8 * 14 =
                        // 11.2 leaves 0.2, which is in a gap.
                        var stripe = (v * 14f) % 1f;
                        if (stripe < band * 0.55f) c = Color.Clear;
                    }
                    // One pixel spans 2 / size in these coordinates, so this is the distance to
                    // the rim in pixels and just the outermost pixel fades.
                    var edge = MathUtil.Clamp01((disc - r) * size * 0.5f);
                    c = c.WithAlpha(c.A * edge);
                }
                else
                {
                    var glow = MathF.Exp(-(r - disc) * 9f) * 0.45f;
                    c = bottom.WithAlpha(glow);
                }
                Write(rgba, (y * size + x) * 4, c);
            }
        return new Texture("Sun", size, size, rgba);
    }

    private static void Write(byte[] rgba, int i, Color c)
    {
        var rc = c.ToRaylib();
        rgba[i] = rc.R;
        rgba[i + 1] = rc.G;
        rgba[i + 2] = rc.B;
        rgba[i + 3] = rc.A;
    }
}
