using System.Collections;
using Chordway.Engine;
using Chordway.Engine.Audio;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Vornik.Scripts.Systems.AudioSystem;

/// <summary>Owns the one-shot source and the two music sources that alternate for cross-fades.</summary>
public sealed class AudioManagerBehaviour : Behaviour
{
    public const float DefaultMusicVolume = 0.25f;

    private AudioSource[] musicAudioSources = Array.Empty<AudioSource>();
    private AudioSource? thisAudioSource;
    private int activeMusicSourceIndex;
    private bool isMuted;
    private Coroutine? crossFade;
    // How far the running cross-fade is (0 to 1); 1 when none runs.
    private float fadeProgress = 1f;

    public IReadOnlyList<AudioSource> MusicSources => musicAudioSources;
    public AudioSource? EffectsSource => thisAudioSource;
    public int ActiveMusicSourceIndex => activeMusicSourceIndex;

    public bool IsMuted
    {
        get => isMuted;
        set
        {
            // Every step runs even when the value does not change.
            isMuted = value;
            AudioManager.OnAudioStateChange?.Invoke();
            // Mid-fade both tracks take their share of the fade at once, so neither is heard while muted and the
            // fade goes on at the right level after an unmute.
            if (fadeProgress < 1f) ApplyFadeVolumes();
            else foreach (var source in musicAudioSources) source.volume = isMuted ? 0f : DefaultMusicVolume;
            // Mid-fade the outgoing track pauses and resumes with the incoming one.
            for (var i = 0; i < musicAudioSources.Length; i++)
            {
                if (i != activeMusicSourceIndex && fadeProgress >= 1f) continue;
                if (isMuted) musicAudioSources[i].Pause();
                else musicAudioSources[i].UnPause();
            }
            SaveManager.Save(VornikSaveKeys.IsMuted, isMuted);
        }
    }

    protected override void Awake() => SetupReferences();

    internal void SetupReferences()
    {
        thisAudioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        var holder = new GameObject("Music Audio Sources");
        holder.Transform.SetParent(Transform, worldPositionStays: false);
        musicAudioSources = new AudioSource[2];
        for (var i = 0; i < 2; i++)
        {
            var go = new GameObject("Music Audio Source " + (i + 1));
            go.Transform.SetParent(holder.Transform, worldPositionStays: false);
            var source = go.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.loop = true;
            musicAudioSources[i] = source;
        }
        IsMuted = SaveManager.Load(VornikSaveKeys.IsMuted, false);
    }

    public void PlayOneShot(AudioClip? audioClip, float volumeScale)
    {
        if (isMuted || audioClip is null) return;
        thisAudioSource?.PlayOneShot(audioClip, volumeScale);
    }

    public void PlayMusic(AudioClip? clip, float fadeDuration)
    {
        if (clip is null) return;
        activeMusicSourceIndex = 1 - activeMusicSourceIndex;
        var active = musicAudioSources[activeMusicSourceIndex];
        active.clip = clip;
        active.Play();
        // A newer fade takes over from one still running.
        StopCoroutine(crossFade);
        crossFade = StartCoroutine(AnimateMusicCrossFade(fadeDuration));
    }

    public void PauseMusic() => musicAudioSources[activeMusicSourceIndex].Pause();

    public void ResumeMusic() => musicAudioSources[activeMusicSourceIndex].UnPause();

    private IEnumerator AnimateMusicCrossFade(float duration)
    {
        fadeProgress = 0f;
        musicAudioSources[activeMusicSourceIndex].volume = 0f;
        musicAudioSources[activeMusicSourceIndex].Play();
        if (isMuted) musicAudioSources[activeMusicSourceIndex].Pause();
        while (fadeProgress < 1f)
        {
            fadeProgress = Math.Min(1f, fadeProgress + Time.DeltaTime / duration);
            ApplyFadeVolumes();
            yield return null;
        }
        musicAudioSources[1 - activeMusicSourceIndex].Stop();
        crossFade = null;
    }

    /// <summary>The fade's volumes for its progress, at the level the mute switch allows now.</summary>
    private void ApplyFadeVolumes()
    {
        var target = isMuted ? 0f : DefaultMusicVolume;
        musicAudioSources[activeMusicSourceIndex].volume = MathUtil.Lerp(0f, target, fadeProgress);
        musicAudioSources[1 - activeMusicSourceIndex].volume = MathUtil.Lerp(target, 0f, fadeProgress);
    }
}
