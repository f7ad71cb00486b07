using System.Numerics;
using Chordway.Engine.Shaders;
using Raylib_cs;

namespace Chordway.Engine;

/// <summary>
/// The glow post effect: the bright parts of the rendered picture are blurred at a quarter and an eighth of its size
/// and added onto it as it is copied to the screen. Small targets and few passes keep it cheap on software GL, where
/// every pass that reads the one before waits for it to be finished.
/// </summary>
public static class PostEffects
{
    private const int FirstLevelDivisor = 4;
    private const float SecondLevelWeight = 0.8f;

    private static ShaderProgram? _brightBlur, _blur, _blurBoth, _composite;
    private static RenderTexture2D _levelA, _levelATemp, _levelB;
    private static int _width, _height, _generation;
    private static bool _ready;

    /// <summary>
    /// Blurs the bright parts of <paramref name="picture"/> (after the scene was drawn into it) into the glow levels.
    /// False when there is no glow to add: it is off, or its shaders are missing.
    /// </summary>
    internal static unsafe bool Prepare(RenderTexture2D picture)
    {
        if (!RenderSettings.BloomEnabled || RenderSettings.BloomIntensity <= 0f || !GpuContext.IsReady) return false;
        if (!Ensure(picture.Texture.Width, picture.Texture.Height)) return false;

        // Bright part and horizontal blur in one pass straight from the full picture into the quarter-size level.
        var texel = new Vector2(1f / picture.Texture.Width, 1f / picture.Texture.Height);
        var direction = new Vector2(1f / _levelATemp.Texture.Width, 0f);
        var threshold = RenderSettings.BloomThreshold;
        BeginPass(_levelATemp, _brightBlur!);
        Raylib.SetShaderValue(_brightBlur!.Shader, _brightBlur.Location("texelSize"), &texel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_brightBlur.Shader, _brightBlur.Location("direction"), &direction, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_brightBlur.Shader, _brightBlur.Location("threshold"), &threshold, ShaderUniformDataType.Float);
        EndPass(picture.Texture, _levelATemp);
        BlurPass(_levelATemp.Texture, _levelA, new Vector2(0f, 1f / _levelA.Texture.Height));
        // The eighth-size level spreads the glow wider; it is small enough to blur both ways in one pass.
        var wideTexel = new Vector2(1f / _levelB.Texture.Width, 1f / _levelB.Texture.Height);
        BeginPass(_levelB, _blurBoth!);
        Raylib.SetShaderValue(_blurBoth!.Shader, _blurBoth.Location("texelSize"), &wideTexel, ShaderUniformDataType.Vec2);
        EndPass(_levelA.Texture, _levelB);
        return true;
    }

    /// <summary>
    /// Draws <paramref name="picture"/> stretched over <paramref name="destination"/> of the current target, with the
    /// glow that <see cref="Prepare"/> made added when <paramref name="withGlow"/>.
    /// </summary>
    internal static unsafe void DrawPicture(RenderTexture2D picture, Rectangle destination, bool withGlow)
    {
        if (!withGlow || !_ready)
        {
            DrawStretched(picture.Texture, destination);
            return;
        }
        Raylib.BeginShaderMode(_composite!.Shader);
        var intensity = RenderSettings.BloomIntensity;
        var second = SecondLevelWeight;
        Raylib.SetShaderValue(_composite.Shader, _composite.Location("intensity"), &intensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_composite.Shader, _composite.Location("secondWeight"), &second, ShaderUniformDataType.Float);
        Raylib.SetShaderValueTexture(_composite.Shader, _composite.Location("texture1"), _levelA.Texture);
        Raylib.SetShaderValueTexture(_composite.Shader, _composite.Location("texture2"), _levelB.Texture);
        DrawStretched(picture.Texture, destination);
        Raylib.EndShaderMode();
    }

    private static unsafe void BlurPass(Texture2D source, RenderTexture2D destination, Vector2 direction)
    {
        BeginPass(destination, _blur!);
        Raylib.SetShaderValue(_blur!.Shader, _blur.Location("direction"), &direction, ShaderUniformDataType.Vec2);
        EndPass(source, destination);
    }

    // A pass covers all of its target with opaque colour, so the target needs no clearing first.
    private static void BeginPass(RenderTexture2D destination, ShaderProgram program)
    {
        Raylib.BeginTextureMode(destination);
        Raylib.BeginShaderMode(program.Shader);
    }

    private static void EndPass(Texture2D source, RenderTexture2D destination)
    {
        DrawStretched(source, new Rectangle(0, 0, destination.Texture.Width, destination.Texture.Height));
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Render targets are stored upside down: every copy flips the source rectangle.</summary>
    private static void DrawStretched(Texture2D source, Rectangle destination) =>
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), destination, Vector2.Zero, 0f, Raylib_cs.Color.White);

    private static bool Ensure(int width, int height)
    {
        if (_ready && _generation == GpuContext.Generation && width == _width && height == _height) return true;
        if (_generation != GpuContext.Generation) Forget();
        if (_brightBlur is null)
        {
            _brightBlur = ShaderProgram.Compile("BloomBrightBlur", ShaderSources.ScreenVertex, ShaderSources.BloomBrightBlur, []);
            _blur = ShaderProgram.Compile("BloomBlur", ShaderSources.ScreenVertex, ShaderSources.BloomBlur, []);
            _blurBoth = ShaderProgram.Compile("BloomBlurBoth", ShaderSources.ScreenVertex, ShaderSources.BloomBlurBoth, []);
            _composite = ShaderProgram.Compile("BloomComposite", ShaderSources.ScreenVertex, ShaderSources.BloomComposite, []);
            if (_brightBlur is null || _blur is null || _blurBoth is null || _composite is null)
            {
                Log.Error("Glow shaders did not compile; the glow is off.");
                RenderSettings.BloomEnabled = false;
                return false;
            }
        }
        UnloadTargets();
        _width = width;
        _height = height;
        int aw = Math.Max(1, width / FirstLevelDivisor), ah = Math.Max(1, height / FirstLevelDivisor);
        _levelA = MakeTarget(aw, ah);
        _levelATemp = MakeTarget(aw, ah);
        _levelB = MakeTarget(Math.Max(1, aw / 2), Math.Max(1, ah / 2));
        _ready = true;
        _generation = GpuContext.Generation;
        return true;
    }

    private static RenderTexture2D MakeTarget(int w, int h)
    {
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    private static void UnloadTargets()
    {
        if (!_ready) return;
        Raylib.UnloadRenderTexture(_levelA);
        Raylib.UnloadRenderTexture(_levelATemp);
        Raylib.UnloadRenderTexture(_levelB);
        _ready = false;
    }

    private static void Forget()
    {
        _ready = false;
        _brightBlur = _blur = _blurBoth = _composite = null;
    }

    internal static void Unload()
    {
        if (GpuContext.IsReady && _generation == GpuContext.Generation)
        {
            UnloadTargets();
            _brightBlur?.Unload();
            _blur?.Unload();
            _blurBoth?.Unload();
            _composite?.Unload();
        }
        Forget();
    }
}
