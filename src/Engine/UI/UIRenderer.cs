using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Chordway.Engine.UI;

/// <summary>How one rectangle-like shape is drawn (all lengths in window pixels).</summary>
internal struct ShapeStyle
{
    public Rect Rect;
    public Texture? Texture;
    public Vector4 Uv;
    public Color Top;
    public Color Bottom;
    public bool HorizontalGradient;
    public float Radius;
    public float Softness;
    public float Outline;
    public Color OutlineColor;
    public float Alpha;
}

/// <summary>How one laid-out text is drawn (all lengths in window pixels).</summary>
internal struct TextStyle
{
    public float Size;
    public float Spacing;
    public HorizontalAlignment Horizontal;
    public VerticalAlignment Vertical;
    public Color Color;
    public float Alpha;
    public float Outline;
    public Color OutlineColor;
    public Vector2 ShadowOffset;
    public Color ShadowColor;
}

/// <summary>
/// Draws UI shapes and texts with raylib in window pixels. Shapes go through a small shader that computes a rounded
/// rectangle's distance field per pixel, which gives anti-aliased corners, inner outlines, vertical gradients and
/// soft edges in one pass; when the shader cannot be built, raylib's own rounded rectangles are used. Clipping uses
/// the scissor rectangle.
/// </summary>
internal sealed class UIRenderer
{
    private const int FallbackSegments = 12;
    // Texts are drawn with this much space between an outline's copies (8 directions).
    private static readonly Vector2[] OutlineDirections =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    private readonly Stack<Rect> _clips = new();
    private Shader _shader;
    private bool _shaderTried;
    private bool _shaderReady;
    private int _locRect, _locRadius, _locSoftness, _locOutline, _locOutlineColor, _locTop, _locBottom, _locHorizontal, _locFramebuffer;
    private float _pixelRatio = 1f;
    private float _framebufferHeight;

    /// <summary>Window pixels per canvas unit of the canvas being drawn.</summary>
    public float CanvasScale { get; set; } = 1f;

    public void Begin(int width, int height)
    {
        EnsureShader();
        // Shaders see framebuffer pixels, which differ from window pixels on high-density screens.
        var screenHeight = Math.Max(1, GetScreenHeight());
        _pixelRatio = GetRenderHeight() / (float)screenHeight;
        if (_pixelRatio <= 0f) _pixelRatio = 1f;
        _framebufferHeight = height * _pixelRatio;
        _clips.Clear();
    }

    public void End()
    {
        if (_clips.Count > 0) EndScissorMode();
        _clips.Clear();
    }

    public void PushClip(Rect window)
    {
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(window) : window;
        _clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else EndScissorMode();
    }

    private static void ApplyClip(Rect clip)
    {
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        var right = (int)MathF.Ceiling(clip.Right);
        var bottom = (int)MathF.Ceiling(clip.Bottom);
        BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    public void DrawShape(in ShapeStyle style)
    {
        var rect = style.Rect;
        if (rect.IsEmpty || style.Alpha <= 0f) return;
        var radius = MathF.Max(0f, MathF.Min(style.Radius, MathF.Min(rect.Width, rect.Height) * 0.5f));
        var top = WithGroupAlpha(style.Top, style.Alpha);
        var bottom = WithGroupAlpha(style.Bottom, style.Alpha);
        if (top.A <= 0f && bottom.A <= 0f && (style.Outline <= 0f || style.OutlineColor.A <= 0f)) return;

        var texture = style.Texture is { } t ? t.Gpu : WhiteTexture();
        var uv = style.Uv;
        var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Z * texture.Width, uv.W * texture.Height);

        if (!_shaderReady)
        {
            DrawFallback(rect, radius, texture, source, top, bottom, style.Texture is not null);
            return;
        }

        // Soft edges spread outside the shape, so the quad grows by the softness.
        var quad = rect.Inflate(style.Softness);
        if (style.Softness > 0f && rect.Width > 0f && rect.Height > 0f)
        {
            var du = source.Width / rect.Width * style.Softness;
            var dv = source.Height / rect.Height * style.Softness;
            source = new Rectangle(source.X - du, source.Y - dv, source.Width + 2f * du, source.Height + 2f * dv);
        }
        var r = _pixelRatio;
        BeginShaderMode(_shader);
        SetShaderValue(_shader, _locRect, new Vector4(rect.X * r, rect.Y * r, rect.Width * r, rect.Height * r), ShaderUniformDataType.Vec4);
        SetShaderValue(_shader, _locRadius, radius * r, ShaderUniformDataType.Float);
        SetShaderValue(_shader, _locSoftness, style.Softness * r, ShaderUniformDataType.Float);
        SetShaderValue(_shader, _locOutline, style.Outline * r, ShaderUniformDataType.Float);
        SetShaderValue(_shader, _locOutlineColor, WithGroupAlpha(style.OutlineColor, style.Alpha).ToVector4(), ShaderUniformDataType.Vec4);
        SetShaderValue(_shader, _locTop, Clamp(top).ToVector4(), ShaderUniformDataType.Vec4);
        SetShaderValue(_shader, _locBottom, Clamp(bottom).ToVector4(), ShaderUniformDataType.Vec4);
        SetShaderValue(_shader, _locHorizontal, style.HorizontalGradient ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(_shader, _locFramebuffer, _framebufferHeight, ShaderUniformDataType.Float);
        DrawTexturePro(texture, source, new Rectangle(quad.X, quad.Y, quad.Width, quad.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        EndShaderMode();
    }

    private static void DrawFallback(Rect rect, float radius, Texture2D texture, Rectangle source, Color top, Color bottom, bool textured)
    {
        var dest = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (textured)
        {
            DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, top.ToRaylib());
            return;
        }
        if (radius > 0f)
        {
            DrawRectangleRounded(dest, radius * 2f / MathF.Min(rect.Width, rect.Height), FallbackSegments, Color.Lerp(top, bottom, 0.5f).ToRaylib());
            return;
        }
        DrawRectangleGradientV((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), top.ToRaylib(), bottom.ToRaylib());
    }

    public void DrawText(LoadedFont font, TextBlock block, Rect window, in TextStyle style)
    {
        if (block.Lines.Count == 0 || style.Alpha <= 0f) return;
        if (style.ShadowOffset != Vector2.Zero && style.ShadowColor.A > 0f)
            DrawGlyphs(font, block, window, style, style.ShadowOffset, WithGroupAlpha(style.ShadowColor, style.Alpha));
        if (style.Outline > 0f && style.OutlineColor.A > 0f)
        {
            var outline = WithGroupAlpha(style.OutlineColor, style.Alpha);
            foreach (var d in OutlineDirections)
                DrawGlyphs(font, block, window, style, Vector2.Normalize(d) * style.Outline, outline);
        }
        DrawGlyphs(font, block, window, style, Vector2.Zero, WithGroupAlpha(style.Color, style.Alpha));
    }

    private static void DrawGlyphs(LoadedFont font, TextBlock block, Rect window, in TextStyle style, Vector2 offset, Color color)
    {
        if (color.A <= 0f) return;
        var tint = color.ToRaylib();
        var y = style.Vertical switch
        {
            VerticalAlignment.Middle => window.Y + (window.Height - block.Height) * 0.5f,
            VerticalAlignment.Bottom => window.Bottom - block.Height,
            _ => window.Y,
        };
        // Glyphs sit in the middle of their line box.
        y += (block.LineHeight - style.Size) * 0.5f;
        foreach (var line in block.Lines)
        {
            var x = style.Horizontal switch
            {
                HorizontalAlignment.Center => window.X + (window.Width - line.Width) * 0.5f,
                HorizontalAlignment.Right => window.Right - line.Width,
                _ => window.X,
            };
            foreach (var rune in line.Text.EnumerateRunes())
            {
                var cp = rune.Value;
                if (cp != ' ')
                {
                    // Whole pixels keep 1:1 glyphs sharp.
                    var pen = new Vector2(MathF.Round(x + offset.X), MathF.Round(y + offset.Y));
                    DrawTextCodepoint(font.Font, font.DrawnCodepoint(cp), pen, style.Size, tint);
                }
                x += font.Advance(cp, style.Size) + style.Spacing;
            }
            y += block.LineHeight;
        }
    }

    private static Color WithGroupAlpha(Color c, float alpha) => c with { A = MathUtil.Clamp01(c.A) * alpha };

    private static Color Clamp(Color c) => new(MathUtil.Clamp01(c.R), MathUtil.Clamp01(c.G), MathUtil.Clamp01(c.B), MathUtil.Clamp01(c.A));

    private static Texture2D WhiteTexture() => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private void EnsureShader()
    {
        if (_shaderTried) return;
        _shaderTried = true;
        var shader = LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("UI shape shader unavailable; drawing plain rounded rectangles.");
            return;
        }
        _shader = shader;
        _locRect = GetShaderLocation(shader, "uRect");
        _locRadius = GetShaderLocation(shader, "uRadius");
        _locSoftness = GetShaderLocation(shader, "uSoftness");
        _locOutline = GetShaderLocation(shader, "uOutline");
        _locOutlineColor = GetShaderLocation(shader, "uOutlineColor");
        _locTop = GetShaderLocation(shader, "uTop");
        _locBottom = GetShaderLocation(shader, "uBottom");
        _locHorizontal = GetShaderLocation(shader, "uHorizontal");
        _locFramebuffer = GetShaderLocation(shader, "uFramebufferHeight");
        _shaderReady = true;
    }

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 uRect;            // x, y (top-left, y down), width, height in framebuffer pixels
        uniform float uRadius;
        uniform float uSoftness;
        uniform float uOutline;
        uniform vec4 uOutlineColor;
        uniform vec4 uTop;
        uniform vec4 uBottom;
        uniform float uHorizontal;     // 1: the gradient runs left to right
        uniform float uFramebufferHeight;
        out vec4 finalColor;

        float roundedBox(vec2 p, vec2 halfSize, float r)
        {
            vec2 q = abs(p) - halfSize + vec2(r);
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            vec2 pixel = vec2(gl_FragCoord.x, uFramebufferHeight - gl_FragCoord.y);
            vec2 halfSize = uRect.zw * 0.5;
            float d = roundedBox(pixel - (uRect.xy + halfSize), halfSize, uRadius);
            float coverage = uSoftness > 0.0
                ? 1.0 - smoothstep(-uSoftness, uSoftness, d)
                : clamp(0.5 - d, 0.0, 1.0);
            float t = uHorizontal > 0.5
                ? clamp((pixel.x - uRect.x) / max(uRect.z, 1.0), 0.0, 1.0)
                : clamp((pixel.y - uRect.y) / max(uRect.w, 1.0), 0.0, 1.0);
            vec4 color = texture(texture0, fragTexCoord) * mix(uTop, uBottom, t);
            if (uOutline > 0.0)
            {
                float inside = clamp(0.5 - (d + uOutline), 0.0, 1.0);
                color = mix(uOutlineColor, color, inside);
            }
            finalColor = vec4(color.rgb, color.a * coverage);
        }
        """;
}
