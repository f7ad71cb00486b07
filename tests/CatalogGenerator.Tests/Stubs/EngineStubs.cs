// Stand-ins for the engine and game types the generated catalogue refers to. The generated code is
// compiled against this test assembly, so these are the types it binds to when the tests run it.

namespace Chordway.Engine
{
    /// <summary>Test double of a catalogue entry: loading creates the asset type, unloading is counted.</summary>
    public abstract class ResourceEntry
    {
        private object? _asset;

        protected ResourceEntry(string path, Type assetType)
        {
            Path = path;
            AssetType = assetType;
        }

        /// <summary>The resource path the entry loads by.</summary>
        public string Path { get; }

        /// <summary>The asset's type.</summary>
        public Type AssetType { get; }

        /// <summary>Whether the asset is held.</summary>
        public bool IsLoaded => _asset != null;

        /// <summary>How often <see cref="Unload"/> was called.</summary>
        public int UnloadCount { get; private set; }

        /// <summary>Loads on first call and keeps the asset.</summary>
        public object Load() => _asset ??= Activator.CreateInstance(AssetType)!;

        /// <summary>Typed <see cref="Load()"/>.</summary>
        public T Load<T>() => (T)Load();

        /// <summary>Releases the asset.</summary>
        public void Unload()
        {
            UnloadCount++;
            _asset = null;
        }
    }

    /// <summary>Typed test entry, built by the generated code from a resource path.</summary>
    public sealed class ResourceEntry<T> : ResourceEntry
    {
        public ResourceEntry(string path)
            : base(path, typeof(T))
        {
        }

        /// <summary>The asset, loaded on first access.</summary>
        public T Asset => Load<T>();
    }

    public sealed class Texture
    {
    }
}

namespace Chordway.Engine.Audio
{
    public sealed class AudioClip
    {
    }
}

namespace Scripts.LevelAssets
{
    public sealed class LevelMap
    {
    }

    public sealed class LevelData
    {
    }
}

namespace Scripts.Fixtures
{
    /// <summary>A base asset type, for checks that typed queries include derived assets.</summary>
    public class SettingsAsset
    {
    }

    public sealed class FadeSettings : SettingsAsset
    {
    }
}
