namespace Scripts.Game.Boot;

/// <summary>How the game was asked to run (from the command line or a test).</summary>
public sealed record GameOptions
{
    public bool Headless { get; init; }
    /// <summary>Stop after this many seconds of game time.</summary>
    public double? Seconds { get; init; }
    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool FullScreen { get; init; }
    /// <summary>The window's size as given ("1280x720"): a window of that size, even when full screen is stored.</summary>
    public string? Window { get; init; }
    /// <summary>Start this song's level directly (by its name).</summary>
    public string? Song { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Audio files or folders to import as songs.</summary>
    public IReadOnlyList<string> Import { get; init; } = [];
    public string? Screenshot { get; init; }
    public double ScreenshotAt { get; init; } = 3;
    /// <summary>Which scene to start from: normally the boot scene.</summary>
    public string? Demo { get; init; }
    /// <summary>Makes the debug console reachable in a Release build too (a Debug build always has it).</summary>
    public bool DebugConsole { get; init; }
    /// <summary>Tools the entry point adds around the game (the debug console), called in this order.</summary>
    public IReadOnlyList<IBootExtension> Extensions { get; init; } = [];
    /// <summary>Write a report of every frame's cost to this file when the run ends.</summary>
    public string? FrameReport { get; init; }
    /// <summary>Run empty frames in the window instead of the game (the frame report's baseline).</summary>
    public bool FrameBaseline { get; init; }
}
