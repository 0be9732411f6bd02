/*
 * Checks the per-world store that makes one object of a type on first request and returns the same
 * object from then on. The empty private types serve only as keys, so what counts is object
 * identity. Both ways in are covered, State on a world and EngineServices.Current.State, along
 * with the Detached store that belongs to no world.
 */
using Plicata.Engine.Backend;

namespace Plicata.Engine.Tests.Scene;

public sealed class WorldStateTests
{
    private sealed class Switches
    {
        public bool On;
    }

    private sealed class First { }
    private sealed class Second { }
    private sealed class Third { }
    private sealed class Fourth { }
    private sealed class Fifth { }

    private sealed class Needed { }

    /// <summary>State whose making asks the current world for other state.</summary>
    private sealed class Needing
    {
        /// <summary>
        /// The initializer runs while Needing is being constructed, so its lookup enters the same
        /// store in the middle of an outer lookup.
        /// </summary>
        public readonly Needed Needed = EngineServices.Current.State.Get<Needed>();
    }

    [Fact]
    public void Each_world_has_its_own_object_of_a_type_and_keeps_it()
    {
        var a = new World(new HeadlessBackend());
        var b = new World(new HeadlessBackend());

        a.State<Switches>().On = true;

        Assert.Same(a.State<Switches>(), a.State<Switches>());
        Assert.True(a.State<Switches>().On);
        Assert.False(b.State<Switches>().On);
        Assert.NotSame(a.State<Switches>(), EngineServices.Detached.State.Get<Switches>());
        using (a.MakeCurrent())
        {
            Assert.Same(a.State<Switches>(), EngineServices.Current.State.Get<Switches>());
        }
        Assert.Same(b.State<Switches>(), EngineServices.Current.State.Get<Switches>());
    }

    [Fact]
    public void Objects_made_before_more_types_arrive_are_kept()
    {
        var world = new World(new HeadlessBackend());
        var first = world.State<First>();
        var second = world.State<Second>();
        // Asking for more types may make the store grow, and growing must carry the first objects
        // over and not make them anew.
        _ = world.State<Third>();
        _ = world.State<Fourth>();
        var fifth = world.State<Fifth>();

        Assert.Same(first, world.State<First>());
        Assert.Same(second, world.State<Second>());
        Assert.Same(fifth, world.State<Fifth>());
    }

    [Fact]
    public void Threads_asking_at_once_for_the_state_no_world_owns_all_get_the_same_object()
    {
        var state = EngineServices.Detached.State;
        var seen = new Fourth[8];
        // Each index writes its own slot, so the array needs no lock. If two threads each made an
        // object, at least one slot would differ from the others.
        Parallel.For(0, seen.Length, i => seen[i] = state.Get<Fourth>());

        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    [Fact]
    public void State_that_asks_for_other_state_while_it_is_made_leaves_both_in_the_world()
    {
        var world = new World(new HeadlessBackend());

        // Works because making a world also makes it current; otherwise the nested lookup would
        // leave its Needed object in another store.
        var needing = world.State<Needing>();

        Assert.Same(needing.Needed, world.State<Needed>());
        Assert.Same(needing, world.State<Needing>());
    }
}
