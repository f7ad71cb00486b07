/*
 * Compares what reads return while writes are queued, after they are committed and after a reopen;
 * the answers must agree in all three states. HoldWrites makes the queued state repeatable by
 * keeping the writer back until its using block ends, and ExistsOnDisk shows what the file holds
 * meanwhile. The scripted theory covers chosen orders of saves and deletes, while the random one
 * leaves the writer running and compares each read with a dictionary.
 */
using Xunit;

namespace Chordway.Storage.Tests;

/// <summary>Reads must see the newest write of a key even while that write is still queued.</summary>
public sealed class ReadThroughTests : StoreTestBase
{
    [Fact]
    public void Save_IsVisibleToReadsBeforeItReachesTheFile()
    {
        using var store = Open();
        store.Save("TMP_S", 1);
        store.Flush();

        using (store.HoldWrites())
        {
            store.Save("TMP_S", 2);
            store.Save("TMP_M", true);

            Assert.Equal(2, store.Load("TMP_S", 0));
            Assert.True(store.Load("TMP_M", false));
            Assert.True(store.Exists("TMP_M"));
            // Shows that the three reads above were answered from the queue, since the file
            // doesn't have the key yet.
            Assert.False(store.ExistsOnDisk("TMP_M"));
        }

        store.Flush();
        Assert.True(store.ExistsOnDisk("TMP_M"));
        Assert.Equal(2, store.Load("TMP_S", 0));
    }

    [Fact]
    public void Delete_HidesACommittedKeyAtOnce()
    {
        using var store = Open();
        store.Save("k", 5);
        store.Flush();

        using (store.HoldWrites())
        {
            store.Delete("k");
            // The default 7 differs from the committed 5, so a read that slipped past the queued
            // delete would be noticed.
            Assert.Equal(7, store.Load("k", 7));
            Assert.False(store.Exists("k"));
            Assert.False(store.TryLoad("k", out int _));
            // The row is still in the file, so only the queued delete can be hiding it.
            Assert.True(store.ExistsOnDisk("k"));
        }

        store.Flush();
        Assert.False(store.ExistsOnDisk("k"));
        var reopened = Reopen(store);
        Assert.Equal(7, reopened.Load("k", 7));
    }

    [Fact]
    public void DeleteAll_HidesCommittedKeysButNotLaterSaves()
    {
        var store = Open();
        store.Save("a", 1);
        store.Save("b", 2);
        store.Flush();

        using (store.HoldWrites())
        {
            // From here, queued order decides: b is hidden although its row remains on disk, while
            // a, saved again afterwards, reads 9 and not the committed 1.
            store.DeleteAll();
            store.Save("c", 3);
            store.Save("a", 9);

            Assert.Equal(9, store.Load("a", 0));
            Assert.False(store.Exists("b"));
            Assert.Equal(-1, store.Load("b", -1));
            Assert.Equal(3, store.Load("c", 0));
            Assert.True(store.ExistsOnDisk("b"));
        }

        // No Flush comes first, so the held writes reach the file through the Dispose inside
        // Reopen.
        var reopened = Reopen(store);
        Assert.Equal(9, reopened.Load("a", 0));
        Assert.False(reopened.Exists("b"));
        Assert.Equal(3, reopened.Load("c", 0));
    }

    // Scripts of writes to key "k" (and "o", saved and committed first): "sN" saves N to k, "d" deletes k,
    // "c" deletes everything, "oN" saves N to o. Expected values are null for absent.
    [Theory]
    [InlineData("s1 d s2", 2, 10)]
    [InlineData("s1 s2 d", null, 10)]
    [InlineData("s1 c", null, null)]
    [InlineData("c s4", 4, null)]
    [InlineData("s1 c o5 s3 d", null, 5)]
    [InlineData("d d s6 c c o7", null, 7)]
    [InlineData("c o8 c", null, null)]
    public void QueuedScripts_ReadTheSameBeforeAndAfterCommit(string script, int? expectedK, int? expectedO)
    {
        var store = Open();
        // Committing o gives a c step a row on disk to hide, whereas k starts out absent.
        store.Save("o", 10);
        store.Flush();

        using (store.HoldWrites())
        {
            // For "s1 c o5 s3 d", k becomes 1, everything is cleared, o becomes 5, k becomes 3 and
            // is then deleted, leaving k absent and o at 5.
            foreach (string step in script.Split(' '))
            {
                switch (step[0])
                {
                    case 's': store.Save("k", int.Parse(step[1..])); break;
                    case 'o': store.Save("o", int.Parse(step[1..])); break;
                    case 'd': store.Delete("k"); break;
                    case 'c': store.DeleteAll(); break;
                }
            }
            AssertReads(store);
        }

        store.Flush();
        AssertReads(store);
        // The third check reads through a new store, which has none of the first one's queued or
        // remembered state.
        AssertReads(Reopen(store));

        void AssertReads(KeyValueStore s)
        {
            Assert.Equal(expectedK, ReadInt(s, "k"));
            Assert.Equal(expectedO, ReadInt(s, "o"));
        }
    }

    /// <summary>
    /// Random writes and reads with the writer running freely, checked against a dictionary after every step, so
    /// reads race with batches being committed and retired from the overlay.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomWorkload_MatchesADictionaryModel(int seed)
    {
        const int steps = 20_000;
        // So few keys mean that a key is often written or read again while an earlier write to it
        // is still on its way to the file.
        const int keyCount = 12;
        // A fixed seed repeats the same operations, but the writer thread's timing still varies
        // from run to run.
        var random = new Random(seed);
        var model = new Dictionary<string, int>();
        var store = Open();

        for (int step = 0; step < steps; step++)
        {
            string key = "key" + random.Next(keyCount);
            // Out of 100 rolls, 60 save, 15 delete, 1 clears everything, 1 flushes and the
            // remaining 23 only read. Over 20,000 steps that makes about 200 clears.
            int roll = random.Next(100);
            if (roll < 60)
            {
                // The step number is unique to each save, so a stale read shows up as a wrong
                // number and tells which write it came from.
                store.Save(key, step);
                model[key] = step;
            }
            else if (roll < 75)
            {
                store.Delete(key);
                model.Remove(key);
            }
            else if (roll < 76)
            {
                store.DeleteAll();
                model.Clear();
            }
            else if (roll < 77)
            {
                store.Flush();
            }

            // Drawn separately from the key just written, so keys untouched for a while are
            // checked as well.
            string probe = "key" + random.Next(keyCount);
            Assert.Equal(Expected(model, probe), ReadInt(store, probe));
        }

        var reopened = Reopen(store);
        for (int i = 0; i < keyCount; i++)
        {
            string key = "key" + i;
            Assert.Equal(Expected(model, key), ReadInt(reopened, key));
        }
        Assert.Empty(Log.Lines);
    }

    /// <summary>
    /// Null stands for absent, which keeps a missing key apart from a stored 0, the value that step
    /// 0 can save.
    /// </summary>
    private static int? ReadInt(KeyValueStore store, string key) => store.TryLoad(key, out int value) ? value : null;

    private static int? Expected(Dictionary<string, int> model, string key) =>
        model.TryGetValue(key, out int value) ? value : null;
}
