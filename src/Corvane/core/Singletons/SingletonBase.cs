using Plicata.Engine;
using Plicata.Engine.Scene;

namespace Corvane.Core.Runtime.Singletons;

/// <summary>
/// What both singleton bases share: one registered instance per concrete class <typeparamref name="T"/> and world, the
/// creation step that registers the first copy and runs its <see cref="Init"/>, and the lookup that finds or
/// creates an instance. A later copy removes itself at the end of the frame without running <see cref="Init"/>.
/// </summary>
public abstract class SingletonBase<T> : Component where T : SingletonBase<T>
{
    /// <summary>The registered instance of the current world, or null when none is registered or its object is gone.</summary>
    public static T? Instance
    {
        get
        {
            var instance = EngineServices.Current.State.Get<Registered>().Instance;
            return instance != null && !instance.IsDestroyed ? instance : null;
        }
    }

    /// <summary>The registered instance of <paramref name="world"/>, or null when none is registered or its object is gone.</summary>
    public static T? InstanceIn(World world)
    {
        var instance = world.State<Registered>().Instance;
        return instance != null && !instance.IsDestroyed ? instance : null;
    }

    /// <summary>The class's own start-up, run once on the registered instance from its creation step.</summary>
    public abstract void Init();

    /// <summary>Registers an instance if none is: the first found in the loaded scenes, or one made from the template.</summary>
    public static void GetInstance(World world) => SingletonLookup.GetInstance(world, ref world.State<Registered>().Instance, false);

    protected override void Awake()
    {
        if (SingletonLookup.OnCreated((T)this, ref world.State<Registered>().Instance))
        {
            Init();
        }
    }

    /// <summary>A world's registered instance of <typeparamref name="T"/>: each world registers its own.</summary>
    private sealed class Registered
    {
        public T? Instance;
    }
}
