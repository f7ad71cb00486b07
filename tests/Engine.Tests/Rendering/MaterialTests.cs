using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Shaders;
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly EngineFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void Properties_read_back_what_was_set_and_fall_back_to_shader_defaults()
    {
        var road = new Material(ShaderKind.Road);
        Assert.Equal(0.9f, road.GetFloat("Intensity"));
        Assert.Equal(0.49f, road.GetFloat("LeftLineOffset"));
        Assert.Equal(0f, road.GetFloat("NoSuchProperty"));

        road.SetFloat("Intensity", 1.4f);
        road.SetColor("MainColor", new Color(2f, 0.5f, 0.25f));
        road.SetVector("Custom", new Vector4(1, 2, 3, 4));
        var texture = Texture.Solid("t", Color.White);
        road.SetTexture("MainTexture", texture);

        Assert.Equal(1.4f, road.GetFloat("Intensity"));
        Assert.Equal(new Color(2f, 0.5f, 0.25f), road.GetColor("MainColor"));
        Assert.Equal(new Vector4(1, 2, 3, 4), road.GetVector("Custom"));
        Assert.Same(texture, road.GetTexture("MainTexture"));
        Assert.True(road.HasProperty("Custom"));
        Assert.True(road.HasProperty("WarpTiling"));
        Assert.False(road.HasProperty("Opacity"));
    }

    [Fact]
    public void Clone_is_independent_but_shares_textures()
    {
        var texture = Texture.Solid("t", Color.White);
        var shared = new Material(ShaderKind.Ball, "Ball");
        shared.SetFloat("Opacity", 1f);
        shared.SetTexture("MainTexture", texture);
        shared.Blend = BlendMode.AlphaBlend;

        var copy = shared.Clone();
        copy.SetFloat("Opacity", 0.25f);
        copy.SetVector("_TextureOffset", new Vector4(3, 0, 0, 0));

        Assert.Equal(1f, shared.GetFloat("Opacity"));
        Assert.Equal(Vector4.Zero, shared.GetVector("_TextureOffset"));
        Assert.Equal(0.25f, copy.GetFloat("Opacity"));
        Assert.Same(texture, copy.GetTexture("MainTexture"));
        Assert.Equal(BlendMode.AlphaBlend, copy.Blend);
        Assert.Equal("Ball", copy.Name);
    }

    [Fact]
    public void CopyPropertiesFrom_puts_a_changed_shared_material_back()
    {
        var shared = new Material(ShaderKind.Road);
        shared.SetColor("MainColor", Color.FromHex("#33CCFF"));
        var atRest = shared.Clone();

        shared.SetFloat("Intensity", 1.3f);
        shared.SetFloat("WarpTiling", 5f);
        shared.SetColor("MainColor", Color.White);
        shared.Blend = BlendMode.Additive;
        shared.SetFloat("AddedDuringPlay", 7f);

        shared.CopyPropertiesFrom(atRest);

        Assert.Equal(0.9f, shared.GetFloat("Intensity"));
        Assert.Equal(0f, shared.GetFloat("WarpTiling"));
        Assert.Equal(Color.FromHex("#33CCFF"), shared.GetColor("MainColor"));
        Assert.Equal(BlendMode.Opaque, shared.Blend);
        Assert.False(shared.HasProperty("AddedDuringPlay"));
        // The snapshot stays untouched by later changes of the restored material.
        shared.SetFloat("Intensity", 1.1f);
        Assert.Equal(0.9f, atRest.GetFloat("Intensity"));
    }

    [Theory]
    [InlineData(ShaderKind.Road, BlendMode.Opaque, RenderLayer.Opaque)]
    [InlineData(ShaderKind.Ball, BlendMode.Opaque, RenderLayer.Opaque)]
    [InlineData(ShaderKind.Unlit, BlendMode.Opaque, RenderLayer.Opaque)]
    [InlineData(ShaderKind.Additive, BlendMode.Additive, RenderLayer.Transparent)]
    [InlineData(ShaderKind.Background, BlendMode.AlphaBlend, RenderLayer.Background)]
    [InlineData(ShaderKind.Stars, BlendMode.Opaque, RenderLayer.Background)]
    public void Shader_kinds_pick_their_usual_blend_and_layer(ShaderKind kind, BlendMode blend, RenderLayer layer)
    {
        var material = new Material(kind);
        var renderer = new GameObject("r").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        Assert.Equal(blend, material.Blend);
        Assert.Equal(layer, renderer.Layer);
        Assert.Equal(layer == RenderLayer.Opaque, material.WritesDepth);
    }

    [Fact]
    public void A_fading_ball_moves_to_the_transparent_pass()
    {
        var renderer = new GameObject("ball").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(ShaderKind.Ball);
        Assert.Equal(RenderLayer.Opaque, renderer.Layer);
        renderer.Material.SetFloat("Opacity", 0.5f);
        Assert.Equal(RenderLayer.Transparent, renderer.Layer);
        Assert.False(renderer.Material.WritesDepth);
    }

    [Fact]
    public void Renderer_Material_copies_the_shared_asset_once_per_assignment()
    {
        var red = new Material(ShaderKind.Ball, "Red");
        var blue = new Material(ShaderKind.Ball, "Blue");
        var renderer = new GameObject("ball").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = red;

        var own = renderer.Material;
        own.SetFloat("Opacity", 0f);
        Assert.NotSame(red, own);
        Assert.Same(own, renderer.Material);
        Assert.Same(own, renderer.SharedMaterial);
        Assert.Equal(1f, red.GetFloat("Opacity"));

        renderer.SharedMaterial = blue;
        Assert.False(renderer.HasOwnMaterial);
        var ownBlue = renderer.Material;
        Assert.NotSame(blue, ownBlue);
        Assert.Equal("Blue", ownBlue.Name);
        Assert.Equal(1f, ownBlue.GetFloat("Opacity"));
    }

    /// <summary>Every property the game writes exists on its shader with the resting value the game expects.</summary>
    [Theory]
    [InlineData(ShaderKind.Road, "Intensity", 0.9f)]
    [InlineData(ShaderKind.Road, "WarpTiling", 0f)]
    [InlineData(ShaderKind.Road, "LineWidth", 0.01f)]
    [InlineData(ShaderKind.Road, "LeftLineOffset", 0.49f)]
    [InlineData(ShaderKind.Road, "RightLineOffset", 0.01f)]
    [InlineData(ShaderKind.Ball, "Opacity", 1f)]
    [InlineData(ShaderKind.Stars, "Intensity", 1f)]
    [InlineData(ShaderKind.Background, "Opacity", 1f)]
    public void Game_float_properties_have_their_resting_values(ShaderKind kind, string property, float resting)
    {
        Assert.Equal(resting, ShaderProperties.DefaultFloat(kind, property));
    }

    [Fact]
    public void Every_declared_property_is_a_uniform_of_its_shader()
    {
        foreach (var kind in Enum.GetValues<ShaderKind>())
        {
            var source = ShaderSources.FragmentFor(kind);
            foreach (var p in ShaderProperties.Of(kind))
            {
                var expected = p.Type switch
                {
                    MaterialPropertyType.Float => $"uniform float {p.Name};",
                    MaterialPropertyType.Texture => "uniform sampler2D texture0;",
                    _ => $"uniform vec4 {p.Name};",
                };
                Assert.True(source.Contains(expected, StringComparison.Ordinal), $"{kind} shader lacks \"{expected}\"");
            }
        }
        Assert.NotNull(ShaderProperties.Find(ShaderKind.Ball, "_TextureOffset"));
        Assert.NotNull(ShaderProperties.Find(ShaderKind.Ball, "MainTexture"));
        Assert.NotNull(ShaderProperties.Find(ShaderKind.Background, "MainTexture"));
    }
}
