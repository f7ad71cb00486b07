/*
 * Exercises SaveManager against a real directory on disk: defaults for missing keys, deletion, and
 * values that outlive a close and reopen. The store is static, so the constructor opens it on a
 * directory of its own for the test, and Dispose closes it before deleting that directory.
 */
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Chordway.Tests.Framework.Systems.SaveSystem;

public sealed class SaveManagerTests : IDisposable
{
    /// <summary>
    /// The random name keeps runs from reading each other's saved values.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cw-save-" + Guid.NewGuid().ToString("N"));

    public SaveManagerTests() => SaveManager.Open(_dir);

    [Fact]
    public void Fresh_install_reads_defaults_and_stores_nothing()
    {
        Assert.Equal(0, SaveManager.Load(VornikSaveKeys.Score, 0));
        Assert.True(SaveManager.Load(VornikSaveKeys.IsVibrationOn, true));
        Assert.False(SaveManager.Exists(VornikSaveKeys.Score));
    }

    [Fact]
    public void Delete_and_delete_all_bring_back_defaults_even_before_the_writes_land()
    {
        SaveManager.Save("k", 5);
        SaveManager.Delete("k");
        // The default of 7 differs from the deleted 5, so a stale value would show.
        Assert.Equal(7, SaveManager.Load("k", 7));

        SaveManager.Save(VornikSaveKeys.CurrencyAmount, 12.5f);
        SaveManager.Save("Neon DriftStars", 2);
        SaveManager.DeleteAll();
        Assert.Equal(0f, SaveManager.Load(VornikSaveKeys.CurrencyAmount, 0f));
        Assert.Equal(0, SaveManager.Load("Neon DriftStars", 0));
    }

    [Fact]
    public void Values_survive_close_and_reopen_and_keys_are_case_sensitive()
    {
        // This number needs a double: a float near 63.9 billion would lose the .25.
        SaveManager.Save(VornikSaveKeys.LastTimeOnline, 63_900_000_000.25);
        SaveManager.Save("SongIsFavorite", true);
        SaveManager.Close();
        SaveManager.Open(_dir);
        Assert.Equal(63_900_000_000.25, SaveManager.Load(VornikSaveKeys.LastTimeOnline, 0.0));
        Assert.True(SaveManager.Load("SongIsFavorite", false));
        // The key differs from the stored one only in its first letter, so it must read as
        // missing.
        Assert.False(SaveManager.Load("songIsFavorite", false));
    }

    public void Dispose()
    {
        SaveManager.Close();
        Directory.Delete(_dir, recursive: true);
    }
}
