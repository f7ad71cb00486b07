using System.Xml.Linq;
using Chordway.Tests.Support;

namespace Chordway.Tests;

/// <summary>
/// The source projects stack in layers and a project references only layers below its own. The table is the one in
/// the README's architecture section; a new project under src/ has to be given a layer here first.
/// </summary>
public sealed class LayerTests
{
    private static readonly Dictionary<string, int> Layers = new()
    {
        ["Engine"] = 0,
        ["KeyValueStore"] = 0,
        ["SongAnalysis"] = 0,
        ["SongForge"] = 1,
        ["SDKBundle"] = 1,
        ["Vornik"] = 2,
        ["Chordway.Game"] = 3,
        ["Chordway.Debug"] = 4,
        ["App"] = 5,
    };

    private static string Source => Path.Combine(AppProcess.RepoRoot, "src");

    private static IEnumerable<string> SourceProjects() =>
        Directory.EnumerateFiles(Source, "*.csproj", SearchOption.AllDirectories)
            .Where(p => !p.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"));

    /// <summary>Each reference of a project file to a project under src/ of its own layer or above.</summary>
    private static IEnumerable<string> UpwardReferences(string projectFile)
    {
        var name = Path.GetFileNameWithoutExtension(projectFile);
        // Only projects under src/ are layers; build-time tools elsewhere (the catalogue generator) are not.
        var targets = XDocument.Load(projectFile).Descendants("ProjectReference")
            .Select(r => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(projectFile)!, r.Attribute("Include")!.Value.Replace('\\', '/'))))
            .Where(p => p.StartsWith(Source + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Select(Path.GetFileNameWithoutExtension);
        foreach (var target in targets)
            if (Layers[target!] >= Layers[name]) yield return $"{name} (layer {Layers[name]}) references {target} (layer {Layers[target!]})";
    }

    [Fact]
    public void EverySourceProject_HasALayer()
    {
        var names = SourceProjects().Select(Path.GetFileNameWithoutExtension).ToList();
        Assert.Contains("Vornik", names);
        Assert.All(names, n => Assert.True(Layers.ContainsKey(n!), $"{n} has no layer in the table"));
    }

    [Fact]
    public void SourceProjects_ReferenceOnlyLowerLayers() => Assert.Empty(SourceProjects().SelectMany(UpwardReferences));

    [Fact]
    public void AFrameworkReferenceToTheGame_IsCaught()
    {
        var dir = Directory.CreateTempSubdirectory("chordway-layers-").FullName;
        try
        {
            var probe = Path.Combine(dir, "Vornik.csproj");
            var game = Path.Combine(Source, "game", "Chordway.Game.csproj");
            var engine = Path.Combine(Source, "Engine", "Engine.csproj");
            File.WriteAllText(probe, $"<Project><ItemGroup><ProjectReference Include=\"{engine}\" /><ProjectReference Include=\"{game}\" /></ItemGroup></Project>");
            Assert.Equal(["Vornik (layer 2) references Chordway.Game (layer 3)"], UpwardReferences(probe));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
