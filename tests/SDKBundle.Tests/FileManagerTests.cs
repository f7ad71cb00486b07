/*
 * Checks how the bundle's files are compared with a witness file, a list of relative paths
 * separated by line feeds, and how the resulting report is saved and loaded. Most tests work in a
 * temporary project folder, where WriteWitness writes the list and Touch creates the files that
 * should be found. The last test leaves that folder and checks the real project against its
 * committed report asset.
 */
using SDKBundle;

namespace Chordway.Tests.Bundle;

/// <summary>The build-time check of the bundle's files against the witness file, and the report it writes.</summary>
public sealed class FileManagerTests : IDisposable
{
    private readonly BundleFixture _world = new();
    private readonly string _project;

    /// <summary>
    /// DataFolder must point at the temporary project before a test uses WitnessFilePath, and the
    /// scripts folder is made here because WriteWitness creates none.
    /// </summary>
    public FileManagerTests()
    {
        _project = Path.Combine(_world.DataDir, "project");
        Directory.CreateDirectory(Path.Combine(_project, SDKBundleFileManager.ScriptsFolder));
        SDKBundleFileManager.DataFolder = _project;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Empty pieces count as missing files. A trailing line feed after two names gives three
    /// pieces, so two found files make 2 / 3 * 100 = 66.66667, and an empty witness is one missing
    /// piece, giving 0 without a division by zero.
    /// </summary>
    [Theory]
    [InlineData("a.cs\nb/c.cs\n", new[] { "a.cs", "b/c.cs" }, 66.66667f, new[] { "" })]
    [InlineData("a.cs\nb/c.cs", new[] { "a.cs", "b/c.cs" }, 100f, new string[0])]
    [InlineData("a.cs\nb/c.cs", new[] { "b/c.cs" }, 50f, new[] { "a.cs" })]
    [InlineData("a.cs\n\nb/c.cs", new[] { "a.cs", "b/c.cs" }, 66.66667f, new[] { "" })]
    [InlineData("", new string[0], 0f, new[] { "" })]
    public void Every_piece_of_the_witness_file_counts(string witness, string[] present, float ratio, string[] missing)
    {
        WriteWitness(witness);
        foreach (var file in present) Touch(file);

        SDKBundleFileManager.ReadBundleFileList(out var actualRatio, out var actualMissing);

        Assert.Equal(ratio, actualRatio);
        Assert.Equal(missing, actualMissing);
    }

    [Fact]
    public void Each_piece_is_logged_as_found_or_not_found()
    {
        WriteWitness("a.cs\nmissing.cs");
        Touch("a.cs");

        SDKBundleFileManager.ReadBundleFileList(out _, out _);

        var messages = _world.Logs.Messages.ToList();
        Assert.Contains("a.cs found.", messages);
        Assert.Contains("missing.cs not found", messages);
    }

    [Fact]
    public void The_written_report_loads_as_the_report_asset()
    {
        WriteWitness("a.cs\nb.cs\n");
        Touch("a.cs");
        var file = Path.Combine(_world.DataDir, "Resources", "BundleIntegration", "SDKBundleInfoHolder.json");

        // The test makes none of the target's parent folders, so WriteReport has to.
        SDKBundleFileManager.WriteReport(SDKBundleFileManager.BuildReport(), file);
        var loaded = (SDKBundleInfoHolder)Chordway.Engine.AssetSerializer.LoadFile(file, SDKBundleInfoHolder.ResourcePath, typeof(object));

        Assert.False(loaded.isFullyIntegrate);
        Assert.Equal(1f / 3 * 100, loaded.ratio);
        Assert.Equal(new[] { "b.cs", "" }, loaded.missing_files);
    }

    [Fact]
    public void The_projects_report_asset_agrees_with_its_witness_file()
    {
        // Drops the temporary DataFolder set by the constructor, so that BuildReport looks at the
        // real project.
        SDKBundleFileManager.ResetForTests();
        var asset = Path.Combine(Chordway.Engine.Application.AssetsPath, "Resources", "BundleIntegration", "SDKBundleInfoHolder.json");

        var expected = SDKBundleFileManager.BuildReport();
        var committed = (SDKBundleInfoHolder)Chordway.Engine.AssetSerializer.LoadFile(asset, SDKBundleInfoHolder.ResourcePath, typeof(object));

        Assert.True(expected.isFullyIntegrate, "a file listed in the witness file is missing: " + string.Join(", ", expected.missing_files));
        // A committed asset that no longer matches a freshly built report fails here, so it has to
        // be written again when the result changes.
        Assert.Equal(expected.isFullyIntegrate, committed.isFullyIntegrate);
        Assert.Equal(expected.ratio, committed.ratio);
        Assert.Equal(expected.missing_files, committed.missing_files);
    }

    private void WriteWitness(string text) => File.WriteAllText(SDKBundleFileManager.WitnessFilePath, text);

    private void Touch(string relative)
    {
        // Names such as b/c.cs need their subfolder created first.
        var path = Path.Combine(_project, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "");
    }
}
