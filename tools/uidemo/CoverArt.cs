/*
 * Paints a square song cover from a name and three colours, one pixel at a time. Create starts
 * from a diagonal gradient, then draws the sun and its halo above the horizon line or a darkened
 * grid floor below it, and returns the result as an opaque texture.
 */
using System.Numerics;
using Chordway.Engine;

namespace Chordway.Tools.UiDemo;

/// <summary>Song covers painted in code: a diagonal neon gradient with a sun, horizon stripes and a grid floor.</summary>
internal static class CoverArt
{
    private const int Size = 192;
    private const float HorizonLine = 0.62f;
    private const float SunRadius = 0.26f;
    private const int StripeCount = 5;
    private const int GridLines = 7;

    public static Texture Create(string name, Color from, Color to, Color sun)
    {
        var bytes = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Dividing by Size - 1 makes the last column and row exactly 1, so the gradient
                // reaches both end colours in the corners.
                var u = x / (Size - 1f);
                var v = y / (Size - 1f);
                var c = Color.Lerp(from, to, (u + v) * 0.5f);
                if (v < HorizonLine)
                {
                    var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, HorizonLine));
                    // The sun is cut by thin bands that widen toward the horizon.
                    var band = (HorizonLine - v) / HorizonLine * StripeCount;
                    // A stripe is 0.62 / 5 = 0.124 high and its lowest 28% is cut. The 0.22 limit
                    // leaves two cuts, from v 0.62 to about 0.585 and from about 0.496 to 0.461.
                    var cut = v > HorizonLine - 0.22f && band % 1f < 0.28f;
                    if (d < SunRadius && !cut) c = Color.Lerp(sun, Color.White, MathUtil.Clamp01((SunRadius - d) * 2f));
                    else if (d < SunRadius + 0.08f) c = Color.Lerp(c, sun, 0.35f * (1f - (d - SunRadius) / 0.08f));
                }
                else
                {
                    var depth = (v - HorizonLine) / (1f - HorizonLine);
                    c = Color.Lerp(c * 0.35f, c * 0.6f, depth);
                    // Lines fall where the sine nears zero, at depths 0, 0.12 and 0.49, so the
                    // gaps grow towards the viewer.
                    var lineY = MathF.Abs(MathF.Sin(MathF.Sqrt(depth) * 9f));
                    // Dividing by the depth spreads the columns from 0.11 apart at the horizon to
                    // 0.56 at the bottom.
                    var lineX = MathF.Abs(MathF.Sin((u - 0.5f) / (0.25f + depth) * GridLines));
                    if (lineY < 0.12f || lineX < 0.1f) c = Color.Lerp(c, sun, 0.8f);
                }
                var i = (y * Size + x) * 4;
                var rl = c.WithAlpha(1f).ToRaylib();
                bytes[i] = rl.R;
                bytes[i + 1] = rl.G;
                bytes[i + 2] = rl.B;
                bytes[i + 3] = 255;
            }
        }
        return new Texture(name, Size, Size, bytes);
    }
}
