namespace Plicata.Engine.Scene;

/// <summary>
/// A node of a scene: a name, an active flag, a transform in a parent-child tree and a list of components.
/// Objects are made through <see cref="World.CreateObject"/> (in a scene) or <see cref="World.CreateTemplate"/>
/// (an inactive tree kept outside every scene, to be instantiated).
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(World world, string name)
    {
        this.world = world;
        this.name = name;
        transform = new Transform(this);
    }

    public string name { get; set; }

    // Every clone of a template is named alike: the name is made once, and again only when the template is renamed.
    private string? _cloneNameOf;
    private string? _cloneName;

    internal string CloneName()
    {
        if (!ReferenceEquals(_cloneNameOf, name))
        {
            _cloneNameOf = name;
            _cloneName = name + "(Clone)";
        }
        return _cloneName!;
    }

    public World world { get; }

    public Transform transform { get; }

    /// <summary>The scene this object belongs to; null for templates.</summary>
    public Scene? scene { get; internal set; }

    /// <summary>True for objects of a template tree: never active, never updated, only cloned.</summary>
    public bool IsTemplate { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool _destroyScheduled;

    /// <summary>True while waiting to be removed at the end of the frame, or once removed.</summary>
    public bool IsDestroyScheduled => _destroyScheduled || IsDestroyed;

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself, all its parents active, in a loaded scene and not a template.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (IsTemplate || IsDestroyed)
            {
                return false;
            }
            for (var t = transform; t != null; t = t.parent)
            {
                if (!t.sceneObject._activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        var wasActive = activeInHierarchy;
        _activeSelf = value;
        if (wasActive != activeInHierarchy)
        {
            world.OnActiveChanged(this, !wasActive);
        }
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    /// <summary>Adds a component; its creation step runs at once when this object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component._sceneObject != null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already on {component._sceneObject.name}.");
        }
        component._sceneObject = this;
        component._executionOrder = World.ExecutionOrderOf(component.GetType());
        component._creationIndex = world.NextCreationIndex();
        _components.Add(component);
        if (activeInHierarchy)
        {
            world.Awaken(component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c._destroyed)
            {
                return c;
            }
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed)
            {
                list.Add(t);
            }
        }
        return [.. list];
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in transform.Children)
        {
            if (!includeInactive && !child.sceneObject._activeSelf)
            {
                continue;
            }
            var found = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, depth first in sibling order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>Adds every component of type T on this object and its descendants to <paramref name="into"/>, as the array form finds them.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        Collect(this, into, includeInactive);

        static void Collect(SceneObject o, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !o._activeSelf)
            {
                return;
            }
            foreach (var c in o._components)
            {
                if (c is T t && !c._destroyed)
                {
                    list.Add(t);
                }
            }
            foreach (var child in o.transform.Children)
            {
                Collect(child.sceneObject, list, includeInactive);
            }
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    public override string ToString() => name;
}
