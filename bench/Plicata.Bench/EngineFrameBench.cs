/*
 * Steps a headless world filled with 2000 spinning objects, 500 tweens and 500 waiting routines,
 * and reports time, bytes and collections per frame. Run builds the scene, steps it through a
 * warm-up, collects garbage, and then measures the requested number of frames. Spinner and Waiter
 * exist to give the update loop and the routine scheduler work to do. The order matters: the
 * counters are read after the warm-up and the collections, so neither enters the figures.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Routines;
using Plicata.Engine.Scene;
using Plicata.Engine.Tweening;

namespace Plicata.Bench;

/// <summary>The cost of the engine's own frame: updates, routines and tweens, with nothing drawn.</summary>
internal static class EngineFrameBench
{
    private sealed class Spinner : Component
    {
        public float angle;

        protected override void Update() => angle += Time.DeltaTime * 90f;
    }

    private sealed class Waiter : Component
    {
        public int wakes;

        public IEnumerator Loop(float seconds)
        {
            // One wait value per routine, yielded again and again, as a careful caller would.
            var wait = Wait.Seconds(seconds);
            // Never ends, so the number of live routines stays the same through the whole
            // measurement.
            while (true)
            {
                yield return wait;
                wakes++;
            }
        }
    }

    public static int Run(string[] args)
    {
        const int objects = 2000;
        const int tweens = 500;
        const int routines = 500;
        const int warmup = 300;
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1000;

        var world = new World(new HeadlessBackend());
        // The fixed seed gives the same targets and durations on each run, which keeps results
        // comparable.
        var rng = new Random(7);
        var list = new List<SceneObject>(objects);
        for (var i = 0; i < objects; i++)
        {
            var o = world.CreateObject("o" + i);
            o.AddComponent<Spinner>();
            list.Add(o);
        }
        for (var i = 0; i < tweens; i++)
        {
            list[i].transform.DoMove(new Vector3(rng.NextSingle() * 10f, rng.NextSingle() * 10f, 0f), 0.5f + rng.NextSingle())
                .SetLoops(-1);
        }
        for (var i = 0; i < routines; i++)
        {
            // Counts down from the last object, 1999 to 1500, while the tweens sit on 0 to 499, so
            // no object carries both.
            var w = list[objects - 1 - i].AddComponent<Waiter>();
            w.StartRoutine(w.Loop(0.1f + rng.NextSingle()));
        }

        const float dt = 1f / 60f;
        // 300 steps are 5 s of game time, over four times the longest wait of 1.1 s.
        for (var i = 0; i < warmup; i++)
        {
            world.Step(dt);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The stopwatch is made before the allocation counter is read, so it is not counted.
        var sw = new Stopwatch();
        var gen0 = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        var worst = 0.0;
        for (var i = 0; i < frames; i++)
        {
            // Differences on one running watch give the worst step, while the mean comes from the
            // total and so includes the loop's own small overhead.
            var t0 = sw.Elapsed.TotalMilliseconds;
            world.Step(dt);
            worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds - t0);
        }
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"engine: {objects} objects, {tweens} tweens, {routines} routines, {frames} frames");
        Console.WriteLine($"  time per frame: {sw.Elapsed.TotalMilliseconds / frames:F3} ms (worst {worst:F3} ms)");
        Console.WriteLine($"  bytes allocated per frame: {(double)bytes / frames:F1} ({bytes} over {frames} frames)");
        Console.WriteLine($"  gen-0 collections: {GC.CollectionCount(0) - gen0}");
        return 0;
    }
}
