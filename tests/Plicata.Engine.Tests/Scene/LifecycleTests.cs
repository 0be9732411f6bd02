/*
 * Pins down when the engine calls a component's hooks, from Awake and OnEnable at creation to
 * OnDisable and OnDestroy at removal. Recorder writes a "tag.Hook" line to a Journal for each hook
 * it receives; the tests change a scene, call World.Step by hand for each frame, and compare the
 * journal or a filtered part of it. Because lines are kept in call order, an extra, missing or
 * misplaced call fails the comparison. Tests clear the journal when earlier lines do not matter.
 */
using Plicata.Engine.Backend;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    private sealed class Journal
    {
        public readonly List<string> Lines = [];

        public void Add(string line) => Lines.Add(line);
    }

    private class Recorder : Component
    {
        public Journal? journal;
        public string tag = "";

        /// <summary>
        /// Without a journal nothing is written, which lets a test add a Recorder just to be
        /// searched for. Both fields are read at call time, so they must be set before the first
        /// hook runs.
        /// </summary>
        private void Note(string what) => journal?.Add($"{tag}.{what}");

        protected internal override void Awake() => Note("Awake");

        protected internal override void OnEnable() => Note("OnEnable");

        protected internal override void Start() => Note("Start");

        protected internal override void Update() => Note("Update");

        protected internal override void LateUpdate() => Note("LateUpdate");

        protected internal override void OnDisable() => Note("OnDisable");

        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    /// <summary>
    /// Early and Late differ from Recorder just in this attribute; unmarked recorders run between
    /// -5000 and 100.
    /// </summary>
    [ExecutionOrder(-5000)]
    private sealed class Early : Recorder
    {
    }

    [ExecutionOrder(100)]
    private sealed class Late : Recorder
    {
    }

    private static (World World, Journal Journal) NewWorld() => (new World(new HeadlessBackend()), new Journal());

    /// <summary>
    /// The fields are set before AddComponent because that call runs Awake and OnEnable itself;
    /// with a null journal at that point both lines would be lost.
    /// </summary>
    private static T Add<T>(World world, Journal journal, string tag) where T : Recorder, new()
    {
        var obj = world.CreateObject(tag);
        var c = new T { journal = journal, tag = tag };
        obj.AddComponent(c);
        return c;
    }

    [Fact]
    public void Creation_runs_at_once_then_start_before_first_update_then_late()
    {
        var (world, journal) = NewWorld();
        Add<Recorder>(world, journal, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], journal.Lines);

        world.Step(1f / 60f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], journal.Lines);

        // The second step is judged alone, to show that Start is not repeated.
        journal.Lines.Clear();
        world.Step(1f / 60f);
        Assert.Equal(["a.Update", "a.LateUpdate"], journal.Lines);
    }

    [Fact]
    public void Class_order_runs_lower_first_then_creation_order()
    {
        var (world, journal) = NewWorld();
        // Late is created first and Early third, so creation order alone would give a different
        // result. plain1 and plain2 share one order and fall back on creation order.
        Add<Late>(world, journal, "late");
        Add<Recorder>(world, journal, "plain1");
        Add<Early>(world, journal, "early");
        Add<Recorder>(world, journal, "plain2");
        journal.Lines.Clear();

        world.Step(1f / 60f);

        var starts = journal.Lines.Where(l => l.EndsWith(".Start")).ToList();
        var updates = journal.Lines.Where(l => l.EndsWith(".Update")).ToList();
        Assert.Equal(["early.Start", "plain1.Start", "plain2.Start", "late.Start"], starts);
        Assert.Equal(["early.Update", "plain1.Update", "plain2.Update", "late.Update"], updates);
    }

    [Fact]
    public void Disable_and_deactivate_send_notices_and_stop_updates()
    {
        var (world, journal) = NewWorld();
        var a = Add<Recorder>(world, journal, "a");
        world.Step(1f / 60f);
        journal.Lines.Clear();

        // The steps taken while the component is disabled or its object inactive add no lines.
        // Start is absent too: it ran in the first step, and enabling again does not bring it
        // back.
        a.enabled = false;
        world.Step(1f / 60f);
        a.enabled = true;
        a.sceneObject.SetActive(false);
        world.Step(1f / 60f);
        a.sceneObject.SetActive(true);
        world.Step(1f / 60f);

        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate"], journal.Lines);
    }

    [Fact]
    public void Component_on_inactive_object_awakes_when_first_activated_and_starts_then()
    {
        var (world, journal) = NewWorld();
        var parent = world.CreateObject("parent");
        // The parent is switched off before the child exists, so the child's component is held
        // back by its parent's state alone.
        parent.SetActive(false);
        var child = world.CreateObject("child", parent.transform);
        child.AddComponent(new Recorder { journal = journal, tag = "c" });
        world.Step(1f / 60f);
        Assert.Empty(journal.Lines);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], journal.Lines);
        world.Step(1f / 60f);
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate"], journal.Lines);
    }

    [Fact]
    public void Destroy_waits_for_the_removal_point_and_immediate_does_not_and_neither_updates_again()
    {
        var (world, journal) = NewWorld();
        var a = Add<Recorder>(world, journal, "a");
        var b = Add<Recorder>(world, journal, "b");
        world.Step(1f / 60f);
        journal.Lines.Clear();

        // Destroy just marks the object; a's hooks run during the next Step, with no Update before
        // them, while DestroyImmediate runs b's hooks inside the call.
        world.Destroy(a.sceneObject);
        Assert.False(a.sceneObject.IsDestroyed);
        Assert.True(a.sceneObject.IsDestroyScheduled);
        world.DestroyImmediate(b.sceneObject);
        Assert.Equal(["b.OnDisable", "b.OnDestroy"], journal.Lines);

        world.Step(1f / 60f);
        Assert.Equal(["b.OnDisable", "b.OnDestroy", "a.OnDisable", "a.OnDestroy"], journal.Lines);
        Assert.True(a.sceneObject.IsDestroyed);
        Assert.Empty(world.FindObjectsOfType<Recorder>());
    }

    [Fact]
    public void Object_added_and_destroyed_in_one_frame_never_starts()
    {
        var (world, journal) = NewWorld();
        var a = Add<Recorder>(world, journal, "a");
        // Awake and OnEnable already ran when the component was added, so OnDisable and OnDestroy
        // must still follow, though Start and Update never come.
        world.Destroy(a.sceneObject);
        world.Step(1f / 60f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy"], journal.Lines);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_first()
    {
        var (world, journal) = NewWorld();
        var parent = Add<Recorder>(world, journal, "p");
        var child = world.CreateObject("c", parent.transform);
        child.AddComponent(new Recorder { journal = journal, tag = "c" });
        journal.Lines.Clear();

        // Both hooks of the child finish before the parent's first one, so the hooks are not
        // interleaved across the tree.
        world.DestroyImmediate(parent.sceneObject);

        Assert.Equal(["c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy"], journal.Lines);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Find_objects_of_type_searches_active_objects_in_scene_then_tree_order()
    {
        var (world, journal) = NewWorld();
        var first = Add<Recorder>(world, journal, "first");
        var hiddenParent = world.CreateObject("hidden");
        world.CreateObject("under", hiddenParent.transform).AddComponent(new Recorder { tag = "under" });
        hiddenParent.SetActive(false);
        var second = Add<Recorder>(world, journal, "second");
        // nested is created last yet expected second, which separates tree order from creation
        // order: it sits under first, ahead of the next root. under is left out because its parent
        // is inactive.
        var nested = world.CreateObject("nested", first.transform).AddComponent(new Recorder { tag = "nested" });

        var found = world.FindObjectsOfType<Recorder>();

        Assert.Equal([first, nested, second], found);
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame()
    {
        var (world, journal) = NewWorld();
        var spawner = world.CreateObject("spawner").AddComponent<Spawner>();
        spawner.journal = journal;
        // The spawner's Update runs in this step, so s wakes at once but gets neither Start nor
        // Update until the next one.
        world.Step(1f / 60f);
        Assert.Equal(["s.Awake", "s.OnEnable"], journal.Lines);
        world.Step(1f / 60f);
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "s.Update", "s.LateUpdate"], journal.Lines);
    }

    private sealed class Spawner : Component
    {
        public Journal? journal;
        private bool _done;

        protected internal override void Update()
        {
            // Without this guard the second step would add another "s", and its Awake and OnEnable
            // lines would break the expected journal.
            if (_done)
            {
                return;
            }
            _done = true;
            world.CreateObject("spawned").AddComponent(new Recorder { journal = journal, tag = "s" });
        }
    }

    [Fact]
    public void Hook_exception_is_logged_and_the_frame_goes_on()
    {
        var (world, journal) = NewWorld();
        // Thrower is created first, so its Update throws before the recorder's turn, and
        // "after.Update" proves the frame went on past the exception.
        world.CreateObject("bad").AddComponent<Thrower>();
        Add<Recorder>(world, journal, "after");
        using var log = Plicata.Engine.Diagnostics.Log.Capture();

        world.Step(1f / 60f);

        Assert.Contains(journal.Lines, l => l == "after.Update");
        Assert.Contains(log.Records, r => r.Level == Plicata.Engine.Diagnostics.LogLevel.Error && r.Text.Contains("boom"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
