/*
 * Proves that the game can start and play without usable settings files. One class plays a whole
 * level with a bot on settings built in code. The other points the engine's assets path at a
 * temporary folder, writes a damaged JSON file where a loader will look, runs that loader or the
 * whole framework launch, and compares the result with a freshly constructed settings object and
 * the captured log. Assets path and loaded resources are shared by the process, so they are set
 * before each test and put back after it.
 */
using Chordway.Engine;
using Chordway.Engine.Testing;
using Scripts.Game.Autoplay;
using Scripts.Game.Scenes;
using Scripts.LevelAssets;
using Vornik.Scripts.Systems;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Data;

/// <summary>The game's built-in designer values play a level on their own.</summary>
public sealed class BuiltInSettingsTests : Chordway.Tests.Game.Play.PlayFixture
{
    [Fact]
    public void The_built_in_level_and_play_settings_play_a_level_to_its_end()
    {
        // The fixture takes its settings from these two delegates, so they must be replaced before
        // LoadLevel; freshly constructed objects mean that no settings file has a part in the run.
        LevelSettings = () => new LevelSettings();
        PlaySettings = () => new PlaySettings();
        var bot = new AutoplayBot(new ScriptTouchDriver(Script));
        // The bot acts from the frame hook and steers through the scripted touch driver, so its
        // input reaches the game the way a player's would.
        Host.BeforeFrame += bot.BeforeFrame;

        LoadLevel(Song(24, Pattern("StrictlyForward", 4, 12).Append((16, "Fence"))));
        // Waiting for either ending lets a failed run reach the state check below at once, instead
        // of using up the limit of 60 * 40 = 2400.
        Until(() => GameStateManager.CurrentState is GameState.LevelComplete or GameState.LevelFailed, 60 * 40);

        Assert.Equal(GameState.LevelComplete, GameStateManager.CurrentState);
        // The full name is needed because the fixture's own LevelSettings member hides the type in
        // this expression.
        Assert.Equal(Scripts.LevelAssets.LevelSettings.ColourCount, new LevelSettings().ballsMaterials.Count);
        Assert.True(Scripts.UI.ScoreManager.Score > 0);
    }
}

/// <summary>Settings files with bad contents: each falls back to working built-in values with one line naming the file.</summary>
public sealed class SettingsFallbackTests : EngineFixture
{
    private readonly string _root = Directory.CreateTempSubdirectory("cw-settings-").FullName;
    /// <summary>
    /// A field initialiser runs before the base constructor and before this constructor's body, so
    /// this holds the path as it was before the test touched it.
    /// </summary>
    private readonly string _previousAssets = Application.AssetsPath;

    public SettingsFallbackTests()
    {
        Application.AssetsPath = _root;
        // Resources loaded by an earlier test are dropped, so that the next load has to look in
        // the new folder.
        Resources.UnloadAll();
    }

    /// <summary>
    /// Turns a resource path into a file under the temporary root: "Pooling System/Settings"
    /// becomes Resources/Pooling System/Settings.json, with its folders made first. The full path
    /// is returned because the tests look for it in the log.
    /// </summary>
    private string Write(string path, string json)
    {
        var file = Path.Combine(_root, "Resources", path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return file;
    }

    /// <summary>
    /// Has to be a constant because attribute arguments are built from it. It carries no braces, so
    /// that each row can add its one bad field after the type.
    /// </summary>
    private const string Level = "\"$type\":\"Scripts.LevelAssets.LevelSettings\"";

    /// <summary>
    /// Each row breaks one field in an otherwise valid file. 1e9 parses as a number and fails the
    /// 0.5 to 200 range, while 1e400 is beyond what a double can hold and gets a different message.
    /// </summary>
    [Theory]
    [InlineData("{" + Level + ",\"roadSpeed\":0}", "roadSpeed", "outside 0.5 to 200")]
    [InlineData("{" + Level + ",\"roadSpeed\":-4}", "roadSpeed", "outside")]
    [InlineData("{" + Level + ",\"roadSpeed\":1e9}", "roadSpeed", "outside")]
    [InlineData("{" + Level + ",\"roadSpeed\":1e400}", "roadSpeed", "out of range")]
    [InlineData("{" + Level + ",\"roadSpeed\":\"fast\"}", "roadSpeed", "text where a number is expected")]
    [InlineData("{" + Level + ",\"roadSpeed\":null}", "roadSpeed", "null where a number is expected")]
    [InlineData("{" + Level + ",\"collectiblesToSpawn\":0}", "collectiblesToSpawn", "outside")]
    [InlineData("{" + Level + ",\"climbHeight\":-1}", "climbHeight", "outside")]
    [InlineData("{" + Level + ",\"ballsMaterials\":[]}", "ballsMaterials", "has 0 entries")]
    [InlineData("{" + Level + ",\"ballsMaterials\":null}", "ballsMaterials", "null where a list is expected")]
    [InlineData("{" + Level + ",\"roadColors\":[[1,1,1]]}", "roadColors", "has 1 entries")]
    [InlineData("{" + Level + ",\"trailColors\":[null,[1,1,1],[1,1,1]]}", "entry 0", "null")]
    [InlineData("{" + Level + ",\"finishSplinePoints\":[[0,0,0]]}", "finishSplinePoints", "at least 2")]
    public void A_bad_level_settings_value_is_named_and_its_built_in_value_used(string json, string field, string problem)
    {
        var file = Write(LevelSettings.ResourcePath, json);
        using var log = new LogCapture(LogLevel.Warning);

        var settings = LevelSettings.Load();

        var builtIn = new LevelSettings();
        // File, field and problem have to stand in the same message; three separate lines that
        // mention one each would not pass.
        Assert.Contains(log.Messages, l => l.Contains(file) && l.Contains(field) && l.Contains(problem));
        // All these fields are compared on every row, so the bad one must have fallen back and the
        // ones absent from the file must still hold their built-in values.
        Assert.Equal(builtIn.roadSpeed, settings.roadSpeed);
        Assert.Equal(builtIn.collectiblesToSpawn, settings.collectiblesToSpawn);
        Assert.Equal(builtIn.climbHeight, settings.climbHeight);
        Assert.All(new[] { settings.ballsMaterials.Count, settings.trailColors.Count, settings.roadColors.Count },
            n => Assert.Equal(LevelSettings.ColourCount, n));
        Assert.True(settings.finishSplinePoints.Count >= 2);
    }

    /// <summary>
    /// The rows run from no content at all, through cut or non-object JSON, to well-formed objects
    /// whose type is unknown or is a different settings class.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"$type\":\"Scripts.LevelAssets.LevelSet")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("\u0001\u0002garbage")]
    [InlineData("{\"$type\":\"Nowhere.NoSuchType\"}")]
    [InlineData("{\"$type\":\"Scripts.Game.Scenes.PlaySettings\"}")]
    public void An_unreadable_level_settings_file_gives_the_built_in_values_after_one_error(string content)
    {
        var file = Write(LevelSettings.ResourcePath, content);
        using var log = new LogCapture(LogLevel.Warning);

        var settings = LevelSettings.Load();

        // Exactly one message at warning level or above is allowed, so a file that fails as a
        // whole must not also be reported field by field.
        var line = Assert.Single(log.Messages);
        Assert.Contains(file, line);
        Assert.Contains("using the built-in level settings", line);
        Assert.Equal(LevelSettings.ColourCount, settings.fenceMaterials.Count);
    }

    [Fact]
    public void An_empty_list_of_backdrop_rings_falls_back_to_the_built_in_rings()
    {
        // Two fields are bad at once, so the file must be named in two messages, and the radius of
        // -1 must come back as 0.5.
        var file = Write(PlaySettings.ResourcePath, "{\"$type\":\"Scripts.Game.Scenes.PlaySettings\",\"backgroundRings\":[],\"ballRadius\":-1}");
        using var log = new LogCapture(LogLevel.Warning);

        var settings = PlaySettings.Load();

        Assert.Equal(new PlaySettings().backgroundRings, settings.backgroundRings);
        Assert.Equal(0.5f, settings.ballRadius);
        Assert.Equal(2, log.Messages.Count(l => l.Contains(file)));
    }

    [Theory]
    [InlineData("Game Fade System/Settings", "{")]
    [InlineData("Game Fade System/Settings", "null")]
    [InlineData("Game Fade System/Settings", "{\"$type\":\"Vornik.Scripts.Systems.PoolingSystem.PoolingSettings\"}")]
    [InlineData("Pooling System/Settings", "[]")]
    [InlineData("Pooling System/Settings", "{\"$type\":\"No.Such\"}")]
    [InlineData("Upgrades System/Settings", "{\"$type\":\"Vornik.Scripts.Systems.UpgradesSystem.UpgradesSystemSettings\",\"isSystemEnabled\":")]
    [InlineData("Ranking System/Default Rank", "{\"$type\":\"Nowhere.Rank\"}")]
    [InlineData("Store Review System/Settings", "")]
    [InlineData("Offline System/Settings", "\"text\"")]
    [InlineData("Game Currency System/Settings", "{\"$type\":\"Vornik.Scripts.Systems.GameCurrencySystem.GameCurrencySettings\",\"currencyDisplaySettings\":7}")]
    [InlineData("Advertising System/Settings", "{")]
    public void Every_framework_manager_launches_on_a_damaged_settings_file_and_names_it(string path, string content)
    {
        var file = Write(path, content);
        var store = Directory.CreateTempSubdirectory("cw-settings-store-").FullName;
        // The launch needs an open save store; a temporary one keeps the test away from any real
        // save data.
        Vornik.Scripts.Systems.SaveSystem.SaveManager.Open(store);
        using var log = new LogCapture(LogLevel.Warning);
        try
        {
            VornikCore.Initialize();
            Frames(2);
        }
        finally
        {
            // The store is closed before its folder is deleted, and both happen even when the
            // launch throws.
            Vornik.Scripts.Systems.SaveSystem.SaveManager.Close();
            Directory.Delete(store, recursive: true);
        }

        // The launch went through every manager (it throws otherwise) and said which file it could not use.
        Assert.Contains(log.Messages, l => l.Contains(file));
    }

    public override void Dispose()
    {
        // The path goes back before the resources are dropped, so a later load can't pick up the
        // damaged files; the folder is deleted last, once nothing points at it.
        Application.AssetsPath = _previousAssets;
        Resources.UnloadAll();
        base.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
