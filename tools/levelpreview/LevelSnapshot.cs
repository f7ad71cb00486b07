using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Splines;
using Scripts.Game.Controllers.BallsBox;
using Scripts.Game.Controllers.FenceBox;
using Scripts.Game.Managers;
using Scripts.Game.Scenes;
using Vornik.Scripts.Utilities.ConstantValues;

namespace Chordway.Tools.LevelPreview;

/// <summary>One collectible of the level as the preview shows it.</summary>
public sealed record CollectibleMark(float Position01, bool IsFence, int[] Lanes, bool Swinging, int FenceColour, int PlayerColour);

/// <summary>A pattern name written on a timing event, at its share of the song.</summary>
public sealed record PatternMark(float Position01, string Payload);

/// <summary>
/// What the preview draws, read from a level that the game's own generators built: the road's course, its mesh
/// channels (the gaps between them), trampolines, the finish, every collectible record and the pattern names.
/// </summary>
public sealed class LevelSnapshot
{
    /// <summary>Road samples per drawn course.</summary>
    public const int CourseSamples = 4000;

    public required string SongName { get; init; }
    public required string ShapeName { get; init; }
    public required int Seed { get; init; }
    public required float Duration { get; init; }
    public required int Beats { get; init; }
    public required double SamplesPerBeat { get; init; }
    public required int SampleRate { get; init; }
    public required int FirstColour { get; init; }
    public required Vector3[] Course { get; init; }
    public required (double From, double To)[] Channels { get; init; }
    public required (float Position01, Vector3 Position)[] Trampolines { get; init; }
    public required Vector3[] Finish { get; init; }
    public required List<CollectibleMark> Collectibles { get; init; }
    public required List<PatternMark> Patterns { get; init; }
    public required float[] LanePositions { get; init; }
    public required Color[] Colours { get; init; }
    public required int TimingEvents { get; init; }

    public double Bpm => SamplesPerBeat > 0 ? 60.0 * SampleRate / SamplesPerBeat : 0.0;

    /// <summary>True when percent <paramref name="p"/> of the road lies on some channel (not in a gap).</summary>
    public bool OnRoad(double p) => Channels.Any(c => p >= c.From && p <= c.To);

    /// <summary>Collectibles that stand over a gap in the road, where the ball is in the air.</summary>
    public int OverGaps => Collectibles.Count(c => !OnRoad(c.Position01));

    /// <summary>Balls of a colour other than the ball's at their place: the ones the player has to avoid.</summary>
    public int BallsToAvoid => Collectibles.Where(c => !c.IsFence).Sum(c => c.Lanes.Count(l => l >= 0 && l != c.PlayerColour));

    // The ball materials' colours, as the balls show them; the trail colours when the materials are missing.
    private static Color[] ColoursOf(LevelObjects level) =>
        level.Colors.ballsMaterials.Count >= ColorsManager.ColorCount
            ? level.Colors.ballsMaterials.Select(m => m.GetColor("MainColor")).ToArray()
            : level.Settings.trailColors.ToArray();

    /// <summary>Reads a generated level.</summary>
    public static LevelSnapshot Read(LevelObjects level, string shapeName, int seed)
    {
        var data = level.LevelData;
        var spline = level.Road.RoadSpline!;
        var course = new Vector3[CourseSamples + 1];
        if (spline.PointCount > 1)
            for (var i = 0; i <= CourseSamples; i++) course[i] = spline.EvaluatePosition(i / (double)CourseSamples);

        var mesh = level.RoadMesh.SplineMeshItem!;
        var channels = mesh.Channels.Select(c => (c.clipFrom, c.clipTo)).ToArray();
        var trampolines = level.Road.TrampolinePointIndices
            .Select(i => (i / (float)data.SampleSegments, spline.GetPointPosition(i))).ToArray();
        var finish = level.Finish.FinishSpline?.GetPoints(SpaceMode.World).Select(p => p.position).ToArray() ?? [];

        var collectibles = new List<CollectibleMark>();
        var player = ColorsManager.FirstMaterialIndex;
        foreach (var record in level.Collectibles.Collectibles)
        {
            switch (record)
            {
                case FenceBoxData fence:
                    player = fence.MaterialIndex;
                    collectibles.Add(new CollectibleMark(fence.Position01, true, [], false, fence.MaterialIndex, player));
                    break;
                case BallsBoxData balls:
                    collectibles.Add(new CollectibleMark(balls.Position01, false, balls.MaterialIndexSequence, balls.MoveOnXAxis, -1, player));
                    break;
            }
        }

        var events = data.Events ?? [];
        var patterns = events
            .Where(e => e.GetTextValue() is { Length: > 0 } p && p is not SaveKeys.FenceEvent and not SaveKeys.FenceRandomEvent and not SaveKeys.TrampolineEvent)
            .Select(e => new PatternMark(e.StartSample / (float)Math.Max(1, data.SamplesDuration), e.GetTextValue()!))
            .ToList();

        var lanes = level.Spawner.BallsBox?.Balls.Select(b => b.Transform.LocalPosition.X).ToArray() ?? [-1f, 0f, 1f];

        return new LevelSnapshot
        {
            SongName = data.LevelData?.songName ?? "?",
            ShapeName = shapeName,
            Seed = seed,
            Duration = data.Duration,
            Beats = data.SampleSegments,
            SamplesPerBeat = data.SamplesPerBeatDouble,
            SampleRate = data.MusicTiming?.sampleRate ?? 0,
            FirstColour = ColorsManager.FirstMaterialIndex,
            Course = course,
            Channels = channels,
            Trampolines = trampolines,
            Finish = finish,
            Collectibles = collectibles,
            Patterns = patterns,
            LanePositions = lanes,
            Colours = ColoursOf(level),
            TimingEvents = events.Count,
        };
    }
}
