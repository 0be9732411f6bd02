using System.Diagnostics;
using Plicata.Engine;
using Plicata.Engine.Raylib;

namespace Plicata.Bench;

/// <summary>
/// Start-up cost of the catalogue: building every level template, the theme catalogue and the screens' pictures
/// from content/ (what the splash covers), and rasterizing every level's pictures as the window does on first draw.
/// </summary>
internal static class CatalogueBench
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
        const int rounds = 10;
        var load = new List<double>();
        var levels = 0;
        for (var i = 0; i < rounds; i++)
        {
            var world = new World();
            var watch = Stopwatch.StartNew();
            var loaded = GameContent.Load(world, content);
            watch.Stop();
            levels = loaded.Levels.Levels.Count;
            load.Add(watch.Elapsed.TotalMilliseconds);
        }
        load.Sort();
        Console.WriteLine($"catalogue load ({levels} level templates, themes, screen pictures): first {load[^1]:0.0} ms, median {load[rounds / 2]:0.0} ms, best {load[0]:0.0} ms");

        // The pictures as the window rasterizes them: the full picture and the centre's muted copy of each level.
        var rasterizer = new SkiaSvgRasterizer();
        var files = BoardContent.ReadCollection(content).Select(p => LevelFileReader.Read(content, p)).ToList();
        var paths = files.SelectMany(f => new[] { f.Picture, MutedPicture.PathFor(f.Picture) }).ToList();
        foreach (var size in new[] { 512, 1024 })
        {
            var watch = Stopwatch.StartNew();
            long bytes = 0;
            foreach (var path in paths)
            {
                bytes += rasterizer.Rasterize(path, size, size).Length;
            }
            watch.Stop();
            Console.WriteLine($"rasterize {paths.Count} pictures at {size} px: {watch.Elapsed.TotalMilliseconds:0} ms ({watch.Elapsed.TotalMilliseconds / paths.Count:0.0} ms each, {bytes / (1024 * 1024)} MiB of pixels)");
        }
        return 0;
    }
}
