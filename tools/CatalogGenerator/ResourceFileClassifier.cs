/*
 * Turns one additional file into a ResourceFile, or into null when the catalogue has no interest
 * in it. The path is judged first, so images and sounds are settled without reading them; only
 * JSON files are opened. A JSON file is either the order file at the root, whose text is passed on
 * unparsed, or a data asset, whose type MiniJson looks up in the text. Problems with a JSON file
 * come back as a skipped entry carrying a diagnostic, not as an exception, while cancellation
 * passes through to the caller.
 */
using System;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Chordway.Tools.CatalogGenerator
{
    /// <summary>Decides what an additional file contributes to the catalogue.</summary>
    internal static class ResourceFileClassifier
    {
        /// <summary>The asset type of image files.</summary>
        public const string TextureType = "Chordway.Engine.Texture";

        /// <summary>The asset type of sound files.</summary>
        public const string AudioClipType = "Chordway.Engine.Audio.AudioClip";

        private const string TypeProperty = "$type";
        private const string JsonExtension = ".json";
        private const string PngExtension = ".png";
        private const string WavExtension = ".wav";

        /// <summary>
        /// Classifies <paramref name="file"/>; <c>null</c> when it lies outside <paramref name="root"/> or has an
        /// extension the catalogue ignores.
        /// </summary>
        public static ResourceFile? Classify(AdditionalText file, string? root, CancellationToken cancellationToken)
        {
            if (root is null)
            {
                return null;
            }

            // RelativeTo normalises only the file's path, so the root must arrive normalised. With
            // root C:/Res, the file C:\Res\UI\Logo.png becomes UI/Logo.png.
            string? relative = ResourcePaths.RelativeTo(root, file.Path);
            if (relative is null)
            {
                return null;
            }

            ResourcePaths.Split(relative, out string folder, out string name, out string extension);
            // A file called just ".json" splits into an empty name and an extension, so there is
            // no name to list it under.
            if (name.Length == 0)
            {
                return null;
            }

            if (extension.Equals(PngExtension, StringComparison.OrdinalIgnoreCase))
            {
                return Asset(file, relative, TextureType);
            }

            if (extension.Equals(WavExtension, StringComparison.OrdinalIgnoreCase))
            {
                return Asset(file, relative, AudioClipType);
            }

            if (!extension.Equals(JsonExtension, StringComparison.OrdinalIgnoreCase))
            {
                return null;
            }

            SourceText? text = ReadText(file, cancellationToken);
            if (text is null)
            {
                return Skipped(file, relative, DiagnosticInfo.For(CatalogDiagnostics.UnreadableFile, file.Path, relative));
            }

            // Only a file directly in the root counts as the order file. One with the same name in
            // a subfolder is handled as a data asset and needs a type like the others.
            if (folder.Length == 0 && string.Equals(name + extension, CatalogOrder.FileName, StringComparison.OrdinalIgnoreCase))
            {
                return new ResourceFile(file.Path, relative, ResourceFileKind.OrderFile, null, text.ToString(), null);
            }

            return ClassifyDataAsset(file, relative, text.ToString());
        }

        private static ResourceFile ClassifyDataAsset(AdditionalText file, string relative, string text)
        {
            string? typeName;
            try
            {
                // The search stops at the first string "$type", so malformed text behind it raises
                // no diagnostic here.
                typeName = MiniJson.FindTopLevelString(text, TypeProperty);
            }
            catch (JsonFormatException error)
            {
                return Skipped(file, relative, DiagnosticInfo.For(CatalogDiagnostics.MalformedJson, file.Path, relative, error.Message));
            }

            // Null covers a top level that is no object, a missing "$type" and one whose value is
            // not a string; all three get the same diagnostic.
            if (typeName is null)
            {
                return Skipped(file, relative, DiagnosticInfo.For(CatalogDiagnostics.MissingType, file.Path, relative));
            }

            string clrName = ToSourceTypeName(typeName);
            // The check runs on the converted name, since that is what the asset carries, but the
            // diagnostic quotes the spelling found in the file.
            if (!IdentifierNaming.IsQualifiedTypeName(clrName))
            {
                return Skipped(file, relative, DiagnosticInfo.For(CatalogDiagnostics.InvalidTypeName, file.Path, relative, typeName));
            }

            return Asset(file, relative, clrName);
        }

        // Serialisers often write "Namespace.Outer+Inner, Assembly"; the catalogue needs the source spelling.
        private static string ToSourceTypeName(string typeName)
        {
            // "Game.Menu+Item, Game" is cut at the comma to "Game.Menu+Item" and then becomes
            // "Game.Menu.Item". Without a comma the whole text is kept.
            int comma = typeName.IndexOf(',');
            string withoutAssembly = comma < 0 ? typeName : typeName.Substring(0, comma);
            return withoutAssembly.Trim().Replace('+', '.');
        }

        private static SourceText? ReadText(AdditionalText file, CancellationToken cancellationToken)
        {
            try
            {
                return file.GetText(cancellationToken);
            }
            catch (OperationCanceledException)
            {
                // This clause must stand before the general one, or a cancelled run would be
                // reported as an unreadable file.
                throw;
            }
            catch (Exception)
            {
                // The compiler's own file reader returns null on I/O errors; other hosts may throw instead.
                return null;
            }
        }

        private static ResourceFile Asset(AdditionalText file, string relative, string typeName) =>
            new ResourceFile(file.Path, relative, ResourceFileKind.Asset, typeName, null, null);

        /// <summary>
        /// Carries neither type nor text, only the diagnostic that explains the skip; an asset
        /// carries a type and no diagnostic.
        /// </summary>
        private static ResourceFile Skipped(AdditionalText file, string relative, DiagnosticInfo diagnostic) =>
            new ResourceFile(file.Path, relative, ResourceFileKind.Skipped, null, null, diagnostic);
    }
}
