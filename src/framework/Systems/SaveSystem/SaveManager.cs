using Chordway.Engine;
using Chordway.Storage;

namespace Vornik.Scripts.Systems.SaveSystem;

/// <summary>
/// The framework's single door to persistent storage: typed values under text keys. Writes are started and return
/// at once; reads wait for the answer and always see the newest value of their key.
/// </summary>
public static class SaveManager
{
    /// <summary>File name of the store inside the data directory.</summary>
    public const string DatabaseFileName = "save.db";

    private static KeyValueStore? store;
    // Set by a reset: the store is wiped and keeps no write from then until it is closed.
    private static bool sealedAfterReset;

    /// <summary>True when a store is open.</summary>
    public static bool IsOpen => store is not null;

    /// <summary>
    /// Raised (possibly on the store's writer thread) with each error the store reports: a damaged file set aside,
    /// values kept in memory for this session only, a write that could not be made. The text is also logged.
    /// </summary>
    public static event Action<string>? ProblemReported;

    /// <summary>Opens (creating) the store in a data directory; closes any store open before.</summary>
    public static void Open(string dataDirectory)
    {
        Close();
        sealedAfterReset = false;
        store = KeyValueStore.Open(Path.Combine(dataDirectory, DatabaseFileName), Report);
    }

    /// <summary>Opens the store of a data directory that another running game owns: read, never written.</summary>
    public static void OpenSessionOnly(string dataDirectory)
    {
        Close();
        sealedAfterReset = false;
        store = KeyValueStore.OpenSessionOnly(Path.Combine(dataDirectory, DatabaseFileName), "belongs to another running game", Report);
    }

    private static void Report(StoreLogLevel level, string message)
    {
        switch (level)
        {
            case StoreLogLevel.Error:
                Log.Error(message);
                ProblemReported?.Invoke(message);
                break;
            case StoreLogLevel.Warning: Log.Warning(message); break;
            default: Log.Info(message); break;
        }
    }

    /// <summary>Writes every queued change to disk and closes the store.</summary>
    public static void Close()
    {
        store?.Dispose();
        store = null;
    }

    /// <summary>Changes not in the save file yet; after <see cref="Flush"/>, the ones that could not be written.</summary>
    public static int UnwrittenChanges => store?.UnwrittenChanges ?? 0;

    /// <summary>Blocks until every queued write is on disk.</summary>
    public static void Flush() => store?.Flush();

    public static void Save<T>(string identifier, T value)
    {
        if (sealedAfterReset) return;
        Store.Save(identifier, value);
    }

    /// <summary>The stored value, or <paramref name="defaultValue"/> (not written back) when the key is absent.</summary>
    public static T Load<T>(string identifier, T defaultValue)
    {
        var s = Store;
        if (!s.Exists(identifier)) return defaultValue;
        return s.Load(identifier, defaultValue);
    }

    public static bool Exists(string identifier) => Store.Exists(identifier);

    public static void Delete(string identifier) => Store.Delete(identifier);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>
    /// Wipes every stored value for a reset that quits right after: writes made from now until the store is closed
    /// (the quit's own saving of balance and time among them) are dropped, so the next start finds nothing.
    /// </summary>
    public static void DeleteAllAndKeepEmpty()
    {
        Store.DeleteAll();
        if (!sealedAfterReset) Log.Info("Every stored value deleted; nothing more is stored until the game restarts");
        sealedAfterReset = true;
    }

    private static KeyValueStore Store => store ?? throw new InvalidOperationException("SaveManager.Open has not been called.");
}
