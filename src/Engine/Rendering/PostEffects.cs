using System.Numerics;
using Chordway.Engine.Shaders;
using Raylib_cs;

namespace Chordway.Engine;

/// <summary>
/// The glow post effect: the bright parts of the rendered picture are downsampled to a quarter and an eighth of its
/// size, blurred there and added back onto it. Small targets keep it cheap on software GL.
/// </summary>
public static class PostEffects
{
    private const int FirstLevelDivisor = 4;
    private const float SecondLevelWeight = 0.8f;

    private static ShaderProgram? _bright, _blur, _composite, _copy;
    private static RenderTexture2D _levelA, _levelATemp, _levelB, _levelBTemp;
    private static int _width, _height, _generation;
    private static bool _ready;

    /// <summary>Adds the glow onto <paramref name="target"/> (after the scene was drawn into it).</summary>
    internal static unsafe void Apply(RenderTexture2D target)
    {
        if (!RenderSettings.BloomEnabled || RenderSettings.BloomIntensity <= 0f || !GpuContext.IsReady) return;
        if (!Ensure(target.Texture.Width, target.Texture.Height)) return;

        // Bright pass straight from the full picture into the quarter-size level.
        Pass(target.Texture, _levelA, _bright!, p =>
        {
            var texel = new Vector2(1f / target.Texture.Width, 1f / target.Texture.Height);
            var threshold = RenderSettings.BloomThreshold;
            Raylib.SetShaderValue(p.Shader, p.Location("texelSize"), &texel, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(p.Shader, p.Location("threshold"), &threshold, ShaderUniformDataType.Float);
        });
        Blur(_levelA, _levelATemp);
        // The eighth-size level spreads the glow wider.
        Pass(_levelA.Texture, _levelB, _copy!, _ => { });
        Blur(_levelB, _levelBTemp);

        Raylib.BeginTextureMode(target);
        Rlgl.ColorMask(true, true, true, false);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        Raylib.BeginShaderMode(_composite!.Shader);
        SetIntensity(_composite, RenderSettings.BloomIntensity);
        var second = SecondLevelWeight;
        Raylib.SetShaderValue(_composite.Shader, _composite.Location("secondWeight"), &second, ShaderUniformDataType.Float);
        Raylib.SetShaderValueTexture(_composite.Shader, _composite.Location("texture1"), _levelB.Texture);
        DrawStretched(_levelA.Texture, target.Texture.Width, target.Texture.Height);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Rlgl.ColorMask(true, true, true, true);
        Raylib.EndTextureMode();
    }

    private static unsafe void SetIntensity(ShaderProgram p, float value) =>
        Raylib.SetShaderValue(p.Shader, p.Location("intensity"), &value, ShaderUniformDataType.Float);

    private static unsafe void Blur(RenderTexture2D level, RenderTexture2D temp)
    {
        var w = level.Texture.Width;
        var h = level.Texture.Height;
        Pass(level.Texture, temp, _blur!, p =>
        {
            var d = new Vector2(1f / w, 0f);
            Raylib.SetShaderValue(p.Shader, p.Location("direction"), &d, ShaderUniformDataType.Vec2);
        });
        Pass(temp.Texture, level, _blur!, p =>
        {
            var d = new Vector2(0f, 1f / h);
            Raylib.SetShaderValue(p.Shader, p.Location("direction"), &d, ShaderUniformDataType.Vec2);
        });
    }

    private static void Pass(Texture2D source, RenderTexture2D destination, ShaderProgram program, Action<ShaderProgram> setUniforms)
    {
        Raylib.BeginTextureMode(destination);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginShaderMode(program.Shader);
        setUniforms(program);
        DrawStretched(source, destination.Texture.Width, destination.Texture.Height);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Render targets are stored upside down: every copy flips the source rectangle.</summary>
    private static void DrawStretched(Texture2D source, int width, int height) =>
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);

    private static bool Ensure(int width, int height)
    {
        if (_ready && _generation == GpuContext.Generation && width == _width && height == _height) return true;
        if (_generation != GpuContext.Generation) Forget();
        if (_bright is null)
        {
            _bright = ShaderProgram.Compile("BloomBright", ShaderSources.ScreenVertex, ShaderSources.BloomBright, []);
            _blur = ShaderProgram.Compile("BloomBlur", ShaderSources.ScreenVertex, ShaderSources.BloomBlur, []);
            _composite = ShaderProgram.Compile("BloomComposite", ShaderSources.ScreenVertex, ShaderSources.BloomComposite, []);
            _copy = ShaderProgram.Compile("Copy", ShaderSources.ScreenVertex, ShaderSources.Copy, []);
            if (_bright is null || _blur is null || _composite is null || _copy is null)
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
        _levelBTemp = MakeTarget(Math.Max(1, aw / 2), Math.Max(1, ah / 2));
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
        Raylib.UnloadRenderTexture(_levelBTemp);
        _ready = false;
    }

    private static void Forget()
    {
        _ready = false;
        _bright = _blur = _composite = _copy = null;
    }

    internal static void Unload()
    {
        if (GpuContext.IsReady && _generation == GpuContext.Generation)
        {
            UnloadTargets();
            _bright?.Unload();
            _blur?.Unload();
            _composite?.Unload();
            _copy?.Unload();
        }
        Forget();
    }
}
