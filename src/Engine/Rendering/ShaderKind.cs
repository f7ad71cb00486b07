using Chordway.Engine.Shaders;

namespace Chordway.Engine;

/// <summary>
/// A surface shader a material can use: its name (as material data names it), its fragment source (starting with
/// <see cref="ShaderSources.FragmentHeader"/>), the properties it reads and how its materials blend, cull and queue
/// unless they say otherwise. The engine brings the generic kinds; a game registers its own with
/// <see cref="Register"/> before its materials are loaded.
/// </summary>
public sealed class ShaderKind
{
    private static readonly Dictionary<string, ShaderKind> _registered = new(StringComparer.Ordinal);
    private static readonly List<ShaderKind> _inOrder = new();

    /// <summary>Colour × texture × vertex colour, no lighting.</summary>
    public static readonly ShaderKind Unlit = Register(new ShaderKind("Unlit", ShaderSources.Unlit,
    [
        ShaderProperty.Color("MainColor", 1f, 1f, 1f, 1f, "colour; alpha is used when the material blends"),
        ShaderProperty.Texture("MainTexture", "multiplies the colour"),
        ShaderProperty.Float("Intensity", 1f, "brightness multiplier"),
    ]));

    /// <summary>Glow sprites, particles and trails, added onto the scene.</summary>
    public static readonly ShaderKind Additive = Register(new ShaderKind("Additive", ShaderSources.Additive,
    [
        ShaderProperty.Color("MainColor", 1f, 1f, 1f, 1f, "glow colour"),
        ShaderProperty.Texture("MainTexture", "multiplies the glow"),
        ShaderProperty.Float("Intensity", 1f, "brightness multiplier"),
        ShaderProperty.Float("GlowShape", 0f, "0 texture only, 1 round soft spot (sprites, particles), 2 soft band across v (trails)"),
    ]) { DefaultBlend = BlendMode.Additive });

    /// <summary>Procedural starfield backdrop whose stars flare with "Intensity".</summary>
    public static readonly ShaderKind Stars = Register(new ShaderKind("Stars", ShaderSources.Stars,
    [
        ShaderProperty.Color("MainColor", 0.35f, 0.15f, 0.75f, 1f, "tint of the faint nebula behind the stars"),
        ShaderProperty.Float("Intensity", 1f, "star brightness; above 1 the stars flare (the game pulses it up to about 11)"),
        ShaderProperty.Float("StarDensity", 1f, "share of cells that hold a star (0..1.5)"),
        ShaderProperty.Float("TwinkleSpeed", 1f, "speed of the twinkle"),
        ShaderProperty.Vector("Tiling", 10f, 16f, 0f, 0f, "star cells across (x) and up (y) the plane"),
    ]) { DefaultQueue = Material.QueueBackground });

    /// <summary>Textured backdrop plane with "Opacity"; its picture is never tiled.</summary>
    public static readonly ShaderKind Background = Register(new ShaderKind("Background", ShaderSources.Background,
    [
        ShaderProperty.Color("MainColor", 1f, 1f, 1f, 1f, "tint"),
        ShaderProperty.Texture("MainTexture", "the backdrop picture"),
        ShaderProperty.Float("Opacity", 1f, "1 solid, 0 invisible"),
        ShaderProperty.Float("Intensity", 1f, "brightness multiplier"),
    ]) { DefaultBlend = BlendMode.AlphaBlend, DefaultQueue = Material.QueueBackground + 100, ClampTextures = true });

    public ShaderKind(string name, string fragmentSource, IReadOnlyList<ShaderProperty> properties)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        FragmentSource = fragmentSource;
        Properties = properties;
    }

    public string Name { get; }

    /// <summary>GLSL 330 fragment stage, run after <see cref="ShaderSources.MeshVertex"/>.</summary>
    public string FragmentSource { get; }

    /// <summary>Every property the shader reads, in declaration order; the names are its uniform names.</summary>
    public IReadOnlyList<ShaderProperty> Properties { get; }

    public BlendMode DefaultBlend { get; init; } = BlendMode.Opaque;

    public CullMode DefaultCull { get; init; } = CullMode.Off;

    /// <summary>Draw order of its materials unless they set one; unset, it follows from the blend mode.</summary>
    public int? DefaultQueue { get; init; }

    /// <summary>A float property below 1 of which an opaque material is drawn see-through (a fading ball).</summary>
    public string? FadeProperty { get; init; }

    /// <summary>Textures are clamped at their edges rather than repeated.</summary>
    public bool ClampTextures { get; init; }

    /// <summary>Every kind registered so far, the engine's first, in registration order.</summary>
    public static IReadOnlyList<ShaderKind> All => _inOrder;

    /// <summary>
    /// Adds a kind (registering the same one again is harmless). Refused: a second kind of a taken name, and a kind
    /// whose source does not declare a uniform for each of its properties (textures read <c>texture0</c>).
    /// </summary>
    public static ShaderKind Register(ShaderKind kind)
    {
        if (_registered.TryGetValue(kind.Name, out var existing))
            return existing == kind ? kind : throw new InvalidOperationException($"A shader named \"{kind.Name}\" is registered already.");
        foreach (var p in kind.Properties)
        {
            var uniform = p.Type switch
            {
                MaterialPropertyType.Float => $"uniform float {p.Name};",
                MaterialPropertyType.Texture => "uniform sampler2D texture0;",
                _ => $"uniform vec4 {p.Name};",
            };
            if (!kind.FragmentSource.Contains(uniform, StringComparison.Ordinal))
                throw new ArgumentException($"Shader \"{kind.Name}\" declares property {p.Name} but its source lacks \"{uniform}\".", nameof(kind));
        }
        _registered[kind.Name] = kind;
        _inOrder.Add(kind);
        return kind;
    }

    /// <summary>The kind registered under <paramref name="name"/>, or null.</summary>
    public static ShaderKind? Find(string name) => _registered.GetValueOrDefault(name);

    public ShaderProperty? FindProperty(string name)
    {
        var properties = Properties;
        for (var i = 0; i < properties.Count; i++)
            if (properties[i].Name == name) return properties[i];
        return null;
    }

    public override string ToString() => Name;
}
