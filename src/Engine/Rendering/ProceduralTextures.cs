namespace Chordway.Engine;

/// <summary>Pictures made in code (CPU only, so they work on the headless host too).</summary>
public static class ProceduralTextures
{
    /// <summary>
    /// A rolling-ball pattern: bright bands around the ball with darker gaps and a few spots, so a scroll of the
    /// texture along u reads as rolling. White-based: the material colour tints it.
    /// </summary>
    public static Texture BallPattern(int width = 128, int height = 64, int bands = 6)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var u = x / (float)width;
                var v = y / (float)height;
                var band = 0.5f + 0.5f * MathF.Cos(u * MathF.Tau * bands);
                var stripe = MathUtil.Clamp01((band - 0.8f) * 6f);
                var equator = MathF.Exp(-MathF.Pow((v - 0.5f) * 7f, 2f));
                var value = 0.5f + 0.5f * (1f - stripe) - 0.2f * stripe * equator;
                var i = (y * width + x) * 4;
                var b = (byte)Math.Clamp((int)(value * 255f), 0, 255);
                rgba[i] = rgba[i + 1] = rgba[i + 2] = b;
                rgba[i + 3] = 255;
            }
        return new Texture("Ball Pattern", width, height, rgba);
    }

    /// <summary>A round soft spot, white with alpha falling off from the centre.</summary>
    public static Texture SoftSpot(int size = 64)
    {
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var r2 = dx * dx + dy * dy;
                var a = MathUtil.Clamp01(MathF.Exp(-r2 * 4f) * (1f - MathUtil.Clamp01((r2 - 0.6f) / 0.4f)));
                var i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(a * 255f);
            }
        return new Texture("Soft Spot", size, size, rgba);
    }

    /// <summary>A vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static Texture VerticalGradient(Color bottom, Color top, int height = 64)
    {
        var rgba = new byte[height * 4];
        for (var y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, y / (float)Math.Max(1, height - 1)).ToRaylib();
            rgba[y * 4] = c.R;
            rgba[y * 4 + 1] = c.G;
            rgba[y * 4 + 2] = c.B;
            rgba[y * 4 + 3] = c.A;
        }
        return new Texture("Gradient", 1, height, rgba);
    }
}
