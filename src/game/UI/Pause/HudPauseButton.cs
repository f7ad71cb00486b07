/*
 * Puts a round button in the top right of the safe area; a click looks up the current
 * PauseController at that moment and does nothing when there is none.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.UI;
using Scripts.UI.Art;

namespace Scripts.UI.Pause;

/// <summary>The HUD's round pause button, under the progress bar's right end.</summary>
public static class HudPauseButton
{
    public const string Name = "Pause Button";

    private const float Size = 104f;
    /// <summary>
    /// From the top right corner: left 56, down 300.
    /// </summary>
    private static readonly Vector2 Offset = new(-56f, 300f);

    public static Button Build(Transform safeArea)
    {
        var button = NeonWidgets.RoundButton(safeArea, Name, SettingsArt.PauseIcon, Size, onClick: () => PauseController.Current?.Pause());
        button.GetComponent<UIRect>()!.Place(new Vector2(1f, 0f), Offset, new Vector2(Size, Size));
        return button;
    }
}
