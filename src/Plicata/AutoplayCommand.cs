using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Raylib;
using Plicata.Engine.Storage;

namespace Plicata;

/// <summary>
/// `--autoplay N`: boots the real game, in the window or with --headless on the headless backend, lets the
/// autoplay play N levels through that backend's input and prints its summary line. In the window the frames keep
/// the window's pace (none with --unpaced) and its extras: --frame-stats, the input log lines. Exit code 0 only when
/// no error was found.
/// </summary>
internal static class AutoplayCommand
{
    public static int Run(PlicataOptions options, int levels, string[] args)
    {
        var dataDir = DataFolder.Prepare(options.DataDir);
        using var claim = GameHost.ClaimDataFolder(dataDir, out var refused);
        if (claim == null)
        {
            return refused;
        }
        // The game logs every tap; on the console only what is worth a look, the file keeps the rest.
        var console = new WarningsOnly(new ConsoleLogSink());
        using var file = FileLogSink.InFolder(dataDir);
        EngineServices.Detached.Log.AddSinks(console, file);
        try
        {
            if (options.Headless)
            {
                var headless = new HeadlessBackend(options.Width, options.Height);
                return Play(new World(headless), headless, null, options, levels, args, dataDir, console, file);
            }
            var backend = GameHost.OpenWindow(options, out var noWindow, out var audioOpening);
            if (backend == null)
            {
                return noWindow;
            }
            using (backend)
            using (var audio = audioOpening?.Result)
            {
                var world = new World(backend);
                if (audio != null)
                {
                    world.Audio = audio;
                }
                var window = new WindowFrames(backend, null, options.FrameStats != null ? new FrameStats() : null, GameIcon.Find());
                var exitCode = Play(world, backend, window, options, levels, args, dataDir, console, file);
                window.Stats?.Write(options.FrameStats!);
                return exitCode;
            }
        }
        finally
        {
            EngineServices.Detached.Log.RemoveSinks(file, console);
        }
    }

    private static int Play(World world, IScriptedClicks clicks, IFrameObserver? window, PlicataOptions options, int levels,
        string[] args, string dataDir, ILogSink console, ILogSink file)
    {
        world.RethrowHookExceptions = true;
        world.Log.AddSinks(console, file);
        world.DebugOverlay.Enabled = options.DebugOverlay;
        // Hints and theme unlocks are paid by rewarded videos; the stand-in's fake mode pays them at once,
        // where its overlays would otherwise wait for clicks the autoplay does not make.
        string[] commandLine = options.AdArguments.Contains("--fake-ads") ? args : [.. args, "--fake-ads"];
        if (!GameBoot.Start(world, dataDir, null, commandLine))
        {
            Console.Error.WriteLine("Plicata: the game could not start (see the log above).");
            return 1;
        }
        var autoplay = new AutoplayOptions { Levels = levels, Seed = options.Seed, FrameSeconds = options.Unpaced ? 1f / 60f : null };
        var report = new Autoplay(world, clicks, autoplay).Run(observer: window);
        if (report.Succeeded)
        {
            world.SendQuit();
        }
        foreach (var error in report.Errors)
        {
            Console.Error.WriteLine("Plicata: autoplay: " + error);
        }
        Log.Info(report.Summary());
        Console.WriteLine(report.Summary());
        return report.Succeeded ? 0 : 1;
    }

    private sealed class WarningsOnly(ILogSink inner) : ILogSink
    {
        public void Write(in LogRecord record)
        {
            if (record.Level >= LogLevel.Warning)
            {
                inner.Write(record);
            }
        }
    }
}
