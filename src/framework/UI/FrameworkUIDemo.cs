using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.UI;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Vornik.Scripts.UI;

/// <summary>
/// A small scene that shows the framework's UI template at work (started with <c>--demo ui</c>): the main menu with
/// its play button and the sound and vibration switches, the HUD, and the level-complete and level-failed screens,
/// reached from a row of demo buttons that stand in for a game.
/// </summary>
public static class FrameworkUIDemo
{
    private const float ControlsTop = 1720f;
    private static readonly Vector2 ControlSize = new(250f, 96f);

    /// <summary>Builds the demo scene: a camera, a copy of the UI template and the demo buttons.</summary>
    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        GameStateManager.CurrentState = GameState.None;
        var template = Resources.LoadOrReport<GameObject>(VornikResourcesPaths.UITemplate, "the demo shows its controls only");
        if (template is not null) EngineObject.Instantiate(template);
        BuildControls();
    }

    /// <summary>Demo buttons standing in for a game: win, lose, and start over.</summary>
    private static void BuildControls()
    {
        var canvas = UIBuilder.CreateCanvas("Demo Controls", sortOrder: 5);
        var safe = UIBuilder.CreateElement(canvas.Transform, "Safe Area").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Canvas.DefaultReferenceResolution);
        var caption = UIBuilder.CreateText(safe.Transform, "Caption", "DEMO CONTROLS", 28f, Color.FromHex("#9C93C9"), bold: true);
        caption.RectTransform.TopBand(ControlsTop - 56f, 40f);
        var row = UIBuilder.CreateElement(safe.Transform, "Row").TopBand(ControlsTop, ControlSize.Y);
        var stack = row.GameObject.AddComponent<StackLayout>();
        stack.axis = LayoutAxis.Horizontal;
        stack.spacing = 30f;
        stack.stretchChildren = false;
        stack.fitContent = false;
        stack.paddingLeft = (Canvas.DefaultReferenceResolution.X - ControlSize.X * 3f - stack.spacing * 2f) * 0.5f;
        Control(row.Transform, "Win", "#3DFFB4", () => GameStateManager.CurrentState = GameState.LevelComplete);
        Control(row.Transform, "Lose", "#FF3D5A", () => GameStateManager.CurrentState = GameState.LevelFailed);
        Control(row.Transform, "Again", "#22E6FF", () => SceneManager.LoadScene(SceneManager.GetActiveScene().BuildIndex));
    }

    private static void Control(Transform parent, string label, string colour, Action onClick)
    {
        var button = UIBuilder.CreateButton(parent, label, label.ToUpperInvariant(), Color.FromHex("#120C2CEB"), Color.FromHex(colour), 36f, ControlSize.Y * 0.5f, onClick);
        var image = button.GetComponent<Image>()!;
        image.outlineWidth = 3f;
        image.outlineColor = Color.FromHex(colour);
        image.RectTransform.sizeDelta = ControlSize;
    }
}
