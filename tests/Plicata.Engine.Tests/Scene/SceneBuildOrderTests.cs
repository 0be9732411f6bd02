/*
 * Checks when components made by a scene build get Awake and OnEnable, compared with components
 * made outside one. The tests register a SceneDefinition whose callback creates objects, load it
 * at once or in the background, and compare the Journal, to which both the build callbacks and the
 * components write. Waker logs the value its Awake saw, so a line also tells whether the component
 * woke before or after that value was set. PartedBuild spreads a build over frames through
 * BuildNextFrame, and is loaded both ways.
 */
using Plicata.Engine.Backend;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Tests.Scene;

/// <summary>The objects of one scene build wake together when the build ends, by execution order, then creation order.</summary>
public sealed class SceneBuildOrderTests
{
    private sealed class Journal
    {
        public readonly List<string> Lines = [];
    }

    private class Waker : Component
    {
        public Journal? journal;
        public string tag = "";

        // Set by the build after the component was added, as a scene file's values are in place before creation.
        public string value = "unset";

        protected internal override void Awake() => journal?.Lines.Add($"{tag}.Awake({value})");

        protected internal override void OnEnable() => journal?.Lines.Add($"{tag}.OnEnable");
    }

    [ExecutionOrder(-5000)]
    private sealed class Tracking : Waker
    {
    }

    [ExecutionOrder(-4997)]
    private sealed class Ticks : Waker
    {
    }

    [ExecutionOrder(100)]
    private sealed class Late : Waker
    {
    }

    private sealed class Plain : Waker
    {
    }

    /// <summary>Adds a component from a creation step, to see when its own creation step runs.</summary>
    private sealed class Spawner : Waker
    {
        /// <summary>
        /// The base call logs this component first. The child's lines then appear before
        /// "AddComponent returned" only if it woke inside the call; queued with the build, its
        /// order of 100 would put it after its spawner.
        /// </summary>
        protected internal override void Awake()
        {
            base.Awake();
            sceneObject.AddComponent(new Late { journal = journal, tag = tag + "-child", value = "own" });
            journal?.Lines.Add($"{tag}.AddComponent returned");
        }
    }

    /// <summary>
    /// 'P' has no arm of its own and reaches Plain through the default, as would any other letter.
    /// </summary>
    private static Waker Make(char kind) => kind switch
    {
        'T' => new Tracking(),
        'K' => new Ticks(),
        'L' => new Late(),
        _ => new Plain(),
    };

    private static void Step(World world) => world.Step(1f / 60f);

    private static void Load(World world, string name, bool inBackground)
    {
        // One Step is enough for the background load, because the definition used here has no
        // loading steps to work through; LoadScene builds before it returns.
        if (inBackground)
        {
            world.LoadSceneAsync(name, additive: true);
            Step(world);
        }
        else
        {
            world.LoadScene(name);
        }
    }

    // Each letter is one object of the build, in build order: P plain (0), L late (100), K ticks (-4997), T tracking (-5000).
    [Theory]
    [InlineData("PLKT", false, "T3 K2 P0 L1")]
    [InlineData("PLKT", true, "T3 K2 P0 L1")]
    [InlineData("PTPT", false, "T1 T3 P0 P2")]
    [InlineData("LLPP", true, "P2 P3 L0 L1")]
    [InlineData("TKPL", false, "T0 K1 P2 L3")]
    public void Creation_steps_run_when_the_build_ends_by_execution_order_then_creation_order(string build, bool inBackground, string expected)
    {
        var world = new World(new HeadlessBackend());
        var journal = new Journal();
        world.RegisterScene(new SceneDefinition("S", _ =>
        {
            // For "PLKT" the tags are P0, L1, K2 and T3; sorted by -5000, -4997, 0 and 100 they
            // wake as T3 K2 P0 L1. In "PTPT" equal orders keep creation order, giving T1 T3 P0 P2.
            for (var i = 0; i < build.Length; i++)
            {
                var c = Make(build[i]);
                c.journal = journal;
                c.tag = $"{build[i]}{i}";
                world.CreateObject(c.tag).AddComponent(c);
                // Set after AddComponent: had the component woken inside that call, its line would
                // read Awake(unset).
                c.value = "set";
                journal.Lines.Add("added " + c.tag);
            }
        }));

        Load(world, "S", inBackground);

        var adds = build.Select((k, i) => $"added {k}{i}");
        // "T3" expands to "T3.Awake(set)" and "T3.OnEnable" side by side, so a component must be
        // enabled before the next one wakes.
        var wakes = expected.Split(' ').SelectMany(t => new[] { $"{t}.Awake(set)", $"{t}.OnEnable" });
        Assert.Equal([.. adds, .. wakes], journal.Lines);
    }

    [Fact]
    public void A_template_instantiated_by_the_build_wakes_with_the_scene_in_its_order()
    {
        var world = new World(new HeadlessBackend());
        var journal = new Journal();
        var template = world.CreateTemplate("early");
        // Journal has no [Serializable] mark, so the clone keeps a reference to this same journal
        // and its lines show up here.
        template.AddComponent(new Tracking { journal = journal, tag = "clone", value = "template" });
        world.RegisterScene(new SceneDefinition("S", _ =>
        {
            world.CreateObject("plain").AddComponent(new Plain { journal = journal, tag = "plain", value = "set" });
            // The clone waits with the build's other objects instead of waking inside Instantiate,
            // and goes ahead of plain, made earlier, because of its order of -5000.
            world.Instantiate(template);
            journal.Lines.Add("instantiated");
        }));

        world.LoadScene("S");

        Assert.Equal(["instantiated", "clone.Awake(template)", "clone.OnEnable", "plain.Awake(set)", "plain.OnEnable"], journal.Lines);
    }

    [Fact]
    public void An_object_deactivated_or_destroyed_before_the_build_ends_does_not_wake_with_it()
    {
        var world = new World(new HeadlessBackend());
        var journal = new Journal();
        SceneObject? parked = null;
        world.RegisterScene(new SceneDefinition("S", _ =>
        {
            parked = world.CreateObject("parked");
            parked.AddComponent(new Tracking { journal = journal, tag = "parked", value = "set" });
            // Inactive when the build ends, parked misses the shared waking and gets Awake when it
            // is activated after the load.
            parked.SetActive(false);
            var gone = world.CreateObject("gone");
            gone.AddComponent(new Tracking { journal = journal, tag = "gone" });
            // Destroyed before its Awake was due, gone leaves no line in the journal.
            world.DestroyImmediate(gone);
            // Off and on again within the build: it wakes once, with the others.
            var flicker = world.CreateObject("flicker");
            flicker.AddComponent(new Plain { journal = journal, tag = "flicker", value = "set" });
            flicker.SetActive(false);
            flicker.SetActive(true);
        }));

        world.LoadScene("S");
        Assert.Equal(["flicker.Awake(set)", "flicker.OnEnable"], journal.Lines);

        parked!.SetActive(true);
        Assert.Equal(["flicker.Awake(set)", "flicker.OnEnable", "parked.Awake(set)", "parked.OnEnable"], journal.Lines);
    }

    [Fact]
    public void A_component_added_by_a_creation_step_wakes_at_once_as_it_does_outside_a_build()
    {
        var world = new World(new HeadlessBackend());
        var journal = new Journal();
        world.RegisterScene(new SceneDefinition("S", _ =>
        {
            world.CreateObject("plain").AddComponent(new Plain { journal = journal, tag = "plain", value = "set" });
            // Spawner and Plain share an order, so plain wakes first by creation. The spawner's
            // own OnEnable comes last, after the child has fully woken inside its Awake.
            world.CreateObject("spawner").AddComponent(new Spawner { journal = journal, tag = "spawner", value = "set" });
        }));

        world.LoadScene("S");

        Assert.Equal(
        [
            "plain.Awake(set)", "plain.OnEnable",
            "spawner.Awake(set)", "spawner-child.Awake(own)", "spawner-child.OnEnable", "spawner.AddComponent returned", "spawner.OnEnable",
        ], journal.Lines);
    }

    // A build of three parts: a plain object now, a tracking one the next frame, and from there a late one after.
    private static SceneDefinition PartedBuild(World world, Journal journal) => new("S", _ =>
    {
        world.CreateObject("plain").AddComponent(new Plain { journal = journal, tag = "plain", value = "set" });
        journal.Lines.Add("part 1");
        // The callback is queued, not run here: a background load runs it in the next frame, while
        // LoadScene runs it before returning. The nested call works the same way, so a part can
        // put off a further part.
        world.BuildNextFrame(() =>
        {
            world.CreateObject("tracking").AddComponent(new Tracking { journal = journal, tag = "tracking", value = "set" });
            journal.Lines.Add("part 2");
            world.BuildNextFrame(() =>
            {
                world.CreateObject("late").AddComponent(new Late { journal = journal, tag = "late", value = "set" });
                journal.Lines.Add("part 3");
            });
        });
    });

    [Fact]
    public void A_build_put_off_over_frames_wakes_everything_it_made_together_after_its_last_part()
    {
        var world = new World(new HeadlessBackend());
        var journal = new Journal();
        world.RegisterScene(PartedBuild(world, journal));
        var load = world.LoadSceneAsync("S", additive: true)!;
        // Created after the load was requested but before its build starts, so this object must
        // not end up in S.
        var outside = world.CreateObject("outside");

        var frames = new List<string>();
        // Two frames run past the end of the build, to show that nothing wakes a second time.
        for (var frame = 1; frame <= 5; frame++)
        {
            Step(world);
            // The journal is read and cleared after each Step, so lines written between two steps
            // show up under the later frame: "between" is added after frame 2 and reported in
            // frame 3.
            frames.Add($"{frame}: {string.Join(", ", journal.Lines)} done {load.isDone}");
            journal.Lines.Clear();
            if (frame == 2)
            {
                // Between the parts the world is not building: what others make wakes at once, in their scene.
                outside.AddComponent(new Plain { journal = journal, tag = "between", value = "now" });
            }
        }

        Assert.Equal(
        [
            "1: part 1 done False",
            "2: part 2 done False",
            "3: between.Awake(now), between.OnEnable, part 3, tracking.Awake(set), tracking.OnEnable, plain.Awake(set), plain.OnEnable, late.Awake(set), late.OnEnable done True",
            "4:  done True",
            "5:  done True",
        ], frames);
        // Root objects keep creation order, even though tracking woke before plain.
        Assert.Equal(["plain", "tracking", "late"], load.scene!.RootObjects.Select(o => o.name));
        Assert.DoesNotContain(outside, load.scene.RootObjects);
    }

    [Fact]
    public void A_scene_loaded_at_once_runs_every_put_off_part_at_once()
    {
        var world = new World(new HeadlessBackend());
        var journal = new Journal();
        world.RegisterScene(PartedBuild(world, journal));

        world.LoadScene("S");

        Assert.Equal(["part 1", "part 2", "part 3", "tracking.Awake(set)", "tracking.OnEnable", "plain.Awake(set)", "plain.OnEnable", "late.Awake(set)", "late.OnEnable"], journal.Lines);
        // The load has ended and no build is running, so there is nothing a further part could
        // belong to and the call throws.
        Assert.Throws<InvalidOperationException>(() => world.BuildNextFrame(() => { }));
    }

    [Fact]
    public void Outside_a_build_adding_and_instantiating_wake_at_once_in_tree_order()
    {
        var world = new World(new HeadlessBackend());
        var journal = new Journal();
        var template = world.CreateTemplate("root");
        template.AddComponent(new Late { journal = journal, tag = "root" });
        var child = world.CreateObject("child", template.transform);
        // With execution order applied, child at -5000 would wake ahead of root at 100; outside a
        // build the parent goes first. Adding to a template wakes nothing, so no lines come before
        // "plain".
        child.AddComponent(new Tracking { journal = journal, tag = "child" });

        world.CreateObject("plain").AddComponent(new Plain { journal = journal, tag = "plain" });
        journal.Lines.Add("added");
        world.Instantiate(template);
        journal.Lines.Add("instantiated");

        Assert.Equal(
        [
            "plain.Awake(unset)", "plain.OnEnable", "added",
            "root.Awake(unset)", "root.OnEnable", "child.Awake(unset)", "child.OnEnable", "instantiated",
        ], journal.Lines);
    }
}
