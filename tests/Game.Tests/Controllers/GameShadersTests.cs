using Chordway.Engine;
using Scripts.Game.Controllers.Visuals;

namespace Chordway.Tests.Game.Controllers;

/// <summary>The road and ball shaders the game registers with the engine.</summary>
public sealed class GameShadersTests
{
    /// <summary>Every property the game writes exists on its shader with the resting value the game expects.</summary>
    [Theory]
    [InlineData("Road", "Intensity", 0.9f)]
    [InlineData("Road", "WarpTiling", 0f)]
    [InlineData("Road", "LineWidth", 0.01f)]
    [InlineData("Road", "LeftLineOffset", 0.49f)]
    [InlineData("Road", "RightLineOffset", 0.01f)]
    [InlineData("Ball", "Opacity", 1f)]
    public void Game_float_properties_have_their_resting_values(string kind, string property, float resting)
    {
        GameShaders.Register();
        Assert.Equal(resting, ShaderProperties.DefaultFloat(ShaderKind.Find(kind)!, property));
    }

    [Fact]
    public void The_ball_culls_back_faces_and_goes_see_through_while_it_fades()
    {
        var ball = new Material(GameShaders.Ball);
        Assert.Equal(CullMode.Back, ball.Cull);
        Assert.False(ball.IsTransparent);
        ball.SetFloat("Opacity", 0.5f);
        Assert.True(ball.IsTransparent);

        var road = new Material(GameShaders.Road);
        Assert.Equal(CullMode.Off, road.Cull);
        Assert.NotNull(ShaderProperties.Find(GameShaders.Ball, "_TextureOffset"));
    }
}
