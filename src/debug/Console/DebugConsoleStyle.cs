/*
 * Gives the console's drawing code one shared palette and set of measurements; it holds no state
 * that changes, so nothing has to be called before a value is read.
 */
using Chordway.Engine;

namespace Scripts.DebugConsole;

/// <summary>Colours and sizes of the debug console, in its own canvas units (see <see cref="DebugConsoleOverlay.ReferenceResolution"/>).</summary>
internal static class DebugConsoleStyle
{
    /// <summary>
    /// Colours are static readonly because FromHex runs at type initialization, which rules out
    /// const; no field reads another, so their order is free.
    /// </summary>
    public static readonly Color Panel = Color.FromHex("#0A0E18F8");
    public static readonly Color PanelEdge = Color.FromHex("#2B3550");
    public static readonly Color Section = Color.FromHex("#141B2C");
    public static readonly Color Field = Color.FromHex("#1D2640");
    public static readonly Color FieldEditing = Color.FromHex("#26325A");
    public static readonly Color Button = Color.FromHex("#2A3658");
    public static readonly Color Action = Color.FromHex("#2F6FEB");
    public static readonly Color Tab = Color.FromHex("#1A2238");
    /// <summary>
    /// Same hex as Action but a separate value, so recolouring one leaves the other as it was.
    /// </summary>
    public static readonly Color TabSelected = Color.FromHex("#2F6FEB");
    public static readonly Color Accent = Color.FromHex("#6FB3FF");
    public static readonly Color Text = Color.FromHex("#E6ECFA");
    public static readonly Color Muted = Color.FromHex("#8593B5");
    public static readonly Color Good = Color.FromHex("#5BE8A8");
    public static readonly Color Error = Color.FromHex("#FF6B6B");

    public const float Margin = 10f;
    public const float MaxPanelWidth = 560f;
    public const float Padding = 12f;
    public const float Gap = 8f;
    public const float HeaderHeight = 36f;
    public const float LiveHeight = 92f;
    public const float TabsHeight = 34f;
    public const float StatusHeight = 28f;
    public const float CategoryRowHeight = 34f;
    /// <summary>
    /// Must stay at least FieldHeight for a field to fit inside its row: 42 - 34 leaves 8 units to
    /// spare.
    /// </summary>
    public const float OptionRowHeight = 42f;
    public const float FieldWidth = 150f;
    public const float FieldHeight = 34f;
    /// <summary>
    /// A number needs room for two of these beside its field: 150 + 2 × 38 = 226 units before any
    /// gaps.
    /// </summary>
    public const float StepButtonWidth = 38f;
    public const float TabPadding = 26f;
    public const float CornerRadius = 8f;

    public const float TitleSize = 20f;
    public const float LabelSize = 17f;
    public const float SmallSize = 14f;
    public const float CategorySize = 15f;
}
