using System.Numerics;
using Chordway.Engine;

namespace Scripts.Game.Controllers.Visuals;

/// <summary>
/// The shape of an object's colour (circle, triangle, square) drawn facing the camera in front of it, so colour is
/// never the only cue: one badge on a ball, one per lane across a fence. Drawn only while colour symbols are on.
/// </summary>
public sealed class ColourSymbolBadge : Renderer
{
    /// <summary>Whether colour symbols are drawn at all (the player's option, set by the colours manager).</summary>
    public static bool Shown { get; set; }

    /// <summary>Points (object space) the badges stand on; each is drawn <see cref="lift"/> towards the camera.</summary>
    public List<Vector3> anchors = new() { Vector3.Zero };

    /// <summary>Edge length of a badge in object units.</summary>
    public float size = 0.7f;

    /// <summary>How far (object units) a badge stands in front of its anchor, towards the camera.</summary>
    public float lift = 0.62f;

    /// <summary>The material of the worn colour's symbol.</summary>
    public Material? material;

    private static Mesh? quad;

    public override RenderLayer Layer => RenderLayer.Transparent;

    public override int RenderQueue => Material.QueueTransparent + 10;

    public override void Draw(RenderContext context)
    {
        if (!Shown || material is null) return;
        quad ??= Primitives.Quad(1f, 1f);
        var world = Transform.LocalToWorldMatrix;
        // The object's scale (a ball pops up from nothing) scales its badges too.
        var scale = new Vector3(world.M11, world.M12, world.M13).Length();
        if (scale <= 1e-4f) return;
        var facing = new Matrix4x4(
            context.CameraRight.X, context.CameraRight.Y, context.CameraRight.Z, 0f,
            context.CameraUp.X, context.CameraUp.Y, context.CameraUp.Z, 0f,
            context.CameraForward.X, context.CameraForward.Y, context.CameraForward.Z, 0f,
            0f, 0f, 0f, 1f);
        foreach (var anchor in anchors)
        {
            var centre = Vector3.Transform(anchor, world) - context.CameraForward * (lift * scale);
            var m = Matrix4x4.CreateScale(size * scale) * facing * Matrix4x4.CreateTranslation(centre);
            SceneRenderer.DrawMesh(quad, material, m, context);
        }
    }

    /// <summary>Gives <paramref name="item"/> a badge (made on first use) showing the symbol material <paramref name="symbol"/>.</summary>
    public static ColourSymbolBadge Wear(GameObject item, Material symbol, IReadOnlyList<Vector3>? anchors = null, float? size = null, float? lift = null)
    {
        var badge = item.GetComponent<ColourSymbolBadge>() ?? item.AddComponent<ColourSymbolBadge>();
        badge.material = symbol;
        // A pooled fence wears the same anchors every time it comes out: they are copied only when they differ.
        if (anchors is not null && !SameAnchors(badge.anchors, anchors)) badge.anchors = anchors.ToList();
        if (size is { } s) badge.size = s;
        if (lift is { } l) badge.lift = l;
        return badge;
    }

    private static bool SameAnchors(List<Vector3> worn, IReadOnlyList<Vector3> anchors)
    {
        if (worn.Count != anchors.Count) return false;
        for (var i = 0; i < worn.Count; i++)
            if (worn[i] != anchors[i]) return false;
        return true;
    }
}
