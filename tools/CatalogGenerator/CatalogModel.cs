using System;
using System.Collections.Generic;
using System.Collections.Immutable;

namespace Chordway.Tools.CatalogGenerator
{
    /// <summary>What one additional file turned out to be.</summary>
    internal enum ResourceFileKind
    {
        /// <summary>An asset that gets a catalogue entry.</summary>
        Asset,

        /// <summary>The catalogue order file.</summary>
        OrderFile,

        /// <summary>A file under the root that is left out (its diagnostic says why).</summary>
        Skipped,
    }

    /// <summary>
    /// One additional file below the resources root, reduced to plain values so the incremental
    /// pipeline can cache it.
    /// </summary>
    /// <param name="FilePath">The file's full path, for diagnostics.</param>
    /// <param name="RelativePath">Path below the root with '/' separators, extension included.</param>
    /// <param name="Kind">What the file is.</param>
    /// <param name="TypeName">The asset's full C# type name, for assets.</param>
    /// <param name="Text">The file's text, for the order file.</param>
    /// <param name="Diagnostic">The warning about the file, if any.</param>
    internal sealed record ResourceFile(
        string FilePath,
        string RelativePath,
        ResourceFileKind Kind,
        string? TypeName,
        string? Text,
        DiagnosticInfo? Diagnostic);

    /// <summary>A resource folder as it is generated: one static class.</summary>
    internal sealed class FolderNode
    {
        public FolderNode(string name, string path)
        {
            Name = name;
            Path = path;
        }

        /// <summary>The folder's own name ("" for the root).</summary>
        public string Name { get; }

        /// <summary>The folder's resource path ("" for the root).</summary>
        public string Path { get; }

        /// <summary>The class name as written in source.</summary>
        public string ClassName { get; set; } = string.Empty;

        /// <summary>Subfolders in catalogue order.</summary>
        public List<FolderNode> Subfolders { get; set; } = new List<FolderNode>();

        /// <summary>Entries in catalogue order.</summary>
        public List<EntryNode> Entries { get; set; } = new List<EntryNode>();
    }

    /// <summary>One asset as it is generated: one property.</summary>
    internal sealed class EntryNode
    {
        public EntryNode(string name, string fileName, string resourcePath, string typeName, string filePath)
        {
            Name = name;
            FileName = fileName;
            ResourcePath = resourcePath;
            TypeName = typeName;
            FilePath = filePath;
        }

        /// <summary>The asset's name: its file name without extension.</summary>
        public string Name { get; }

        /// <summary>The file name with extension; orders assets that share a name.</summary>
        public string FileName { get; }

        /// <summary>The path the asset is loaded by: relative to the root, no extension.</summary>
        public string ResourcePath { get; }

        /// <summary>The asset's full C# type name.</summary>
        public string TypeName { get; }

        /// <summary>The file's full path, for diagnostics.</summary>
        public string FilePath { get; }

        /// <summary>The property name as written in source.</summary>
        public string PropertyName { get; set; } = string.Empty;
    }

    /// <summary>Arranges classified files into the ordered, named folder tree.</summary>
    internal static class CatalogBuilder
    {
        /// <summary>The root folder class's name.</summary>
        public const string RootClassName = "ResourceCatalog";

        private const string FolderSuffix = "_Folder";
        private const string AssetSuffix = "_Asset";
        private const int FirstDuplicateNumber = 2;

        // Members every folder class declares or inherits; entries and subfolders must not take these names.
        private static readonly string[] ReservedMemberNames =
        {
            "GetContents", "GetContentsRecursive", "UnloadAll", "UnloadAllRecursive",
            "Equals", "GetHashCode", "GetType", "ToString", "ReferenceEquals", "MemberwiseClone", "Finalize",
        };

        /// <summary>Builds the tree; warnings about names and the order file go to <paramref name="diagnostics"/>.</summary>
        public static FolderNode Build(ImmutableArray<ResourceFile> files, List<DiagnosticInfo> diagnostics)
        {
            CatalogOrder order = ReadOrder(files, diagnostics);
            var folders = new Dictionary<string, FolderNode>(StringComparer.Ordinal);
            var root = new FolderNode(string.Empty, string.Empty);
            folders.Add(string.Empty, root);
            var subfolders = new Dictionary<string, List<FolderNode>>(StringComparer.Ordinal);

            foreach (ResourceFile file in files)
            {
                if (file.Kind != ResourceFileKind.Asset || file.TypeName is null)
                {
                    continue;
                }

                ResourcePaths.Split(file.RelativePath, out string folderPath, out string name, out string extension);
                FolderNode folder = GetOrAddFolder(folderPath, folders, subfolders);
                folder.Entries.Add(new EntryNode(
                    name,
                    name + extension,
                    ResourcePaths.Combine(folderPath, name),
                    file.TypeName,
                    file.FilePath));
            }

            foreach (FolderNode folder in folders.Values)
            {
                subfolders.TryGetValue(folder.Path, out List<FolderNode>? children);
                folder.Subfolders = CatalogOrder.Arrange(
                    children ?? new List<FolderNode>(), f => f.Name, f => f.Name, order.SubfoldersOf(folder.Path));
                folder.Entries = CatalogOrder.Arrange(
                    folder.Entries, e => e.Name, e => e.FileName, order.EntriesOf(folder.Path));
            }

            root.ClassName = RootClassName;
            AssignNames(root, diagnostics);
            return root;
        }

        private static CatalogOrder ReadOrder(ImmutableArray<ResourceFile> files, List<DiagnosticInfo> diagnostics)
        {
            foreach (ResourceFile file in files)
            {
                if (file.Kind != ResourceFileKind.OrderFile || file.Text is null)
                {
                    continue;
                }

                try
                {
                    return CatalogOrder.Parse(file.Text);
                }
                catch (JsonFormatException error)
                {
                    diagnostics.Add(DiagnosticInfo.For(CatalogDiagnostics.InvalidOrderFile, file.FilePath, file.RelativePath, error.Message));
                }
            }

            return CatalogOrder.Empty;
        }

        private static FolderNode GetOrAddFolder(
            string path, Dictionary<string, FolderNode> folders, Dictionary<string, List<FolderNode>> subfolders)
        {
            if (folders.TryGetValue(path, out FolderNode? existing))
            {
                return existing;
            }

            var folder = new FolderNode(ResourcePaths.LastSegment(path), path);
            folders.Add(path, folder);
            string parentPath = ResourcePaths.Parent(path) ?? string.Empty;
            GetOrAddFolder(parentPath, folders, subfolders);
            if (!subfolders.TryGetValue(parentPath, out List<FolderNode>? siblings))
            {
                siblings = new List<FolderNode>();
                subfolders.Add(parentPath, siblings);
            }

            siblings.Add(folder);
            return folder;
        }

        // Subfolders are named before entries, so an asset that shares a folder's name is the one renamed.
        private static void AssignNames(FolderNode folder, List<DiagnosticInfo> diagnostics)
        {
            string bareClassName = folder.ClassName.TrimStart('@');
            var reserved = new HashSet<string>(ReservedMemberNames, StringComparer.Ordinal) { bareClassName };
            var taken = new HashSet<string>(StringComparer.Ordinal);

            foreach (FolderNode subfolder in folder.Subfolders)
            {
                string name = Claim(subfolder.Name, FolderSuffix, folder, reserved, taken, null, diagnostics);
                subfolder.ClassName = IdentifierNaming.Escape(name);
            }

            foreach (FolderNode subfolder in folder.Subfolders)
            {
                reserved.Add(subfolder.ClassName.TrimStart('@'));
            }

            foreach (EntryNode entry in folder.Entries)
            {
                string name = Claim(entry.Name, AssetSuffix, folder, reserved, taken, entry.FilePath, diagnostics);
                entry.PropertyName = IdentifierNaming.Escape(name);
            }

            foreach (FolderNode subfolder in folder.Subfolders)
            {
                AssignNames(subfolder, diagnostics);
            }
        }

        private static string Claim(
            string rawName,
            string clashSuffix,
            FolderNode folder,
            HashSet<string> reserved,
            HashSet<string> taken,
            string? filePath,
            List<DiagnosticInfo> diagnostics)
        {
            string name = IdentifierNaming.ToIdentifier(rawName);
            if (reserved.Contains(name))
            {
                name = WithSuffix(name, clashSuffix);
            }

            if (taken.Contains(name) || reserved.Contains(name))
            {
                string wanted = name;
                int number = FirstDuplicateNumber;
                do
                {
                    name = WithSuffix(wanted, "_" + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    number++;
                }
                while (taken.Contains(name) || reserved.Contains(name));

                diagnostics.Add(DiagnosticInfo.For(
                    CatalogDiagnostics.DuplicateName,
                    filePath,
                    rawName,
                    folder.Path.Length == 0 ? "(root)" : folder.Path,
                    wanted,
                    name));
            }

            taken.Add(name);
            return name;
        }

        // Keeps names free of doubled underscores, which the generated private members rely on.
        private static string WithSuffix(string name, string suffix) =>
            name.EndsWith("_", StringComparison.Ordinal) ? name + suffix.Substring(1) : name + suffix;
    }
}
