/*
 * Keeps a running pitch that Start seeds, Update lowers each frame and PlayEffect raises after
 * handing it to the audio source. All three write through the CurrentPitch setter, which clamps
 * the value to the two bounds.
 */
using Chordway.Engine;
using Chordway.Engine.Audio;
using Vornik.Scripts.Systems.AudioSystem;

namespace Vornik.Scripts.Utilities;

/// <summary>Plays one clip with a pitch that climbs with every play and sinks back over time.</summary>
public sealed class CustomAudioPitchController : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip? audioClip;
    public float volume = 1f;
    public float startPitch = 1f;
    public float minPitch = 1f;
    public float maxPitch = 2f;
    public float pitchIncrementStep = 0.1f;
    public float pitchDecrementSpeed = 0.5f;
    public float currentPitch;

    private bool _reportedBounds;

    private float CurrentPitch
    {
        get => currentPitch;
        set
        {
            // Math.Clamp throws when its minimum exceeds its maximum, so reversed bounds are
            // swapped first.
            if (minPitch > maxPitch)
            {
                if (!_reportedBounds)
                    Log.Warning($"Pitch controller on \"{Name}\": minimum pitch {minPitch} is above maximum {maxPitch}; the two are swapped");
                _reportedBounds = true;
                (minPitch, maxPitch) = (maxPitch, minPitch);
            }
            currentPitch = Math.Clamp(value, minPitch, maxPitch);
        }
    }

    /// <summary>The pitch the next play sounds at.</summary>
    public float Pitch => currentPitch;

    protected override void Start() => CurrentPitch = startPitch;

    /// <summary>
    /// Scaled by frame time: at the default values, one play's rise of 0.1 is gone after 0.2
    /// seconds.
    /// </summary>
    protected override void Update() => CurrentPitch = currentPitch - pitchDecrementSpeed * Time.DeltaTime;

    public void PlayEffect()
    {
        if (audioSource is not null)
        {
            audioSource.pitch = currentPitch;
            if (!AudioManager.IsMuted) audioSource.PlayOneShot(audioClip, volume);
        }
        // Raised after the play, so the first sounds at the start pitch; it climbs even when muted
        // or without a source.
        CurrentPitch = currentPitch + pitchIncrementStep;
    }
}
