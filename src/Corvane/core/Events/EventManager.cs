using Plicata.Engine;
using Plicata.Engine.Diagnostics;

namespace Corvane.Core.Runtime.Events;

/// <summary>
/// The typed bus, one per world. Listeners of an event's exact class are called at once, in the order they were
/// added; a listener added twice is called once. Listeners live as long as the world; there is no removal.
/// A listener's exception reaches the caller of <see cref="Raise"/> and stops the rest of that event's chain.
/// </summary>
public sealed class EventManager
{
    private readonly Dictionary<Type, EventDelegate> delegates = [];
    private readonly Dictionary<Delegate, EventDelegate> delegateLookup = [];

    private EventManager()
    {
    }

    /// <summary>The bus of the current world; each world has its own.</summary>
    public static EventManager Instance => EngineServices.Current.State.Get<WorldBus>().Bus;

    private sealed class WorldBus
    {
        public readonly EventManager Bus = new();
    }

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
