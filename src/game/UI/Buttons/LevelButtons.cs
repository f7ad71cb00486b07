using Chordway.Engine;
using Chordway.Engine.UI;
using Scripts.Game.Managers;

namespace Scripts.UI.Buttons;

/// <summary>Continues a lost run where it was lost.</summary>
public sealed class ContinueButton : Behaviour
{
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(LevelManager.Continue);
}

/// <summary>Leaves the level for the song list.</summary>
public sealed class HomeButton : Behaviour
{
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(LevelManager.GoToHome);
}

/// <summary>Starts the level again from its beginning.</summary>
public sealed class RestartButton : Behaviour
{
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(LevelManager.Restart);
}
