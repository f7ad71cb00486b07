using System.Globalization;
using Chordway.Engine;
using SDKBundle;

namespace Chordway.Tools.BundleReport;

/// <summary>
/// Fills the integration report asset from the bundle's witness file.
/// Usage: bundlereport [--data DIR] [--out FILE] [--require-full]
///   --data          the project's data folder, the one that holds SDKBundle/Scripts (default: found upward)
///   --out           the report asset to write (default: DATA/../assets/Resources/BundleIntegration/SDKBundleInfoHolder.json)
///   --require-full  exit with 1 when a file is missing
/// </summary>
internal static class Program
{
    private const int ExitOk = 0;
    private const int ExitIncomplete = 1;
    private const int ExitUsage = 2;

    private static int Main(string[] args)
    {
        string? data = null, output = null;
        var requireFull = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data" when i + 1 < args.Length: data = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                case "--require-full": requireFull = true; break;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete option: {args[i]}");
                    Console.Error.WriteLine("Usage: bundlereport [--data DIR] [--out FILE] [--require-full]");
                    return ExitUsage;
            }
        }

        Log.AddConsoleSink();
        if (data is not null) SDKBundleFileManager.DataFolder = Path.GetFullPath(data);
        if (!File.Exists(SDKBundleFileManager.WitnessFilePath))
        {
            Console.Error.WriteLine($"No witness file at {SDKBundleFileManager.WitnessFilePath}");
            return ExitUsage;
        }
        output ??= Path.Combine(SDKBundleFileManager.DataFolder, "..", "assets", "Resources",
            SDKBundleInfoHolder.ResourcePath.Replace('/', Path.DirectorySeparatorChar) + ".json");
        output = Path.GetFullPath(output);

        var report = SDKBundleFileManager.BuildReport();
        SDKBundleFileManager.WriteReport(report, output);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Bundle fully integrated : {report.isFullyIntegrate} ({report.ratio}%), {report.missing_files.Count} missing; report written to {output}"));
        return requireFull && !report.isFullyIntegrate ? ExitIncomplete : ExitOk;
    }
}
