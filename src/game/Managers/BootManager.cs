using Chordway.Engine;

namespace Scripts.Game.Managers;

/// <summary>The boot scene's only behaviour: before its first frame it replaces the boot scene with the menu.</summary>
public sealed class BootManager : Behaviour
{
    public const int MenuSceneIndex = 1;

    protected override void Start() => SceneManager.LoadScene(MenuSceneIndex, LoadSceneMode.Single);
}
