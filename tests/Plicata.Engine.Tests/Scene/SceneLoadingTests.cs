/*
 * Checks scene loading through World: how a background load reports progress and waits for
 * permission to activate, in which order hooks run, which objects a single load removes, and what
 * an unknown name returns. Scenes are registered as SceneDefinitions whose build callback creates
 * the objects, and the test of background loading drives it forward by calling Step itself.
 */
using Plicata.Engine.Backend;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Tests.Scene;

public sealed class SceneLoadingTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Static, so it outlives a World and is shared by the markers of different worlds; a test
        /// must clear it before loading.
        /// </summary>
        public static readonly List<string> Events = [];
        public string tag = "";

        protected internal override void Awake() => Events.Add(tag + ".Awake");

        protected internal override void Start() => Events.Add(tag + ".Start");
    }

    private static IEnumerator<float> ThreeSteps()
    {
        // Each yield reports how far loading has come, ending at 1; the eight steps of the test
        // outlast these three.
        yield return 0.25f;
        yield return 0.5f;
        yield return 1f;
    }

    [Fact]
    public void Async_load_holds_at_point_nine_until_activation_is_allowed()
    {
        var world = new World(new HeadlessBackend());
        var built = 0;
        world.RegisterScene(new SceneDefinition("Main", s => { built++; world.CreateObject("root"); }, ThreeSteps));
        world.LoadScene("Main");
        // The first load already built the scene once, so the counter is reset to count the
        // background load alone.
        built = 0;

        var op = world.LoadSceneAsync("Main", additive: true)!;
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            world.Step(1f / 60f);
            seen.Add(op.progress);
        }

        Assert.Equal(0, built);
        Assert.False(op.isDone);
        Assert.Equal(0.9f, seen[^1]);
        Assert.All(seen, p => Assert.InRange(p, 0f, 0.9f));
        // Comparing with a sorted copy shows that progress never goes backwards.
        Assert.Equal(seen.OrderBy(p => p), seen);

        op.allowSceneActivation = true;
        world.Step(1f / 60f);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, built);
        // Two, since the additive load leaves the first Main in place.
        Assert.Equal(2, world.LoadedScenes.Count(s => s.name == "Main"));
    }

    [Fact]
    public void Every_creation_step_of_a_scene_runs_before_any_start()
    {
        Marker.Events.Clear();
        var world = new World(new HeadlessBackend());
        world.RegisterScene(new SceneDefinition("S", _ =>
        {
            world.CreateObject("a").AddComponent(new Marker { tag = "a" });
            world.CreateObject("b").AddComponent(new Marker { tag = "b" });
        }));
        world.LoadScene("S");
        world.Step(1f / 60f);
        Assert.Equal(["a.Awake", "b.Awake", "a.Start", "b.Start"], Marker.Events);
    }

    [Fact]
    public void Kept_objects_survive_a_single_load_and_others_do_not()
    {
        var world = new World(new HeadlessBackend());
        SceneObject? kept = null;
        SceneObject? dropped = null;
        world.RegisterScene(new SceneDefinition("First", _ =>
        {
            kept = world.CreateObject("kept");
            world.DontDestroyOnLoad(kept);
            dropped = world.CreateObject("dropped");
        }));
        world.RegisterScene(new SceneDefinition("Second", _ => world.CreateObject("fresh")));
        world.LoadScene("First");
        // By the time this returns, dropped is already destroyed, with no Step needed; kept was
        // exempted inside its own build.
        world.LoadScene("Second");

        Assert.False(kept!.IsDestroyed);
        Assert.True(dropped!.IsDestroyed);
        Assert.NotNull(world.FindObject("fresh"));
        Assert.NotNull(world.FindObject("kept"));
        Assert.Equal("Second", world.ActiveScene.name);
    }

    [Fact]
    public void Unknown_scene_gives_nothing_and_an_error()
    {
        var world = new World(new HeadlessBackend());
        using var log = Plicata.Engine.Diagnostics.Log.Capture();
        Assert.Null(world.LoadSceneAsync("Nowhere"));
        Assert.Contains(log.Records, r => r.Text.Contains("Nowhere"));
    }
}
