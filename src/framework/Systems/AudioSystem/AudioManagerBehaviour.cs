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
            AudioManager.OnAudioStateChange();
            foreach (var source in musicAudioSources) source.volume = isMuted ? 0f : DefaultMusicVolume;
            if (musicAudioSources.Length > 0)
            {
                if (isMuted) musicAudioSources[activeMusicSourceIndex].Pause();
                else musicAudioSources[activeMusicSourceIndex].UnPause();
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
        StartCoroutine(AnimateMusicCrossFade(fadeDuration));
    }

    public void PauseMusic() => musicAudioSources[activeMusicSourceIndex].Pause();

    public void ResumeMusic() => musicAudioSources[activeMusicSourceIndex].UnPause();

    private IEnumerator AnimateMusicCrossFade(float duration)
    {
        var progress = 0f;
        musicAudioSources[activeMusicSourceIndex].volume = 0f;
        musicAudioSources[activeMusicSourceIndex].Play();
        var target = isMuted ? 0f : DefaultMusicVolume;
        while (progress < 1f)
        {
            progress += Time.DeltaTime / duration;
            musicAudioSources[activeMusicSourceIndex].volume = MathUtil.Lerp(0f, target, progress);
            musicAudioSources[1 - activeMusicSourceIndex].volume = MathUtil.Lerp(target, 0f, progress);
            yield return null;
        }
        musicAudioSources[1 - activeMusicSourceIndex].Stop();
    }
}
