using Chordway.Engine;
using Chordway.Engine.Splines;
using Chordway.Engine.Testing;
using Chordway.Engine.UI;
using Scripts.Game.Controllers.Player;
using Scripts.Game.Helpers;
using Scripts.LevelAssets;
using Scripts.UI;
using Vornik.Scripts.Systems.FadeGameSystem;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Systems.VibrationSystem;

namespace Chordway.Tests.Game.UI;

/// <summary>
/// A fresh world with a store in a temporary directory, the game's UI statics back at their first-use values, songs
/// written in code, and helpers to build the menu's UI root and click it like a player would.
/// </summary>
public class MenuFixture : EngineFixture
{
    public const int GameSceneIndex = 2;

    public MenuFixture()
    {
        DataDir = Directory.CreateTempSubdirectory("chordway-menu-").FullName;
        Application.PersistentDataPath = DataDir;
        SaveManager.Open(DataDir);
        Driver = new UITestDriver(Host);
        // The game scene is a stand-in that only counts its loads.
        World.Current.Scenes.Register(new SceneDefinition(GameSceneIndex, "Game", _ => GameSceneLoads++));
    }

    public string DataDir { get; }

    public UITestDriver Driver { get; }

    /// <summary>How many times the game scene was loaded.</summary>
    public int GameSceneLoads { get; private set; }

    /// <summary>Songs named in code, without pictures or music (the song list only needs names).</summary>
    public static List<LevelData> Songs(params string[] names) => names.Select(n => new LevelData { songName = n }).ToList();

    /// <summary>Builds the menu's UI root over <paramref name="songs"/> and lays it out.</summary>
    public UIController BuildMenu(IReadOnlyList<LevelData> songs)
    {
        SongListsUIPanel.LevelSource = () => songs;
        var controller = MenuUIBuilder.Build();
        Frames(1);
        return controller;
    }

    /// <summary>The created list entry of a song.</summary>
    public static TrackContainerUIController Entry(string songName) =>
        SongListsUIPanel.allSongs.Single(e => e.Data?.songName == songName);

    /// <summary>A descendant of <paramref name="root"/> by its path of names ("Card/Title").</summary>
    public static GameObject Child(GameObject root, string path)
    {
        var t = root.Transform;
        foreach (var part in path.Split('/'))
            t = t.Children.FirstOrDefault(c => c.GameObject.Name == part) ?? throw new InvalidOperationException($"no \"{part}\" under {t.GameObject.Name}");
        return t.GameObject;
    }

    /// <summary>The first object of that name anywhere below <paramref name="root"/> (inactive ones included).</summary>
    public static GameObject Find(GameObject root, string name) =>
        root.GetComponentsInChildren<Transform>(includeInactive: true).Select(t => t.GameObject).FirstOrDefault(g => g.Name == name)
        ?? throw new InvalidOperationException($"no \"{name}\" under {root.Name}");

    /// <summary>Clicks an object through the pointer, as a player would.</summary>
    public void Click(GameObject target) => Driver.ClickOn(target);

    /// <summary>Sets the game state and runs a frame so the screens react.</summary>
    public void SetState(GameState state)
    {
        GameStateManager.CurrentState = state;
        Frames(1);
    }

    /// <summary>A player box standing at <paramref name="percent"/> of the road, registered like the game scene's.</summary>
    public static (PlayerBoxController Box, SplineFollower Follower) PlayerBox(double percent = 0)
    {
        var go = new GameObject("Player Box");
        go.SetActive(false);
        var follower = go.AddComponent<SplineFollower>();
        follower.follow = false;
        var box = go.AddComponent<PlayerBoxController>();
        go.SetActive(true);
        follower.SetPercent(percent);
        return (box, follower);
    }

    public int StoredStars(string songName) => SaveManager.Load(songName + TrackContainerUIController.StarsKeySuffix, 0);

    /// <summary>Presses a key for one frame and lets it go in the next.</summary>
    public void PressKey(KeyCode key)
    {
        Script.Press(key);
        Frames(1);
        Script.Release(key);
        Frames(1);
    }

    /// <summary>Closes and reopens the store, as a restart of the app would.</summary>
    public void ReopenStore()
    {
        SaveManager.Close();
        SaveManager.Open(DataDir);
    }

    public override void Dispose()
    {
        SaveManager.Close();
        base.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp directory is harmless.
        }
    }
}
