using System.Numerics;

namespace Chordway.Engine;

/// <summary>How a material's colour is combined with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Replaces what is behind and writes depth.</summary>
    Opaque,
    /// <summary>Mixed by alpha over what is behind; no depth writes.</summary>
    AlphaBlend,
    /// <summary>Colour × alpha added onto what is behind; no depth writes.</summary>
    Additive,
}

/// <summary>Which triangle faces are skipped. Front faces are those whose normal cross(b − a, c − a) faces the viewer.</summary>
public enum CullMode
{
    Back,
    Front,
    Off,
}

/// <summary>The kind of value a named material property holds.</summary>
public enum MaterialPropertyType
{
    Float,
    Color,
    Vector,
    Texture,
}

/// <summary>
/// A shader kind and its named properties (floats, colours, vectors, textures) plus how it blends. Materials are
/// shared assets: change a copy (<see cref="Clone"/>) or put a shared one back with <see cref="CopyPropertiesFrom"/>.
/// A property that was never set reads as the shader's default (see <see cref="ShaderProperties"/>).
/// Loadable from data: <c>{"$type":"Chordway.Engine.Material","shader":"Road","floats":{…},"colors":{…},"vectors":{…},"textures":{…}}</c>.
/// </summary>
public sealed class Material
{
    // Designer fields: the JSON keys of a material data file.
    [SerializeField] private string name = "Material";
    [SerializeField] private ShaderKind shader = ShaderKind.Unlit;
    [SerializeField] private Dictionary<string, float> floats = new(StringComparer.Ordinal);
    [SerializeField] private Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    [SerializeField] private Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    [SerializeField] private Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    [SerializeField] private BlendMode? blend;
    [SerializeField] private CullMode? cull;
    [SerializeField] private int? renderQueue;

    /// <summary>Render queues as ordered numbers: lower draws first.</summary>
    public const int QueueBackground = 1000;
    public const int QueueGeometry = 2000;
    public const int QueueTransparent = 3000;

    private const int AdditiveQueueOffset = 100;

    /// <summary>For the data loader.</summary>
    public Material() { }

    public Material(ShaderKind shader, string? name = null)
    {
        this.shader = shader;
        if (name is not null) this.name = name;
    }

    public string Name
    {
        get => name;
        set => name = value;
    }

    public ShaderKind Shader
    {
        get => shader;
        set
        {
            shader = value;
            Version++;
        }
    }

    /// <summary>Incremented whenever anything on the material changes.</summary>
    public int Version { get; private set; }

    /// <summary>Blend mode; unless set, the shader's usual one (additive for glow and stars, alpha for backdrops).</summary>
    public BlendMode Blend
    {
        get => blend ?? DefaultBlend(shader);
        set
        {
            blend = value;
            Version++;
        }
    }

    /// <summary>Face culling; unless set, the shader's usual one.</summary>
    public CullMode Cull
    {
        get => cull ?? shader.DefaultCull;
        set
        {
            cull = value;
            Version++;
        }
    }

    /// <summary>Draw order number; unless set, derived from shader and blend mode.</summary>
    public int RenderQueue
    {
        get => renderQueue ?? DefaultQueue();
        set
        {
            renderQueue = value;
            Version++;
        }
    }

    /// <summary>True when the material draws in the see-through pass (blended, or faded by its shader's fade property).</summary>
    public bool IsTransparent =>
        Blend != BlendMode.Opaque || RenderQueue >= QueueTransparent || (shader.FadeProperty is { } fade && GetFloat(fade) < 0.999f);

    /// <summary>True when drawing it writes depth (opaque materials outside the background queue).</summary>
    public bool WritesDepth => !IsTransparent && RenderQueue >= QueueGeometry - 500;

    private int DefaultQueue() => shader.DefaultQueue ?? Blend switch
    {
        BlendMode.Opaque => QueueGeometry,
        BlendMode.AlphaBlend => QueueTransparent,
        _ => QueueTransparent + AdditiveQueueOffset,
    };

    private static BlendMode DefaultBlend(ShaderKind kind) => kind.DefaultBlend;

    public void SetFloat(string property, float value)
    {
        floats[property] = value;
        Version++;
    }

    /// <summary>The float set on the material, else the shader's default, else 0.</summary>
    public float GetFloat(string property) =>
        floats.TryGetValue(property, out var v) ? v : ShaderProperties.DefaultFloat(shader, property) ?? 0f;

    public void SetColor(string property, Color value)
    {
        colors[property] = value;
        Version++;
    }

    /// <summary>The colour set on the material, else the shader's default, else white.</summary>
    public Color GetColor(string property) =>
        colors.TryGetValue(property, out var v) ? v : ShaderProperties.DefaultColor(shader, property) ?? Color.White;

    public void SetVector(string property, Vector4 value)
    {
        vectors[property] = value;
        Version++;
    }

    /// <summary>The vector set on the material, else the shader's default, else zero.</summary>
    public Vector4 GetVector(string property) =>
        vectors.TryGetValue(property, out var v) ? v : ShaderProperties.DefaultVector(shader, property) ?? Vector4.Zero;

    /// <summary>Sets a texture; null means "none" (the shader samples plain white).</summary>
    public void SetTexture(string property, Texture? value)
    {
        textures[property] = value;
        Version++;
    }

    public Texture? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;

    /// <summary>True when the property was set on the material or its shader declares it.</summary>
    public bool HasProperty(string property) =>
        floats.ContainsKey(property) || colors.ContainsKey(property) || vectors.ContainsKey(property) || textures.ContainsKey(property)
        || ShaderProperties.Find(shader, property) is not null;

    /// <summary>Names of the floats set on this material (not the shader defaults).</summary>
    public IEnumerable<KeyValuePair<string, float>> Floats => floats;
    public IEnumerable<KeyValuePair<string, Color>> Colors => colors;
    public IEnumerable<KeyValuePair<string, Vector4>> Vectors => vectors;
    public IEnumerable<KeyValuePair<string, Texture?>> Textures => textures;

    // The tables themselves, for drawing: walking a dictionary as itself allocates nothing.
    internal Dictionary<string, float> FloatTable => floats;
    internal Dictionary<string, Color> ColorTable => colors;
    internal Dictionary<string, Vector4> VectorTable => vectors;

    /// <summary>A new material with the same shader, settings and property values (textures are shared).</summary>
    public Material Clone()
    {
        var copy = new Material(shader, name);
        copy.CopyPropertiesFrom(this);
        return copy;
    }

    /// <summary>Makes this material equal to <paramref name="source"/>: shader, blend, culling, queue and every property.</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        shader = source.shader;
        blend = source.blend;
        cull = source.cull;
        renderQueue = source.renderQueue;
        floats = new Dictionary<string, float>(source.floats, StringComparer.Ordinal);
        colors = new Dictionary<string, Color>(source.colors, StringComparer.Ordinal);
        vectors = new Dictionary<string, Vector4>(source.vectors, StringComparer.Ordinal);
        textures = new Dictionary<string, Texture?>(source.textures, StringComparer.Ordinal);
        Version++;
    }

    public override string ToString() => $"{name} ({shader})";
}
