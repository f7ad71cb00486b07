using System.Text.Json;
using Chordway.Engine;
using Chordway.Engine.UI;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Scripts.UI.Diagnostics;

/// <summary>
/// Diagnostics for runs driven from outside (tests that click with a real mouse): while CHORDWAY_UI_PROBE is set,
/// the on-screen rectangles of the visible buttons, which screens are up and the game state are written to
/// "ui-probe.json" in the data directory whenever they change. With CHORDWAY_UI_SHOTS naming a directory, the
/// window is also saved there once each main screen has settled (menu, HUD, won panel, lost panel). A file
/// "ui-probe.quit" put into the data directory asks the game to quit the ordinary way (the store is closed).
/// </summary>
public sealed class UIProbe : IFrameSystem, IScreenOverlay
{
    public const string ProbeVariable = "CHORDWAY_UI_PROBE";
    public const string ShotsVariable = "CHORDWAY_UI_SHOTS";
    public const string FileName = "ui-probe.json";
    public const string QuitFileName = "ui-probe.quit";

    /// <summary>Seconds (real time) between two looks at the screens.</summary>
    private const double Interval = 0.1;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    // Screen → seconds it must have been up before its picture is saved (animations have played by then).
    private static readonly (string Screen, string File, double Settle)[] Shots =
    [
        ("songList", "menu.png", 2.5),
        ("loading", "loading.png", 0.5),
        ("tapToPlay", "tap-to-play.png", 0.6),
        ("hud", "hud.png", 7.0),
        ("lostPanel", "lost-panel.png", 4.6),
        ("wonPanel", "won-panel.png", 4.6),
    ];

    private readonly string _file;
    private readonly string _quitFile;
    private readonly string? _shotsDir;
    private readonly Dictionary<string, double> _upSince = new();
    private readonly HashSet<string> _shotsPlanned = new();
    // Written by the encoding task, read by the frame: guarded by itself.
    private readonly HashSet<string> _shotsSaved = new();
    private double _nextLook;
    private string _lastWritten = "";
    private bool _lostWasUp;
    private int _lostShown;
    private int _lastContinueOffered = -1;
    private float _maxProgress;
    private string? _pendingShot;

    private UIProbe(string file, string? shotsDir)
    {
        _file = file;
        _quitFile = Path.Combine(Path.GetDirectoryName(file)!, QuitFileName);
        _shotsDir = shotsDir;
    }

    int IFrameSystem.Order => UISystem.FrameOrder + 1;
    int IScreenOverlay.OverlayOrder => int.MaxValue;

    /// <summary>Adds the probe to the current world when the environment asks for it (once per world).</summary>
    public static void InstallIfRequested()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ProbeVariable))) return;
        if (World.Current.GetSystem<UIProbe>() is not null) return;
        var shots = Environment.GetEnvironmentVariable(ShotsVariable);
        var probe = new UIProbe(Path.Combine(Application.PersistentDataPath, FileName), string.IsNullOrEmpty(shots) ? null : Path.GetFullPath(shots));
        World.Current.AddSystem(probe);
        ScreenOverlays.Add(probe);
        Log.Info($"UI probe writing to {probe._file}");
    }

    void IFrameSystem.Update()
    {
        var now = Time.RealElapsed;
        if (now < _nextLook) return;
        _nextLook = now + Interval;
        if (File.Exists(_quitFile))
        {
            File.Delete(_quitFile);
            Log.Info("UI probe: quit requested");
            Application.Quit();
        }
        var snapshot = Look(now);
        var text = JsonSerializer.Serialize(snapshot, Json);
        if (text == _lastWritten) return;
        _lastWritten = text;
        var temp = _file + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, _file, overwrite: true);
    }

    private Dictionary<string, object?> Look(double now)
    {
        var menu = UIController.MenuUI?.GetComponent<UIController>();
        var gameUi = World.Current.Scenes.FindObjectsOfType<UIManager>().FirstOrDefault();
        var screens = new Dictionary<string, bool>
        {
            ["songList"] = IsUp(menu?._songCategories),
            ["hud"] = IsUp(menu?._playModeUI),
            ["wonPanel"] = IsUp(menu?._wonUiPanel?.GameObject),
            ["lostPanel"] = IsUp(menu?._lostUiPanel?.GameObject),
            ["achievedStars"] = IsUp(menu?.achievedStars),
            ["loading"] = IsUp(gameUi?.loadingOverlay),
            ["tapToPlay"] = IsUp(gameUi?.tapToPlay),
        };

        if (screens["lostPanel"] && !_lostWasUp)
        {
            _lostShown++;
            _lastContinueOffered = IsUp(menu?._lostUiPanel?.continueButton) ? 1 : 0;
        }
        _lostWasUp = screens["lostPanel"];

        // The bar keeps its last fill while the HUD is hidden at the end of a run.
        var bar = World.Current.Scenes.FindObjectsOfType<ProgressBarController>(includeInactive: true).FirstOrDefault();
        var progress = bar?.GetComponent<Image>()?.FillAmount ?? 0f;
        _maxProgress = MathF.Max(_maxProgress, progress);

        foreach (var (name, up) in screens)
        {
            if (!up) _upSince.Remove(name);
            else _upSince.TryAdd(name, now);
        }
        PlanShot(now);

        return new Dictionary<string, object?>
        {
            ["state"] = GameStateManager.CurrentState.ToString(),
            ["song"] = LevelDataLoader.CurrentLevelData?.songName,
            ["window"] = new[] { Display.WindowWidth, Display.WindowHeight },
            ["screens"] = screens,
            ["lostPanelShown"] = _lostShown,
            ["continueOffered"] = _lastContinueOffered switch { 1 => true, 0 => false, _ => null },
            ["progress"] = Math.Round(progress, 4),
            ["maxProgress"] = Math.Round(_maxProgress, 4),
            ["shots"] = SavedShots(),
            ["entries"] = Entries(),
            ["buttons"] = VisibleButtons(),
        };
    }

    /// <summary>What each song entry shows: its heart and its golden stars.</summary>
    private static List<Dictionary<string, object>> Entries()
    {
        var list = new List<Dictionary<string, object>>();
        foreach (var entry in World.Current.Scenes.FindObjectsOfType<TrackContainerUIController>(includeInactive: true))
        {
            if (entry.Data is null) continue;
            list.Add(new Dictionary<string, object>
            {
                ["name"] = entry.GameObject.Name,
                ["favorite"] = entry.isSongFavorite,
                ["stars"] = entry._starsImage.Count(s => s.texture is not null && s.texture == entry._goldenStar),
            });
        }
        return list;
    }

    private string[] SavedShots()
    {
        lock (_shotsSaved) return _shotsSaved.Order(StringComparer.Ordinal).ToArray();
    }

    private static bool IsUp(GameObject? go) => go is not null && !go.IsDestroyed && go.ActiveInHierarchy;

    /// <summary>Every button that can be clicked now, by name, with its visible rectangle in window pixels.</summary>
    private static List<Dictionary<string, object>> VisibleButtons()
    {
        var list = new List<Dictionary<string, object>>();
        foreach (var button in World.Current.Scenes.FindObjectsOfType<Button>())
        {
            if (!button.IsInteractable() || UILayout.FindCanvas(button.GameObject) is null) continue;
            var rect = UILayout.GetVisibleWindowRect(button.GameObject);
            if (rect.IsEmpty) continue;
            list.Add(new Dictionary<string, object>
            {
                ["name"] = NameOf(button),
                ["x"] = Math.Round(rect.X, 1),
                ["y"] = Math.Round(rect.Y, 1),
                ["width"] = Math.Round(rect.Width, 1),
                ["height"] = Math.Round(rect.Height, 1),
            });
        }
        return list;
    }

    // Buttons of a song entry are named after the entry ("Song: Cobalt Run/Play", "Song Of The Day/Heart").
    private static string NameOf(Button button)
    {
        var entry = button.GameObject.GetComponentInParent<TrackContainerUIController>();
        return entry is null ? button.GameObject.Name : entry.GameObject.Name + "/" + button.GameObject.Name;
    }

    private void PlanShot(double now)
    {
        if (_shotsDir is null || _pendingShot is not null) return;
        foreach (var (screen, file, settle) in Shots)
        {
            if (_shotsPlanned.Contains(file) || !_upSince.TryGetValue(screen, out var since) || now - since < settle) continue;
            // The menu picture is of the menu alone, not of a level loading behind it.
            if (screen == "songList" && GameStateManager.CurrentState != GameState.None) continue;
            _pendingShot = file;
            return;
        }
    }

    void IScreenOverlay.DrawOverlay(int width, int height)
    {
        if (_pendingShot is null || _shotsDir is null || !ScreenImage.CanCapture) return;
        var path = Path.Combine(_shotsDir, _pendingShot);
        var file = _pendingShot;
        _shotsPlanned.Add(file);
        _pendingShot = null;
        // Drawn last: everything of this frame is in the picture.
        var image = ScreenImage.Capture();
        // Encoding the picture takes longer than a frame; it is done aside so input keeps flowing.
        Task.Run(() =>
        {
            using (image)
            {
                if (image.SaveAs(path)) lock (_shotsSaved) _shotsSaved.Add(file);
            }
        });
    }
}
