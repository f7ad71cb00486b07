namespace Vornik.Scripts.Utilities.ConstantValues;

/// <summary>
/// The payload texts that a level designer writes on a song's timing events. Each is compared case-sensitively with
/// an event's whole payload: some name a pattern of balls that the following empty events repeat, some a one-off
/// item.
/// </summary>
public static class SaveKeys
{
    /// <summary>A trampoline with a road gap after it; no collectible, the running pattern goes on.</summary>
    public const string TrampolineEvent = "SetTrampoline";

    /// <summary>One fence that recolours the ball; the running pattern goes on.</summary>
    public const string FenceEvent = "Fence";

    /// <summary>One fence after which single balls are of a colour other than the ball's; the running pattern goes on.</summary>
    public const string FenceRandomEvent = "FenceRandom";

    /// <summary>Pattern: one ball sweeping across the lanes, 1, 2, 1, 0, 1, …</summary>
    public const string GrowPositionXEvent = "GrowPositionX";

    /// <summary>Pattern: three balls, one of them of another colour.</summary>
    public const string OneFakeNotesEvent = "OneFakeNotes";

    /// <summary>Pattern: three balls of three different colours.</summary>
    public const string TwoFakeNotesEvent = "TwoFakeNotes";

    /// <summary>Pattern: one ball in a random lane.</summary>
    public const string RandomAllRangeXEvent = "RandomAllRangeX";

    /// <summary>Pattern: one ball held in one lane.</summary>
    public const string StrictlyForwardEvent = "StrictlyForward";

    /// <summary>Pattern: one ball in the outer lane, swinging sideways.</summary>
    public const string MoveOnXAxisEvent = "MoveOnXAxis";

    /// <summary>Pattern: one ball alternating between two lanes.</summary>
    public const string ChessNotesEvent = "ChessNotes";

    /// <summary>
    /// Reserved name without a pattern: it becomes the running pattern and so silences the following empty events
    /// until a payload names a pattern again.
    /// </summary>
    public const string RotateController = "RotateController";
}
