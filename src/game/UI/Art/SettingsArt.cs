using System.Numerics;
using Chordway.Engine;
using static Scripts.UI.Art.Shapes;

namespace Scripts.UI.Art;

/// <summary>
/// Icons of the pause and settings screens, painted like the other button icons (white with a soft glow, tinted by
/// the button) on first use and kept for the run.
/// </summary>
public static class SettingsArt
{
    private const float GlowRadius = 0.16f;
    private const float GlowStrength = 0.35f;
    private const int GearTeeth = 8;

    private static readonly Dictionary<string, Texture> Cache = new(StringComparer.Ordinal);

    /// <summary>Two upright bars.</summary>
    public static Texture PauseIcon => Icon("Pause Icon", Union(
        Box(new Vector2(-0.3f, 0f), new Vector2(0.16f, 0.6f), 0.07f),
        Box(new Vector2(0.3f, 0f), new Vector2(0.16f, 0.6f), 0.07f)));

    /// <summary>A chevron pointing left (step a value down).</summary>
    public static Texture LeftChevron => Icon("Left Chevron", Chevron(-1f));

    /// <summary>A chevron pointing right (step a value up).</summary>
    public static Texture RightChevron => Icon("Right Chevron", Chevron(+1f));

    /// <summary>A cog wheel with a hole.</summary>
    public static Texture GearIcon => Icon("Gear Icon", Subtract(Union(Circle(Vector2.Zero, 0.56f), Teeth()), Circle(Vector2.Zero, 0.24f)));

    /// <summary>A metronome: a tall triangle with a swinging arm.</summary>
    public static Texture MetronomeIcon => Icon("Metronome Icon", Union(
        Subtract(Triangle(new Vector2(-0.5f, -0.72f), new Vector2(0f, 0.74f), new Vector2(0.5f, -0.72f), 0.06f),
            Triangle(new Vector2(-0.3f, -0.52f), new Vector2(0f, 0.4f), new Vector2(0.3f, -0.52f), 0.02f)),
        Capsule(new Vector2(0f, -0.44f), new Vector2(0.46f, 0.5f), 0.1f),
        Box(new Vector2(0f, -0.6f), new Vector2(0.44f, 0.1f), 0.03f)));

    private static Shape Chevron(float direction)
    {
        var tip = new Vector2(0.3f * direction, 0f);
        return Union(Capsule(new Vector2(-0.22f * direction, 0.52f), tip, 0.2f), Capsule(new Vector2(-0.22f * direction, -0.52f), tip, 0.2f));
    }

    private static Shape Teeth()
    {
        var teeth = new Shape[GearTeeth];
        for (var i = 0; i < GearTeeth; i++)
        {
            var angle = i * MathF.Tau / GearTeeth;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            teeth[i] = Capsule(direction * 0.5f, direction * 0.74f, 0.2f);
        }
        return Union(teeth);
    }

    private static Texture Icon(string name, Shape shape)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var texture)) return texture;
            texture = new IconPainter(UIArt.IconSize).Glow(shape, Color.White, GlowRadius, GlowStrength).Fill(shape, Color.White).ToTexture(name);
            Cache[name] = texture;
            return texture;
        }
    }
}
