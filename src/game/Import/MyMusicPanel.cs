/*
 * Polls ImportedSongs once a frame and mirrors its state in the song screen. Update hands over
 * dropped files, then calls Refresh when the import version or the open tab has changed. Refresh
 * builds, updates or drops one progress row per unfinished file, and gives each finished song's
 * list entry its artist and a remove button. Imports normally run on a worker thread that never
 * calls into this panel, so widgets are touched from Update and button clicks.
 */
using Chordway.Engine;
using System.Numerics;
using Chordway.Engine.UI;
using Scripts.UI;
using Scripts.UI.Art;
using Chordway.SongForge.Charting;

namespace Scripts.Game.Import;

/// <summary>
/// The song screen's side of importing: files dropped on the window are imported and the "My music" tab opens;
/// every file being analysed shows a row with a progress bar and every file turned down a row with its one-line
/// reason (in the "My music" tab); finished songs join the list with a button that removes them again.
/// </summary>
public sealed class MyMusicPanel : Behaviour
{
    private const float RowHeight = 140f;

    [SerializeField] internal SongListsUIPanel? _songs;
    [SerializeField] internal Transform? _listParent;

    private readonly Dictionary<ChartDifficulty, Button> _difficulties = new();
    private GameObject? _difficultyRow;
    /// <summary>
    /// Keyed by the same file path as ImportStatus.File, compared ordinally as the import side
    /// does.
    /// </summary>
    private readonly Dictionary<string, (GameObject Row, Image Bar, Text Line)> _rows = new(StringComparer.Ordinal);
    /// <summary>
    /// Files whose song entry already has its artist text and remove button; keeps Refresh from
    /// adding them twice.
    /// </summary>
    private readonly HashSet<string> _listed = new(StringComparer.Ordinal);
    /// <summary>
    /// Starts below the lowest version, 0, so the first Update refreshes even when nothing was
    /// imported.
    /// </summary>
    private int _seen = -1;
    private bool _wasMyMusic;

    protected override void Update()
    {
        if (Input.DroppedFiles.Count > 0)
        {
            ImportedSongs.Add(Input.DroppedFiles);
            _songs?.ShowMyMusic();
        }
        bool myMusic = _songs?.ShowsMyMusic ?? false;
        // Read before Refresh takes its snapshot: a status is stored before the version grows, so
        // a change landing in between shows a newer version next frame and is not missed.
        int version = ImportedSongs.Version;
        if (version == _seen && myMusic == _wasMyMusic) return;
        _seen = version;
        _wasMyMusic = myMusic;
        Refresh(myMusic);
    }

    private void Refresh(bool myMusic)
    {
        var statuses = ImportedSongs.All;
        if (_difficultyRow is null && _listParent is not null) _difficultyRow = BuildDifficultyRow();
        if (_difficultyRow is not null)
        {
            _difficultyRow.SetActive(myMusic && statuses.Count > 0);
            _difficultyRow.Transform.SetAsFirstSibling();
            foreach (var (difficulty, button) in _difficulties)
                NeonWidgets.Restyle(button, difficulty == ImportedSongs.Difficulty ? ButtonStyle.Selected : ButtonStyle.Secondary);
        }
        // Files with a level become list entries; the others, waiting, in progress or turned down,
        // keep a row that is updated even while its tab is hidden.
        foreach (var status in statuses)
        {
            if (status.Level is { } level)
            {
                RemoveRow(status.File);
                // Songs ready before the list was built are in it already; later ones join it now.
                if (_listed.Add(status.File)
                    && (SongListsUIPanel.allSongs.FirstOrDefault(e => ReferenceEquals(e.Data, level)) ?? _songs?.AddEntry(level)) is { } entry)
                {
                    AddDetails(entry, level);
                    AddRemoveButton(entry, status.File);
                }
                continue;
            }
            if (!_rows.TryGetValue(status.File, out var row)) row = _rows[status.File] = BuildRow(status.File);
            row.Row.SetActive(myMusic);
            // A waiting file has progress 0, so the bar is kept at 4 percent or more to stay
            // visible; the import then reports 0.1, 0.4 and 0.8. A rejected file hides the bar's
            // parent, the track, and shows its reason instead.
            row.Bar.fillAmount = status.Problem is null ? Math.Max(0.04f, status.Progress) : 0f;
            row.Bar.Transform.Parent!.GameObject.SetActive(status.Problem is null);
            row.Line.text = status.Problem ?? $"Analysing {Path.GetFileName(status.File)}…";
            row.Line.color = status.Problem is null ? NeonPalette.TextMain : NeonPalette.Danger;
        }
        // ToList finishes the search before RemoveRow takes keys out of the dictionary being
        // searched.
        foreach (string gone in _rows.Keys.Where(file => statuses.All(s => s.File != file)).ToList()) RemoveRow(gone);
    }

    /// <summary>Easy / Normal / Hard for every imported level: how many collectibles the charts place.</summary>
    private GameObject BuildDifficultyRow()
    {
        var card = NeonWidgets.Card(_listParent!, "Import Difficulty", 30f);
        card.RectTransform.sizeDelta = new Vector2(0f, 110f);
        var label = NeonWidgets.Label(card.Transform, "Label", "LEVELS", 30f, NeonPalette.TextMuted, bold: true, HorizontalAlignment.Left);
        label.characterSpacing = 3f;
        label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(160f, 50f), new Vector2(0f, 0.5f));
        var size = new Vector2(190f, 70f);
        float x = 200f;
        // Each button is 190 wide with a gap of 20, so x runs 200, 410, 620.
        foreach (ChartDifficulty difficulty in Enum.GetValues<ChartDifficulty>())
        {
            var button = NeonWidgets.PillButton(card.Transform, difficulty.ToString(), difficulty.ToString().ToUpperInvariant(), null,
                ButtonStyle.Secondary, size, labelSize: 26f);
            button.GetComponent<UIRect>()!.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), size, new Vector2(0f, 0.5f));
            // Each pass has its own difficulty variable, so each button keeps its value.
            // SetDifficulty raises the version, and the next Update restyles the buttons.
            button.OnClick.AddListener(() => ImportedSongs.SetDifficulty(difficulty));
            _difficulties[difficulty] = button;
            x += size.X + 20f;
        }
        return card.GameObject;
    }

    private (GameObject, Image, Text) BuildRow(string file)
    {
        var card = NeonWidgets.Card(_listParent!, "Import: " + Path.GetFileName(file), 30f);
        card.RectTransform.sizeDelta = new Vector2(0f, RowHeight);
        var line = NeonWidgets.Label(card.Transform, "Line", "", 30f, NeonPalette.TextMain, bold: false, HorizontalAlignment.Left);
        line.wordWrap = true;
        line.RectTransform.TopBand(44f, RowHeight - 54f, 30f);
        var track = UIBuilder.CreateImage(card.Transform, "Track", NeonPalette.Track, 10f);
        track.RectTransform.TopBand(18f, 20f, 30f);
        var bar = UIBuilder.CreateImage(track.Transform, "Bar", NeonPalette.Cyan, 10f);
        bar.gradient = true;
        bar.gradientColor = NeonPalette.Magenta;
        // The bar fills the whole track; Refresh shows progress through fillAmount, not by
        // resizing it.
        bar.RectTransform.Stretch();
        return (card.GameObject, bar, line);
    }

    /// <summary>
    /// Does nothing for a file without a row, so Refresh can call it for every finished song.
    /// </summary>
    private void RemoveRow(string file)
    {
        if (!_rows.Remove(file, out var row)) return;
        EngineObject.Destroy(row.Row);
    }

    /// <summary>The artist from the file's tags before the entry's length and tempo.</summary>
    private static void AddDetails(TrackContainerUIController entry, Scripts.LevelAssets.LevelData level)
    {
        // Skips both null (not imported) and an empty artist (no tag). The text is prepended to
        // what is there, so a second call would repeat the artist.
        if (ImportedSongs.ArtistOf(level) is not { Length: > 0 } artist || entry._facts is null) return;
        entry._facts.text = $"{artist}  ·  {entry._facts.text}";
    }

    private void AddRemoveButton(TrackContainerUIController entry, string file)
    {
        var size = new Vector2(150f, 44f);
        var button = NeonWidgets.PillButton(entry.Transform, "Remove", "REMOVE", null, ButtonStyle.Secondary, size, labelSize: 22f);
        button.GetComponent<UIRect>()!.Place(new Vector2(1f, 1f), new Vector2(-43f, -6f), size);
        button.OnClick.AddListener(() =>
        {
            ImportedSongs.Remove(file);
            // Forgetting the file here lets the same song get its details and button again if it
            // is imported later in this run.
            _listed.Remove(file);
            _songs?.RemoveEntry(entry);
        });
    }
}
