using System.Diagnostics;
using System.Globalization;

namespace Plicata.Bench;

/// <summary>
/// Start-up of the published executable to the end of its first drawn frame (the splash), as the executable itself
/// reports it through --frame-stats; each run gets a fresh data folder. Target: under 0.5 s with ReadyToRun.
/// Needs a display: xvfb-run.
/// </summary>
internal static class StartupBench
{
    public static int Run(string[] args)
    {
        if (args.Length == 0 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("usage: startup EXECUTABLE [RUNS] (publish it first: bench/numbers.sh does)");
            return 2;
        }
        var exe = Path.GetFullPath(args[0]);
        var runs = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 7;
        var firstFrame = new List<double>();
        var toExit = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var folder = Directory.CreateTempSubdirectory("plicata-startup-");
            var stats = Path.Combine(folder.FullName, "frames.txt");
            try
            {
                var start = new ProcessStartInfo(exe)
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    // The game finds content/ above its working folder: run it from the checkout.
                    WorkingDirectory = Directory.GetCurrentDirectory(),
                };
                foreach (var a in new[] { "--frames", "1", "--frame-stats", stats, "--data-dir", Path.Combine(folder.FullName, "data") })
                {
                    start.ArgumentList.Add(a);
                }
                var watch = Stopwatch.StartNew();
                using var process = Process.Start(start)!;
                process.StandardOutput.ReadToEnd();
                var err = process.StandardError.ReadToEnd();
                process.WaitForExit();
                watch.Stop();
                if (process.ExitCode != 0 || !File.Exists(stats))
                {
                    Console.Error.WriteLine($"startup: run {i + 1} exited {process.ExitCode}: {err.Trim()}");
                    return 1;
                }
                var header = File.ReadLines(stats).First().Split(' ');
                var ms = double.Parse(header[Array.IndexOf(header, "first-frame-ms") + 1], CultureInfo.InvariantCulture);
                if (ms < 0)
                {
                    Console.Error.WriteLine($"startup: run {i + 1} drew no frame: {err.Trim()}");
                    return 1;
                }
                // The first run warms the disk cache; it is shown but not counted.
                if (i > 0)
                {
                    firstFrame.Add(ms);
                    toExit.Add(watch.Elapsed.TotalMilliseconds);
                }
            }
            finally
            {
                folder.Delete(true);
            }
        }
        firstFrame.Sort();
        toExit.Sort();
        var median = firstFrame[firstFrame.Count / 2];
        Console.WriteLine($"startup: {exe}");
        Console.WriteLine($"  process start to the splash's first drawn frame: median {median:F0} ms, best {firstFrame[0]:F0} ms, worst {firstFrame[^1]:F0} ms over {firstFrame.Count} runs (target < 500) {(median < 500 ? "ok" : "OVER")}");
        Console.WriteLine($"  launch to exit after that frame: median {toExit[toExit.Count / 2]:F0} ms");
        return 0;
    }
}
