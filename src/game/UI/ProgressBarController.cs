using Chordway.Engine;
using Chordway.Engine.UI;
using Scripts.Game.Controllers.Player;
using Scripts.Game.Helpers;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.SaveSystem;

namespace Scripts.UI;

/// <summary>
/// The HUD's progress bar: fills with the ball's way along the road and earns the song's stars as it passes 25 %,
/// 50 % and 75 %. Every new star is stored at once and the stored count only grows, so stars earned on a run that
/// is then lost are kept.
/// </summary>
public sealed class ProgressBarController : Behaviour
{
    /// <summary>Share of the road each star stands for: star i is earned beyond (i + 1) × this.</summary>
    public const float StarStep = 0.25f;

    /// <summary>The star marks on the bar, for 25 %, 50 % and 75 %; each is shown while the ball is past its mark.</summary>
    public List<GameObject> goldenStars = new();

    private PlayerBoxController? _playerBoxController;
    private Image? _image;
    private string _currentSongIdentifier = "";
    private int _songStarCountValue;

    /// <summary>The best star count known for the song.</summary>
    public int StarCount => _songStarCountValue;

    protected override void Awake()
    {
        _currentSongIdentifier = LevelDataLoader.CurrentLevelData is { } level ? level.songName + TrackContainerUIController.StarsKeySuffix : "";
        _songStarCountValue = _currentSongIdentifier.Length > 0 ? SaveManager.Load(_currentSongIdentifier, 0) : 0;
        _image = GetComponent<Image>();
    }

    protected override void OnEnable() => _playerBoxController = ManagersGame.Get<PlayerBoxController>();

    protected override void Update()
    {
        if (GameStateManager.CurrentState != GameState.Game) return;
        if (EngineObject.IsNullOrDestroyed(_playerBoxController)) return;
        ShowProgress(_playerBoxController!.GetSplinePercent());
    }

    /// <summary>Fills the bar to <paramref name="progress"/> and earns every star whose mark lies strictly behind it.</summary>
    private void ShowProgress(float progress)
    {
        if (_image is not null) _image.FillAmount = progress;
        for (var i = 0; i < goldenStars.Count; i++)
        {
            var threshold = (i + 1) * StarStep;
            var passed = progress > threshold;
            if (passed && _songStarCountValue <= i)
            {
                _songStarCountValue = i + 1;
                if (_currentSongIdentifier.Length > 0) SaveManager.Save(_currentSongIdentifier, _songStarCountValue);
            }
            if (!EngineObject.IsNullOrDestroyed(goldenStars[i])) goldenStars[i].SetActive(passed);
        }
    }

    protected override void OnDestroy()
    {
        if (_image is not null) _image.FillAmount = 0f;
    }
}
