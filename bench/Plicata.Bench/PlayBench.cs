using System.Diagnostics;
using Plicata.Engine;
using Plicata.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Plicata.Bench;

/// <summary>
/// The whole game in the real window, as the executable opens it (540 x 960, paced to 60 frames a second), played
/// by <see cref="PlayDriver"/>: the splash and "Main" coming up, then a scripted play of SECONDS (default 60) in
/// which it measures frame times, bytes per frame and gen-0 collections, the longest frame once "Main" runs and
/// the longest frame of each level swap. It then plays on unpaced, with a fixed 1/60 s step, until LEVELS
/// (default 200) levels are completed, and gives the peak resident memory. Needs a display: xvfb-run.
/// </summary>
internal static class PlayBench
{
    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 && double.TryParse(args[0], out var s) ? s : 60.0;
        var levels = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 200;
        var backend = RaylibBackend.TryOpen(new RaylibWindowOptions(), out var error);
        if (backend == null)
        {
            Console.Error.WriteLine($"play: {error}");
            return 1;
        }
        using (backend)
        {
            var world = new World(backend);
            var driver = new PlayDriver(world);
            if (!GameBoot.Start(world, null, null, ["--fake-ads"]))
            {
                Console.Error.WriteLine("play: the game did not start");
                return 1;
            }
            var clock = Stopwatch.StartNew();
            var mainMax = 0.0;
            var mainFrames = 0;
            var play = new List<double>(8000);
            var playBytes = new List<long>(8000);
            var swapWorst = new List<double>();
            var swapWorstFrame = new List<int>();
            double? swapRunning = null;
            var swapFrame = 0;
            var playStart = -1.0;
            var gen0AtStart = 0;
            var splashFrames = 0;
            var splashMax = 0.0;
            var frame = 0;

            // Paced, as a player sees it.
            while (!backend.CloseRequested)
            {
                var mainRuns = GamePlayController.Instance != null;
                var before = GC.GetAllocatedBytesForCurrentThread();
                var t0 = clock.Elapsed.TotalMilliseconds;
                world.Step(backend.WaitForNextFrame());
                var ms = clock.Elapsed.TotalMilliseconds - t0;
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                frame++;
                if (mainRuns)
                {
                    mainFrames++;
                    mainMax = Math.Max(mainMax, ms);
                }
                else
                {
                    splashFrames++;
                    splashMax = Math.Max(splashMax, ms);
                }
                driver.Decide();
                TrackSwap(driver, ms, frame, ref swapRunning, ref swapFrame, swapWorst, swapWorstFrame);
                if (playStart < 0 && driver.LevelArrived)
                {
                    playStart = clock.Elapsed.TotalSeconds;
                    gen0AtStart = GC.CollectionCount(0);
                    continue;
                }
                if (playStart >= 0)
                {
                    play.Add(ms);
                    playBytes.Add(bytes);
                    if (clock.Elapsed.TotalSeconds - playStart >= seconds)
                    {
                        break;
                    }
                }
                if (frame > 60 * 30 && playStart < 0)
                {
                    Console.Error.WriteLine("play: no level arrived in 30 s");
                    return 1;
                }
            }
            var gen0 = GC.CollectionCount(0) - gen0AtStart;
            var playedPaced = driver.Completed;
            var pacedSwaps = new List<double>(swapWorst);
            // The first level's arrival belongs to "Main" coming up, not to a swap.
            if (pacedSwaps.Count > 0)
            {
                pacedSwaps.RemoveAt(0);
            }

            // Unpaced, to reach the level count in minutes.
            RL.SetTargetFPS(0);
            var unpacedSwaps = new List<double>();
            var unpacedSwapFrames = new List<int>();
            double? unpacedRunning = null;
            var unpacedFrame = 0;
            var stuck = 0;
            var lastCompleted = driver.Completed;
            while (driver.Completed < levels && !backend.CloseRequested)
            {
                var t0 = clock.Elapsed.TotalMilliseconds;
                world.Step(1f / 60f);
                var ms = clock.Elapsed.TotalMilliseconds - t0;
                frame++;
                driver.Decide();
                TrackSwap(driver, ms, frame, ref unpacedRunning, ref unpacedFrame, unpacedSwaps, unpacedSwapFrames);
                if (driver.Completed != lastCompleted)
                {
                    lastCompleted = driver.Completed;
                    stuck = 0;
                }
                else if (++stuck > 60 * 120)
                {
                    Console.Error.WriteLine($"play: stuck after {driver.Completed} levels");
                    return 1;
                }
            }
            var (peakKb, rssKb) = ResidentMemory();

            var sorted = new List<double>(play);
            sorted.Sort();
            var steady = new List<long>(playBytes);
            steady.Sort();
            long totalBytes = 0;
            foreach (var b in playBytes)
            {
                totalBytes += b;
            }
            var zeroFrames = playBytes.Count(b => b == 0);
            Console.WriteLine($"play: real window {backend.ScreenWidth}x{backend.ScreenHeight}, paced to 60 fps; {seconds:0} s of scripted play, {play.Count} frames, {playedPaced} levels completed, {pacedSwaps.Count} swaps");
            Console.WriteLine($"  splash, before \"Main\" runs: {splashFrames} frames, longest {splashMax:F1} ms");
            Console.WriteLine($"  once \"Main\" runs: longest frame {mainMax:F1} ms over {mainFrames} frames (target <= 50) {(mainMax <= 50 ? "ok" : "OVER")}");
            Console.WriteLine($"  frame time: p50 {Percentile(sorted, 0.50):F2} ms, p99 {Percentile(sorted, 0.99):F2} ms, worst {sorted[^1]:F2} ms");
            Console.WriteLine($"  bytes per frame: median {steady[steady.Count / 2]}, mean {(double)totalBytes / playBytes.Count:F1}, {zeroFrames * 100.0 / playBytes.Count:F1}% of frames allocate nothing, worst {steady[^1]} (target 0)");
            Console.WriteLine($"  gen-0 collections during the play: {gen0} (target 0)");
            Console.WriteLine($"  level swap, longest frame (paced): {Max(pacedSwaps):F1} ms, median of the swaps' longest {Median(pacedSwaps):F1} ms (target < 33) {(Max(pacedSwaps) < 33 ? "ok" : "OVER")}");
            Console.WriteLine($"  level swap, longest frame (unpaced, {unpacedSwaps.Count} swaps): {Max(unpacedSwaps):F1} ms, median {Median(unpacedSwaps):F1} ms; the longest is frame {FrameOfMax(unpacedSwaps, unpacedSwapFrames)} of its swap");
            Console.WriteLine($"  after {driver.Completed} levels: peak resident memory {peakKb / 1024.0:F0} MiB (now {rssKb / 1024.0:F0} MiB), managed heap {GC.GetTotalMemory(false) / (1024.0 * 1024.0):F0} MiB");
            return 0;
        }
    }

    // A swap runs from the frame that put the new level on the board until the level has arrived; the frame
    // number of its longest frame within the swap tells the loading frame from the drawing of new pictures.
    private static void TrackSwap(PlayDriver driver, double ms, int frame, ref double? running, ref int start,
        List<double> worst, List<int> worstFrame)
    {
        if (driver.SwapStarted)
        {
            if (running is { } previous)
            {
                worst.Add(previous);
            }
            running = ms;
            start = frame;
            worstFrame.Add(0);
            return;
        }
        if (running is { } current)
        {
            if (ms > current)
            {
                running = ms;
                worstFrame[^1] = frame - start;
            }
            if (driver.LevelArrived)
            {
                worst.Add(running.Value);
                running = null;
            }
        }
    }

    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    private static double Max(List<double> values) => values.Count == 0 ? 0 : values.Max();

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    private static string FrameOfMax(List<double> values, List<int> frames)
    {
        if (values.Count == 0)
        {
            return "-";
        }
        var i = values.IndexOf(values.Max());
        return i < frames.Count ? frames[i].ToString(System.Globalization.CultureInfo.InvariantCulture) : "?";
    }

    private static (long PeakKb, long RssKb) ResidentMemory()
    {
        long peak = 0;
        long rss = 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                peak = long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                rss = long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        return (peak, rss);
    }
}
