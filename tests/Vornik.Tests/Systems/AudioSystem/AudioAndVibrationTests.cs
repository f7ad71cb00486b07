/*
 * Runs the static audio and vibration managers and the pitch controller on a fixture whose frames
 * are stepped by hand. The constructor opens a save store in a new temp folder, builds the
 * managers' holder and then initializes both managers, so each test begins as a first launch.
 * Tests start tracks, advance frames and read the two music sources, the saved switches and the
 * notification counter. Dispose closes the store before its folder is deleted.
 */
using Chordway.Engine;
using Chordway.Engine.Audio;
using Chordway.Engine.Testing;
using Vornik.Scripts.Systems;
using Vornik.Scripts.Systems.AudioSystem;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Systems.VibrationSystem;
using Vornik.Scripts.Utilities;

namespace Chordway.Tests.Framework.Systems.AudioSystem;

public sealed class AudioAndVibrationTests : EngineFixture
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so no saved switch carries over from
    /// another test.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cw-audio-" + Guid.NewGuid().ToString("N"));
    private static readonly AudioClip TrackA = new("a", 44100, 2, 44100 * 60);
    private static readonly AudioClip TrackB = new("b", 44100, 2, 44100 * 60);
    private int _stateChanges;

    public AudioAndVibrationTests()
    {
        SaveManager.Open(_dir);
        VornikCore.CreateManagersBehavioursHolder();
        // Subscribed before Initialize so that the notification raised during start-up is counted;
        // the first-launch test expects exactly that one.
        AudioManager.OnAudioStateChange += () => _stateChanges++;
        AudioManager.Initialize();
        VibrationManager.Initialize();
    }

    /// <summary>
    /// The index is 0 or 1, so `1 - ActiveMusicSourceIndex` picks the source that is not active.
    /// </summary>
    private AudioSource Music(int i) => AudioManager.Behaviour.MusicSources[i];

    [Fact]
    public void First_launch_is_unmuted_with_vibration_on_and_saves_the_mute_switch()
    {
        Assert.False(AudioManager.IsMuted);
        Assert.True(VibrationManager.CanVibrate);
        Assert.All(AudioManager.Behaviour.MusicSources, s => Assert.Equal(0.25f, s.volume));
        Assert.True(SaveManager.Exists("TMP_M"));
        // The fallback is the opposite of the expected value, so a missing entry would return true
        // and fail here.
        Assert.False(SaveManager.Load("TMP_M", true));
        Assert.Equal(1, _stateChanges);
    }

    [Fact]
    public void Mute_pauses_and_silences_music_and_unmute_resumes()
    {
        AudioManager.PlayMusic(TrackA, 0f);
        Frames(30);
        var active = Music(AudioManager.Behaviour.ActiveMusicSourceIndex);
        var position = active.Time;
        // Drops the start-up notification, leaving the later count of 1 to Mute alone.
        _stateChanges = 0;

        AudioManager.Mute();
        Frames(10);
        Assert.Equal(1, _stateChanges);
        Assert.False(active.IsPlaying);
        // An unchanged position after ten frames shows that the track is paused, not stopped and
        // rewound.
        Assert.Equal(position, active.Time, 6);
        Assert.All(AudioManager.Behaviour.MusicSources, s => Assert.Equal(0f, s.volume));
        Assert.True(SaveManager.Load("TMP_M", false));

        // A sound effect requested while muted is dropped, so the one-shot count stays at 0.
        AudioManager.PlaySfx(TrackB, 1f);
        Assert.Equal(0, AudioManager.Behaviour.EffectsSource!.OneShotsPlayed);

        AudioManager.UnMute();
        Assert.True(active.IsPlaying);
        Assert.Equal(0.25f, active.volume);
    }

    [Fact]
    public void Cross_fade_moves_volume_to_the_new_source_then_stops_the_old_one_a_frame_later()
    {
        AudioManager.PlayMusic(TrackA, 0f);
        Frames(2);
        AudioManager.PlayMusic(TrackB, 2f);
        var newSource = Music(AudioManager.Behaviour.ActiveMusicSourceIndex);
        var oldSource = Music(1 - AudioManager.Behaviour.ActiveMusicSourceIndex);
        // 60 of the 120 fade frames put both volumes near half of 0.25, about 0.125.
        Frames(60);
        Assert.InRange(newSource.volume, 0.1f, 0.15f);
        Assert.InRange(oldSource.volume, 0.1f, 0.15f);
        Frames(61);
        Assert.Equal(0.25f, newSource.volume);
        // At frame 121 the old source may still be playing or may already be silent; only one
        // frame later must it have stopped.
        Assert.True(oldSource.IsPlaying || oldSource.volume == 0f);
        Frames(1);
        Assert.False(oldSource.IsPlaying);
        Assert.True(newSource.IsPlaying);
    }

    [Fact]
    public void Zero_fade_switches_at_once_and_stops_the_old_track_next_frame()
    {
        AudioManager.PlayMusic(TrackA, 0f);
        Frames(2);
        AudioManager.PlayMusic(TrackB, 0f);
        var oldSource = Music(1 - AudioManager.Behaviour.ActiveMusicSourceIndex);
        // The volume falls to 0 inside the PlayMusic call, while the stop itself waits for the
        // next frame.
        Assert.Equal(0f, oldSource.volume);
        Assert.True(oldSource.IsPlaying);
        Frames(1);
        Assert.False(oldSource.IsPlaying);
    }

    /// <summary>
    /// A source counts as audible only when it is both playing and above zero volume, so pausing or
    /// silencing either one is enough.
    /// </summary>
    private bool AnyMusicAudible => AudioManager.Behaviour.MusicSources.Any(s => s.IsPlaying && s.volume > 0f);

    // Moments of a two-second (120-frame) cross-fade: at its call, early, middle, its last frames, just after.
    public static TheoryData<int> FadeMoments => new() { 0, 1, 60, 119, 120, 121, 125 };

    [Theory]
    [MemberData(nameof(FadeMoments))]
    public void Mute_silences_both_tracks_at_any_moment_of_a_cross_fade_and_unmute_brings_the_new_one_back(int frame)
    {
        AudioManager.PlayMusic(TrackA, 0f);
        Frames(2);
        AudioManager.PlayMusic(TrackB, 2f);
        var newSource = Music(AudioManager.Behaviour.ActiveMusicSourceIndex);
        // Moment 0 steps no frame, so Mute lands in the same frame as the PlayMusic call.
        if (frame > 0) Frames(frame);

        AudioManager.Mute();
        // 130 frames outlast the whole 120-frame fade, so a fade that raised a volume again after
        // muting would be caught. The check comes before the step, so the state right after Mute
        // is tested too.
        for (var i = 0; i < 130; i++)
        {
            Assert.False(AnyMusicAudible, $"music audible {i} frames after muting");
            Frames(1);
        }

        AudioManager.UnMute();
        Frames(1);
        Assert.True(newSource.IsPlaying);
        Assert.Equal(0.25f, newSource.volume);
    }

    [Theory]
    [MemberData(nameof(FadeMoments))]
    public void Unmute_at_any_moment_of_a_fade_begun_while_muted_leaves_the_new_track_playing(int frame)
    {
        AudioManager.PlayMusic(TrackA, 0f);
        Frames(2);
        AudioManager.Mute();
        // The fade starts while muted, so its progress can't be heard until UnMute, which may come
        // before, during or after its end.
        AudioManager.PlayMusic(TrackB, 2f);
        var newSource = Music(AudioManager.Behaviour.ActiveMusicSourceIndex);
        var oldSource = Music(1 - AudioManager.Behaviour.ActiveMusicSourceIndex);
        if (frame > 0) Frames(frame);

        AudioManager.UnMute();
        for (var i = 0; i < 130; i++)
        {
            Frames(1);
            // A source that isn't playing adds nothing. Halfway, 0.125 + 0.125 gives 0.25, so the
            // narrow range rejects both a dip and a doubling during the handover.
            var total = (newSource.IsPlaying ? newSource.volume : 0f) + (oldSource.IsPlaying ? oldSource.volume : 0f);
            Assert.InRange(total, 0.24f, 0.26f);
        }
        Assert.True(newSource.IsPlaying);
        Assert.Equal(0.25f, newSource.volume);
        Assert.False(oldSource.IsPlaying);
    }

    [Fact]
    public void Vibrate_respects_the_switch_and_every_assignment_fires_and_saves()
    {
        var fired = 0;
        VibrationManager.OnVibrationStateChange += () => fired++;
        // Pulses are compared with this starting count, not with zero, because the counter belongs
        // to a static type.
        var before = Haptics.PulseCount;
        VibrationManager.CanVibrate = false;
        VibrationManager.Vibrate(HapticTypes.Success);
        Assert.Equal(before, Haptics.PulseCount);
        // Assigning the value it already holds still raises the event, which makes the count 2.
        VibrationManager.CanVibrate = false;
        Assert.Equal(2, fired);
        Assert.False(SaveManager.Load("TMP_V", true));
        VibrationManager.CanVibrate = true;
        VibrationManager.Vibrate(HapticTypes.Success);
        Assert.Equal(HapticTypes.Success, Haptics.Recent[^1].Kind);
    }

    [Fact]
    public void Pitch_climbs_per_play_and_sinks_back_at_its_speed()
    {
        var go = new GameObject("pitch");
        var source = go.AddComponent<AudioSource>();
        var controller = go.AddComponent<CustomAudioPitchController>();
        controller.audioSource = source;
        controller.audioClip = TrackA;
        Frames(1);
        var pitches = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            controller.PlayEffect();
            pitches.Add(source.pitch);
        }
        // The first play uses the base pitch 1.0 and each later one adds 0.1; rounding removes the
        // float error of the repeated additions.
        Assert.Equal(new[] { 1.0f, 1.1f, 1.2f }, pitches.Select(p => MathF.Round(p, 3)));
        Frames(120);
        Assert.Equal(1f, controller.Pitch, 4);
    }

    [Fact]
    public void Pitch_bounds_given_the_wrong_way_round_are_logged_once_and_ordered()
    {
        using var log = new LogCapture();
        var go = new GameObject("pitch");
        var source = go.AddComponent<AudioSource>();
        var controller = go.AddComponent<CustomAudioPitchController>();
        controller.audioSource = source;
        // The bounds are swapped and the start value 3 lies outside both. The expected range is 1
        // to 2: fifteen plays climb to 2, and 240 idle frames sink to 1.
        controller.minPitch = 2f;
        controller.maxPitch = 1f;
        controller.startPitch = 3f;
        Frames(1);
        for (var i = 0; i < 15; i++) controller.PlayEffect();
        Assert.Equal(2f, controller.Pitch, 4);
        Frames(240);

        Assert.Equal(1f, controller.Pitch, 4);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("\"pitch\"", warning);
        Assert.True(controller.Enabled);
    }

    public override void Dispose()
    {
        // The store lives in the temp folder, so it is closed before the folder is removed.
        SaveManager.Close();
        base.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
