/*
 * Wraps an ImmutableArray so that equality and hashing go by content, where ImmutableArray itself
 * compares the underlying array reference. Members reach the data through the Items property,
 * which turns an uninitialised array into an empty one. DiagnosticInfo relies on this for its
 * generated record equality.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Collections.Immutable;

namespace Chordway.Tools.CatalogGenerator
{
    /// <summary>
    /// An immutable array compared by its items, so pipeline values that hold lists stay cacheable
    /// in the incremental generator.
    /// </summary>
    internal readonly struct EquatableArray<T> : IEquatable<EquatableArray<T>>, IReadOnlyList<T>
        where T : IEquatable<T>
    {
        private readonly ImmutableArray<T> _items;

        public EquatableArray(ImmutableArray<T> items)
        {
            _items = items;
        }

        /// <summary>
        /// A default struct skips the constructor and holds a default ImmutableArray, whose Length
        /// would throw. Reading it as empty also makes default equal to, and hash like, an empty
        /// array.
        /// </summary>
        private ImmutableArray<T> Items => _items.IsDefault ? ImmutableArray<T>.Empty : _items;

        public int Count => Items.Length;

        public T this[int index] => Items[index];

        public bool Equals(EquatableArray<T> other)
        {
            ImmutableArray<T> mine = Items;
            ImmutableArray<T> theirs = other.Items;
            if (mine.Length != theirs.Length)
            {
                return false;
            }

            // Order counts: the same items in another sequence are unequal.
            for (int i = 0; i < mine.Length; i++)
            {
                if (!EqualityComparer<T>.Default.Equals(mine[i], theirs[i]))
                {
                    return false;
                }
            }

            return true;
        }

        public override bool Equals(object? obj) => obj is EquatableArray<T> other && Equals(other);

        public override int GetHashCode()
        {
            // FNV-style mix; only needs to be stable within one compiler process.
            const int Seed = 17;
            const int Factor = 31;
            int hash = Seed;
            foreach (T item in Items)
            {
                // Overflow wraps instead of throwing. An empty array hashes to 17, and one null
                // item gives 17 × 31 + 0 = 527.
                hash = unchecked((hash * Factor) + (item is null ? 0 : item.GetHashCode()));
            }

            return hash;
        }

        public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)Items).GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
