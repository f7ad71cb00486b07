/*
 * Covers what reaches the database file and when: on Dispose, on Flush, and when the file refuses
 * a commit. Most checks reopen the store or use ExistsOnDisk, because an ordinary read may be
 * answered from writes still in memory. The two rejection tests use a second SQLite connection to
 * take the entries table away, once for good and once briefly, and follow the outcome through the
 * log and UnwrittenChanges.
 */
using Microsoft.Data.Sqlite;
using Xunit;

namespace Chordway.Storage.Tests;

/// <summary>Values outlive the store object; Dispose and Flush put queued writes on disk.</summary>
public sealed class PersistenceTests : StoreTestBase
{
    [Fact]
    public void Dispose_WritesEverythingQueued_InOrder()
    {
        const int count = 3000;
        var store = Open();
        for (int i = 0; i < count; i++)
        {
            store.Save("k" + i, i);
            store.Save("last", i);
            // The delete directly follows its own save, so order matters: k3 must end up absent
            // and k4 must hold 4. Were the two swapped, k3 would survive.
            if (i % 3 == 0)
                store.Delete("k" + i);
        }
        store.Save("TMP_M", true);
        store.Save("TMP_CA", 1234.5f);

        var reopened = Reopen(store);

        for (int i = 0; i < count; i++)
            Assert.Equal(i % 3 == 0 ? -1 : i, reopened.Load("k" + i, -1));
        // One key is overwritten 3000 times, so 2999 comes back only if the final save was applied
        // last.
        Assert.Equal(count - 1, reopened.Load("last", -1));
        Assert.True(reopened.Load("TMP_M", false));
        Assert.Equal(1234.5f, reopened.Load("TMP_CA", 0f));
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void Flush_PutsEveryEarlierWriteInTheFile()
    {
        using var store = Open();
        for (int i = 0; i < 500; i++)
            store.Save("k" + i, i);
        store.DeleteAll();
        store.Save("after", 1);

        store.Flush();

        // The row saved after DeleteAll must be there and the 500 before it gone, which shows that
        // the queue was applied in call order.
        Assert.True(store.ExistsOnDisk("after"));
        Assert.False(store.ExistsOnDisk("k0"));
        Assert.False(store.ExistsOnDisk("k499"));
    }

    [Fact]
    public void FreshStore_ReadsDefaultsAndStoresNothing()
    {
        var store = Open();
        Assert.Equal(0, store.Load("TMP_S", 0));
        Assert.True(store.Load("TMP_V", true));
        Assert.False(store.Exists("TMP_S"));

        var reopened = Reopen(store);
        // Reading with a default must not store that default, so both keys are still absent after
        // a reopen.
        Assert.False(reopened.Exists("TMP_S"));
        Assert.False(reopened.Exists("TMP_V"));
    }

    [Fact]
    public void DisposedStore_RejectsCalls_AndDisposeTwiceIsHarmless()
    {
        var store = Open();
        store.Dispose();
        // StoreTestBase disposes each store it opened, including those a test has already closed,
        // so a repeated Dispose has to do nothing.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.Save("a", 1));
        Assert.Throws<ObjectDisposedException>(() => store.Load("a", 0));
        Assert.Throws<ObjectDisposedException>(() => store.Exists("a"));
        Assert.Throws<ObjectDisposedException>(() => store.DeleteAll());
    }

    [Fact]
    public void RejectedWrite_IsLoggedOnce_AndChangesStayReadableInMemory()
    {
        using var store = Open();
        store.Save("a", 1);
        // Commits a before the table goes; left in the queue, it could be refused too and raise
        // the count checked below.
        store.Flush();

        // Another program pulls the table out from under the store, so its next commit fails.
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var drop = other.CreateCommand();
            drop.CommandText = "DROP TABLE entries;";
            drop.ExecuteNonQuery();
        }

        store.Save("b", 2);
        store.Flush();
        store.Save("c", 3);
        store.Delete("b");
        store.Flush();

        Assert.Equal(3, store.Load("c", 0));
        Assert.False(store.Exists("b"));
        string error = Assert.Single(Log.Of(StoreLogLevel.Error));
        Assert.Contains(DbPath, error);
        // Three writes followed the drop, yet 2 is expected, which matches the distinct keys b and
        // c: the save and the delete of b count once.
        Assert.Equal(2, store.UnwrittenChanges);

        // What never reached the file is said at close, not passed over.
        store.Dispose();
        Assert.Contains(Log.Of(StoreLogLevel.Error), l => l.Contains("2 change(s) could not be written and are lost"));
    }

    [Fact]
    public void A_write_rejected_for_a_while_is_tried_again_and_reaches_the_file_with_every_later_change()
    {
        var store = Open();
        store.Save("a", 1);
        store.Flush();
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var drop = other.CreateCommand();
            // A rename keeps the row for a and can be undone, unlike the drop in the previous
            // test.
            drop.CommandText = "ALTER TABLE entries RENAME TO held;";
            drop.ExecuteNonQuery();

            // The first try fails; the table comes back while the store is still trying.
            store.Save("b", 2);
            // Waiting for the warning proves that a try has failed before the table returns; ten
            // seconds is only the upper limit. The retry pauses set in StoreTestBase total 260 ms,
            // so nothing slow belongs between here and the rename back.
            Assert.True(SpinWait.SpinUntil(() => Log.Of(StoreLogLevel.Warning).Any(l => l.Contains("trying again")), TimeSpan.FromSeconds(10)));
            store.Save("c", 3);
            drop.CommandText = "ALTER TABLE held RENAME TO entries;";
            drop.ExecuteNonQuery();
        }
        store.Save("d", 4);
        store.Flush();

        Assert.Equal(0, store.UnwrittenChanges);
        // Reopening discards the old store's memory, so all four values must come from the file.
        store = Reopen(store);
        Assert.Equal((1, 2, 3, 4), (store.Load("a", 0), store.Load("b", 0), store.Load("c", 0), store.Load("d", 0)));
        Assert.Empty(Log.Of(StoreLogLevel.Error));
        Assert.Contains(Log.Of(StoreLogLevel.Warning), l => l.Contains("trying again"));
    }
}
