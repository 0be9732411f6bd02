using Plicata.Engine.Diagnostics;

namespace Corvane.Core.Runtime.Events;

/// <summary>
/// The process-wide typed bus. Listeners of an event's exact class are called at once, in the order they were
/// added; a listener added twice is called once. Listeners live as long as the process; there is no removal.
/// A listener's exception reaches the caller of <see cref="Raise"/> and stops the rest of that event's chain.
/// </summary>
public sealed class EventManager
{
    private static EventManager? instance;

    private readonly Dictionary<Type, EventDelegate> delegates = [];
    private readonly Dictionary<Delegate, EventDelegate> delegateLookup = [];

    static EventManager() => StaticState.Register(static () => instance = null);

    private EventManager()
    {
    }

    public static EventManager Instance => instance ??= new EventManager();

    public void AddListener<T>(EventDelegate<T> del) where T : GameEvent
    {
        if (delegateLookup.ContainsKey(del))
        {
            return;
        }
        EventDelegate wrapper = e => del((T)e);
        delegateLookup[del] = wrapper;
        // Delegates are immutable: a listener added during a raise joins the chain from the next raise on.
        delegates[typeof(T)] = delegates.TryGetValue(typeof(T), out var chain) ? chain + wrapper : wrapper;
    }

    public void Raise(GameEvent e)
    {
        if (e == null)
        {
            Log.Error("EventManager.Raise was given no event.");
            return;
        }
        if (delegates.TryGetValue(e.GetType(), out var chain))
        {
            chain(e);
        }
    }
}
