using Chordway.Engine;
using Chordway.Engine.Music;
using Chordway.Engine.UI;
using Scripts.LevelAssets;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Scripts.UI;

/// <summary>
/// The song list's previews and keys. Resting the pointer on a song entry, or choosing one with the arrow keys,
/// plays a short stretch from the middle of its song (fading in and out, quieter than in play); Enter plays the
/// chosen song. The preview stops when the song screen goes away and stays silent while sound is muted.
/// </summary>
public sealed class SongPreview : Behaviour
{
    /// <summary>Seconds the pointer rests on an entry before its preview starts.</summary>
    public const float HoverDelay = 0.35f;

    /// <summary>Seconds of song a preview plays.</summary>
    public const float PreviewSeconds = 10f;

    /// <summary>Where in its song a preview starts, as a share of the song's length.</summary>
    public const float StartShare = 0.35f;

    /// <summary>Loudness of a preview at full fade.</summary>
    public const float PreviewVolume = 0.6f;

    private const float FadeSeconds = 0.4f;

    /// <summary>The song screen; previews play only while it is up.</summary>
    public GameObject? songScreen;

    private MusicPlayer? _player;
    private TrackContainerUIController? _hovered;
    private float _hoveredFor;
    private float _played;
    private int _selectedIndex = -1;
    // The song whose preview ran out while the pointer stayed on it: not started again until the pointer moves on.
    private LevelData? _spent;

    /// <summary>The song being previewed (null when silent).</summary>
    public LevelData? Playing { get; private set; }

    /// <summary>The entry chosen with the arrow keys (null until one was).</summary>
    public TrackContainerUIController? Selected { get; private set; }

    protected override void Awake()
    {
        _player = GameObject.AddComponent<MusicPlayer>();
        _player.volume = 0f;
    }

    protected override void Update()
    {
        if (EngineObject.IsNullOrDestroyed(songScreen) || !songScreen!.ActiveInHierarchy)
        {
            Stop();
            return;
        }
        FollowPointer();
        FollowKeys();
        Fade();
    }

    /// <summary>Starts the preview of <paramref name="song"/> (a song without timing stays silent).</summary>
    public void Preview(LevelData song)
    {
        if (ReferenceEquals(song, Playing) || _player is null) return;
        Stop();
        if (song.musicTimingData is not { } timing || timing.lengthSamples <= 0) return;
        // Music still being composed is heard once it is ready (the pointer or the keys ask again).
        if (!Scripts.Game.Audio.SongClips.IsReady(timing.clip)) return;
        if (SaveManager.IsOpen && SaveManager.Load(VornikSaveKeys.IsMuted, false)) return;
        try
        {
            _player.LoadSong(timing, (int)(timing.lengthSamples * StartShare));
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"No preview of \"{song.songName}\": {e.Message}");
            return;
        }
        _player.SetVolume(0f);
        Playing = song;
        _played = 0f;
    }

    /// <summary>Silences the preview.</summary>
    public void Stop()
    {
        if (Playing is null) return;
        _player?.Stop();
        Playing = null;
    }

    private void FollowPointer()
    {
        var entry = EntryUnder(Input.PointerPosition);
        if (!ReferenceEquals(entry, _hovered))
        {
            _hovered = entry;
            _hoveredFor = 0f;
            _spent = null;
        }
        if (_hovered?.Data is not { } song || ReferenceEquals(song, _spent)) return;
        _hoveredFor += Time.UnscaledDeltaTime;
        if (_hoveredFor >= HoverDelay) Preview(song);
    }

    private void FollowKeys()
    {
        var entries = SongListsUIPanel.allSongs.Where(e => e.GameObject.ActiveInHierarchy).ToList();
        if (entries.Count == 0) return;
        var step = Input.GetKeyDown(KeyCode.DownArrow) ? 1 : Input.GetKeyDown(KeyCode.UpArrow) ? -1 : 0;
        if (step != 0)
        {
            _selectedIndex = Selected is null ? (step > 0 ? 0 : entries.Count - 1) : Math.Clamp(entries.IndexOf(Selected) + step, 0, entries.Count - 1);
            Select(entries[_selectedIndex]);
        }
        else if (Input.GetKeyDown(KeyCode.Return) && Selected is { PlayButton: { } play } && play.IsInteractable())
        {
            play.OnClick.Invoke();
        }
    }

    private void Select(TrackContainerUIController entry)
    {
        if (Selected is not null) Selected.ShowSelected(false);
        Selected = entry;
        entry.ShowSelected(true);
        ScrollIntoView(entry);
        if (entry.Data is { } song) Preview(song);
    }

    // The list scrolls so the chosen entry is whole in view.
    private static void ScrollIntoView(TrackContainerUIController entry)
    {
        if (entry.GetComponentInParent<ScrollRect>() is not { } scroll || UILayout.FindCanvas(entry.GameObject) is not { } canvas) return;
        var view = scroll.GetComponent<UIRect>()!.GetWindowRect();
        var rect = entry.GetComponent<UIRect>()!.GetWindowRect();
        var shift = rect.Top < view.Top ? rect.Top - view.Top : rect.Bottom > view.Bottom ? rect.Bottom - view.Bottom : 0f;
        if (shift != 0f) scroll.ScrollOffset += new System.Numerics.Vector2(0f, shift / canvas.ScaleFactor);
    }

    private void Fade()
    {
        if (Playing is null || _player is null) return;
        _played += Time.UnscaledDeltaTime;
        if (_played >= PreviewSeconds)
        {
            _spent = Playing;
            Stop();
            return;
        }
        var fadeIn = Math.Clamp(_played / FadeSeconds, 0f, 1f);
        var fadeOut = Math.Clamp((PreviewSeconds - _played) / FadeSeconds, 0f, 1f);
        _player.SetVolume(PreviewVolume * MathF.Min(fadeIn, fadeOut));
    }

    private TrackContainerUIController? EntryUnder(System.Numerics.Vector2 pointer)
    {
        var featured = songScreen?.GetComponent<SongListsUIPanel>()?._songOfTheDayContainer;
        foreach (var entry in featured is null ? SongListsUIPanel.allSongs : SongListsUIPanel.allSongs.Prepend(featured))
        {
            if (!entry.GameObject.ActiveInHierarchy) continue;
            var rect = entry.GetComponent<UIRect>()!.GetWindowRect();
            if (!rect.Contains(pointer)) continue;
            // Only the part of the entry that the list shows.
            if (entry.GetComponentInParent<ScrollRect>() is { } scroll && !scroll.GetComponent<UIRect>()!.GetWindowRect().Contains(pointer)) continue;
            return entry;
        }
        return null;
    }
}
