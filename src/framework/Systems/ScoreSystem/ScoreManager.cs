using Vornik.Scripts.Systems.PubSubSystem;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Utilities.Attributes;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Vornik.Scripts.Systems.ScoreSystem;

/// <summary>Fired with the custom-score threshold that the score has just passed.</summary>
public delegate void CustomScoreBeatDelegate(float customScore);

/// <summary>Fired with the new score the first time in a run that it exceeds a stored highscore.</summary>
public delegate void HighscoreBeatDelegate(int highscore);

/// <summary>Fired after every effective change of the score, with the new score and the signed difference.</summary>
public delegate void ScoreChangeDelegate(int score, int deltaScore);

/// <summary>
/// A persistent score with a persistent highscore and an optional custom step: every time the score passes the next
/// multiple of the step a callback announces it. The highscore is raised only when a run ends (<see cref="Reset"/>).
/// </summary>
public static class ScoreManager
{
    private static int _score;
    // Nothing clears it during a run: the highscore callback fires at most once per application run.
    private static bool _wasHighscoreBeaten;
    private static float _nextCustomScore;

    /// <summary>Fired with the threshold passed; holds a no-op member so firing needs no null test.</summary>
    public static CustomScoreBeatDelegate OnCustomScoreBeat = _ => { };

    /// <summary>Fired once per run when the score first exceeds a stored highscore above 0.</summary>
    public static HighscoreBeatDelegate OnHighscoreBeat = _ => { };

    /// <summary>Fired after every assignment that changes the score.</summary>
    public static ScoreChangeDelegate OnScoreChange = (_, _) => { };

    /// <summary>Best score kept so far; raised by <see cref="Reset"/> only.</summary>
    public static int Highscore { get; private set; }

    /// <summary>Interval of the custom-score thresholds; 0 or less switches them off.</summary>
    public static int CustomScoreStep { get; set; }

    /// <summary>Launch entry: restores the stored score (through the setter, so listeners hear it) and highscore.</summary>
    [InvokeOnAppLaunch(typeof(PubSubManager))]
    public static void Initialize()
    {
        Score = SaveManager.Load(VornikSaveKeys.Score, 0);
        Highscore = SaveManager.Load(VornikSaveKeys.Highscore, 0);
    }

    /// <summary>The current score. Assigning the current value again does nothing at all.</summary>
    public static int Score
    {
        get => _score;
        set
        {
            var old = _score;
            if (value == old) return;
            _score = value;

            if (CustomScoreStep > 0 && _nextCustomScore < value)
            {
                // The first threshold (0) is moved silently; a jump over several thresholds announces only the lowest.
                if (_nextCustomScore > 0) OnCustomScoreBeat(_nextCustomScore);
                _nextCustomScore += CustomScoreStep;
            }

            // A highscore of 0 means there is no previous best to beat.
            if (Highscore < value && !_wasHighscoreBeaten && Highscore > 0)
            {
                _wasHighscoreBeaten = true;
                OnHighscoreBeat(value);
            }

            OnScoreChange(value, unchecked(value - old));
        }
    }

    /// <summary>Stores the current score.</summary>
    public static void Save() => SaveManager.Save(VornikSaveKeys.Score, _score);

    /// <summary>Ends a run: keeps the best score, zeroes the score without any callback and stores 0.</summary>
    public static void Reset()
    {
        if (Highscore < _score)
        {
            Highscore = _score;
            SaveManager.Save(VornikSaveKeys.Highscore, Highscore);
        }
        _score = 0;
        SaveManager.Save(VornikSaveKeys.Score, 0);
    }

    /// <summary>Restarts the threshold sequence: the next positive score moves the threshold to one step silently.</summary>
    public static void ResetCustomScore() => _nextCustomScore = 0;

    internal static float NextCustomScore => _nextCustomScore;

    internal static void ResetForTests()
    {
        _score = 0;
        _wasHighscoreBeaten = false;
        _nextCustomScore = 0;
        Highscore = 0;
        CustomScoreStep = 0;
        OnCustomScoreBeat = _ => { };
        OnHighscoreBeat = _ => { };
        OnScoreChange = (_, _) => { };
    }
}
