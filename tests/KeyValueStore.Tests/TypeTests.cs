/*
 * Checks that a key-value store keeps a type with each value: a load with another type must miss,
 * and a load with the right type must return the same bits. Values go in and out through Typed,
 * which takes the type at run time so that one theory can cover many types. The checks run on a
 * value still waiting for Flush, on a flushed one and on one read after Reopen. Log is shared with
 * the base class, and counting its lines shows whether a load warned.
 */
using Xunit;

namespace Chordway.Storage.Tests;

/// <summary>Each row remembers its value's type; values come back bit for bit.</summary>
public sealed class TypeTests : StoreTestBase
{
    /// <summary>
    /// Numerically harmless pairs are included on purpose: 3 would fit a long or a float, yet the
    /// stored type must match exactly, with no widening, narrowing or parsing.
    /// </summary>
    public static TheoryData<object, Type> Mismatches => new()
    {
        { 3, typeof(float) },
        { 3, typeof(long) },
        { 3, typeof(bool) },
        { true, typeof(int) },
        { 1.5, typeof(float) },
        { 1.5f, typeof(double) },
        { 7L, typeof(int) },
        { "3", typeof(int) },
        { 0, typeof(string) },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void LoadingWithAnotherType_GivesTheDefaultAndOneWarning(object saved, Type requested)
    {
        foreach (bool committed in new[] { false, true })
        {
            using var store = Open();
            store.Save("TMP_CA", 0);
            store.Flush();
            // The flushed 0 leaves an older int row under the key, and clearing the log makes the
            // later counts cover the mismatched load alone.
            Log.Clear();

            Typed.Save(store, "TMP_CA", saved);
            if (committed)
                store.Flush();

            var (found, value) = Typed.TryLoad(store, "TMP_CA", requested);

            Assert.False(found);
            // Value types expect their boxed zero, such as 0f for float, while string expects
            // null.
            Assert.Equal(requested.IsValueType ? Activator.CreateInstance(requested) : null, value);
            var warning = Assert.Single(Log.Lines);
            Assert.Equal(StoreLogLevel.Warning, warning.Level);
            Assert.Contains("'TMP_CA'", warning.Message);

            // The row itself is untouched: it still exists and reads back with its own type.
            Assert.True(store.Exists("TMP_CA"));
            var (again, original) = Typed.TryLoad(store, "TMP_CA", saved.GetType());
            Assert.True(again);
            Assert.Equal(saved, original);
            Assert.Single(Log.Lines);
        }
    }

    [Fact]
    public void Load_WithMismatch_ReturnsTheCallersDefault()
    {
        using var store = Open();
        store.Save("TMP_V", 0);
        // The fallback is true because default(bool) is false, so only the caller's own argument
        // can pass.
        Assert.True(store.Load("TMP_V", true));
        Assert.Single(Log.Of(StoreLogLevel.Warning));
    }

    [Fact]
    public void SavingAnotherType_ReplacesTheRowAndItsType()
    {
        var store = Open();
        store.Save("x", 4);
        store.Flush();
        store.Save("x", 4.25f);

        var reopened = Reopen(store);
        Assert.Equal(4.25f, reopened.Load("x", 0f));
        // The int 4 must be gone too, otherwise this load would give 4 instead of -1.
        Assert.Equal(-1, reopened.Load("x", -1));
    }

    public static TheoryData<object> Values => new()
    {
        false, true,
        0, int.MinValue, int.MaxValue, -1,
        long.MinValue, long.MaxValue,
        0f, -0f, float.Epsilon, float.MaxValue, float.NegativeInfinity, float.NaN,
        BitConverter.Int32BitsToSingle(0x7FC0_1234), 1.1f,
        0d, -0d, double.Epsilon, 1e-310, double.MaxValue, double.PositiveInfinity, double.NaN,
        BitConverter.Int64BitsToDouble(0x7FF8_0000_DEAD_BEEF), 638_712_345_678.125,
        "", "plain", "Ünïcødé ✓ 曲", "line\nbreak\ttab", new string('x', 100_000),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_SurviveQueueCommitAndReopenExactly(object value)
    {
        var store = Open();
        Typed.Save(store, "v", value);
        AssertSame(store);
        store.Flush();
        AssertSame(store);
        AssertSame(Reopen(store));
        Assert.Empty(Log.Lines);

        void AssertSame(KeyValueStore s)
        {
            var (found, loaded) = Typed.TryLoad(s, "v", value.GetType());
            Assert.True(found);
            // Ordinary equality treats 0f and -0f as equal, as Equals does any two NaNs, so a lost
            // sign or NaN payload would slip through without a bit comparison.
            Assert.True(Typed.BitwiseEqual(value, loaded), $"expected {value}, got {loaded}");
        }
    }

    [Fact]
    public void UnsupportedType_IsRejectedWhenSaving()
    {
        using var store = Open();
        Assert.Throws<NotSupportedException>(() => store.Save("d", 1.5m));
        Assert.Throws<NotSupportedException>(() => store.TryLoad("d", out DateTime _));
        Assert.False(store.Exists("d"));
    }
}
