using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Plicata.Bench;

/// <summary>
/// Start-up of the published game to the end of its first drawn frame (the splash), as the game itself reports it
/// through --frame-stats, side by side with a bare Raylib window opened with the game's window settings (540 x 960,
/// 4x MSAA, vsync, resizable) that clears itself once: the bare window is this benchmark itself run in its
/// "startup-bare" mode, or a published copy of it given with --bare (publish it the way the game is published, so that
/// both pay the same runtime start). Runs alternate between the two, each game run with a fresh data folder and, for
/// a player's folder (tools/publish.sh), from a scratch working folder, so that the game has to find its content
/// beside its executable. Target: the game's median within 1.1 times the bare window's. Needs a display: xvfb-run.
/// </summary>
internal static class StartupBench
{
    private const double TargetRatio = 1.1;

    private const string Usage = "usage: startup GAME_EXECUTABLE [RUNS] [--bare BARE_EXECUTABLE] (tools/publish.sh makes the game's folder)";

    public static int Run(string[] args)
    {
        var rest = new List<string>(args);
        var bare = TakeOption(rest, "--bare") ?? Environment.ProcessPath;
        if (rest.Count == 0 || !File.Exists(rest[0]) || bare == null || !File.Exists(bare))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var game = Path.GetFullPath(rest[0]);
        var runs = rest.Count > 1 && int.TryParse(rest[1], out var n) && n > 1 ? n : 9;
        var gameFirstFrame = new List<double>();
        var gameToExit = new List<double>();
        var bareFirstFrame = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            // The first round warms the disk cache for both; it is run but not counted.
            if (!TryRunOnce(game, ["--frames", "1"], out var gameMs, out var gameExitMs, out var error)
                || !TryRunOnce(Path.GetFullPath(bare), ["startup-bare"], out var bareMs, out _, out error))
            {
                Console.Error.WriteLine($"startup: round {i + 1}: {error}");
                return 1;
            }
            if (i > 0)
            {
                gameFirstFrame.Add(gameMs);
                gameToExit.Add(gameExitMs);
                bareFirstFrame.Add(bareMs);
            }
        }
        var gameMedian = Median(gameFirstFrame);
        var bareMedian = Median(bareFirstFrame);
        var ratio = gameMedian / bareMedian;
        Console.WriteLine($"startup: {game} against {bare} startup-bare, {gameFirstFrame.Count} runs each, alternating{(HasContentBeside(game) ? ", the game from a scratch folder" : ", the game from this folder (no content beside it)")}");
        Console.WriteLine($"  game, process start to the splash's first drawn frame: median {gameMedian:F0} ms, best {gameFirstFrame.Min():F0}, worst {gameFirstFrame.Max():F0}");
        Console.WriteLine($"  bare Raylib window, process start to its first drawn frame: median {bareMedian:F0} ms, best {bareFirstFrame.Min():F0}, worst {bareFirstFrame.Max():F0}");
        Console.WriteLine($"  ratio of the medians: {ratio:F2} (target <= {TargetRatio:F1}) {(ratio <= TargetRatio ? "ok" : "OVER")}");
        // On a busy machine the medians move with the load; the best runs show what each costs when it gets the cores.
        Console.WriteLine($"  ratio of the best runs: {gameFirstFrame.Min() / bareFirstFrame.Min():F2}");
        Console.WriteLine($"  game, launch to exit after that frame: median {Median(gameToExit):F0} ms");
        return 0;
    }

    /// <summary>
    /// The bare window: what any Raylib program pays to show its first frame with the game's settings, measured the
    /// way the game measures itself (from the process's start to the end of the frame's swap). Prints the figure.
    /// </summary>
    public static int RunBare(string[] args)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        RL.InitWindow(540, 960, "Plicata bare window");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("startup-bare: no window could be opened");
            return 3;
        }
        RL.SetTargetFPS(60);
        RL.BeginDrawing();
        RL.ClearBackground(new Color(24, 26, 33, 255));
        RL.EndDrawing();
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        RL.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-frame-ms {ms:F1}"));
        return 0;
    }

    private static bool TryRunOnce(string exe, string[] arguments, out double firstFrameMs, out double toExitMs, out string error)
    {
        firstFrameMs = toExitMs = -1;
        var scratch = Directory.CreateTempSubdirectory("plicata-startup-");
        try
        {
            var stats = Path.Combine(scratch.FullName, "frames.txt");
            var start = new ProcessStartInfo(exe)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                // A player's folder holds its content; a bare build output finds the checkout's from the working folder.
                WorkingDirectory = HasContentBeside(exe) ? scratch.FullName : Directory.GetCurrentDirectory(),
            };
            foreach (var a in arguments)
            {
                start.ArgumentList.Add(a);
            }
            var isGame = arguments[0] != "startup-bare";
            if (isGame)
            {
                foreach (var a in new[] { "--frame-stats", stats, "--data-dir", Path.Combine(scratch.FullName, "data") })
                {
                    start.ArgumentList.Add(a);
                }
            }
            var watch = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            var errTask = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var err = errTask.Result;
            watch.Stop();
            toExitMs = watch.Elapsed.TotalMilliseconds;
            var report = isGame && File.Exists(stats) ? File.ReadLines(stats).First() : output;
            if (process.ExitCode != 0 || !TryReadFirstFrame(report, out firstFrameMs) || firstFrameMs < 0)
            {
                error = $"{Path.GetFileName(exe)} exited {process.ExitCode} without a drawn frame: {err.Trim()}";
                return false;
            }
            error = "";
            return true;
        }
        finally
        {
            scratch.Delete(true);
        }
    }

    private static bool HasContentBeside(string exe) => Directory.Exists(Path.Combine(Path.GetDirectoryName(exe)!, "content", "levels"));

    private static bool TryReadFirstFrame(string report, out double ms)
    {
        ms = -1;
        var words = report.Split([' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        var at = Array.IndexOf(words, "first-frame-ms");
        return at >= 0 && at + 1 < words.Length && double.TryParse(words[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out ms);
    }

    private static string? TakeOption(List<string> args, string name)
    {
        var at = args.IndexOf(name);
        if (at < 0 || at + 1 >= args.Count)
        {
            return null;
        }
        var value = args[at + 1];
        args.RemoveRange(at, 2);
        return value;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
