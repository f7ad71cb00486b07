/*
 * Assembles a playable scene in code: Build turns level and play settings into game objects and
 * wires them together by setting component fields. LevelBuilder supplies the level objects, one
 * Looks instance supplies most of the materials, and the private helpers receive what they need as
 * arguments, so GameScene itself keeps no state. The steps depend on each other: Looks needs the
 * level's road colours, the player needs the colours manager's materials, and the effects need the
 * ball and the finish. SceneCameraTakeover sits on the new camera and remembers which camera
 * objects it switched off, so that it can switch them on again when destroyed.
 */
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
using Scripts.LevelAssets;
using Scripts.UI;
using Scripts.UI.Pause;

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
    /// <summary>
    /// Has the shape of builder that GameScenes.Register hands to SceneDefinition. Objects are
    /// created further down without naming a scene, so this must run while the game scene is being
    /// built.
    /// </summary>
    public static void Build(Scene scene) => Build(LevelSettings.Load(), PlaySettings.Load());

    /// <summary>Builds the game scene with the given designer values (tests use small ones).</summary>
    public static void Build(LevelSettings levelSettings, PlaySettings settings)
    {
        var level = LevelBuilder.Build(levelSettings);
        // Comes after the level because the road material starts in the level's first road colour.
        var looks = Looks.Create(settings, level.Settings.roadColors);
        // The colours manager gets the same Material object that DressLevel puts on the road and
        // the finish stretch.
        level.Colors.roadMaterial = looks.Road;
        // The finish line wears the road's colour: its template's material is the one to colour.
        level.Colors.finishLineMaterial = level.Road.finishLine?.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.SharedMaterial;
        DressLevel(level, looks, settings);

        var flow = new GameObject("Level Flow");
        flow.AddComponent<GameScreenManager>();
        // LevelBuilder gives this same setting to the CollectiblesSpawner, so generator and
        // spawner must keep drawing on one value.
        flow.AddComponent<LevelGenerator>().collectiblesToSpawn = level.Settings.collectiblesToSpawn;
        flow.AddComponent<ControlManager>();
        flow.AddComponent<ScoreManager>();
        new GameObject("Game UI").AddComponent<UIManager>();
        new GameObject("Pause").AddComponent<PauseController>();

        var player = BuildPlayer(settings, looks, level.Colors);
        // The camera exists only once BuildPlayer has returned, so the subscription is made here;
        // a trampoline announced earlier would not reach the camera.
        level.Road.OnTrampolineCreated += player.Camera.AddTrampoline;

        var music = new GameObject("Music Player");
        music.AddComponent<MusicPlayer>();
        music.AddComponent<MusicPlayerController>();

        BuildTrail(settings, looks);
        BuildEffects(settings, player.Ball, level.Finish);
        BuildBackdrop(settings, looks);
        ApplyAtmosphere(settings);
    }

    /// <summary>
    /// Carries out of BuildPlayer what later steps need: the ball becomes the parent of the
    /// particle objects, and the camera controller is told of new trampolines.
    /// </summary>
    private sealed record PlayerObjects(GameObject Box, GameObject Ball, CameraController Camera);

    private static PlayerObjects BuildPlayer(PlaySettings settings, Looks looks, ColorsManager colors)
    {
        var box = new GameObject("Player Box");
        var follower = box.AddComponent<SplineFollower>();
        // Ball, shadow and camera are all children of this box, so whatever moves the box moves
        // them together. It starts with following off, and nothing in BuildPlayer turns that on.
        follower.follow = false;
        follower.applyPitch = false;
        box.AddComponent<PlayerBoxController>();

        var ball = new GameObject("Player Ball");
        ball.Transform.SetParent(box.Transform, worldPositionStays: false);
        ball.Transform.LocalPosition = new Vector3(0f, settings.ballHeight, 0f);
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.Mesh = looks.PlayerBallMesh;
        // With no ball materials the ball gets null here instead of an index exception. The list
        // was filled, and the colour options applied, in LevelBuilder.
        renderer.SharedMaterial = colors.ballsMaterials.Count > 0 ? colors.ballsMaterials[0] : null;
        var collider = ball.AddComponent<SphereCollider>();
        collider.isTrigger = true;
        // The same ballRadius sizes the sphere mesh in Looks.Create, so what is seen and what is
        // touched agree.
        collider.radius = settings.ballRadius;
        ball.AddComponent<Rigidbody>();

        var shadow = new GameObject("Player Shadow");
        // The shadow is a sibling of the ball, not its child, so the ball's jumps and rolling do
        // not carry it along; GroundShadow gets the ball's transform to work from instead.
        shadow.Transform.SetParent(box.Transform, worldPositionStays: false);
        var shadowRenderer = shadow.AddComponent<MeshRenderer>();
        shadowRenderer.primitive = PrimitiveType.Plane;
        shadowRenderer.SharedMaterial = looks.Shadow;
        var ground = shadow.AddComponent<GroundShadow>();
        ground.ball = ball.Transform;
        // The shadow is a little longer along its local Z than across: a ballRadius of 0.5 gives a
        // scale of 0.14 by 0.18.
        ground.baseScale = new Vector3(settings.ballRadius * 0.28f, 1f, settings.ballRadius * 0.36f);

        // The fields below are set only after AddComponent returns, so anything PlayerController
        // ran inside that call would not see them yet.
        var controller = ball.AddComponent<PlayerController>();
        controller.shadow = shadow;
        controller.starsMaterial = looks.Stars;
        controller.rollingTexture = looks.BallPattern;
        controller.trampolineJumpCurve = settings.trampolineJumpCurve;
        controller.maxJumpHeight = settings.maxJumpHeight;

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        // Hangs on the box and not on the ball, so the ball's own movement inside the box does not
        // shake the view. The parent is set first because the offset and pitch below are local to
        // it.
        cameraObject.Transform.SetParent(box.Transform, worldPositionStays: false);
        cameraObject.Transform.LocalPosition = settings.cameraOffset;
        cameraObject.Transform.LocalEulerAngles = new Vector3(settings.cameraPitch, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = settings.cameraFieldOfView;
        camera.farClip = settings.cameraFarClip;
        camera.backgroundColor = settings.skyColor;
        // Must sit on the camera's own object: the takeover recognises its own camera by comparing
        // GameObjects.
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
        // The tangent stands between the two ends in the list. TrailController gets the same three
        // transforms, so moving them there moves the points the line is drawn from.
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

        // The burst objects are children of the ball and travel with it. Sparks start low and
        // slightly behind the centre: a ballRadius of 0.5 puts them at y -0.35, z -0.1.
        var sparks = ParticlePresets.Sparks(Child(ball, "Sparks", new Vector3(0f, -settings.ballRadius * 0.7f, -0.1f)).AddComponent<ParticleSystem>());
        sparks.material = Looks.Glow(settings.sparksIntensity);
        var collect = GameParticles.CollectBurst.ApplyTo(Child(ball, "Collect Burst", Vector3.Zero).AddComponent<ParticleSystem>());
        collect.material = Looks.Glow(settings.collectIntensity);
        var death = GameParticles.DeathBurst.ApplyTo(Child(ball, "Death Burst", Vector3.Zero).AddComponent<ParticleSystem>());
        death.material = Looks.Glow(settings.deathIntensity);
        var postDeath = GameParticles.DeathGlow.ApplyTo(Child(ball, "Post Death Burst", Vector3.Zero).AddComponent<ParticleSystem>());
        postDeath.material = Looks.Glow(settings.deathIntensity);

        controller.sparks = sparks;
        controller.collectParticleBox = collect;
        controller.deathParticleBox = death;
        controller.postDeathParticleBox = postDeath;
        // Sparks and the collect burst are also listed as a group; the two death systems are left
        // out of it.
        controller.collectParticleSystems = new List<ParticleSystem> { sparks, collect };

        // The fireworks object belongs to the finish, so only components are added to it here.
        // Without one, the level simply has no fireworks.
        if (finish.finishFireworks is { } fireworksObject)
        {
            var fireworks = ParticlePresets.Fireworks(fireworksObject.AddComponent<ParticleSystem>(), settings.fireworksSpread);
            fireworks.material = Looks.Glow(settings.fireworksIntensity);
            fireworksObject.AddComponent<FireWorksController>();
        }
    }

    private static void BuildBackdrop(PlaySettings settings, Looks looks)
    {
        // Far to near: the level's far picture, the stars over it and the level's near picture (its horizon at eye
        // level), each wrapped round the ball so that no turn of the road shows an edge; under them a ground in the
        // fog's colour.
        var backdrop = new GameObject("Background");
        var controller = backdrop.AddComponent<BackgroundController>();
        for (var i = 0; i < settings.backgroundRings.Count; i++)
        {
            // Even sort orders go to the pictures, which leaves 1 free for the stars between the
            // first two. Two rings give 0 and 2, with the ground at 4.
            controller.backgrounds.Add(Ring(backdrop, $"Background Plane {i + 1}", settings.backgroundRings[i], settings, looks.BackgroundPlane(i), 2 * i));
            // Made inside the loop, so an empty ring list means no stars either. The stars'
            // renderer is not added to the controller's backgrounds.
            if (i == 0) Ring(backdrop, "Stars", settings.starsRing, settings, looks.Stars, 1, fixedRepeats: true);
        }
        var ground = Child(backdrop, "Ground", settings.groundOffset);
        ground.Transform.LocalScale = new Vector3(settings.groundSize, 1f, settings.groundSize);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.primitive = PrimitiveType.Plane;
        groundRenderer.SharedMaterial = looks.Ground;
        // The last ring has order 2 * (Count - 1), so this value always lies above every ring's.
        groundRenderer.SortOrder = 2 * settings.backgroundRings.Count;
    }

    /// <summary>A picture wrapped round the middle of the backdrop, facing it (ring: radius, height of the middle, height).</summary>
    private static MeshRenderer Ring(GameObject parent, string name, Vector4 ring, PlaySettings settings, Material material, int order, bool fixedRepeats = false)
    {
        var go = Child(parent, name, Vector3.Zero);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.SortOrder = order;
        var wrap = go.AddComponent<BackdropRing>();
        wrap.radius = ring.X;
        wrap.middle = ring.Y;
        wrap.height = ring.Z;
        wrap.maxRepeats = settings.ringSides;
        wrap.fixedRepeats = fixedRepeats;
        // Has to be the same setting BuildPlayer gives the camera, as the ring is fitted for that
        // field of view.
        wrap.fieldOfView = settings.cameraFieldOfView;
        return renderer;
    }

    /// <summary>
    /// RenderSettings is static, so these values are not tied to this scene's objects. The ground
    /// material uses the same fogColor, which lets the ground merge into the fog.
    /// </summary>
    private static void ApplyAtmosphere(PlaySettings settings)
    {
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = settings.fogColor;
        RenderSettings.FogStart = settings.fogStart;
        RenderSettings.FogEnd = settings.fogEnd;
    }

    /// <summary>Gives the level's road and finish stretch their surfaces (both are built anew with each level).</summary>
    private static void DressLevel(LevelObjects level, Looks looks, PlaySettings settings)
    {
        // The road object already carries the SplineMesh that LevelBuilder gave it; this adds only
        // the surface.
        level.Road.GameObject.AddComponent<SplineMeshSurface>().material = looks.Road;

        // The finish stretch continues the road's surface.
        var stretch = level.Finish.GameObject.AddComponent<SplineMesh>();
        // Takes the same width, length and segment settings as LevelBuilder.BuildRoad, so the two
        // stretches match where they meet; change both together. A segment setting of 0 or less
        // becomes 1.
        var piece = MeshData.Plane(level.Settings.roadWidth, level.Settings.roadPieceLength, 1, Math.Max(1, level.Settings.roadPieceSegments));
        stretch.AddChannel(piece, "Finish Stretch").autoCount = true;
        level.Finish.GameObject.AddComponent<SplineMeshSurface>().material = looks.Road;
        // Takes the camera's distance from the player box off the fog's end. With fogEnd 100 and
        // an offset of (0, 6, -8), whose length is 10, the result is 90.
        level.Finish.revealDistance = settings.fogEnd - settings.cameraOffset.Length();
    }

    /// <summary>
    /// The parent is set before the position, so localPosition counts from the parent and not from
    /// the world's origin.
    /// </summary>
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

    public required Texture BallPattern { get; init; }
    public required Material Road { get; init; }
    /// <summary>
    /// One Material object serves both the backdrop's star ring and PlayerController.starsMaterial,
    /// so a change made to it concerns both users.
    /// </summary>
    public required Material Stars { get; init; }
    public required Material Trail { get; init; }
    public required Material Shadow { get; init; }
    public required Mesh PlayerBallMesh { get; init; }
    /// <summary>
    /// Kept as a number because BackgroundPlane makes its materials later, when the settings are no
    /// longer at hand.
    /// </summary>
    public required float BackgroundIntensity { get; init; }
    public required Material Ground { get; init; }

    public static Looks Create(PlaySettings settings, IReadOnlyList<Color> roadColors)
    {
        var pattern = BallTextures.RollingPattern();
        var road = new Material(GameShaders.Road, "Road");
        // With no road colours the material keeps its default colour.
        if (roadColors.Count > 0) road.SetColor(MainColor, roadColors[0]);
        var ground = new Material(ShaderKind.Unlit, "Ground");
        ground.SetColor(MainColor, settings.fogColor);
        var stars = new Material(ShaderKind.Stars, "Stars") { Blend = BlendMode.Additive, RenderQueue = Material.QueueBackground + 50 };
        stars.SetVector("Tiling", new Vector4(settings.starsTiling.X, settings.starsTiling.Y, 0f, 0f));
        // Only the stars add to the far picture: no tint of the stars' own, so the plane has no visible edge.
        stars.SetColor(MainColor, Color.Black);
        var trail = new Material(ShaderKind.Additive, "Trail") { Blend = BlendMode.Additive };
        trail.SetFloat("GlowShape", 2f);
        trail.SetFloat(Intensity, settings.trailIntensity);
        var shadow = new Material(ShaderKind.Unlit, "Shadow") { Blend = BlendMode.AlphaBlend };
        // Black at alpha 0.75 leaves a quarter of the colour beneath where the spot is at full
        // strength.
        shadow.SetColor(MainColor, new Color(0f, 0f, 0f, 0.75f));
        shadow.SetTexture(MainTexture, ProceduralTextures.SoftSpot());
        return new Looks
        {
            BallPattern = pattern,
            Road = road,
            Stars = stars,
            Trail = trail,
            Shadow = shadow,
            PlayerBallMesh = Primitives.Sphere(settings.ballRadius, 40, 24, Vector3.UnitX),
            BackgroundIntensity = settings.backgroundIntensity,
            Ground = ground,
        };
    }

    /// <summary>A fresh material for background plane <paramref name="index"/>; its picture comes from the level.</summary>
    public Material BackgroundPlane(int index)
    {
        // A new material per call lets each plane carry its own picture. The index counts from 0
        // but the name from 1, so index 0 is "Background 1", in step with the object "Background
        // Plane 1".
        var m = new Material(ShaderKind.Background, $"Background {index + 1}");
        m.SetFloat(Intensity, BackgroundIntensity);
        return m;
    }

    /// <summary>A glowing material for particles.</summary>
    public static Material Glow(float intensity)
    {
        // Each particle system gets its own material, so setting the intensity of one leaves the
        // others as they are.
        var m = new Material(ShaderKind.Additive, "Glow") { Blend = BlendMode.Additive };
        m.SetFloat("GlowShape", 1f);
        m.SetFloat(Intensity, intensity);
        return m;
    }

}

/// <summary>
/// The game scene's camera takes over the view from the cameras of the scenes under it (the menu's) while it
/// lives, and hands it back when the game scene goes.
/// </summary>
public sealed class SceneCameraTakeover : Behaviour
{
    /// <summary>
    /// Holds just the objects this component switched off itself, so that OnDestroy turns on
    /// nothing else.
    /// </summary>
    private readonly List<GameObject> _covered = new();

    protected override void OnEnable()
    {
        foreach (var camera in World.Current.Scenes.FindObjectsOfType<Camera>())
        {
            // Cameras of the game scene itself stay on; only those belonging to other scenes are
            // covered.
            if (camera.GameObject == GameObject || camera.GameObject.Scene == GameObject.Scene) continue;
            // Deactivates the whole object and not just its Camera, so its other components stop
            // with it.
            camera.GameObject.SetActive(false);
            _covered.Add(camera.GameObject);
        }
    }

    /// <summary>
    /// The view is handed back on destruction, not on disabling, so switching this camera off for a
    /// while leaves the covered ones off. A covered object may have been destroyed along with its
    /// own scene in the meantime, hence the check before it is reactivated.
    /// </summary>
    protected override void OnDestroy()
    {
        foreach (var go in _covered)
            if (!go.IsDestroyed) go.SetActive(true);
        _covered.Clear();
    }
}
