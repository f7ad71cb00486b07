/*
 * Parses the options, switches the engine to headless mode, picks one song or the whole library,
 * then builds and draws the levels one after another. Build works through the engine's and the
 * game's static state (world, random seed, current level), so levels cannot be built in parallel.
 * The exit code is 0 when the pictures were written, 1 when no song was found or a picture could
 * not be written, and 2 for bad options.
 */
using Chordway.Engine;
using Scripts.Game.Audio;
using Scripts.Game.Scenes;
using Scripts.LevelAssets;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.PoolingSystem;

namespace Chordway.Tools.LevelPreview;

/// <summary>
/// Builds a song's level headless with the game's own generators and draws it to a PNG, so a designer can judge a
/// chart without playing it.
/// <code>
/// dotnet run --project tools/levelpreview -- --song "Cobalt Run" --out preview.png [--seed 7] [--shape 1|2]
/// dotnet run --project tools/levelpreview -- --all --out previews/ [--seed 7]
/// </code>
/// </summary>
public static class Program
{
    private const int GameSceneIndex = 2;
    /// <summary>
    /// A fixed default makes runs without --seed use the same random sequence.
    /// </summary>
    private const int DefaultSeed = 1;
    /// <summary>
    /// The order matters: shape n on the command line is entry n - 1.
    /// </summary>
    private static readonly string[] ShapePaths = ["LevelMaps/LevelMap1", "LevelMaps/LevelMap2"];

    public static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }

        // Set before the song library is first read, so that loading already runs under these
        // settings.
        NativeLog.MinimumLevel = LogLevel.Warning;
        Log.MinimumLevel = LogLevel.Warning;
        Log.AddConsoleSink();
        Application.IsHeadless = true;
        SongClips.Register();

        var songs = SongLibrary.Songs;
        if (songs.Count == 0)
        {
            Console.Error.WriteLine($"No playable song in \"{Path.Combine(Resources.Root, SongLibrary.Folder)}\".");
            return 1;
        }

        List<LevelData> chosen;
        if (options.All) chosen = songs.ToList();
        else if (SongLibrary.Find(options.Song!) is { } song) chosen = [song];
        else
        {
            Console.Error.WriteLine($"No song named \"{options.Song}\". Songs: {string.Join(", ", songs.Select(s => $"\"{s.songName}\""))}.");
            return 1;
        }

        var failed = 0;
        foreach (var level in chosen)
        {
            // With --all the output is a folder that gets one PNG per song; otherwise it is the
            // file path itself.
            var output = options.All ? Path.Combine(options.Out, level.songName + ".png") : options.Out;
            // The full path is needed because a bare file name such as preview.png has an empty
            // directory part, which CreateDirectory rejects.
            var directory = Path.GetDirectoryName(Path.GetFullPath(output));
            if (directory is not null) Directory.CreateDirectory(directory);
            var snapshot = Build(level, options.Seed, options.Shape);
            if (PreviewRenderer.Render(snapshot, output))
                Console.WriteLine($"{level.songName}: {output} ({snapshot.Collectibles.Count} collectibles, {snapshot.BallsToAvoid} balls to avoid, " +
                                  $"{snapshot.Trampolines.Length} trampolines, {snapshot.OverGaps} collectibles over gaps, road shape {snapshot.ShapeName})");
            else
            {
                Console.Error.WriteLine($"{level.songName}: could not write {output}");
                // A failed write is counted and the loop goes on, so the other songs still get
                // their pictures.
                failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Loads the level's game scene objects in a fresh headless world and runs the generation steps.</summary>
    private static LevelSnapshot Build(LevelData level, int seed, int? shape)
    {
        World.Reset();
        var host = new HeadlessHost();
        // Seeded again for each level, so a song does not depend on the random numbers drawn for
        // songs before it in an --all run.
        GameRandom.SetSeed(seed);
        GameStateManager.CurrentState = GameState.None;
        PoolingManager.Initialize();
        // Has to be set before the scene loads, since loading it is what builds the level's
        // objects.
        LevelDataLoader.CurrentLevelData = level;
        LevelObjects? built = null;
        // The scene callback hands its result out through the captured variable, which stays null
        // if the callback does not run. That is checked after one frame.
        World.Current.Scenes.Register(new SceneDefinition(GameSceneIndex, "Game", _ => built = LevelBuilder.Build()));
        SceneManager.LoadScene(GameSceneIndex);
        host.RunFrames(1);
        var objects = built ?? throw new InvalidOperationException("the game scene was not built");

        // The shape must be replaced before the road is generated from it. Without --shape the
        // scene's own choice stands.
        if (shape is { } index) objects.Road.UseRoadShape(Resources.Load<LevelMap>(ShapePaths[index - 1])!);
        objects.Road.Generate();
        objects.Collectibles.Init();
        // Finds the shape's name by object identity, which relies on Resources.Load returning the
        // same instance for a path. When neither path matches, the name is null and shows as NONE.
        var shapeName = ShapePaths.Select(p => (p, map: Resources.Load<LevelMap>(p))).FirstOrDefault(x => ReferenceEquals(x.map, objects.Road.RoadShape)).p;
        return LevelSnapshot.Read(objects, shapeName is null ? "NONE" : Path.GetFileName(shapeName), seed);
    }

    private sealed record Options(string? Song, bool All, string Out, int Seed, int? Shape)
    {
        public const string Usage =
            "usage: levelpreview --song \"<song name>\" --out preview.png [--seed n] [--shape 1|2]\n" +
            "       levelpreview --all --out <directory> [--seed n] [--shape 1|2]";

        public static Options Parse(string[] args)
        {
            string? song = null, output = null;
            var all = false;
            var seed = DefaultSeed;
            int? shape = null;
            for (var i = 0; i < args.Length; i++)
            {
                // Moves the shared index on to the value, so the loop does not read it as an
                // option. When no value is left the index has not moved, and the message names the
                // option itself.
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
                switch (args[i])
                {
                    case "--song": song = Value(); break;
                    case "--out": output = Value(); break;
                    case "--all": all = true; break;
                    case "--seed": seed = int.TryParse(Value(), out var s) ? s : throw new ArgumentException("--seed needs a whole number."); break;
                    case "--shape":
                        shape = Value() switch { "1" => 1, "2" => 2, var v => throw new ArgumentException($"--shape is 1 or 2, not \"{v}\".") };
                        break;
                    default: throw new ArgumentException($"Unknown option \"{args[i]}\".");
                }
            }
            // Both sides are equal when neither option is given (true, true) and when both are
            // (false, false), so exactly one of them passes.
            if (song is null == !all) throw new ArgumentException("Give either --song or --all.");
            if (output is null) throw new ArgumentException("--out is required.");
            return new Options(song, all, output, seed, shape);
        }
    }
}
