/*
 * Tests the game's tolerance of bad data by damaging one JSON file at a time in a temporary copy
 * of the assets. FsCheck draws a Mutation (file, kind, pick), Mutations.Apply turns it into
 * damaged text, and RunMutated writes that, plays the game on a separate thread, inspects the
 * outcome and puts the original bytes back. RunGame resets the world and caches first, because
 * they are static and would otherwise carry data over from the previous run. Problems are gathered
 * in a list and asserted together at the end.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Chordway.Engine;
using FsCheck;
using FsCheck.Fluent;
using Scripts.Game.Boot;
using Scripts.LevelAssets;
using Chordway.Storage;
using Vornik.Scripts.Systems.SaveSystem;

namespace Chordway.Tests.Data;

/// <summary>
/// Every shipped data file, damaged in one of many ways, then the whole game run headless for a bounded number of
/// frames on a copy of the assets: nothing may throw, no run may outlast its bound, and a broken file is named.
/// </summary>
public sealed class DataMutationTests : IDisposable
{
    /// <summary>
    /// Passed to the game as its frame count and checked again on the result, so a run that ignores
    /// the option is caught.
    /// </summary>
    private const int FrameBound = 120;

    // A few seconds in the suite; CHORDWAY_MUTATION_RUNS asks for a deeper sweep (and CHORDWAY_MUTATION_SEED another sample).
    private static readonly int Runs = int.TryParse(Environment.GetEnvironmentVariable("CHORDWAY_MUTATION_RUNS"), out var n) && n > 0 ? n : 24;
    /// <summary>
    /// A fixed default makes each run of the suite draw the same sample, so a failure can be
    /// repeated.
    /// </summary>
    private static readonly ulong Seed = ulong.TryParse(Environment.GetEnvironmentVariable("CHORDWAY_MUTATION_SEED"), out var s) ? s : 20261225UL;
    /// <summary>
    /// Limits one run by the clock, which catches a loop inside a single frame that the frame bound
    /// can't see.
    /// </summary>
    private static readonly TimeSpan WallBound = TimeSpan.FromSeconds(20);

    private readonly string _root = Directory.CreateTempSubdirectory("cw-mutations-").FullName;
    /// <summary>
    /// Captured by the field initialisers, before a run redirects the global paths, so that Dispose
    /// can restore them.
    /// </summary>
    private readonly string _previousAssets = Application.AssetsPath;
    private readonly string _previousData = Application.PersistentDataPath;
    /// <summary>
    /// Paths relative to the copied assets, with forward slashes and in ordinal order. The order
    /// matters: the generator picks by position, so a seed gives the same files whatever order the
    /// file system lists them in.
    /// </summary>
    private readonly string[] _files;

    public DataMutationTests()
    {
        var shipped = _previousAssets;
        CopyTree(shipped, Path.Combine(_root, "assets"));
        var assets = Path.Combine(_root, "assets");
        // The catalogue order is read by the build, not by the game.
        _files = Directory.EnumerateFiles(assets, "*.json", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != "catalog-order.json")
            .Select(f => Path.GetRelativePath(assets, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal).ToArray();
    }

    [Fact]
    public void Every_damaged_data_file_is_named_and_the_game_still_runs_within_its_bound()
    {
        var kinds = Enum.GetValues<MutationKind>();
        var gen =
            from file in Gen.Elements(_files)
            from kind in Gen.Elements(kinds)
            from pick in Gen.Choose(0, 10_000)
            select new Mutation(file, kind, pick);
        var failures = new List<string>();
        // The property returns true even for a failed run, so FsCheck neither stops at the first
        // problem nor shrinks it; the assertion after it reports them all.
        Prop.ForAll(gen.ToArbitrary(), m =>
        {
            var problem = RunMutated(m);
            if (problem is not null) failures.Add($"{m}: {problem}");
            return true;
        }).Check(Config.Quick.WithMaxTest(Runs).WithReplay(Microsoft.FSharp.Core.FSharpOption<Replay>.Some(new Replay(new Rnd(Seed, 0x9E3779B97F4A7C15UL), Microsoft.FSharp.Core.FSharpOption<int>.None))).WithQuietOnSuccess(true));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Returns null when the run went well, otherwise a description of the first problem found:
    /// timeout, exception, too many frames, or a damaged file that no message names.
    /// </summary>
    private string? RunMutated(Mutation m)
    {
        var file = Path.Combine(_root, "assets", m.File);
        var original = File.ReadAllBytes(file);
        var (text, mustBeNamed) = Mutations.Apply(Encoding.UTF8.GetString(original), m);
        File.WriteAllText(file, text);
        try
        {
            using var log = new LogCapture(LogLevel.Warning);
            Exception? thrown = null;
            RunResult? result = null;
            // A thread of its own lets Join give up after WallBound, and the 64 MiB stack leaves
            // room for deep recursion. Exceptions are carried out in a variable, since one left
            // unhandled on a thread would end the test process.
            var thread = new Thread(() =>
            {
                try { result = RunGame(m); }
                catch (Exception e) { thrown = e; }
            }, 64 * 1024 * 1024);
            thread.Start();
            if (!thread.Join(WallBound)) return $"still running after {WallBound.TotalSeconds} s";
            if (thrown is not null) return $"threw {thrown.GetType().Name}: {thrown.Message}\n{thrown.StackTrace}";
            if (result!.Frames > FrameBound) return $"ran {result.Frames} frames, past the bound of {FrameBound}";
            // Messages are searched for the asset name without extension or Resources prefix:
            // "Resources/Music/X.json" is looked up as "Music/X".
            var name = m.File[..^".json".Length];
            if (name.StartsWith("Resources/", StringComparison.Ordinal)) name = name["Resources/".Length..];
            if (mustBeNamed && !log.Messages.Any(l => l.Contains(name, StringComparison.Ordinal)))
                return $"no warning or error names \"{name}\" (said: {string.Join(" | ", log.Messages.Take(5))})";
            return null;
        }
        finally
        {
            File.WriteAllBytes(file, original);
        }
    }

    /// <summary>
    /// Steers the game towards the damaged file: a music file is played as the song, a demo's file
    /// starts that demo, a palette is selected in the save data, and screenshot settings are
    /// exercised after the run.
    /// </summary>
    private RunResult RunGame(Mutation m)
    {
        World.Reset();
        Application.AssetsPath = Path.Combine(_root, "assets");
        Resources.UnloadAll();
        SongLibrary.Reload();
        var song = Path.GetFileNameWithoutExtension(m.File) is var n && m.File.Contains("Music") ? n : "Cobalt Run";
        Scripts.Game.Audio.SongClips.Register();
        // A song too damaged to be listed in the library can't be requested, so the game then runs
        // with neither a song nor autoplay.
        if (SongLibrary.Find(song) is null) song = null!;
        // The demos' files are read by the demos; the screenshot settings when the screenshots are taken.
        var demo = m.File.Contains("Framework Demo/") || m.File.Contains("UI/Upgrade") ? "framework" : m.File.Contains("UI/UI Template") ? "ui" : null;
        var options = new GameOptions
        {
            Headless = true,
            Frames = FrameBound,
            DataDir = Path.Combine(_root, "data"),
            Seed = 5,
            Song = demo is null ? song : null,
            Autoplay = demo is null && song is not null,
            Demo = demo,
        };
        // A palette is read when the player has chosen it.
        var palette = ColourPalette.ResourcePaths.ToList().FindIndex(p => m.File.EndsWith(p + ".json", StringComparison.Ordinal));
        // The choice is saved and the store closed before the game starts and reads it. For a file
        // that is no palette FindIndex gives −1, which Math.Max turns into palette 0.
        using (var store = KeyValueStore.Open(Path.Combine(options.DataDir, SaveManager.DatabaseFileName), (_, _) => { }))
            store.Save("ColourPalette", Math.Max(0, palette));
        var result = GameBootstrap.Run(options, new HeadlessHost());
        if (m.File.Contains("Screenshots Settings")) Vornik.Scripts.Systems.CreativeSystem.CreativeManager.CaptureAllScreenshots();
        return result;
    }

    /// <summary>
    /// Creates the directories first, because File.Copy does not make missing ones.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// The paths go back before the song library reloads, so it reads the shipped assets again and
    /// not the copy, which is deleted last.
    /// </summary>
    public void Dispose()
    {
        World.Reset();
        Application.AssetsPath = _previousAssets;
        Application.PersistentDataPath = _previousData;
        Resources.UnloadAll();
        SongLibrary.Reload();
        Directory.Delete(_root, recursive: true);
    }
}

/// <summary>
/// The first four kinds work on the raw text; the others parse it and change a node.
/// </summary>
public enum MutationKind
{
    Truncate, Garbage, NullRoot, ArrayRoot, UnknownType, WrongType, NullValue, NonFinite, Negative, Huge,
    EmptyList, ReversedList, DuplicatedList,
}

/// <summary>
/// File is relative to the assets directory. Pick is a raw number that Apply reduces by modulo to a
/// cut position, a length or a candidate, so it is valid for a file of any size.
/// </summary>
public sealed record Mutation(string File, MutationKind Kind, int Pick)
{
    public override string ToString() => $"{Kind} #{Pick} of {File}";
}

/// <summary>Damages a data file's text in one way. Also says whether the damage is one the game must report.</summary>
public static class Mutations
{
    private static readonly JsonDocumentOptions Read = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Depends on nothing but its arguments, so the same mutation gives the same damage.
    /// MustBeNamed is false where the result is still well-formed data that the game may accept
    /// silently.
    /// </summary>
    public static (string Text, bool MustBeNamed) Apply(string text, Mutation m)
    {
        switch (m.Kind)
        {
            // With the last brace at index 99 this keeps 1 + Pick % 98 characters, so between 1
            // and 98. Math.Max keeps the divisor above zero for tiny texts.
            case MutationKind.Truncate:
                // Cut before the closing brace so the rest can never be whole.
                return (text[..(1 + m.Pick % Math.Max(1, text.LastIndexOf('}') - 1))], true);
            case MutationKind.Garbage:
                var random = new Random(m.Pick);
                var bytes = new char[8 + m.Pick % 200];
                for (var i = 0; i < bytes.Length; i++) bytes[i] = (char)random.Next(1, 0x7f);
                // A control character can't begin a JSON document, so the random text never parses
                // by chance.
                bytes[0] = '\u0001';
                return (new string(bytes), true);
            case MutationKind.NullRoot:
                return ("null", true);
            case MutationKind.ArrayRoot:
                return ("[" + text + "]", true);
        }
        var root = JsonNode.Parse(text, documentOptions: Read)!;
        // A file without "$type" at its root falls through; Fits accepts no node for this kind, so
        // it ends up cut in half below.
        if (m.Kind == MutationKind.UnknownType && root is JsonObject typed && typed.ContainsKey("$type"))
        {
            root["$type"] = "Nowhere.NoSuchType";
            return (root.ToJsonString(), true);
        }
        var candidates = Walk(root).Where(c => Fits(c.Node, m.Kind)).ToList();
        if (candidates.Count == 0) return (text[..(text.Length / 2)], true);
        // Candidates come in document order, so Pick 7 among 5 candidates selects the third.
        var (parent, key, node) = candidates[m.Pick % candidates.Count];
        JsonNode? replacement;
        var mustBeNamed = true;
        switch (m.Kind)
        {
            case MutationKind.WrongType:
                replacement = node is JsonValue ? JsonValue.Create("not a number") : JsonValue.Create(7);
                break;
            // A null number must be reported in any file, a null list only where the root object
            // carries "$type".
            case MutationKind.NullValue:
                replacement = null;
                // A song score may leave out its optional lists (a section without a lead or a filter).
                mustBeNamed = node is not JsonArray || root is JsonObject { } o && o.ContainsKey("$type");
                break;
            // The JSON writer refuses infinity, so a marker string goes into the tree and its
            // quoted form is then swapped for the bare literal 1e400.
            case MutationKind.NonFinite:
                // Beyond every floating-point range: reads as infinity.
                return (Replace(root, parent, key, JsonValue.Create("__HUGE__")).Replace("\"__HUGE__\"", "1e400"), true);
            case MutationKind.Negative:
                // The extra −1 makes zero negative too: 5 becomes −6, 0 becomes −1 and −3 becomes
                // −4.
                replacement = JsonValue.Create(-Math.Abs(node!.GetValue<double>()) - 1);
                mustBeNamed = false;
                break;
            case MutationKind.Huge:
                // Still below int.MaxValue (2,147,483,647), so it reads as a valid integer and
                // tests magnitude, not parsing.
                replacement = JsonValue.Create(2_000_000_000);
                mustBeNamed = false;
                break;
            case MutationKind.EmptyList:
                replacement = new JsonArray();
                mustBeNamed = false;
                break;
            case MutationKind.ReversedList:
            case MutationKind.DuplicatedList:
                // Nodes are cloned because a JsonNode can have just one parent. Fits guarantees at
                // least two elements, so the modulo below has a non-zero divisor. Duplicating with
                // Pick 7 in [a, b, c] uses index 1 and gives [a, b, b, c].
                var items = node!.AsArray().Select(i => i?.DeepClone()).ToList();
                if (m.Kind == MutationKind.ReversedList) items.Reverse();
                else items.Insert(m.Pick % items.Count, items[m.Pick % items.Count]?.DeepClone());
                replacement = new JsonArray(items.ToArray());
                // Events out of order or twice at one time are bad timing; other lists may be in any order.
                mustBeNamed = key == "events" && items.Count > 1;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(m));
        }
        return (Replace(root, parent, key, replacement), mustBeNamed);
    }

    private static bool Fits(JsonNode? node, MutationKind kind) => kind switch
    {
        MutationKind.WrongType or MutationKind.NonFinite or MutationKind.Negative or MutationKind.Huge => IsNumber(node),
        MutationKind.NullValue => IsNumber(node) || node is JsonArray,
        MutationKind.EmptyList => node is JsonArray { Count: > 0 },
        MutationKind.ReversedList or MutationKind.DuplicatedList => node is JsonArray { Count: > 1 } a && !a.All(IsNumber),
        _ => false,
    };

    private static bool IsNumber(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    /// <summary>
    /// Changes the tree in place and returns the whole document as text. For a list the key is the
    /// element's index, as written by Walk.
    /// </summary>
    private static string Replace(JsonNode root, JsonNode parent, string key, JsonNode? replacement)
    {
        if (parent is JsonArray array) array[int.Parse(key)] = replacement;
        else parent[key] = replacement;
        return root.ToJsonString();
    }

    /// <summary>
    /// Yields each node before its descendants, with the parent and key that Replace needs. Null
    /// values are yielded but not entered, and "$type" is skipped because UnknownType deals with
    /// it.
    /// </summary>
    private static IEnumerable<(JsonNode Parent, string Key, JsonNode? Node)> Walk(JsonNode node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, value) in obj.ToList())
                {
                    if (key == "$type") continue;
                    yield return (obj, key, value);
                    if (value is not null) foreach (var inner in Walk(value)) yield return inner;
                }
                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    // An element replaced inside a list is named by the list's own field.
                    yield return (array, i.ToString(), array[i]);
                    if (array[i] is { } item) foreach (var inner in Walk(item)) yield return inner;
                }
                break;
        }
    }
}
