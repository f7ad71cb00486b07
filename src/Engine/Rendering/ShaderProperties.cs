using System.Numerics;

namespace Chordway.Engine;

/// <summary>One named property a built-in shader reads, with the value it has when a material does not set it.</summary>
public sealed record ShaderProperty(string Name, MaterialPropertyType Type, Vector4 Default, string Description);

/// <summary>
/// The properties each built-in shader reads. Texture properties sample plain white when unset. Property names are
/// also the uniform names in the shader sources ("MainTexture" is bound to the first texture unit).
/// </summary>
public static class ShaderProperties
{
    private static readonly Dictionary<ShaderKind, ShaderProperty[]> _table = new()
    {
        [ShaderKind.Road] =
        [
            Color("MainColor", 0.2f, 0.8f, 1f, 1f, "surface and line colour (high dynamic range allowed)"),
            Float("Intensity", 0.9f, "overall glow; the game pulses it between about 0.9 and 1.4"),
            Float("WarpTiling", 0f, "chevron warp pattern: 0 hides it, about 3..6 shows that many bands per road width"),
            Float("LineWidth", 0.01f, "width of the lane lines as a fraction of the road width"),
            Float("LeftLineOffset", 0.49f, "distance of the inner line pair from the road edges (0..0.5 of the width)"),
            Float("RightLineOffset", 0.01f, "distance of the outer line pair from the road edges (0..0.5 of the width)"),
            Float("GridIntensity", 0.35f, "brightness of the faint cross grid that scrolls along the road"),
            Float("ScrollSpeed", 0.6f, "speed of the grid scroll in road widths per second"),
            Texture("MainTexture", "multiplies the surface"),
        ],
        [ShaderKind.Ball] =
        [
            Color("MainColor", 1f, 1f, 1f, 1f, "base colour"),
            Texture("MainTexture", "surface pattern; scrolled by _TextureOffset so the ball visibly rolls"),
            Vector("_TextureOffset", 0f, 0f, 0f, 0f, "texture offset (x, y) added to the texture coordinates"),
            Float("Opacity", 1f, "1 solid, 0 invisible"),
            Float("Glossiness", 0.85f, "sharpness and strength of the highlight (0..1)"),
            Float("RimIntensity", 0.9f, "strength of the coloured rim light"),
            Float("Emission", 0.15f, "self-lit share of the base colour"),
        ],
        [ShaderKind.Unlit] =
        [
            Color("MainColor", 1f, 1f, 1f, 1f, "colour; alpha is used when the material blends"),
            Texture("MainTexture", "multiplies the colour"),
            Float("Intensity", 1f, "brightness multiplier"),
        ],
        [ShaderKind.Additive] =
        [
            Color("MainColor", 1f, 1f, 1f, 1f, "glow colour"),
            Texture("MainTexture", "multiplies the glow"),
            Float("Intensity", 1f, "brightness multiplier"),
            Float("GlowShape", 0f, "0 texture only, 1 round soft spot (sprites, particles), 2 soft band across v (trails)"),
        ],
        [ShaderKind.Stars] =
        [
            Color("MainColor", 0.35f, 0.15f, 0.75f, 1f, "tint of the faint nebula behind the stars"),
            Float("Intensity", 1f, "star brightness; above 1 the stars flare (the game pulses it up to about 11)"),
            Float("StarDensity", 1f, "share of cells that hold a star (0..1.5)"),
            Float("TwinkleSpeed", 1f, "speed of the twinkle"),
            Vector("Tiling", 10f, 16f, 0f, 0f, "star cells across (x) and up (y) the plane"),
        ],
        [ShaderKind.Background] =
        [
            Color("MainColor", 1f, 1f, 1f, 1f, "tint"),
            Texture("MainTexture", "the backdrop picture"),
            Float("Opacity", 1f, "1 solid, 0 invisible"),
            Float("Intensity", 1f, "brightness multiplier"),
        ],
    };

    /// <summary>Every property the shader reads, in declaration order.</summary>
    public static IReadOnlyList<ShaderProperty> Of(ShaderKind kind) => _table[kind];

    public static ShaderProperty? Find(ShaderKind kind, string name)
    {
        foreach (var p in _table[kind])
            if (p.Name == name) return p;
        return null;
    }

    public static float? DefaultFloat(ShaderKind kind, string name) =>
        Find(kind, name) is { Type: MaterialPropertyType.Float } p ? p.Default.X : null;

    public static Color? DefaultColor(ShaderKind kind, string name) =>
        Find(kind, name) is { Type: MaterialPropertyType.Color } p ? new Color(p.Default.X, p.Default.Y, p.Default.Z, p.Default.W) : null;

    public static Vector4? DefaultVector(ShaderKind kind, string name) =>
        Find(kind, name) is { Type: MaterialPropertyType.Vector } p ? p.Default : null;

    private static ShaderProperty Float(string name, float value, string description) =>
        new(name, MaterialPropertyType.Float, new Vector4(value, 0, 0, 0), description);

    private static ShaderProperty Color(string name, float r, float g, float b, float a, string description) =>
        new(name, MaterialPropertyType.Color, new Vector4(r, g, b, a), description);

    private static ShaderProperty Vector(string name, float x, float y, float z, float w, string description) =>
        new(name, MaterialPropertyType.Vector, new Vector4(x, y, z, w), description);

    private static ShaderProperty Texture(string name, string description) =>
        new(name, MaterialPropertyType.Texture, Vector4.One, description);
}
