using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.Loader;
using Chordway.Engine;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Text;

namespace Chordway.Tools.CatalogGenerator.Tests;

/// <summary>A file handed to the generator: a path below the resources root and its text (null: unreadable).</summary>
internal sealed record ResourceFixture(string RelativePath, string? Text = "");

/// <summary>Runs the catalogue generator in memory and compiles what it writes against the test stubs.</summary>
internal static class CatalogHarness
{
    /// <summary>The resources root the fixtures live under.</summary>
    public const string Root = "/game/assets/Resources";

    private static readonly Lazy<ImmutableArray<MetadataReference>> References = new(() =>
    {
        // The runtime's own assemblies plus this assembly, which holds the engine stubs.
        string platform = (string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!;
        return platform.Split(Path.PathSeparator)
            .Where(path => Path.GetFileName(path).StartsWith("System.", StringComparison.Ordinal)
                || Path.GetFileName(path) is "mscorlib.dll" or "netstandard.dll")
            .Append(typeof(ResourceEntry).Assembly.Location)
            .Select(path => (MetadataReference)MetadataReference.CreateFromFile(path))
            .ToImmutableArray();
    });

    /// <summary>Generates the catalogue for <paramref name="files"/> (paths relative to <see cref="Root"/>).</summary>
    public static CatalogRun Run(IEnumerable<ResourceFixture> files, string? root = Root) =>
        RunAbsolute(files.Select(file => file with { RelativePath = Root + "/" + file.RelativePath }), root);

    /// <summary>Generates the catalogue for files given by full path.</summary>
    public static CatalogRun RunAbsolute(IEnumerable<ResourceFixture> files, string? root = Root)
    {
        var options = new Dictionary<string, string>();
        if (root != null)
        {
            options[CatalogSourceGenerator.RootOptionKey] = root;
        }

        var parseOptions = new CSharpParseOptions(LanguageVersion.Latest);
        GeneratorDriver driver = CSharpGeneratorDriver.Create(
            new[] { new CatalogSourceGenerator().AsSourceGenerator() },
            files.Select(file => (AdditionalText)new FixtureText(file.RelativePath, file.Text)),
            parseOptions,
            new FixtureOptionsProvider(options));

        var compilation = CSharpCompilation.Create(
            "CatalogUnderTest",
            syntaxTrees: Array.Empty<SyntaxTree>(),
            references: References.Value,
            options: new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        driver = driver.RunGeneratorsAndUpdateCompilation(compilation, out Compilation output, out _);
        GeneratorRunResult result = driver.GetRunResult().Results.Single();
        Assert.Null(result.Exception);
        return new CatalogRun(result.GeneratedSources.Single().SourceText.ToString(), result.Diagnostics, output);
    }

    private sealed class FixtureText(string path, string? text) : AdditionalText
    {
        public override string Path { get; } = path;

        public override SourceText? GetText(CancellationToken cancellationToken = default) =>
            text is null ? null : SourceText.From(text);
    }

    private sealed class FixtureOptionsProvider(Dictionary<string, string> globals) : AnalyzerConfigOptionsProvider
    {
        public override AnalyzerConfigOptions GlobalOptions { get; } = new FixtureOptions(globals);

        public override AnalyzerConfigOptions GetOptions(SyntaxTree tree) => new FixtureOptions(new());

        public override AnalyzerConfigOptions GetOptions(AdditionalText textFile) => new FixtureOptions(new());
    }

    private sealed class FixtureOptions(Dictionary<string, string> values) : AnalyzerConfigOptions
    {
        public override bool TryGetValue(string key, out string value) => values.TryGetValue(key, out value!);
    }
}

/// <summary>What one generator run produced.</summary>
internal sealed class CatalogRun(string source, ImmutableArray<Diagnostic> diagnostics, Compilation compilation)
{
    private Assembly? _assembly;

    /// <summary>The generated source.</summary>
    public string Source { get; } = source;

    /// <summary>The generator's own diagnostics.</summary>
    public ImmutableArray<Diagnostic> Diagnostics { get; } = diagnostics;

    /// <summary>The compilation with the generated file added.</summary>
    public Compilation Compilation { get; } = compilation;

    /// <summary>Compiler errors and warnings of the generated code.</summary>
    public IEnumerable<Diagnostic> CompileProblems =>
        Compilation.GetDiagnostics().Where(d => d.Severity >= DiagnosticSeverity.Warning);

    /// <summary>The catalogue's root class, compiled and loaded; fails the test if the code does not compile cleanly.</summary>
    public Type RootClass => Load().GetType("ResourceCatalog", throwOnError: true)!;

    /// <summary>The folder class reached through <paramref name="nestedNames"/> from the root.</summary>
    public Type Folder(params string[] nestedNames)
    {
        Type folder = RootClass;
        foreach (string name in nestedNames)
        {
            folder = folder.GetNestedType(name) ?? throw new Xunit.Sdk.XunitException(
                $"No folder class '{name}' in {folder.FullName}; nested: {string.Join(", ", folder.GetNestedTypes().Select(t => t.Name))}");
        }

        return folder;
    }

    private Assembly Load()
    {
        if (_assembly != null)
        {
            return _assembly;
        }

        Assert.True(!CompileProblems.Any(), "Generated code does not compile cleanly:\n" + string.Join("\n", CompileProblems) + "\n" + Source);
        using var image = new MemoryStream();
        var emitted = Compilation.Emit(image);
        Assert.True(emitted.Success, string.Join("\n", emitted.Diagnostics));
        image.Position = 0;

        // A context of its own per run: every run compiles an assembly of the same name.
        var context = new AssemblyLoadContext("catalog-" + Guid.NewGuid().ToString("N"), isCollectible: true);
        _assembly = context.LoadFromStream(image);
        return _assembly;
    }
}

/// <summary>Calls the operations of a generated folder class by reflection.</summary>
internal static class FolderCalls
{
    public static IReadOnlyList<ResourceEntry> GetContents(this Type folder) =>
        (IReadOnlyList<ResourceEntry>)Call(folder, "GetContents", null);

    public static List<ResourceEntry> GetContents<T>(this Type folder) =>
        (List<ResourceEntry>)Call(folder, "GetContents", typeof(T));

    public static IReadOnlyList<ResourceEntry> GetContentsRecursive(this Type folder) =>
        (IReadOnlyList<ResourceEntry>)Call(folder, "GetContentsRecursive", null);

    public static List<ResourceEntry> GetContentsRecursive<T>(this Type folder) =>
        (List<ResourceEntry>)Call(folder, "GetContentsRecursive", typeof(T));

    public static void UnloadAll(this Type folder) => Call(folder, "UnloadAll", null);

    public static void UnloadAllRecursive(this Type folder) => Call(folder, "UnloadAllRecursive", null);

    /// <summary>The entry behind the property <paramref name="name"/>.</summary>
    public static ResourceEntry Entry(this Type folder, string name)
    {
        PropertyInfo property = folder.GetProperty(name, BindingFlags.Public | BindingFlags.Static) ?? throw new Xunit.Sdk.XunitException(
            $"No entry property '{name}' in {folder.FullName}; has: {string.Join(", ", folder.GetProperties().Select(p => p.Name))}");
        return (ResourceEntry)property.GetValue(null)!;
    }

    public static string[] Paths(this IEnumerable<ResourceEntry> entries) => entries.Select(e => e.Path).ToArray();

    private static object Call(Type folder, string name, Type? typeArgument)
    {
        MethodInfo method = folder.GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Single(m => m.Name == name && m.IsGenericMethodDefinition == (typeArgument != null));
        if (typeArgument != null)
        {
            method = method.MakeGenericMethod(typeArgument);
        }

        return method.Invoke(null, null)!;
    }
}
