using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Music;
using Chordway.Engine.Splines;
using Scripts.Game.Controllers;
using Scripts.Game.Controllers.BallsBox;
using Scripts.Game.Controllers.FenceBox;
using Scripts.Game.Controllers.Player;
using Scripts.Game.Controllers.Visuals;
using Scripts.Game.Managers;
using Scripts.UI;

namespace Scripts.Game.Scenes;

/// <summary>
/// The game scene: the level objects, the flow managers, the player box with the ball and the camera, the music,
/// the trail and effects, the backdrop, and the look of everything.
/// </summary>
/// <remarks>
/// Creation order is frame order: the flow manager that starts the run comes before the box's follower and the
/// music player, so both start moving in the same frame and the ball keeps time with the song.
/// </remarks>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        var settings = PlaySettings.Load();
        var level = LevelBuilder.Build();
        var looks = Looks.Create(settings, level.Settings.roadColors);
        level.Colors.ballsMaterials = looks.Balls.ToList();
        level.Colors.fenceMaterials = looks.Fences.ToList();
        level.Colors.roadMaterial = looks.Road;
        level.Colors.finishLineMaterial = looks.FinishLine;
        DressLevel(level, looks, settings);

        var flow = new GameObject("Level Flow");
        flow.AddComponent<GameScreenManager>();
        flow.AddComponent<LevelGenerator>().collectiblesToSpawn = level.Settings.collectiblesToSpawn;
        flow.AddComponent<ControlManager>();
        flow.AddComponent<ScoreManager>();
        new GameObject("Game UI").AddComponent<UIManager>();

        var player = BuildPlayer(settings, looks);
        level.Road.OnTrampolineCreated += player.Camera.AddTrampoline;

        var music = new GameObject("Music Player");
        music.AddComponent<MusicPlayer>();
        music.AddComponent<MusicPlayerController>();

        BuildTrail(settings, looks);
        BuildEffects(settings, player.Ball, level.Finish);
        BuildBackdrop(settings, looks);
        ApplyAtmosphere(settings);
    }

    private sealed record PlayerObjects(GameObject Box, GameObject Ball, CameraController Camera);

    private static PlayerObjects BuildPlayer(PlaySettings settings, Looks looks)
    {
        var box = new GameObject("Player Box");
        var follower = box.AddComponent<SplineFollower>();
        follower.follow = false;
        follower.applyPitch = false;
        box.AddComponent<PlayerBoxController>();

        var ball = new GameObject("Player Ball");
        ball.Transform.SetParent(box.Transform, worldPositionStays: false);
        ball.Transform.LocalPosition = new Vector3(0f, settings.ballHeight, 0f);
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.Mesh = looks.PlayerBallMesh;
        renderer.SharedMaterial = looks.Balls[0];
        var collider = ball.AddComponent<SphereCollider>();
        collider.isTrigger = true;
        collider.radius = settings.ballRadius;
        ball.AddComponent<Rigidbody>();

        var shadow = new GameObject("Player Shadow");
        shadow.Transform.SetParent(box.Transform, worldPositionStays: false);
        var shadowRenderer = shadow.AddComponent<MeshRenderer>();
        shadowRenderer.primitive = PrimitiveType.Plane;
        shadowRenderer.SharedMaterial = looks.Shadow;
        var ground = shadow.AddComponent<GroundShadow>();
        ground.ball = ball.Transform;
        ground.baseScale = new Vector3(settings.ballRadius * 0.28f, 1f, settings.ballRadius * 0.36f);

        var controller = ball.AddComponent<PlayerController>();
        controller.shadow = shadow;
        controller.starsMaterial = looks.Stars;
        controller.trampolineJumpCurve = settings.trampolineJumpCurve;
        controller.maxJumpHeight = settings.maxJumpHeight;

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.SetParent(box.Transform, worldPositionStays: false);
        cameraObject.Transform.LocalPosition = settings.cameraOffset;
        cameraObject.Transform.LocalEulerAngles = new Vector3(settings.cameraPitch, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = settings.cameraFieldOfView;
        camera.farClip = settings.cameraFarClip;
        camera.backgroundColor = settings.skyColor;
        cameraObject.AddComponent<SceneCameraTakeover>();
        var cameraController = cameraObject.AddComponent<CameraController>();
        cameraController.SmoothTime = settings.cameraSmoothTime;
        return new PlayerObjects(box, ball, cameraController);
    }

    private static void BuildTrail(PlaySettings settings, Looks looks)
    {
        var trail = new GameObject("Trail");
        var line = trail.AddComponent<CurveLine>();
        line.width = settings.trailWidth;
        line.shape = CurveLineShape.Bezier;
        var one = new GameObject("Trail Anchor One").Transform;
        var tangent = new GameObject("Trail Tangent").Transform;
        var two = new GameObject("Trail Anchor Two").Transform;
        line.anchors = new List<Transform> { one, tangent, two };
        var controller = trail.AddComponent<TrailController>();
        controller.anchorOne = one;
        controller.anchorTwo = two;
        controller.tangentCurve = tangent;
        trail.AddComponent<CurveLineRibbon>().material = looks.Trail;
    }

    private static void BuildEffects(PlaySettings settings, GameObject ball, FinishSplineController finish)
    {
        var effects = new GameObject("Player Effects");
        var controller = effects.AddComponent<ParticleController>();

        var sparks = ParticlePresets.Sparks(Child(ball, "Sparks", new Vector3(0f, -settings.ballRadius * 0.7f, -0.1f)).AddComponent<ParticleSystem>());
        sparks.material = Looks.Glow(settings.sparksIntensity);
        var collect = ParticlePresets.CollectBurst(Child(ball, "Collect Burst", Vector3.Zero).AddComponent<ParticleSystem>());
        collect.material = Looks.Glow(settings.collectIntensity);
        var death = ParticlePresets.DeathBurst(Child(ball, "Death Burst", Vector3.Zero).AddComponent<ParticleSystem>());
        death.material = Looks.Glow(settings.deathIntensity);
        var postDeath = ParticlePresets.DeathGlow(Child(ball, "Post Death Burst", Vector3.Zero).AddComponent<ParticleSystem>());
        postDeath.material = Looks.Glow(settings.deathIntensity);

        controller.sparks = sparks;
        controller.collectParticleBox = collect;
        controller.deathParticleBox = death;
        controller.postDeathParticleBox = postDeath;
        controller.collectParticleSystems = new List<ParticleSystem> { sparks, collect };

        if (finish.finishFireworks is { } fireworksObject)
        {
            var fireworks = ParticlePresets.Fireworks(fireworksObject.AddComponent<ParticleSystem>(), settings.fireworksSpread);
            fireworks.material = Looks.Glow(settings.fireworksIntensity);
            fireworksObject.AddComponent<FireWorksController>();
        }
    }

    private static void BuildBackdrop(PlaySettings settings, Looks looks)
    {
        var backdrop = new GameObject("Background");
        var controller = backdrop.AddComponent<BackgroundController>();
        var stars = Child(backdrop, "Stars", settings.starsOffset);
        stars.Transform.LocalScale = settings.starsSize;
        var starsRenderer = stars.AddComponent<MeshRenderer>();
        starsRenderer.primitive = PrimitiveType.Quad;
        starsRenderer.SharedMaterial = looks.Stars;
        starsRenderer.SortOrder = 0;
        for (var i = 0; i < settings.backgroundOffsets.Count; i++)
        {
            var plane = Child(backdrop, $"Background Plane {i + 1}", settings.backgroundOffsets[i]);
            plane.Transform.LocalScale = i < settings.backgroundSizes.Count ? settings.backgroundSizes[i] : Vector3.One;
            var renderer = plane.AddComponent<MeshRenderer>();
            renderer.primitive = PrimitiveType.Quad;
            renderer.SharedMaterial = looks.BackgroundPlane(i);
            renderer.SortOrder = i + 1;
            controller.backgrounds.Add(renderer);
        }
    }

    private static void ApplyAtmosphere(PlaySettings settings)
    {
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = settings.fogColor;
        RenderSettings.FogStart = settings.fogStart;
        RenderSettings.FogEnd = settings.fogEnd;
    }

    /// <summary>Gives the level's objects and templates their look (templates only once: they are shared by every level).</summary>
    private static void DressLevel(LevelObjects level, Looks looks, PlaySettings settings)
    {
        if (level.Road.GetComponent<SplineMeshSurface>() is null)
            level.Road.GameObject.AddComponent<SplineMeshSurface>().material = looks.Road;

        if (level.Road.finishLine is { } finishLine && finishLine.GetComponent<MeshRenderer>() is null)
        {
            var r = finishLine.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box(settings.finishLineSize);
            r.SharedMaterial = looks.FinishLine;
        }

        if (level.Road.trampolineTemplate is { } trampoline && trampoline.Transform.Find("Pad") is null)
        {
            var pad = Child(trampoline, "Pad", new Vector3(0f, 0.05f, 0f));
            var pr = pad.AddComponent<MeshRenderer>();
            pr.Mesh = Primitives.Box(new Vector3(7.4f, 0.1f, 2f));
            pr.SharedMaterial = looks.TrampolinePad;
            foreach (var side in new[] { -1f, 1f })
            {
                var rim = Child(trampoline, "Rim", new Vector3(side * 3.75f, 0.25f, 0f));
                var rr = rim.AddComponent<MeshRenderer>();
                rr.Mesh = Primitives.Box(new Vector3(0.25f, 0.5f, 2.2f));
                rr.SharedMaterial = looks.TrampolineRim;
            }
        }

        if (level.Spawner.ballsBox is { } ballsBox)
            foreach (var ball in ballsBox.GetComponentsInChildren<BallController>(includeInactive: true))
                if (ball.GetComponent<MeshRenderer>() is null)
                {
                    var r = ball.GameObject.AddComponent<MeshRenderer>();
                    r.Mesh = looks.CollectibleBallMesh;
                    r.SharedMaterial = looks.Balls[0];
                }

        if (level.Spawner.fenceBox?.fenceController is { } fence && fence.GetComponent<MeshRenderer>() is null)
        {
            var r = fence.GameObject.AddComponent<MeshRenderer>();
            r.Mesh = Looks.FencePanel(level.Settings.roadWidth, settings.fenceHeight);
            r.SharedMaterial = looks.Fences[0];
        }
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}

/// <summary>The materials and meshes of one game scene.</summary>
internal sealed class Looks
{
    private const string MainColor = "MainColor";
    private const string MainTexture = "MainTexture";
    private const string Intensity = "Intensity";

    public required Material[] Balls { get; init; }
    public required Material[] Fences { get; init; }
    public required Material Road { get; init; }
    public required Material FinishLine { get; init; }
    public required Material Stars { get; init; }
    public required Material Trail { get; init; }
    public required Material Shadow { get; init; }
    public required Material TrampolinePad { get; init; }
    public required Material TrampolineRim { get; init; }
    public required Mesh PlayerBallMesh { get; init; }
    public required Mesh CollectibleBallMesh { get; init; }
    public required float BackgroundIntensity { get; init; }

    public static Looks Create(PlaySettings settings, IReadOnlyList<Color> roadColors)
    {
        var pattern = BallTextures.RollingPattern();
        var balls = settings.ballColors.Select((c, i) =>
        {
            var m = new Material(ShaderKind.Ball, $"Ball {i}");
            m.SetColor(MainColor, c);
            m.SetTexture(MainTexture, pattern);
            return m;
        }).ToArray();
        var fencePanel = ProceduralTextures.VerticalGradient(Color.White.WithAlpha(0.12f), Color.White.WithAlpha(0.7f));
        var fences = settings.fenceColors.Select((c, i) =>
        {
            var m = new Material(ShaderKind.Additive, $"Fence {i}") { Blend = BlendMode.Additive };
            m.SetColor(MainColor, c);
            m.SetTexture(MainTexture, fencePanel);
            m.SetFloat(Intensity, 1.4f);
            return m;
        }).ToArray();

        var road = new Material(ShaderKind.Road, "Road");
        if (roadColors.Count > 0) road.SetColor(MainColor, roadColors[0]);
        var finish = new Material(ShaderKind.Unlit, "Finish Line");
        finish.SetFloat(Intensity, 1.6f);
        var stars = new Material(ShaderKind.Stars, "Stars");
        stars.SetVector("Tiling", new Vector4(settings.starsTiling.X, settings.starsTiling.Y, 0f, 0f));
        var trail = new Material(ShaderKind.Additive, "Trail") { Blend = BlendMode.Additive };
        trail.SetFloat("GlowShape", 2f);
        trail.SetFloat(Intensity, settings.trailIntensity);
        var shadow = new Material(ShaderKind.Unlit, "Shadow") { Blend = BlendMode.AlphaBlend };
        shadow.SetColor(MainColor, new Color(0f, 0f, 0f, 0.75f));
        shadow.SetTexture(MainTexture, ProceduralTextures.SoftSpot());
        var pad = new Material(ShaderKind.Unlit, "Trampoline Pad");
        pad.SetColor(MainColor, settings.trampolineColor);
        pad.SetFloat(Intensity, 1.3f);
        var rim = new Material(ShaderKind.Ball, "Trampoline Rim");
        rim.SetColor(MainColor, Color.Lerp(settings.trampolineColor, Color.White, 0.5f));

        return new Looks
        {
            Balls = balls,
            Fences = fences,
            Road = road,
            FinishLine = finish,
            Stars = stars,
            Trail = trail,
            Shadow = shadow,
            TrampolinePad = pad,
            TrampolineRim = rim,
            PlayerBallMesh = Primitives.Sphere(settings.ballRadius, 40, 24, Vector3.UnitX),
            CollectibleBallMesh = Primitives.Sphere(settings.collectibleRadius, 32, 20, Vector3.UnitX),
            BackgroundIntensity = settings.backgroundIntensity,
        };
    }

    /// <summary>A fresh material for background plane <paramref name="index"/>; its picture comes from the level.</summary>
    public Material BackgroundPlane(int index)
    {
        var m = new Material(ShaderKind.Background, $"Background {index + 1}");
        m.SetFloat(Intensity, BackgroundIntensity);
        return m;
    }

    /// <summary>A glowing material for particles.</summary>
    public static Material Glow(float intensity)
    {
        var m = new Material(ShaderKind.Additive, "Glow") { Blend = BlendMode.Additive };
        m.SetFloat("GlowShape", 1f);
        m.SetFloat(Intensity, intensity);
        return m;
    }

    /// <summary>A thin upright panel across the road, standing on the road.</summary>
    public static Mesh FencePanel(float width, float height)
    {
        var mesh = Primitives.Box(new Vector3(width, height, 0.12f));
        var positions = mesh.Positions.ToArray();
        for (var i = 0; i < positions.Length; i++) positions[i].Y += height / 2f;
        mesh.SetData(positions, mesh.Indices, mesh.Normals, mesh.Uvs, mesh.Colors);
        return mesh;
    }
}

/// <summary>
/// The game scene's camera takes over the view from the cameras of the scenes under it (the menu's) while it
/// lives, and hands it back when the game scene goes.
/// </summary>
public sealed class SceneCameraTakeover : Behaviour
{
    private readonly List<GameObject> _covered = new();

    protected override void OnEnable()
    {
        foreach (var camera in World.Current.Scenes.FindObjectsOfType<Camera>())
        {
            if (camera.GameObject == GameObject || camera.GameObject.Scene == GameObject.Scene) continue;
            camera.GameObject.SetActive(false);
            _covered.Add(camera.GameObject);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var go in _covered)
            if (!go.IsDestroyed) go.SetActive(true);
        _covered.Clear();
    }
}
