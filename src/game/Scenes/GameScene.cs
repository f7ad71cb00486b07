using Chordway.Engine;

namespace Scripts.Game.Scenes;

/// <summary>The game scene: the level, the ball and the in-level screens.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        new GameObject("Level Root");
        LevelBuilder.Build();
    }
}
