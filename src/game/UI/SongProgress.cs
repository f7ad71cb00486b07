using Chordway.Engine;
using Scripts.Game.Controllers.Player;
using Scripts.Game.Helpers;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.SaveSystem;

namespace Scripts.UI;

/// <summary>What the store keeps of one song: best score, best share of the road (whole percent) and plays.</summary>
public readonly record struct SongRecord(int BestScore, int BestPercent, int Plays)
{
    /// <summary>Whether the song was ever played.</summary>
    public bool Played => Plays > 0;
}

/// <summary>The end of one run: what it reached and whether it beat the song's record from before it.</summary>
public sealed record RunOutcome(string SongName, bool Won, int Score, int Percent, SongRecord Before)
{
    /// <summary>The run scored more than any earlier run of the song.</summary>
    public bool NewBestScore => Score > Before.BestScore;

    /// <summary>The run went further along the road than any earlier run of the song.</summary>
    public bool NewBestPercent => Percent > Before.BestPercent;

    /// <summary>Either record was beaten.</summary>
    public bool NewBest => NewBestScore || NewBestPercent;
}

/// <summary>
/// The per-song records: read for the song list and the end panels, updated when a run starts (plays) and when it
/// ends (bests only ever grow). A run starts with the first play after the level was built; a continue after a loss
/// belongs to the same run, so it is not counted again.
/// </summary>
public static class SongProgress
{
    /// <summary>The last run that ended (null until one did); the end panels show it.</summary>
    public static RunOutcome? LastRun { get; private set; }

    // Set when a level is (re)built (state None), cleared when its first play is counted.
    private static bool runPending = true;

    /// <summary>The stored record of <paramref name="songName"/> (zeros for a song never played).</summary>
    public static SongRecord Load(string songName) => new(
        SaveManager.Load(songName + GameSaveKeys.BestScoreSuffix, 0),
        SaveManager.Load(songName + GameSaveKeys.BestPercentSuffix, 0),
        SaveManager.Load(songName + GameSaveKeys.PlaysSuffix, 0));

    /// <summary>Whole percent 0…100 of a road share 0…1 (rounded down, so 100 % means the road's end).</summary>
    public static int ToPercent(float share) => Math.Clamp((int)MathF.Floor(share * 100f), 0, 100);

    /// <summary>Counts one more play of the song.</summary>
    public static void CountPlay(string songName) =>
        SaveManager.Save(songName + GameSaveKeys.PlaysSuffix, SaveManager.Load(songName + GameSaveKeys.PlaysSuffix, 0) + 1);

    /// <summary>Keeps the run's score and percentage where they beat the stored ones and returns the outcome.</summary>
    public static RunOutcome Finish(string songName, bool won, int score, int percent)
    {
        var before = Load(songName);
        var outcome = new RunOutcome(songName, won, score, percent, before);
        if (outcome.NewBestScore) SaveManager.Save(songName + GameSaveKeys.BestScoreSuffix, score);
        if (outcome.NewBestPercent) SaveManager.Save(songName + GameSaveKeys.BestPercentSuffix, percent);
        LastRun = outcome;
        return outcome;
    }

    /// <summary>
    /// Follows the level flow for the current song: a rebuilt level (state None) arms a new run, its first play
    /// counts it, a won or lost level records its score and share of the road. Called before the screens react.
    /// </summary>
    public static void Observe(GameState state)
    {
        if (state == GameState.None)
        {
            runPending = true;
            return;
        }
        if (LevelDataLoader.CurrentLevelData is not { } song || !SaveManager.IsOpen) return;
        switch (state)
        {
            case GameState.Game when runPending:
                runPending = false;
                CountPlay(song.songName);
                break;
            case GameState.LevelComplete:
                Finish(song.songName, won: true, ScoreManager.Score, 100);
                break;
            case GameState.LevelFailed:
                var box = ManagersGame.Get<PlayerBoxController>();
                var share = EngineObject.IsNullOrDestroyed(box) ? 0f : box!.GetSplinePercent();
                Finish(song.songName, won: false, ScoreManager.Score, ToPercent(share));
                break;
        }
    }

    internal static void ResetForTests()
    {
        LastRun = null;
        runPending = true;
    }
}
