using Chordway.Engine;
using Chordway.Engine.Splines;
using Scripts.Game.Controllers;
using Scripts.Game.Controllers.BallsBox;
using Scripts.Game.Controllers.FenceBox;
using Scripts.Game.Managers;
using Scripts.LevelAssets;

namespace Scripts.Game.Scenes;

/// <summary>The level objects of one game scene, as <see cref="LevelBuilder.Build()"/> made them.</summary>
public sealed record LevelObjects(
    LevelDataManager LevelData,
    ColorsManager Colors,
    RoadGenerator Road,
    RoadMeshController RoadMesh,
    FinishSplineController Finish,
    PlayerSpline PlayerSpline,
    CollectiblesGenerator Collectibles,
    CollectiblesSpawner Spawner,
    LevelSettings Settings);

/// <summary>
/// Creates the level objects of the game scene: level data, colours, the road with its mesh, the finish, the
/// trampolines' parent, and the collectible generator and spawner with their box templates, all with the designer
/// values of "Game/Level Settings". Call it while the game scene is being built.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Name of the road mesh's first channel; the channels cut at trampolines follow as "Channel 2", …</summary>
    public const string FirstChannelName = RoadGenerator.ChannelNamePrefix + "1";

    /// <summary>Builds the level objects with the settings asset's values.</summary>
    public static LevelObjects Build() => Build(LevelSettings.Load());

    /// <summary>Builds the level objects with <paramref name="settings"/>.</summary>
    public static LevelObjects Build(LevelSettings settings)
    {
        // The level data comes first: every other level object reads it before its first frame.
        var levelData = new GameObject("Level Data Manager").AddComponent<LevelDataManager>();

        var colors = new GameObject("Colors Manager").AddComponent<ColorsManager>();
        colors.ballsMaterials = new List<Material>(settings.ballsMaterials);
        colors.fenceMaterials = new List<Material>(settings.fenceMaterials);
        colors.trailColors = new List<Color>(settings.trailColors);
        colors.particleColors = new List<Color>(settings.particleColors);
        colors.roadColors = new List<Color>(settings.roadColors);
        colors.ApplyColourOptions();

        var (road, roadMesh) = BuildRoad(settings);
        var finish = BuildFinish(settings);
        var playerSpline = BuildPlayerSpline();

        var collectiblesObject = new GameObject("Collectibles");
        var collectibles = collectiblesObject.AddComponent<CollectiblesGenerator>();
        var spawner = collectiblesObject.AddComponent<CollectiblesSpawner>();
        spawner.collectiblesToSpawn = settings.collectiblesToSpawn;
        spawner.ballsBox = LoadTemplate(ResourceCatalog.Game.Balls_Box)?.GetComponent<BallsBoxController>();
        spawner.fenceBox = LoadTemplate(ResourceCatalog.Game.Fence_Box)?.GetComponent<FenceBoxController>();

        return new LevelObjects(levelData, colors, road, roadMesh, finish, playerSpline, collectibles, spawner, settings);
    }

    private static (RoadGenerator, RoadMeshController) BuildRoad(LevelSettings settings)
    {
        var roadObject = new GameObject("Road");
        roadObject.AddComponent<SplineComputer>();
        var splineMesh = roadObject.AddComponent<SplineMesh>();
        var piece = MeshData.Plane(settings.roadWidth, settings.roadPieceLength, 1, Math.Max(1, settings.roadPieceSegments));
        var firstChannel = splineMesh.AddChannel(piece, FirstChannelName);
        firstChannel.autoCount = true;
        splineMesh.SetClipRange(0.0, settings.roadInitialClipTo);

        var roadMesh = roadObject.AddComponent<RoadMeshController>();
        roadMesh.meshForSpline = piece;

        var road = roadObject.AddComponent<RoadGenerator>();
        road.roadSpeed = settings.roadSpeed;
        road.climbHeight = settings.climbHeight;
        road.climbWidth = settings.climbWidth;
        road.trampolineGap = settings.trampolineGap;
        road.climbCurve = settings.climbCurve;
        road.trampolineParent = new GameObject("Trampolines").Transform;
        road.trampolineTemplate = LoadTemplate(ResourceCatalog.Game.Trampoline);
        road.finishLine = LoadTemplate(ResourceCatalog.Game.Finish_Line);
        return (road, roadMesh);
    }

    private static FinishSplineController BuildFinish(LevelSettings settings)
    {
        var finishObject = new GameObject("Finish");
        var spline = finishObject.AddComponent<SplineComputer>();
        spline.SetPoints(settings.finishSplinePoints.Select(p => new SplinePoint(p)).ToArray(), SpaceMode.World);
        var finish = finishObject.AddComponent<FinishSplineController>();
        var fireworks = new GameObject("Finish Fireworks");
        fireworks.Transform.SetParent(finishObject.Transform, worldPositionStays: false);
        finish.finishFireworks = fireworks;
        return finish;
    }

    private static PlayerSpline BuildPlayerSpline()
    {
        var playerSplineObject = new GameObject("Player Spline");
        playerSplineObject.AddComponent<SplineComputer>();
        return playerSplineObject.AddComponent<PlayerSpline>();
    }

    // Templates are resource objects outside every scene: the same objects for every level, as the pools expect.
    private static GameObject? LoadTemplate(ResourceEntry<GameObject> entry)
    {
        try
        {
            return entry.Asset;
        }
        catch (AssetLoadException e)
        {
            var where = e.File.EndsWith(entry.Path + ".json", StringComparison.Ordinal) ? "" : $" ({e.File})";
            Log.Error($"Level template \"{entry.Path}\" cannot be loaded{where}: {e.Problem}; the level goes without it.");
            return null;
        }
    }
}
