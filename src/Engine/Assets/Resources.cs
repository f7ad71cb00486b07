namespace Chordway.Engine;

/// <summary>Raised when an asset file cannot be turned into an object; the message names the file and the problem.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string file, string problem, Exception? inner = null)
        : base($"{file}: {problem}", inner)
    {
        File = file;
        Problem = problem;
    }

    public string File { get; }
    public string Problem { get; }
}

/// <summary>
/// Loads assets by resource path from the "Resources" folder of the assets: data files (".json" with a "$type"),
/// pictures (".png") and whatever other kinds a subsystem registers a loader for. Loaded assets are cached until
/// unloaded.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<string, string, object>> _loaders = new(StringComparer.OrdinalIgnoreCase)
    {
        [".png"] = (file, path) => Texture.LoadFile(file, path),
        [".wav"] = (file, path) => Audio.AudioClip.FromWav(file, path),
    };

    /// <summary>Absolute path of the resource root.</summary>
    public static string Root => Path.Combine(Application.AssetsPath, "Resources");

    /// <summary>Adds a loader for files with an extension (for example audio clips).</summary>
    public static void RegisterLoader(string extension, Func<string, string, object> loader) => _loaders[extension] = loader;

    /// <summary>Loads the asset at <paramref name="path"/> as a T; null (and no log) when no such file exists.</summary>
    /// <exception cref="AssetLoadException">The file exists but is malformed or of another type.</exception>
    public static T? Load<T>(string path) where T : class
    {
        var asset = Load(path, typeof(T));
        if (asset is null) return null;
        if (asset is T t) return t;
        if (asset is GameObject go && typeof(Component).IsAssignableFrom(typeof(T)))
            return go.GetComponent(typeof(T)) as T ?? throw new AssetLoadException(path, $"template has no {typeof(T).Name} component");
        throw new AssetLoadException(path, $"is a {asset.GetType().Name}, not a {typeof(T).Name}");
    }

    public static object? Load(string path, Type expected)
    {
        path = Normalize(path);
        if (_cache.TryGetValue(path, out var cached)) return cached;
        var file = FindFile(path);
        if (file is null) return null;
        var asset = LoadFile(file, path, expected);
        _cache[path] = asset;
        return asset;
    }

    /// <summary>Every asset of type T directly in a resource folder and its subfolders, in ordinal path order.</summary>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var result = new List<T>();
        var dir = Path.Combine(Root, Normalize(folder));
        if (!Directory.Exists(dir)) return result;
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var ext = Path.GetExtension(file);
            if (!ext.Equals(".json", StringComparison.OrdinalIgnoreCase) && !_loaders.ContainsKey(ext)) continue;
            var relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            var path = relative[..^ext.Length];
            if (DeclaredTypeMatches<T>(file))
                if (Load<T>(path) is { } t) result.Add(t);
        }
        return result;
    }

    private static bool DeclaredTypeMatches<T>(string file)
    {
        if (!file.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return true;
        var typeName = AssetSerializer.PeekType(file);
        var type = typeName is null ? null : AssetTypes.Resolve(typeName);
        return type is not null && typeof(T).IsAssignableFrom(type);
    }

    public static void Unload(string path) => _cache.Remove(Normalize(path));

    public static bool IsLoaded(string path) => _cache.ContainsKey(Normalize(path));

    public static void UnloadAll() => _cache.Clear();

    /// <summary>Resolves a resource path to its file, or null when there is none.</summary>
    public static string? FindFile(string path)
    {
        var basePath = Path.Combine(Root, Normalize(path));
        if (!Path.GetFullPath(basePath).StartsWith(Path.GetFullPath(Root), StringComparison.Ordinal)) return null;
        var json = basePath + ".json";
        if (File.Exists(json)) return json;
        foreach (var ext in _loaders.Keys)
            if (File.Exists(basePath + ext)) return basePath + ext;
        return null;
    }

    private static object LoadFile(string file, string path, Type expected)
    {
        var ext = Path.GetExtension(file);
        if (ext.Equals(".json", StringComparison.OrdinalIgnoreCase)) return AssetSerializer.LoadFile(file, path, expected);
        try
        {
            return _loaders[ext](file, path);
        }
        catch (Exception e) when (e is not AssetLoadException)
        {
            throw new AssetLoadException(file, e.Message, e);
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}

/// <summary>Finds types named in data files by their full name.</summary>
public static class AssetTypes
{
    private static readonly Dictionary<string, Type?> _cache = new(StringComparer.Ordinal);

    public static Type? Resolve(string fullName)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(fullName, out var cached)) return cached;
            Type? found = null;
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                found = assembly.GetType(fullName, throwOnError: false);
                if (found is not null) break;
            }
            if (found is not null) _cache[fullName] = found;
            return found;
        }
    }
}
