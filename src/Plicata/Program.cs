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
        // The game itself never turns the hand cursor on; a recording build does, and then wants the capture frame.
        HandController.isShowHand = options.ShowHand;
        HandController.isFrame16x9 = options.ShowHand;
        var booted = true;
        var exitCode = GameHost.Run(options, (World world) =>
        {
            if (!GameBoot.Start(world, DataFolder.Resolve(options.DataDir), null, args))
            {
                booted = false;
                world.Quit();
            }
        });
        return booted || exitCode != 0 ? exitCode : 1;
    }
}
