/*
 * Measures what a level costs in two separate worlds. MeasureBuild times reading a level file and
 * building its template over and over, with the pictures cached. MeasureFolds boots the whole game
 * headless, loads the same level by name and clicks its plates shut and open again, recording time
 * and allocated bytes for each step. Run locates the content, calls both in that order and prints
 * the figures. Progress in the game comes solely from stepping the world by a fixed 1/60 s, so
 * waits are limited in steps, not in real time.
 */
using System.Diagnostics;
using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;

namespace Plicata.Bench;

/// <summary>
/// The board's own costs on the headless backend, inside the real "Main" scene (HUD, background, camera):
/// one frame while a fold runs on an eight-plate level with attachments (time and bytes, draw list included),
/// and the time to build that level's template from its file once its pictures are in memory.
/// Targets: 0 bytes per fold frame; a build under one frame (16 ms). With PLICATA_BENCH_TRACE set, every fold
/// frame that allocates is listed, to find what does.
/// </summary>
internal static class BoardBench
{
    private const string DefaultLevel = "city-10.json";
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Only the presence of the variable counts, so setting it to 0 turns the trace on as well.
    /// </summary>
    private static readonly bool Trace = Environment.GetEnvironmentVariable("PLICATA_BENCH_TRACE") != null;

    /// <summary>
    /// Takes a level file name and a number of counted cycles, 40 if absent or not a number.
    /// Returns 2 without content and 1 if the folds could not be measured. A missed target prints
    /// OVER but still returns 0.
    /// </summary>
    public static int Run(string[] args)
    {
        var levelFile = args.Length > 0 ? args[0] : DefaultLevel;
        var cycles = args.Length > 1 && int.TryParse(args[1], out var c) ? c : 40;
        var root = ContentPaths.Locate(null);
        if (root == null)
        {
            Console.Error.WriteLine("board: content/ not found");
            return 2;
        }
        var content = new ContentPaths(root);
        var path = Path.Combine(root, "levels", levelFile);
        var file = LevelFileReader.Read(content, path);
        Console.WriteLine($"board: {levelFile} ({file.Name}): {file.Plates.Count} plates, {file.Attachments.Count} attachments");
        var build = MeasureBuild(content, path);
        var fold = MeasureFolds(root, file.Name, cycles);
        if (fold == null)
        {
            return 1;
        }
        Console.WriteLine($"  level build from its file, pictures in memory: median {build.Median:F2} ms, worst {build.Worst:F2} ms over {build.Rounds} builds (target < 16 ms) {(build.Worst < 16 ? "ok" : "OVER")}");
        Console.WriteLine($"    of which reading the file: median {build.ReadMedian:F2} ms");
        var f = fold.Value;
        Console.WriteLine($"  fold frames: {f.Frames} frames over {f.Folds} folds and unfolds");
        Console.WriteLine($"    time per frame: mean {f.MeanMs:F3} ms, worst {f.WorstMs:F3} ms");
        Console.WriteLine($"    bytes per frame while a plate turns: mean {f.MeanBytes:F1}, worst {f.WorstBytes} (target 0) {(f.WorstBytes == 0 ? "ok" : "OVER")}");
        Console.WriteLine($"    bytes on the frame a tap arrives: mean {f.TapMeanBytes:F1}, worst {f.TapWorstBytes}");
        Console.WriteLine($"    gen-0 collections during the fold frames: {f.Gen0}");
        return 0;
    }

    private readonly record struct BuildFigures(double Median, double Worst, double ReadMedian, int Rounds);

    private static BuildFigures MeasureBuild(ContentPaths content, string path)
    {
        const int rounds = 50;
        var world = new World(new HeadlessBackend());
        var cache = new Dictionary<string, Texture>(StringComparer.Ordinal);
        // Reads each picture's header once and hands out the same texture afterwards, which keeps
        // that work out of the counted builds.
        Texture Pictures(string p)
        {
            if (!cache.TryGetValue(p, out var t))
            {
                t = PictureLoader.FromSvgHeader(p);
                cache[p] = t;
            }
            return t;
        }
        // The first build fills the picture cache and warms the code; it is not counted.
        LevelBuilder.Build(world, LevelFileReader.Read(content, path), Pictures);
        var builds = new List<double>();
        var reads = new List<double>();
        var watch = new Stopwatch();
        for (var i = 0; i < rounds; i++)
        {
            watch.Restart();
            var file = LevelFileReader.Read(content, path);
            // Read from the running watch, so the build time taken below includes the read; the
            // two figures overlap and must not be added.
            var read = watch.Elapsed.TotalMilliseconds;
            LevelBuilder.Build(world, file, Pictures);
            builds.Add(watch.Elapsed.TotalMilliseconds);
            reads.Add(read);
        }
        builds.Sort();
        reads.Sort();
        // Once sorted, the last entry is the worst, and index 25 of 50 is the upper of the two
        // middle values.
        return new BuildFigures(builds[rounds / 2], builds[^1], reads[rounds / 2], rounds);
    }

    private readonly record struct FoldFigures(int Frames, int Folds, double MeanMs, double WorstMs, double MeanBytes, long WorstBytes,
        double TapMeanBytes, long TapWorstBytes, int Gen0);

    /// <summary>
    /// Returns null when a stage fails, after writing the reason to the error stream. The stages
    /// depend on each other: boot, wait for the first level, swap in the wanted one, wait for it,
    /// then fold.
    /// </summary>
    private static FoldFigures? MeasureFolds(string root, string levelName, int cycles)
    {
        var backend = new HeadlessBackend(540, 960, Frame);
        var world = new World(backend);
        if (!GameBoot.Start(world, null, root, ["--fake-ads"]))
        {
            Console.Error.WriteLine("board: the game did not start");
            return null;
        }
        // 1200 steps are 20 s of game time. The level the game opens with has to arrive before
        // another can be loaded over it.
        if (!StepUntil(world, () => GamePlayController.Instance?._level != null && GamePlayController.IsCanPlay, 1200))
        {
            Console.Error.WriteLine("board: the first level never arrived");
            return null;
        }
        var controller = GamePlayController.Instance!;
        var template = GameManager.Instance!.LevelCollection!.Levels.Find(l => l.name == levelName);
        if (template == null)
        {
            Console.Error.WriteLine($"board: {levelName} is not in the played collection");
            return null;
        }
        controller.LoadLevel(template);
        // Taken from the controller after LoadLevel: the folds below act on the level in play, not
        // on the template.
        var level = controller._level!;
        if (!StepUntil(world, () => GamePlayController.IsCanPlay && level.IsReady(), 600))
        {
            Console.Error.WriteLine("board: the level never arrived");
            return null;
        }
        var camera = controller.mainCamera ?? world.FindObjectOfType<Camera>()!;
        var order = LevelChecker.IndexOrder(level);

        var frames = 0;
        var folds = 0;
        double totalMs = 0;
        var worstMs = 0.0;
        long totalBytes = 0;
        long worstBytes = 0;
        long tapBytes = 0;
        long tapWorst = 0;
        var taps = 0;
        var gen0 = 0;
        var watch = new Stopwatch();
        // The first cycles warm the code and fill the pools; only the later ones count.
        const int warmCycles = 10;
        for (var cycle = 0; cycle < warmCycles + cycles; cycle++)
        {
            var counting = cycle >= warmCycles;
            // Runs once, on the first counted cycle. Collecting here keeps the garbage of boot and
            // warm-up out of the figures, and the baseline is read last so that these collections
            // are not counted themselves.
            if (counting && cycle == warmCycles)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                gen0 = GC.CollectionCount(0);
            }
            // Fold all but the last plate in Index order (the last would complete the level), then unfold from the
            // top of the stack until none is left; a return may bring back several plates at once.
            var next = 0;
            while (true)
            {
                PlateRotation plate;
                // With eight plates, next runs from 0 to 6: seven folds, after which the stack
                // branch takes over.
                if (next < order.Count - 1)
                {
                    plate = order[next++];
                }
                else if (level.Stacks.Count > 0)
                {
                    plate = level.Stacks[^1];
                }
                else
                {
                    break;
                }
                // Aims at a point inside the plate and converts it to window pixels, so the tap
                // goes through the backend's input like a player's.
                var pixel = camera.WorldToScreenPoint(new Vector3(CheckBoard.Inside(plate), 0f));
                backend.Click(new Vector2(pixel.X, pixel.Y));
                folds++;
                // Steps until the plate has come to rest, for at most 600 steps or 10 s of game
                // time.
                for (var step = 0; step < 600; step++)
                {
                    // The byte counter is read outside the timed part, and it covers this thread
                    // alone. The checks and the trace output below come after both readings, so
                    // what they allocate is not charged to the frame.
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    watch.Restart();
                    world.Step(Frame);
                    var ms = watch.Elapsed.TotalMilliseconds;
                    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    // Judged after the step, so a frame that ends with nothing turning stays out
                    // of the averages.
                    var turning = level.Plates.Exists(p => p.IsRotate) || level.isReturn;
                    if (counting)
                    {
                        // The step that receives the tap is tallied apart, so its allocations do
                        // not count against the zero-byte target for turning frames.
                        if (step == 0)
                        {
                            tapBytes += bytes;
                            tapWorst = Math.Max(tapWorst, bytes);
                            taps++;
                        }
                        else if (turning)
                        {
                            frames++;
                            totalMs += ms;
                            worstMs = Math.Max(worstMs, ms);
                            totalBytes += bytes;
                            worstBytes = Math.Max(worstBytes, bytes);
                            if (bytes > 0 && Trace)
                            {
                                Console.WriteLine($"    alloc {bytes} at step {step} of {plate.Direct} (done {plate.IsDone}, return {level.isReturn}, rotate {plate.IsRotate})");
                            }
                        }
                    }
                    // Step 0 cannot end the loop, because the turn may not have begun by then.
                    if (step > 0 && !turning && !GamePlayController.IsBusy)
                    {
                        break;
                    }
                }
            }
            // Each cycle has to start from a fully open level. A plate left folded would change
            // what the next cycle measures, so the run is given up.
            if (level.Plates.Exists(p => p.IsDone))
            {
                Console.Error.WriteLine($"board: the plates did not all unfold ({string.Join(", ", level.Plates.Where(p => p.IsDone).Select(p => p.Direct))})");
                return null;
            }
        }
        gen0 = GC.CollectionCount(0) - gen0;
        return new FoldFigures(frames, folds, totalMs / frames, worstMs, (double)totalBytes / frames, worstBytes,
            (double)tapBytes / Math.Max(1, taps), tapWorst, gen0);
    }

    /// <summary>
    /// Tests the condition before each step and once more after the last, so a limit of 600 allows
    /// 600 steps and 601 tests. An already true condition costs no step.
    /// </summary>
    private static bool StepUntil(World world, Func<bool> done, int limit)
    {
        for (var i = 0; i < limit; i++)
        {
            if (done())
            {
                return true;
            }
            world.Step(Frame);
        }
        return done();
    }
}
