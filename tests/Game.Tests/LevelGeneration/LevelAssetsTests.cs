/*
 * Checks the shipped level assets against what the game relies on: the shape of the roads, the
 * designer's settings, and the tags, lanes and meshes of the box templates. Most tests load an
 * asset and inspect it directly, while two load the game scene to see which road shape it picks
 * and which level objects register. The curve helpers at the end sample a road curve at fixed
 * steps, so that width, height and windings can be compared as numbers.
 */
using Chordway.Engine;
using Scripts.Game.Controllers;
using Scripts.Game.Controllers.BallsBox;
using Scripts.Game.Controllers.FenceBox;
using Scripts.Game.Controllers.Visuals;
using Scripts.Game.Helpers;
using Scripts.Game.Managers;
using Scripts.LevelAssets;

namespace Chordway.Tests.Game.LevelGeneration;

/// <summary>The shipped road shapes, level settings and box templates, and the level objects built from them.</summary>
public sealed class LevelAssetsTests : LevelFixture
{
    private static readonly string[] ShapePaths = ["LevelMaps/LevelMap1", "LevelMaps/LevelMap2"];

    [Fact]
    public void Both_road_shapes_are_in_the_catalogue_and_start_and_end_on_the_centre_line()
    {
        var entries = ResourceCatalog.GetContentsRecursive<LevelMap>();

        // Sorting makes the check independent of catalogue order, and comparing whole lists means
        // that adding a third road shape fails here until ShapePaths is extended.
        Assert.Equal(ShapePaths, entries.Select(e => e.Path).Order());
        foreach (var shape in entries.Select(e => e.Load<LevelMap>()))
        {
            Assert.Equal(0f, shape.roadCurveHor.Evaluate(0f));
            Assert.Equal(0f, shape.roadCurveVer.Evaluate(0f));
            // Only the horizontal curve has to return to zero at the end. The vertical one is
            // pinned at the start alone, so a road may finish at another height.
            Assert.Equal(0f, shape.roadCurveHor.Evaluate(1f));
            // Within the road's amplitude everywhere.
            for (var p = 0f; p <= 1f; p += 0.01f)
            {
                Assert.InRange(shape.roadCurveHor.Evaluate(p), -1f, 1f);
                Assert.InRange(shape.roadCurveVer.Evaluate(p), -1f, 1f);
            }
        }
    }

    [Fact]
    public void The_two_road_shapes_are_clearly_different_courses()
    {
        var one = Resources.Load<LevelMap>(ShapePaths[0])!;
        var two = Resources.Load<LevelMap>(ShapePaths[1])!;

        // The first sweeps wide, the second winds tightly (more turns) and climbs higher.
        Assert.True(MaxAbs(one.roadCurveHor) > 2 * MaxAbs(two.roadCurveHor));
        Assert.True(Turns(two.roadCurveHor) > 2 * Turns(one.roadCurveHor));
        Assert.True(MaxAbs(two.roadCurveVer) > 3 * MaxAbs(one.roadCurveVer));
    }

    [Fact]
    public void Each_road_shape_is_chosen_for_some_levels()
    {
        var chosen = new HashSet<LevelMap>();
        for (var seed = 1; seed <= 12; seed++)
        {
            // The seed has to be set before the scene loads, since the road shape is picked during
            // the build. Twelve seeds must between them produce both shapes.
            GameRandom.SetSeed(seed);
            LevelDataLoader.CurrentLevelData = Song(Timing(44_100, 22050.0));
            World.Current.Scenes.Register(new SceneDefinition(2, "Game", _ => Scripts.Game.Scenes.LevelBuilder.Build(SmallSettings())));
            SceneManager.LoadScene(2);
            Frames(1);
            chosen.Add(ManagersGame.Get<RoadGenerator>()!.RoadShape!);
        }

        Assert.Equal(2, chosen.Count);
    }

    [Fact]
    public void The_level_settings_asset_loads_with_its_designer_values()
    {
        using var log = new LogCapture();

        var settings = LevelSettings.Load();

        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        Assert.Equal(15f, settings.roadSpeed);
        Assert.Equal(8, settings.climbWidth);
        // Pins the product and not the gap itself: with a climb width of 8, any gap from 0.375 up
        // to but not including 0.5 rounds down to 3.
        Assert.Equal(3, (int)MathF.Floor(settings.trampolineGap * settings.climbWidth));
        Assert.Equal(1f, settings.climbCurve.Evaluate(0.5f));
        Assert.Equal(10, settings.collectiblesToSpawn);
        Assert.All(new[] { settings.trailColors, settings.particleColors, settings.roadColors }, list => Assert.Equal(3, list.Count));
        Assert.Equal(3, settings.ballsMaterials.Count);
        Assert.Equal(3, settings.fenceMaterials.Count);
        // One index means one colour everywhere: the ball material of colour i shows the trail colour i.
        for (var i = 0; i < 3; i++)
        {
            // The colours are compared channel by channel with a tolerance of 0.01, so small
            // rounding differences between the material and the trail list are accepted, but a
            // swapped order is not.
            var ball = settings.ballsMaterials[i].GetColor("MainColor");
            var trail = settings.trailColors[i];
            Assert.Equal(trail.R, ball.R, 0.01f);
            Assert.Equal(trail.G, ball.G, 0.01f);
            Assert.Equal(trail.B, ball.B, 0.01f);
            Assert.Equal(GameShaders.Ball, settings.ballsMaterials[i].Shader);
        }
    }

    [Fact]
    public void The_box_templates_carry_their_controllers_lanes_and_trigger_tags()
    {
        // The templates themselves are inspected, not spawned copies, so a mistake here would be
        // carried into every box made from them.
        var balls = ResourceCatalog.Game.Balls_Box.Asset.GetComponent<BallsBoxController>()!;
        var fence = ResourceCatalog.Game.Fence_Box.Asset.GetComponent<FenceBoxController>()!;
        var trampoline = ResourceCatalog.Game.Trampoline.Asset;

        Assert.Equal(3, balls.Balls.Count);
        Assert.All(balls.Balls, b =>
        {
            Assert.Equal(TagCatalog.CollectibleBall, b.GameObject.Tag);
            // The colliders must be triggers, and the tags must match the catalogue, for a touch
            // to be recognised by tag without the ball being physically blocked.
            Assert.True(b.GetComponent<SphereCollider>()!.isTrigger);
        });
        // List order has to match the order across the road, because records assign colours to
        // balls by list index.
        Assert.True(balls.Balls[0].Transform.LocalPosition.X < balls.Balls[1].Transform.LocalPosition.X);
        Assert.True(balls.Balls[1].Transform.LocalPosition.X < balls.Balls[2].Transform.LocalPosition.X);
        Assert.Equal(TagCatalog.CollectibleFence, fence.fenceController!.GameObject.Tag);
        Assert.True(fence.fenceController.GetComponent<BoxCollider>()!.isTrigger);
        Assert.Equal(TagCatalog.Trampoline, trampoline.Tag);
        Assert.NotNull(trampoline.GetComponent<TrampolineBox>());
        Assert.True(trampoline.GetComponent<BoxCollider>()!.isTrigger);
    }

    [Fact]
    public void Every_template_shows_a_mesh_with_its_material_as_a_child()
    {
        using var log = new LogCapture();
        var templates = new[] { ResourceCatalog.Game.Balls_Box, ResourceCatalog.Game.Fence_Box, ResourceCatalog.Game.Trampoline, ResourceCatalog.Game.Finish_Line };

        foreach (var template in templates.Select(t => t.Asset))
        {
            // Inactive children are included, so that parts which are switched off in a template
            // are checked as well.
            var renderers = template.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            Assert.NotEmpty(renderers);
            Assert.All(renderers, r =>
            {
                Assert.NotNull(r.SharedMaterial);
                Assert.NotNull(r.Mesh);
                // The mesh must sit on a child and not on the template's root object.
                Assert.NotSame(template, r.GameObject);
            });
        }
        // Exactly one renderer for each of the three balls, so an additional mesh in the box would
        // be noticed.
        Assert.Equal(3, ResourceCatalog.Game.Balls_Box.Asset.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_game_scene_builds_every_level_object_and_each_registers()
    {
        using var log = new LogCapture();
        LevelDataLoader.CurrentLevelData = Song(Timing(441_000, 22050.0));
        // Uses the real scene builder with its own settings, unlike the road shape test, which
        // passes SmallSettings. That is why the road speed of 15 can be expected below.
        World.Current.Scenes.Register(new SceneDefinition(2, "Game", Scripts.Game.Scenes.GameScene.Build));

        SceneManager.LoadScene(2);
        Frames(1);

        Assert.Empty(log.Errors);
        // Each lookup goes through ManagersGame, so it shows not only that the object was built
        // but also that it registered itself by the end of the first frame.
        Assert.NotNull(ManagersGame.Get<LevelDataManager>());
        Assert.NotNull(ManagersGame.Get<ColorsManager>());
        Assert.NotNull(ManagersGame.Get<RoadGenerator>());
        Assert.NotNull(ManagersGame.Get<RoadMeshController>());
        Assert.NotNull(ManagersGame.Get<FinishSplineController>());
        Assert.NotNull(ManagersGame.Get<PlayerSpline>()!.PlayerSplineTrack);
        Assert.NotNull(ManagersGame.Get<CollectiblesGenerator>());
        var spawner = ManagersGame.Get<CollectiblesSpawner>()!;
        Assert.NotNull(spawner.BallsBox);
        Assert.NotNull(spawner.FenceBox);
        var road = ManagersGame.Get<RoadGenerator>()!;
        Assert.Equal(15f, road.roadSpeed);
        Assert.Equal("Channel 1", ManagersGame.Get<RoadMeshController>()!.SplineMeshItem!.GetChannel(0).name);
    }

    private static float MaxAbs(AnimationCurve curve) => Samples(curve).Max(MathF.Abs);

    // Changes of direction of the curve.
    private static int Turns(AnimationCurve curve)
    {
        var values = Samples(curve).ToArray();
        var turns = 0;
        for (var i = 2; i < values.Length; i++)
            if ((values[i] - values[i - 1]) * (values[i - 1] - values[i - 2]) < 0f) turns++;
        return turns;
    }

    /// <summary>
    /// Takes 501 points at steps of 1/500, so both ends, 0 and 1, are included. The sequence is
    /// lazy and evaluates the curve again on each pass, which is why Turns copies it into an array
    /// first.
    /// </summary>
    private static IEnumerable<float> Samples(AnimationCurve curve) => Enumerable.Range(0, 501).Select(i => curve.Evaluate(i / 500f));
}
