using System.Numerics;
using Raylib_cs;

namespace Chordway.Engine;

/// <summary>
/// Draws the 3D scene for the window host: every visible renderer, ordered by layer, sort order, render queue and,
/// for see-through renderers, back to front; then the overlay-layer renderers after the 3D pass.
/// </summary>
public static class SceneRenderer
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    private const float NoFog = 1e9f;

    /// <summary>Renderers drawn in the last frame (for diagnostics).</summary>
    public static int LastDrawCount { get; private set; }

    /// <summary>Draws the scene as seen by <paramref name="camera"/> into the current target of the given size.</summary>
    public static unsafe void Render(Camera camera, int width, int height)
    {
        if (!ShaderLibrary.EnsureLoaded()) return;
        var aspect = height == 0 ? 1f : width / (float)height;
        var view = camera.GetViewMatrix();
        var projection = camera.GetProjectionMatrix(aspect);
        var t = camera.Transform;
        var fog = RenderSettings.FogColor ?? camera.backgroundColor;
        var frame = new FrameUniforms(
            t.Position,
            (float)(Time.Elapsed % 3600.0),
            fog.ToVector4(),
            RenderSettings.FogEnabled ? new Vector2(RenderSettings.FogStart, Math.Max(RenderSettings.FogEnd, RenderSettings.FogStart + 0.01f)) : new Vector2(NoFog, NoFog * 2f),
            Vector3.Normalize(RenderSettings.LightDirection),
            ToVector3(RenderSettings.LightColor),
            ToVector3(RenderSettings.AmbientColor));
        var context = new RenderContext
        {
            Camera = camera,
            RaylibCamera = camera.ToRaylib(),
            Width = width,
            Height = height,
            ViewMatrix = view,
            ProjectionMatrix = projection,
            CameraPosition = t.Position,
            CameraRight = t.Right,
            CameraUp = t.Up,
            CameraForward = t.Forward,
            Frame = frame,
        };

        var renderers = Collect(t.Position, t.Forward);
        LastDrawCount = renderers.Count;

        Rlgl.SetClipPlanes(camera.nearClip, camera.farClip);
        Raylib.BeginMode3D(context.RaylibCamera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        // The target keeps the alpha of its clear so blended draws do not make it see-through.
        Rlgl.ColorMask(true, true, true, false);
        Rlgl.DisableBackfaceCulling();
        foreach (var r in renderers)
            if (r.Layer != RenderLayer.Overlay) r.Draw(context);
        RestoreState();
        Raylib.EndMode3D();
        foreach (var r in renderers)
            if (r.Layer == RenderLayer.Overlay) r.Draw(context);
    }

    // Reused every frame: the renderers drawn, with what they are ordered by worked out once per frame.
    private static readonly List<Renderer> Found = new();
    private static readonly List<Renderer> Drawn = new();
    private static readonly List<DrawKey> Keys = new();
    private static readonly Comparison<DrawKey> ByDrawOrder = CompareDrawOrder;

    private readonly record struct DrawKey(Renderer Renderer, int Layer, int SortOrder, int Queue, float Depth);

    private static List<Renderer> Collect(Vector3 cameraPosition, Vector3 forward)
    {
        World.Current.Scenes.CollectBehaviours(Found);
        Keys.Clear();
        foreach (var r in Found)
        {
            if (!r.visible || !r.IsActiveAndEnabled) continue;
            Keys.Add(new DrawKey(r, (int)r.Layer, r.SortOrder, r.RenderQueue, Vector3.Dot(r.Transform.Position - cameraPosition, forward)));
        }
        Found.Clear();
        Keys.Sort(ByDrawOrder);
        Drawn.Clear();
        foreach (var k in Keys) Drawn.Add(k.Renderer);
        Keys.Clear();
        return Drawn;
    }

    private static int CompareDrawOrder(DrawKey a, DrawKey b)
    {
        var c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.SortOrder.CompareTo(b.SortOrder);
        if (c != 0) return c;
        c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        // See-through things far to near; opaque ones near to far (cheaper on depth test).
        return a.Layer == (int)RenderLayer.Transparent ? b.Depth.CompareTo(a.Depth) : a.Depth.CompareTo(b.Depth);
    }

    /// <summary>Draws a mesh with a material at a world matrix (row vectors). Call only from <see cref="Renderer.Draw"/>.</summary>
    public static void DrawMesh(Mesh mesh, Material material, Matrix4x4 world, RenderContext context)
    {
        if (mesh.IndexCount == 0 || mesh.IsDisposed) return;
        var program = ShaderLibrary.Get(material.Shader);
        if (program is null) return;
        Rlgl.DrawRenderBatchActive();
        program.Apply(material, context.Frame);
        Rlgl.SetBlendMode(material.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        if (material.WritesDepth) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        switch (material.Cull)
        {
            // The view is mirrored (see Camera.GetViewMatrix), which turns screen winding around.
            case CullMode.Back:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullFaceFront);
                break;
            case CullMode.Front:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullFaceBack);
                break;
            default:
                Rlgl.DisableBackfaceCulling();
                break;
        }
        var transform = Matrix4x4.Transpose(world);
        var parts = mesh.Gpu.Parts;
        for (var i = 0; i < parts.Count; i++) parts[i].Draw(program.RaylibMaterial, transform);
        Rlgl.DisableBackfaceCulling();
    }

    private static void RestoreState()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>Frees the shaders, glow targets and marks every GPU mesh as gone; the window host calls it before closing.</summary>
    public static void Shutdown()
    {
        PostEffects.Unload();
        ShaderLibrary.Unload();
        GpuContext.Lost();
    }

    private static Vector3 ToVector3(Color c) => new(c.R, c.G, c.B);
}
