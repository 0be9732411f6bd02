/*
 * Reports the process's memory in two modes chosen by the first argument. Bare draws a moving
 * rectangle in a plain window as a baseline. Game boots the real game, lets a PlayDriver play it,
 * and starts counting when the first level has arrived. Both take resident memory from Status,
 * which parses the Linux process status file, and native heap figures from Heap, which calls into
 * glibc. Sizes from Status are in KiB, the others in bytes, which is why the divisors in the
 * reports differ.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Plicata.Engine;
using Plicata.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Plicata.Bench;

/// <summary>
/// Where the memory goes, in the real window: "memory bare SECONDS" opens a bare Raylib window with the game's
/// settings (540 x 960, 4x MSAA, vsync) and clears it for SECONDS; "memory game LEVELS [paced]" boots the game as
/// the executable does and has <see cref="PlayDriver"/> play LEVELS levels, unpaced at a fixed 1/60 s step (or
/// paced to 60 frames a second). Both give the peak resident memory; the game also the C heap, the managed heap,
/// the GPU textures, the bytes every thread allocated per minute of play (the main thread apart) and the
/// collections once the first level has arrived. Needs a display: xvfb-run.
/// </summary>
internal static class MemoryBench
{
    /// <summary>
    /// A missing or unreadable number falls back to 20 seconds or 200 levels. Any third argument
    /// other than "paced" leaves the game unpaced, and an unknown mode prints the usage and returns
    /// 2.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "bare")
        {
            return Bare(args.Length > 1 && double.TryParse(args[1], CultureInfo.InvariantCulture, out var s) ? s : 20);
        }
        if (args.Length > 0 && args[0] == "game")
        {
            var levels = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var l) ? l : 200;
            return Game(levels, args.Length > 2 && args[2] == "paced");
        }
        Console.Error.WriteLine("usage: memory bare [SECONDS] | memory game [LEVELS] [paced]");
        return 2;
    }

    private static int Bare(double seconds)
    {
        // raylib reads these flags when it creates the window, so they must be set before
        // InitWindow.
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.VSyncHint | Raylib_cs.ConfigFlags.Msaa4xHint | Raylib_cs.ConfigFlags.ResizableWindow);
        RL.InitWindow(540, 960, "bare");
        RL.SetTargetFPS(60);
        var clock = Stopwatch.StartNew();
        long peakRun = 0;
        var frames = 0;
        while (!RL.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(40, 40, 48, 255));
            RL.DrawRectangle(100 + frames % 200, 300, 200, 200, new Raylib_cs.Color(200, 120, 60, 255));
            RL.EndDrawing();
            if (++frames % 60 == 0)
            {
                peakRun = Math.Max(peakRun, Status("VmRSS:"));
            }
        }
        Console.WriteLine($"memory bare: {frames} frames of a bare Raylib window 540x960, 4x MSAA, vsync");
        // Skia is left out because this mode does not use it, and asking for its cache sizes would
        // load the library into the baseline.
        Console.WriteLine($"  peak resident {Status("VmHWM:") / 1024.0:F0} MiB, now {Status("VmRSS:") / 1024.0:F0} MiB; {Heap(skia: false)}");
        RL.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Returns 0 when the levels are done or the window is closed, and 1 when the window does not
    /// open, the game does not start, no level arrives within a minute, or play gets stuck.
    /// </summary>
    private static int Game(int levels, bool paced)
    {
        var backend = RaylibBackend.TryOpen(new RaylibWindowOptions(), out var error);
        if (backend == null)
        {
            Console.Error.WriteLine($"memory: {error}");
            return 1;
        }
        using (backend)
        {
            var world = new World(backend);
            var driver = new PlayDriver(world);
            if (!GameBoot.Start(world, null, null, ["--fake-ads"]))
            {
                Console.Error.WriteLine("memory: the game did not start");
                return 1;
            }
            if (!paced)
            {
                // Lifts raylib's frame limit; the world still advances by 1/60 s per step, so game
                // time runs ahead of the clock.
                RL.SetTargetFPS(0);
            }
            var started = false;
            long frames = 0;
            long mainBytes = 0;
            long allAtStart = 0;
            long workersAtStart = 0;
            var gcAtStart = new int[3];
            long peakPlay = 0;
            var clock = Stopwatch.StartNew();
            var perMinute = new List<(long All, long Main, int Gen0)>();
            long minuteAll = 0;
            long minuteMain = 0;
            var minuteGen0 = 0;
            var stuck = 0;
            var lastCompleted = 0;
            while (driver.Completed < levels && !backend.CloseRequested)
            {
                // The readings enclose the step alone. What the driver allocates in Decide is
                // missing from the main thread's figure and ends up under other threads in the
                // report.
                var before = GC.GetAllocatedBytesForCurrentThread();
                world.Step(paced ? backend.WaitForNextFrame() : 1f / 60f);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                driver.Decide();
                // Frames before the first level are not counted. The frame on which it arrives
                // sets the baselines and is skipped too.
                if (!started)
                {
                    if (driver.LevelArrived)
                    {
                        started = true;
                        Console.WriteLine($"  first level arrived after {clock.Elapsed.TotalSeconds:F1} s: resident {Status("VmRSS:") / 1024.0:F0} MiB (peak {Status("VmHWM:") / 1024.0:F0} MiB), managed {GC.GetTotalMemory(false) / 1048576.0:F1} MiB, GPU textures {backend.GpuTextures} ({backend.GpuTextureBytes / 1048576.0:F1} MiB), font atlases {backend.FontAtlases.Count} ({backend.FontAtlases.Bytes / 1048576.0:F1} MiB); {Heap()}");
                        // Read after the report above, so the strings built for that line do not
                        // count as play. Passing true asks for an exact total over all threads.
                        allAtStart = GC.GetTotalAllocatedBytes(true);
                        workersAtStart = backend.PictureWorkerBytes;
                        minuteAll = allAtStart;
                        minuteGen0 = GC.CollectionCount(0);
                        for (var g = 0; g < 3; g++)
                        {
                            gcAtStart[g] = GC.CollectionCount(g);
                        }
                    }
                    else if (clock.Elapsed.TotalSeconds > 60)
                    {
                        Console.Error.WriteLine("memory: no level arrived in a minute");
                        return 1;
                    }
                    continue;
                }
                frames++;
                mainBytes += bytes;
                // Reading the status file costs time and allocates, so resident memory is sampled
                // once in 60 frames.
                if (frames % 60 == 0)
                {
                    peakPlay = Math.Max(peakPlay, Status("VmRSS:"));
                }
                // 3600 frames are one minute at 60 fps, however long they really took. A last part
                // shorter than that gets no row of its own but is in the totals.
                if (frames % 3600 == 0)
                {
                    var all = GC.GetTotalAllocatedBytes(true);
                    perMinute.Add((all - minuteAll, mainBytes - minuteMain, GC.CollectionCount(0) - minuteGen0));
                    minuteAll = all;
                    minuteMain = mainBytes;
                    minuteGen0 = GC.CollectionCount(0);
                }
                if (driver.Completed != lastCompleted)
                {
                    lastCompleted = driver.Completed;
                    stuck = 0;
                }
                else if (++stuck > 60 * 120)
                {
                    Console.Error.WriteLine($"memory: stuck after {driver.Completed} levels");
                    return 1;
                }
            }
            var allBytes = GC.GetTotalAllocatedBytes(true) - allAtStart;
            // Minutes of play, not of real time: 5400 frames make 1.5.
            var minutes = frames / 3600.0;
            Console.WriteLine($"memory game: {driver.Completed} levels in {frames} frames ({minutes:F1} min of play at 60 fps, {(paced ? "paced" : "unpaced")}, {clock.Elapsed.TotalSeconds:F0} s)");
            Console.WriteLine($"  peak resident {Status("VmHWM:") / 1024.0:F0} MiB (during play {peakPlay / 1024.0:F0} MiB), now {Status("VmRSS:") / 1024.0:F0} MiB");
            Console.WriteLine($"  {Heap()}");
            Console.WriteLine($"  managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MiB, {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F1} MiB after the last collection, committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1} MiB");
            Console.WriteLine($"  GPU textures {backend.GpuTextures} ({backend.GpuTextureBytes / 1048576.0:F1} MiB), font atlases {backend.FontAtlases.Count} ({backend.FontAtlases.Bytes / 1048576.0:F1} MiB)");
            Console.WriteLine($"  allocated per minute of play: all threads {allBytes / minutes / 1024:F0} KiB, main thread {mainBytes / minutes / 1024:F0} KiB, other threads {(allBytes - mainBytes) / minutes / 1024:F0} KiB, of which the picture workers {(backend.PictureWorkerBytes - workersAtStart) / minutes / 1024:F0} KiB (the rest: the driver between frames, the runtime's threads)");
            Console.WriteLine($"  collections during play: gen0 {GC.CollectionCount(0) - gcAtStart[0]}, gen1 {GC.CollectionCount(1) - gcAtStart[1]}, gen2 {GC.CollectionCount(2) - gcAtStart[2]}");
            for (var i = 0; i < perMinute.Count; i++)
            {
                var (all, main, gen0) = perMinute[i];
                Console.WriteLine($"    minute {i + 1}: all threads {all / 1024} KiB, main {main / 1024} KiB, other {(all - main) / 1024} KiB, gen0 {gen0}");
            }
            return 0;
        }
    }

    /// <summary>
    /// Finds the line that begins with the field and returns its number: "VmRSS:   20480 kB" gives
    /// 20480, which the callers divide by 1024 to get 20 MiB. VmHWM is the peak, VmRSS the present
    /// value. A field that is not listed gives 0.
    /// </summary>
    private static long Status(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(field, StringComparison.Ordinal))
            {
                return long.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }
        return 0;
    }

    // The C heap as glibc counts it, every arena together.
    private static string Heap(bool skia = true)
    {
        try
        {
            var m = MallInfo2();
            // glibc counts large blocks mapped on their own in Hblkhd, apart from Arena and
            // Uordblks. They are wholly in use, so they are added to both sums.
            return $"C heap: {(m.Arena + m.Hblkhd) / 1048576.0:F0} MiB from the system, {(m.Uordblks + m.Hblkhd) / 1048576.0:F0} MiB in use, {m.Fordblks / 1048576.0:F0} MiB free inside it"
                + (skia ? $"; Skia caches {SkiaSharp.SKGraphics.GetResourceCacheTotalBytesUsed() / 1048576.0:F1} + {SkiaSharp.SKGraphics.GetFontCacheUsed() / 1048576.0:F1} MiB" : "");
        }
        catch (EntryPointNotFoundException)
        {
            // Reached when the C library has no mallinfo2 function; the report then goes on
            // without these figures.
            return "C heap: not glibc";
        }
    }

    /// <summary>
    /// Mirrors glibc's struct of ten size_t values, returned by value. Order and width must match,
    /// even for fields nothing reads, or the numbers would land in the wrong ones.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo MallInfo2();
}
