using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Chordway.Tools.CatalogGenerator
{
    /// <summary>
    /// Generates <c>ResourceCatalog</c>, the typed list of every asset under the resources root, from the
    /// project's additional files and the compiler-visible property <c>ChordwayResourcesRoot</c>.
    /// </summary>
    [Generator(LanguageNames.CSharp)]
    public sealed class CatalogSourceGenerator : IIncrementalGenerator
    {
        /// <summary>The analyzer-config key under which MSBuild hands over the resources root.</summary>
        public const string RootOptionKey = "build_property.ChordwayResourcesRoot";

        /// <inheritdoc />
        public void Initialize(IncrementalGeneratorInitializationContext context)
        {
            IncrementalValueProvider<string?> root = context.AnalyzerConfigOptionsProvider.Select(
                static (options, _) => options.GlobalOptions.TryGetValue(RootOptionKey, out string? value) && !string.IsNullOrWhiteSpace(value)
                    ? ResourcePaths.Normalize(value.Trim())
                    : null);

            // Per-file work (reading json for "$type") is cached per file; only the final assembly re-runs.
            IncrementalValueProvider<ImmutableArray<ResourceFile>> files = context.AdditionalTextsProvider
                .Combine(root)
                .Select(static (pair, cancellationToken) => ResourceFileClassifier.Classify(pair.Left, pair.Right, cancellationToken))
                .Where(static file => file != null)
                .Select(static (file, _) => file!)
                .Collect();

            context.RegisterSourceOutput(files.Combine(root), static (output, input) => Execute(output, input.Left, input.Right));
        }

        private static void Execute(SourceProductionContext output, ImmutableArray<ResourceFile> files, string? root)
        {
            var diagnostics = new List<DiagnosticInfo>();
            if (root is null)
            {
                diagnostics.Add(DiagnosticInfo.For(CatalogDiagnostics.MissingRoot, null));
            }

            // The compiler may list additional files in any order; sort so the output never depends on it.
            ResourceFile[] sorted = files.ToArray();
            Array.Sort(sorted, (a, b) => string.CompareOrdinal(a.RelativePath, b.RelativePath));
            foreach (ResourceFile file in sorted)
            {
                if (file.Diagnostic != null)
                {
                    diagnostics.Add(file.Diagnostic);
                }
            }

            FolderNode catalog = CatalogBuilder.Build(ImmutableArray.Create(sorted), diagnostics);
            foreach (DiagnosticInfo diagnostic in diagnostics)
            {
                output.ReportDiagnostic(CatalogDiagnostics.Create(diagnostic));
            }

            output.AddSource(CatalogEmitter.HintName, SourceText.From(CatalogEmitter.Emit(catalog), Encoding.UTF8));
        }
    }
}
