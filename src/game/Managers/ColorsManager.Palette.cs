using System.Numerics;
using Chordway.Engine;
using Scripts.Game.Controllers.Player;
using Scripts.Game.Controllers.Visuals;
using Scripts.LevelAssets;
using Scripts.UI.Art;
using Scripts.Game.Settings;

namespace Scripts.Game.Managers;

/// <summary>
/// The player's colour options on the level: the chosen palette recolours every piece at once (the level's own
/// copies of the ball and fence materials, the trail, the effects and the road), and colour symbols put each
/// colour's shape on its balls and fences. Read when the level starts and whenever the settings change.
/// </summary>
public sealed partial class ColorsManager
{
    /// <summary>Where a fence carries its symbols: one per lane, at the fence's middle height (fence object space).</summary>
    public static readonly IReadOnlyList<Vector3> FenceSymbolAnchors = [new(-2.2f, 0.8f, 0f), new(0f, 0.8f, 0f), new(2.2f, 0.8f, 0f)];

    private const float BallSymbolShare = 1.15f;
    private const float FenceSymbolSize = 0.95f;
    private const float FenceSymbolLift = 0.3f;

    private readonly Material?[] _symbolMaterials = new Material?[ColorCount];
    private bool _ownsMaterials;

    /// <summary>The palette number the level wears (-1 before the options were first read).</summary>
    public int AppliedPalette { get; private set; } = -1;

    /// <summary>Whether the level shows colour symbols.</summary>
    public bool SymbolsShown => ColourSymbolBadge.Shown;

    protected override void OnEnable() => GameSettings.Changed += OnSettingChanged;

    protected override void OnDisable() => GameSettings.Changed -= OnSettingChanged;

    // The settings screen (reachable from a paused level) changes the colours at once.
    private void OnSettingChanged(string key)
    {
        if (key is SettingsKeys.ColourPalette or SettingsKeys.ColourSymbols) ApplyColourOptions();
    }

    /// <summary>Reads the player's colour settings and applies what changed since they were last applied.</summary>
    public void ApplyColourOptions()
    {
        OwnMaterials();
        ColourSymbolBadge.Shown = GameSettings.ColourSymbols;
        var palette = GameSettings.ColourPalette;
        if (palette == AppliedPalette) return;
        AppliedPalette = palette;
        if (ColourPalette.Load(palette, ColorCount) is { } colours) ApplyPalette(colours);
    }

    /// <summary>Recolours every piece of the level with <paramref name="palette"/>, the pieces already out included.</summary>
    public void ApplyPalette(ColourPalette palette)
    {
        for (var i = 0; i < ColorCount; i++)
        {
            if (i < ballsMaterials.Count) ballsMaterials[i].SetColor(MainColorProperty, palette.balls[i]);
            if (i < fenceMaterials.Count) fenceMaterials[i].SetColor(MainColorProperty, palette.fences[i]);
        }
        trailColors = palette.trail.Take(ColorCount).ToList();
        particleColors = palette.particles.Take(ColorCount).ToList();
        roadColors = palette.road.Take(ColorCount).ToList();
        // The player's ball wears a copy of its material; the trail, effects and road follow its colour.
        // (Before its first frame the ball takes its colours itself.)
        foreach (var player in World.Current.Scenes.FindObjectsOfType<PlayerController>()) player.SetColors(player.CurrentMaterialIndex);
    }

    // The level colours its own copies, made before any piece wears them, so the shared material assets stay as
    // loaded for the next level.
    private void OwnMaterials()
    {
        if (_ownsMaterials) return;
        _ownsMaterials = true;
        ballsMaterials = ballsMaterials.Select(m => m.Clone()).ToList();
        fenceMaterials = fenceMaterials.Select(m => m.Clone()).ToList();
    }

    /// <summary>The symbol material of colour <paramref name="colorIndex"/> (made on first use).</summary>
    public Material SymbolMaterial(int colorIndex)
    {
        var index = Math.Clamp(colorIndex, 0, ColorCount - 1);
        if (_symbolMaterials[index] is { } made) return made;
        var material = new Material(ShaderKind.Unlit, $"Colour Symbol {index}") { Blend = BlendMode.AlphaBlend };
        material.SetColor(MainColorProperty, Color.White);
        material.SetTexture("MainTexture", UIArt.ColourSymbol(index));
        _symbolMaterials[index] = material;
        return material;
    }

    // A ball's symbol stands just in front of its surface; its size follows the ball's.
    private void WearBallSymbol(GameObject item, int colorIndex)
    {
        var radius = item.GetComponent<SphereCollider>()?.radius ?? 0.5f;
        ColourSymbolBadge.Wear(item, SymbolMaterial(colorIndex), size: radius * BallSymbolShare, lift: radius * 1.04f);
    }

    private void WearFenceSymbols(GameObject item, int colorIndex) =>
        ColourSymbolBadge.Wear(item, SymbolMaterial(colorIndex), FenceSymbolAnchors, FenceSymbolSize, FenceSymbolLift);
}
