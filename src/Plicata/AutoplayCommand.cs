using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Storage;

namespace Plicata;

/// <summary>
/// `--headless --autoplay N`: boots the real game on the headless backend, lets the autoplay play N levels and
/// prints its summary line. Exit code 0 only when no error was found.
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
            var backend = new HeadlessBackend(options.Width, options.Height);
            var world = new World(backend) { RethrowHookExceptions = true };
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
            var report = new Autoplay(world, backend, new AutoplayOptions { Levels = levels, Seed = options.Seed }).Run();
            if (report.Succeeded)
            {
                world.SendQuit();
            }
            foreach (var error in report.Errors)
            {
                Console.Error.WriteLine("Plicata: autoplay: " + error);
            }
            Console.WriteLine(report.Summary());
            return report.Succeeded ? 0 : 1;
        }
        finally
        {
            EngineServices.Detached.Log.RemoveSinks(file, console);
        }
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
