using Plicata.Engine.Diagnostics;
using Plicata.Engine.Scene;

namespace Plicata.Engine;

public sealed partial class World
{
    // Every awoken component, sorted by (execution order, creation index). Changes wait in _pendingAdds and are
    // merged at the start of the update step, so no step ever iterates a list that is changing under it.
    private readonly List<Component> _components = [];
    private readonly List<Component> _pendingAdds = [];
    private readonly List<Component> _pendingStarts = [];
    private readonly List<SceneObject> _pendingDestroys = [];
    private readonly List<Component> _startBatch = [];
    private bool _componentsDirty;

    // Copies of components and children walked over while they may change under the walk.
    private readonly ListPool<Component> _componentLists = new();
    private readonly ListPool<Transform> _transformLists = new();

    private static readonly Comparison<Component> ByOrder = static (a, b) =>
    {
        var c = a._executionOrder.CompareTo(b._executionOrder);
        return c != 0 ? c : a._creationIndex.CompareTo(b._creationIndex);
    };

    private static readonly IComparer<Component> OrderComparer = Comparer<Component>.Create(ByOrder);

    // Set while a scene is being built: the creation steps of everything the build makes wait here, so that the
    // scene's objects are created together when the build ends, in execution order (see FlushSceneAwakes).
    private List<Component>? _sceneAwakes;

    /// <summary>
    /// Runs the creation step of a component on an active object, then its enable notice; during a scene build the
    /// component instead waits for the end of the build.
    /// </summary>
    internal void Awaken(Component c)
    {
        if (c._awoken || c._destroyed)
        {
            return;
        }
        if (_sceneAwakes != null)
        {
            if (!c._awakeQueued)
            {
                c._awakeQueued = true;
                _sceneAwakes.Add(c);
            }
            return;
        }
        AwakenNow(c);
    }

    private void AwakenNow(Component c)
    {
        if (c._awoken || c._destroyed)
        {
            return;
        }
        c._awoken = true;
        _pendingAdds.Add(c);
        _pendingStarts.Add(c);
        Guard(c, static x => x.Awake());
        if (!c._destroyed && c.isActiveAndEnabled && !c._enabledNotified)
        {
            c._enabledNotified = true;
            Guard(c, static x => x.OnEnable());
        }
    }

    /// <summary>
    /// The moment a built scene's objects come to life together: the creation steps that waited during the build
    /// run in (execution order, creation order), each followed by its enable notice, so a service of early order
    /// wakes before everything else of its scene whatever line of the build made it. A component that was
    /// deactivated or destroyed before the build ended is skipped; it wakes, as any other, when it becomes active.
    /// </summary>
    private void FlushSceneAwakes(List<Component> queued)
    {
        queued.Sort(ByOrder);
        foreach (var c in queued)
        {
            c._awakeQueued = false;
        }
        foreach (var c in queued)
        {
            if (!c._awoken && !c._destroyed && c._sceneObject is { activeInHierarchy: true })
            {
                AwakenNow(c);
            }
        }
    }

    internal void RefreshEnabled(Component c)
    {
        if (!c._awoken || c._destroyed)
        {
            return;
        }
        var shouldBeOn = c.isActiveAndEnabled;
        if (shouldBeOn && !c._enabledNotified)
        {
            c._enabledNotified = true;
            if (!c._started)
            {
                _pendingStarts.Add(c);
            }
            Guard(c, static x => x.OnEnable());
        }
        else if (!shouldBeOn && c._enabledNotified)
        {
            c._enabledNotified = false;
            Guard(c, static x => x.OnDisable());
        }
    }

    /// <summary>Walks a subtree whose activeInHierarchy changed and sends creation, enable or disable notices.</summary>
    internal void OnActiveChanged(SceneObject root, bool nowActive)
    {
        if (root.IsTemplate)
        {
            return;
        }
        Walk(root, nowActive);

        void Walk(SceneObject o, bool active)
        {
            if (!o.activeSelf && o != root)
            {
                return;
            }
            // Copy: a notice may add components to this very object.
            var comps = _componentLists.Rent(o._components);
            foreach (var c in comps)
            {
                if (active)
                {
                    if (!c._awoken)
                    {
                        Awaken(c);
                    }
                    else
                    {
                        RefreshEnabled(c);
                    }
                }
                else
                {
                    RefreshEnabled(c);
                    Routines.StopAll(c);
                }
            }
            _componentLists.Return(comps);
            var children = _transformLists.Rent(o.transform.ChildrenList);
            foreach (var child in children)
            {
                Walk(child.sceneObject, active);
            }
            _transformLists.Return(children);
        }
    }

    /// <summary>Destroys an object (with its children) at the next removal point: after late update, or at the end of the frame.</summary>
    public void Destroy(SceneObject? target)
    {
        if (target == null || target.IsDestroyScheduled)
        {
            return;
        }
        target._destroyScheduled = true;
        _pendingDestroys.Add(target);
    }

    /// <summary>Removes a single component at the next removal point.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component._destroyed)
        {
            return;
        }
        DestroyComponentNow(component);
    }

    /// <summary>Destroys an object and its children at once: disable and destroy notices run before this returns.</summary>
    public void DestroyImmediate(SceneObject? target)
    {
        if (target == null || target.IsDestroyed)
        {
            return;
        }
        target._destroyScheduled = true;
        var children = _transformLists.Rent(target.transform.ChildrenList);
        foreach (var child in children)
        {
            DestroyImmediate(child.sceneObject);
        }
        _transformLists.Return(children);
        var components = _componentLists.Rent(target._components);
        foreach (var c in components)
        {
            DestroyComponentNow(c);
        }
        _componentLists.Return(components);
        target.IsDestroyed = true;
        if (target.transform.parent == null)
        {
            target.scene?._roots.Remove(target);
        }
        target.transform.DetachForDestroy();
        Tweens.KillTarget(target);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c._destroyed)
        {
            return;
        }
        if (c._enabledNotified)
        {
            c._enabledNotified = false;
            Guard(c, static x => x.OnDisable());
        }
        Routines.StopAll(c);
        c._destroyed = true;
        Tweens.KillTarget(c);
        if (c._awoken)
        {
            Guard(c, static x => x.OnDestroy());
        }
        _componentsDirty = true;
    }

    private void ApplyPendingDestroys()
    {
        if (_pendingDestroys.Count == 0)
        {
            return;
        }
        // Destroys requested by destroy notices are applied in the same pass.
        for (var i = 0; i < _pendingDestroys.Count; i++)
        {
            DestroyImmediate(_pendingDestroys[i]);
        }
        _pendingDestroys.Clear();
    }

    private void MergePendingAdds()
    {
        if (_componentsDirty)
        {
            _components.RemoveAll(static c => c._destroyed);
            _componentsDirty = false;
        }
        if (_pendingAdds.Count == 0)
        {
            return;
        }
        foreach (var c in _pendingAdds)
        {
            if (c._destroyed)
            {
                continue;
            }
            var index = _components.BinarySearch(c, OrderComparer);
            _components.Insert(index < 0 ? ~index : index, c);
        }
        _pendingAdds.Clear();
    }

    private void RunStarts()
    {
        // Starts of components created by other starts run in the same pass, after the earlier ones.
        while (_pendingStarts.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            _startBatch.Sort(ByOrder);
            foreach (var c in _startBatch)
            {
                // Disabled or inactive ones are queued again by their enable notice.
                if (c._started || c._destroyed || c.sceneObject._destroyScheduled || !c.isActiveAndEnabled)
                {
                    continue;
                }
                c._started = true;
                Guard(c, static x => x.Start());
            }
            MergePendingAdds();
        }
        _startBatch.Clear();
    }

    /// <summary>Calls one lifecycle hook; a hook's exception is logged and never crosses into the loop.</summary>
    internal void Guard(Component c, Action<Component> hook) => Guard(c, hook, static (x, h) => h(x));

    /// <summary>Guard for a hook that takes an argument: with a static lambda, calling it allocates nothing.</summary>
    internal void Guard<TArg>(Component c, TArg arg, Action<Component, TArg> hook)
    {
        if (IsEntered)
        {
            RunHook(c, arg, hook);
            return;
        }
        var outer = Enter();
        try
        {
            RunHook(c, arg, hook);
        }
        finally
        {
            Leave(outer);
        }
    }

    private void RunHook(Component c, Action<Component> hook) => RunHook(c, hook, static (x, h) => h(x));

    private void RunHook<TArg>(Component c, TArg arg, Action<Component, TArg> hook)
    {
        try
        {
            hook(c, arg);
        }
        catch (Exception e) when (!IsFatal(e))
        {
            Log.Error($"{c.GetType().FullName} on '{c._sceneObject?.name}': {e}");
            if (RethrowHookExceptions)
            {
                throw;
            }
        }
    }

    /// <summary>When set (tests, autoplay), exceptions in components are rethrown after being logged.</summary>
    public bool RethrowHookExceptions { get; set; }

    private static bool IsFatal(Exception e) => e is OutOfMemoryException or StackOverflowException;
}
