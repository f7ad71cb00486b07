namespace Chordway.Engine;

/// <summary>One asset of the resource catalogue: its path and type; the asset loads on first request.</summary>
public abstract class ResourceEntry
{
    protected ResourceEntry(string path, Type assetType)
    {
        Path = path;
        AssetType = assetType;
    }

    /// <summary>Resource path, for example "Game Fade System/Settings".</summary>
    public string Path { get; }

    public Type AssetType { get; }

    public abstract bool IsLoaded { get; }

    public abstract object Load();

    public T Load<T>() where T : class => (T)Load();

    /// <summary>Releases the loaded asset; the next request loads it again.</summary>
    public abstract void Unload();

    public override string ToString() => $"{Path} ({AssetType.Name})";
}

/// <summary>A catalogue entry of a known asset type.</summary>
public sealed class ResourceEntry<T> : ResourceEntry where T : class
{
    private T? _asset;
    private int _generation;

    public ResourceEntry(string path) : base(path, typeof(T)) { }

    /// <summary>The asset, loaded on first access and kept until <see cref="Unload"/> or <see cref="Resources.UnloadAll"/>.</summary>
    public T Asset
    {
        get
        {
            if (_asset is not null && _generation == Resources.Generation) return _asset;
            _asset = Resources.Load<T>(Path) ?? throw new AssetLoadException(Path, "asset not found");
            _generation = Resources.Generation;
            return _asset;
        }
    }

    public override bool IsLoaded => _asset is not null && _generation == Resources.Generation;

    public override object Load() => Asset;

    public override void Unload()
    {
        if (_asset is null) return;
        _asset = null;
        Resources.Unload(Path);
    }
}
