using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Chordway.Storage;

/// <summary>
/// Opening, checking and setting up the database file, and moving an unusable file out of the way.
/// </summary>
internal static class DatabaseFile
{
    /// <summary>Name of the single table; one row per key.</summary>
    public const string Table = "entries";

    /// <summary>Suffixes of the files SQLite keeps beside the database; they belong with the file they sit beside.</summary>
    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    /// <summary>Columns (name, declared type) that an existing table must have to be read as ours.</summary>
    private static readonly (string Name, string Type)[] ExpectedColumns =
        [("key", "TEXT"), ("kind", "INTEGER"), ("value", "ANY")];

    /// <summary>The first 16 bytes of every SQLite database file.</summary>
    private static ReadOnlySpan<byte> DatabaseMagic => "SQLite format 3\0"u8;

    private const string QuarantineInfix = ".corrupt-";
    private const string TimestampFormat = "yyyyMMdd'T'HHmmss'Z'";
    private const string IntegrityOk = "ok";
    private const int MaxReasonLength = 200;

    // Keys compare byte-wise (BINARY collation), so "Stars" and "stars" are different rows. Numbers are stored
    // as integers (floating-point ones as bit patterns) and the kind column says how to read them back.
    private static readonly string CreateSchemaSql =
        $"CREATE TABLE IF NOT EXISTS {Table} (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value ANY) " +
        "WITHOUT ROWID, STRICT;";

    /// <summary>
    /// Connection string for one private, unpooled connection: pooling would keep the file open after
    /// <see cref="KeyValueStore.Dispose"/>, which would stop a file from being moved or reopened cleanly.
    /// </summary>
    public static string ConnectionString(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate) =>
        new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Cache = SqliteCacheMode.Private,
        Pooling = false,
    }.ToString();

    /// <summary>
    /// Checks an existing file: it must be a SQLite database that passes the integrity check and, if it has our
    /// table, with our columns. Returns false with a short reason otherwise.
    /// </summary>
    /// <remarks>
    /// The check only reads: a read-write connection would, on closing, fold the write-ahead log into the file
    /// or delete it, and the file is to be kept exactly as it was found if it turns out to be unusable.
    /// </remarks>
    public static bool IsUsable(string path, out string reason)
    {
        if (!HasDatabaseHeader(path))
        {
            reason = "not a SQLite database";
            return false;
        }
        try
        {
            using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
            connection.Open();

            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA integrity_check;";
                var verdict = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture);
                if (!string.Equals(verdict, IntegrityOk, StringComparison.Ordinal))
                {
                    reason = "integrity check failed: " + OneLine(verdict);
                    return false;
                }
            }

            using (var columns = connection.CreateCommand())
            {
                columns.CommandText = "SELECT name, type FROM pragma_table_info($table) ORDER BY cid;";
                columns.Parameters.AddWithValue("$table", Table);
                using var reader = columns.ExecuteReader();
                var found = new List<(string, string)>();
                while (reader.Read())
                    found.Add((reader.GetString(0), reader.GetString(1).ToUpperInvariant()));
                if (found.Count > 0 && !found.SequenceEqual(ExpectedColumns))
                {
                    reason = $"table '{Table}' has unexpected columns";
                    return false;
                }
            }

            reason = string.Empty;
            return true;
        }
        catch (SqliteException ex)
        {
            reason = ex.Message;
            return false;
        }
    }

    /// <summary>Squeezes SQLite's multi-line integrity report into a short single line for the log.</summary>
    private static string OneLine(string? text)
    {
        string flat = string.Join("; ", (text ?? string.Empty).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return flat.Length <= MaxReasonLength ? flat : flat[..MaxReasonLength] + "…";
    }

    /// <summary>Whether the file is empty (SQLite treats that as a new database) or starts with SQLite's magic.</summary>
    private static bool HasDatabaseHeader(string path)
    {
        Span<byte> head = stackalloc byte[DatabaseMagic.Length];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length == 0)
            return true;
        return stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length &&
               head.SequenceEqual(DatabaseMagic);
    }

    /// <summary>
    /// Renames <paramref name="path"/> to "&lt;path&gt;.corrupt-&lt;UTC timestamp&gt;" (with a counter if that name is
    /// taken) and moves its journal files along under the matching names, so that the kept copy stays whole and
    /// a stale write-ahead log can never be replayed into the fresh database. Returns the new name.
    /// </summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        string stamp = utcNow.ToString(TimestampFormat, CultureInfo.InvariantCulture);
        string target = path + QuarantineInfix + stamp;
        for (int attempt = 2; File.Exists(target) || CompanionSuffixes.Any(s => File.Exists(target + s)); attempt++)
            target = path + QuarantineInfix + stamp + "-" + attempt.ToString(CultureInfo.InvariantCulture);

        File.Move(path, target);
        foreach (string suffix in CompanionSuffixes)
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    /// <summary>
    /// Opens the connection the writer thread uses: write-ahead logging, full sync on commit, schema created.
    /// Returns whether the file really is in WAL mode (some file systems refuse it).
    /// </summary>
    public static SqliteConnection OpenWriter(string path, out bool walEnabled)
    {
        var connection = new SqliteConnection(ConnectionString(path));
        try
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA journal_mode=WAL;";
            walEnabled = string.Equals(
                Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture), "wal",
                StringComparison.OrdinalIgnoreCase);
            // FULL syncs the log on every commit, so a finished Flush survives power loss, not only a killed process;
            // batching keeps the number of syncs small.
            command.CommandText = "PRAGMA synchronous=FULL;" + CreateSchemaSql;
            command.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Opens the connection that answers reads; it can only read, and sees every committed batch.</summary>
    public static SqliteConnection OpenReader(string path)
    {
        var connection = new SqliteConnection(ConnectionString(path));
        try
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA query_only=1;";
            command.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }
}
