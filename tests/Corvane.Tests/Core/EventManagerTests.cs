/*
 * Fixes the delivery rules of the event bus: order, duplicates, exact class, listeners added
 * during a raise, and exceptions. Each test registers listeners on the current world's bus, raises
 * events and compares what the listeners wrote to _calls.
 */
using Corvane.Core.Runtime.Events;
using Plicata.Engine;
using Plicata.Engine.Backend;

namespace Corvane.Tests.Core;

public sealed class StartEvent : GameEvent
{
    public int value;
}

public sealed class CloseEvent : GameEvent
{
}

public sealed class EventManagerTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this starts empty like the bus.
    /// </summary>
    private readonly List<string> _calls = [];

    // The bus belongs to the current world: each test makes its own, so each starts with an empty bus.
    public EventManagerTests() => _ = new World(new HeadlessBackend());

    private void First(StartEvent e) => _calls.Add("first" + e.value);

    private void Second(StartEvent e) => _calls.Add("second" + e.value);

    /// <summary>
    /// Registered for the base class; a "base" in the log would mean that derived events reach it.
    /// </summary>
    private void Base(GameEvent e) => _calls.Add("base");

    [Fact]
    public void Listeners_run_in_order_once_each_and_only_for_their_exact_class()
    {
        var bus = EventManager.Instance;
        bus.AddListener<StartEvent>(First);
        bus.AddListener<StartEvent>(Second);
        // A repeat of the first registration, which must not give a second "first1".
        bus.AddListener<StartEvent>(First);
        bus.AddListener<GameEvent>(Base);

        bus.Raise(new StartEvent { value = 1 });
        bus.Raise(new CloseEvent());

        Assert.Equal(["first1", "second1"], _calls);
    }

    [Fact]
    public void Listener_added_during_a_raise_is_called_from_the_next_raise()
    {
        var bus = EventManager.Instance;
        bus.AddListener<StartEvent>(e =>
        {
            _calls.Add("outer");
            // Runs in both raises, yet "second2" is expected once.
            bus.AddListener<StartEvent>(Second);
        });

        bus.Raise(new StartEvent { value = 1 });
        bus.Raise(new StartEvent { value = 2 });

        Assert.Equal(["outer", "outer", "second2"], _calls);
    }

    [Fact]
    public void A_failing_listener_stops_the_chain_and_reaches_the_caller()
    {
        var bus = EventManager.Instance;
        bus.AddListener<CloseEvent>(_ => throw new InvalidOperationException("listener failed"));
        bus.AddListener<CloseEvent>(_ => _calls.Add("after"));

        Assert.Throws<InvalidOperationException>(() => bus.Raise(new CloseEvent()));
        Assert.Empty(_calls);
    }
}
