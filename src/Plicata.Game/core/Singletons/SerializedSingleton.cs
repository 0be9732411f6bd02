using Plicata.Engine;
using Plicata.Engine.Scene;

namespace Corvane.Core.Runtime.Singletons;

/// <summary>
/// A <see cref="Singleton{T}"/> whose fields include dictionaries; the engine's template copy keeps those, so
/// this base behaves exactly like the plain one.
/// </summary>
public abstract class SerializedSingleton<T> : Component where T : SerializedSingleton<T>
{
    private static T? _instance;

    static SerializedSingleton() => StaticState.Register(static () => _instance = null);

    /// <summary>The registered instance, or null when none is registered or its object is gone.</summary>
    public static T? Instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    public abstract void Init();

    public static void GetInstance(World world) => SingletonLookup.GetInstance(world, ref _instance, false);

    protected override void Awake()
    {
        if (SingletonLookup.OnCreated((T)this, ref _instance))
        {
            Init();
        }
    }
}
