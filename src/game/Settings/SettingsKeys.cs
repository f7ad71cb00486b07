namespace Scripts.Game.Settings;

/// <summary>Keys of the player's settings in the store (the sound switch keeps the framework's own key).</summary>
public static class SettingsKeys
{
    /// <summary>float 0…1, default 1: loudness of the songs.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>float 0…1, default 1: loudness of clicks and other effects.</summary>
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>bool, default false: the window covers the whole screen.</summary>
    public const string FullScreen = "FullScreen";

    /// <summary>int frames per second, default 60; 0 means no cap.</summary>
    public const string FrameRateCap = "FrameRateCap";

    /// <summary>int milliseconds −200…200, default 0: how late the player hears the music.</summary>
    public const string AudioOffsetMs = "AudioOffsetMs";

    /// <summary>int, default 0: 0 the game's own colours, 1 safe for red-green colour blindness, 2 for blue-yellow.</summary>
    public const string ColourPalette = "ColourPalette";

    /// <summary>bool, default false: a shape on each colour's balls and fences.</summary>
    public const string ColourSymbols = "ColourSymbols";
}
