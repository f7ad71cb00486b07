using System.Numerics;
using Chordway.Engine;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Vornik.Scripts.Systems.PoolingSystem;

/// <summary>
/// Keeps idle copies of template objects for reuse. One pool per template component: a last-in-first-out stack of
/// idle copies and a holder object under the root holder "Pools", which survives scene loads. Handing out and taking
/// back only pops or pushes, re-parents and toggles activity; nothing handed out is activated here.
/// </summary>
public static class PoolingManager
{
    private const string PoolsRootName = "Pools";
    private const string StagingName = "Pool Staging";

    private static Dictionary<Component, Pool> pools = NewPoolMap();
    private static Transform? poolsParent;

    // Inactive holder in which copies of resource templates are made, so that they come out inactive without the
    // template (an asset outside every scene) ever being switched on.
    private static Transform? _staging;

    /// <summary>Creates the root holder and fills the pools listed in the settings asset. Run once at launch.</summary>
    [Vornik.Scripts.Utilities.Attributes.InvokeOnAppLaunch]
    public static void Initialize()
    {
        pools = NewPoolMap();
        var root = new GameObject(PoolsRootName);
        EngineObject.DontDestroyOnLoad(root);
        poolsParent = root.Transform;
        _staging = null;

        var settings = Resources.LoadOrReport<PoolingSettings>(VornikResourcesPaths.PoolingSettings, "no pools are filled at launch (they fill on first use)");
        if (settings is null) return;
        foreach (var entry in settings.PoolsSettings)
            if (!AddPool(entry.Original, entry.Amount)) return;
    }

    /// <summary>Hands out an idle copy of <paramref name="original"/>, left under its pool's holder; makes one when none is idle.</summary>
    public static T GetObject<T>(T original) where T : Component, IPoolable
    {
        var pool = FindOrCreatePool(original);
        if (pool.Objects.Count > 0) return (T)pool.Objects.Pop();
        InstantiateClone(original, pool.PoolParent, out var clone);
        return clone;
    }

    /// <summary>Hands out an idle copy of <paramref name="original"/> under <paramref name="parent"/>; makes one there when none is idle.</summary>
    /// <remarks>Without a pool for the template nothing is registered; returning the copy later creates the pool.</remarks>
    public static T GetObject<T>(T original, Transform parent) where T : Component, IPoolable
    {
        if (pools.TryGetValue(original, out var pool) && pool.Objects.Count > 0)
        {
            var idle = (T)pool.Objects.Pop();
            idle.Transform.SetParent(parent, worldPositionStays: true);
            return idle;
        }
        InstantiateClone(original, parent, out var clone);
        return clone;
    }

    /// <summary>As <see cref="GetObject{T}(T, Transform)"/>, then places the copy at a world position and rotation.</summary>
    public static T GetObject<T>(T original, Transform parent, Vector3 position, Quaternion rotation) where T : Component, IPoolable
    {
        var obj = GetObject(original, parent);
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj;
    }

    /// <summary>As <see cref="GetObject{T}(T)"/>, then places the copy at a world position and rotation.</summary>
    public static T GetObject<T>(T original, Vector3 position, Quaternion rotation) where T : Component, IPoolable
    {
        var obj = GetObject(original);
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj;
    }

    /// <summary>
    /// Takes back a copy handed out earlier: deactivates it and pushes it onto its template's pool (created when the
    /// template has none). Each copy must be returned at most once.
    /// </summary>
    public static void ReturnObject<T>(T clone) where T : Component, IPoolable
    {
        var template = clone.OriginalTemplate;
        if (template is null)
        {
            Log.Error($"Pooled object {clone.Name} has no original template and cannot be returned.");
            return;
        }
        clone.GameObject.SetActive(false);
        var pool = FindOrCreatePool(template);
        clone.Transform.SetParent(pool.PoolParent, worldPositionStays: true);
        pool.Objects.Push(clone);
    }

    /// <summary>Adds <paramref name="amount"/> idle copies of <paramref name="original"/> to its pool, creating the pool when needed.</summary>
    public static void AddPool<T>(T original, int amount) where T : Component, IPoolable =>
        // The cast picks the untyped overload: a Component argument does not meet this method's constraint.
        AddPool((Component)original, amount);

    /// <summary>Number of idle copies of <paramref name="original"/>; 0 when it has no pool.</summary>
    public static int GetPoolSize<T>(T original) where T : Component, IPoolable =>
        pools.TryGetValue(original, out var pool) ? pool.Objects.Count : 0;

    /// <summary>
    /// Destroys the idle copies and the holder of <paramref name="original"/>'s pool and forgets the pool. Copies
    /// handed out earlier are left alone.
    /// </summary>
    public static void RemovePool<T>(T original) where T : Component, IPoolable
    {
        if (!pools.Remove(original, out var pool)) return;
        DestroyIdle(pool);
        EngineObject.Destroy(pool.PoolParent.GameObject);
    }

    /// <summary>Destroys the idle copies of <paramref name="original"/>'s pool; the pool and its holder stay, empty.</summary>
    public static void DestroyPool<T>(T original) where T : Component, IPoolable
    {
        if (pools.TryGetValue(original, out var pool)) DestroyIdle(pool);
    }

    /// <summary>
    /// Fills a pool from a settings entry. A data entry names a template object, so the pool is keyed by that
    /// object's poolable component.
    /// </summary>
    /// <returns>False when the entry is not poolable: a configuration error that stops the launch set-up.</returns>
    private static bool AddPool(Component? original, int amount)
    {
        var template = original as IPoolable ?? (IsAlive(original) ? original!.GetComponent<IPoolable>() : null);
        if (template is not Component poolable)
        {
            Log.Error($"Pool template {(original is null ? "(none)" : original.Name)} is not poolable; pool set-up stopped.");
            return false;
        }

        var pool = FindOrCreatePool(poolable);
        CopyTemplate(poolable, pool.PoolParent, amount, copy => pool.Objects.Push(copy));
        return true;
    }

    /// <summary>Makes one inactive copy of <paramref name="original"/> under <paramref name="parent"/>.</summary>
    private static void InstantiateClone<T>(T original, Transform parent, out T clone) where T : Component, IPoolable
    {
        T? made = null;
        CopyTemplate(original, parent, 1, copy => made = (T)copy);
        clone = made!;
    }

    /// <summary>
    /// Makes <paramref name="count"/> inactive copies of a template under <paramref name="parent"/>, each pointing
    /// back at the template. A template in a scene is switched off around the copying (copies take its inactive
    /// state, so their creation callbacks wait for activation) and is left active. A resource template is copied in
    /// an inactive holder instead and not switched at all: activating it would wake an object outside every scene.
    /// </summary>
    private static void CopyTemplate(Component original, Transform parent, int count, Action<Component> made)
    {
        var templateObject = original.GameObject;
        var inScene = templateObject.Scene is not null;
        if (inScene) templateObject.SetActive(false);
        for (var i = 0; i < count; i++)
        {
            Component copy;
            if (inScene)
            {
                copy = EngineObject.Instantiate(original, parent);
            }
            else
            {
                copy = EngineObject.Instantiate(original, Staging());
                copy.GameObject.SetActive(false);
                copy.Transform.SetParent(parent, worldPositionStays: false);
            }
            ((IPoolable)copy).OriginalTemplate = original;
            made(copy);
        }
        if (inScene) templateObject.SetActive(true);
    }

    private static Pool FindOrCreatePool(Component original)
    {
        if (pools.TryGetValue(original, out var pool)) return pool;
        pool = new Pool(poolsParent, original.Name);
        pools.Add(original, pool);
        return pool;
    }

    private static void DestroyIdle(Pool pool)
    {
        // The engine destroys at the end of the frame; the stack is emptied now so the pool's size is right at once.
        while (pool.Objects.Count > 0) EngineObject.Destroy(pool.Objects.Pop().GameObject);
    }

    private static Transform Staging()
    {
        if (_staging is not null && IsAlive(_staging)) return _staging;
        var staging = new GameObject(StagingName);
        staging.SetActive(false);
        if (poolsParent is not null && IsAlive(poolsParent)) staging.Transform.SetParent(poolsParent, worldPositionStays: false);
        else EngineObject.DontDestroyOnLoad(staging);
        _staging = staging.Transform;
        return _staging;
    }

    private static bool IsAlive(EngineObject? obj) => !EngineObject.IsNullOrDestroyed(obj);

    private static Dictionary<Component, Pool> NewPoolMap() => new(ReferenceEqualityComparer.Instance);
}
