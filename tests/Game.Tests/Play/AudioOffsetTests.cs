using Chordway.Engine;
using Chordway.Engine.Music;
using Chordway.Engine.Testing;
using Scripts.Game.Managers;
using Scripts.Game.Settings;
using Scripts.UI.Pause;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Game.Play;

/// <summary>
/// The ball's place on the road against the music heard through a pretend device: held back by the audio offset,
/// and kept with the music over a pause and its count-in; the volume settings reaching the song.
/// </summary>
public sealed class AudioOffsetTests : PlayFixture
{
    private const double Period = 512.0 / Rate;

    private FakeMusicStream? _stream;

    public AudioOffsetTests()
    {
        MusicPlayer.StreamFactory = timing => _stream = new FakeMusicStream(timing.SourceClip.Length) { Step = Period };
        PauseController.IsDebugMode = () => false;
    }

    /// <summary>Song seconds the ball stands ahead of what sounds, less the offset (0 when the ball is where the player hears the song).</summary>
    private double Gap() => Follower.Percent * Get<LevelDataManager>().Duration - (_stream!.Heard - GameSettings.AudioOffsetSeconds);

    private List<double> SteadyGaps(double seconds)
    {
        var gaps = new List<double>();
        var end = Time.RealElapsed + seconds;
        while (Time.RealElapsed < end)
        {
            Frames(1);
            // A ball held back waits at the road's start until the song heard reaches the offset.
            if (_stream is { IsPlaying: true } s && s.SoundingFor > 0.1 + Math.Max(0, GameSettings.AudioOffsetSeconds)) gaps.Add(Math.Abs(Gap()));
        }
        return gaps;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(120)]
    [InlineData(-150)]
    [InlineData(GameSettings.MaxAudioOffsetMs)]
    public void The_ball_is_held_back_from_the_song_clock_by_the_audio_offset(int offsetMs)
    {
        GameSettings.AudioOffsetMs = offsetMs;
        LoadLevel(Song(40));
        StartRun();
        Lift();

        var gaps = SteadyGaps(4.0);
        Assert.True(gaps.Count > 200, $"{gaps.Count} frames measured");
        Assert.True(gaps.Max() < 0.005, $"ball {gaps.Max() * 1000:0.0} ms away from the song heard {offsetMs} ms late");
        Assert.Equal(Music.PlaybackSeconds - offsetMs / 1000.0, Follower.Percent * Get<LevelDataManager>().Duration, 3);
    }

    [Fact]
    public void A_pause_and_its_count_in_leave_the_ball_with_the_music_heard()
    {
        GameSettings.AudioOffsetMs = 40;
        LoadLevel(Song(40));
        StartRun();
        Lift();
        SteadyGaps(2.0);

        PressKey(KeyCode.Escape);
        var heard = _stream!.Heard;
        for (var i = 0; i < 90; i++) Frames(1);
        Assert.False(_stream.IsPlaying);
        Assert.Equal(heard, _stream.Heard, 6);
        PauseController.Current!.Resume();
        Until(() => PauseController.Current.State == PauseController.Phase.Running, 600);
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);

        var after = SteadyGaps(3.0);
        Assert.True(after.Count > 100, $"{after.Count} frames measured");
        Assert.True(after.Max() < 0.005, $"ball {after.Max() * 1000:0.0} ms away from the music after the pause");
    }

    [Fact]
    public void Music_volume_and_the_sound_switch_reach_the_song_at_start_and_while_it_plays()
    {
        GameSettings.MusicVolume = 0.6f;
        LoadLevel(Song(40));
        StartRun();
        Assert.Equal(0.6f, Music.volume, 4);

        GameSettings.MusicVolume = 0.3f;
        Assert.Equal(0.3f, Music.volume, 4);
        GameSettings.IsMuted = true;
        Assert.Equal(0f, Music.volume);
        GameSettings.IsMuted = false;
        Assert.Equal(0.3f, Music.volume, 4);
        GameSettings.EffectsVolume = 0.4f;
        Assert.Equal(0.4f, Vornik.Scripts.Systems.AudioSystem.AudioManager.Behaviour.EffectsSource!.volume, 4);
    }
}
