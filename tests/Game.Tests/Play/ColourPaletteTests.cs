/*
 * Plays a mixed song under a stored colour palette and checks that the balls, risen fences,
 * player, trail, road, finish line and particles take their colours from that palette. AssertWears
 * does the comparing: it finds the pieces now in the scene and looks up each one's colour by its
 * material index. It needs a running level in which a fence has already risen, so the tests call
 * LoadLevel, StartRun and UntilAFenceRose before it. The second test also measures how far apart
 * the ball colours of each palette lie.
 */
using Chordway.Engine;
using Scripts.Game.Controllers;
using Scripts.Game.Controllers.BallsBox;
using Scripts.Game.Controllers.FenceBox;
using Scripts.Game.Controllers.Visuals;
using Scripts.Game.Settings;
using Scripts.Game.Managers;
using Scripts.LevelAssets;
using Vornik.Scripts.Systems.SaveSystem;

namespace Chordway.Tests.Game.Play;

/// <summary>The stored colour options on a level: every coloured piece wears the chosen palette, with or without symbols.</summary>
public sealed class ColourPaletteTests : PlayFixture
{
    private const string MainColor = ColorsManager.MainColorProperty;

    // Balls of all three colours on every beat and fences among them, so every colour is out at once.
    private LevelData MixedSong() => Song(60, Pattern("TwoFakeNotes", 2, 40).Select(e => e.Item1 % 7 == 0 ? (e.Item1, (string?)"Fence") : e));

    /// <summary>
    /// Reads the first mesh renderer under the piece, inactive children included, so a piece that
    /// is partly hidden still gives a colour. A piece with no mesh renderer at all makes First
    /// throw.
    /// </summary>
    private static Color Look(GameObject item) => item.GetComponentsInChildren<MeshRenderer>(includeInactive: true).First().SharedMaterial!.GetColor(MainColor);

    private static ColourPalette Palette(int index) => ColourPalette.Load(index, ColorsManager.ColorCount)!;

    /// <summary>
    /// Works on the scene as it stands and runs no frames, so a colour that arrives a frame late
    /// counts as a failure.
    /// </summary>
    private void AssertWears(ColourPalette palette, bool symbols)
    {
        var colors = Get<ColorsManager>();
        var balls = World.Current.Scenes.FindObjectsOfType<BallController>().ToList();
        // Fences rise only as the ball comes near: the ones that rose so far.
        var fences = World.Current.Scenes.FindObjectsOfType<FenceController>(includeInactive: true).Where(f => f.GetComponent<ColourSymbolBadge>() is not null).ToList();
        // Guards the loops below: with a colour missing, or with no fence, they would pass without
        // having checked it.
        Assert.Equal(3, balls.Select(b => b.MaterialIndex).Distinct().Count());
        Assert.NotEmpty(fences);
        foreach (var ball in balls)
        {
            Assert.Equal(palette.balls[ball.MaterialIndex], Look(ball.GameObject));
            Assert.Same(colors.SymbolMaterial(ball.MaterialIndex), ball.GetComponent<ColourSymbolBadge>()!.material);
        }
        foreach (var fence in fences)
        {
            Assert.Equal(palette.fences[fence.MaterialIndex], Look(fence.GameObject));
            Assert.Same(colors.SymbolMaterial(fence.MaterialIndex), fence.GetComponent<ColourSymbolBadge>()!.material);
        }

        // The ball's own index also picks the trail, road, finish line and particle colours, so
        // these must match one entry of the palette, not merely some entry.
        var index = Player.CurrentMaterialIndex;
        Assert.Equal(palette.balls[index], Player.GetComponent<MeshRenderer>()!.Material.GetColor(MainColor));
        Assert.Same(colors.SymbolMaterial(index), Player.GetComponent<ColourSymbolBadge>()!.material);
        Assert.Equal(palette.trail[index], Get<TrailController>().TrailLine!.StartColor);
        Assert.Equal(palette.road[index], colors.roadMaterial!.GetColor(MainColor));
        Assert.Equal(palette.road[index], colors.finishLineMaterial!.GetColor(MainColor));
        Assert.All(Get<ParticleController>().collectParticleSystems, p => Assert.Equal(palette.particles[index], p.startColor));
        Assert.Equal(symbols, ColourSymbolBadge.Shown);
    }

    [Fact]
    public void The_stored_palette_colours_every_piece_at_the_start_and_a_change_recolours_them_at_once()
    {
        // Stored before the level loads, so the level has to pick both options up during its own
        // start.
        SaveManager.Save(SettingsKeys.ColourPalette, 1);
        SaveManager.Save(SettingsKeys.ColourSymbols, true);
        // Read before the level has coloured anything, to be compared with the same asset at the
        // end.
        var sharedBall = Resources.Load<Material>("Game/Materials/Ball 0")!.GetColor(MainColor);
        LoadLevel(MixedSong());
        StartRun();
        UntilAFenceRose();
        AssertWears(Palette(1), symbols: true);

        // Changed on the settings screen while the level runs.
        GameSettings.ColourPalette = 2;
        GameSettings.ColourSymbols = false;
        // No frame runs between the change and this check, so the recolouring must happen inside
        // the setters.
        AssertWears(Palette(2), symbols: false);
        GameSettings.ColourPalette = 0;
        AssertWears(Palette(0), symbols: false);
        // The level coloured its own copies: the shared material asset is as it was loaded.
        Assert.Equal(sharedBall, Resources.Load<Material>("Game/Materials/Ball 0")!.GetColor(MainColor));
    }

    [Fact]
    public void The_three_palettes_keep_every_pair_of_colours_apart_and_an_unknown_number_falls_back_to_the_default()
    {
        for (var p = 0; p < ColourPalette.ResourcePaths.Count; p++)
        {
            var palette = Palette(p);
            // Compares each pair once: for three colours 0-1, 0-2 and 1-2. The limit is a distance
            // in RGB, where black and white are about 1.73 apart; red (1, 0, 0) against (0.8, 0.2,
            // 0.2) gives about 0.346 and would fail.
            for (var i = 0; i < ColorsManager.ColorCount; i++)
                for (var j = i + 1; j < ColorsManager.ColorCount; j++)
                    Assert.True(Distance(palette.balls[i], palette.balls[j]) > 0.35f, $"{palette.name}: balls {i} and {j} too alike");
        }

        // No palette has the number 7. The log capture has to exist before the level loads, or the
        // warning could be missed.
        SaveManager.Save(SettingsKeys.ColourPalette, 7);
        using var log = new LogCapture();
        LoadLevel(MixedSong());
        StartRun();
        UntilAFenceRose();
        AssertWears(Palette(0), symbols: false);
        Assert.Contains(log.Warnings, m => m.Contains("ColourPalette = 7"));
    }

    /// <summary>
    /// Counts active fences only, and gives the ball at most 1200 frames, 20 seconds at 60 frames a
    /// second, to come near one.
    /// </summary>
    private void UntilAFenceRose() => Until(() => World.Current.Scenes.FindObjectsOfType<FenceController>().Count > 0, 60 * 20);

    /// <summary>
    /// Straight-line distance in RGB; alpha is left out, so two colours that differ only in
    /// transparency count as equal.
    /// </summary>
    private static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
