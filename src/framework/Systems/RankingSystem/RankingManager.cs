using Chordway.Engine;
using Vornik.Scripts.Systems.PubSubSystem;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Utilities.Attributes;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Vornik.Scripts.Systems.RankingSystem;

/// <summary>Fired once for every rank gained, lowest first, with the new rank.</summary>
public delegate void RankUpDelegate(RankSettings rankSettings);

/// <summary>
/// Moves the player up a ladder of ranks as rank points accumulate. Every <see cref="RankSettings"/> asset in the
/// resource folder "Ranking System" is one rank, in the order loading returns them (ordinal file-name order, so
/// rank files are named to sort ascending). Points only grow and are cumulative; the last rank is never left.
/// </summary>
public static class RankingManager
{
    private static List<RankSettings> _ranks = new();
    private static int _currentRankPoints;
    private static int _currentRankIndex;

    /// <summary>Fired once per rank gained; holds a no-op member.</summary>
    public static RankUpDelegate OnRankUp = _ => { };

    /// <summary>The current rank; null only when the ladder is empty.</summary>
    public static RankSettings? CurrentRankSettings { get; private set; }

    /// <summary>Launch entry: loads the ladder, replays the stored points from the bottom and restores the stored index.</summary>
    [InvokeOnAppLaunch(typeof(PubSubManager))]
    public static void Initialize()
    {
        _ranks = Resources.LoadAll<RankSettings>(VornikResourcesPaths.RankingFolder);
        if (_ranks.Count == 0)
        {
            Log.Error("There are no ranks, Ranking System not initialized");
            return;
        }
        CurrentRankSettings = _ranks[0];
        CurrentRankPoints = SaveManager.Load(VornikSaveKeys.CurrentRankPoints, 0);
        // A stored index outside the ladder (one that has since shrunk, or a damaged store) is brought to the nearest
        // rank, so completion rates stay within 0 to 1.
        var stored = SaveManager.Load(VornikSaveKeys.CurrentRankIndex, 0);
        var index = Math.Clamp(stored, 0, _ranks.Count - 1);
        if (index != stored) Log.Warning($"Stored rank index {stored} is outside the ladder of {_ranks.Count} ranks; rank {index} is used");
        CurrentRankIndex = index;
        CurrentRankSettings = _ranks[index];
    }

    /// <summary>
    /// Cumulative rank points. A lower value is ignored; a higher one is stored and climbs every rank whose target it
    /// reaches, firing <see cref="OnRankUp"/> for each. Add points with <c>CurrentRankPoints += n</c>.
    /// </summary>
    public static int CurrentRankPoints
    {
        get => _currentRankPoints;
        set
        {
            if (value < _currentRankPoints) return;
            if (value != _currentRankPoints) SaveManager.Save(VornikSaveKeys.CurrentRankPoints, value);
            _currentRankPoints = value;
            while (IsRankIncrement)
            {
                CurrentRankIndex = _currentRankIndex + 1;
                CurrentRankSettings = _ranks[_currentRankIndex];
                OnRankUp(CurrentRankSettings);
            }
        }
    }

    /// <summary>Index of the current rank, 0 = lowest; stored at once whenever it is set.</summary>
    public static int CurrentRankIndex
    {
        get => _currentRankIndex;
        private set
        {
            _currentRankIndex = value;
            SaveManager.Save(VornikSaveKeys.CurrentRankIndex, value);
        }
    }

    /// <summary>Number of ranks on the ladder.</summary>
    public static int RanksCount => _ranks.Count;

    /// <summary>True on the highest rank, which is never left.</summary>
    public static bool CurrentRankIsLastRank => _currentRankIndex >= RanksCount - 1;

    /// <summary>Index ÷ number of ranks: 0 on the lowest rank, never 1.</summary>
    public static float RanksTotalCompletionRate => (float)_currentRankIndex / RanksCount;

    /// <summary>Progress inside the current rank (1 on the last rank); not clamped.</summary>
    public static float CurrentRankCompletionRate
    {
        get
        {
            if (CurrentRankIsLastRank) return 1f;
            var target = _ranks[_currentRankIndex].TargetPoints;
            if (_currentRankIndex == 0) return (float)_currentRankPoints / target;
            var previous = _ranks[_currentRankIndex - 1].TargetPoints;
            return (float)(_currentRankPoints - previous) / (target - previous);
        }
    }

    /// <summary>The rank at <paramref name="index"/>, clamped into the ladder.</summary>
    /// <exception cref="InvalidOperationException">The ladder is empty.</exception>
    public static RankSettings GetRankSettingsByIndex(int index)
    {
        if (_ranks.Count == 0) throw new InvalidOperationException("The ranking has no ranks.");
        return _ranks[Math.Clamp(index, 0, _ranks.Count - 1)];
    }

    private static bool IsRankIncrement =>
        _currentRankIndex < RanksCount - 1 && _currentRankPoints >= _ranks[_currentRankIndex].TargetPoints;

    internal static void ResetForTests()
    {
        _ranks = new List<RankSettings>();
        _currentRankPoints = 0;
        _currentRankIndex = 0;
        CurrentRankSettings = null;
        OnRankUp = _ => { };
    }
}
