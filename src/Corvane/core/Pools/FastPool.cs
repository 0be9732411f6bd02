using System.Collections;
using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Routines;
using Plicata.Engine.Scene;

namespace Corvane.Core.Runtime.Pools;

/// <summary>
/// Clones one template and keeps the objects given back to it deactivated on a stack for reuse, up to
/// <see cref="Capacity"/> of them (0: no limit). Pools authored in the scene are set up by their manager's creation
/// step; the others are made through <see cref="FastPoolManager"/>.
/// </summary>
[Serializable]
public class FastPool
{
    public int ID;

    public bool IsValid;

    public SceneObject? sourceTemplate;

    public int Capacity;

    public int PreloadCount;

    public PoolItemNotificationType NotificationType = PoolItemNotificationType.None;

    public bool WarmOnLoad = true;

    public bool ParentOnCache;

    public bool useCustomID;

    public int customID = -1;

    [NonSerialized] public int cached_internal;

    [NonSerialized] public Stack<SceneObject>? cache;

    [NonSerialized] public Transform? parentTransform;

    [NonSerialized] public Wait waitEndFrame = Wait.EndOfFrame;

    /// <summary>An unset pool, to be filled in by an author and set up with <see cref="Init"/>.</summary>
    public FastPool()
    {
    }

    /// <summary>A pool keyed by its template, set up at once under <paramref name="parent"/>.</summary>
    public FastPool(SceneObject? template, bool warmOnLoad, int preloadCount, int capacity, Transform? parent)
    {
        sourceTemplate = template;
        WarmOnLoad = warmOnLoad;
        PreloadCount = preloadCount;
        Capacity = capacity;
        Init(parent);
    }

    /// <summary>A pool keyed by <paramref name="id"/>, set up at once under <paramref name="parent"/>.</summary>
    public FastPool(int id, SceneObject? template, bool warmOnLoad, int preloadCount, int capacity, Transform? parent)
    {
        useCustomID = true;
        customID = id;
        sourceTemplate = template;
        WarmOnLoad = warmOnLoad;
        PreloadCount = preloadCount;
        Capacity = capacity;
        Init(parent);
    }

    /// <summary>How many objects wait in the cache.</summary>
    public int Cached => cache?.Count ?? 0;

    /// <summary>Sets the pool up: its key, its hidden source copy and its preloaded clones. False without a template.</summary>
    public bool Init(Transform? parent)
    {
        if (sourceTemplate == null)
        {
            Log.Error("Creating pool with null prefab!");
            IsValid = false;
            return false;
        }
        cached_internal = 0;
        cache = new Stack<SceneObject>(Math.Max(0, PreloadCount));
        parentTransform = parent;
        // The key is the authored template's, even when a scene copy stands in for it below.
        ID = useCustomID ? customID : TemplateIdentity.Of(sourceTemplate);
        if (WarmOnLoad)
        {
            var world = sourceTemplate.world;
            var source = world.Instantiate(sourceTemplate, parent);
            source.transform.position = Vector3.Zero;
            source.transform.rotation = Quaternion.Identity;
            source.name = sourceTemplate.name + "_SceneSource";
            source.SetActive(false);
            sourceTemplate = source;
        }
        for (var i = 0; i < PreloadCount; i++)
        {
            FastDestroy(MakeClone(Vector3.Zero, Quaternion.Identity, null));
        }
        IsValid = true;
        return true;
    }

    /// <summary>A new clone of the source at a world placement, attached to <paramref name="parent"/> (a root when null).</summary>
    public SceneObject MakeClone(Vector3 position, Quaternion rotation, Transform? parent)
    {
        var source = sourceTemplate ?? throw new InvalidOperationException("The pool has no template.");
        var clone = source.world.Instantiate(source);
        clone.transform.position = position;
        clone.transform.rotation = rotation;
        clone.transform.SetParent(parent, false);
        return clone;
    }

    /// <summary>
    /// Hands out an object at a world placement: the last one given back, or a new clone when none waits. The
    /// object is active when this returns and its components have been told (see <see cref="NotificationType"/>);
    /// a despawner on it is always re-armed.
    /// </summary>
    public SceneObject? FastInstantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (!IsValid || sourceTemplate == null)
        {
            return null;
        }
        SceneObject? item = null;
        while (cache != null && cache.Count > 0)
        {
            var candidate = cache.Pop();
            // Something else may have destroyed a cached object; skip it.
            if (!candidate.IsDestroyScheduled)
            {
                item = candidate;
                break;
            }
        }
        if (item == null)
        {
            item = MakeClone(position, rotation, parent);
        }
        else
        {
            item.transform.SetParent(parent, false);
            item.transform.position = position;
            item.transform.rotation = rotation;
        }
        item.SetActive(true);
        if (NotificationType == PoolItemNotificationType.SendMessage)
        {
            item.SendMessage("OnFastInstantiate");
        }
        else
        {
            foreach (var despawner in item.GetComponents<FPUniversalDespawner>())
            {
                despawner.OnFastInstantiate();
            }
        }
        return item;
    }

    /// <summary>Gives an object back: cached and deactivated, or destroyed when the cache is full.</summary>
    public void FastDestroy(SceneObject? sceneObject)
    {
        if (sceneObject == null || sceneObject.IsDestroyScheduled)
        {
            Log.Warning("Attempt to destroy a null object");
            return;
        }
        cache ??= new Stack<SceneObject>();
        // Caching one object twice would hand it out twice.
        if (cache.Contains(sceneObject))
        {
            return;
        }
        if (Capacity > 0 && cache.Count >= Capacity)
        {
            sceneObject.world.Destroy(sceneObject);
            return;
        }
        cache.Push(sceneObject);
        cached_internal++;
        if (ParentOnCache)
        {
            sceneObject.transform.SetParent(parentTransform, false);
        }
        switch (NotificationType)
        {
            case PoolItemNotificationType.SendMessage:
                sceneObject.SendMessage("OnFastDestroy");
                break;
            case PoolItemNotificationType.Interface:
                foreach (var item in sceneObject.GetComponents<IFastPoolItem>())
                {
                    item.OnFastDestroy();
                }
                break;
        }
        sceneObject.SetActive(false);
    }

    /// <summary>Destroys every cached object now.</summary>
    public void ClearCache()
    {
        while (cache != null && cache.Count > 0)
        {
            var item = cache.Pop();
            item.world.Destroy(item);
        }
        cached_internal = 0;
    }

    /// <summary>Destroys the cached objects one per frame, each at the end of a frame, to spread the cost.</summary>
    public IEnumerator CoClearCache()
    {
        while (cache != null && cache.Count > 0)
        {
            yield return waitEndFrame;
            if (cache.Count == 0)
            {
                break;
            }
            var item = cache.Pop();
            item.world.Destroy(item);
        }
        cached_internal = 0;
    }
}
