using Chordway.Engine;
using Vornik.Scripts.Systems.AudioSystem;
using Vornik.Scripts.Systems.SaveSystem;

namespace Scripts.Game.Settings;

/// <summary>
/// The player's settings: read from the store on first use, written through at every change, and announced by
/// <see cref="Changed"/> with the key that changed, so screens, the song and the looks can follow at once.
/// </summary>
/// <remarks>
/// A stored value out of its range (an edited or older store) is brought into range with one log line; the store
/// keeps it until the player changes the setting.
/// </remarks>
public static class GameSettings
{
    public const int MinAudioOffsetMs = -200;
    public const int MaxAudioOffsetMs = 200;
    public const int DefaultFrameRateCap = 60;

    /// <summary>Number of colour palettes (0 default, 1 red-green safe, 2 blue-yellow safe).</summary>
    public const int PaletteCount = 3;

    /// <summary>The frame-rate caps offered, in the order the settings screen steps through them (0: no cap).</summary>
    public static readonly IReadOnlyList<int> FrameRateCaps = [30, 60, 90, 120, 144, 0];

    /// <summary>Key of the sound switch (the framework's), as passed to <see cref="Changed"/>.</summary>
    public const string MutedKey = Vornik.Scripts.Utilities.VornikConstantValues.VornikSaveKeys.IsMuted;

    private static bool loaded;
    private static float musicVolume = 1f;
    private static float effectsVolume = 1f;
    private static bool fullScreen;
    private static int frameRateCap = DefaultFrameRateCap;
    private static int audioOffsetMs;
    private static int colourPalette;
    private static bool colourSymbols;

    /// <summary>Raised after a setting changed, with its key (<see cref="SettingsKeys"/> or <see cref="MutedKey"/>).</summary>
    public static event Action<string>? Changed;

    public static float MusicVolume
    {
        get => Loaded(ref musicVolume);
        set => Set(SettingsKeys.MusicVolume, ref musicVolume, Math.Clamp(value, 0f, 1f));
    }

    public static float EffectsVolume
    {
        get => Loaded(ref effectsVolume);
        set => Set(SettingsKeys.EffectsVolume, ref effectsVolume, Math.Clamp(value, 0f, 1f));
    }

    public static bool FullScreen
    {
        get => Loaded(ref fullScreen);
        set => Set(SettingsKeys.FullScreen, ref fullScreen, value);
    }

    /// <summary>Frames per second the window is held to; 0 means as fast as the display allows.</summary>
    public static int FrameRateCap
    {
        get => Loaded(ref frameRateCap);
        set => Set(SettingsKeys.FrameRateCap, ref frameRateCap, FrameRateCaps.Contains(value) ? value : DefaultFrameRateCap);
    }

    /// <summary>How many milliseconds late the player hears the music; the ball's place on the road is held back by it.</summary>
    public static int AudioOffsetMs
    {
        get => Loaded(ref audioOffsetMs);
        set => Set(SettingsKeys.AudioOffsetMs, ref audioOffsetMs, Math.Clamp(value, MinAudioOffsetMs, MaxAudioOffsetMs));
    }

    /// <summary>The colour palette: 0 the game's own, 1 safe for red-green colour blindness, 2 for blue-yellow.</summary>
    public static int ColourPalette
    {
        get => Loaded(ref colourPalette);
        set => Set(SettingsKeys.ColourPalette, ref colourPalette, Math.Clamp(value, 0, PaletteCount - 1));
    }

    /// <summary>Whether each colour's balls and fences carry a shape of their own.</summary>
    public static bool ColourSymbols
    {
        get => Loaded(ref colourSymbols);
        set => Set(SettingsKeys.ColourSymbols, ref colourSymbols, value);
    }

    /// <summary>The sound switch (kept by the framework's audio manager; false until it is up).</summary>
    public static bool IsMuted
    {
        get => AudioManagerIsUp && AudioManager.IsMuted;
        set
        {
            if (!AudioManagerIsUp) return;
            if (value) AudioManager.Mute();
            else AudioManager.UnMute();
            ApplyAudio();
            Changed?.Invoke(MutedKey);
        }
    }

    /// <summary>The loudness a song plays at: its volume, or silence when the sound is off.</summary>
    public static float SongVolume => IsMuted ? 0f : MusicVolume;

    /// <summary>The audio offset in seconds.</summary>
    public static double AudioOffsetSeconds => AudioOffsetMs / 1000.0;

    /// <summary>
    /// Applies the stored settings to the display and the sound (at launch, before the first scene). A window mode
    /// asked for on the command line holds for this run only (full screen wins when both are asked for).
    /// </summary>
    public static void ApplyAtLaunch(bool fullScreenRequested, bool windowed = false)
    {
        Load();
        if (fullScreenRequested) fullScreen = true;
        else if (windowed) fullScreen = false;
        ApplyDisplay();
        ApplyAudio();
    }

    /// <summary>Window mode and frame-rate cap to the display (the window host follows them).</summary>
    public static void ApplyDisplay()
    {
        Display.FullScreen = FullScreen;
        Application.TargetFrameRate = FrameRateCap;
    }

    /// <summary>The effects' loudness to the framework's effects source.</summary>
    public static void ApplyAudio()
    {
        if (AudioManagerIsUp && AudioManager.Behaviour.EffectsSource is { } effects) effects.volume = EffectsVolume;
    }

    /// <summary>Reads every setting from the store (again).</summary>
    public static void Load()
    {
        // Without a store (a bare test world) the defaults stand until one is open.
        if (!SaveManager.IsOpen) return;
        loaded = true;
        musicVolume = Stored(SettingsKeys.MusicVolume, 1f, v => v is >= 0f and <= 1f, v => Math.Clamp(float.IsNaN(v) ? 1f : v, 0f, 1f), "0…1");
        effectsVolume = Stored(SettingsKeys.EffectsVolume, 1f, v => v is >= 0f and <= 1f, v => Math.Clamp(float.IsNaN(v) ? 1f : v, 0f, 1f), "0…1");
        fullScreen = SaveManager.Load(SettingsKeys.FullScreen, false);
        frameRateCap = Stored(SettingsKeys.FrameRateCap, DefaultFrameRateCap, FrameRateCaps.Contains, _ => DefaultFrameRateCap, "one of " + string.Join(", ", FrameRateCaps));
        audioOffsetMs = Stored(SettingsKeys.AudioOffsetMs, 0, v => v is >= MinAudioOffsetMs and <= MaxAudioOffsetMs,
            v => Math.Clamp(v, MinAudioOffsetMs, MaxAudioOffsetMs), $"{MinAudioOffsetMs}…{MaxAudioOffsetMs}");
        colourPalette = Stored(SettingsKeys.ColourPalette, 0, v => v is >= 0 and < PaletteCount, _ => 0, $"0…{PaletteCount - 1}");
        colourSymbols = SaveManager.Load(SettingsKeys.ColourSymbols, false);
    }

    private static T Stored<T>(string key, T fallback, Func<T, bool> valid, Func<T, T> repair, string range)
    {
        var value = SaveManager.Load(key, fallback);
        if (valid(value)) return value;
        var used = repair(value);
        Log.Warning($"Stored setting {key} = {value} is outside {range}; using {used}.");
        return used;
    }

    private static T Loaded<T>(ref T field)
    {
        if (!loaded) Load();
        return field;
    }

    private static void Set<T>(string key, ref T field, T value)
    {
        if (!loaded) Load();
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (SaveManager.IsOpen) SaveManager.Save(key, value);
        switch (key)
        {
            case SettingsKeys.FullScreen or SettingsKeys.FrameRateCap: ApplyDisplay(); break;
            case SettingsKeys.EffectsVolume: ApplyAudio(); break;
        }
        Changed?.Invoke(key);
    }

    private static bool AudioManagerIsUp => AudioManager.IsInitialized;

    internal static void ResetForTests()
    {
        loaded = false;
        Changed = null;
        musicVolume = effectsVolume = 1f;
        fullScreen = colourSymbols = false;
        frameRateCap = DefaultFrameRateCap;
        audioOffsetMs = colourPalette = 0;
    }
}
