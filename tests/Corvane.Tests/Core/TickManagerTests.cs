/*
 * Exercises TickManager, which groups tickables by their id and calls them on each world step.
 * JournalTickable implements the interface directly and is added by hand, which exposes call order
 * and the indexes handed out. CountingTickable derives from TickableBehaviour and gets registered
 * by being enabled. Where registration is expected, the manager is created first, because a
 * behaviour enabled without one stays unregistered.
 */
using Corvane.Core.Runtime.Ticks;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Scene;

namespace Corvane.Tests.Core;

public sealed class JournalTickable(string name, int id, List<string> journal) : ITickable
{
    /// <summary>
    /// Keeps every index received, in order, so a test can see repeated assignments and not just
    /// the last one.
    /// </summary>
    public readonly List<int> indexes = [];

    public int GetId() => id;

    public void OnTickableUpdated(float dt) => journal.Add(name);

    public void SetListIndex(int index) => indexes.Add(index);
}

public class CountingTickable : TickableBehaviour
{
    public int ticks;
    public float lastDt;

    public bool IsAdded => isAdded;

    public override void OnTickableUpdated(float dt)
    {
        ticks++;
        lastDt = dt;
    }
}

/// <summary>
/// Adds nothing to its base; a second concrete type is needed to show that the group does not
/// depend on the class.
/// </summary>
public sealed class OtherCountingTickable : CountingTickable
{
}

public sealed class TickManagerTests
{
    private readonly World _world = new(new HeadlessBackend()) { RethrowHookExceptions = true };
    private readonly List<string> _journal = [];

    private TickManager Manager() => _world.CreateObject<TickManager>("UpdateManager");

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Step(1f / 60f);
        }
    }

    [Fact]
    public void Groups_tick_in_order_of_first_registration_and_members_in_registration_order()
    {
        var manager = Manager();
        var a = new JournalTickable("a", 5, _journal);
        var b = new JournalTickable("b", 2, _journal);
        var c = new JournalTickable("c", 5, _journal);
        manager.AddTickable(a);
        manager.AddTickable(b);
        manager.AddTickable(c);

        Step();

        // The ids arrive as 5, 2, 5. Group 5 was opened first, so a and c both run before b,
        // although b was added before c and has the smaller id.
        Assert.Equal(["a", "c", "b"], _journal);
        Assert.Equal([5, 2], manager.KeyList);
        Assert.Equal([0], a.indexes);
        // Indexes count within a group: c is the third registration overall but the second in
        // group 5, hence 1.
        Assert.Equal([1], c.indexes);
    }

    [Fact]
    public void A_tickable_registered_twice_is_ticked_twice_and_removal_takes_one_registration()
    {
        var manager = Manager();
        var twice = new JournalTickable("t", 1, _journal);
        manager.AddTickable(twice);
        manager.AddTickable(twice);
        Step();
        Assert.Equal(["t", "t"], _journal);
        Assert.Equal([0, 1], twice.indexes);

        _journal.Clear();
        // The object holds slots 0 and 1; one removal frees one of them, so one tick per step
        // remains.
        manager.RemoveTickable(twice);
        Step();
        Assert.Equal(["t"], _journal);
    }

    [Fact]
    public void An_emptied_group_keeps_its_place_and_the_others_keep_their_stored_indexes()
    {
        var manager = Manager();
        var first = new JournalTickable("first", 3, _journal);
        var second = new JournalTickable("second", 3, _journal);
        var other = new JournalTickable("other", 8, _journal);
        manager.AddTickable(first);
        manager.AddTickable(second);
        manager.AddTickable(other);

        // Both removals empty group 3, but its key stays ahead of 8. Adding first again therefore
        // ticks it before other and gives it index 0 a second time.
        manager.RemoveTickable(first);
        manager.RemoveTickable(second);
        manager.AddTickable(first);
        Step();

        Assert.Equal([3, 8], manager.KeyList);
        Assert.Equal(["first", "other"], _journal);
        // Removing the member in front of second did not send it a new index, so a stored index
        // can differ from the current position.
        Assert.Equal([1], second.indexes);
        Assert.Equal([0, 0], first.indexes);
        Assert.Empty(manager.TickableList);
    }

    [Fact]
    public void A_tickable_behaviour_is_ticked_with_the_scaled_frame_time_while_enabled()
    {
        Manager();
        _world.TimeScale = 0.5f;
        var tickable = _world.CreateObject<CountingTickable>("ticker");
        // Creation alone registers the behaviour; no step is needed before the flag is set.
        Assert.True(tickable.IsAdded);
        Step(3);
        Assert.Equal(3, tickable.ticks);
        // The tick receives scaled time: half of 1/60, about 0.00833.
        Assert.Equal(0.5f / 60f, tickable.lastDt, 6);

        tickable.enabled = false;
        // Disabling takes effect at once, so the two steps that follow leave the count at 3.
        Assert.False(tickable.IsAdded);
        Step(2);
        Assert.Equal(3, tickable.ticks);

        tickable.enabled = true;
        Step();
        Assert.Equal(4, tickable.ticks);
    }

    [Fact]
    public void A_tickable_behaviour_enabled_twice_without_a_disable_is_ticked_twice_a_frame()
    {
        Manager();
        var tickable = _world.CreateObject<CountingTickable>("ticker");
        // Creation has already registered it at index 0. This direct call adds a second entry, and
        // the stored index becomes 1.
        tickable.OnTickableEnabled();

        Step();

        Assert.Equal(2, tickable.ticks);
        Assert.Equal(1, tickable.GetListIndex());
    }

    [Fact]
    public void Every_tickable_behaviour_shares_one_group()
    {
        var manager = Manager();
        var a = _world.CreateObject<CountingTickable>("a");
        var b = _world.CreateObject<OtherCountingTickable>("b");

        Assert.Equal(a.GetId(), b.GetId());
        Assert.Single(manager.KeyList);
        Assert.Equal(2, manager.TickableDict[a.GetId()].Count);
    }

    [Fact]
    public void Without_a_tick_manager_a_tickable_behaviour_is_not_registered()
    {
        var tickable = _world.CreateObject<CountingTickable>("ticker");
        Step();
        Assert.False(tickable.IsAdded);
        // Disabling must also work when nothing was registered; the index then reads -1.
        tickable.enabled = false;
        Assert.Equal(-1, tickable.GetListIndex());
    }

    [Fact]
    public void The_tick_manager_runs_before_ordinary_components_and_survives_scene_loads()
    {
        _world.RegisterScene(new SceneDefinition("A", _ => Manager()));
        _world.RegisterScene(new SceneDefinition("B", _ => { }));
        _world.LoadScene("A");
        var manager = TickManager.Instance;
        Assert.NotNull(manager);
        // Checks the declared order value only; no call order is observed in this test.
        Assert.Equal(-4997, manager.ExecutionOrder);

        _world.LoadScene("B");
        // Gives any destruction left over from the scene change a frame to happen before the
        // manager is compared.
        Step();

        Assert.Same(manager, TickManager.Instance);
    }
}
