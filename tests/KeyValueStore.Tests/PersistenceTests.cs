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
            if (i % 3 == 0)
                store.Delete("k" + i);
        }
        store.Save("TMP_M", true);
        store.Save("TMP_CA", 1234.5f);

        var reopened = Reopen(store);

        for (int i = 0; i < count; i++)
            Assert.Equal(i % 3 == 0 ? -1 : i, reopened.Load("k" + i, -1));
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
        Assert.False(reopened.Exists("TMP_S"));
        Assert.False(reopened.Exists("TMP_V"));
    }

    [Fact]
    public void DisposedStore_RejectsCalls_AndDisposeTwiceIsHarmless()
    {
        var store = Open();
        store.Dispose();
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
    }
}
