using System.Collections.Concurrent;

namespace Chordway.Storage.Tests;

/// <summary>Collects log lines; the writer thread may log, so it is safe from any thread.</summary>
public sealed class LogRecorder
{
    private readonly ConcurrentQueue<(StoreLogLevel Level, string Message)> _lines = new();

    public Action<StoreLogLevel, string> Sink => (level, message) => _lines.Enqueue((level, message));

    public IReadOnlyList<(StoreLogLevel Level, string Message)> Lines => _lines.ToArray();

    public IReadOnlyList<string> Of(StoreLogLevel level) =>
        _lines.Where(l => l.Level == level).Select(l => l.Message).ToArray();

    public void Clear() => _lines.Clear();
}

/// <summary>A fresh directory per test with a database path in it; closes every store a test opened.</summary>
public abstract class StoreTestBase : IDisposable
{
    private readonly List<KeyValueStore> _opened = [];

    protected StoreTestBase()
    {
        // Rejected writes are tried again after short pauses here; the game waits longer between tries.
        KeyValueStore.RetryDelays = [TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(60), TimeSpan.FromMilliseconds(180)];
        Root = Path.Combine(Path.GetTempPath(), "kvstore-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        DbPath = Path.Combine(Root, "save.db");
    }

    protected string Root { get; }

    protected string DbPath { get; set; }

    protected LogRecorder Log { get; } = new();

    protected KeyValueStore Open()
    {
        var store = KeyValueStore.Open(DbPath, Log.Sink);
        _opened.Add(store);
        return store;
    }

    protected KeyValueStore Reopen(KeyValueStore store)
    {
        store.Dispose();
        return Open();
    }

    public void Dispose()
    {
        foreach (var store in _opened)
            store.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp directory is harmless.
        }
        GC.SuppressFinalize(this);
    }
}

/// <summary>Calls the generic store operations for a value or type known only at run time (for theory tables).</summary>
public static class Typed
{
    public static void Save(KeyValueStore store, string key, object value)
    {
        switch (value)
        {
            case bool b: store.Save(key, b); break;
            case int i: store.Save(key, i); break;
            case long l: store.Save(key, l); break;
            case float f: store.Save(key, f); break;
            case double d: store.Save(key, d); break;
            case string s: store.Save(key, s); break;
            default: throw new ArgumentException($"unsupported {value.GetType()}");
        }
    }

    public static (bool Found, object? Value) TryLoad(KeyValueStore store, string key, Type type)
    {
        if (type == typeof(bool)) return (store.TryLoad(key, out bool b), b);
        if (type == typeof(int)) return (store.TryLoad(key, out int i), i);
        if (type == typeof(long)) return (store.TryLoad(key, out long l), l);
        if (type == typeof(float)) return (store.TryLoad(key, out float f), f);
        if (type == typeof(double)) return (store.TryLoad(key, out double d), d);
        if (type == typeof(string)) return (store.TryLoad(key, out string s), s);
        throw new ArgumentException($"unsupported {type}");
    }

    /// <summary>Equality that tells NaN payloads and negative zero apart.</summary>
    public static bool BitwiseEqual(object expected, object? actual) => (expected, actual) switch
    {
        (float e, float a) => BitConverter.SingleToInt32Bits(e) == BitConverter.SingleToInt32Bits(a),
        (double e, double a) => BitConverter.DoubleToInt64Bits(e) == BitConverter.DoubleToInt64Bits(a),
        _ => Equals(expected, actual),
    };
}
