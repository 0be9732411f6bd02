/*
 * Runs the game's executable as a level generator and checker, and judges it by exit code, printed
 * text and the files it leaves. xUnit builds a new instance for each test case, so the constructor
 * gives each case its own copy of the content folder, which Dispose deletes. One test follows a
 * successful run through checking, a refused repeat and a second run into another folder. The
 * other swaps one bad argument at a time into a good command line and expects a refusal that
 * leaves no files.
 */
namespace Plicata.EndToEnd;

/// <summary>"levels generate" and "levels check FILE…" through the real executable, on a copy of the content folder.</summary>
public sealed class LevelGenerateToolTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly DirectoryInfo _top = Directory.CreateTempSubdirectory("plicata-generate-");

    public LevelGenerateToolTests()
    {
        // The tool writes inside its content folder, so it works on a copy and the repository's
        // own content stays as it is.
        ContentBoundsToolTests.Copy(new DirectoryInfo(Path.Combine(Tools.RepoRoot(), "content")), Content);
        Directory.CreateDirectory(Outside);
    }

    private string Content => Path.Combine(_top.FullName, "content");

    /// <summary>
    /// A sibling of the content copy, so "../outside" taken from the content folder lands here.
    /// </summary>
    private string Outside => Path.Combine(_top.FullName, "outside");

    public void Dispose() => _top.Delete(true);

    /// <summary>
    /// The picture, seed and count are fixed here, so calls with the same extra options differ only
    /// in the output folder, which is given relative to the content folder.
    /// </summary>
    private Tools.Result Generate(string outDir, params string[] more) =>
        Tools.RunGame(null, Timeout, ["levels", "generate", "--picture", "pictures/sea-03.svg", "--seed", "2024", "--count", "4", "--out", outDir, .. more, "--content", Content]);

    /// <summary>
    /// Directory listings come in no promised order, so the names are sorted ordinally before they
    /// are compared with a list.
    /// </summary>
    private string[] Files(string relative) =>
        [.. Directory.GetFiles(Path.Combine(Content, relative)).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    [Fact]
    public void Generated_levels_are_proven_written_once_and_the_same_for_the_same_seed()
    {
        var first = Generate("levels/made", "--difficulty", "8");
        Assert.True(first.ExitCode == 0, first.Output + first.Error);
        // A name joins picture, seed, difficulty and a two-digit number from 01, so --count 4 ends
        // at 04.
        string[] names = ["sea-03-s2024-d8-01.json", "sea-03-s2024-d8-02.json", "sea-03-s2024-d8-03.json", "sea-03-s2024-d8-04.json"];
        Assert.Equal(names, Files("levels/made"));
        Assert.EndsWith("4 levels generated, every one proven by the checker", first.Output.TrimEnd(), StringComparison.Ordinal);

        // The files check on their own, with the collection check's closing line.
        var check = Tools.RunGame(null, Timeout, ["levels", "check", .. names.Select(n => "levels/made/" + n), "--content", Content]);
        Assert.True(check.ExitCode == 0, check.Output + check.Error);
        Assert.EndsWith("4 levels checked, 0 failed", check.Output.TrimEnd(), StringComparison.Ordinal);
        // The pattern is anchored at both ends and wants exactly "1 of N" folding orders to pass:
        // a level with two passing orders would fail here.
        Assert.All(check.Output.Split('\n').Take(4), l => Assert.Matches(@"^ok    levels/made/sea-03-s2024-d8-0[1-4]\.json: 6 plates, attachments [0-3], 1 of [0-9]+ folding orders pass$", l));

        // Run again: nothing is replaced, and the files keep their bytes.
        var bytes = names.Select(n => File.ReadAllBytes(Path.Combine(Content, "levels/made", n))).ToList();
        var again = Generate("levels/made", "--difficulty", "8");
        // Refusing to overwrite exits with 1, while the bad arguments in the other test exit with
        // 2.
        Assert.Equal(1, again.ExitCode);
        Assert.Contains("already exist", again.Error, StringComparison.Ordinal);
        Assert.Contains("nothing was written", again.Error, StringComparison.Ordinal);
        Assert.Equal(bytes, names.Select(n => File.ReadAllBytes(Path.Combine(Content, "levels/made", n))));

        // Another run of the same seed elsewhere writes the same bytes; no temporary file is left behind.
        var elsewhere = Generate("levels/other", "--difficulty", "8");
        Assert.True(elsewhere.ExitCode == 0, elsewhere.Output + elsewhere.Error);
        Assert.Equal(bytes, names.Select(n => File.ReadAllBytes(Path.Combine(Content, "levels/other", n))));
        // Comparing the whole listing, not just the four expected files, is what would reveal a
        // leftover temporary file.
        Assert.Equal(names, Files("levels/other"));
    }

    [Theory]
    [InlineData(2, "--picture", "../outside/p.svg", "outside the content folder")]
    [InlineData(2, "--out", "../outside", "outside the content folder")]
    [InlineData(2, "--difficulty", "11", "--difficulty: 1 to 10")]
    [InlineData(2, "--count", "0", "--count: 1 to 1000")]
    [InlineData(2, "--seed", "-4", "--seed: a whole number from 0")]
    [InlineData(2, "--picture", "pictures/none.svg", "does not exist")]
    public void Bad_arguments_are_refused_and_nothing_is_written(int exitCode, string option, string value, string message)
    {
        // The picture really exists outside, so that case can only be refused for where the file
        // lies, not for being missing.
        File.WriteAllText(Path.Combine(Outside, "p.svg"), """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"/>""");
        var args = new Dictionary<string, string> { ["--picture"] = "pictures/sea-03.svg", ["--seed"] = "1", ["--count"] = "2", ["--out"] = "levels/bad" };
        // Replaces one default and leaves the other options good, so the message can be tied to
        // that option; --difficulty has no default and is added instead.
        args[option] = value;
        var run = Tools.RunGame(null, Timeout, ["levels", "generate", .. args.SelectMany(a => new[] { a.Key, a.Value }), "--content", Content]);

        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(message, run.Error, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(Content, "levels/bad")));
        // Covers the case whose --out points here: the folder must still hold only the picture put
        // there above.
        Assert.Equal(["p.svg"], Directory.GetFiles(Outside).Select(Path.GetFileName));
    }
}
