using Plicata.Engine.Routines;
using Plicata.Engine.Time;

namespace Plicata.Engine.Scene;

/// <summary>
/// Base of everything that lives on a scene object.
/// Lifecycle, in order: <see cref="Awake"/> at once when the component is added to an active object or its
/// object is instantiated (for an inactive object, when it first becomes active), except while a scene is being
/// built, where the creation steps of everything the build made run together when the build ends, by execution
/// order, then creation order; <see cref="OnEnable"/> right
/// after, and whenever it becomes enabled and active again; <see cref="Start"/> once, at the start of the next
/// frame's update step, before the first <see cref="Update"/>; then <see cref="Update"/> and
/// <see cref="LateUpdate"/> every frame while enabled and active; <see cref="OnDisable"/> when disabled or
/// deactivated; <see cref="OnDestroy"/> when the object or component is destroyed (only if it was awoken).
/// Within one step, components run by their class's <see cref="ExecutionOrderAttribute"/> (lower first), then in
/// creation order. Adds and destroys during a frame are applied at defined points of the frame, never while a
/// step iterates.
/// </summary>
public abstract class Component
{
    [NonSerialized] internal SceneObject? _sceneObject;
    [NonSerialized] internal bool _awoken;
    [NonSerialized] internal bool _awakeQueued;
    [NonSerialized] internal bool _started;
    [NonSerialized] internal bool _enabledNotified;
    [NonSerialized] internal bool _destroyed;
    [NonSerialized] internal long _creationIndex;
    [NonSerialized] internal int _executionOrder;
    [NonSerialized] internal bool _registered;
    private bool _enabled = true;

    /// <summary>A copy of every field as it stands, made without running a constructor (the cloner's first step).</summary>
    internal Component CopyOfFields() => (Component)MemberwiseClone();

    /// <summary>The scene object this component is on.</summary>
    public SceneObject sceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The transform of this component's scene object.</summary>
    public Transform transform => sceneObject.transform;

    /// <summary>The world (loop, scenes, clocks) this component runs in.</summary>
    public World world => sceneObject.world;

    /// <summary>The clock of the current frame of the loop that runs this component.</summary>
    public FrameTime Time => world.Time;

    public string name
    {
        get => sceneObject.name;
        set => sceneObject.name = value;
    }

    /// <summary>Whether this component gets per-frame calls; a disabled component keeps its state.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (_sceneObject != null)
            {
                _sceneObject.world.RefreshEnabled(this);
            }
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && _sceneObject != null && _sceneObject.activeInHierarchy && !_destroyed;

    /// <summary>True once the component or its object has been destroyed (or is scheduled to be).</summary>
    public bool IsDestroyed => _destroyed || _sceneObject == null || _sceneObject.IsDestroyed;

    /// <summary>Order of this component's class in every lifecycle step (lower first).</summary>
    public int ExecutionOrder => _executionOrder;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The window gained (true) or lost (false) the focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>The application is about to end normally; sent once to every live component.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Called on the clone right after it was copied from a template, before its creation step.</summary>
    protected internal virtual void OnCloned(Component original)
    {
    }

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren(into, includeInactive);

    /// <summary>Starts a frame routine owned by this component. It runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine) => world.Routines.Start(this, routine);

    /// <summary>Stops one routine; a handle whose routine already ended (or whose slot was reused) is ignored.</summary>
    public void StopRoutine(RoutineHandle handle) => world.Routines.Stop(handle);

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => world.Routines.StopAll(this);

    /// <summary>Instantiates a template (or clones a live object) into the active scene.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => world.Instantiate(template, parent);

    /// <summary>Clones the template that holds this component type and returns the clone's component.</summary>
    public T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component => world.Instantiate(templateComponent, parent);

    /// <summary>Destroys an object at the end of the frame.</summary>
    public void Destroy(SceneObject target) => world.Destroy(target);

    /// <summary>Destroys an object at once: its components get OnDisable and OnDestroy before this returns.</summary>
    public void DestroyImmediate(SceneObject target) => world.DestroyImmediate(target);

    public override string ToString() => _sceneObject == null ? GetType().Name : $"{_sceneObject.name} ({GetType().Name})";
}
