using Chordway.Engine;
using Scripts.Game.Helpers;
using Scripts.Interfaces;

namespace Scripts.UI;

/// <summary>
/// The in-level score: every collected ball is worth one point more than the one before, up to
/// <see cref="MaxIncrement"/> points a ball. A new load of the game scene starts again at zero and one point.
/// </summary>
public sealed class ScoreManager : Behaviour, IManager
{
    /// <summary>The most points one ball is worth.</summary>
    public const int MaxIncrement = 20;

    private const int FirstIncrement = 1;

    private int _scoreIncrement = FirstIncrement;

    /// <summary>The score of the running level.</summary>
    public static int Score { get; set; }

    /// <summary>Raised after every change made by <see cref="AddScore"/>.</summary>
    public static Action? OnChangeScore;

    /// <summary>Points the next collected ball is worth.</summary>
    public int ScoreIncrement => _scoreIncrement;

    protected override void Awake() => ManagersGame.Add(this);

    protected override void OnEnable() => Score = 0;

    /// <summary>Adds the current increment to the score, then raises the increment by one (at most 20).</summary>
    /// <param name="resetIncrement">Start the increment again at one before adding.</param>
    public void AddScore(bool resetIncrement)
    {
        if (resetIncrement) _scoreIncrement = FirstIncrement;
        Score += _scoreIncrement;
        _scoreIncrement = Math.Clamp(_scoreIncrement + 1, FirstIncrement, MaxIncrement);
        OnChangeScore?.Invoke();
    }

    internal static void ResetForTests()
    {
        Score = 0;
        OnChangeScore = null;
    }
}
