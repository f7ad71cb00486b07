using Chordway.Engine;

namespace Scripts.UI;

/// <summary>
/// The panel shown when a run is lost. This version only keeps the count of showings that level flow resets on
/// restart and home, and that decides whether a continue is offered.
/// </summary>
public sealed class LostUIPanel : Behaviour
{
    /// <summary>How many times the lost panel was shown since level flow last reset it.</summary>
    public static int Count { get; set; }

    internal static void ResetForTests() => Count = 0;
}
