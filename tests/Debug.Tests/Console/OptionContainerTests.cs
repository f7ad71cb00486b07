/*
 * Drives the debug console through clicks and typed text to check how it shows and edits the
 * members of a registered option container. SampleToolOptions supplies one member of each kind,
 * and OpenSamplePage registers it while the console is already open, then switches to its page.
 * The tests then read rows from the page and compare them with the state of the same container
 * object. A separate table at the end covers the decision whether the console is reachable at all.
 */
using Chordway.Engine;
using Chordway.Tests.Framework;
using Scripts.DebugConsole;

namespace Chordway.Tests.Debug.Console;

public enum SampleQuality
{
    Low,
    Medium,
    High,
}

/// <summary>An option container of another kind than the game's, to see the console handle any registered one.</summary>
public sealed class SampleToolOptions
{
    /// <summary>
    /// The last argument orders rows inside their category and overrules declaration order: Speed
    /// is declared first, but its 2 puts it below God mode with 1.
    /// </summary>
    [DebugOption("Tuning", "Ball speed", 2)]
    public float Speed { get; set; } = 1f;

    [DebugOption("Tuning", "God mode", 1)]
    public bool GodMode { get; set; }

    /// <summary>
    /// Has no label of its own, so the row falls back to the member name, "Quality".
    /// </summary>
    [DebugOption("Tuning", order: 3)]
    public SampleQuality Quality { get; set; }

    /// <summary>
    /// The private setter makes this a read-only row: it shows its value as text but has no field
    /// to edit.
    /// </summary>
    [DebugOption("Info", "Frames seen", 0)]
    public int FramesSeen { get; private set; } = 12;

    public int Calls { get; private set; }

    [DebugOption("Info", "Count", 1)]
    public void Count() => Calls++;

    [DebugOption("Info", "Break", 2)]
    public void Break() => throw new InvalidOperationException("no ad network");
}

public sealed class OptionContainerTests : IDisposable
{
    private readonly ServicesFixture _fixture = new();
    private readonly ConsoleDriver _driver;
    private readonly SampleToolOptions _sample = new();

    public OptionContainerTests() => _driver = new ConsoleDriver(_fixture);

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Expects an open console whose first page belongs to the game's options, which makes the
    /// sample's page index 1. The frame must run between registering and clicking, because the
    /// console picks up the new container during it.
    /// </summary>
    private DebugConsolePageView OpenSamplePage(DebugConsoleOverlay console)
    {
        DebugOptionCatalog.Register(_sample);
        _fixture.Frames(1);
        _driver.Click(console.Pages[1].Tab);
        Assert.Same(console.Pages[1], console.CurrentPage);
        return console.CurrentPage!;
    }

    [Fact]
    public void AContainerRegisteredLater_GetsItsOwnPage_WithItsMembersInOrder()
    {
        var console = _driver.Open();
        var page = OpenSamplePage(console);

        Assert.Equal(new[] { "Debug Options", "Sample Tool Options" }, console.Pages.Select(p => p.Page.Title));
        Assert.Equal(new[]
        {
            (DebugConsoleRowKind.Category, "Info"),
            (DebugConsoleRowKind.Value, "Frames seen"),
            (DebugConsoleRowKind.Action, "Count"),
            (DebugConsoleRowKind.Action, "Break"),
            (DebugConsoleRowKind.Category, "Tuning"),
            (DebugConsoleRowKind.Value, "God mode"),
            (DebugConsoleRowKind.Value, "Ball speed"),
            (DebugConsoleRowKind.Value, "Quality"),
        }, page.Rows.Select(r => (r.Kind, r.Label)));
        Assert.False(console.Pages[0].Root.ActiveSelf);
        Assert.True(page.Root.ActiveSelf);
    }

    [Fact]
    public void Fractions_Switches_Choices_AndReadOnlyValues_AreEditedByKind()
    {
        var console = _driver.Open();
        var page = OpenSamplePage(console);

        _driver.Enter(page.RowFor(nameof(SampleToolOptions.Speed))!, "-0.25");
        _driver.Click(page.RowFor(nameof(SampleToolOptions.GodMode))!.Field);
        // Each click moves one choice on, so three clicks go Low, Medium, High and back to Low.
        _driver.Click(page.RowFor(nameof(SampleToolOptions.Quality))!.Field);
        _driver.Click(page.RowFor(nameof(SampleToolOptions.Quality))!.Field);
        _driver.Click(page.RowFor(nameof(SampleToolOptions.Quality))!.Field);

        Assert.Equal(-0.25f, _sample.Speed);
        Assert.True(_sample.GodMode);
        Assert.Equal(SampleQuality.Low, _sample.Quality); // after the last comes the first
        var framesSeen = page.RowFor(nameof(SampleToolOptions.FramesSeen))!;
        Assert.Null(framesSeen.Field);
        Assert.Equal("12", framesSeen.ValueText!.text);
        Assert.Equal("On", page.RowFor(nameof(SampleToolOptions.GodMode))!.ValueText!.text);
    }

    [Fact]
    public void AFailingAction_IsReportedOnTheStatusLine_AndTheGameGoesOn()
    {
        var console = _driver.Open();
        var page = OpenSamplePage(console);

        // Break is clicked before Count so that the second click also proves the console still
        // works after an exception. Its "done" then replaces the failure on the status line, which
        // is why the failure is looked for in the log.
        _driver.Click(page.RowFor(nameof(SampleToolOptions.Break))!.ActionButton);
        _driver.Click(page.RowFor(nameof(SampleToolOptions.Count))!.ActionButton);

        Assert.Contains("Break failed: no ad network", _fixture.Logs.Warnings.Single());
        Assert.Equal(1, _sample.Calls);
        Assert.Equal("Count: done", console.Status);
    }
}

public sealed class DebugConsoleAccessTests
{
    /// <summary>
    /// One enabling source is enough. The variable is trimmed and compared without case, so " TRUE
    /// " counts, while "0", an empty text and unknown words do not.
    /// </summary>
    [Theory]
    // debug build, --debug, CHORDWAY_DEBUG → reachable
    [InlineData(true, false, null, true)]
    [InlineData(false, false, null, false)]
    [InlineData(false, true, null, true)]
    [InlineData(false, false, "1", true)]
    [InlineData(false, false, " TRUE ", true)]
    [InlineData(false, false, "0", false)]
    [InlineData(false, false, "", false)]
    [InlineData(false, false, "yes please", false)]
    public void ARelease_Build_NeedsTheFlagOrTheVariable(bool debugBuild, bool flag, string? variable, bool reachable) =>
        Assert.Equal(reachable, DebugConsoleAccess.Decide(debugBuild, flag, variable));
}
