/*
 * Times level generation in three stages and prints medians and slowest runs. For each difficulty
 * it generates and proves 50 levels from one picture, varying only the seed. It then lists the
 * catalogue's pictures twice, and feeds the first list into making and building fourteen
 * consecutive daily puzzles. Everything runs one after another on the calling thread, including
 * the part labelled as worker time.
 */
using System.Diagnostics;

namespace Plicata.Bench;

/// <summary>
/// The level generator's cost: laying a level out at each difficulty (what a worker does for the daily puzzle), the
/// catalogue's picture list the daily draws from, building the daily's template (the part on the main thread), and
/// the checker's proof the level tools run on each level they write.
/// </summary>
internal static class GenerateBench
{
    public static int Run(string[] args)
    {
        var root = ContentPaths.Locate(args.Length > 0 ? args[0] : null);
        if (root == null)
        {
            Console.Error.WriteLine("content/ not found; pass its folder");
            return 2;
        }
        var content = new ContentPaths(root);
        const int seeds = 50;
        for (var difficulty = LevelGenerator.MinDifficulty; difficulty <= LevelGenerator.MaxDifficulty; difficulty++)
        {
            var layout = new List<double>();
            var proof = new List<double>();
            // Seeds 0 to 49 are reused at each difficulty, so the rows differ by difficulty and
            // not by luck of the seed.
            for (ulong seed = 0; seed < seeds; seed++)
            {
                var watch = Stopwatch.StartNew();
                var level = LevelGenerator.Generate(content, "pictures/garden-01.svg", seed, difficulty, "bench", "levels/bench.json");
                layout.Add(watch.Elapsed.TotalMilliseconds);
                // Restarting here keeps the layout time out of the proof time.
                watch.Restart();
                LevelGenerator.Prove(level);
                proof.Add(watch.Elapsed.TotalMilliseconds);
            }
            layout.Sort();
            proof.Sort();
            Console.WriteLine($"difficulty {difficulty,2}: layout median {layout[seeds / 2]:0.00} ms, slowest {layout[^1]:0.00} ms; proof median {proof[seeds / 2]:0.0} ms");
        }
        var clock = Stopwatch.StartNew();
        var pictures = DailyLevel.CataloguePictures(content);
        var listMs = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        // The same call again, to set a repeated listing beside the first one; only its count is
        // used.
        var pictures2 = DailyLevel.CataloguePictures(content);
        Console.WriteLine($"catalogue picture list ({pictures2.Count} pictures): first {listMs:0.0} ms, again {clock.Elapsed.TotalMilliseconds:0.0} ms");
        var builds = new List<double>();
        var makes = new List<double>();
        var day = new DateOnly(2027, 1, 4);
        for (var i = 0; i < 14; i++)
        {
            // Each day gets a fresh world, created before the watch starts so that its setup is
            // not timed.
            var world = CheckBoard.Create().World;
            var watch = Stopwatch.StartNew();
            var level = DailyLevel.Make(content, pictures, day.AddDays(i));
            makes.Add(watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            LevelBuilder.Build(world, level.File, PictureLoader.FromSvgHeader);
            builds.Add(watch.Elapsed.TotalMilliseconds);
        }
        makes.Sort();
        builds.Sort();
        // Index 7 of 14 sorted values is the upper of the two middle ones.
        Console.WriteLine($"daily puzzle over two weeks: made (worker) median {makes[7]:0.00} ms, slowest {makes[^1]:0.00} ms; template built (main thread) median {builds[7]:0.00} ms, slowest {builds[^1]:0.00} ms");
        return 0;
    }
}
