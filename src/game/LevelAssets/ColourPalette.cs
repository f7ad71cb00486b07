using Chordway.Engine;

namespace Scripts.LevelAssets;

/// <summary>
/// One set of the game's three colours for every piece that wears one: balls, fences, the trail, the collect
/// effects and the road (high dynamic range). Entry i of each list is colour index i. Loaded from
/// "Game/Palettes"; palette 0 is the game's own look, 1 stays apart for red-green colour blindness, 2 for
/// blue-yellow colour blindness.
/// </summary>
public sealed class ColourPalette
{
    /// <summary>Resource paths of the palettes by the stored palette number.</summary>
    public static readonly IReadOnlyList<string> ResourcePaths =
        ["Game/Palettes/Default", "Game/Palettes/Red-Green Safe", "Game/Palettes/Blue-Yellow Safe"];

    public string name = "";
    public List<Color> balls = new();
    public List<Color> fences = new();
    public List<Color> trail = new();
    public List<Color> particles = new();
    public List<Color> road = new();

    /// <summary>Whether every list holds a colour for each of the <paramref name="count"/> colour indices.</summary>
    public bool Covers(int count) =>
        balls.Count >= count && fences.Count >= count && trail.Count >= count && particles.Count >= count && road.Count >= count;

    /// <summary>
    /// Palette <paramref name="index"/>, or null (after one logged line) when the number is unknown or its asset is
    /// missing, unreadable or short of colours; the caller then keeps the colours it has.
    /// </summary>
    public static ColourPalette? Load(int index, int colourCount)
    {
        if (index < 0 || index >= ResourcePaths.Count)
        {
            Log.Warning($"Colour palette {index} does not exist (0 to {ResourcePaths.Count - 1}); the default colours are used.");
            return Load(0, colourCount);
        }
        var path = ResourcePaths[index];
        try
        {
            var palette = Resources.Load<ColourPalette>(path);
            if (palette is null) Log.Warning($"Colour palette \"{path}\" not found; the level keeps its colours.");
            else if (!palette.Covers(colourCount)) Log.Warning($"Colour palette \"{path}\" has fewer than {colourCount} colours in a list; the level keeps its colours.");
            else return palette;
        }
        catch (AssetLoadException e)
        {
            Log.Error($"Colour palette \"{path}\" cannot be read ({e.Problem}); the level keeps its colours.");
        }
        return null;
    }
}
