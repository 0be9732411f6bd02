using System.Diagnostics;
using System.Globalization;
using Plicata.Engine;
using Plicata.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Plicata.Bench;

/// <summary>
/// The game as a player runs it, side by side with a bare Raylib program of the same window settings (540 x 960,
/// 4x MSAA, vsync and 60 fps), each in a process of its own and all in one session: the bare window; the game's
/// own windowed autoplay (--autoplay with --frame-stats), paced over LEVELS levels, then unpaced over fewer; then the
/// cost of a play frame, the game's against the bare program drawing the same pictures and plates. Prints one table
/// of the figures and their ratios. Needs a display: xvfb-run.
/// </summary>
internal static class PlayBench
{
    private const int Width = 540;
    private const int Height = 960;

    public static int Run(string[] args)
    {
        if (args.Length == 0 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("usage: play GAME [LEVELS] [UNPACED-LEVELS] [FRAME-LEVELS] (GAME: the built Plicata.dll or a published Plicata)");
            return 2;
        }
        var game = Path.GetFullPath(args[0]);
        var levels = IntArg(args, 1, 200);
        var unpacedLevels = IntArg(args, 2, 40);
        var frameLevels = IntArg(args, 3, 20);

        var bareWindow = Machine(RunSelf("bare-window", "20"), "bare-window:");
        var paced = RunGame(game, levels, unpaced: false);
        var unpaced = RunGame(game, unpacedLevels, unpaced: true);
        var frames = Machine(RunSelf("play-frames", frameLevels.ToString(CultureInfo.InvariantCulture)), "play-frames:");
        if (bareWindow == null || paced == null || unpaced == null || frames == null)
        {
            return 1;
        }

        var bareKib = bareWindow["peak-resident-kib"];
        var memoryRatio = paced.PeakKib / bareKib;
        var bytesPerMinute = paced.AllBytes / Math.Max(paced.Seconds / 60.0, 1e-9);
        var frameRatio = frames["game-p99"] / frames["bare-p99"];
        Console.WriteLine();
        Console.WriteLine($"play: {Width} x {Height}, 4x MSAA, vsync + 60 fps (unpaced: neither); {Environment.ProcessorCount} cores; game {game}");
        Console.WriteLine($"  paced: {paced.Summary}");
        Console.WriteLine($"  unpaced: {unpaced.Summary}");
        Console.WriteLine();
        Console.WriteLine("| Measure | Target | Game | Bare Raylib | Ratio | Met |");
        Console.WriteLine("|---|---|---|---|---|---|");
        Row("Peak resident memory, " + levels + " levels autoplayed in the window", "<= 1.4x bare",
            $"{paced.PeakKib / 1024:F0} MiB", $"{bareKib / 1024:F0} MiB", $"{memoryRatio:F2}x", memoryRatio <= 1.4);
        Row($"Longest frame after the first drawn frame, paced ({paced.Frames} frames, splash and {levels} swaps)", "<= 33 ms",
            $"{paced.Worst:F1} ms at frame {paced.WorstFrame}{paced.WorstNote} (p99 {paced.P99:F1})", $"{bareWindow["worst"]:F1} ms (p99 {bareWindow["p99"]:F1})", $"{paced.Worst / bareWindow["worst"]:F2}x", paced.Worst <= 33);
        Row($"Longest frame after the first drawn frame, unpaced ({unpaced.Frames} frames, {unpacedLevels} swaps)", "<= 33 ms",
            $"{unpaced.Worst:F1} ms at frame {unpaced.WorstFrame}{unpaced.WorstNote} (p99 {unpaced.P99:F1})", "", "", unpaced.Worst <= 33);
        Row($"Gen-0 collections after the first drawn frame ({paced.Seconds / 60:F1} min, the splash's loading included)", "0",
            paced.Gen0.ToString(CultureInfo.InvariantCulture), "", "", paced.Gen0 == 0);
        Row("Bytes allocated by all threads per minute of that time", "<= 256 KiB",
            $"{bytesPerMinute / 1024:F0} KiB", "", "", bytesPerMinute <= 256 * 1024);
        var minutesInPlay = Math.Max(paced.SecondsInPlay / 60.0, 1e-9);
        Row($"Gen-0 collections in play ({paced.SecondsInPlay / 60:F1} min from the first level taking taps)", "0",
            paced.Gen0InPlay.ToString(CultureInfo.InvariantCulture), "", "", paced.Gen0InPlay == 0);
        Row($"Bytes allocated by all threads per minute of play (of which the autoplay and the window's log lines between frames: {paced.BetweenFramesInPlay / minutesInPlay / 1024:F0} KiB)", "<= 256 KiB",
            $"{paced.BytesInPlay / minutesInPlay / 1024:F0} KiB", "", "", paced.BytesInPlay / minutesInPlay <= 256 * 1024);
        var startRatio = paced.FirstFrameMs / bareWindow["first-frame-ms"];
        Row("Start-up to the first drawn frame (one run each; `startup` gives the median of several)", "",
            $"{paced.FirstFrameMs:F0} ms", $"{bareWindow["first-frame-ms"]:F0} ms", $"{startRatio:F2}x", null);
        Row($"Play frame, unpaced, 99th percentile ({frames["game-frames"]:F0} frames of {frameLevels} levels; bare: the same pictures and plates)", "<= 1.5x bare",
            $"{frames["game-p99"]:F2} ms (p50 {frames["game-p50"]:F2})", $"{frames["bare-p99"]:F2} ms (p50 {frames["bare-p50"]:F2})", $"{frameRatio:F2}x", frameRatio <= 1.5);
        return 0;
    }

    private static void Row(string measure, string target, string figure, string bare, string ratio, bool? met) =>
        Console.WriteLine($"| {measure} | {target} | {figure} | {bare} | {ratio} | {(met switch { true => "yes", false => "NO", null => "-" })} |");

    private static int IntArg(string[] args, int i, int fallback) =>
        args.Length > i && int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;

    private sealed record GameRun(int Frames, double Worst, int WorstFrame, double P99, double P50, int Gen0, double AllBytes, double Seconds, double PeakKib, double FirstFrameMs, string Summary)
    {
        // From the first level taking taps on: the splash's loading left out.
        public int Gen0InPlay { get; init; }

        public double BytesInPlay { get; init; }

        public double SecondsInPlay { get; init; }

        // The main thread's bytes between frames in play: the autoplay's own, and the window's log lines a driver reads.
        public double BetweenFramesInPlay { get; init; }

        // Whether a gen-0 collection ran in the longest frame.
        public bool WorstCollected { get; init; }

        // The CPU milliseconds the game's main thread ran in the longest frame; negative where the game did not tell.
        public double WorstCpuMs { get; init; } = -1;

        public string WorstNote => (WorstCpuMs >= 0 ? $", {WorstCpuMs:F1} ms of it on the main thread's CPU" : "")
            + (WorstCollected ? ", a gen-0 collection in it" : "");
    }

    /// <summary>The game's windowed autoplay, paced or not, read back from its --frame-stats file.</summary>
    private static GameRun? RunGame(string game, int levels, bool unpaced)
    {
        var folder = Directory.CreateTempSubdirectory("plicata-play-");
        try
        {
            var stats = Path.Combine(folder.FullName, "frames.txt");
            List<string> args = ["--autoplay", levels.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--frame-stats", stats, "--data-dir", Path.Combine(folder.FullName, "data")];
            if (unpaced)
            {
                args.Add("--unpaced");
            }
            var (code, output) = Launch(game.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : game,
                game.EndsWith(".dll", StringComparison.Ordinal) ? [game, .. args] : args);
            var summary = output.Split('\n').LastOrDefault(l => l.StartsWith("Autoplay", StringComparison.Ordinal))?.Trim() ?? "";
            if (code != 0 || !File.Exists(stats))
            {
                Console.Error.WriteLine($"play: the game's autoplay exited {code}: {output.Trim()}");
                return null;
            }
            var lines = File.ReadAllLines(stats);
            var header = Header(lines[0]);
            // Frame 1 is the first drawn frame itself: start-up, measured on its own.
            var frames = lines.Skip(2).Select(l => l.Split(' ')).ToList();
            var ms = frames.Select(f => double.Parse(f[0], CultureInfo.InvariantCulture)).ToList();
            var worstIndex = ms.IndexOf(ms.Max());
            var worstFrame = worstIndex + 2;
            // The third figure, where the game writes it, is the gen-0 collections that ran in the frame.
            var worstCollected = frames[worstIndex] is [_, _, var gen0, ..] && gen0 != "0";
            // The fourth, the CPU time the main thread ran in it.
            var worstCpuMs = frames[worstIndex] is [_, _, _, var cpu, ..] ? double.Parse(cpu, CultureInfo.InvariantCulture) : -1;
            ms.Sort();
            return new GameRun(ms.Count, ms[^1], worstFrame, Percentile(ms, 0.99), Percentile(ms, 0.50), (int)header["gen0-after-first-frame"],
                header["all-threads-bytes-after-first-frame"], header["seconds-after-first-frame"], header["peak-resident-kib"], header["first-frame-ms"], summary)
            {
                Gen0InPlay = (int)header.GetValueOrDefault("gen0-in-play", -1),
                BytesInPlay = header.GetValueOrDefault("all-threads-bytes-in-play"),
                SecondsInPlay = header.GetValueOrDefault("seconds-in-play"),
                BetweenFramesInPlay = header.GetValueOrDefault("main-thread-bytes-between-frames-in-play"),
                WorstCollected = worstCollected,
                WorstCpuMs = worstCpuMs,
            };
        }
        finally
        {
            folder.Delete(true);
        }
    }

    private static Dictionary<string, double> Header(string line)
    {
        var words = line.TrimStart('#').Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var values = new Dictionary<string, double>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < words.Length; i += 2)
        {
            values[words[i]] = double.Parse(words[i + 1], CultureInfo.InvariantCulture);
        }
        return values;
    }

    // A benchmark of this program in a process of its own, so that each is measured alone. Run by dotnet, the
    // first command-line word is this program's dll; published ahead of time, the executable is all there is.
    private static (int Code, string Output) RunSelf(params string[] args)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        return Path.GetFileNameWithoutExtension(self) == "dotnet"
            ? Launch(self, [Environment.GetCommandLineArgs()[0], .. args])
            : Launch(self, args);
    }

    private static (int Code, string Output) Launch(string program, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Directory.GetCurrentDirectory() };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var errors = string.Join('\n', error.Result.Split('\n').Where(l => l.Length > 0 && !l.Contains("TEXTURE", StringComparison.Ordinal)));
        return (process.ExitCode, output + (errors.Length > 0 ? "\n" + errors : ""));
    }

    // The "NAME: key value key value" line a child benchmark prints for this one.
    private static Dictionary<string, double>? Machine((int Code, string Output) run, string prefix)
    {
        var line = run.Output.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        if (run.Code != 0 || line == null)
        {
            Console.Error.WriteLine($"play: {prefix} exited {run.Code}: {run.Output.Trim()}");
            return null;
        }
        Console.WriteLine(line);
        return Header(line[prefix.Length..]);
    }

    /// <summary>
    /// `bare-window SECONDS`: a bare Raylib program opening the game's window with its settings and drawing a
    /// cleared frame with a rectangle and a line of text; its peak resident memory and frame times.
    /// </summary>
    public static int BareWindow(string[] args)
    {
        var seconds = IntArg(args, 0, 20);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        RL.InitWindow(Width, Height, "bare");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("bare-window: no window");
            return 1;
        }
        RL.SetTargetFPS(60);
        var firstFrameMs = -1.0;
        var ms = new List<double>(seconds * 70);
        var clock = Stopwatch.StartNew();
        var frame = 0;
        while (clock.Elapsed.TotalSeconds < seconds && !RL.WindowShouldClose())
        {
            var t0 = Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            RL.ClearBackground(new Color(240, 236, 228, 255));
            RL.DrawRectangle(20 + frame % 400, 300, 100, 100, Color.DarkBlue);
            RL.DrawText("bare", 20, 20, 40, Color.Black);
            RL.EndDrawing();
            if (frame++ > 0)
            {
                ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            else
            {
                // Measured as the game measures its own: process start to the end of the first drawn frame.
                firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }
        }
        RL.CloseWindow();
        ms.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare-window: frames {ms.Count} p50 {Percentile(ms, 0.5):F2} p99 {Percentile(ms, 0.99):F2} worst {ms[^1]:F2} first-frame-ms {firstFrameMs:F1} peak-resident-kib {PeakResidentKib()}"));
        return 0;
    }

    /// <summary>
    /// `play-frames LEVELS`: the game in the window unpaced, played by its own autoplay over LEVELS levels; once the
    /// first level is on the board, every frame's time is kept, and every 8th frame's draw list is also drawn twice
    /// by a bare Raylib loop right after it (while its pictures are on the GPU). Gives both 99th percentiles.
    /// </summary>
    public static int PlayFrames(string[] args)
    {
        var levels = IntArg(args, 0, 20);
        var backend = RaylibBackend.TryOpen(new RaylibWindowOptions { VSync = false, TargetFps = 0 }, out var error);
        if (backend == null)
        {
            Console.Error.WriteLine($"play-frames: {error}");
            return 1;
        }
        using (backend)
        {
            var world = new World(backend);
            if (!GameBoot.Start(world, null, null, ["--fake-ads"]))
            {
                Console.Error.WriteLine("play-frames: the game did not start");
                return 1;
            }
            var observer = new FrameCost(new BareFrame());
            var report = new Autoplay(world, backend, new AutoplayOptions { Levels = levels, Seed = 1, FrameSeconds = 1f / 60f }).Run(observer: observer);
            if (!report.Succeeded || observer.Game.Count == 0 || observer.Bare.Count == 0)
            {
                Console.Error.WriteLine($"play-frames: {report.Summary()} {string.Join("; ", report.Errors)}");
                return 1;
            }
            observer.Game.Sort();
            observer.Bare.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"play-frames: game-frames {observer.Game.Count} game-p50 {Percentile(observer.Game, 0.5):F3} game-p99 {Percentile(observer.Game, 0.99):F3} game-worst {observer.Game[^1]:F3} "
                + $"bare-frames {observer.Bare.Count} bare-p50 {Percentile(observer.Bare, 0.5):F3} bare-p99 {Percentile(observer.Bare, 0.99):F3}"));
            return 0;
        }
    }

    private sealed class FrameCost(BareFrame bare) : IFrameObserver
    {
        private long _start;
        private bool _playing;
        private int _frame;

        public List<double> Game { get; } = new(100_000);

        public List<double> Bare { get; } = new(30_000);

        public void BeforeFrame(World world, int frame, bool isLast) => _start = Stopwatch.GetTimestamp();

        public void AfterFrame(World world, int frame)
        {
            var ms = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
            if (!_playing)
            {
                // Play starts once the first level takes taps; the splash and "Main" coming up are not play.
                _playing = GamePlayController.IsCanPlay && GamePlayController.Instance?._level != null;
                return;
            }
            Game.Add(ms);
            if (++_frame % 8 != 0)
            {
                return;
            }
            bare.Load(world.DrawList);
            for (var i = 0; i < 2; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                bare.Draw();
                Bare.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }
    }

    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    private static long PeakResidentKib()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }
        return -1;
    }
}
