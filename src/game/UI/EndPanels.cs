using System.Globalization;
using Chordway.Engine;
using Chordway.Engine.UI;
using Scripts.Game.Managers;

namespace Scripts.UI;

/// <summary>
/// What an end panel tells of the run just over, each time it is shown: the share of the road reached, a
/// "New best!" badge when the run beat the song's record, and otherwise the record to beat.
/// </summary>
public sealed class RunSummary : Behaviour
{
    /// <summary>Shows the share of the road reached ("64 %").</summary>
    public Text? percentText;

    /// <summary>Shown when the run beat the song's best score or distance.</summary>
    public GameObject? newBestBadge;

    /// <summary>Shows the record from before the run when it was not beaten.</summary>
    public Text? bestText;

    protected override void OnEnable()
    {
        var run = SongProgress.LastRun;
        if (percentText is not null) percentText.text = run is null ? "" : FormatPercent(run.Percent);
        var beaten = run is { NewBest: true };
        if (!EngineObject.IsNullOrDestroyed(newBestBadge)) newBestBadge!.SetActive(beaten);
        if (bestText is not null)
        {
            bestText.GameObject.SetActive(run is not null && !beaten && run.Before.Played);
            if (run is not null) bestText.text = "BEST  " + FormatScore(run.Before.BestScore) + "   ·   " + FormatPercent(run.Before.BestPercent);
        }
    }

    public static string FormatScore(int score) => score.ToString(CultureInfo.InvariantCulture);

    public static string FormatPercent(int percent) => percent.ToString(CultureInfo.InvariantCulture) + " %";
}

/// <summary>Plays the song after the current one in the song list (the first after the last).</summary>
public sealed class NextSongButton : Behaviour
{
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(PlayNext);

    /// <summary>Only worth offering when the song list holds another song to go to.</summary>
    public static bool Offered => SongListsUIPanel.allSongs.Count > 1;

    /// <summary>The song after <paramref name="current"/> in <paramref name="songs"/>, wrapping round; the first when it is not there.</summary>
    public static Scripts.LevelAssets.LevelData? After(Scripts.LevelAssets.LevelData? current, IReadOnlyList<Scripts.LevelAssets.LevelData> songs)
    {
        if (songs.Count == 0) return null;
        var index = -1;
        for (var i = 0; i < songs.Count; i++)
            if (ReferenceEquals(songs[i], current)) index = i;
        return songs[(index + 1) % songs.Count];
    }

    public static void PlayNext()
    {
        var songs = SongListsUIPanel.allSongs.Select(e => e.Data).OfType<Scripts.LevelAssets.LevelData>().ToList();
        if (After(LevelDataLoader.CurrentLevelData, songs) is not { } next) return;
        LevelDataLoader.CurrentLevelData = next;
        LevelManager.Restart();
    }
}

/// <summary>
/// Keys for a panel's buttons: each key presses its button while the panel is up and the button can be used, so
/// every way out of a panel is one key away as well as one click.
/// </summary>
public sealed class PanelKeys : Behaviour
{
    public readonly List<(KeyCode Key, Button Button)> bindings = new();

    public PanelKeys Bind(KeyCode key, Button button)
    {
        bindings.Add((key, button));
        return this;
    }

    protected override void Update()
    {
        foreach (var (key, button) in bindings)
        {
            if (!Input.GetKeyDown(key) || !button.IsInteractable()) continue;
            button.OnClick.Invoke();
            // One key press is one action.
            return;
        }
    }
}
