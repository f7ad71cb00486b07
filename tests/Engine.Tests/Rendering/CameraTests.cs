/*
 * Checks the camera's picture against its transform: right and up must not be mirrored, and the
 * clip planes must land on the ends of the depth range.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly EngineFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(-35f, 20f, 0f)]
    public void The_camera_right_is_the_right_of_the_picture(float yaw, float pitch, float roll)
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(3, 1, -2);
        // The angles go in as pitch, yaw, roll, while the test rows give the yaw first.
        camera.Transform.EulerAngles = new Vector3(pitch, yaw, roll);
        var t = camera.Transform;
        var ahead = t.Position + t.Forward * 10f;

        var centre = camera.WorldToViewportPoint(ahead, 0.5625f);
        // The points are offset along the camera's own axes, so the same results hold for every
        // rotation. A mirrored picture would put this one below 0.5.
        var right = camera.WorldToViewportPoint(ahead + t.Right, 0.5625f);
        var up = camera.WorldToViewportPoint(ahead + t.Up, 0.5625f);

        Assert.Equal(0.5f, centre.X, 4);
        Assert.Equal(0.5f, centre.Y, 4);
        // Z is the distance ahead of the camera in world units, not a depth between the clip
        // planes.
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(right.X > 0.55f);
        Assert.Equal(0.5f, right.Y, 4);
        Assert.True(up.Y > 0.55f);
        Assert.Equal(0.5f, up.X, 4);
    }

    [Fact]
    public void The_projection_maps_the_clip_planes_to_the_depth_range()
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.nearClip = 0.5f;
        camera.farClip = 200f;
        var projection = camera.GetProjectionMatrix(1f);
        static float Depth(Matrix4x4 m, float distance)
        {
            // The camera looks along negative z, hence the sign. The division by W turns the
            // result into the final depth, -1 at the near plane and 1 at the far one.
            var clip = Vector4.Transform(new Vector4(0, 0, -distance, 1), m);
            return clip.Z / clip.W;
        }
        Assert.Equal(-1f, Depth(projection, 0.5f), 4);
        Assert.Equal(1f, Depth(projection, 200f), 3);
    }
}
