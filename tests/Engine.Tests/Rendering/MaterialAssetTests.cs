/*
 * Checks that materials written as JSON load through Resources with their shader, properties,
 * textures and settings, and that bad data ends in warnings instead of a failed load. The
 * constructor points the static Application.AssetsPath at a fresh temporary folder, Write puts
 * files there, and each test then loads them by resource path. Both the assets path and the
 * resource cache are shared by the whole process, so Dispose has to put the path back and empty
 * the cache.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Rendering;

public sealed class MaterialAssetTests : IDisposable
{
    private readonly EngineFixture _fixture = new();
    /// <summary>
    /// The new Guid gives each test case its own folder, so files of one case cannot be picked up
    /// by another.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), $"chordway-material-{Guid.NewGuid():N}");
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path from before the
    /// constructor replaces it.
    /// </summary>
    private readonly string _previousAssets = Application.AssetsPath;

    public MaterialAssetTests()
    {
        // File.WriteAllText does not create folders, so those used by the tests must exist before
        // Write is called.
        Directory.CreateDirectory(Path.Combine(_assets, "Resources", "Materials"));
        Directory.CreateDirectory(Path.Combine(_assets, "Resources", "Textures"));
        Application.AssetsPath = _assets;
        // Loaded assets are kept by resource path, so one cached under the previous folder could
        // otherwise answer for a file of this one.
        Resources.UnloadAll();
    }

    /// <summary>
    /// The path is restored before the folder is deleted, so it never names a folder that is gone.
    /// </summary>
    public void Dispose()
    {
        Resources.UnloadAll();
        Application.AssetsPath = _previousAssets;
        Directory.Delete(_assets, recursive: true);
        _fixture.Dispose();
    }

    /// <summary>
    /// Takes the path in the form Resources.Load expects, relative to Resources and without
    /// extension, so the same string serves for writing and loading.
    /// </summary>
    private void Write(string path, string json) => File.WriteAllText(Path.Combine(_assets, "Resources", path + ".json"), json);

    [Fact]
    public void A_material_loads_with_shader_properties_and_settings()
    {
        // The kind is registered before the data naming it is read, as a game registers its own.
        ShaderKind.Register(TestShaders.Lit);
        Write("Materials/Road", """
            {
              "$type": "Chordway.Engine.Material",
              "name": "Road",
              "shader": "Test Lit",
              "floats": { "Intensity": 1.0, "LineWidth": 0.02 },
              "colors": { "MainColor": "#33CCFF", "Glow": [2.0, 1.0, 0.5] },
              "vectors": { "Tiling": [4, 8, 0, 0] },
              "blend": "Additive",
              "renderQueue": 2500
            }
            """);

        var material = Resources.Load<Material>("Materials/Road");

        Assert.NotNull(material);
        Assert.Equal(TestShaders.Lit, material.Shader);
        Assert.Equal("Road", material.Name);
        Assert.Equal(1f, material.GetFloat("Intensity"));
        Assert.Equal(0.02f, material.GetFloat("LineWidth"));
        // The JSON does not set this one, so the value comes from the shader's own default.
        Assert.Equal(0.49f, material.GetFloat("LeftLineOffset"));
        Assert.Equal(Color.FromHex("#33CCFF"), material.GetColor("MainColor"));
        // The JSON gives three numbers; the missing alpha becomes 1, and parts above 1 are kept
        // unclamped.
        Assert.Equal(new Color(2f, 1f, 0.5f, 1f), material.GetColor("Glow"));
        Assert.Equal(new Vector4(4, 8, 0, 0), material.GetVector("Tiling"));
        Assert.Equal(BlendMode.Additive, material.Blend);
        Assert.Equal(2500, material.RenderQueue);
        // Loaded once, shared afterwards.
        Assert.Same(material, Resources.Load<Material>("Materials/Road"));
    }

    /// <summary>
    /// The picture is made while the test runs and saved as PNG. The JSON names it without
    /// extension, and its unequal sides, 4 by 2, would show up a swap of width and height.
    /// </summary>
    [Fact]
    public void Texture_properties_refer_to_pictures_by_resource_path()
    {
        var png = Path.Combine(_assets, "Resources", "Textures", "Stripes.png");
        var image = Raylib_cs.Raylib.GenImageColor(4, 2, Raylib_cs.Color.Red);
        try
        {
            Assert.True(Raylib_cs.Raylib.ExportImage(image, png));
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when the export assertion throws.
            Raylib_cs.Raylib.UnloadImage(image);
        }
        Write("Materials/Ball", """
            { "$type": "Chordway.Engine.Material", "shader": "Unlit", "textures": { "MainTexture": "Textures/Stripes" } }
            """);

        var material = Resources.Load<Material>("Materials/Ball")!;

        var texture = material.GetTexture("MainTexture");
        Assert.NotNull(texture);
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        Assert.Equal(BlendMode.Opaque, material.Blend);
    }

    /// <summary>
    /// The cases are an unknown shader, text where a number belongs, and a colour with too few
    /// digits. The last two name no shader, so Unlit is also what a material gets by default.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "Chordway.Engine.Material", "shader": "Glass" }""")]
    [InlineData("""{ "$type": "Chordway.Engine.Material", "floats": { "Intensity": "bright" } }""")]
    [InlineData("""{ "$type": "Chordway.Engine.Material", "colors": { "MainColor": "#12" } }""")]
    public void Broken_material_data_names_the_file_and_keeps_the_built_in_value(string json)
    {
        Write("Materials/Broken", json);
        // Capturing must begin before the load, because the warning is written during it.
        using var log = new LogCapture();
        var material = Resources.Load<Material>("Materials/Broken")!;
        Assert.Contains(log.Warnings, w => w.Contains("Broken.json") && w.Contains("using the built-in value"));
        Assert.Equal(ShaderKind.Unlit, material.Shader);
    }

    [Fact]
    public void A_missing_texture_leaves_the_slot_empty_with_a_warning()
    {
        Write("Materials/NoPicture", """{ "$type": "Chordway.Engine.Material", "textures": { "MainTexture": "Textures/Missing" } }""");
        using var log = new LogCapture();
        var material = Resources.Load<Material>("Materials/NoPicture")!;
        Assert.Null(material.GetTexture("MainTexture"));
        // The capture spans both the load and GetTexture, so the test leaves open which of them
        // gives the warning.
        Assert.Contains(log.Warnings, w => w.Contains("Textures/Missing"));
    }

    /// <summary>
    /// The component's material is given as a resource path and resolves to the cached instance, so
    /// objects made from the template share it. The JSON sets no layer or blend; the transparent
    /// layer follows from the Additive shader.
    /// </summary>
    [Fact]
    public void A_renderer_template_refers_to_a_shared_material_asset()
    {
        Write("Materials/Fence", """{ "$type": "Chordway.Engine.Material", "shader": "Additive", "colors": { "MainColor": "#FF2DAA" } }""");
        Write("Fence", """
            {
              "$type": "Chordway.Engine.GameObject",
              "components": [ { "$type": "Chordway.Engine.MeshRenderer", "material": "Materials/Fence", "primitive": "Quad" } ]
            }
            """);

        var template = Resources.Load<GameObject>("Fence")!;
        var renderer = template.GetComponent<MeshRenderer>()!;

        Assert.Same(Resources.Load<Material>("Materials/Fence"), renderer.SharedMaterial);
        Assert.Equal(4, renderer.Mesh!.VertexCount);
        Assert.Equal(RenderLayer.Transparent, renderer.Layer);
    }
}
