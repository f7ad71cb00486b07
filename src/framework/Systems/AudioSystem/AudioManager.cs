using Chordway.Engine.Audio;
using Vornik.Scripts.Systems.PubSubSystem;
using Vornik.Scripts.Utilities.Attributes;

namespace Vornik.Scripts.Systems.AudioSystem;

public delegate void AudioStateChangeDelegate();

/// <summary>
/// The framework's sound: one-shot effects, background music with cross-fades and the stored sound switch.
/// Every operation forwards to the companion behaviour, which owns the audio sources.
/// </summary>
public static class AudioManager
{
    private static AudioManagerBehaviour? audioManagerBehaviour;

    /// <summary>Announced after every change of the mute state; read <see cref="IsMuted"/> in the handler.</summary>
    public static AudioStateChangeDelegate? OnAudioStateChange = () => { };

    [InvokeOnAppLaunch(typeof(PubSubManager))]
    public static void Initialize()
    {
        audioManagerBehaviour = VornikCore.InitializeManagerBehaviour<AudioManagerBehaviour>();
    }

    public static AudioManagerBehaviour Behaviour =>
        audioManagerBehaviour ?? throw new InvalidOperationException("AudioManager is not initialised.");

    /// <summary>True once <see cref="Initialize"/> has made the behaviour (and while it lives).</summary>
    public static bool IsInitialized => audioManagerBehaviour is { IsDestroyed: false };

    public static bool IsMuted => Behaviour.IsMuted;

    public static void Mute() => Behaviour.IsMuted = true;

    public static void UnMute() => Behaviour.IsMuted = false;

    public static void PlaySfx(AudioClip? audioClip, float volume) => Behaviour.PlayOneShot(audioClip, volume);

    public static void PlayMusic(AudioClip? clip, float fadeDuration) => Behaviour.PlayMusic(clip, fadeDuration);

    public static void PauseMusic() => Behaviour.PauseMusic();

    public static void ResumeMusic() => Behaviour.ResumeMusic();

    internal static void ResetForTests()
    {
        audioManagerBehaviour = null;
        OnAudioStateChange = () => { };
    }
}
