using Chordway.Engine;
using Chordway.Engine.UI;
using Chordway.Tests.Framework;
using Scripts.DebugConsole;

namespace Chordway.Tests.Debug.Console;

/// <summary>Drives the debug console on the headless host the way a developer would: keys, clicks and typing.</summary>
internal sealed class ConsoleDriver
{
    private readonly ServicesFixture _fixture;

    public ConsoleDriver(ServicesFixture fixture)
    {
        _fixture = fixture;
        Ui = new UITestDriver(fixture.Host);
    }

    public UITestDriver Ui { get; }

    /// <summary>Installs the console with the game's options registered, and opens it with F1.</summary>
    public DebugConsoleOverlay Open()
    {
        DebugOptionCatalog.Register(DebugOptions.Current);
        var console = DebugConsoleOverlay.Install();
        _fixture.Frames(1);
        PressKey(KeyCode.F1);
        Assert.True(console.IsOpen);
        return console;
    }

    /// <summary>Holds a key for one frame and lets it go in the next.</summary>
    public void PressKey(KeyCode key)
    {
        _fixture.Script.Press(key);
        _fixture.Frames(1);
        _fixture.Script.Release(key);
        _fixture.Frames(1);
    }

    /// <summary>Types characters in one frame, as the window host reports a burst of typing.</summary>
    public void Type(string text)
    {
        _fixture.Script.At(Time.FrameCount + 1).Typed.AddRange(text);
        _fixture.Frames(1);
    }

    public void Click(Button? button) => Ui.ClickOn(Assert.IsType<Button>(button).GameObject);

    /// <summary>Clicks the option's field, types <paramref name="text"/> and presses Enter.</summary>
    public void Enter(DebugConsoleRow row, string text)
    {
        Click(row.Field);
        Type(text);
        PressKey(KeyCode.Return);
    }
}
