using Plicata.Engine;
using Plicata.Engine.Storage;

namespace Plicata;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is ["levels", ..])
        {
            return LevelsCommand.Run(args[1..]);
        }
        if (args is ["icon", ..])
        {
            return IconCommand.Run(args[1..]);
        }
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Plicata: {error} (--help lists the options)");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.HelpText);
            return 0;
        }
        if (!DataFolderIsUsable(options.DataDir, out var problem))
        {
            Console.Error.WriteLine($"Plicata: {problem}");
            return GameHost.NoDataFolderExitCode;
        }
        if (options.Autoplay is { } levels)
        {
            return AutoplayCommand.Run(options, levels, args);
        }
        if (options.Demo)
        {
            return GameHost.Run(options, static (World world) => DemoScene.Build(world));
        }
        if (options.Editor)
        {
            return GameHost.Run(options, (World world) => EditorScene.Build(world, options.EditorFile));
        }
        var booted = true;
        var exitCode = GameHost.Run(options, (World world) =>
        {
            // The game itself never turns the hand cursor on; a recording build does, and then wants the capture
            // frame. The switches belong to the world, so they are set once it exists and before its scenes.
            HandController.isShowHand = options.ShowHand;
            HandController.isFrame16x9 = options.ShowHand;
            if (!GameBoot.Start(world, DataFolder.Resolve(options.DataDir), null, args))
            {
                booted = false;
                world.Quit();
            }
        });
        return booted || exitCode != 0 ? exitCode : 1;
    }

    /// <summary>
    /// A data folder that cannot hold a file would only show itself at the first save, with the progress of the
    /// session already lost; so it is tried once here, before anything runs: created when missing, then written.
    /// </summary>
    private static bool DataFolderIsUsable(string? dataDirOption, out string problem)
    {
        problem = "";
        var path = DataFolder.Resolve(dataDirOption);
        if (File.Exists(path))
        {
            problem = $"the data folder {path} is a file, not a folder.";
            return false;
        }
        try
        {
            DataFolder.Create(path);
            if (!Directory.Exists(path))
            {
                problem = $"the data folder {path} cannot be created.";
                return false;
            }
            using (File.Create(Path.Combine(path, $".write-test-{Environment.ProcessId}"), 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the data folder {path} cannot be written: {e.Message}";
            return false;
        }
    }
}
