/*
 * Takes --content out of the words, finds the content folder and picks the checker, the contact
 * sheet or the generator by the shape of what is left. The returned number is the exit code: 0 for
 * success, 1 when levels fail or cannot be made or written, 2 when the command line or the content
 * folder is unusable. Generate keeps a strict order: options and paths are checked first, then all
 * levels are generated and proven in memory, and only then are the targets looked at and written.
 */
using System.Globalization;

namespace Plicata;

/// <summary>
/// The authors' level tools: "levels check" proves levels playable (the collection, or the files named),
/// "levels generate" makes proven levels for a picture, "levels sheet FILE.png" draws every level unfolded and
/// finished on one contact sheet.
/// </summary>
internal static class LevelsCommand
{
    public const string Usage = "usage: Plicata levels check [FILE...] [--content DIR] | Plicata levels sheet FILE.png [--content DIR]"
        + " | Plicata levels generate --picture FILE --seed S --count N --out DIR [--difficulty D] [--content DIR]";

    /// <summary>The most levels one generate run makes.</summary>
    public const int MaxCount = 1000;

    /// <summary>The difficulty of generated levels when none is given.</summary>
    public const int DefaultDifficulty = 5;

    /// <summary>
    /// --content may stand anywhere among the words, and the last one given wins. Without a word
    /// after it, it stays in the rest: "levels --content" alone matches no tool and prints the
    /// usage.
    /// </summary>
    public static int Run(string[] args)
    {
        string? contentDir = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Length)
            {
                contentDir = args[++i];
            }
            else
            {
                rest.Add(args[i]);
            }
        }
        var root = ContentPaths.Locate(contentDir);
        if (root == null)
        {
            Console.Error.WriteLine("The content folder was not found.");
            return 2;
        }
        var content = new ContentPaths(root);
        switch (rest)
        {
            // Must stand before the next case, whose slice also matches zero files and would check
            // an empty list instead of the collection.
            case ["check"]:
                {
                    var results = LevelChecker.CheckCollection(content, Console.Out);
                    return results.TrueForAll(r => r.Passed) ? 0 : 1;
                }
            case ["check", .. var files]:
                {
                    var results = LevelChecker.CheckFiles(content, files, Console.Out);
                    return results.TrueForAll(r => r.Passed) ? 0 : 1;
                }
            // Matches exactly one file name; none or two fall through to the usage.
            case ["sheet", var file]:
                return LevelSheet.Write(content, file, Console.Out);
            case ["generate", .. var options]:
                return Generate(content, options);
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }

    /// <summary>
    /// Options come as name and value pairs in any order. Returns 2 for a bad request, and 1 once
    /// generating, proving or writing fails.
    /// </summary>
    private static int Generate(ContentPaths content, IReadOnlyList<string> args)
    {
        string? picture = null, outDir = null;
        // Null means not given; 0 could not, since it is a valid seed.
        ulong? seed = null;
        int? count = null;
        var difficulty = DefaultDifficulty;
        for (var i = 0; i < args.Count; i++)
        {
            // The next word is taken as the value whatever it looks like: in "--picture --seed 5"
            // the picture becomes "--seed", and "5" is then reported as unknown.
            var value = i + 1 < args.Count ? args[i + 1] : null;
            var known = true;
            switch (args[i])
            {
                case "--picture" when value != null:
                    picture = value;
                    break;
                case "--out" when value != null:
                    outDir = value;
                    break;
                // NumberStyles.None takes digits only, so "-1", "+1" and "1,000" are refused in
                // every culture. A failed guard falls to the default case, which is why the
                // message covers both an unknown name and a bad value.
                case "--seed" when value != null && ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var s):
                    seed = s;
                    break;
                case "--count" when value != null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= MaxCount:
                    count = n;
                    break;
                case "--difficulty" when value != null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var d)
                    && d is >= LevelGenerator.MinDifficulty and <= LevelGenerator.MaxDifficulty:
                    difficulty = d;
                    break;
                default:
                    known = false;
                    break;
            }
            if (!known)
            {
                Console.Error.WriteLine($"levels generate: '{args[i]}' {(value == null ? "is missing its value or is unknown" : "is unknown or has a bad value")}"
                    + $" (--seed: a whole number from 0; --count: 1 to {MaxCount}; --difficulty: {LevelGenerator.MinDifficulty} to {LevelGenerator.MaxDifficulty})");
                Console.Error.WriteLine(Usage);
                return 2;
            }
            // Steps over the value; the loop's own increment then reaches the next name.
            i++;
        }
        // Difficulty is not asked for here because it starts at its default.
        if (picture == null || outDir == null || seed == null || count == null)
        {
            Console.Error.WriteLine("levels generate needs --picture, --seed, --count and --out.");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        string pictureFull, outFull;
        try
        {
            // A path refused here is a bad request and ends with 2; the same exception from the
            // generator further down ends with 1.
            pictureFull = LevelChecker.ResolveLevelPath(content, picture);
            outFull = LevelChecker.ResolveLevelPath(content, outDir);
        }
        catch (LevelFormatException e)
        {
            Console.Error.WriteLine("levels generate: " + e.Message);
            return 2;
        }
        if (!File.Exists(pictureFull))
        {
            Console.Error.WriteLine($"levels generate: the picture {content.Display(pictureFull)} does not exist.");
            return 2;
        }
        if (File.Exists(outFull))
        {
            Console.Error.WriteLine($"levels generate: {content.Display(outFull)} is a file, not a folder.");
            return 2;
        }
        var stem = Path.GetFileNameWithoutExtension(pictureFull);
        // Holds the levels until the last one is proven, so a failure at any of them leaves the
        // disk untouched.
        var levels = new List<(string Full, LevelGenerator.Generated Level)>();
        for (var k = 1; k <= count; k++)
        {
            // Picture cat.svg with seed 7 and difficulty 5 gives cat-s7-d5-01.json; from 100 on
            // the number simply grows to three digits. Equal options give equal names, so a
            // repeated run into the same folder is stopped by the check for existing targets.
            var name = string.Create(CultureInfo.InvariantCulture, $"{stem}-s{seed}-d{difficulty}-{k:00}.json");
            var full = Path.Join(outFull, name);
            var source = content.Display(full);
            LevelGenerator.Generated level;
            try
            {
                // The seed is the same for the whole run, so the level's number k goes in as well,
                // both in its name and as the last argument.
                level = LevelGenerator.Generate(content, pictureFull, seed.Value, difficulty,
                    string.Create(CultureInfo.InvariantCulture, $"{stem} {seed}-{k}"), source, (ulong)k);
            }
            catch (LevelFormatException e)
            {
                Console.Error.WriteLine("levels generate: " + e.Message);
                return 1;
            }
            // Null means the level passed; otherwise this is the reason it did not.
            var fault = LevelGenerator.Prove(level);
            if (fault != null)
            {
                Console.Error.WriteLine($"levels generate: {source} did not pass the checker ({fault}); nothing was written.");
                return 1;
            }
            levels.Add((full, level));
        }
        // Nothing is replaced: when any target exists, nothing at all is written.
        var existing = levels.Where(l => File.Exists(l.Full) || Directory.Exists(l.Full)).Select(l => content.Display(l.Full)).ToList();
        if (existing.Count > 0)
        {
            Console.Error.WriteLine($"levels generate: {string.Join(", ", existing)} already exist{(existing.Count == 1 ? "s" : "")};"
                + " nothing was written (the generator never overwrites: remove them, or choose another --out or --seed).");
            return 1;
        }
        // Created only now, so a refused run leaves no empty folder behind.
        Directory.CreateDirectory(outFull);
        foreach (var (full, level) in levels)
        {
            // Covers a target that turned up after the check above. Levels already written by this
            // run stay, and those after it are not written.
            if (!NewContentFile.TryWrite(content.Resolve(content.Display(full), full), level.Json))
            {
                Console.Error.WriteLine($"levels generate: {content.Display(full)} appeared while writing; it was left as it is.");
                return 1;
            }
            var file = level.File;
            Console.Out.WriteLine($"wrote {content.Display(full)}: {file.Plates.Count} plates, attachments {file.Attachments.Count}, one folding order passes");
        }
        Console.Out.WriteLine($"{levels.Count} levels generated, every one proven by the checker");
        return 0;
    }
}
