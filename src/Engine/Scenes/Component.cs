/*
 * Ties a component to the scene object that owns it and forwards name, tag, transform and
 * component lookups there, keeping no copies of its own.
 */
namespace Chordway.Engine;

/// <summary>A part of a scene object. Plain components hold data; <see cref="Behaviour"/> adds engine callbacks.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Null until Attach runs, which is after the constructor, so a component's constructor cannot
    /// use the forwarding members: they would throw. Destruction does not clear it.
    /// </summary>
    private GameObject? _gameObject;

    /// <summary>The scene object this component belongs to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    /// <summary>Name of the owning scene object.</summary>
    public string Name
    {
        get => GameObject.Name;
        // Renames the whole scene object, so its other components see the new name too.
        set => GameObject.Name = value;
    }

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>
    /// The search covers the owner's own components, so it can return this very component;
    /// destroyed ones are skipped.
    /// </summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    /// <summary>
    /// Reads the field, not the throwing property, so an unattached component prints "?" as its
    /// owner.
    /// </summary>
    public override string ToString() => $"{GetType().Name} on {(_gameObject?.Name ?? "?")}";
}
