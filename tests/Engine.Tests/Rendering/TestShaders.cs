/*
 * Builds one shader kind from a fragment source, a property list and culling and fade settings,
 * and passes it through ShaderKind.Register. Registration is part of the static field's
 * initialisation, so it happens once per process and callers share the one registered kind.
 */
using Chordway.Engine.Shaders;

namespace Chordway.Engine.Tests.Rendering;

/// <summary>A lit kind registered the way a game registers its own: culls back faces and fades by "Opacity".</summary>
internal static class TestShaders
{
    /// <summary>
    /// FadeProperty refers to a property by its string, so renaming "Opacity" means changing the
    /// uniform, the list entry and that string together. With the default values the colour is 1 *
    /// sample * 0.9 * 1, or 0.9 of the sampled texture.
    /// </summary>
    public static readonly ShaderKind Lit = ShaderKind.Register(new ShaderKind("Test Lit", ShaderSources.FragmentHeader + """
        uniform vec4 MainColor;
        uniform vec4 _TextureOffset;
        uniform float Intensity;
        uniform float LeftLineOffset;
        uniform float LineWidth;
        uniform float WarpTiling;
        uniform float Opacity;
        void main() { finalColor = MainColor * sampleMain(fragUv + _TextureOffset.xy) * Intensity * Opacity; }
        """,
    [
        ShaderProperty.Color("MainColor", 1f, 1f, 1f, 1f, "colour"),
        ShaderProperty.Texture("MainTexture", "pattern"),
        ShaderProperty.Vector("_TextureOffset", 0f, 0f, 0f, 0f, "texture offset"),
        ShaderProperty.Float("Intensity", 0.9f, "glow"),
        ShaderProperty.Float("LeftLineOffset", 0.49f, "line offset"),
        ShaderProperty.Float("LineWidth", 0.01f, "line width"),
        ShaderProperty.Float("WarpTiling", 0f, "warp"),
        ShaderProperty.Float("Opacity", 1f, "1 solid"),
    ]) { DefaultCull = CullMode.Back, FadeProperty = "Opacity" });
}
