/*
 * Holds GLSL text as compile-time strings, which ShaderKind registers and ShaderLibrary compiles
 * on first use, pairing each surface fragment source with MeshVertex. Surface sources begin with
 * FragmentHeader because its #version line must come first. ShaderKind.Register searches them for
 * exact text such as "uniform float Intensity;", so a respaced or combined declaration makes
 * registration throw. The bloom sources read fragTexCoord, which ScreenVertex writes. Their blur
 * weights sum to 1, so blurring keeps overall brightness, and the merged weight 0.3162162162 is
 * 0.1945945946 + 0.1216216216 from the nine-tap form; change the three blurs together or their
 * glow shapes drift apart.
 */
namespace Chordway.Engine.Shaders;

/// <summary>
/// GLSL 330 sources of the built-in shaders. Attribute and matrix names follow raylib's defaults so that its mesh
/// drawing fills them; material properties are uniforms of the same name ("MainTexture" is texture0).
/// </summary>
public static class ShaderSources
{
    /// <summary>Shared by every mesh shader: world position, normal, uv and colour for the fragment stage.</summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorldPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragWorldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUv = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Opens every mesh fragment shader: the inputs from <see cref="MeshVertex"/>, the main texture, time, camera and
    /// fog uniforms, and the helpers <c>fogAmount()</c> and <c>sampleMain(uv)</c>.
    /// </summary>
    public const string FragmentHeader = """
        #version 330
        in vec3 fragWorldPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float time;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        float fogAmount() { return smoothstep(fogRange.x, fogRange.y, length(viewPos - fragWorldPos)); }
        // Texture coordinates have v pointing up the picture; pictures are stored top row first.
        vec4 sampleMain(vec2 uv) { return texture(texture0, vec2(uv.x, 1.0 - uv.y)); }

        """;

    /// <summary>
    /// Multiplies tint, texture and vertex colour, then mixes in fog after Intensity, so a fragment
    /// in full fog shows exactly fogColor however bright the material is. With a fog range of 10 to
    /// 30, a fragment 20 units from the camera gets smoothstep(0.5) = 0.5, half its own colour and
    /// half fog. When fog is disabled, SceneRenderer sends a range that starts at 1e9, so the
    /// amount is 0 at ordinary distances and no separate switch is needed here. Fog leaves alpha
    /// alone, so a blended material keeps its coverage. An unset MainTexture samples white and
    /// drops out of the product.
    /// </summary>
    public const string Unlit = FragmentHeader + """
        uniform vec4 MainColor;
        uniform float Intensity;

        void main()
        {
            vec4 tex = sampleMain(fragUv);
            vec3 col = MainColor.rgb * tex.rgb * fragColor.rgb * Intensity;
            col = mix(col, fogColor.rgb, fogAmount());
            finalColor = vec4(col, MainColor.a * tex.a * fragColor.a);
        }
        """;

    /// <summary>
    /// Fog lowers alpha here instead of mixing in fogColor: additive blending scales the added
    /// light by alpha, so a distant glow fades to nothing, while a mixed-in fog colour would itself
    /// be added to the scene. GlowShape is compared at 0.5 and 1.5 so that the float needs no exact
    /// match. For shape 1 at uv (0.75, 0.5), c is (0.5, 0) and r2 is 0.25, giving mask exp(-1) =
    /// 0.37 and core exp(-6) = 0.002, a dim, almost purely tinted fringe. At the centre both are 1
    /// and the colour moves 55% towards white. The smoothstep brings the mask to 0 before the
    /// quad's edge can show.
    /// </summary>
    public const string Additive = FragmentHeader + """
        uniform vec4 MainColor;
        uniform float Intensity;
        uniform float GlowShape;

        void main()
        {
            vec4 tex = sampleMain(fragUv);
            float mask = 1.0;
            float core = 0.0;
            if (GlowShape > 0.5 && GlowShape < 1.5)
            {
                vec2 c = fragUv * 2.0 - 1.0;
                float r2 = dot(c, c);
                mask = exp(-r2 * 4.0) * (1.0 - smoothstep(0.55, 1.0, r2));
                core = exp(-r2 * 24.0);
            }
            else if (GlowShape >= 1.5)
            {
                float x = fragUv.y * 2.0 - 1.0;
                mask = exp(-x * x * 5.0) * (1.0 - smoothstep(0.8, 1.0, abs(x)));
                core = exp(-x * x * 40.0);
            }
            vec3 col = MainColor.rgb * fragColor.rgb * tex.rgb;
            // Hot white core, coloured fringe.
            col = mix(col, vec3(1.0), core * 0.55) * Intensity;
            float a = MainColor.a * fragColor.a * tex.a * max(mask, core);
            a *= 1.0 - fogAmount();
            finalColor = vec4(col, a);
        }
        """;

    /// <summary>
    /// Each cell's hash decides whether it holds a star: StarDensity 1 gives threshold 0.5, so
    /// about half do. Stars sit 0.2 to 0.8 into their cell, and window reaches 0 at 0.6 from the
    /// star on either axis. A pixel at f.x = 0.3 skips the right neighbour, whose star is at 1.2 or
    /// beyond, at least 0.9 away; the smallest skipped distance is 0.7. Widening the window or the
    /// placement past that margin would cut glows at cell borders. Intensity 4 gives flare 1 and
    /// bright 2; flare stops growing at 8.5. Negative Intensity becomes 0 because pow is undefined
    /// for a negative base.
    /// </summary>
    public const string Stars = FragmentHeader + """
        uniform vec4 MainColor;
        uniform float Intensity;
        uniform float StarDensity;
        uniform float TwinkleSpeed;
        uniform vec4 Tiling;

        float hash12(vec2 p)
        {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }

        vec2 hash22(vec2 p)
        {
            vec3 p3 = fract(vec3(p.xyx) * vec3(0.1031, 0.1030, 0.0973));
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.xx + p3.yz) * p3.zy);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = p - i;
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash12(i), hash12(i + vec2(1, 0)), f.x), mix(hash12(i + vec2(0, 1)), hash12(i + vec2(1, 1)), f.x), f.y);
        }

        void main()
        {
            vec2 tiling = max(Tiling.xy, vec2(1.0));
            float intensity = max(Intensity, 0.0);
            float flare = clamp((intensity - 1.0) / 3.0, 0.0, 2.5);
            float bright = pow(intensity, 0.5);

            // Faint nebula behind the stars.
            float n = noise(fragUv * 3.0 + vec2(time * 0.01, 0.0)) * 0.6 + noise(fragUv * 7.0 - vec2(0.0, time * 0.005)) * 0.4;
            vec3 col = MainColor.rgb * (0.04 + 0.25 * n * n);

            // Bright stars, one per chosen cell. Of the neighbours only the 2 x 2 block of cells nearest to the
            // pixel is visited (cheap on software GL); glows and flares are kept within half a cell of their star.
            vec2 p = fragUv * tiling;
            vec2 cell = floor(p);
            vec2 f = p - cell;
            vec2 nearSide = step(0.5, f) * 2.0 - 1.0;
            float threshold = 0.5 * StarDensity;
            for (int k = 0; k < 4; k++)
            {
                vec2 o = vec2(k & 1, k >> 1) * nearSide;
                vec2 c = cell + o;
                float h = hash12(c);
                if (h > threshold) continue;
                vec2 d = f - (o + 0.2 + 0.6 * hash22(c));
                float big = pow(hash12(c + 7.7), 3.0);
                float size = 0.022 + 0.05 * big;
                float twinkle = 0.7 + 0.3 * sin(time * TwinkleSpeed * (1.0 + 2.0 * hash12(c + 3.1)) + h * 40.0);
                float r = length(d);
                float glow = exp(-r * r / (size * size)) + 0.35 * exp(-r / (size * 2.5));
                float len = min(size * (2.0 + 10.0 * flare), 0.3);
                float thin = size * 0.16;
                float window = (1.0 - smoothstep(0.3, 0.6, abs(d.x))) * (1.0 - smoothstep(0.3, 0.6, abs(d.y)));
                float spikes = exp(-abs(d.x) / len) * exp(-abs(d.y) / thin) + exp(-abs(d.y) / len) * exp(-abs(d.x) / thin);
                spikes *= (0.15 + flare) * (0.3 + 1.4 * big);
                vec3 tint = mix(vec3(0.65, 0.8, 1.0), vec3(1.0, 0.75, 0.95), hash12(c + 5.2));
                col += tint * (glow * bright + spikes) * twinkle * window;
            }

            // Fine dust of dim stars.
            vec2 p2 = p * 3.0;
            vec2 c2 = floor(p2);
            float h2 = hash12(c2 + 19.0);
            if (h2 < 0.3 * StarDensity)
            {
                vec2 d2 = p2 - c2 - (0.2 + 0.6 * hash22(c2 + 4.0));
                float s2 = 0.04;
                col += vec3(0.75, 0.8, 1.0) * exp(-dot(d2, d2) / (s2 * s2)) * 0.45 * (0.6 + 0.4 * sin(time * 2.0 * TwinkleSpeed + h2 * 90.0)) * bright;
            }
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// Opacity scales only alpha, so fading depends on the material blending; the registered kind
    /// defaults to AlphaBlend for that, and a material drawn without blending would stay solid at
    /// Opacity 0. With texture and vertex alpha 1, MainColor.a 0.8 and Opacity 0.5, the result is
    /// 0.4; an Opacity of 3 would give 2.4 and is clamped to 1, which keeps the blend weight in
    /// range. The colour is not clamped here, so Intensity above 1 can push it past 1 before it
    /// reaches the target. The header's fogAmount() is not called, so the picture keeps its own
    /// colours at whatever distance the plane stands.
    /// </summary>
    public const string Background = FragmentHeader + """
        uniform vec4 MainColor;
        uniform float Opacity;
        uniform float Intensity;

        void main()
        {
            vec4 tex = sampleMain(fragUv);
            vec3 col = tex.rgb * MainColor.rgb * fragColor.rgb * Intensity;
            finalColor = vec4(col, clamp(tex.a * MainColor.a * fragColor.a * Opacity, 0.0, 1.0));
        }
        """;

    /// <summary>Vertex stage of the full-screen passes (raylib's 2D quads).</summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The glow's first pass: takes the bright part of the picture (4-tap box downsample, soft-knee threshold) at nine
    /// points along <c>direction</c> and blurs them with the weights of <see cref="BloomBlur"/>, so the bright level
    /// needs no pass of its own.
    /// </summary>
    public const string BloomBrightBlur = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        uniform vec2 direction;
        uniform float threshold;
        out vec4 finalColor;
        vec3 bright(vec2 uv)
        {
            vec3 c = texture(texture0, uv + texelSize * vec2(-1.0, -1.0)).rgb;
            c += texture(texture0, uv + texelSize * vec2(1.0, -1.0)).rgb;
            c += texture(texture0, uv + texelSize * vec2(-1.0, 1.0)).rgb;
            c += texture(texture0, uv + texelSize * vec2(1.0, 1.0)).rgb;
            c *= 0.25;
            float b = max(c.r, max(c.g, c.b));
            float knee = 0.25;
            float soft = clamp(b - threshold + knee, 0.0, 2.0 * knee);
            soft = soft * soft / (4.0 * knee + 1e-4);
            return c * (max(soft, b - threshold) / max(b, 1e-4));
        }
        void main()
        {
            // The nine-tap Gaussian at whole texels (the threshold is not linear, so filtering cannot halve the taps).
            vec3 c = bright(fragTexCoord) * 0.2270270270;
            c += (bright(fragTexCoord + direction) + bright(fragTexCoord - direction)) * 0.1945945946;
            c += (bright(fragTexCoord + direction * 2.0) + bright(fragTexCoord - direction * 2.0)) * 0.1216216216;
            c += (bright(fragTexCoord + direction * 3.0) + bright(fragTexCoord - direction * 3.0)) * 0.0540540541;
            c += (bright(fragTexCoord + direction * 4.0) + bright(fragTexCoord - direction * 4.0)) * 0.0162162162;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>Nine-tap Gaussian along one direction, using linear filtering to need five fetches.</summary>
    public const string BloomBlur = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 direction;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.2270270270;
            c += texture(texture0, fragTexCoord + direction * 1.3846153846).rgb * 0.3162162162;
            c += texture(texture0, fragTexCoord - direction * 1.3846153846).rgb * 0.3162162162;
            c += texture(texture0, fragTexCoord + direction * 3.2307692308).rgb * 0.0702702703;
            c += texture(texture0, fragTexCoord - direction * 3.2307692308).rgb * 0.0702702703;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// The same Gaussian as <see cref="BloomBlur"/> in both directions at once (5 × 5 filtered fetches): the wide glow
    /// level in one pass, as it halves the size of the level it reads.
    /// </summary>
    public const string BloomBlurBoth = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        const float offsets[5] = float[](-3.2307692308, -1.3846153846, 0.0, 1.3846153846, 3.2307692308);
        const float weights[5] = float[](0.0702702703, 0.3162162162, 0.2270270270, 0.3162162162, 0.0702702703);
        void main()
        {
            vec3 c = vec3(0.0);
            for (int y = 0; y < 5; y++)
            {
                vec3 row = vec3(0.0);
                for (int x = 0; x < 5; x++)
                    row += texture(texture0, fragTexCoord + vec2(offsets[x], offsets[y]) * texelSize).rgb * weights[x];
                c += row * weights[y];
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>The picture with both glow levels added, scaled: the last copy of the frame to the screen.</summary>
    public const string BloomComposite = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform float intensity;
        uniform float secondWeight;
        out vec4 finalColor;
        void main()
        {
            vec4 picture = texture(texture0, fragTexCoord);
            vec3 glow = texture(texture1, fragTexCoord).rgb + texture(texture2, fragTexCoord).rgb * secondWeight;
            finalColor = vec4(min(picture.rgb + glow * intensity, 1.0), picture.a);
        }
        """;
}
