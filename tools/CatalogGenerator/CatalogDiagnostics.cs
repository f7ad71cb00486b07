/*
 * Holds the generator's warnings in two forms: Roslyn descriptors, and DiagnosticInfo records that
 * carry only a descriptor id, a file path and message arguments. Pipeline steps make records with
 * DiagnosticInfo.For, and CatalogDiagnostics.Create later looks the id up in a table and builds
 * the compiler diagnostic. A descriptor therefore has to be in that table before its records can
 * be reported.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Chordway.Tools.CatalogGenerator
{
    /// <summary>The warnings the catalogue generator reports.</summary>
    internal static class CatalogDiagnostics
    {
        private const string Category = "ResourceCatalog";

        public static readonly DiagnosticDescriptor MissingType = new DiagnosticDescriptor(
            "CWCAT001",
            "Data asset has no type",
            "Resource file '{0}' has no top-level \"$type\" string property; it is left out of the resource catalogue",
            Category,
            DiagnosticSeverity.Warning,
            isEnabledByDefault: true);

        public static readonly DiagnosticDescriptor UnreadableFile = new DiagnosticDescriptor(
            "CWCAT002",
            "Resource file could not be read",
            "Resource file '{0}' could not be read; it is left out of the resource catalogue",
            Category,
            DiagnosticSeverity.Warning,
            isEnabledByDefault: true);

        /// <summary>
        /// Arguments are the raw name, folder, wanted name and final name. Assets "a b" and "a_b"
        /// in one folder both map to "a_b", so the second is generated as "a_b_2". A clash with a
        /// reserved member name alone is settled by a suffix such as "_Asset", without this
        /// warning.
        /// </summary>
        public static readonly DiagnosticDescriptor DuplicateName = new DiagnosticDescriptor(
            "CWCAT003",
            "Duplicate catalogue member name",
            "'{0}' in resource folder '{1}' maps to the member name '{2}', which is already taken; it is generated as '{3}'",
            Category,
            DiagnosticSeverity.Warning,
            isEnabledByDefault: true);

        public static readonly DiagnosticDescriptor InvalidTypeName = new DiagnosticDescriptor(
            "CWCAT004",
            "Data asset type is not a C# type name",
            "Resource file '{0}' names the asset type '{1}', which is not a valid C# type name; it is left out of the resource catalogue",
            Category,
            DiagnosticSeverity.Warning,
            isEnabledByDefault: true);

        /// <summary>
        /// Argument {1} is the parser's exception message. Parsing is all or nothing: a bad
        /// "entries" section also discards a "folders" section that was already read.
        /// </summary>
        public static readonly DiagnosticDescriptor InvalidOrderFile = new DiagnosticDescriptor(
            "CWCAT005",
            "Catalogue order file is invalid",
            "Catalogue order file '{0}' is invalid ({1}); folders and entries fall back to name order",
            Category,
            DiagnosticSeverity.Warning,
            isEnabledByDefault: true);

        /// <summary>
        /// Belongs to no file, so it is recorded with a null path and no arguments. The catalogue
        /// source is still emitted after it.
        /// </summary>
        public static readonly DiagnosticDescriptor MissingRoot = new DiagnosticDescriptor(
            "CWCAT006",
            "Resources root is not set",
            "The MSBuild property 'ChordwayResourcesRoot' is not visible to the compiler; the resource catalogue is generated empty",
            Category,
            DiagnosticSeverity.Warning,
            isEnabledByDefault: true);

        public static readonly DiagnosticDescriptor MalformedJson = new DiagnosticDescriptor(
            "CWCAT007",
            "Data asset is not valid JSON",
            "Resource file '{0}' is not valid JSON ({1}); it is left out of the resource catalogue",
            Category,
            DiagnosticSeverity.Warning,
            isEnabledByDefault: true);

        /// <summary>
        /// Must stay below the descriptors: static fields are initialised in textual order, so
        /// placed above them Pair would read a null descriptor and type initialisation would fail.
        /// A new descriptor needs an entry here too, or Create throws KeyNotFoundException for its
        /// id.
        /// </summary>
        private static readonly ImmutableDictionary<string, DiagnosticDescriptor> ById =
            ImmutableDictionary.CreateRange(new[]
            {
                Pair(MissingType),
                Pair(UnreadableFile),
                Pair(DuplicateName),
                Pair(InvalidTypeName),
                Pair(InvalidOrderFile),
                Pair(MissingRoot),
                Pair(MalformedJson),
            });

        /// <summary>Turns a cached diagnostic record back into a compiler diagnostic.</summary>
        public static Diagnostic Create(DiagnosticInfo info)
        {
            // Only the path is recorded, so the default spans point at the very start of the file.
            // Warnings without a path, such as those for renamed folders, get no location.
            Location location = info.FilePath is null
                ? Location.None
                : Location.Create(info.FilePath, default(TextSpan), default(LinePositionSpan));
            // Copied into an object array so that each string fills its own placeholder; the
            // EquatableArray passed directly would count as a single argument.
            object[] args = new object[info.Arguments.Count];
            for (int i = 0; i < args.Length; i++)
            {
                args[i] = info.Arguments[i];
            }

            return Diagnostic.Create(ById[info.Id], location, args);
        }

        private static System.Collections.Generic.KeyValuePair<string, DiagnosticDescriptor> Pair(DiagnosticDescriptor descriptor) =>
            new System.Collections.Generic.KeyValuePair<string, DiagnosticDescriptor>(descriptor.Id, descriptor);
    }

    /// <summary>
    /// A diagnostic kept as plain values (descriptor id, file, message arguments) so it can travel
    /// through the incremental pipeline and compare by value.
    /// </summary>
    internal sealed record DiagnosticInfo(string Id, string? FilePath, EquatableArray<string> Arguments)
    {
        /// <summary>
        /// Arguments must follow the order of the descriptor's placeholders, as nothing here checks
        /// their number. ImmutableArray.Create copies the params array, so later changes by a
        /// caller cannot alter the record.
        /// </summary>
        public static DiagnosticInfo For(DiagnosticDescriptor descriptor, string? filePath, params string[] arguments) =>
            new DiagnosticInfo(descriptor.Id, filePath, new EquatableArray<string>(ImmutableArray.Create(arguments)));
    }
}
