using Plicata.Engine;

namespace Plicata;

internal static class Program
{
    private static int Main(string[] args)
    {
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
        // The game's scenes plug in here once they exist; until then the window shows the engine's demo.
        return GameHost.Run(options, static (World world) => DemoScene.Build(world));
    }
}
