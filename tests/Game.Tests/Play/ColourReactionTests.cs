/*
 * Applies a colour index to a loaded level and compares the trail, particles, road and finish line
 * with the lists held by ColorsManager. Most checks follow the call directly, with no frame in
 * between, so the colours must be set by the call itself. The trampoline test is the one that
 * needs a real run: it steps frames until the ball is thrown and then watches the road mesh being
 * clipped.
 */
using Chordway.Engine;
using Chordway.Engine.Splines;
using Scripts.Game.Controllers;
using Scripts.Game.Managers;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Game.Play;

/// <summary>A colour index applied to the trail, the effects and the road; the road behind a jump disappears.</summary>
public sealed class ColourReactionTests : PlayFixture
{
    [Theory]
    [InlineData(1f, 0.25f, 0.45f, 1f)]
    [InlineData(0.2f, 0.85f, 1f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_trail_starts_in_its_colour_and_fades_to_clear_at_its_tail(float r, float g, float b, float a)
    {
        LoadLevel(Song(20));
        var colors = Get<ColorsManager>();
        // Overwrites entry 2 with the test's own colour, so the line can only match if
        // SetTrailRendererColor reads the list at that index.
        colors.trailColors[2] = new Color(r, g, b, a);
        var line = new GameObject("Line").AddComponent<CurveLine>();
        colors.SetTrailRendererColor(line, 2);
        Assert.Equal(new Color(r, g, b, a), line.StartColor);
        // Only alpha drops to zero at the tail; red, green and blue stay. So (0.2, 0.85, 1, 0.5)
        // must end as (0.2, 0.85, 1, 0).
        Assert.Equal(new Color(r, g, b, 0f), line.EndColor);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_ball_its_trail_effects_road_and_finish_line_all_wear_the_balls_colour(int index)
    {
        LoadLevel(Song(20));
        // One call on the player has to reach the trail, particles, road and finish line as well.
        Player.SetColors(index);
        var colors = Get<ColorsManager>();
        Assert.Equal(index, Player.CurrentMaterialIndex);
        Assert.Equal(colors.ballsMaterials[index].GetColor("MainColor"), Player.GetComponent<MeshRenderer>()!.Material.GetColor("MainColor"));
        Assert.Equal(colors.trailColors[index], Get<TrailController>().TrailLine!.StartColor);
        Assert.Equal(colors.roadColors[index], colors.roadMaterial!.GetColor(ColorsManager.MainColorProperty));
        Assert.Equal(colors.roadColors[index], colors.finishLineMaterial!.GetColor(ColorsManager.MainColorProperty));
        Assert.All(Get<ParticleController>().collectParticleSystems, p => Assert.Equal(colors.particleColors[index], p.startColor));
    }

    [Fact]
    public void A_colour_index_outside_the_lists_fails_before_anything_changes()
    {
        LoadLevel(Song(20));
        var colors = Get<ColorsManager>();
        var before = colors.roadMaterial!.GetColor(ColorsManager.MainColorProperty);
        // The valid indices are 0 to 2, so 3 is the first one outside. The road must keep its
        // colour, which shows that the lookup fails before the material is written.
        Assert.Throws<ArgumentOutOfRangeException>(() => colors.SetColorToRoad(3));
        Assert.Equal(before, colors.roadMaterial.GetColor(ColorsManager.MainColorProperty));
    }

    [Fact]
    public void Touching_a_trampoline_throws_the_ball_and_hides_the_road_behind_it_a_moment_later()
    {
        LoadLevel(Song(60, new (int, string?)[] { (24, "SetTrampoline") }));
        StartRun();
        var rest = Player.Transform.LocalPosition;
        // The throw shows as forward movement away from the resting local position; 0.05 keeps
        // tiny shifts from counting as one.
        Until(() => Player.Transform.LocalPosition.Z > rest.Z + 0.05f, 60 * 20);
        var mesh = World.Current.Scenes.FindObjectsOfType<SplineMesh>().First(m => m.GameObject.Name == "Road");
        // The road is still drawn at the moment of the throw. Without this check, a road that was
        // hidden all along would pass the one after the wait.
        Assert.True(mesh.GetChannel(0).clipTo > 0.0);
        Seconds(0.35);
        Assert.Equal(0.0, mesh.GetChannel(0).clipTo);
        // The run still goes on, so the road was not hidden by a loss.
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
    }
}
