using System;
using System.Collections.Generic;

namespace Chordway.Tools.CatalogGenerator
{
    /// <summary>
    /// The designer's ordering of folders and entries, read from "catalog-order.json" at the resources root:
    /// <c>{"folders": ["A", "A/B", …], "entries": {"A": ["name", …], …}}</c>. A folder listed as "A/B" is
    /// ordered within "A"; entry lists are keyed by folder path ("" for the root). Names not listed follow
    /// the listed ones in ordinal order.
    /// </summary>
    internal sealed class CatalogOrder
    {
        /// <summary>The order file's name at the resources root.</summary>
        public const string FileName = "catalog-order.json";

        private const string FoldersKey = "folders";
        private const string EntriesKey = "entries";

        private static readonly IReadOnlyList<string> None = Array.Empty<string>();

        private readonly Dictionary<string, List<string>> _subfolders = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        private readonly Dictionary<string, List<string>> _entries = new Dictionary<string, List<string>>(StringComparer.Ordinal);

        /// <summary>No explicit order: everything in ordinal name order.</summary>
        public static CatalogOrder Empty { get; } = new CatalogOrder();

        /// <summary>Reads an order file.</summary>
        /// <exception cref="JsonFormatException">The text is not JSON or not of the order file's shape.</exception>
        public static CatalogOrder Parse(string text)
        {
            if (!(MiniJson.Parse(text) is JsonObject root))
            {
                throw new JsonFormatException("the top level must be an object");
            }

            var order = new CatalogOrder();
            if (root.TryGetValue(FoldersKey, out object? folders) && folders != null)
            {
                foreach (string path in StringList(folders, FoldersKey))
                {
                    string folder = Trim(path);
                    string parent = ResourcePaths.Parent(folder) ?? string.Empty;
                    AddOnce(order._subfolders, parent, ResourcePaths.LastSegment(folder));
                }
            }

            if (root.TryGetValue(EntriesKey, out object? entries) && entries != null)
            {
                if (!(entries is JsonObject byFolder))
                {
                    throw new JsonFormatException($"\"{EntriesKey}\" must be an object of folder paths to name lists");
                }

                foreach (string folderKey in byFolder.Keys)
                {
                    byFolder.TryGetValue(folderKey, out object? names);
                    string folder = Trim(folderKey);
                    foreach (string name in StringList(names, EntriesKey + "." + folderKey))
                    {
                        AddOnce(order._entries, folder, name);
                    }
                }
            }

            return order;
        }

        /// <summary>The listed order of the subfolders of <paramref name="folderPath"/>.</summary>
        public IReadOnlyList<string> SubfoldersOf(string folderPath) =>
            _subfolders.TryGetValue(folderPath, out List<string>? names) ? names : None;

        /// <summary>The listed order of the entries of <paramref name="folderPath"/>.</summary>
        public IReadOnlyList<string> EntriesOf(string folderPath) =>
            _entries.TryGetValue(folderPath, out List<string>? names) ? names : None;

        /// <summary>
        /// Sorts <paramref name="items"/>: first those whose name is in <paramref name="listed"/>, in that order,
        /// then the rest by ordinal name; <paramref name="tieBreak"/> orders items of equal name.
        /// </summary>
        public static List<T> Arrange<T>(IEnumerable<T> items, Func<T, string> name, Func<T, string> tieBreak, IReadOnlyList<string> listed)
        {
            var rank = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int i = 0; i < listed.Count; i++)
            {
                rank[listed[i]] = i;
            }

            var sorted = new List<T>(items);
            sorted.Sort((a, b) =>
            {
                string nameA = name(a);
                string nameB = name(b);
                bool listedA = rank.TryGetValue(nameA, out int rankA);
                bool listedB = rank.TryGetValue(nameB, out int rankB);
                int byRank = listedA && listedB ? rankA.CompareTo(rankB)
                    : listedA ? -1
                    : listedB ? 1
                    : string.CompareOrdinal(nameA, nameB);
                return byRank != 0 ? byRank : string.CompareOrdinal(tieBreak(a), tieBreak(b));
            });
            return sorted;
        }

        private static IEnumerable<string> StringList(object? value, string where)
        {
            if (!(value is List<object?> list))
            {
                throw new JsonFormatException($"\"{where}\" must be an array of strings");
            }

            foreach (object? item in list)
            {
                if (!(item is string text))
                {
                    throw new JsonFormatException($"\"{where}\" must hold only strings");
                }

                yield return text;
            }
        }

        private static void AddOnce(Dictionary<string, List<string>> lists, string key, string name)
        {
            if (!lists.TryGetValue(key, out List<string>? names))
            {
                names = new List<string>();
                lists.Add(key, names);
            }

            if (!names.Contains(name))
            {
                names.Add(name);
            }
        }

        private static string Trim(string path) => path.Trim('/');
    }
}
