using Chordway.Engine;

namespace Vornik.Scripts.Systems.PoolingSystem;

/// <summary>Makes any template poolable without a controller of its own, and keeps a reference to one of its components.</summary>
public sealed class PoolableComponentContainer : Behaviour, IPoolable
{
    [SerializeField] private Component? component = null;

    private Component? _originalTemplate;

    /// <inheritdoc />
    public Component? OriginalTemplate
    {
        get => _originalTemplate;
        set => _originalTemplate = value;
    }

    /// <summary>
    /// The stored component as a <typeparamref name="T"/>; null when none is set. A data file can only name an
    /// object, which stores its transform: then the object's <typeparamref name="T"/> is returned.
    /// </summary>
    /// <exception cref="InvalidCastException">The stored component (or named object) is not a <typeparamref name="T"/>.</exception>
    public T? GetStoredComponent<T>() where T : Component => component switch
    {
        null => null,
        T typed => typed,
        Transform named => named.GetComponent<T>() ?? throw NotA<T>(named),
        var other => throw NotA<T>(other),
    };

    private static InvalidCastException NotA<T>(Component stored) =>
        new($"The stored component {stored.GetType().Name} on {stored.Name} is not a {typeof(T).Name}.");
}
