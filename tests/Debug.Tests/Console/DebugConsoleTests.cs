/*
 * Tests the debug console through its user interface: ConsoleDriver presses keys, clicks and types
 * on a headless host, and the tests read back rows, status text and option values. Most start with
 * Open, which registers the options, installs the overlay and presses F1. Typed text collects in
 * the console's edit buffer and reaches the option only when Enter or a click on another control
 * commits it. The driver steps frames after each key and each burst of typing, so the state can be
 * read straight afterwards.
 */
using Chordway.Engine;
using Chordway.Engine.Audio;
using Chordway.Engine.UI;
using Chordway.Tests.Framework;
using Scripts.DebugConsole;
using Vornik.Scripts.Systems.GameCurrencySystem;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Debug.Console;

public sealed class DebugConsoleTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the driver can take the fixture
    /// there. xUnit creates a new instance of the class per test case, which gives each case its
    /// own fixture.
    /// </summary>
    private readonly ServicesFixture _fixture = new();
    private readonly ConsoleDriver _driver;

    public DebugConsoleTests() => _driver = new ConsoleDriver(_fixture);

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void ThePage_ShowsTheOptionsGroupedByCategory_InOrder_WithTheirLabels()
    {
        var console = _driver.Open();
        var page = Assert.Single(console.Pages);

        // Category headings are rows too. Kind and label are compared together because "Level"
        // appears both as a heading and as a value.
        Assert.Equal(new[]
        {
            (DebugConsoleRowKind.Category, "General"),
            (DebugConsoleRowKind.Action, "Reset Game (Requires Restart)"),
            (DebugConsoleRowKind.Category, "Level"),
            (DebugConsoleRowKind.Value, "Level"),
            (DebugConsoleRowKind.Action, "Set"),
            (DebugConsoleRowKind.Category, "Money"),
            (DebugConsoleRowKind.Value, "MoneyAmount"),
            (DebugConsoleRowKind.Action, "Add"),
        }, page.Rows.Select(r => (r.Kind, r.Label)));
        Assert.Equal("Debug Options", page.Tab.GetComponentInChildren<Text>()!.text);

        // The rows are laid out top to bottom in that order, each below the one before.
        var tops = page.Rows.Select(r => r.Root.GetRect().GetWindowRect()).ToList();
        for (var i = 1; i < tops.Count; i++) Assert.True(tops[i].Y >= tops[i - 1].Y + tops[i - 1].Height, $"row {i} overlaps row {i - 1}");
    }

    [Fact]
    public void TypingAnAmount_ThenPressingAdd_ChangesTheBalance()
    {
        GameCurrencyManager.Initialize();
        // Starting from 40 makes the final 290 prove that Add adds the 250 rather than setting the
        // balance to it.
        GameCurrencyManager.CurrencyAmount = 40f;
        var console = _driver.Open();
        var page = console.CurrentPage!;

        _driver.Enter(page.RowFor(nameof(DebugOptions.MoneyAmount))!, "250");
        Assert.Equal(250, DebugOptions.Current.MoneyAmount);
        // Committing the field changes only the option; the balance must wait for the Add button.
        Assert.Equal(40f, GameCurrencyManager.CurrencyAmount);
        Assert.Equal("250", page.RowFor(nameof(DebugOptions.MoneyAmount))!.ValueText!.text);

        _driver.Click(page.RowFor(nameof(DebugOptions.AddMoney))!.ActionButton);

        Assert.Equal(290f, GameCurrencyManager.CurrencyAmount);
        Assert.Equal("Add: done", console.Status);
    }

    [Theory]
    // member, typed characters, value afterwards (as the field shows it), whether the field is still open
    [InlineData(nameof(DebugOptions.MoneyAmount), "-40", "-40", false)]
    [InlineData(nameof(DebugOptions.MoneyAmount), "1x2y3", "123", false)]          // letters are not taken
    [InlineData(nameof(DebugOptions.MoneyAmount), "2147483648", "0", true)]         // above Int32
    [InlineData(nameof(DebugOptions.MoneyAmount), "4-2", "0", true)]                // a sign inside the number
    [InlineData(nameof(DebugOptions.MoneyAmount), "1.5", "15", false)]              // no point for a whole number
    [InlineData(nameof(DebugOptions.Level), "4294967295", "4294967295", false)]
    [InlineData(nameof(DebugOptions.Level), "-1", "0", true)]                       // below UInt32
    public void TypedText_IsCheckedAgainstTheOptionsType(string member, string typed, string shown, bool stillEditing)
    {
        var console = _driver.Open();
        var row = console.CurrentPage!.RowFor(member)!;

        // Enter tries to commit the typed text. 2147483648 is one more than int.MaxValue, so it is
        // refused: the option keeps its 0 and the field stays open. 4294967295 is exactly
        // uint.MaxValue and is accepted for Level.
        _driver.Enter(row, typed);

        Assert.Equal(shown, row.Binding!.FormatValue());
        Assert.Equal(stillEditing, console.EditingRow == row);
        // A refused commit explains itself in the status line, which begins with the option's
        // label.
        if (stillEditing) Assert.StartsWith(row.Label + ":", console.Status);
    }

    [Fact]
    public void TheFirstKeyReplacesTheShownValue_BackspaceAndEscapeEdit()
    {
        DebugOptions.Current.MoneyAmount = 75;
        var console = _driver.Open();
        var row = console.CurrentPage!.RowFor(nameof(DebugOptions.MoneyAmount))!;

        // Clicking puts the current value, 75, in the buffer. The first key replaces it, so "31"
        // gives 31 and Backspace leaves 3; had the keys been appended, 753 would remain.
        _driver.Click(row.Field);
        Assert.Equal("75", console.EditBuffer);
        _driver.Type("31");
        _driver.PressKey(KeyCode.Backspace);
        Assert.Equal("3", console.EditBuffer);
        _driver.PressKey(KeyCode.Escape);

        Assert.Null(console.EditingRow);
        // Escape discards the buffer, so the option still has the value it had before the click.
        Assert.Equal(75, DebugOptions.Current.MoneyAmount);
    }

    [Fact]
    public void ClickingAnotherControl_AppliesWhatWasTyped()
    {
        GameCurrencyManager.Initialize();
        var console = _driver.Open();
        var page = console.CurrentPage!;

        _driver.Click(page.RowFor(nameof(DebugOptions.MoneyAmount))!.Field);
        _driver.Type("60");
        // Enter is never pressed: this one click must first commit the 60 and then run Add. In the
        // reverse order Add would use the old amount and the balance would not reach 60.
        _driver.Click(page.RowFor(nameof(DebugOptions.AddMoney))!.ActionButton);

        Assert.Equal(60f, GameCurrencyManager.CurrencyAmount);
        Assert.Null(console.EditingRow);
    }

    [Fact]
    public void MinusAndPlus_StepByOne_AndStopAtTheEndOfTheRange()
    {
        var console = _driver.Open();
        var level = console.CurrentPage!.RowFor(nameof(DebugOptions.Level))!;
        var money = console.CurrentPage!.RowFor(nameof(DebugOptions.MoneyAmount))!;

        // Level is unsigned and starts at 0, so an unchecked step down would wrap to 4294967295
        // instead of stopping.
        _driver.Click(level.Minus);
        Assert.Equal(0u, DebugOptions.Current.Level);
        _driver.Click(level.Plus);
        _driver.Click(level.Plus);
        Assert.Equal(2u, DebugOptions.Current.Level);
        // MoneyAmount is signed, so zero is no limit for it and the step goes to -1.
        _driver.Click(money.Minus);
        Assert.Equal(-1, DebugOptions.Current.MoneyAmount);

        // One step above int.MaxValue would wrap to the lowest negative number; the value must
        // stay put instead. It is set in code here, so the button has to step from the option's
        // current value.
        DebugOptions.Current.MoneyAmount = int.MaxValue;
        _driver.Click(money.Plus);
        Assert.Equal(int.MaxValue, DebugOptions.Current.MoneyAmount);
    }

    [Theory]
    [InlineData(KeyCode.F1)]
    [InlineData(KeyCode.BackQuote)]
    public void TheKey_OpensAndClosesTheConsole_OncePerPress(KeyCode key)
    {
        // The setup is done by hand because the driver's Open would press F1 itself, and this test
        // needs the closed console first.
        DebugOptionCatalog.Register(DebugOptions.Current);
        var console = DebugConsoleOverlay.Install();
        _fixture.Frames(1);
        var centre = new System.Numerics.Vector2(Display.WindowWidth / 2f, Display.WindowHeight / 2f);
        Assert.False(console.IsOpen);
        // Nothing may be hit at the window's centre while the console is closed, or it would
        // swallow clicks meant for the game.
        Assert.Null(UISystem.Current.Raycast(centre));

        // Held over several frames, it still counts as one press.
        _fixture.Script.Press(key);
        _fixture.Frames(5);
        _fixture.Script.Release(key);
        _fixture.Frames(1);
        Assert.True(console.IsOpen);
        Assert.NotNull(UISystem.Current.Raycast(centre));

        _driver.PressKey(key);
        Assert.False(console.IsOpen);
        Assert.Null(UISystem.Current.Raycast(centre));
    }

    [Fact]
    public void TheConsole_IsInstalledOnce_AboveEveryCanvas_AndSurvivesSceneLoads()
    {
        // Each scene builds a canvas of its own, so the console competes with a newly made canvas
        // after either load.
        World.Current.Scenes.Register(new SceneDefinition(0, "Boot", _ => UIBuilder.CreateCanvas("Boot UI", 500)));
        World.Current.Scenes.Register(new SceneDefinition(1, "Menu", _ => UIBuilder.CreateCanvas("Menu UI", 1000)));
        var console = DebugConsoleOverlay.Install();
        SceneManager.LoadScene(0);
        _fixture.Frames(1);
        SceneManager.LoadScene(1);
        _fixture.Frames(1);

        // A second Install must return the existing console. The count by object name at the end
        // would also reveal a duplicate left behind in the canvas list.
        Assert.Same(console, DebugConsoleOverlay.Install());
        Assert.False(console.IsDestroyed);
        Assert.Same(console.Canvas, UISystem.Current.Canvases[^1]);
        Assert.Single(UISystem.Current.Canvases, c => c.GameObject.Name == DebugConsoleOverlay.ObjectName);
    }

    [Fact]
    public void TheLivePanel_ShowsGameStateTimeScaleAndTheLatestHapticsFirst()
    {
        var console = _driver.Open();
        GameStateManager.CurrentState = GameState.Game;
        Time.TimeScale = 0.5f;
        // Success is sent first, so the line must name LightImpact before it.
        Haptics.Haptic(HapticTypes.Success);
        Haptics.Haptic(HapticTypes.LightImpact);
        // The panel is read after one more frame, which gives it the chance to pick up the new
        // state, time scale and pulses.
        _fixture.Frames(1);

        var live = console.Live;
        Assert.Equal("Game", live.State);
        Assert.Equal("0.50", live.TimeScale);
        // The pattern fixes the order and the one-decimal format but leaves the ages open, since
        // they depend on the time that has passed.
        Assert.Matches(@"^LightImpact \d+\.\ds   Success \d+\.\ds$", live.Haptics);
        Assert.Matches(@"^\d+\.\d$", live.Fps);
    }

    /// <summary>
    /// No haptic is played in this test, so the line must show a fixed phrase rather than stay
    /// blank.
    /// </summary>
    [Fact]
    public void WithoutPulses_TheHapticsLineSaysSo()
    {
        var console = _driver.Open();

        Assert.Equal("none yet", console.Live.Haptics);
    }
}
