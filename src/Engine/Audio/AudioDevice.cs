using Raylib_cs;

namespace Chordway.Engine.Audio;

/// <summary>
/// The process's audio output. The window host opens it; without it (headless, or no device) every sound and
/// music call runs on a silent sink that keeps the same clock.
/// </summary>
public static class AudioDevice
{
    public static bool IsOpen { get; private set; }

    /// <summary>Opens the default output device; returns false (and logs once) when there is none.</summary>
    public static bool TryOpen()
    {
        if (IsOpen) return true;
        try
        {
            Raylib.InitAudioDevice();
            IsOpen = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            IsOpen = false;
        }
        if (!IsOpen) Log.Warning("No audio device: sound runs silent.");
        return IsOpen;
    }

    public static void Close()
    {
        if (!IsOpen) return;
        Raylib.CloseAudioDevice();
        IsOpen = false;
    }
}
