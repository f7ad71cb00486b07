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
    private static readonly List<string> _loading = new();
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
            return go.GetComponent(typeof(T)) as T ?? throw new AssetLoadException(FindFile(path) ?? path, $"template has no {typeof(T).Name} component");
        throw new AssetLoadException(FindFile(path) ?? path, $"is a {asset.GetType().Name}, not a {typeof(T).Name}");
    }

    public static object? Load(string path, Type expected)
    {
        path = Normalize(path);
        if (_cache.TryGetValue(path, out var cached)) return cached;
        var file = FindFile(path);
        if (file is null) return null;
        // An asset that refers back to one still being loaded would never finish: the chain is reported instead.
        var loop = _loading.IndexOf(path);
        if (loop >= 0)
            throw new AssetLoadException(file, $"refers back to itself: {string.Join(" -> ", _loading.Skip(loop).Append(path).Select(p => $"\"{p}\""))}");
        _loading.Add(path);
        try
        {
            var asset = LoadFile(file, path, expected);
            _cache[path] = asset;
            return asset;
        }
        finally
        {
            _loading.RemoveAt(_loading.Count - 1);
        }
    }

    /// <summary>
    /// Loads a settings-like asset that has a working built-in fallback; null when the file is missing (one warning)
    /// or cannot be used (one error naming the file and the problem). Either line ends with <paramref name="instead"/>.
    /// </summary>
    public static T? LoadOrReport<T>(string path, string instead) where T : class
    {
        try
        {
            var asset = Load<T>(path);
            if (asset is null) Log.Warning($"\"{Normalize(path)}\" not found in {Root}; {instead}");
            return asset;
        }
        catch (AssetLoadException e)
        {
            Log.Error($"{e.File}: {e.Problem}; {instead}");
            return null;
        }
    }

    /// <summary>Every asset of type T directly in a resource folder and its subfolders, in ordinal path order.</summary>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var result = new List<T>();
        var dir = Path.Combine(Root, Normalize(folder));
        if (!IsInside(Root, dir) || !Directory.Exists(dir)) return result;
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var ext = Path.GetExtension(file);
            if (!ext.Equals(".json", StringComparison.OrdinalIgnoreCase) && !_loaders.ContainsKey(ext)) continue;
            var relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            var path = relative[..^ext.Length];
            if (!DeclaredTypeMatches<T>(file, out var unreadable))
            {
                if (unreadable is not null) Log.Error($"{file}: {unreadable}; left out of \"{folder}\"");
                continue;
            }
            try
            {
                if (Load<T>(path) is { } t) result.Add(t);
            }
            catch (AssetLoadException e)
            {
                Log.Error($"{e.File}: {e.Problem}; left out of \"{folder}\"");
            }
        }
        return result;
    }

    // Files of other asset types share folders; a data file whose type cannot be told at all is reported.
    private static bool DeclaredTypeMatches<T>(string file, out string? unreadable)
    {
        unreadable = null;
        if (!file.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return true;
        var typeName = AssetSerializer.PeekType(file);
        if (typeName is null)
        {
            unreadable = "is not a data object with a \"$type\"";
            return false;
        }
        var type = AssetTypes.Resolve(typeName);
        if (type is null) unreadable = $"unknown type \"{typeName}\"";
        return type is not null && typeof(T).IsAssignableFrom(type);
    }

    /// <summary>The file a loaded asset was read from, for messages about it; null when it is not a loaded asset.</summary>
    public static string? FileOf(object asset)
    {
        foreach (var (path, loaded) in _cache)
            if (ReferenceEquals(loaded, asset)) return FindFile(path);
        return null;
    }

    public static void Unload(string path) => _cache.Remove(Normalize(path));

    public static bool IsLoaded(string path) => _cache.ContainsKey(Normalize(path));

    /// <summary>Counts <see cref="UnloadAll"/> calls, so catalogue entries know their asset was released.</summary>
    public static int Generation { get; private set; }

    public static void UnloadAll()
    {
        _cache.Clear();
        Generation++;
    }

    /// <summary>Resolves a resource path to its file, or null when there is none.</summary>
    public static string? FindFile(string path)
    {
        var basePath = Path.Combine(Root, Normalize(path));
        if (!IsInside(Root, basePath)) return null;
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

    /// <summary>
    /// True when <paramref name="path"/> is <paramref name="folder"/> or lies below it, comparing full, normalised
    /// paths folder by folder (a sibling such as "ResourcesEvil" is outside "Resources").
    /// </summary>
    public static bool IsInside(string folder, string path)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return full.Equals(root, comparison) || full.StartsWith(root + Path.DirectorySeparatorChar, comparison);
    }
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
