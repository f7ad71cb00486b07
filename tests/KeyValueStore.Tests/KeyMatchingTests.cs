/*
 * Checks that a key is found only under its exact characters, whether its write is still queued or
 * already in the file. The first test probes one saved key with near misses in both states; the
 * second stores look-alike keys side by side and reads them after reopening.
 */
using Xunit;

namespace Chordway.Storage.Tests;

/// <summary>Keys are compared exactly: case, spaces, prefixes and Unicode forms all make different keys.</summary>
public sealed class KeyMatchingTests : StoreTestBase
{
    private const string Saved = "Song1Stars";

    [Theory]
    [InlineData("song1stars")]
    [InlineData("SONG1STARS")]
    [InlineData("Song1Stars ")]
    [InlineData(" Song1Stars")]
    [InlineData("Song1Star")]
    [InlineData("Song1")]
    [InlineData("")]
    [InlineData("Song1Stars")]
    public void OnlyTheExactKeyMatches_QueuedAndCommitted(string probe)
    {
        using var store = Open();
        bool same = string.Equals(probe, Saved, StringComparison.Ordinal);

        // Holding the writer keeps the save queued, so the first probe is answered from memory;
        // the one after Flush tests the file's own key comparison.
        using (store.HoldWrites())
        {
            store.Save(Saved, 3);
            AssertProbe();
        }
        store.Flush();
        AssertProbe();

        void AssertProbe()
        {
            Assert.Equal(same, store.Exists(probe));
            Assert.Equal(same ? 3 : 0, store.Load(probe, 0));
        }
    }

    [Fact]
    public void KeysDifferingOnlyInCaseOrForm_HoldSeparateValues()
    {
        // The first two look alike but differ in form: one has a single é, the other an e followed
        // by a combining accent.
        string[] keys = ["Café", "Cafe\u0301", "café", "CAFÉ", "Caf", "Café "];
        var store = Open();
        for (int i = 0; i < keys.Length; i++)
            store.Save(keys[i], i);

        var reopened = Reopen(store);
        for (int i = 0; i < keys.Length; i++)
            Assert.Equal(i, reopened.Load(keys[i], -1));

        reopened.Delete("café");
        Assert.False(reopened.Exists("café"));
        Assert.Equal(0, reopened.Load("Café", -1));
        Assert.Equal(3, reopened.Load("CAFÉ", -1));
    }
}
