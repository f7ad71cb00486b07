/*
 * Checks how JSON data files become typed objects through Resources.Load. Each test writes files
 * below a temporary Resources folder, loads them by path without extension, and inspects the
 * object and the captured warnings. Two grades of failure are kept apart: a file that cannot be
 * read as the requested type throws, while a bad field or list entry only warns and the rest is
 * used. The assets path and the cache of loaded assets are shared static state, so the constructor
 * redirects them and Dispose puts them back.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Assets;

public sealed class SampleSettings
{
    /// <summary>
    /// The range is enforced on loading: -2 is refused with a warning and the field keeps its
    /// default, rather than being clamped to 0.
    /// </summary>
    [DesignerRange(0, 100)]
    public float speed;
#pragma warning disable CS0649 // Set by the data loader through reflection, which is what the test checks.
    /// <summary>
    /// Private, so only the marker lets the loader fill it. The file uses the field's exact name,
    /// "_count", and Count lets the test read it.
    /// </summary>
    [SerializeField] private int _count;
#pragma warning restore CS0649
    public Vector3 offset;
    public Color tint;
    public List<Entry> entries = new();
    public AnimationCurve? curve;
    public SampleSettings? other;
    public int Count => _count;

    [Serializable]
    public sealed class Entry
    {
        public string name = "";
        public bool on;
    }
}

public sealed class AssetTests : EngineFixture
{
    private readonly string _root;
    private readonly string _previousAssets;

    public AssetTests()
    {
        // Remembered before it is overwritten, so that Dispose can restore it. The cache is
        // emptied after the switch, or an asset loaded earlier under the same path could be
        // returned instead of the new file.
        _previousAssets = Application.AssetsPath;
        _root = Path.Combine(Path.GetTempPath(), "cw-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "Resources", "Folder"));
        Application.AssetsPath = _root;
        Resources.UnloadAll();
    }

    private void Write(string path, string json) => File.WriteAllText(Path.Combine(_root, "Resources", path + ".json"), json);

    [Fact]
    public void Data_file_sets_public_and_marked_fields_nested_records_and_references()
    {
        Write("Folder/Other", """{"$type":"Chordway.Engine.Tests.Assets.SampleSettings","speed":2}""");
        // The curve's keys are time, value, in tangent and out tangent. Both slopes are 1 between
        // (0,0) and (1,1), a straight line, hence 0.5 at 0.5. The "unknown" field has no
        // counterpart and must not stop the load.
        Write("Folder/Main", """
            {"$type":"Chordway.Engine.Tests.Assets.SampleSettings","speed":1.5,"_count":3,"offset":[1,2,3],"tint":"#FF0000",
             "entries":[{"name":"a","on":true}],"curve":[[0,0,1,1],[1,1,1,1]],"other":"Folder/Other","unknown":5}
            """);
        var s = Resources.Load<SampleSettings>("Folder/Main")!;
        Assert.Equal(1.5f, s.speed);
        Assert.Equal(3, s.Count);
        Assert.Equal(new Vector3(1, 2, 3), s.offset);
        Assert.Equal(new Color(1, 0, 0), s.tint);
        Assert.True(s.entries.Single().on);
        Assert.Equal(0.5f, s.curve!.Evaluate(0.5f), 4);
        Assert.Equal(2f, s.other!.speed);
        // A second load returns the cached object itself, so callers share one instance and see
        // each other's changes.
        Assert.Same(s, Resources.Load<SampleSettings>("Folder/Main"));
    }

    /// <summary>
    /// The last row names a type that exists but is not the one asked for, which is a different
    /// problem from an unknown type. An empty file counts as malformed, while "null" and "[1]" are
    /// valid JSON of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("{not json", "malformed")]
    [InlineData("", "malformed")]
    [InlineData("null", "not a data object")]
    [InlineData("[1]", "not a data object")]
    [InlineData("""{"$type":"No.Such.Type"}""", "unknown type")]
    [InlineData("""{"$type":"Chordway.Engine.Tests.Assets.SampleSettings+Entry"}""", "not a SampleSettings")]
    public void An_unreadable_file_names_the_file_and_the_problem(string json, string problem)
    {
        Write("Folder/Bad", json);
        var e = Assert.Throws<AssetLoadException>(() => Resources.Load<SampleSettings>("Folder/Bad"));
        Assert.EndsWith("Bad.json", e.File);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// The empty problem text for "_count" matches any message, so that row checks only the file
    /// and field names. The 1e400 row is well-formed JSON whose number is too large for a float.
    /// </summary>
    [Theory]
    [InlineData("\"other\":\"Folder/Missing\"", "other", "missing asset")]
    [InlineData("\"speed\":\"fast\"", "speed", "text where a number is expected")]
    [InlineData("\"speed\":null", "speed", "null where a number is expected")]
    [InlineData("\"speed\":1e400", "speed", "out of range")]
    [InlineData("\"speed\":-2", "speed", "outside 0 to 100")]
    [InlineData("\"_count\":2.5", "_count", "")]
    [InlineData("\"offset\":[1,\"x\",3]", "offset", "a number is expected")]
    [InlineData("\"entries\":null", "entries", "null where a list is expected")]
    [InlineData("\"entries\":{}", "entries", "where a list is expected")]
    [InlineData("\"curve\":[[0]]", "curve", "a time and a value")]
    public void A_bad_field_is_named_and_keeps_its_built_in_value(string field, string name, string problem)
    {
        // The valid tint stands before the bad field in every case, to show that one failure does
        // not discard the rest.
        Write("Folder/Bad", $"{{\"$type\":\"Chordway.Engine.Tests.Assets.SampleSettings\",\"tint\":\"#00FF00\",{field}}}");
        using var log = new LogCapture();

        var s = Resources.Load<SampleSettings>("Folder/Bad")!;

        var warning = Assert.Single(log.Warnings);
        Assert.Contains("Bad.json", warning);
        Assert.Contains($"field \"{name}\"", warning);
        Assert.Contains(problem, warning);
        // A fresh object supplies the expected defaults, so the comparison keeps holding if a
        // default in SampleSettings changes.
        var builtIn = new SampleSettings();
        Assert.Equal((builtIn.speed, builtIn.Count, builtIn.offset, builtIn.entries.Count), (s.speed, s.Count, s.offset, s.entries.Count));
        Assert.Null(s.other);
        // The good fields of the file are still used.
        Assert.Equal(new Color(0, 1, 0), s.tint);
    }

    [Fact]
    public void Unreadable_list_entries_are_left_out_with_a_warning_each()
    {
        // Two of the four entries fail: the null one and the one with text for a bool. The latter
        // is dropped whole rather than kept with a default, and the order of the good ones is
        // preserved.
        Write("Folder/List", """{"$type":"Chordway.Engine.Tests.Assets.SampleSettings","entries":[{"name":"a"},null,{"on":"yes"},{"name":"b"}]}""");
        using var log = new LogCapture();

        var s = Resources.Load<SampleSettings>("Folder/List")!;

        Assert.Equal(new[] { "a", "b" }, s.entries.Select(e => e.name));
        Assert.Equal(2, log.Warnings.Count(w => w.Contains("List.json") && w.Contains("left out")));
    }

    [Fact]
    public void An_asset_that_refers_back_to_itself_reports_the_chain()
    {
        // Loading A pulls in B, then C, which asks for A while A is still being loaded. The
        // warning lists that path in full, and the link from C is left null. Self is the shortest
        // loop, with one step.
        Write("Folder/A", """{"$type":"Chordway.Engine.Tests.Assets.SampleSettings","other":"Folder/B"}""");
        Write("Folder/B", """{"$type":"Chordway.Engine.Tests.Assets.SampleSettings","other":"Folder/C"}""");
        Write("Folder/C", """{"$type":"Chordway.Engine.Tests.Assets.SampleSettings","other":"Folder/A"}""");
        Write("Folder/Self", """{"$type":"Chordway.Engine.Tests.Assets.SampleSettings","other":"Folder/Self"}""");
        using var log = new LogCapture();

        var a = Resources.Load<SampleSettings>("Folder/A")!;
        var self = Resources.Load<SampleSettings>("Folder/Self")!;

        Assert.Contains(log.Warnings, w => w.Contains("\"Folder/A\" -> \"Folder/B\" -> \"Folder/C\" -> \"Folder/A\""));
        Assert.Contains(log.Warnings, w => w.Contains("\"Folder/Self\" -> \"Folder/Self\""));
        // The link that closes the loop is cut; the rest of the chain stands.
        Assert.Null(a.other!.other!.other);
        Assert.Null(self.other);
    }

    [Fact]
    public void Missing_asset_is_null_and_paths_cannot_leave_the_resource_root()
    {
        Assert.Null(Resources.Load<SampleSettings>("Folder/Nothing"));
        // The file really exists and is valid, so the null result comes from the path check and
        // not from a missing file.
        File.WriteAllText(Path.Combine(_root, "outside.json"), """{"$type":"Chordway.Engine.Tests.Assets.SampleSettings"}""");
        Assert.Null(Resources.Load<SampleSettings>("../outside"));
        // A sibling folder whose name starts like the resource folder's is outside it too.
        Directory.CreateDirectory(Path.Combine(_root, "ResourcesEvil"));
        File.WriteAllText(Path.Combine(_root, "ResourcesEvil", "x.json"), """{"$type":"Chordway.Engine.Tests.Assets.SampleSettings"}""");
        Assert.Null(Resources.Load<SampleSettings>("../ResourcesEvil/x"));
        Assert.Empty(Resources.LoadAll<SampleSettings>("../ResourcesEvil"));
        // The ".." here folds back into the root and is allowed, so paths are judged after they
        // are resolved, not by the presence of dots.
        Assert.True(Resources.IsInside(Resources.Root, Path.Combine(Resources.Root, "Folder", "..", "Folder")));
        Assert.False(Resources.IsInside(Resources.Root, Resources.Root + "Evil"));
    }

    public override void Dispose()
    {
        // Restores the shared path and drops the assets cached from this folder, so later tests
        // cannot receive them.
        Application.AssetsPath = _previousAssets;
        Resources.UnloadAll();
        Directory.Delete(_root, recursive: true);
        base.Dispose();
    }
}
