using Chordway.Engine;
using Chordway.Engine.Music;
using Scripts.Game.Helpers;
using Scripts.Game.Managers;
using Scripts.Game.Settings;
using Scripts.UI.Pause;
using Scripts.Interfaces;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Scripts.Game.Controllers;

/// <summary>Plays the level's song exactly while the state is <see cref="GameState.Game"/>, resuming where it paused.</summary>
public sealed class MusicPlayerController : Behaviour, IManager
{
    private MusicPlayer? _songPlayer;

    /// <summary>The music player on this object.</summary>
    public MusicPlayer? SongPlayer => _songPlayer;

    protected override void Awake()
    {
        ManagersGame.Add(this);
        _songPlayer = GetComponent<MusicPlayer>();
    }

    protected override void OnEnable()
    {
        GameStateManager.OnGameStateChange += HandleGameState;
        GameSettings.Changed += FollowVolume;
    }

    protected override void OnDestroy()
    {
        GameStateManager.OnGameStateChange -= HandleGameState;
        GameSettings.Changed -= FollowVolume;
    }

    protected override void Start()
    {
        var timing = ManagersGame.Get<LevelDataManager>()?.MusicTiming;
        if (_songPlayer is null || timing is null) return;
        _songPlayer.volume = GameSettings.SongVolume;
        // Ready at the start of the song and silent until the run starts.
        _songPlayer.LoadSong(timing, 0, autoPlay: true);
        _songPlayer.Stop();
    }

    private void HandleGameState(GameState gameState)
    {
        if (_songPlayer is null) return;
        if (gameState == GameState.Game && !PauseController.IsPaused) _songPlayer.Play();
        else _songPlayer.Pause();
    }

    private void FollowVolume(string key)
    {
        if (key is SettingsKeys.MusicVolume or GameSettings.MutedKey) _songPlayer?.SetVolume(GameSettings.SongVolume);
    }
}
