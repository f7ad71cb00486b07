/*
 * Drives the settings screen with simulated clicks and key presses and checks the outcome in the
 * row's text, in the live GameSettings, Display and Application values, and in what SaveManager
 * holds. The mouse tests enter through OpenFromMenu, while the keyboard test opens the screen with
 * Escape. Restart plays the part of a new start of the game, so a value that survives it must have
 * come from the store. The last two tests need no open screen: they call GameSettings.Load and
 * SettingsScreen.StepChoice directly.
 */
using Chordway.Engine;
using Scripts.Game.Settings;
using Scripts.UI.Settings;
using Vornik.Scripts.Systems.SaveSystem;

namespace Chordway.Tests.Game.UI;

/// <summary>The settings screen from the song list: every row by mouse and by keyboard, stored and applied after a restart.</summary>
public sealed class SettingsScreenTests : MenuFixture
{
    /// <summary>
    /// Throws when the click opened nothing, so a broken menu button fails here with a clear
    /// message and not later as a null reference.
    /// </summary>
    private SettingsScreen OpenFromMenu()
    {
        var menu = BuildMenu(Songs("Cobalt Run"));
        Click(Find(menu.GameObject, MenuSettingsButton.ButtonName));
        return SettingsScreen.Current ?? throw new InvalidOperationException("the settings did not open");
    }

    /// <summary>
    /// One frame runs with the key down and one after its release, so two calls with the same key
    /// count as two separate presses.
    /// </summary>
    private void Key(KeyCode key)
    {
        Script.Press(key);
        Frames(1);
        Script.Release(key);
        Frames(1);
    }

    /// <summary>Closes the store and reads every setting again, as the next start of the game would.</summary>
    private void Restart()
    {
        // The order matters: the store is reopened and the loaded settings are dropped before
        // ApplyAtLaunch reads them again. Full screen is not requested at launch, so only the
        // stored setting can turn it on.
        ReopenStore();
        GameSettings.ResetForTests();
        GameSettings.ApplyAtLaunch(fullScreenRequested: false);
    }

    [Fact]
    public void Mouse_alone_changes_every_row_and_the_changes_are_stored_and_applied_after_a_restart()
    {
        var screen = OpenFromMenu();
        var changed = new List<string>();
        GameSettings.Changed += changed.Add;

        // Two clicks here must give 80 % and a single one on the effects row 0.9, which fits steps
        // of 10 points down from full volume.
        Click(screen.Rows["Music volume"].Decrease!.GameObject);
        Click(screen.Rows["Music volume"].Decrease!.GameObject);
        Click(screen.Rows["Effects volume"].Decrease!.GameObject);
        Click(screen.Rows["Full screen"].Switch!.GameObject);
        Click(screen.Rows["Frame rate"].Increase!.GameObject);
        Click(screen.Rows["Audio offset"].Decrease!.GameObject);
        Click(screen.Rows["Colours"].Increase!.GameObject);
        Click(screen.Rows["Colour symbols"].Switch!.GameObject);
        Assert.Equal("80 %", screen.Rows["Music volume"].Value());
        Assert.Equal("90 FPS", screen.Rows["Frame rate"].Value());
        // The row writes a true minus sign (U+2212), not a hyphen, so the expected text has to use
        // the same character.
        Assert.Equal("−5 ms", screen.Rows["Audio offset"].Value());
        Assert.Equal("RED-GREEN SAFE", screen.Rows["Colours"].Value());
        Assert.Equal("ON", screen.Rows["Colour symbols"].Value());
        Assert.True(Display.FullScreen);
        Assert.Equal(90, Application.TargetFrameRate);
        Assert.Contains(SettingsKeys.ColourPalette, changed);
        Assert.Contains(SettingsKeys.ColourSymbols, changed);

        Click(screen.BackButton!.GameObject);
        Assert.False(SettingsScreen.IsOpen);
        // The live values are moved away from the chosen ones first; otherwise the checks after
        // Restart would pass even if nothing was applied.
        Display.FullScreen = false;
        Application.TargetFrameRate = 60;
        Restart();

        Assert.Equal(0.8f, GameSettings.MusicVolume, 4);
        Assert.Equal(0.9f, GameSettings.EffectsVolume, 4);
        Assert.True(GameSettings.FullScreen);
        Assert.True(Display.FullScreen);
        Assert.Equal(90, Application.TargetFrameRate);
        Assert.Equal(-5, GameSettings.AudioOffsetMs);
        // The fallbacks, 0 and false, differ from the expected values, so a key missing from the
        // store fails the test.
        Assert.Equal(1, SaveManager.Load(SettingsKeys.ColourPalette, 0));
        Assert.True(SaveManager.Load(SettingsKeys.ColourSymbols, false));
    }

    [Fact]
    public void Keyboard_alone_opens_the_settings_moves_between_rows_changes_them_and_goes_back()
    {
        BuildMenu(Songs("Cobalt Run"));
        Key(KeyCode.Escape);
        var screen = SettingsScreen.Current!;
        Assert.Same(screen.Rows["Music volume"].Row, screen.Focus!.Focused!.Target);

        Key(KeyCode.LeftArrow);
        Key(KeyCode.LeftArrow);
        // Three steps down from the music row reach Full screen. The four steps up further below
        // undo those three and go one beyond the music row, to the Back button.
        foreach (var _ in Enumerable.Range(0, 3)) Key(KeyCode.DownArrow);
        Assert.Same(screen.Rows["Full screen"].Row, screen.Focus.Focused!.Target);
        Key(KeyCode.Return);
        foreach (var _ in Enumerable.Range(0, 4)) Key(KeyCode.UpArrow);
        Assert.Same(screen.BackButton!.GameObject, screen.Focus.Focused!.Target);

        Assert.Equal(0.8f, GameSettings.MusicVolume, 4);
        Assert.Equal("ON", screen.Rows["Full screen"].Value());
        Key(KeyCode.Escape);
        Assert.False(SettingsScreen.IsOpen);
        // The key that closed the settings does not open them again in the same frame.
        Frames(2);
        Assert.False(SettingsScreen.IsOpen);
    }

    /// <summary>
    /// 0.25 stays 0.25, so a click is not held to the buttons' steps of 10 points. 0.99 must become
    /// 1, and two decimals of precision tell those apart, so the value is snapped and not taken
    /// raw.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.99f, 1f)]
    public void A_click_on_a_volume_bar_sets_the_volume_where_it_lands(float along, float expected)
    {
        var screen = OpenFromMenu();
        var bar = Find(screen.Rows["Effects volume"].Row, "Bar").GetComponent<Chordway.Engine.UI.UIRect>()!;
        var r = bar.GetWindowRect();
        // The extra 0.01 pixel keeps the click for 0.0 just inside the bar's left edge.
        Driver.ClickAt(new System.Numerics.Vector2(r.X + r.Width * along + 0.01f, r.Center.Y));
        Assert.Equal(expected, GameSettings.EffectsVolume, 2);
    }

    /// <summary>
    /// An offset beyond the range is cut to the nearer end, 900 to 200 and −450 to −200. A frame
    /// rate cap of 7 or a palette of 5 has no nearest end to go to and falls back to the default
    /// cap or to palette 0.
    /// </summary>
    [Theory]
    [InlineData(SettingsKeys.AudioOffsetMs, 900, 200)]
    [InlineData(SettingsKeys.AudioOffsetMs, -450, -200)]
    [InlineData(SettingsKeys.FrameRateCap, 7, GameSettings.DefaultFrameRateCap)]
    [InlineData(SettingsKeys.ColourPalette, 5, 0)]
    public void A_stored_value_out_of_range_is_used_in_range_with_one_line_saying_so(string key, int stored, int used)
    {
        SaveManager.Save(key, stored);
        using var log = new LogCapture();
        GameSettings.Load();

        var value = key switch
        {
            SettingsKeys.AudioOffsetMs => GameSettings.AudioOffsetMs,
            SettingsKeys.FrameRateCap => GameSettings.FrameRateCap,
            _ => GameSettings.ColourPalette,
        };
        Assert.Equal(used, value);
        var line = Assert.Single(log.Warnings, l => l.Contains(key));
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), line);
        // Loading corrects only the value in use; the store keeps the number it held.
        Assert.Equal(stored, SaveManager.Load(key, 0));
    }

    [Fact]
    public void Frame_rate_steps_through_its_caps_and_stops_at_both_ends()
    {
        // In the caps, 0 comes after 144, so a step goes by position in the list and not by size.
        // A step up from 0 stays at 0 and a step down from 30 stays at 30.
        var caps = GameSettings.FrameRateCaps;
        Assert.Equal(30, SettingsScreen.StepChoice(caps, 30, -1));
        Assert.Equal(60, SettingsScreen.StepChoice(caps, 30, +1));
        Assert.Equal(0, SettingsScreen.StepChoice(caps, 144, +1));
        Assert.Equal(0, SettingsScreen.StepChoice(caps, 0, +1));
    }
}
