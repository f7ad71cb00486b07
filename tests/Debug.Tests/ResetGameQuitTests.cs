/*
 * Runs the whole game headless against a temporary save folder, triggers Reset Game in the middle
 * of the run, and then reads the database file directly to see that shutting down wrote nothing
 * back.
 */
using Chordway.Engine;
using Chordway.Engine.Testing;
using Microsoft.Data.Sqlite;
using Scripts.Game.Boot;
using Vornik.Scripts.Systems.GameCurrencySystem;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.SaveSystem;

namespace Chordway.Tests.Debug;

/// <summary>Reset Game on the running game: the quit that follows it runs the whole quit path of the host.</summary>
public sealed class ResetGameQuitTests : EngineFixture
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cw-reset-" + Guid.NewGuid().ToString("N"));

    private List<string> StoredKeys()
    {
        // Read-only mode does not create a missing file, so an empty result means a real, empty
        // table. Without pooling the file is released on dispose, and the folder can be deleted.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_dir, SaveManager.DatabaseFileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key FROM entries";
        using var reader = command.ExecuteReader();
        var keys = new List<string>();
        while (reader.Read()) keys.Add(reader.GetString(0));
        return keys;
    }

    [Fact]
    public void After_reset_game_the_quit_leaves_nothing_stored()
    {
        Host.BeforeFrame += () =>
        {
            // Acts on one frame only, well after start-up. The currency gain and the focus change
            // give the game something to save before the reset.
            if (Time.FrameCount != 30) return;
            GameCurrencyManager.CurrencyAmount += 250;
            Application.SetFocus(false);
            Application.SetFocus(true);
            DebugOptions.Current.ResetGame();
        };

        var run = GameBootstrap.Run(new GameOptions { Headless = true, DataDir = _dir, Seed = 5, Seconds = 20 }, Host);

        Assert.Equal("quit", run.StopReason);
        Assert.Empty(StoredKeys());
    }

    public override void Dispose()
    {
        // The store must be closed before its folder is deleted, as an open database file can
        // block that.
        SaveManager.Close();
        base.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
