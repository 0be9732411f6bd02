namespace Plicata;

/// <summary>
/// The authors' level tools: "levels check" proves every level of the collection playable, "levels sheet FILE.png"
/// draws every level unfolded and finished on one contact sheet.
/// </summary>
internal static class LevelsCommand
{
    public const string Usage = "usage: Plicata levels check [--content DIR] | Plicata levels sheet FILE.png [--content DIR]";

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
            case ["check"]:
                {
                    var results = LevelChecker.CheckCollection(content, Console.Out);
                    return results.TrueForAll(r => r.Passed) ? 0 : 1;
                }
            case ["sheet", var file]:
                return LevelSheet.Write(content, file, Console.Out);
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
