using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Assets;

public sealed class SampleSettings
{
    public float speed;
#pragma warning disable CS0649 // Set by the data loader through reflection, which is what the test checks.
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
        Assert.Same(s, Resources.Load<SampleSettings>("Folder/Main"));
    }

    [Theory]
    [InlineData("{not json", "malformed")]
    [InlineData("""{"$type":"No.Such.Type"}""", "unknown type")]
    [InlineData("""{"$type":"Chordway.Engine.Tests.Assets.SampleSettings","other":"Folder/Missing"}""", "missing asset")]
    [InlineData("""{"$type":"Chordway.Engine.Tests.Assets.SampleSettings","speed":"fast"}""", "speed")]
    public void Bad_data_names_the_file_and_the_problem(string json, string problem)
    {
        Write("Folder/Bad", json);
        var e = Assert.Throws<AssetLoadException>(() => Resources.Load<SampleSettings>("Folder/Bad"));
        Assert.Contains("Bad.json", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Missing_asset_is_null_and_paths_cannot_leave_the_resource_root()
    {
        Assert.Null(Resources.Load<SampleSettings>("Folder/Nothing"));
        File.WriteAllText(Path.Combine(_root, "outside.json"), """{"$type":"Chordway.Engine.Tests.Assets.SampleSettings"}""");
        Assert.Null(Resources.Load<SampleSettings>("../outside"));
    }

    public override void Dispose()
    {
        Application.AssetsPath = _previousAssets;
        Resources.UnloadAll();
        Directory.Delete(_root, recursive: true);
        base.Dispose();
    }
}
