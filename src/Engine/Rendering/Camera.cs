using System.Numerics;

namespace Chordway.Engine;

/// <summary>A perspective camera. The one tagged "MainCamera" (or the first enabled one) draws the 3D scene.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 1000f;
    public Color backgroundColor = new(0.02f, 0.02f, 0.06f);

    /// <summary>The camera that draws the scene this frame, or null.</summary>
    public static Camera? Main =>
        World.Current.Scenes.FindObjectsOfType<Camera>().OrderByDescending(c => c.CompareTag("MainCamera")).FirstOrDefault();

    public Raylib_cs.Camera3D ToRaylib()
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

    /// <summary>Projects a world point to viewport coordinates (0..1, origin bottom-left) and depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var view = Matrix4x4.CreateLookAt(Transform.Position, Transform.Position + Transform.Forward, Transform.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathUtil.Deg2Rad, aspect, nearClip, farClip);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0.5f, 0.5f, 0f);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, clip.W);
    }
}
