namespace Chordway.SongForge.Charting;

/// <summary>Payload texts that the level generator understands.</summary>
public static class Payloads
{
    /// <summary>Trampoline and road gap; no collectible.</summary>
    public const string Trampoline = "SetTrampoline";

    /// <summary>A fence that recolours the ball.</summary>
    public const string Fence = "Fence";

    /// <summary>A fence after which single balls are of a colour the player must avoid.</summary>
    public const string FenceRandom = "FenceRandom";

    /// <summary>Pattern: a ball sweeping across the lanes.</summary>
    public const string GrowPositionX = "GrowPositionX";

    /// <summary>Pattern: three balls, one of them of another colour.</summary>
    public const string OneFakeNotes = "OneFakeNotes";

    /// <summary>Pattern: three balls of three colours.</summary>
    public const string TwoFakeNotes = "TwoFakeNotes";

    /// <summary>Pattern: a ball in a random lane.</summary>
    public const string RandomAllRangeX = "RandomAllRangeX";

    /// <summary>Pattern: a ball held in one lane.</summary>
    public const string StrictlyForward = "StrictlyForward";

    /// <summary>Pattern: a ball swinging sideways.</summary>
    public const string MoveOnXAxis = "MoveOnXAxis";

    /// <summary>Pattern: a ball alternating between two lanes.</summary>
    public const string ChessNotes = "ChessNotes";

    /// <summary>Controller rotation; produces no collectible and silences events until the next pattern name.</summary>
    public const string RotateController = "RotateController";

    /// <summary>Every pattern name.</summary>
    public static IReadOnlyList<string> Patterns { get; } =
        [GrowPositionX, OneFakeNotes, TwoFakeNotes, RandomAllRangeX, StrictlyForward, MoveOnXAxis, ChessNotes];

    /// <summary>Every payload text.</summary>
    public static IReadOnlyList<string> All { get; } =
        [Trampoline, Fence, FenceRandom, .. Patterns, RotateController];

    /// <summary>True for the pattern names.</summary>
    public static bool IsPattern(string? payload) => payload is not null && Patterns.Contains(payload);
}
