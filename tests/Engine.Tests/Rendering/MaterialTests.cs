/*
 * Checks how a Material stores properties over its shader's defaults, how copies and restores keep
 * materials apart, and how shader and opacity decide blend, layer and depth writing. Values set on
 * a material win; otherwise the ShaderKind it was made with supplies the default. MeshRenderer
 * adds a second level: SharedMaterial is the assigned asset, while reading Material swaps in a
 * private copy. The last tests cover the ShaderKind registry, which is static and therefore
 * outlives each test.
 */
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
        var road = new Material(TestShaders.Lit);
        Assert.Equal(0.9f, road.GetFloat("Intensity"));
        Assert.Equal(0.49f, road.GetFloat("LeftLineOffset"));
        // A name known to neither the material nor its shader reads as 0 and does not throw.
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
        // HasProperty is true for a name set on the material, as Custom is, and for one that only
        // the shader declares, as WarpTiling is.
        Assert.True(road.HasProperty("Custom"));
        Assert.True(road.HasProperty("WarpTiling"));
        Assert.False(road.HasProperty("Glossiness"));
    }

    /// <summary>
    /// Numbers and vectors are separate after Clone, so changing the copy leaves the source alone,
    /// while the texture is the same object in both. Blend and name are carried over too.
    /// </summary>
    [Fact]
    public void Clone_is_independent_but_shares_textures()
    {
        var texture = Texture.Solid("t", Color.White);
        var shared = new Material(TestShaders.Lit, "Ball");
        shared.SetFloat("Opacity", 1f);
        shared.SetTexture("MainTexture", texture);
        shared.Blend = BlendMode.AlphaBlend;

        var copy = shared.Clone();
        copy.SetFloat("Opacity", 0.25f);
        copy.SetVector("_TextureOffset", new Vector4(3, 0, 0, 0));

        Assert.Equal(1f, shared.GetFloat("Opacity"));
        // Setting the offset on the copy added nothing here, so the source still reads the zero
        // vector.
        Assert.Equal(Vector4.Zero, shared.GetVector("_TextureOffset"));
        Assert.Equal(0.25f, copy.GetFloat("Opacity"));
        Assert.Same(texture, copy.GetTexture("MainTexture"));
        Assert.Equal(BlendMode.AlphaBlend, copy.Blend);
        Assert.Equal("Ball", copy.Name);
    }

    [Fact]
    public void CopyPropertiesFrom_puts_a_changed_shared_material_back()
    {
        var shared = new Material(TestShaders.Lit);
        shared.SetColor("MainColor", Color.FromHex("#33CCFF"));
        // The snapshot has to be taken before the changes below, since it is the state that is put
        // back.
        var atRest = shared.Clone();

        shared.SetFloat("Intensity", 1.3f);
        shared.SetFloat("WarpTiling", 5f);
        shared.SetColor("MainColor", Color.White);
        shared.Blend = BlendMode.Additive;
        shared.SetFloat("AddedDuringPlay", 7f);

        // Replaces the whole set of properties and does not merge. Intensity was never set in the
        // snapshot, so its 1.3 is dropped and the shader's 0.9 shows again, and AddedDuringPlay
        // disappears.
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

    /// <summary>
    /// The layer does not follow from the blend alone: Stars is Opaque in blend yet lies in the
    /// Background layer. Depth is written only in the Opaque layer, so Stars does not write it
    /// either.
    /// </summary>
    [Theory]
    [InlineData("Test Lit", BlendMode.Opaque, RenderLayer.Opaque)]
    [InlineData("Unlit", BlendMode.Opaque, RenderLayer.Opaque)]
    [InlineData("Additive", BlendMode.Additive, RenderLayer.Transparent)]
    [InlineData("Background", BlendMode.AlphaBlend, RenderLayer.Background)]
    [InlineData("Stars", BlendMode.Opaque, RenderLayer.Background)]
    public void Shader_kinds_pick_their_usual_blend_and_layer(string kind, BlendMode blend, RenderLayer layer)
    {
        // Arguments are evaluated from left to right, so TestShaders.Lit is read before Find looks
        // its name up.
        Assert.Same(TestShaders.Lit, ShaderKind.Find("Test Lit"));
        var material = new Material(ShaderKind.Find(kind)!);
        var renderer = new GameObject("r").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        Assert.Equal(blend, material.Blend);
        Assert.Equal(layer, renderer.Layer);
        Assert.Equal(layer == RenderLayer.Opaque, material.WritesDepth);
    }

    [Fact]
    public void A_material_faded_by_its_shaders_fade_property_moves_to_the_transparent_pass()
    {
        var renderer = new GameObject("ball").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(TestShaders.Lit);
        Assert.Equal(RenderLayer.Opaque, renderer.Layer);
        Assert.Equal(CullMode.Back, renderer.SharedMaterial.Cull);
        Assert.Equal(CullMode.Off, new Material(ShaderKind.Unlit).Cull);
        // Only the float changes; Blend is not touched. An opacity of 0.5 is enough to move the
        // renderer to the transparent layer and stop depth writing.
        renderer.Material.SetFloat("Opacity", 0.5f);
        Assert.Equal(RenderLayer.Transparent, renderer.Layer);
        Assert.False(renderer.Material.WritesDepth);
    }

    /// <summary>
    /// The first read of Material clones the assigned asset and later reads return that clone.
    /// Assigning SharedMaterial drops it, so the next read clones the new asset.
    /// </summary>
    [Fact]
    public void Renderer_Material_copies_the_shared_asset_once_per_assignment()
    {
        var red = new Material(TestShaders.Lit, "Red");
        var blue = new Material(TestShaders.Lit, "Blue");
        var renderer = new GameObject("ball").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = red;

        var own = renderer.Material;
        own.SetFloat("Opacity", 0f);
        Assert.NotSame(red, own);
        Assert.Same(own, renderer.Material);
        // Once the copy exists, SharedMaterial returns it too, so the asset can no longer be
        // reached through the renderer.
        Assert.Same(own, renderer.SharedMaterial);
        // The asset keeps its opacity of 1 although the copy was set to 0.
        Assert.Equal(1f, red.GetFloat("Opacity"));

        renderer.SharedMaterial = blue;
        Assert.False(renderer.HasOwnMaterial);
        var ownBlue = renderer.Material;
        Assert.NotSame(blue, ownBlue);
        Assert.Equal("Blue", ownBlue.Name);
        // The new copy starts from blue; the 0 set on the earlier copy is not carried over.
        Assert.Equal(1f, ownBlue.GetFloat("Opacity"));
    }

    /// <summary>
    /// Asks for the defaults straight from the shader kind, with no material involved, so no set
    /// value can hide them.
    /// </summary>
    [Theory]
    [InlineData("Stars", "Intensity", 1f)]
    [InlineData("Background", "Opacity", 1f)]
    [InlineData("Additive", "GlowShape", 0f)]
    public void Engine_float_properties_have_their_resting_values(string kind, string property, float resting)
    {
        Assert.Equal(resting, ShaderProperties.DefaultFloat(ShaderKind.Find(kind)!, property));
    }

    [Fact]
    public void Registering_refuses_a_taken_name_and_a_property_without_its_uniform()
    {
        // This kind has the same name and content as the built-in one but is another object, which
        // is what makes it a conflict. Registering the very same object again is accepted and
        // returns it.
        var again = new ShaderKind("Unlit", ShaderSources.Unlit, ShaderKind.Unlit.Properties);
        Assert.Throws<InvalidOperationException>(() => ShaderKind.Register(again));
        Assert.Same(ShaderKind.Unlit, ShaderKind.Register(ShaderKind.Unlit));

        // The source declares MainColor but not Glow, so the property list promises a uniform that
        // the shader lacks. The error quotes the missing declaration.
        var lacking = new ShaderKind("Lacking", ShaderSources.FragmentHeader + "uniform vec4 MainColor;\nvoid main() { finalColor = MainColor; }",
            [ShaderProperty.Color("MainColor", 1f, 1f, 1f, 1f, "colour"), ShaderProperty.Float("Glow", 1f, "not in the source")]);
        var error = Assert.Throws<ArgumentException>(() => ShaderKind.Register(lacking));
        Assert.Contains("uniform float Glow;", error.Message);
        // A refused kind leaves no trace in the registry, so its name stays free.
        Assert.Null(ShaderKind.Find("Lacking"));
    }
}
