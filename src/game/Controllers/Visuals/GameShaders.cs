/*
 * Defines two GLSL fragment shaders, each paired with the list of properties, defaults and
 * descriptions that materials can set. A module initialiser calls Register, which reads the two
 * static fields; their initialisers build each kind from its source text and hand it to the
 * engine. Each property name is also the name its shader reads, as a uniform or, for MainTexture,
 * through sampleMain, so a rename has to be made in both places. Both sources are appended to the
 * same engine header and use inputs they do not declare themselves, such as fragUv, fogColor and
 * fogAmount.
 */
using System.Runtime.CompilerServices;
using Chordway.Engine;
using Chordway.Engine.Shaders;

namespace Scripts.Game.Controllers.Visuals;

/// <summary>
/// The game's own surface shaders: the glowing road and the glossy ball. They are registered with the engine as soon
/// as the game's code is loaded, so material data naming "Road" or "Ball" finds them.
/// </summary>
public static class GameShaders
{
    /// <summary>Glowing road surface with lane lines and a warp pattern.</summary>
    public static readonly ShaderKind Road = ShaderKind.Register(new ShaderKind("Road", RoadSource,
    [
        ShaderProperty.Color("MainColor", 0.2f, 0.8f, 1f, 1f, "surface and line colour (high dynamic range allowed)"),
        ShaderProperty.Float("Intensity", 0.9f, "overall glow; the game pulses it between about 0.9 and 1.4"),
        ShaderProperty.Float("WarpTiling", 0f, "chevron warp pattern: 0 hides it, about 3..6 shows that many bands per road width"),
        ShaderProperty.Float("LineWidth", 0.01f, "width of the lane lines as a fraction of the road width"),
        ShaderProperty.Float("LeftLineOffset", 0.49f, "distance of the inner line pair from the road edges (0..0.5 of the width)"),
        ShaderProperty.Float("RightLineOffset", 0.01f, "distance of the outer line pair from the road edges (0..0.5 of the width)"),
        ShaderProperty.Float("GridIntensity", 0.35f, "brightness of the faint cross grid that scrolls along the road"),
        ShaderProperty.Float("ScrollSpeed", 0.6f, "speed of the grid scroll in road widths per second"),
        ShaderProperty.Texture("MainTexture", "multiplies the surface"),
    ]));

    /// <summary>Lit glossy sphere with rim light and a scrolling texture; drawn see-through while it fades out.</summary>
    public static readonly ShaderKind Ball = ShaderKind.Register(new ShaderKind("Ball", BallSource,
    [
        ShaderProperty.Color("MainColor", 1f, 1f, 1f, 1f, "base colour"),
        ShaderProperty.Texture("MainTexture", "surface pattern; scrolled by _TextureOffset so the ball visibly rolls"),
        ShaderProperty.Vector("_TextureOffset", 0f, 0f, 0f, 0f, "texture offset (x, y) added to the texture coordinates"),
        ShaderProperty.Float("Opacity", 1f, "1 solid, 0 invisible"),
        ShaderProperty.Float("Glossiness", 0.85f, "sharpness and strength of the highlight (0..1)"),
        ShaderProperty.Float("RimIntensity", 0.9f, "strength of the coloured rim light"),
        ShaderProperty.Float("Emission", 0.15f, "self-lit share of the base colour"),
    ]) { DefaultCull = CullMode.Back, FadeProperty = "Opacity" });

    /// <summary>Registers the kinds (touching the fields is enough; this makes it explicit).</summary>
    public static void Register()
    {
        // Calling this method does not by itself guarantee that the static fields are initialised;
        // reading Road does. Its initialiser has already registered the kind by the time this call
        // runs, so the same instance is passed a second time and ShaderKind.Register has to accept
        // that repeat.
        ShaderKind.Register(Road);
        // Ball is set in the same initialisation pass as Road, in the order the fields are
        // written, so it is already registered here too. An exception while either kind is built
        // makes both fields unusable.
        ShaderKind.Register(Ball);
    }

    // Material data may be read before any game code names these kinds; loading the game's code registers them.
#pragma warning disable CA2255 // The game assembly is the application's, not a library's: its start-up is ours to run.
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255

    /// <summary>
    /// Being const, the text is ready for the Road field initialiser although it is declared below
    /// it; a static readonly string here would still be null at that point. In the shader, q runs
    /// from 0 at either edge to 0.5 at the centre, so one offset draws two lines: 0.49 gives u =
    /// 0.49 and 0.51, 0.01 gives u = 0.01 and 0.99. WarpTiling fades the chevrons in up to 3 and
    /// beyond that only adds bands. The texture tints the body alone, not lines, halo, grid or
    /// warp. Fog is mixed in after Intensity, so a pulse does not brighten the fog colour.
    /// </summary>
    private const string RoadSource = ShaderSources.FragmentHeader + """
        uniform vec4 MainColor;
        uniform float Intensity;
        uniform float WarpTiling;
        uniform float LineWidth;
        uniform float LeftLineOffset;
        uniform float RightLineOffset;
        uniform float GridIntensity;
        uniform float ScrollSpeed;

        float band(float x, float centre, float halfWidth, float aa)
        {
            return 1.0 - smoothstep(halfWidth, halfWidth + aa, abs(x - centre));
        }

        void main()
        {
            vec3 base = MainColor.rgb;
            float u = clamp(fragUv.x, 0.0, 1.0);
            float v = fragUv.y;
            // Distance from the nearer edge: the line pairs are mirrored about the centre line.
            float q = min(u, 1.0 - u);
            float aa = max(fwidth(u), 1e-4) * 1.2;
            float hw = max(LineWidth, 0.0) * 0.5;
            float lines = max(band(q, LeftLineOffset, hw, aa), band(q, RightLineOffset, hw, aa));
            float spread = hw * 6.0 + 0.012;
            float halo = exp(-abs(q - LeftLineOffset) / spread) + exp(-abs(q - RightLineOffset) / spread);

            float edge = exp(-q * 10.0);
            float body = 0.05 + 0.25 * edge;

            // Faint cross grid, one band per road width, scrolling towards the viewer; fades where it would alias.
            float gaa = max(fwidth(v), 1e-4);
            float gv = fract(v - time * ScrollSpeed);
            float grid = 1.0 - smoothstep(0.0, 0.025 + gaa * 1.5, min(gv, 1.0 - gv));
            grid *= 1.0 - smoothstep(0.08, 0.35, gaa);

            // Chevron warp shown during a pulse.
            float warpAmount = clamp(WarpTiling / 3.0, 0.0, 1.0);
            float chev = fract(v * WarpTiling * 0.25 + abs(u - 0.5) * WarpTiling * 0.35 - time * 1.6);
            float warp = smoothstep(0.0, 0.1, chev) * (1.0 - smoothstep(0.1, 0.55, chev)) * warpAmount;
            warp *= 1.0 - smoothstep(0.1, 0.5, gaa * WarpTiling);

            vec3 tex = sampleMain(fragUv).rgb;
            vec3 col = base * tex * body;
            col += base * grid * GridIntensity * (0.35 + edge);
            col += base * warp * 0.55;
            col += base * halo * 0.3;
            col += mix(base, vec3(1.0), 0.5) * lines * 1.5;
            col *= Intensity;
            // Road lost in the fog is not drawn at all: in the fog's flat colour it would stand as a dark patch
            // against the backdrop's lit horizon.
            float fog = fogAmount();
            if (fog > 0.985) discard;
            col = mix(col, fogColor.rgb, fog);
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// Const for the same reason as the road's source. Diffuse light wraps past the terminator: a
    /// dot product of 0 still gives 0.2 / 1.2, about 0.17, and light ends at -0.2. Glossiness sets
    /// both sharpness and strength: 0.85 gives a power of 16 + 164 * 0.85 = 155.4, a tenth of that
    /// for the wide sheen and half for the second highlight. At 0 only the main highlight remains,
    /// at strength 0.3. Fog changes colour but not alpha, which is the product of Opacity and the
    /// material, texture and vertex alphas, so Opacity alone can fade the ball out.
    /// </summary>
    private const string BallSource = ShaderSources.FragmentHeader + """
        uniform vec4 MainColor;
        uniform vec4 _TextureOffset;
        uniform float Opacity;
        uniform float Glossiness;
        uniform float RimIntensity;
        uniform float Emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;

        void main()
        {
            vec3 N = normalize(fragNormal);
            vec3 V = normalize(viewPos - fragWorldPos);
            vec3 L = normalize(-lightDir);
            vec4 tex = sampleMain(fragUv + _TextureOffset.xy);
            vec3 albedo = MainColor.rgb * tex.rgb * fragColor.rgb;

            float wrap = max((dot(N, L) + 0.2) / 1.2, 0.0);
            vec3 ambient = mix(ambientColor * 0.5, ambientColor * 1.5, N.y * 0.5 + 0.5);
            vec3 col = albedo * (ambient + lightColor * wrap * 0.85) + albedo * Emission;

            vec3 H = normalize(L + V);
            float nh = max(dot(N, H), 0.0);
            float power = mix(16.0, 180.0, Glossiness);
            col += lightColor * (pow(nh, power) * (0.3 + 1.5 * Glossiness) + pow(nh, power * 0.1) * 0.06 * Glossiness);
            // A second soft highlight from the upper front keeps the ball glossy when the key light is behind it.
            vec3 H2 = normalize(normalize(vec3(0.3, 0.9, -0.3)) + V);
            col += vec3(0.8, 0.85, 1.0) * pow(max(dot(N, H2), 0.0), power * 0.5) * 0.35 * Glossiness;

            float fres = pow(1.0 - max(dot(N, V), 0.0), 3.0);
            col += MainColor.rgb * fres * RimIntensity;

            // The neon horizon mirrored in the lower half.
            vec3 R = reflect(-V, N);
            col += MainColor.rgb * exp(-abs(R.y + 0.1) * 7.0) * 0.3 * Glossiness;

            col = mix(col, fogColor.rgb, fogAmount());
            finalColor = vec4(col, clamp(Opacity * MainColor.a * tex.a * fragColor.a, 0.0, 1.0));
        }
        """;
}
