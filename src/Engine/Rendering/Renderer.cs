namespace Chordway.Engine;

/// <summary>Where a renderer draws in the frame: opaque 3D first, then see-through 3D, then screen overlays.</summary>
public enum RenderLayer
{
    Background = 0,
    Opaque = 1000,
    Transparent = 2000,
    Overlay = 3000,
}

/// <summary>
/// A behaviour that draws itself. The window host calls <see cref="Draw"/> for every active renderer in the
/// order of <see cref="Layer"/> and <see cref="SortOrder"/>; the headless host never draws.
/// </summary>
public abstract class Renderer : Behaviour
{
    public bool visible = true;

    public virtual RenderLayer Layer => RenderLayer.Opaque;

    /// <summary>Order inside the layer; lower draws first.</summary>
    public int SortOrder;

    /// <summary>Draws in 3D world space (between begin and end of the 3D mode).</summary>
    public abstract void Draw(RenderContext context);

    /// <summary>Finer order inside a layer and sort order (a material's render queue); lower draws first.</summary>
    public virtual int RenderQueue => 0;
}

/// <summary>What a renderer may need while drawing: the camera and the target size.</summary>
public sealed class RenderContext
{
    public required Camera Camera { get; init; }
    internal Raylib_cs.Camera3D RaylibCamera { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public float Aspect => Height == 0 ? 1f : Width / (float)Height;

    /// <summary>World to view space (row vectors, as System.Numerics); x points to the right of the picture.</summary>
    public System.Numerics.Matrix4x4 ViewMatrix { get; init; } = System.Numerics.Matrix4x4.Identity;

    /// <summary>View to clip space (OpenGL depth range).</summary>
    public System.Numerics.Matrix4x4 ProjectionMatrix { get; init; } = System.Numerics.Matrix4x4.Identity;

    /// <summary>Camera position and axes in world space, for camera-facing geometry.</summary>
    public System.Numerics.Vector3 CameraPosition { get; init; }
    public System.Numerics.Vector3 CameraRight { get; init; } = System.Numerics.Vector3.UnitX;
    public System.Numerics.Vector3 CameraUp { get; init; } = System.Numerics.Vector3.UnitY;
    public System.Numerics.Vector3 CameraForward { get; init; } = System.Numerics.Vector3.UnitZ;

    internal FrameUniforms Frame { get; init; }
}

/// <summary>Something drawn in screen space after the 3D scene (the UI canvas, fades, debug overlays).</summary>
public interface IScreenOverlay
{
    /// <summary>Lower draws first.</summary>
    int OverlayOrder { get; }

    /// <summary>Draws in pixels of a target of the given size.</summary>
    void DrawOverlay(int width, int height);
}

/// <summary>Registry of screen overlays for the window host.</summary>
public static class ScreenOverlays
{
    private static readonly List<IScreenOverlay> _overlays = new();

    public static IReadOnlyList<IScreenOverlay> All => _overlays;

    public static void Add(IScreenOverlay overlay)
    {
        if (_overlays.Contains(overlay)) return;
        _overlays.Add(overlay);
        _overlays.Sort((a, b) => a.OverlayOrder.CompareTo(b.OverlayOrder));
    }

    public static void Remove(IScreenOverlay overlay) => _overlays.Remove(overlay);

    internal static void Reset() => _overlays.Clear();
}
