/*
 * Assembles the demo's objects, materials and particle systems, then hands the moving parts to a
 * DemoDirector. The camera and the ball hang from the rider object, so moving the rider carries
 * both; the backdrop has its own root, which follows only partly. Balls and fences are built once
 * as pools, and the director places and reuses them. Build reads CloseCamera once and adds a new
 * set of objects on each call, so it belongs after option parsing and before the main loop.
 */
using System.Numerics;
using Chordway.Engine;
using Scripts.Game.Controllers.Visuals;

namespace Chordway.RenderDemo;

/// <summary>Builds the demo scene from code.</summary>
public static class DemoScene
{
    /// <summary>
    /// The position in this array is the colour index used throughout: ball materials, fences and
    /// the director's colors follow the same order. The modulo 3 below and the director's random
    /// draw of 0 to 2 rely on there being three entries.
    /// </summary>
    private static readonly Color[] Palette =
    [
        new(0.1f, 0.85f, 1f),
        new(1f, 0.15f, 0.7f),
        new(1f, 0.78f, 0.1f),
    ];

    /// <summary>
    /// Size of the recycled pool, which decides how far ahead rows exist. With 18 balls and two
    /// fence gaps, the first layout reaches from z 16 to 205, past the end of the fog.
    /// </summary>
    private const int CollectibleCount = 18;
    private const float BallRadius = 0.35f;

    /// <summary>Puts the camera close behind the ball.</summary>
    public static bool CloseCamera { get; set; }

    public static void Build()
    {
        RenderSettings.FogColor = new Color(0.05f, 0.02f, 0.12f);
        RenderSettings.FogStart = 45f;
        // Shorter than the 170 units of road kept ahead of the rider, so the road's cut-off edge
        // lies beyond full fog.
        RenderSettings.FogEnd = 165f;

        // Rider: carries the ball holder and the camera along the road.
        var riderGo = new GameObject("Rider");
        var rider = riderGo.AddComponent<RoadRider>();

        var cameraGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraGo.AddComponent<Camera>();
        camera.fieldOfView = 62f;
        // Has to stay beyond the star plane, which stands 420 units ahead of the rider.
        camera.farClip = 600f;
        camera.backgroundColor = new Color(0.015f, 0.01f, 0.045f);
        // Attached to the rider and not to the ball, so steering between lanes doesn't sway the
        // view.
        cameraGo.Transform.SetParent(riderGo.Transform, worldPositionStays: false);
        cameraGo.Transform.LocalPosition = CloseCamera ? new Vector3(0.6f, 1.3f, -2.6f) : new Vector3(0f, 4.2f, -8f);
        cameraGo.Transform.LocalEulerAngles = new Vector3(CloseCamera ? 12f : 15f, 0f, 0f);

        // Road surface and the glow curtain under its edges.
        var roadMaterial = new Material(GameShaders.Road, "Road");
        var road = new GameObject("Road");
        var window = road.AddComponent<RoadWindow>();
        window.rider = riderGo.Transform;
        // Fills both meshes before their renderers are set up, so there is geometry for the first
        // frame. The rider is still at the origin, so the road starts at z -12.
        window.Rebuild();
        var roadRenderer = road.AddComponent<MeshRenderer>();
        roadRenderer.Mesh = window.Surface;
        roadRenderer.SharedMaterial = roadMaterial;

        var curtainMaterial = new Material(ShaderKind.Additive, "Road curtain") { Blend = BlendMode.Additive };
        curtainMaterial.SetFloat("Intensity", 0.9f);
        // The curtain needs a renderer of its own because it is blended additively, while its mesh
        // still comes from the same RoadWindow.
        var curtain = new GameObject("Road curtain");
        var curtainRenderer = curtain.AddComponent<MeshRenderer>();
        curtainRenderer.Mesh = window.Curtain;
        curtainRenderer.SharedMaterial = curtainMaterial;

        // Ball materials, one per colour, sharing the rolling pattern.
        var pattern = ProceduralTextures.BallPattern();
        // Entry i must carry Palette[i], because the director uses one index for both. The balls
        // share a single texture and differ only in tint.
        var ballMaterials = Palette.Select((c, i) =>
        {
            var m = new Material(GameShaders.Ball, $"Ball {i}");
            m.SetColor("MainColor", c);
            m.SetTexture("MainTexture", pattern);
            return m;
        }).ToArray();
        var ballMesh = Primitives.Sphere(BallRadius, 40, 24, Vector3.UnitX);

        // Player ball, its shadow, sparks and trail.
        var ballGo = new GameObject("Ball");
        ballGo.Transform.SetParent(riderGo.Transform, worldPositionStays: false);
        var ballRenderer = ballGo.AddComponent<MeshRenderer>();
        ballRenderer.Mesh = ballMesh;
        ballRenderer.SharedMaterial = ballMaterials[0];

        var shadowMaterial = new Material(ShaderKind.Unlit, "Shadow") { Blend = BlendMode.AlphaBlend };
        shadowMaterial.SetColor("MainColor", new Color(0f, 0f, 0f, 0.8f));
        shadowMaterial.SetTexture("MainTexture", ProceduralTextures.SoftSpot());
        var shadow = new GameObject("Shadow");
        shadow.Transform.SetParent(ballGo.Transform, worldPositionStays: false);
        // The ball's centre rides 0.4 above the road, so this puts the shadow 0.02 above the
        // surface, clear of z-fighting. It can be a child of the ball because rolling is done by
        // scrolling the texture: the ball object itself doesn't turn, and the shadow stays
        // underneath.
        shadow.Transform.LocalPosition = new Vector3(0f, -0.38f, 0f);
        shadow.Transform.LocalScale = new Vector3(0.12f, 1f, 0.2f);
        var shadowRenderer = shadow.AddComponent<MeshRenderer>();
        shadowRenderer.primitive = PrimitiveType.Plane;
        shadowRenderer.SharedMaterial = shadowMaterial;

        var sparksGo = new GameObject("Sparks");
        sparksGo.Transform.SetParent(ballGo.Transform, worldPositionStays: false);
        sparksGo.Transform.LocalPosition = new Vector3(0f, -0.3f, -0.1f);
        var sparks = ParticlePresets.Sparks(sparksGo.AddComponent<ParticleSystem>());
        sparks.material = GlowMaterial(1.8f);
        // Sparks run from the start, whereas the collect and fireworks systems are left for the
        // director to move and play.
        sparks.Play();

        // Left without a parent because UpdateTrail supplies the curve's points in world space.
        var trailGo = new GameObject("Trail");
        var trail = trailGo.AddComponent<LineStripRenderer>();
        trail.width = 0.55f;
        trail.material = new Material(ShaderKind.Additive, "Trail");
        trail.material.SetFloat("GlowShape", 2f);
        trail.material.SetFloat("Intensity", 1.6f);

        var collect = GameParticles.CollectBurst.ApplyTo(new GameObject("Collect").AddComponent<ParticleSystem>());
        collect.material = GlowMaterial(2f);
        var fireworks = ParticlePresets.Fireworks(new GameObject("Fireworks").AddComponent<ParticleSystem>(), new Vector3(26f, 10f, 8f));
        fireworks.material = GlowMaterial(1.7f);

        // Collectible balls.
        var director = new GameObject("Director").AddComponent<DemoDirector>();
        for (var i = 0; i < CollectibleCount; i++)
        {
            var go = new GameObject($"Collectible {i}");
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = ballMesh;
            // Only an initial material; PlaceRow picks the final colour, lane and position when
            // the director starts.
            r.SharedMaterial = ballMaterials[i % 3];
            director.AddCollectible(go, r);
        }

        // Fences, one per colour.
        var fenceMaterials = Palette.Select((c, i) => FenceMaterial(c, i)).ToArray();
        // Four fences share three colours, giving the indices 1, 2, 0, 1. Starting at 1 makes the
        // first gate change the ball, which begins with colour 0.
        var fences = Enumerable.Range(0, 4).Select(i => BuildFence(Palette[(i + 1) % 3], fenceMaterials[(i + 1) % 3], i)).ToArray();
        // Unplaced fences still stand at z 0. If active, they would count as just passed when the
        // rider sets off and would recolour the ball; PlaceRow activates each one as it positions
        // it.
        foreach (var f in fences) f.SetActive(false);

        // A trampoline standing at the side to show the ring primitive.
        BuildTrampoline(RoadPath.At(40f, 0f), RoadPath.Rotation(40f));

        // Backdrop: stars far away, a sun and two mountain ranges in front of them.
        var starsMaterial = new Material(ShaderKind.Stars, "Stars");
        starsMaterial.SetVector("Tiling", new Vector4(18f, 14f, 0f, 0f));
        var backdrop = new GameObject("Backdrop");
        // Only this root is moved, and it is never rotated, so the planes below keep their offsets
        // and go on facing along z while the rider turns with the road.
        var follow = backdrop.AddComponent<FollowAlongZ>();
        follow.target = riderGo.Transform;
        follow.offset = new Vector3(0f, 0f, 0f);
        // The last argument is the sort order: the sun goes over the stars, and the near mountains
        // over the far ones.
        AddPlane(backdrop, "Stars", starsMaterial, new Vector3(0f, 60f, 420f), new Vector3(900f, 700f, 1f), 0);
        var sunMaterial = BackgroundMaterial("Sun", SceneryTextures.Sun(), 1.1f);
        AddPlane(backdrop, "Sun", sunMaterial, new Vector3(0f, 22f, 330f), new Vector3(150f, 150f, 1f), 1);
        var ground = BackgroundMaterial("Ground", ProceduralTextures.VerticalGradient(new Color(0.004f, 0.004f, 0.012f), new Color(0.01f, 0.008f, 0.026f)), 1f);
        AddPlane(backdrop, "Ground", ground, new Vector3(0f, -160f, 240f), new Vector3(900f, 300f, 1f), 2);
        var far = BackgroundMaterial("Far mountains", SceneryTextures.Mountains(3, new Color(0.12f, 0.04f, 0.22f), new Color(0.9f, 0.3f, 1f), 0.45f, 0.14f), 1f);
        AddPlane(backdrop, "Far mountains", far, new Vector3(0f, 6f, 300f), new Vector3(720f, 120f, 1f), 2);
        var near = BackgroundMaterial("Near mountains", SceneryTextures.Mountains(11, new Color(0.03f, 0.03f, 0.1f), new Color(0.2f, 0.8f, 1f), 0.3f, 0.12f), 1f);
        AddPlane(backdrop, "Near mountains", near, new Vector3(0f, -8f, 250f), new Vector3(640f, 110f, 1f), 3);

        // These fields are set last, once everything exists. They must be in place before the
        // director's Start, which indexes the materials and colours straight away.
        director.rider = rider;
        director.ball = ballGo.Transform;
        director.ballRenderer = ballRenderer;
        director.sparks = sparks;
        director.collect = collect;
        director.fireworks = fireworks;
        director.trail = trail;
        director.roadMaterial = roadMaterial;
        director.curtainMaterial = curtainMaterial;
        director.starsMaterial = starsMaterial;
        director.ballMaterials = ballMaterials;
        director.fenceMaterials = fenceMaterials;
        director.colors = Palette;
        director.fences = fences;
        // Must repeat the index formula used to build the fences, or a gate would give the ball a
        // colour other than its own.
        director.fenceColors = Enumerable.Range(0, 4).Select(i => (i + 1) % 3).ToArray();
    }

    /// <summary>
    /// Returns a new material per call, so each particle system keeps its own intensity.
    /// </summary>
    private static Material GlowMaterial(float intensity)
    {
        var m = new Material(ShaderKind.Additive, "Glow");
        m.SetFloat("GlowShape", 1f);
        m.SetFloat("Intensity", intensity);
        return m;
    }

    private static Material BackgroundMaterial(string name, Texture texture, float intensity)
    {
        var m = new Material(ShaderKind.Background, name);
        m.SetTexture("MainTexture", texture);
        m.SetFloat("Intensity", intensity);
        return m;
    }

    /// <summary>
    /// Position and scale are relative to the parent, so each plane moves with the backdrop root.
    /// </summary>
    private static void AddPlane(GameObject parent, string name, Material material, Vector3 position, Vector3 scale, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.primitive = PrimitiveType.Quad;
        r.SharedMaterial = material;
        r.SortOrder = order;
    }

    private static Material FenceMaterial(Color c, int i)
    {
        var m = new Material(ShaderKind.Additive, $"Fence {i}");
        m.SetColor("MainColor", c);
        // The gradient is white and varies only in alpha, from 0.15 to 0.65, which leaves the hue
        // to MainColor.
        m.SetTexture("MainTexture", ProceduralTextures.VerticalGradient(Color.White.WithAlpha(0.15f), Color.White.WithAlpha(0.65f)));
        return m;
    }

    /// <summary>A gate across the road: a glowing see-through panel framed by bright bars.</summary>
    private static GameObject BuildFence(Color c, Material panelMaterial, int i)
    {
        // The root is the point on the road surface midway between the posts, so the director can
        // place a gate with RoadPath.At(z, 0) and the road's rotation.
        var fence = new GameObject($"Fence {i}");
        var frame = new Material(ShaderKind.Unlit, $"Fence frame {i}");
        frame.SetColor("MainColor", Color.Lerp(c, Color.White, 0.35f));
        // Comes to 3.9, which sets the posts at 1.95 from the centre, 0.15 outside the road's
        // edge.
        var width = RoadPath.Width + 0.3f;
        const float height = 1.4f;

        // Centring the panel at half its height stands it on the road; this relies on the quad
        // being one unit high with a centred origin.
        var panel = Child(fence, "Panel", new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, 1f));
        var pr = panel.AddComponent<MeshRenderer>();
        pr.primitive = PrimitiveType.Quad;
        pr.SharedMaterial = panelMaterial;

        // Two posts, a top rail and a thinner rail at 55 % of the height. The extra 0.1 on the top
        // rail covers half a post's thickness at each end: 4.0 wide for posts whose outer faces
        // are at 2.0.
        foreach (var (pos, size) in new (Vector3, Vector3)[]
                 {
                     (new Vector3(-width * 0.5f, height * 0.5f, 0f), new Vector3(0.1f, height, 0.1f)),
                     (new Vector3(width * 0.5f, height * 0.5f, 0f), new Vector3(0.1f, height, 0.1f)),
                     (new Vector3(0f, height, 0f), new Vector3(width + 0.1f, 0.08f, 0.08f)),
                     (new Vector3(0f, height * 0.55f, 0f), new Vector3(width, 0.035f, 0.035f)),
                 })
        {
            var bar = Child(fence, "Bar", pos, size);
            var br = bar.AddComponent<MeshRenderer>();
            br.primitive = PrimitiveType.Cube;
            br.SharedMaterial = frame;
        }
        return fence;
    }

    /// <summary>
    /// Static scenery: the director holds no reference to it, so nothing moves or recycles it.
    /// Build places it on the centre line at z 40.
    /// </summary>
    private static void BuildTrampoline(Vector3 position, Quaternion rotation)
    {
        var root = new GameObject("Trampoline");
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        var rimMaterial = new Material(GameShaders.Ball, "Trampoline rim");
        rimMaterial.SetColor("MainColor", new Color(0.95f, 0.95f, 1f));
        var rim = Child(root, "Rim", new Vector3(0f, 0.12f, 0f), new Vector3(2.2f, 2.2f, 2.2f));
        var rr = rim.AddComponent<MeshRenderer>();
        rr.primitive = PrimitiveType.Torus;
        rr.SharedMaterial = rimMaterial;
        var padMaterial = new Material(ShaderKind.Unlit, "Trampoline pad");
        padMaterial.SetColor("MainColor", new Color(0.25f, 1f, 0.55f));
        padMaterial.SetFloat("Intensity", 1.2f);
        // Slightly narrower than the rim and centred 0.02 lower, so the pad lies inside the ring.
        var pad = Child(root, "Pad", new Vector3(0f, 0.1f, 0f), new Vector3(2f, 0.04f, 2f));
        var pr = pad.AddComponent<MeshRenderer>();
        pr.primitive = PrimitiveType.Cylinder;
        pr.SharedMaterial = padMaterial;
    }

    /// <summary>
    /// Position and scale are local, so a group can be built at the origin and moved as a whole
    /// afterwards, as the fences are.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        return go;
    }
}
