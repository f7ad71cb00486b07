/*
 * Feeds the store files that it cannot use as its database and checks that the old bytes survive
 * under a timestamped save.db.corrupt- name while an empty, working store takes over the path.
 * Each bad file is written at DbPath before Open is called, because the rename and its error line
 * are expected during opening. MakeDamagedFile supplies the theory's cases, two of which start
 * from a real database produced by WriteRealDatabase. The last test is the counter-case: a missing
 * directory and a healthy file must cause neither a log line nor a renamed file.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Chordway.Storage.Tests;

/// <summary>An unusable database file is kept under a new name and the store starts empty.</summary>
public sealed class CorruptFileTests : StoreTestBase
{
    private const int PageSize = 4096;

    /// <summary>
    /// Each string selects a case in MakeDamagedFile; a row without a matching case there fails
    /// with ArgumentOutOfRangeException.
    /// </summary>
    [Theory]
    [InlineData("text")]
    [InlineData("zeros")]
    [InlineData("cut header")]
    [InlineData("damaged pages")]
    [InlineData("foreign table")]
    public void UnusableFile_IsRenamedAside_AndAFreshDatabaseStarts(string damage)
    {
        byte[] original = MakeDamagedFile(damage);
        // Two kinds of damage first open a real store that shares this Log, so it is emptied to
        // make the single-line checks cover only the opening below.
        Log.Clear();

        var store = Open();

        string error = Assert.Single(Log.Lines).Message;
        Assert.Equal(StoreLogLevel.Error, Assert.Single(Log.Lines).Level);
        // The wildcard also matches a renamed companion such as a -wal file, so those are filtered
        // out before the main file is counted.
        string[] aside = Directory.GetFiles(Root, "save.db.corrupt-*").Where(f => !HasCompanionSuffix(f)).ToArray();
        string moved = Assert.Single(aside);
        // The pattern is anchored only at the end: the directory part may precede it, but nothing
        // may follow the Z.
        Assert.Matches(@"save\.db\.corrupt-\d{8}T\d{6}Z$", moved);
        Assert.Equal(original, File.ReadAllBytes(moved));
        Assert.Contains(DbPath, error);
        Assert.Contains(moved, error);
        Assert.DoesNotContain('\n', error);

        Assert.False(store.Exists("k0"));
        store.Save("TMP_H", 12);
        var reopened = Reopen(store);
        Assert.Equal(12, reopened.Load("TMP_H", 0));
        // Still one line after a save, a close and a second opening, so the replacement file was
        // itself accepted without complaint.
        Assert.Single(Log.Lines);
        Assert.True(File.Exists(moved));
    }

    [Fact]
    public void CorruptFile_TakesItsWriteAheadLogAlong()
    {
        File.WriteAllText(DbPath, "not a database");
        // The cast wraps at 256, giving 0 to 255 sixteen times over, a pattern that can be
        // recognised after the move.
        byte[] staleLog = Enumerable.Range(0, PageSize).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(DbPath + "-wal", staleLog);

        using var store = Open();

        string moved = Assert.Single(Directory.GetFiles(Root, "save.db.corrupt-*"), f => !HasCompanionSuffix(f));
        // SQLite finds a write-ahead log by the database's name plus -wal. The old log therefore
        // has to move with its file, or the fresh database would sit beside a log that isn't its
        // own.
        Assert.Equal(staleLog, File.ReadAllBytes(moved + "-wal"));
        store.Save("a", 1);
        store.Flush();
        Assert.Equal(1, store.Load("a", 0));
        Assert.Single(Log.Lines);
    }

    [Fact]
    public void SecondCorruption_GetsItsOwnName()
    {
        File.WriteAllText(DbPath, "first bad file");
        Open().Dispose();
        // Overwrites the fresh database that the first opening left at the same path; that store
        // is disposed first, so it no longer uses the file.
        File.WriteAllText(DbPath, "second bad file");
        Open().Dispose();

        // Both renames can fall within the same second, which the timestamp cannot tell apart, so
        // this test counts files instead of matching the exact name pattern.
        string[] aside = Directory.GetFiles(Root, "save.db.corrupt-*").Where(f => !HasCompanionSuffix(f)).ToArray();
        Assert.Equal(2, aside.Length);
        // Directory listings have no guaranteed order, so the contents are sorted before they are
        // compared.
        Assert.Equal(["first bad file", "second bad file"],
            aside.Select(File.ReadAllText).Order(StringComparer.Ordinal));
        Assert.Equal(2, Log.Of(StoreLogLevel.Error).Count);
    }

    [Fact]
    public void HealthyFileAndMissingDirectory_OpenWithoutComplaint()
    {
        DbPath = Path.Combine(Root, "nested", "deeper", "save.db");
        var store = Open();
        // The half is exactly representable in a double at this size, so the reload can be
        // compared without a tolerance.
        store.Save("TMP_LTO", 638_712_345_678.5);
        var reopened = Reopen(store);

        Assert.Equal(638_712_345_678.5, reopened.Load("TMP_LTO", 0.0));
        Assert.Empty(Log.Lines);
        Assert.Empty(Directory.GetFiles(Root, "*.corrupt-*", SearchOption.AllDirectories));
    }

    private static bool HasCompanionSuffix(string file) =>
        file.EndsWith("-wal", StringComparison.Ordinal) || file.EndsWith("-shm", StringComparison.Ordinal) ||
        file.EndsWith("-journal", StringComparison.Ordinal);

    /// <summary>Writes a damaged database file at <see cref="StoreTestBase.DbPath"/> and returns its bytes.</summary>
    private byte[] MakeDamagedFile(string damage)
    {
        switch (damage)
        {
            case "text":
                File.WriteAllText(DbPath, string.Concat(Enumerable.Repeat("this is not a save file\n", 200)));
                break;
            case "zeros":
                File.WriteAllBytes(DbPath, new byte[2 * PageSize]);
                break;
            case "cut header":
                WriteRealDatabase();
                // 60 bytes keep SQLite's 16-byte signature but end inside its 100-byte header, so
                // the file starts out looking genuine.
                File.WriteAllBytes(DbPath, File.ReadAllBytes(DbPath)[..60]);
                break;
            case "damaged pages":
            {
                WriteRealDatabase();
                byte[] bytes = File.ReadAllBytes(DbPath);
                // With more than 16384 bytes, the loop below overwrites at least 4097; a smaller
                // file could pass through barely touched or unchanged.
                Assert.True(bytes.Length > 4 * PageSize, "test database should span several pages");
                // The first 8192 bytes, header included, and the last 4096 stay as they were, so
                // the damage shows only to a check that looks past the header.
                for (int i = 2 * PageSize; i < bytes.Length - PageSize; i++)
                    bytes[i] = (byte)(i * 7 + 3);
                File.WriteAllBytes(DbPath, bytes);
                break;
            }
            case "foreign table":
                // A sound SQLite file whose entries table has other columns, so an integrity check
                // alone would accept it. Pooling is off so that closing the connection really
                // releases the file before it is read and renamed.
                using (var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "CREATE TABLE entries (id INTEGER PRIMARY KEY, name TEXT); " +
                                          "INSERT INTO entries (name) VALUES ('someone else''s');";
                    command.ExecuteNonQuery();
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
        return File.ReadAllBytes(DbPath);
    }

    private void WriteRealDatabase()
    {
        // Disposal at the end of the method puts the queued rows in the file before the caller
        // reads it. 400 values of 100 characters make about 40,000 bytes, well over the 16384 that
        // the page damage needs.
        using var store = Open();
        for (int i = 0; i < 400; i++)
            store.Save("k" + i, new string((char)('a' + i % 26), 100));
    }
}
