using Microsoft.Data.Sqlite;

namespace Chordway.Storage;

/// <summary>
/// Persistent typed key-value store on a SQLite database file.
/// </summary>
/// <remarks>
/// <para>
/// Writes (<see cref="Save{T}"/>, <see cref="Delete"/>, <see cref="DeleteAll"/>) return at once: they go into an
/// in-memory queue that one background writer thread applies to the file in the order they were made, many at a
/// time in one transaction. Until a write is committed it also sits in an overlay keyed by key (plus a marker for a
/// pending <see cref="DeleteAll"/>), and reads look there first, so a read always sees the newest write of its key.
/// </para>
/// <para>
/// Each batch commits atomically and batches commit in order, so whatever happens to the process the file holds
/// the writes up to some point, never a later one without an earlier one.
/// </para>
/// <para>
/// Meant to be called from one thread (the game's main thread); calls from several threads are safe but are only
/// ordered by when they take the internal lock. The log callback may be called from the writer thread.
/// </para>
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>Overlay entries retired per hold of the lock after a commit; bounds how long a Save can wait.</summary>
    private const int RetireSliceSize = 256;

    private readonly string _filePath;
    private readonly Action<StoreLogLevel, string> _log;

    // Everything below up to the writer fields is guarded by _gate. The writer thread and Flush wait on it too.
    private readonly object _gate = new();
    private readonly Dictionary<string, PendingEntry> _overlay = new(StringComparer.Ordinal);
    private List<PendingOp> _queue = [];
    private List<PendingOp> _spare = [];
    private long _lastIssuedSeq;
    private long _lastDoneSeq;
    private long _pendingClearSeq;
    private bool _writerIdle;
    private bool _closing;
    private int _holds;

    // Set at open when no file can be written (none could be used, or another program owns it): nothing is ever
    // written and every change stays in the overlay.
    private volatile bool _writesLost;

    /// <summary>
    /// Pauses between the tries of a write the database rejects (for example while another process holds its lock
    /// past the busy timeout). After the last one the changes wait, still readable, and go with the next write or
    /// the final one at close.
    /// </summary>
    internal static TimeSpan[] RetryDelays { get; set; } =
        [TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(800), TimeSpan.FromSeconds(2)];

    // Writer thread only: changes whose commit failed every try, written before the next batch.
    private List<PendingOp> _unwritten = [];
    private bool _failing;

    private readonly Thread _writer;
    private readonly SqliteConnection? _writeConnection;
    private readonly SqliteCommand? _upsertCommand;
    private readonly SqliteCommand? _deleteCommand;
    private readonly SqliteCommand? _clearCommand;

    private readonly object _readLock = new();
    private SqliteConnection? _readConnection;
    private SqliteCommand? _selectCommand;

    private int _disposed;

    private KeyValueStore(string filePath, Action<StoreLogLevel, string> log, SqliteConnection? writeConnection,
        SqliteConnection? readConnection)
    {
        _filePath = filePath;
        _log = log;
        _writeConnection = writeConnection;
        _readConnection = readConnection;
        _writesLost = writeConnection is null;

        if (writeConnection is not null)
        {
            _upsertCommand = writeConnection.CreateCommand();
            _upsertCommand.CommandText =
                $"INSERT INTO {DatabaseFile.Table} (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
            _upsertCommand.Parameters.Add("$key", SqliteType.Text);
            _upsertCommand.Parameters.Add("$kind", SqliteType.Integer);
            _upsertCommand.Parameters.Add("$value", SqliteType.Integer);

            _deleteCommand = writeConnection.CreateCommand();
            _deleteCommand.CommandText = $"DELETE FROM {DatabaseFile.Table} WHERE key = $key;";
            _deleteCommand.Parameters.Add("$key", SqliteType.Text);

            _clearCommand = writeConnection.CreateCommand();
            _clearCommand.CommandText = $"DELETE FROM {DatabaseFile.Table};";
        }

        if (readConnection is not null)
        {
            _selectCommand = readConnection.CreateCommand();
            _selectCommand.CommandText = $"SELECT kind, value FROM {DatabaseFile.Table} WHERE key = $key;";
            _selectCommand.Parameters.Add("$key", SqliteType.Text);
        }

        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "KeyValueStore writer" };
        _writer.Start();
    }

    /// <summary>Changes not in the file yet: queued, or waiting after failed writes. After <see cref="Flush"/>, the ones that could not be written.</summary>
    public int UnwrittenChanges
    {
        get
        {
            lock (_gate)
                return _overlay.Count + (_pendingClearSeq != 0 ? 1 : 0);
        }
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath => _filePath;

    /// <summary>
    /// Opens (or creates) the store in <paramref name="filePath"/>, creating its directory if needed.
    /// </summary>
    /// <remarks>
    /// A file that is not a readable SQLite database, fails the integrity check or holds a foreign table layout is
    /// renamed to "&lt;file&gt;.corrupt-&lt;UTC timestamp&gt;" (never deleted), one error line naming both files is
    /// logged, and the store starts on a new empty database. If no database can be used at all, one error line
    /// says so and the store keeps values in memory for this session only. Open itself does not throw for
    /// storage problems.
    /// </remarks>
    /// <param name="filePath">Database file; relative paths are taken from the current directory.</param>
    /// <param name="log">Receives warnings and errors; must not throw. May be called from the writer thread.</param>
    public static KeyValueStore Open(string filePath, Action<StoreLogLevel, string> log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);

        string path = Path.GetFullPath(filePath);
        SqliteConnection? writer = null;
        SqliteConnection? reader = null;
        string? movedTo = null;
        string reason = string.Empty;
        try
        {
            string? directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory))
                Directory.CreateDirectory(directory);

            if (File.Exists(path) && !DatabaseFile.IsUsable(path, out reason))
                movedTo = DatabaseFile.MoveAside(path, DateTime.UtcNow);

            writer = DatabaseFile.OpenWriter(path, out bool walEnabled);
            reader = DatabaseFile.OpenReader(path);

            if (movedTo is not null)
            {
                log(StoreLogLevel.Error,
                    $"Save database '{path}' was unreadable ({reason}); it was renamed to '{movedTo}' " +
                    "and a new empty database was started.");
            }
            if (!walEnabled)
                log(StoreLogLevel.Warning, $"Save database '{path}' could not switch to write-ahead logging.");
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            reader?.Dispose();
            writer?.Dispose();
            reader = null;
            writer = null;
            string what = movedTo is not null
                ? $"was unreadable ({reason}), was renamed to '{movedTo}', and no new database could be created"
                : reason.Length > 0
                    ? $"was unreadable ({reason}) and could not be renamed aside"
                    : "could not be opened";
            log(StoreLogLevel.Error,
                $"Save database '{path}' {what} ({ex.Message}); values are kept in memory for this session only.");
        }

        return new KeyValueStore(path, log, writer, reader);
    }

    /// <summary>
    /// Opens the store in <paramref name="filePath"/> without ever writing to it (another program owns the file): the
    /// stored values are read when the file can be read, and every change is kept in memory for this session only.
    /// One error line gives <paramref name="reason"/>.
    /// </summary>
    public static KeyValueStore OpenSessionOnly(string filePath, string reason, Action<StoreLogLevel, string> log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        string path = Path.GetFullPath(filePath);
        SqliteConnection? reader = null;
        try
        {
            if (File.Exists(path) && DatabaseFile.IsUsable(path, out _))
                reader = DatabaseFile.OpenReader(path);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            reader?.Dispose();
            reader = null;
        }
        log(StoreLogLevel.Error,
            $"Save database '{path}' {reason}; it is {(reader is null ? "not" : "read but not")} written, and changes are kept in memory for this session only.");
        return new KeyValueStore(path, log, null, reader);
    }

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/>, replacing any value of any type. Returns at
    /// once; the write reaches the file in the background, after every earlier write.
    /// </summary>
    /// <typeparam name="T">bool, int, long, float, double or string.</typeparam>
    /// <exception cref="NotSupportedException"><typeparamref name="T"/> is not one of the storable types.</exception>
    /// <exception cref="ObjectDisposedException">The store has been disposed.</exception>
    public void Save<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Enqueue(OpKind.Set, key, ValueCodec.Encode(value));
    }

    /// <summary>Removes <paramref name="key"/>. Returns at once; reads no longer see the key from now on.</summary>
    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Enqueue(OpKind.Delete, key, default);
    }

    /// <summary>Removes every key. Returns at once; reads see an empty store from now on.</summary>
    public void DeleteAll() => Enqueue(OpKind.Clear, null, default);

    /// <summary>
    /// Reads the value stored under <paramref name="key"/>, waiting for the file if the key has no write in
    /// flight. A key stored with another type reads as absent and logs one warning.
    /// </summary>
    /// <typeparam name="T">bool, int, long, float, double or string.</typeparam>
    /// <returns>True with the value when the key holds a <typeparamref name="T"/>; false with default otherwise.</returns>
    public bool TryLoad<T>(string key, out T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ValueKind wanted = ValueCodec.KindOf<T>();
        if (Lookup(key, out StoredValue stored))
        {
            if (stored.Kind == wanted)
            {
                value = ValueCodec.Decode<T>(stored);
                return true;
            }
            _log(StoreLogLevel.Warning,
                $"Save key '{key}' holds a {ValueCodec.NameOf(stored.Kind)} value, not {ValueCodec.NameOf(wanted)}; " +
                "the default was returned.");
        }
        value = default!;
        return false;
    }

    /// <summary>
    /// Reads the value under <paramref name="key"/>, or <paramref name="defaultValue"/> if the key is absent or
    /// holds another type (which also logs one warning). The default is not written back.
    /// </summary>
    public T Load<T>(string key, T defaultValue) => TryLoad(key, out T value) ? value : defaultValue;

    /// <summary>Whether <paramref name="key"/> holds a value of any type, including writes still in flight.</summary>
    public bool Exists(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Lookup(key, out _);
    }

    /// <summary>
    /// Blocks until every write made before this call is committed to the file (or, after a storage failure that
    /// was logged, given up on).
    /// </summary>
    public void Flush()
    {
        lock (_gate)
        {
            long target = _lastIssuedSeq;
            while (_lastDoneSeq < target)
                Monitor.Wait(_gate);
        }
    }

    /// <summary>Writes everything still queued, then closes the file. Later calls other than Dispose throw.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;

        lock (_gate)
        {
            _closing = true;
            Monitor.PulseAll(_gate);
        }
        _writer.Join();

        int lost;
        string? firstKey;
        lock (_gate)
        {
            lost = _overlay.Count;
            firstKey = _overlay.Keys.FirstOrDefault();
        }
        if (lost > 0)
        {
            _log(StoreLogLevel.Error,
                $"Save database '{_filePath}': {lost} change(s) could not be written and are lost now that it closes " +
                $"(the first is '{firstKey}').");
        }

        lock (_readLock)
        {
            _selectCommand?.Dispose();
            _readConnection?.Dispose();
            _selectCommand = null;
            _readConnection = null;
        }
    }

    /// <summary>
    /// Stops the writer from starting new batches until the returned handle is disposed, so tests can observe
    /// writes while they are still queued. <see cref="Flush"/> must not be called while a hold is active.
    /// </summary>
    internal IDisposable HoldWrites()
    {
        lock (_gate)
            _holds++;
        return new WriteHold(this);
    }

    /// <summary>Whether the file itself (ignoring queued writes) has a row for <paramref name="key"/>.</summary>
    internal bool ExistsOnDisk(string key) => ReadFromDisk(key, out _);

    private void ReleaseHold()
    {
        lock (_gate)
        {
            _holds--;
            Monitor.PulseAll(_gate);
        }
    }

    private void Enqueue(OpKind kind, string? key, StoredValue value)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_closing, this);
            long seq = ++_lastIssuedSeq;
            if (kind == OpKind.Clear)
            {
                _overlay.Clear();
                _pendingClearSeq = seq;
            }
            else
            {
                _overlay[key!] = new PendingEntry(seq, kind == OpKind.Delete, value);
            }
            _queue.Add(new PendingOp(seq, kind, key, value));
            if (_writerIdle)
                Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Finds the current value of <paramref name="key"/>: the overlay holds the newest uncommitted write per key;
    /// a pending clear hides everything older; otherwise the file is up to date for this key.
    /// </summary>
    /// <remarks>
    /// Overlay entries are removed only after their batch has committed, and only if no newer write replaced them,
    /// so a key missing from the overlay (with no clear pending) has nothing in flight and the file is current.
    /// </remarks>
    private bool Lookup(string key, out StoredValue value)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_closing, this);
            if (_overlay.TryGetValue(key, out PendingEntry entry))
            {
                value = entry.Value;
                return !entry.IsDelete;
            }
            if (_pendingClearSeq != 0)
            {
                value = default;
                return false;
            }
        }
        return ReadFromDisk(key, out value);
    }

    private bool ReadFromDisk(string key, out StoredValue value)
    {
        lock (_readLock)
        {
            value = default;
            if (_selectCommand is null)
                return false;
            try
            {
                _selectCommand.Parameters[0].Value = key;
                using SqliteDataReader reader = _selectCommand.ExecuteReader();
                if (!reader.Read())
                    return false;
                var kind = (ValueKind)reader.GetInt32(0);
                value = kind == ValueKind.String
                    ? new StoredValue(kind, 0, reader.GetString(1))
                    : new StoredValue(kind, reader.GetInt64(1), null);
                return true;
            }
            catch (SqliteException ex)
            {
                _log(StoreLogLevel.Error, $"Save database '{_filePath}' could not be read for key '{key}' ({ex.Message}).");
                return false;
            }
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            List<PendingOp> batch;
            lock (_gate)
            {
                while (!_closing && (_queue.Count == 0 || _holds > 0))
                {
                    _writerIdle = true;
                    Monitor.Wait(_gate);
                }
                _writerIdle = false;
                if (_queue.Count == 0)
                    break;
                batch = _queue;
                _queue = _spare;
                _spare = null!;
            }

            if (!_writesLost)
            {
                // Changes left from a failed write go first, so the file still sees every change in order.
                List<PendingOp> work = _unwritten.Count == 0 ? batch : [.. _unwritten, .. batch];
                if (CommitWithRetries(work))
                {
                    RetireCommitted(work);
                    _unwritten.Clear();
                }
                else if (!ReferenceEquals(work, _unwritten))
                {
                    _unwritten = [.. work];
                }
            }

            lock (_gate)
            {
                _lastDoneSeq = batch[^1].Seq;
                batch.Clear();
                _spare = batch;
                Monitor.PulseAll(_gate);
            }
        }

        // Closing: one last round of tries for changes that earlier writes could not make.
        if (_unwritten.Count > 0 && CommitWithRetries(_unwritten))
        {
            RetireCommitted(_unwritten);
            _unwritten.Clear();
        }

        _upsertCommand?.Dispose();
        _deleteCommand?.Dispose();
        _clearCommand?.Dispose();
        _writeConnection?.Dispose();
    }

    /// <summary>Commits a batch, trying again after each of <see cref="RetryDelays"/>. Writer thread only.</summary>
    private bool CommitWithRetries(List<PendingOp> batch)
    {
        string? error = null;
        for (int attempt = 0; ; attempt++)
        {
            if (TryCommit(batch, out error))
            {
                if (_failing)
                    _log(StoreLogLevel.Info, $"Save database '{_filePath}' takes writes again; every waiting change is written.");
                _failing = false;
                return true;
            }
            if (attempt >= RetryDelays.Length)
                break;
            if (attempt == 0 && !_failing)
                _log(StoreLogLevel.Warning, $"Save database '{_filePath}' rejected a write ({error}); trying again.");
            Thread.Sleep(RetryDelays[attempt]);
        }
        if (!_failing)
        {
            _log(StoreLogLevel.Error,
                $"Save database '{_filePath}' rejected a write {RetryDelays.Length + 1} times ({error}); the changes are kept " +
                "and written with the next save or when the game closes.");
        }
        _failing = true;
        return false;
    }

    /// <summary>Applies one batch, in order, in one transaction. Runs on the writer thread only.</summary>
    private bool TryCommit(List<PendingOp> batch, out string? error)
    {
        error = null;
        try
        {
            using SqliteTransaction transaction = _writeConnection!.BeginTransaction();
            _upsertCommand!.Transaction = transaction;
            _deleteCommand!.Transaction = transaction;
            _clearCommand!.Transaction = transaction;

            foreach (PendingOp op in batch)
            {
                switch (op.Kind)
                {
                    case OpKind.Set:
                        _upsertCommand.Parameters[0].Value = op.Key;
                        _upsertCommand.Parameters[1].Value = (int)op.Value.Kind;
                        _upsertCommand.Parameters[2].Value = op.Value.Kind == ValueKind.String
                            ? op.Value.Text
                            : op.Value.Bits;
                        _upsertCommand.Parameters[2].SqliteType =
                            op.Value.Kind == ValueKind.String ? SqliteType.Text : SqliteType.Integer;
                        _upsertCommand.ExecuteNonQuery();
                        break;
                    case OpKind.Delete:
                        _deleteCommand.Parameters[0].Value = op.Key;
                        _deleteCommand.ExecuteNonQuery();
                        break;
                    case OpKind.Clear:
                        _clearCommand.ExecuteNonQuery();
                        break;
                }
            }
            transaction.Commit();
            return true;
        }
        catch (Exception ex)
        {
            // The writer thread must survive whatever the database throws, or Flush and Dispose would never return.
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Drops overlay entries whose write is now in the file, keeping any that a newer write replaced.</summary>
    /// <remarks>
    /// Works through the batch a slice at a time, releasing the lock in between, so that a Save on the main thread
    /// never waits for a whole large batch. Entries not yet dropped match the file, so reads stay correct meanwhile.
    /// </remarks>
    private void RetireCommitted(List<PendingOp> batch)
    {
        for (int start = 0; start < batch.Count; start += RetireSliceSize)
        {
            int end = Math.Min(start + RetireSliceSize, batch.Count);
            lock (_gate)
            {
                for (int i = start; i < end; i++)
                {
                    PendingOp op = batch[i];
                    if (op.Kind == OpKind.Clear)
                    {
                        if (_pendingClearSeq == op.Seq)
                            _pendingClearSeq = 0;
                    }
                    else if (_overlay.TryGetValue(op.Key!, out PendingEntry entry) && entry.Seq == op.Seq)
                    {
                        _overlay.Remove(op.Key!);
                    }
                }
            }
        }
    }

    private enum OpKind
    {
        Set,
        Delete,
        Clear,
    }

    /// <summary>One queued write; <see cref="Seq"/> numbers all writes in the order they were made.</summary>
    private readonly record struct PendingOp(long Seq, OpKind Kind, string? Key, StoredValue Value);

    /// <summary>Newest uncommitted write of one key.</summary>
    private readonly record struct PendingEntry(long Seq, bool IsDelete, StoredValue Value);

    private sealed class WriteHold(KeyValueStore owner) : IDisposable
    {
        private KeyValueStore? _owner = owner;

        public void Dispose() => Interlocked.Exchange(ref _owner, null)?.ReleaseHold();
    }
}
