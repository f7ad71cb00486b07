using System;
using System.Collections.Generic;

namespace Chordway.Tools.CatalogGenerator
{
    /// <summary>Path text handling without touching the file system (the compiler hands us full paths).</summary>
    internal static class ResourcePaths
    {
        private const char Separator = '/';

        /// <summary>
        /// Forward slashes only, "." and ".." segments resolved, no trailing or doubled separator.
        /// A leading separator (and a drive prefix such as "C:") is kept.
        /// </summary>
        public static string Normalize(string path)
        {
            string slashed = path.Replace('\\', Separator);
            bool rooted = slashed.Length > 0 && slashed[0] == Separator;
            var segments = new List<string>();
            foreach (string segment in slashed.Split(Separator))
            {
                if (segment.Length == 0 || segment == ".")
                {
                    continue;
                }

                if (segment == ".." && segments.Count > 0 && segments[segments.Count - 1] != "..")
                {
                    segments.RemoveAt(segments.Count - 1);
                    continue;
                }

                segments.Add(segment);
            }

            string joined = string.Join(Separator.ToString(), segments);
            return rooted ? Separator + joined : joined;
        }

        /// <summary>
        /// The path of <paramref name="fullPath"/> below <paramref name="normalizedRoot"/>, with '/' separators,
        /// or <c>null</c> when it is not inside the root.
        /// </summary>
        public static string? RelativeTo(string normalizedRoot, string fullPath)
        {
            string path = Normalize(fullPath);
            string prefix = normalizedRoot.Length == 0 || normalizedRoot[normalizedRoot.Length - 1] == Separator
                ? normalizedRoot
                : normalizedRoot + Separator;

            // Windows paths may differ in letter case between MSBuild items and properties.
            if (path.Length <= prefix.Length || !path.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            {
                return null;
            }

            return path.Substring(prefix.Length);
        }

        /// <summary>Splits "A/B/Name.ext" into its folder ("A/B"), name ("Name") and extension (".ext").</summary>
        public static void Split(string relativePath, out string folder, out string name, out string extension)
        {
            int slash = relativePath.LastIndexOf(Separator);
            folder = slash < 0 ? string.Empty : relativePath.Substring(0, slash);
            string fileName = relativePath.Substring(slash + 1);
            int dot = fileName.LastIndexOf('.');
            name = dot < 0 ? fileName : fileName.Substring(0, dot);
            extension = dot < 0 ? string.Empty : fileName.Substring(dot);
        }

        /// <summary>The parent of a folder path ("A/B" → "A", "A" → ""), or <c>null</c> for the root.</summary>
        public static string? Parent(string folderPath)
        {
            if (folderPath.Length == 0)
            {
                return null;
            }

            int slash = folderPath.LastIndexOf(Separator);
            return slash < 0 ? string.Empty : folderPath.Substring(0, slash);
        }

        /// <summary>The last segment of a folder path.</summary>
        public static string LastSegment(string folderPath) => folderPath.Substring(folderPath.LastIndexOf(Separator) + 1);

        /// <summary>Joins a folder path and a name ("" + "A" → "A", "A" + "B" → "A/B").</summary>
        public static string Combine(string folderPath, string name) =>
            folderPath.Length == 0 ? name : folderPath + Separator + name;
    }
}
