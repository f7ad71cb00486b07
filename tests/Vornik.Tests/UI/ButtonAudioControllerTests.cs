/*
 * Checks that ButtonAudioController plays a sound when its button is clicked, and that ClickSound
 * generates a usable default clip. The controller tests build a real canvas and button, click
 * through the UI driver and then read the effects source's one-shot counter and last clip. The
 * audio manager must be initialized before a click, because the sound is played through its
 * effects source. The clip tests work on the generated samples and the cached WAV file.
 */
using Chordway.Engine;
using Chordway.Engine.Audio;
using Chordway.Engine.UI;
using Vornik.Scripts.Systems;
using Vornik.Scripts.Systems.AudioSystem;
using Vornik.Scripts.UI;

namespace Chordway.Tests.Framework.UI;

public sealed class ButtonAudioControllerTests : IDisposable
{
    private readonly ServicesFixture _fixture = new();
    private readonly UITestDriver _ui;
    private readonly Canvas _canvas;

    public ButtonAudioControllerTests()
    {
        // Needs the fixture's host, which exists by now because field initializers run before the
        // constructor body.
        _ui = new UITestDriver(_fixture.Host);
        VornikCore.CreateManagersBehavioursHolder();
        AudioManager.Initialize();
        _canvas = UIBuilder.CreateCanvas("Menu");
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Read on demand, since the source is available only after the constructor has initialized the
    /// audio manager.
    /// </summary>
    private AudioSource Effects => AudioManager.Behaviour.EffectsSource!;

    /// <summary>
    /// The array lets the click handler and the test share one counter. The button is centred with
    /// a size of 400 by 160, which gives the driver an area to hit.
    /// </summary>
    private Button CreateButton(int[] clicks)
    {
        var button = UIBuilder.CreateButton(_canvas.Transform, "Play", "Play", Color.White, Color.Black, 40f, 10f, () => clicks[0]++);
        button.GetComponent<UIRect>()!.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400f, 160f));
        return button;
    }

    [Fact]
    public void AClick_PlaysTheGeneratedClickThroughTheEffectsSource()
    {
        int[] clicks = [0];
        var button = CreateButton(clicks);
        var sound = button.GameObject.AddComponent<ButtonAudioController>();

        Assert.Same(button, sound.ThisButton);
        // One listener is the test's counter and the other was added by the controller.
        Assert.Equal(2, button.OnClick.ListenerCount);
        _ui.ClickOn(button.GameObject);

        Assert.Equal(1, clicks[0]);
        Assert.Equal(1, Effects.OneShotsPlayed);
        Assert.Same(sound.Sfx, Effects.LastOneShot.Clip);
        Assert.Equal("UI Click", Effects.LastOneShot.Clip!.Name);
        Assert.Equal(1f, Effects.LastOneShot.Volume);
    }

    /// <summary>
    /// Muting stops the sound, not the button: the second click still reaches the counter, making
    /// two clicks but only one sound played.
    /// </summary>
    [Fact]
    public void SetAudioClip_ReplacesTheClip_AndMutingSilencesIt()
    {
        int[] clicks = [0];
        var button = CreateButton(clicks);
        var sound = button.GameObject.AddComponent<ButtonAudioController>();
        var chime = new AudioClip("chime", 44100, 1, 4410);

        sound.SetAudioClip(chime);
        _ui.ClickOn(button.GameObject);
        Assert.Same(chime, Effects.LastOneShot.Clip);

        AudioManager.Mute();
        _ui.ClickOn(button.GameObject);

        Assert.Equal(2, clicks[0]);
        Assert.Equal(1, Effects.OneShotsPlayed);
    }

    /// <summary>
    /// The controller looks for its button once, when it is added, so the order of components on
    /// the object matters.
    /// </summary>
    [Fact]
    public void WithoutAButton_ItAddsNoListener_AndStaysSilent()
    {
        var image = UIBuilder.CreateImage(_canvas.Transform, "Picture", Color.White);
        image.RectTransform.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400f, 160f));
        var sound = image.GameObject.AddComponent<ButtonAudioController>();
        // A button added afterwards was not there when the controller was created: it is not listened to.
        var button = image.GameObject.AddComponent<Button>();

        _ui.ClickOn(image.GameObject);

        Assert.Null(sound.ThisButton);
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.Equal(0, Effects.OneShotsPlayed);
    }

    /// <summary>
    /// Only the controller is destroyed. The listener count falls from two to one, which leaves the
    /// test's own handler on the button.
    /// </summary>
    [Fact]
    public void DestroyingTheController_TakesItsListenerOff()
    {
        int[] clicks = [0];
        var button = CreateButton(clicks);
        var sound = button.GameObject.AddComponent<ButtonAudioController>();

        EngineObject.Destroy(sound);
        // Lets the destruction take effect before the click.
        _fixture.Frames(1);
        _ui.ClickOn(button.GameObject);

        Assert.Equal(1, button.OnClick.ListenerCount);
        Assert.Equal(0, Effects.OneShotsPlayed);
    }
}

/// <summary>
/// Covers the generated click by itself: when its file is written, whether the file matches the
/// clip, and the shape of the samples.
/// </summary>
public sealed class ClickSoundTests : IDisposable
{
    private readonly ServicesFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void TheClip_IsWrittenOnFirstUse_AsTheWavItsLengthPromised()
    {
        var clip = ClickSound.CreateClip();
        var expected = Path.Combine(_fixture.DataDir, ClickSound.CacheFolder, ClickSound.FileName);
        // Creating the clip must not touch the disk; the file appears only once EnsureFile is
        // called.
        Assert.False(File.Exists(expected));

        var file = clip.EnsureFile();

        Assert.Equal(expected, file);
        var read = AudioClip.FromWav(file, "read back");
        // The clip states its length before any file exists, so the WAV read back must have the
        // same frequency, channels and sample count.
        Assert.Equal((clip.Frequency, clip.Channels, clip.Samples), (read.Frequency, read.Channels, read.Samples));
        Assert.InRange(clip.Length, 0.02f, 0.1f);
        Assert.Equal(file, ClickSound.EnsureFile());
    }

    [Fact]
    public void TheSamples_StayInRange_StartAndEndAtSilence_AndCarrySound()
    {
        var samples = ClickSound.Synthesize();

        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        // Starting and ending near zero, to three decimals, avoids a jump in the waveform at
        // either end of the sound.
        Assert.Equal(0f, samples[0], 3);
        Assert.Equal(0f, samples[^1], 3);
        // An all-zero buffer would pass the checks above, so a peak over 0.3 is required as well.
        Assert.True(samples.Max(MathF.Abs) > 0.3f, "the click is audible");
    }
}
