using System.Text.Json;
using Chordway.Engine;

namespace SDKBundle;

/// <summary>
/// Build-time check of the bundle's files: reads the witness file, which lists the files the bundle expects (one
/// path per line, relative to the project's data folder), and reports which are present. The running game never
/// calls it; the report tool writes its result into the report asset.
/// </summary>
public static class SDKBundleFileManager
{
    /// <summary>Name of the witness file in the bundle's scripts folder.</summary>
    public const string WitnessFileName = "witness-file.txt";

    /// <summary>The bundle's scripts folder, relative to the data folder.</summary>
    public const string ScriptsFolder = "SDKBundle/Scripts";

    private const float Percent = 100f;

    /// <summary>
    /// The project's data folder: the source folder that holds "SDKBundle/Scripts". Set by the report tool; by
    /// default found upward from the working directory.
    /// </summary>
    public static string DataFolder { get; set; } = FindDataFolder();

    /// <summary>Full path of the witness file in <see cref="DataFolder"/>.</summary>
    public static string WitnessFilePath => Path.Combine(DataFolder, ScriptsFolder, WitnessFileName);

    /// <summary>
    /// Checks every piece of the witness file (split at every line feed, an empty last piece included) against
    /// the data folder. <paramref name="ratio"/> is the per cent found; <paramref name="missing_file"/> lists the
    /// pieces not found, in order.
    /// </summary>
    public static void ReadBundleFileList(out float ratio, out List<string> missing_file)
    {
        missing_file = new List<string>();
        var pieces = File.ReadAllText(WitnessFilePath).Split('\n');
        var found = 0;
        foreach (var piece in pieces)
        {
            if (File.Exists(DataFolder + "/" + piece))
            {
                Log.Info(piece + " found.");
                found++;
            }
            else
            {
                Log.Info(piece + " not found");
                missing_file.Add(piece);
            }
        }
        ratio = (float)found / pieces.Length * Percent;
    }

    /// <summary>Runs the check and returns the report it yields.</summary>
    public static SDKBundleInfoHolder BuildReport()
    {
        ReadBundleFileList(out var ratio, out var missing);
        return new SDKBundleInfoHolder { isFullyIntegrate = missing.Count == 0, ratio = ratio, missing_files = missing };
    }

    /// <summary>Writes a report as the data asset the game loads from <see cref="SDKBundleInfoHolder.ResourcePath"/>.</summary>
    public static void WriteReport(SDKBundleInfoHolder report, string assetFile)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("$type", typeof(SDKBundleInfoHolder).FullName);
            writer.WriteBoolean(nameof(SDKBundleInfoHolder.isFullyIntegrate), report.isFullyIntegrate);
            writer.WriteNumber(nameof(SDKBundleInfoHolder.ratio), report.ratio);
            writer.WriteStartArray(nameof(SDKBundleInfoHolder.missing_files));
            foreach (var file in report.missing_files) writer.WriteStringValue(file);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(assetFile))!);
        File.WriteAllBytes(assetFile, [.. stream.ToArray(), (byte)'\n']);
    }

    private static string FindDataFolder()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, ScriptsFolder))) return dir.FullName;
            var src = Path.Combine(dir.FullName, "src");
            if (Directory.Exists(Path.Combine(src, ScriptsFolder))) return src;
        }
        return Directory.GetCurrentDirectory();
    }

    internal static void ResetForTests() => DataFolder = FindDataFolder();
}
