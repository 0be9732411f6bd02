using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Raylib;
using Plicata.Engine.Sdk;
using Plicata.Engine.Storage;

namespace Plicata;

/// <summary>Picks the backend the options ask for, sets up the data folder and the log, builds the scene and runs the loop.</summary>
internal static class GameHost
{
    /// <summary>Exit code when no window could be opened.</summary>
    public const int NoWindowExitCode = 3;

    /// <summary>Exit code when another copy of the game is running on the same data folder.</summary>
    public const int DataFolderInUseExitCode = 4;

    /// <summary>Exit code when the data folder is a file, or cannot be created or written.</summary>
    public const int NoDataFolderExitCode = 5;

    public static int Run(PlicataOptions options, Action<World> buildScene)
    {
        var dataDir = DataFolder.Prepare(options.DataDir);
        using var claim = ClaimDataFolder(dataDir, out var refused);
        if (claim == null)
        {
            return refused;
        }
        var console = new ConsoleLogSink();
        using var file = FileLogSink.InFolder(dataDir);
        EngineServices.Detached.Log.AddSinks(console, file);
        try
        {
            if (options.Headless)
            {
                var world = new World(new HeadlessBackend(options.Width, options.Height));
                world.Log.AddSinks(console, file);
                world.DebugOverlay.Enabled = options.DebugOverlay;
                InstallDemoSdks(world, dataDir, options);
                buildScene(world);
                world.Run(options.Frames ?? 1);
                return 0;
            }
            // The sound device opens while the window does, once the display is known to be there.
            Task<RaylibAudioOutput?>? audioOpening = null;
            var backend = RaylibBackend.TryOpen(new RaylibWindowOptions { Width = options.Width, Height = options.Height }, out var error,
                whileOpening: () => audioOpening = RaylibAudioOutput.OpenInBackground());
            if (backend == null)
            {
                audioOpening?.Result?.Dispose();
                Console.Error.WriteLine($"Plicata: {error}");
                return NoWindowExitCode;
            }
            using (backend)
            using (var audio = audioOpening?.Result)
            {
                var world = new World(backend);
                world.Log.AddSinks(console, file);
                if (audio != null)
                {
                    world.Audio = audio;
                }
                world.DebugOverlay.Enabled = options.DebugOverlay;
                InstallDemoSdks(world, dataDir, options);
                buildScene(world);
                return RunWindow(world, backend, options);
            }
        }
        finally
        {
            EngineServices.Detached.Log.RemoveSinks(file, console);
        }
    }

    /// <summary>
    /// The lock that makes this copy the only one writing into the data folder, taken before the log opens there;
    /// null, after one line on the console and with the exit code to return, when it cannot be had.
    /// </summary>
    public static DataFolderLock? ClaimDataFolder(string dataDir, out int exitCode)
    {
        var claim = DataFolderLock.TryAcquire(dataDir, out var error, out var heldElsewhere);
        exitCode = claim != null ? 0 : heldElsewhere ? DataFolderInUseExitCode : 1;
        if (claim == null)
        {
            Console.Error.WriteLine($"Plicata: {error}");
        }
        return claim;
    }

    /// <summary>
    /// The game's boot opens the preference store and installs the SDK stand-ins itself; the demo has no boot, so
    /// here it gets the same, with the ad overlay, before its scene exists.
    /// </summary>
    private static void InstallDemoSdks(World world, string dataDir, PlicataOptions options)
    {
        if (!options.Demo)
        {
            return;
        }
        world.Preferences = new PreferenceStore(dataDir);
        PlatformSdks.Install(world, dataDir, AdSdkSettings.Read(world.Preferences, options.AdArguments, Environment.GetEnvironmentVariable));
    }

    private static int RunWindow(World world, RaylibBackend backend, PlicataOptions options)
    {
        var window = new WindowFrames(backend, options.Screenshot, options.FrameStats != null ? new FrameStats() : null, GameIcon.Find());
        world.Run(options.Frames ?? int.MaxValue, window);
        window.Stats?.Write(options.FrameStats!);
        if (options.Screenshot != null)
        {
            if (backend.ScreenshotError != null || !File.Exists(options.Screenshot))
            {
                Console.Error.WriteLine($"Plicata: no screenshot was written to '{options.Screenshot}'{(backend.ScreenshotError != null ? ": " + backend.ScreenshotError : " (the window closed first)")}.");
                return 1;
            }
            Log.Info($"Screenshot written to {Path.GetFullPath(options.Screenshot)}");
        }
        return 0;
    }
}
