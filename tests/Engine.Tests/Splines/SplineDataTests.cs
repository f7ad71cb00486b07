/*
 * Covers the two ways spline and mesh data reach a scene without code that sets each value:
 * deserialized from JSON, and cloned from an inactive template object. The JSON tests go through
 * Read and compare single fields. The template test builds a spline with a mesh along it, clones
 * both, then edits the clone and checks that the template's results stay as they were.
 */
using System.Numerics;
using System.Text.Json;
using Chordway.Engine.Splines;

namespace Chordway.Engine.Tests.Splines;

/// <summary>Splines and meshes as designer data: read from data files and copied with templates.</summary>
public class SplineDataTests : SplineTestKit
{
    private static object? Read(string json, Type type)
    {
        // The document is disposed when the method returns, so the deserialized object must own
        // its values and not refer back to the JSON.
        using var doc = JsonDocument.Parse(json);
        return AssetSerializer.Deserialize(doc.RootElement, type, "test");
    }

    [Fact]
    public void Points_and_meshes_read_from_data()
    {
        var points = (SplinePoint[])Read("""
            [
              { "position": [0, 0, 0], "tangent": [0, 0, -1], "tangent2": [0, 0, 1], "normal": [0, 1, 0], "size": 1, "color": "#FF0000" },
              { "position": [0, 2, 10], "tangent": [0, 2, 9], "tangent2": [0, 2, 11], "normal": [0, 1, 0], "size": 2, "color": "#00FF00" }
            ]
            """, typeof(SplinePoint[]))!;
        Assert.Equal(new Vector3(0, 2, 10), points[1].position);
        Assert.Equal(new Vector3(0, 2, 9), points[1].tangent);
        Assert.Equal(2f, points[1].size);
        // The hex string is read as red, green, blue with FF mapped to 1.
        Assert.Equal(new Color(1, 0, 0), points[0].color);

        var mesh = (MeshData)Read("""
            { "$type": "Chordway.Engine.MeshData",
              "positions": [[0, 0, 0], [1, 0, 0], [0, 0, 1]], "uvs": [[0, 0], [1, 0], [0, 1]], "triangles": [0, 2, 1] }
            """, typeof(MeshData))!;
        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal(1, mesh.TriangleCount);
        Assert.Equal(new Vector3(1, 0, 1), mesh.Bounds.Max);
    }

    [Fact]
    public void A_copied_template_keeps_its_points_and_channels_and_builds_its_own_mesh()
    {
        var template = new GameObject("Road Template");
        template.SetActive(false);
        var spline = template.AddComponent<SplineComputer>();
        spline.SetPoints(AlongZ(0, 10, 20, 30).Select(p => new SplinePoint(p)).ToArray());
        var mesh = template.AddComponent<SplineMesh>();
        mesh.Spline = spline;
        var channel = mesh.AddChannel(MeshData.Quad(2f, 1f), "Channel 1");
        channel.autoCount = true;
        // Clips to the first half of a 30-unit line, 15 units. The quad is 1 unit long and
        // autoCount fits as many as the range holds, so 15 quads of 4 vertices are expected.
        channel.SetClipRange(0.0, 0.5);

        var copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        var copiedSpline = copy.GetComponent<SplineComputer>()!;
        var copiedMesh = copy.GetComponent<SplineMesh>()!;

        // A reference inside the cloned hierarchy must be redirected to the clone's component;
        // otherwise the copy would follow the template's spline.
        Assert.Same(copiedSpline, copiedMesh.Spline);
        Assert.NotSame(mesh.GetChannel(0), copiedMesh.GetChannel(0));
        Assert.Equal(4, copiedSpline.PointCount);
        Assert.Equal(new Vector3(0, 0, 30), copiedSpline.EvaluatePosition(1));
        Assert.Equal(15 * 4, copiedMesh.Result.VertexCount);

        // The copy's channels and points are its own.
        copiedMesh.GetChannel(0).SetClipRange(0.0, 1.0);
        // The clone is now 60 units long and unclipped, so it needs 60 quads. The template is read
        // first: shared channels or points would change its 15.
        copiedSpline.SetPointPosition(3, new Vector3(0, 0, 60));
        Assert.Equal(15 * 4, mesh.Result.VertexCount);
        Assert.Equal(new Vector3(0, 0, 30), spline.EvaluatePosition(1));
        Assert.Equal(60 * 4, copiedMesh.Result.VertexCount);
    }
}
