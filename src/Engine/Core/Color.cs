/*
 * An immutable colour value whose operations return new colours; channels stay unclamped floats
 * until ToRaylib reduces them to bytes for drawing and pixel data.
 */
using System.Globalization;
using System.Numerics;

namespace Chordway.Engine;

/// <summary>A colour with float channels in [0, 1] (values above 1 are allowed for glow).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Scales brightness only: alpha is kept, and channels may pass 1.
    /// </summary>
    public static Color operator *(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8) || !uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"Not a colour: \"{hex}\"");
        // Six digits gain an opaque alpha so that both forms unpack alike: "#FF8000" becomes
        // 0xFF8000FF, giving red 1, green about 0.502, blue 0 and alpha 1.
        if (h.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>
    /// Rounds before clamping to a byte: 0.5 becomes 128, while a glow value of 1.5 gives 382 and
    /// is cut to 255.
    /// </summary>
    internal Raylib_cs.Color ToRaylib() => new(
        (byte)Math.Clamp((int)MathF.Round(R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(A * 255f), 0, 255));
}
