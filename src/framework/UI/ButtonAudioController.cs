using Chordway.Engine;
using Chordway.Engine.Audio;
using Chordway.Engine.UI;
using Vornik.Scripts.Systems.AudioSystem;

// Designer fields are set from the data file, which the compiler cannot see.
#pragma warning disable CS0649

namespace Vornik.Scripts.UI;

/// <summary>
/// Plays a click sound through the framework's audio whenever the button on the same object is clicked. Without a
/// designer-set clip it uses the framework's generated click. It belongs on an object with a button; without one it
/// adds no listener and stays silent.
/// </summary>
public sealed class ButtonAudioController : Behaviour
{
    /// <summary>Volume scale of every click.</summary>
    private const float ClickVolume = 1f;

    [SerializeField] private AudioClip? sfx;
    private Button? thisButton;

    /// <summary>The clip played on a click.</summary>
    public AudioClip? Sfx => sfx;

    /// <summary>The button it listens to; null when its object has none.</summary>
    public Button? ThisButton => thisButton;

    /// <summary>Replaces the clip played on a click.</summary>
    public void SetAudioClip(AudioClip? audioClip) => sfx = audioClip;

    /// <summary>Plays the clip once through the framework's audio (silent while muted).</summary>
    public void PlaySfx() => AudioManager.PlaySfx(sfx, ClickVolume);

    protected override void Awake()
    {
        sfx ??= ClickSound.CreateClip();
        thisButton = GetComponent<Button>();
        thisButton?.OnClick.AddListener(PlaySfx);
    }

    protected override void OnDestroy() => thisButton?.OnClick.RemoveListener(PlaySfx);
}
