using System.Numerics;

namespace Chordway.Engine;

/// <summary>
/// A perspective camera. The one tagged "MainCamera" (or the first enabled one) draws the 3D scene. It looks along
/// its transform's forward (+z) axis with +x to the right of the picture and +y up.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 1000f;
    public Color backgroundColor = new(0.02f, 0.02f, 0.06f);

    private static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>The camera that draws the scene this frame, or null.</summary>
    public static Camera? Main
    {
        get
        {
            World.Current.Scenes.CollectBehaviours(Found);
            Camera? main = null;
            foreach (var camera in Found)
            {
                if (camera.CompareTag("MainCamera")) { main = camera; break; }
                main ??= camera;
            }
            // Nothing of a scene is held on to between lookups.
            Found.Clear();
            return main;
        }
    }

    // Reused by every lookup of the main camera (on the main thread).
    private static readonly List<Camera> Found = new();

    internal Raylib_cs.Camera3D ToRaylib()
    {
        var position = Transform.Position;
        return new Raylib_cs.Camera3D
        {
            Position = position,
            Target = position + Transform.Forward,
            Up = Transform.Up,
            FovY = fieldOfView,
            Projection = Raylib_cs.CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// World to view space (row vectors). The look-at view of a right-handed system puts +x on the left when looking
    /// along +z; the scene's convention is +x on the right, so view x is mirrored.
    /// </summary>
    public Matrix4x4 GetViewMatrix() =>
        Matrix4x4.CreateLookAt(Transform.Position, Transform.Position + Transform.Forward, Transform.Up) * MirrorX;

    /// <summary>View to clip space with OpenGL's depth range (−1..1).</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        var f = 1f / MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        float n = nearClip, far = farClip;
        return new Matrix4x4(
            f / Math.Max(aspect, 1e-6f), 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + n) / (n - far), -1,
            0, 0, 2f * far * n / (n - far), 0);
    }

    /// <summary>Projects a world point to viewport coordinates (0..1, origin bottom-left) and depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), GetViewMatrix() * GetProjectionMatrix(aspect));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0.5f, 0.5f, 0f);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, clip.W);
    }
}
