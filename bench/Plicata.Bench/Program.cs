/*
 * Looks up the first command-line word in a table of benchmarks and runs the match with the words
 * that follow it. The benchmark's return value becomes the exit code of the process. A missing or
 * unknown name prints the table instead and runs nothing.
 */
namespace Plicata.Bench;

/// <summary>Runs one benchmark by name; with no name, lists them. Build with -c Release before trusting a figure.</summary>
internal static class Program
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive, so Play does not find play, and it also sets
    /// the order in which the usage text lists them.
    /// </summary>
    private static readonly SortedDictionary<string, (string About, Func<string[], int> Run)> Benchmarks = new(StringComparer.Ordinal)
    {
        ["board"] = ("one frame while a fold runs on an eight-plate level (time, bytes), and the level's build from its file", BoardBench.Run),
        ["catalogue"] = ("start-up: every level template, the themes and screen pictures; every level picture rasterized", CatalogueBench.Run),
        ["engine"] = ("2,000 objects updating, 500 tweens, 500 routines on seconds: time and bytes per frame", EngineFrameBench.Run),
        ["memory"] = ("memory in the real window: a bare Raylib window's peak, or the game's over LEVELS levels (heaps, textures, bytes per minute per thread, collections)", MemoryBench.Run),
        ["play"] = ("the game in the real window: Main's and swaps' longest frames, frame times, bytes and gen-0 over a scripted minute; memory after 200 levels", PlayBench.Run),
        ["render"] = ("2,000 sprite renderers in the real window against a bare Raylib loop: frame-time ratio and bytes per frame", RenderBench.Run),
        ["startup"] = ("the published game against a bare Raylib window: process start to the first drawn frame, and their ratio (pass the game's path)", StartupBench.Run),
        ["startup-bare"] = ("a bare Raylib window with the game's settings: prints process start to its first drawn frame (startup runs it)", StartupBench.RunBare),
    };

    private static int Main(string[] args)
    {
        // The length test has to come first, since args[0] throws on an empty array.
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var bench))
        {
            Console.WriteLine("usage: Plicata.Bench NAME [ARGS]");
            foreach (var (name, (about, _)) in Benchmarks)
            {
                Console.WriteLine($"  {name,-12} {about}");
            }
            // Giving no name counts as asking for the list and exits 0; an unknown name exits 2.
            return args.Length == 0 ? 0 : 2;
        }
        // The name is dropped, so "play game.dll 200" passes on game.dll and 200.
        return bench.Run(args[1..]);
    }
}
