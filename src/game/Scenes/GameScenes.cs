using Chordway.Engine;
using Scripts.Game.Boot;
using Scripts.Game.Managers;
using Vornik.Scripts.UI.Demo;

namespace Scripts.Game.Scenes;

/// <summary>
/// The scenes in the build, by index: 0 boot, 1 menu, 2 game; 10 the framework demo (<c>--demo framework</c>), 11 the
/// framework UI template demo (<c>--demo ui</c>).
/// </summary>
public static class GameScenes
{
    public const int Boot = 0;
    public const int Menu = 1;
    public const int Game = 2;
    public const int FrameworkDemo = 10;
    public const int FrameworkUIDemo = 11;

    /// <summary>Name of the framework demo for <see cref="GameOptions.Demo"/>.</summary>
    public const string FrameworkDemoName = "framework";

    /// <summary>Name of the framework UI template demo for <see cref="GameOptions.Demo"/>.</summary>
    public const string FrameworkUIDemoName = "ui";

    public static GameOptions Options { get; private set; } = new();

    public static void Register(GameOptions options)
    {
        Options = options;
        var scenes = World.Current.Scenes;
        scenes.Register(new SceneDefinition(Boot, "Boot", BuildBoot));
        scenes.Register(new SceneDefinition(Menu, "Menu", MenuScene.Build));
        scenes.Register(new SceneDefinition(Game, "Game", GameScene.Build));
        scenes.Register(new SceneDefinition(FrameworkDemo, "Framework Demo", FrameworkDemoScene.Build));
        scenes.Register(new SceneDefinition(FrameworkUIDemo, "Framework UI Demo", Vornik.Scripts.UI.FrameworkUIDemo.Build));
    }

    /// <summary>The scene a run starts with: the boot scene, or the demo the options ask for.</summary>
    public static int FirstScene => Options.Demo switch
    {
        FrameworkDemoName => FrameworkDemo,
        FrameworkUIDemoName => FrameworkUIDemo,
        _ => Boot,
    };

    private static void BuildBoot(Scene scene)
    {
        SDKBundle.SDKBundleManager.CreateInScene();
        new GameObject("Boot Manager").AddComponent<BootManager>();
    }
}
