/*
 * Plays a two-second song through a fake device stream that stops at 1.8 seconds, and checks that
 * MusicPlayer carries its clock on to the song's full length.
 */
using Chordway.Engine.Audio;
using Chordway.Engine.Music;
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Music;

public sealed class MusicPlayerTests : EngineFixture
{
    private const int Rate = 44100;

    [Fact]
    public void A_stream_that_runs_out_before_the_song_ends_leaves_the_clock_running_and_the_heard_time_with_it()
    {
        var previous = MusicTiming.ClipResolver;
        var clip = new AudioClip("two seconds", Rate, 2, 2 * Rate);
        // Answers any clip name with this clip. The resolver is static, so the finally block
        // restores the previous one.
        MusicTiming.ClipResolver = _ => clip;
        try
        {
            // The device's copy of the song is a fifth of a second shorter than its timing says.
            FakeMusicStream? stream = null;
            // Set before the song is loaded; the lambda also keeps the created stream, so the test
            // can watch it.
            MusicPlayer.StreamFactory = _ => stream = new FakeMusicStream(1.8) { Step = 512.0 / Rate };
            var player = new GameObject("Music").AddComponent<MusicPlayer>();
            player.LoadSong(new MusicTiming { clip = clip.Name, sampleRate = Rate, lengthSamples = 2 * Rate });
            // The Heard condition is needed because a stream that has not started yet is not
            // playing either.
            Until(() => stream is { IsPlaying: false } && stream.Heard >= 1.8, 200);
            Frames(6);

            Assert.True(player.IsPlaying);
            // Six frames after the stream's end the clock is near 1.9, a time the stream itself
            // can no longer supply.
            Assert.InRange(player.PlaybackSeconds, 1.85, 1.95);
            Assert.Equal(player.PlaybackSeconds, player.StreamSeconds);
            Until(() => !player.IsPlaying, 60);
            Assert.Equal(2.0, player.PlaybackSeconds, 6);
        }
        finally
        {
            MusicTiming.ClipResolver = previous;
        }
    }
}
