using System.Globalization;
using System.Text.Json;
using Chordway.Engine;

namespace SDKBundle.StandIn;

/// <summary>
/// The record of a local stand-in service: every call it receives becomes one JSON object on one line, appended to
/// a file in the data directory. The file is only ever appended to, so it can be read while the game runs.
/// </summary>
internal sealed class ServiceCallLog
{
    private static readonly JsonSerializerOptions LineOptions = new() { WriteIndented = false };
    private readonly string _serviceName;
    private bool _warned;

    public ServiceCallLog(string fileName, string serviceName)
    {
        FileName = fileName;
        _serviceName = serviceName;
    }

    /// <summary>File name inside the data directory.</summary>
    public string FileName { get; }

    /// <summary>Full path of the record in the current data directory.</summary>
    public string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Appends one call with its arguments (strings, numbers, booleans, parameter maps or null).</summary>
    public void Record(string call, params (string Name, object? Value)[] arguments)
    {
        var line = new Dictionary<string, object?>(arguments.Length + 2)
        {
            ["time"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
            ["call"] = call,
        };
        foreach (var (name, value) in arguments) line[name] = value;
        var text = JsonSerializer.Serialize(line, LineOptions) + "\n";
        try
        {
            Directory.CreateDirectory(Application.PersistentDataPath);
            File.AppendAllText(FilePath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One warning is enough: a broken data directory would otherwise flood the log with every call.
            if (_warned) return;
            _warned = true;
            Log.Warning($"{_serviceName}: cannot write {FileName} ({e.Message})");
        }
    }
}
