using System.Collections;
using Plicata.Engine;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Scene;

namespace Corvane.Core.Runtime.Pools;

/// <summary>
/// The registry of pools, keyed by id: a template's identity, or a custom id. The first manager created registers
/// itself and sets up its authored pools; the static operations work on that manager and fail with null results
/// (creating nothing) while none is registered.
/// </summary>
public class FastPoolManager : Component
{
    public List<FastPool> predefinedPools = [];

    [NonSerialized] private Dictionary<int, FastPool> pools = [];

    [NonSerialized] private Transform? curTransform;

    /// <summary>The registered manager of the current world, or null when none is or its object is gone.</summary>
    public static FastPoolManager? Instance
    {
        get
        {
            var instance = EngineServices.Current.State.Get<Registered>().Instance;
            return instance != null && !instance.IsDestroyed ? instance : null;
        }
    }

    /// <summary>A world's registered manager.</summary>
    private sealed class Registered
    {
        public FastPoolManager? Instance;
    }

    public Dictionary<int, FastPool> Pools => pools;

    protected override void Awake()
    {
        var registered = world.State<Registered>();
        if (registered.Instance == null || registered.Instance.IsDestroyed)
        {
            registered.Instance = this;
            curTransform = transform;
            pools = [];
        }
        else
        {
            Log.Error("You cannot have more than one instance of FastPoolManager in the scene!");
            return;
        }
        foreach (var pool in predefinedPools)
        {
            if (!pool.Init(curTransform))
            {
                continue;
            }
            if (pools.ContainsKey(pool.ID))
            {
                Log.Error("FastPoolManager has a several pools with the same ID. Please make sure that all your pools have unique IDs");
                continue;
            }
            pools.Add(pool.ID, pool);
        }
        predefinedPools.Clear();
    }

    /// <summary>The pool of <paramref name="template"/>, made now unless one exists (then the other arguments are ignored).</summary>
    public static FastPool? CreatePool(SceneObject? template, bool warmOnLoad, int preloadCount, int capacity)
    {
        if (template == null)
        {
            Log.Error("Creating pool with null object");
            return null;
        }
        if (Instance is not { } manager)
        {
            return null;
        }
        var id = TemplateIdentity.Of(template);
        if (manager.pools.TryGetValue(id, out var existing))
        {
            return existing;
        }
        var pool = new FastPool(template, warmOnLoad, preloadCount, capacity, manager.curTransform);
        manager.pools[id] = pool;
        return pool;
    }

    /// <summary>The pool under the custom <paramref name="id"/>, made now from <paramref name="template"/> unless one exists.</summary>
    public static FastPool? CreatePool(int id, SceneObject? template, bool warmOnLoad, int preloadCount, int capacity)
    {
        if (template == null)
        {
            Log.Error("Creating pool with null object");
            return null;
        }
        if (Instance is not { } manager)
        {
            return null;
        }
        if (manager.pools.TryGetValue(id, out var existing))
        {
            return existing;
        }
        var pool = new FastPool(id, template, warmOnLoad, preloadCount, capacity, manager.curTransform);
        manager.pools[id] = pool;
        return pool;
    }

    /// <summary>The pool of the object that holds <paramref name="component"/>.</summary>
    public static FastPool? CreatePoolC<T>(T? component, bool warmOnLoad, int preloadCount, int capacity) where T : Component
    {
        if (component == null)
        {
            return null;
        }
        return CreatePool(component.sceneObject, warmOnLoad, preloadCount, capacity);
    }

    // The lookups below always make a missing pool, whatever createIfNotExists says: code written against them
    // relies on getting a pool back.

    public static FastPool? GetPool(SceneObject? template, bool createIfNotExists) => GetPool(template, 5, createIfNotExists);

    public static FastPool? GetPool(SceneObject? template, int preloadCount, bool createIfNotExists)
    {
        if (template == null)
        {
            Log.Error("Trying to get pool for null object");
            return null;
        }
        if (Instance is not { } manager)
        {
            return null;
        }
        return manager.pools.TryGetValue(TemplateIdentity.Of(template), out var pool)
            ? pool
            : CreatePool(template, true, preloadCount, 0);
    }

    public static FastPool? GetPool(Component? component, bool createIfNotExists)
    {
        if (component == null)
        {
            Log.Error("Trying to get pool for null object");
            return null;
        }
        return GetPool(component.sceneObject, 0, createIfNotExists);
    }

    public static FastPool? GetPool(int id, SceneObject? template, bool createIfNotExists)
    {
        if (template == null)
        {
            Log.Error("Trying to get pool for null object");
            return null;
        }
        if (Instance is not { } manager)
        {
            return null;
        }
        return manager.pools.TryGetValue(id, out var pool) ? pool : CreatePool(id, template, true, 0, 0);
    }

    /// <summary>Makes the pool of <paramref name="template"/> when it has none.</summary>
    public static void CreatPoolIfNotExisted(SceneObject? template, bool warmOnLoad, int preloadCount, int capacity)
    {
        if (template == null || Instance is not { } manager || manager.pools.ContainsKey(TemplateIdentity.Of(template)))
        {
            return;
        }
        CreatePool(template, true, preloadCount, capacity);
    }

    /// <summary>Empties a pool now and forgets it.</summary>
    public static void DestroyPool(FastPool? pool)
    {
        if (pool == null)
        {
            return;
        }
        pool.ClearCache();
        Instance?.pools.Remove(pool.ID);
    }

    /// <summary>Empties every pool, one object per frame and one pool after the other; the pools stay registered.</summary>
    public IEnumerator CoDestroyPoolSlowly()
    {
        if (pools.Count == 0)
        {
            yield break;
        }
        // A snapshot: a pool made while this runs waits for the next call.
        foreach (var pool in pools.Values.ToArray())
        {
            yield return pool.CoClearCache();
        }
    }
}
