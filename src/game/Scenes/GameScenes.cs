using Chordway.Engine;
using Scripts.Game.Boot;
using Scripts.Game.Managers;

namespace Scripts.Game.Scenes;

/// <summary>The scenes in the build, by index: 0 boot, 1 menu, 2 game.</summary>
public static class GameScenes
{
    public const int Boot = 0;
    public const int Menu = 1;
    public const int Game = 2;

    public static GameOptions Options { get; private set; } = new();

    public static void Register(GameOptions options)
    {
        Options = options;
        var scenes = World.Current.Scenes;
        scenes.Register(new SceneDefinition(Boot, "Boot", BuildBoot));
        scenes.Register(new SceneDefinition(Menu, "Menu", MenuScene.Build));
        scenes.Register(new SceneDefinition(Game, "Game", GameScene.Build));
    }

    private static void BuildBoot(Scene scene)
    {
        SDKBundle.SDKBundleManager.CreateInScene();
        new GameObject("Boot Manager").AddComponent<BootManager>();
    }
}
