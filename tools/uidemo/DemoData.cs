using Chordway.Engine;

namespace Chordway.Tools.UiDemo;

/// <summary>The demo's designer values, read from demo.json beside the program.</summary>
public sealed class DemoData
{
    public const string FileName = "demo.json";

    /// <summary>Progress shown on the bar, 0..1.</summary>
    public float progress;

    public DemoPalette palette = new();
    public List<DemoSong> songs = new();

    public static DemoData Load()
    {
        var file = Path.Combine(AppContext.BaseDirectory, FileName);
        return (DemoData)AssetSerializer.LoadFile(file, FileName, typeof(DemoData));
    }
}

/// <summary>The colours of the dark neon look.</summary>
[Serializable]
public sealed class DemoPalette
{
    public Color backgroundTop, backgroundBottom, panel, panelEdge, cardTop, cardBottom, cardEdge;
    public Color cyan, sky, magenta, purple, gold, dimStar, heart, textMain, textMuted, track;
}

/// <summary>One list entry: what it says and how its cover is painted.</summary>
[Serializable]
public sealed class DemoSong
{
    public string name = "";
    public string info = "";
    public int stars;
    public bool favourite;
    public Color coverFrom, coverTo, coverSun;
}
