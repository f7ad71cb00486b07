using Chordway.Engine;

namespace Scripts.UI;

/// <summary>
/// The menu's UI root. This version only holds the persistent root object that level flow destroys when going
/// home; it stays empty until the menu's UI sets it.
/// </summary>
public sealed class UIController : Behaviour
{
    /// <summary>The menu UI root object, kept across scene loads; null when the menu has none.</summary>
    public static GameObject? MenuUI { get; set; }

    internal static void ResetForTests() => MenuUI = null;
}
