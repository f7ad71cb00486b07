using System.Numerics;

namespace Chordway.Engine;

/// <summary>One named property a shader reads, with the value it has when a material does not set it.</summary>
public sealed record ShaderProperty(string Name, MaterialPropertyType Type, Vector4 Default, string Description)
{
    public static ShaderProperty Float(string name, float value, string description) =>
        new(name, MaterialPropertyType.Float, new Vector4(value, 0, 0, 0), description);

    public static ShaderProperty Color(string name, float r, float g, float b, float a, string description) =>
        new(name, MaterialPropertyType.Color, new Vector4(r, g, b, a), description);

    public static ShaderProperty Vector(string name, float x, float y, float z, float w, string description) =>
        new(name, MaterialPropertyType.Vector, new Vector4(x, y, z, w), description);

    /// <summary>A texture property; unset, it samples plain white.</summary>
    public static ShaderProperty Texture(string name, string description) =>
        new(name, MaterialPropertyType.Texture, Vector4.One, description);
}

/// <summary>
/// The properties a shader kind reads and their defaults. Property names are also the uniform names in the shader
/// sources ("MainTexture" is bound to the first texture unit).
/// </summary>
public static class ShaderProperties
{
    /// <summary>Every property the shader reads, in declaration order.</summary>
    public static IReadOnlyList<ShaderProperty> Of(ShaderKind kind) => kind.Properties;

    public static ShaderProperty? Find(ShaderKind kind, string name) => kind.FindProperty(name);

    public static float? DefaultFloat(ShaderKind kind, string name) =>
        Find(kind, name) is { Type: MaterialPropertyType.Float } p ? p.Default.X : null;

    public static Color? DefaultColor(ShaderKind kind, string name) =>
        Find(kind, name) is { Type: MaterialPropertyType.Color } p ? new Color(p.Default.X, p.Default.Y, p.Default.Z, p.Default.W) : null;

    public static Vector4? DefaultVector(ShaderKind kind, string name) =>
        Find(kind, name) is { Type: MaterialPropertyType.Vector } p ? p.Default : null;
}
