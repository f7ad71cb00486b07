/*
 * Checks that a song's preview starts and stops with the pointer and the arrow keys, and that
 * Enter or the play button ends in the game. The constructor replaces the static
 * MusicTiming.ClipResolver with one that returns a two-minute clip for any name, and Dispose puts
 * the old one back. The tests move the pointer or press a key, let time pass, and then read
 * Playing and Selected from the SongPreview on the menu.
 */
using Chordway.Engine;
using Chordway.Engine.Audio;
using Chordway.Engine.Music;
using Chordway.Engine.UI;
using Scripts.LevelAssets;
using Scripts.UI;

namespace Chordway.Tests.Game.UI;

/// <summary>The song list's previews (pointer resting on an entry, or the arrow keys) and Enter playing the chosen song.</summary>
public sealed class SongPreviewTests : MenuFixture
{
    private const int Rate = 44100;
    /// <summary>
    /// Field initialisers run before the constructor's body, so this still catches the resolver
    /// that was in place before the swap.
    /// </summary>
    private readonly Func<string, AudioClip?> _resolver = MusicTiming.ClipResolver;

    public SongPreviewTests() => MusicTiming.ClipResolver = name => new AudioClip(name, Rate, 2, 120 * Rate);

    public override void Dispose()
    {
        MusicTiming.ClipResolver = _resolver;
        base.Dispose();
    }

    /// <summary>
    /// 22050 samples a beat at 44100 a second is half a second, or 120 beats a minute. The clip's
    /// name equals the song's name.
    /// </summary>
    private static List<LevelData> TimedSongs(params string[] names) => names.Select(n => new LevelData
    {
        songName = n,
        musicTimingData = new MusicTiming { clip = n, sampleRate = Rate, lengthSamples = 120 * Rate, tempoSections = { new TempoSection { samplesPerBeat = 22050 } } },
    }).ToList();

    private SongPreview Preview(UIController menu) => menu.GetComponent<SongPreview>()!;

    /// <summary>
    /// Only places the pointer and runs no frame, so the hover time starts to count with the
    /// caller's next Seconds.
    /// </summary>
    private void Hover(GameObject target) => Script.Live.PointerPosition = UITestDriver.CenterOf(target);

    [Fact]
    public void Resting_the_pointer_on_a_song_previews_it_from_its_middle_and_the_preview_stops_when_the_song_screen_goes()
    {
        var menu = BuildMenu(TimedSongs("Aurora Engine", "Cobalt Run"));
        var preview = Preview(menu);

        Hover(Entry("Cobalt Run").GameObject);
        // Half the delay must not start anything. The full delay after it makes 1.5 delays in all,
        // safely past the limit.
        Seconds(SongPreview.HoverDelay * 0.5);
        Assert.Null(preview.Playing);
        Seconds(SongPreview.HoverDelay);
        Assert.Equal("Cobalt Run", preview.Playing?.songName);
        var player = menu.GetComponent<MusicPlayer>()!;
        // The preview has been playing for only about half a hover delay, so the position lies
        // within one second of its starting point.
        Assert.InRange(player.PlaybackSeconds, 120 * SongPreview.StartShare, 120 * SongPreview.StartShare + 1);

        Hover(Entry("Aurora Engine").GameObject);
        Seconds(SongPreview.HoverDelay + 0.1);
        Assert.Equal("Aurora Engine", preview.Playing?.songName);

        // A preview ends by itself after its stretch.
        Seconds(SongPreview.PreviewSeconds);
        Assert.Null(preview.Playing);

        Hover(Entry("Cobalt Run").GameObject);
        Seconds(SongPreview.HoverDelay + 0.1);
        Click(Entry("Cobalt Run")._playButton!.GameObject);
        Frames(1);
        Assert.Null(preview.Playing);
        // The player itself must fall silent too; clearing Playing alone would let the music run
        // on into the game.
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void The_arrow_keys_choose_a_song_and_preview_it_and_enter_plays_it()
    {
        var menu = BuildMenu(TimedSongs("Aurora Engine", "Cobalt Run", "Static Bloom"));
        var preview = Preview(menu);

        PressKey(KeyCode.DownArrow);
        Assert.Same(Entry("Aurora Engine"), preview.Selected);
        PressKey(KeyCode.DownArrow);
        // The second press reaches Cobalt Run, the third Static Bloom, and the fourth finds no
        // further song and stays there without wrapping round.
        PressKey(KeyCode.DownArrow);
        PressKey(KeyCode.DownArrow);
        Assert.Same(Entry("Static Bloom"), preview.Selected);
        Assert.Equal("Static Bloom", preview.Playing?.songName);
        PressKey(KeyCode.UpArrow);
        Assert.Same(Entry("Cobalt Run"), preview.Selected);
        Assert.Equal(NeonPaletteCyan, Entry("Cobalt Run").GetComponent<Image>()!.outlineColor);
        // The outline marks the chosen row, so it must also leave the row that was chosen before.
        Assert.NotEqual(NeonPaletteCyan, Entry("Static Bloom").GetComponent<Image>()!.outlineColor);

        PressKey(KeyCode.Return);
        Assert.Equal("Cobalt Run", LevelDataLoader.CurrentLevelData?.songName);
        // Play waits half a second before it loads the game, so 0.6 s is enough.
        Seconds(0.6);
        Assert.Equal(1, GameSceneLoads);
    }

    private static readonly Color NeonPaletteCyan = Scripts.UI.Art.NeonPalette.Cyan;
}
