using Plicata.Engine;
using Plicata.Engine.Scene;

namespace Corvane.Core.Runtime.Singletons;

/// <summary>
/// What both singleton bases share: one registered instance per concrete class <typeparamref name="T"/>, the
/// creation step that registers the first copy and runs its <see cref="Init"/>, and the lookup that finds or
/// creates an instance. A later copy removes itself at the end of the frame without running <see cref="Init"/>.
/// </summary>
public abstract class SingletonBase<T> : Component where T : SingletonBase<T>
{
    private static T? _instance;

    static SingletonBase() => StaticState.Register(static () => _instance = null);

    /// <summary>The registered instance, or null when none is registered or its object is gone.</summary>
    public static T? Instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    /// <summary>The class's own start-up, run once on the registered instance from its creation step.</summary>
    public abstract void Init();

    /// <summary>Registers an instance if none is: the first found in the loaded scenes, or one made from the template.</summary>
    public static void GetInstance(World world) => SingletonLookup.GetInstance(world, ref _instance, false);

    protected override void Awake()
    {
        if (SingletonLookup.OnCreated((T)this, ref _instance))
        {
            Init();
        }
    }
}
