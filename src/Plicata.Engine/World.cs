using Plicata.Engine.Backend;
using Plicata.Engine.Device;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Input;
using Plicata.Engine.Rendering;
using Plicata.Engine.Routines;
using Plicata.Engine.Scene;
using Plicata.Engine.Sdk;
using Plicata.Engine.Storage;
using Plicata.Engine.Time;
using Plicata.Engine.Tweening;

namespace Plicata.Engine;

/// <summary>
/// One running engine: its scenes and objects, its frame clock, its routines and tweens, its input and its assets.
/// Everything runs on the thread that calls <see cref="Step"/>. Two worlds share nothing, so tests may make as many
/// as they like: each carries its own engine services too (<see cref="Services"/>: the log's sinks, the platform
/// SDKs, the device settings, the default font, and the game's own state by type, <see cref="State{T}"/>), which the
/// static entry points (<see cref="Diagnostics.Log"/>, <see cref="PlatformSdks"/>, <see cref="DevicePlatform"/>,
/// <see cref="Reachability"/>, <see cref="Vibration"/>, <see cref="Font.Default"/>, and the game's own) reach through
/// <see cref="Current"/>.
/// </summary>
public sealed partial class World
{
    /// <summary>The longest scaled frame time one frame may report, in seconds.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    private static readonly AsyncLocal<World?> _current = new();

    private long _creationCounter;
    private FrameTime _time = FrameTime.Zero;

    /// <summary>Makes a world; it becomes <see cref="Current"/> for the code that made it.</summary>
    public World(IBackend? backend = null)
    {
        Services = new EngineServices(this);
        Backend = backend ?? new HeadlessBackend();
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Input = new InputState();
        Assets = new AssetStore();
        _dontDestroyScene = new Scene.Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        _activeScene = CreateSceneRecord("Untitled");
        _activeScene.isLoaded = true;
        _current.Value = this;
    }

    /// <summary>
    /// The world whose services the static entry points reach: the one running a frame, a component hook or a scene
    /// build on this flow; between those, the world this flow made last (or made current with
    /// <see cref="MakeCurrent"/>); null on a flow that has made none.
    /// </summary>
    public static World? Current => _current.Value;

    /// <summary>This world's log sinks, platform SDKs, device settings and default font.</summary>
    public EngineServices Services { get; }

    /// <summary>This world's log: the sinks its records go to.</summary>
    public WorldLog Log => Services.Log;

    /// <summary>The SDKs this world's ad and analytics adapters reach.</summary>
    public PlatformSdkSet Sdks => Services.Sdks;

    /// <summary>The operating system, internet reachability and vibration motor this world sees.</summary>
    public DeviceServices Device => Services.Device;

    /// <summary>
    /// This world's one <typeparamref name="T"/>, made the first time it is asked for: the game keeps the state that
    /// belongs to a running game (its switches, its registered instances, its event bus) here rather than in statics.
    /// </summary>
    public T State<T>() where T : class, new() => Services.State.Get<T>();

    /// <summary>Makes this world <see cref="Current"/> on this flow until the returned scope is disposed.</summary>
    public IDisposable MakeCurrent()
    {
        var scope = new CurrentScope(_current.Value, _enteredOnThread);
        _current.Value = this;
        _enteredOnThread = null;
        return scope;
    }

    // The world whose engine code (a frame, a hook, a scene build) this thread is running, set and restored with
    // Current by Enter and Leave: while it is this world, Current is too, so a hook run inside a frame skips the
    // slower read of the flow's value.
    [ThreadStatic] private static World? _enteredOnThread;

    /// <summary>True while this thread runs this world's engine code with this world current.</summary>
    private bool IsEntered => ReferenceEquals(_enteredOnThread, this);

    /// <summary>Makes this world current for a stretch of engine code; give the result to <see cref="Leave"/>.</summary>
    private Entered Enter()
    {
        var entered = new Entered(_current.Value, _enteredOnThread);
        if (!ReferenceEquals(entered.Outer, this))
        {
            _current.Value = this;
        }
        _enteredOnThread = this;
        return entered;
    }

    private void Leave(in Entered entered)
    {
        if (!ReferenceEquals(entered.Outer, this))
        {
            _current.Value = entered.Outer;
        }
        _enteredOnThread = entered.OuterOnThread;
    }

    private readonly record struct Entered(World? Outer, World? OuterOnThread);

    private sealed class CurrentScope(World? outer, World? outerOnThread) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (!_disposed)
            {
                _disposed = true;
                _current.Value = outer;
                _enteredOnThread = outerOnThread;
            }
        }
    }

    public IBackend Backend { get; }

    public RoutineRunner Routines { get; }

    public TweenRunner Tweens { get; }

    public InputState Input { get; }

    public AssetStore Assets { get; }

    /// <summary>The clock of the frame being run (or of the last one, between frames).</summary>
    public FrameTime Time => _time;

    /// <summary>Multiplies real elapsed time into <see cref="FrameTime.DeltaTime"/>; 0 pauses scaled time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Width and height of the drawing surface in pixels, as the backend last reported them.</summary>
    public int ScreenWidth => Backend.ScreenWidth;

    public int ScreenHeight => Backend.ScreenHeight;

    /// <summary>Set when something asked the loop to stop (the window closing, the game quitting).</summary>
    public bool QuitRequested { get; private set; }

    internal long NextCreationIndex() => ++_creationCounter;

    /// <summary>Asks the loop to end after the current frame; the quit notice goes out once, when it ends.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Creates an active scene object in the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent != null)
        {
            obj.IsTemplate = parent.sceneObject.IsTemplate;
            obj.scene = parent.sceneObject.scene;
            obj.transform.SetParent(parent, false);
        }
        else
        {
            AddRoot(obj, _buildingScene ?? _activeScene);
        }
        return obj;
    }

    /// <summary>Creates the root of a template: an inactive tree kept outside every scene, only ever cloned.</summary>
    public SceneObject CreateTemplate(string name)
    {
        return new SceneObject(this, name) { IsTemplate = true };
    }

    /// <summary>Creates an object with one component, a shortcut used by scene composition.</summary>
    public T CreateObject<T>(string name, Transform? parent = null) where T : Component, new()
    {
        return CreateObject(name, parent).AddComponent<T>();
    }

    /// <summary>The execution order of a component class (its <see cref="ExecutionOrderAttribute"/>, else 0).</summary>
    public static int ExecutionOrderOf(Type type) => ExecutionOrders.GetOrAdd(type, static t =>
        (Attribute.GetCustomAttribute(t, typeof(ExecutionOrderAttribute), true) as ExecutionOrderAttribute)?.Order ?? 0);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> ExecutionOrders = new();

    /// <summary>
    /// Every component of type T on active objects across the loaded scenes. Search order: scenes in load order
    /// (objects kept across loads last), roots in order, then depth first in sibling order.
    /// </summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var result = new List<T>();
        foreach (var scene in LoadedScenesInSearchOrder())
        {
            foreach (var root in scene._roots)
            {
                Collect(root, result);
            }
        }
        return result;

        static void Collect(SceneObject o, List<T> into)
        {
            if (!o.activeSelf || o.IsDestroyed)
            {
                return;
            }
            foreach (var c in o._components)
            {
                if (c is T t && !c._destroyed)
                {
                    into.Add(t);
                }
            }
            foreach (var child in o.transform.Children)
            {
                Collect(child.sceneObject, into);
            }
        }
    }

    public T? FindObjectOfType<T>() where T : class
    {
        var all = FindObjectsOfType<T>();
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Finds an active root-or-descendant object by name across loaded scenes.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var scene in LoadedScenesInSearchOrder())
        {
            foreach (var root in scene._roots)
            {
                if (root.activeInHierarchy && root.name == name)
                {
                    return root;
                }
                var found = root.transform.FindDeep(name);
                if (found != null && found.sceneObject.activeInHierarchy)
                {
                    return found.sceneObject;
                }
            }
        }
        return null;
    }

    internal void LogEngineError(string text) => Log.Error(text);
}
