using System.Numerics;
using Chordway.Engine.Shaders;
using Raylib_cs;

namespace Chordway.Engine;

/// <summary>
/// The compiled built-in shaders. They are compiled once, on the first draw after a window exists; without a window
/// (the headless host) nothing is compiled and nothing is drawn.
/// </summary>
internal static class ShaderLibrary
{
    private static readonly Dictionary<ShaderKind, ShaderProgram> _programs = new();
    // Kinds that did not compile in this context: reported once, not tried again.
    private static readonly HashSet<ShaderKind> _failed = new();
    private static int _generation;

    /// <summary>Compiles every registered kind when needed; false when there is no GL context.</summary>
    public static bool EnsureLoaded()
    {
        if (!GpuContext.IsReady) return false;
        if (_generation != GpuContext.Generation)
        {
            _programs.Clear();
            _failed.Clear();
            _generation = GpuContext.Generation;
        }
        if (_programs.Count + _failed.Count == ShaderKind.All.Count) return true;
        foreach (var kind in ShaderKind.All) Get(kind);
        return true;
    }

    /// <summary>The compiled program of a kind (compiled on first use, so kinds registered late work too).</summary>
    public static ShaderProgram? Get(ShaderKind kind)
    {
        if (_programs.TryGetValue(kind, out var program)) return program;
        if (!GpuContext.IsReady || _generation != GpuContext.Generation || _failed.Contains(kind)) return null;
        program = ShaderProgram.Compile(kind.Name, ShaderSources.MeshVertex, kind.FragmentSource, kind.Properties);
        if (program is null)
        {
            Log.Error($"Shader {kind} did not compile; its materials are not drawn.");
            _failed.Add(kind);
            return null;
        }
        // Pictures that are never tiled (backdrops) are clamped so that their opposite edge does not bleed in.
        program.ClampTextures = kind.ClampTextures;
        return _programs[kind] = program;
    }

    /// <summary>Frees every program (before the window closes).</summary>
    public static void Unload()
    {
        if (GpuContext.IsReady && _generation == GpuContext.Generation)
            foreach (var p in _programs.Values) p.Unload();
        _programs.Clear();
        _failed.Clear();
        _generation = 0;
    }
}

/// <summary>One compiled shader with its uniform locations and a raylib material that carries it into mesh draws.</summary>
internal sealed unsafe class ShaderProgram
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    private readonly IReadOnlyList<ShaderProperty> _properties;
    private readonly int _viewPos, _time, _fogColor, _fogRange, _lightDir, _lightColor, _ambient;
    private Raylib_cs.Material _material;

    private ShaderProgram(string name, Shader shader, IReadOnlyList<ShaderProperty> properties)
    {
        Name = name;
        Shader = shader;
        _properties = properties;
        _viewPos = Location("viewPos");
        _time = Location("time");
        _fogColor = Location("fogColor");
        _fogRange = Location("fogRange");
        _lightDir = Location("lightDir");
        _lightColor = Location("lightColor");
        _ambient = Location("ambientColor");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        // The first texture unit is "MainTexture".
        Shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Location("texture0");
    }

    public string Name { get; }
    public Shader Shader { get; }

    /// <summary>Set the textures drawn with this shader to clamp at their edges instead of repeating.</summary>
    public bool ClampTextures { get; set; }

    private readonly HashSet<uint> _clamped = new();

    public static ShaderProgram? Compile(string name, string vertex, string fragment, IReadOnlyList<ShaderProperty> properties)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return new ShaderProgram(name, shader, properties);
    }

    public int Location(string uniform)
    {
        if (_locations.TryGetValue(uniform, out var loc)) return loc;
        loc = Raylib.GetShaderLocation(Shader, uniform);
        _locations[uniform] = loc;
        return loc;
    }

    /// <summary>Writes the frame values and every property of <paramref name="material"/> (or its defaults) into the shader.</summary>
    public void Apply(Material material, in FrameUniforms frame)
    {
        SetVec3(_viewPos, frame.ViewPosition);
        SetFloat(_time, frame.Time);
        SetVec4(_fogColor, frame.FogColor);
        SetVec2(_fogRange, frame.FogRange);
        SetVec3(_lightDir, frame.LightDirection);
        SetVec3(_lightColor, frame.LightColor);
        SetVec3(_ambient, frame.Ambient);

        Texture? mainTexture = null;
        for (var i = 0; i < _properties.Count; i++)
        {
            var p = _properties[i];
            switch (p.Type)
            {
                case MaterialPropertyType.Float: SetFloat(Location(p.Name), material.GetFloat(p.Name)); break;
                case MaterialPropertyType.Color: SetVec4(Location(p.Name), material.GetColor(p.Name).ToVector4()); break;
                case MaterialPropertyType.Vector: SetVec4(Location(p.Name), material.GetVector(p.Name)); break;
                case MaterialPropertyType.Texture when p.Name == "MainTexture": mainTexture = material.GetTexture(p.Name); break;
            }
        }
        // Extra properties a data file adds for a uniform the shader happens to have.
        foreach (var (name, value) in material.FloatTable)
            if (ShaderProperties.Find(material.Shader, name) is null) SetFloat(Location(name), value);
        foreach (var (name, value) in material.ColorTable)
            if (ShaderProperties.Find(material.Shader, name) is null) SetVec4(Location(name), value.ToVector4());
        foreach (var (name, value) in material.VectorTable)
            if (ShaderProperties.Find(material.Shader, name) is null) SetVec4(Location(name), value);

        var gpu = mainTexture?.Gpu ?? WhiteTexture;
        if (ClampTextures && mainTexture is not null && _clamped.Add(gpu.Id)) Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
    }

    public Raylib_cs.Material RaylibMaterial => _material;

    private static Texture2D WhiteTexture => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private void SetFloat(int loc, float v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
    }

    private void SetVec2(int loc, Vector2 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2);
    }

    private void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    private void SetVec4(int loc, Vector4 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);
    }

    public void Unload()
    {
        // The material's maps are freed here; the shader separately (UnloadMaterial would also free it).
        Raylib.MemFree(_material.Maps);
        _material = default;
        Raylib.UnloadShader(Shader);
    }
}

/// <summary>Values every shader gets once per draw: camera, time, fog and light.</summary>
internal readonly record struct FrameUniforms(
    Vector3 ViewPosition, float Time, Vector4 FogColor, Vector2 FogRange, Vector3 LightDirection, Vector3 LightColor, Vector3 Ambient);
