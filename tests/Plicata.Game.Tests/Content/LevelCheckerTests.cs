/*
 * Runs LevelChecker over three kinds of input: the shipped collections, level texts written here,
 * and files named one by one. Each check yields results with a Passed flag, a Fault and a
 * printable Line, and the checks that take a writer also print those lines and a closing count.
 * The tests compare both the results and the exact wording, so rewording a fault or the count
 * breaks them. The broken levels are assembled from the shared Head and a body of their own, while
 * the missing-file test works in a temporary folder.
 */
using Plicata.Game.Tests.Board;

namespace Plicata.Game.Tests.Content;

public class LevelCheckerTests
{
    private static ContentPaths Content => new(BoardScene.ContentRoot());

    [Fact]
    public void Every_shipped_level_passes_the_checker()
    {
        var output = new StringWriter();
        var results = LevelChecker.CheckCollection(Content, output);

        // Assert.All passes on an empty list, so this floor keeps a collection that was read short
        // from looking like a success.
        Assert.True(results.Count >= 60, output.ToString());
        Assert.All(results, r => Assert.True(r.Passed, r.Line));
        // A level that passes must have at least one folding order that completes it, and the
        // passing orders are a subset of the possible ones.
        Assert.All(results, r => Assert.InRange(r.PassingOrders, 1, r.PossibleOrders));
        Assert.EndsWith($"{results.Count} levels checked, 0 failed" + Environment.NewLine, output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_board_examples_pass_the_checker_too()
    {
        var results = LevelChecker.CheckCollection(Content, collectionFile: BoardContent.BoardExamplesFile);

        // The exact count also guards the next line, which would accept an empty list.
        Assert.Equal(3, results.Count);
        Assert.All(results, r => Assert.True(r.Passed, r.Line));
    }

    /// <summary>
    /// The opening fields of a level, without the outer braces and ending in a comma, so that a
    /// body starting with "plates" can follow directly. The centre is 2 wide and 4 high, so a side
    /// plate of that same size just covers it when folded.
    /// </summary>
    private const string Head = """
        "version": 1, "name": "Broken", "picture": "pictures/board-doors.svg", "front": "#efe6d2", "pictureSize": [6, 4],
        "center": [[-1, -2], [1, -2], [1, 2], [-1, 2]],
        """;

    /// <summary>
    /// Each row holds the rest of a level's JSON and the full fault text it must give. In the last
    /// row the Left plate spans x from -4 to -1; mirrored over its fold line at x = -1 it reaches x
    /// = 2, past the centre's right edge at 1. In the second, the point (-2, 0) dents the plate's
    /// right side, which makes the outline concave.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        // Left comes first by Index but waits for Right: the hint could never fold it.
        {
            """
            "plates": [
              { "direction": "Left", "index": 1, "outline": [[-3, -2], [-1, -2], [-1, 2], [-3, 2]], "platesCheckEnable": ["Right"], "otherPlates": ["Right"] },
              { "direction": "Right", "index": 2, "outline": [[1, -2], [3, -2], [3, 2], [1, 2]] } ]
            """,
            "the Index order folds the Left plate before the Right plate it waits for"
        },
        {
            """
            "plates": [
              { "direction": "Left", "index": 1, "outline": [[-3, -2], [-1, -2], [-2, 0], [-1, 2], [-3, 2]] } ]
            """,
            "'plates[0].outline' is not a convex outline in order"
        },
        {
            """
            "plates": [
              { "direction": "Left", "index": 1, "outline": [[-3, -2], [-1, -2], [-1, 2], [-3, 2]], "platesCheckEnable": ["Right"] },
              { "direction": "Right", "index": 2, "outline": [[1, -2], [3, -2], [3, 2], [1, 2]], "platesCheckEnable": ["Left"] } ]
            """,
            "the plates wait for each other in a cycle: Left → Right → Left"
        },
        // Carried by Right, yet lying on the left of the picture: folding Right would throw it across the board.
        {
            """
            "plates": [
              { "direction": "Left", "index": 1, "outline": [[-3, -2], [-1, -2], [-1, 2], [-3, 2]] },
              { "direction": "Right", "index": 2, "outline": [[1, -2], [3, -2], [3, 2], [1, 2]] } ],
            "attachments": [ { "outline": [[-2.8, 2.2], [-1.2, 2.2], [-1.2, 2.8], [-2.8, 2.8]], "color": "#ff0000", "plates": ["Left", "Right"] } ]
            """,
            "attachment 1 lies beyond the fold line of the Right plate that carries it"
        },
        // The edge facing Left is a corner, not an edge across the direction.
        {
            """
            "plates": [
              { "direction": "Left", "index": 1, "outline": [[-3, -2], [-1, -2], [-1, 1], [-3, 1]] } ],
            "attachments": [ { "outline": [[-2.6, 1.2], [-1.4, 1.6], [-2.6, 2]], "color": "#ff0000", "plates": ["Left"] } ]
            """,
            "attachment 1: its edge facing the Left plate is not straight across that direction"
        },
        {
            """
            "plates": [
              { "direction": "Left", "index": 1, "outline": [[-3, -2], [-1, -2], [-1, 2], [-3, 2]] },
              { "direction": "Right", "index": 2, "outline": [[1, -1], [2, -1], [2, 1], [1, 1]] } ],
            "attachments": [ { "outline": [[1, 1.2], [2, 1.2], [1.2, 1.4]], "color": "#ff0000", "plates": ["Right"] } ]
            """,
            "attachment 1: its edge facing the Right plate is shorter than 0.3"
        },
        {
            """
            "plates": [
              { "direction": "Left", "index": 1, "outline": [[-4, -2], [-1, -2], [-1, 2], [-4, 2]] } ]
            """,
            "the Left plate, folded, lands outside the centre"
        },
    };

    /// <summary>
    /// The whole fault text is compared, so a body that trips a different rule from the one
    /// intended fails here even though the level is refused. A new row should therefore be valid in
    /// every other respect.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_level_is_refused_with_its_own_fault(string body, string fault)
    {
        var result = LevelChecker.CheckText(Content, "levels/broken.json", "{" + Head + body + "}");

        Assert.False(result.Passed);
        Assert.Equal(fault, result.Fault);
        Assert.Equal("FAIL  levels/broken.json: " + fault, result.Line);
    }

    /// <summary>
    /// The two replacements turn Head's 2 by 4 centre into a 2 by 2 one in a 6 by 6 picture, so the
    /// Left, Right and Top plates all fold onto the same square. Replace changes nothing when its
    /// text is not found, so an edit to Head's size or centre must be repeated here.
    /// </summary>
    [Fact]
    public void Orders_that_stack_the_wrong_plate_underneath_are_counted_out()
    {
        // Three plates over one spot, all ordered: of the six orders only the Index order passes.
        var result = LevelChecker.CheckText(Content, "levels/three.json", "{" + Head.Replace("[6, 4]", "[6, 6]", StringComparison.Ordinal)
            .Replace("[[-1, -2], [1, -2], [1, 2], [-1, 2]]", "[[-1, -1], [1, -1], [1, 1], [-1, 1]]", StringComparison.Ordinal) + """
            "plates": [
              { "direction": "Left", "index": 1, "outline": [[-3, -1], [-1, -1], [-1, 1], [-3, 1]], "otherPlates": ["Right", "Top"] },
              { "direction": "Right", "index": 2, "outline": [[1, -1], [3, -1], [3, 1], [1, 1]], "otherPlates": ["Top"] },
              { "direction": "Top", "index": 3, "outline": [[-1, 1], [1, 1], [1, 3], [-1, 3]] } ]
            }
            """);

        Assert.True(result.Passed, result.Line);
        // Three plates can be folded in 3 × 2 × 1 = 6 orders. The otherPlates lists name all three
        // pairs (Left with Right, Left with Top, Right with Top), which leaves a single order.
        Assert.Equal((1, 6), (result.PassingOrders, result.PossibleOrders));
    }

    [Fact]
    public void A_collection_that_names_a_missing_file_fails_the_whole_check()
    {
        // A fresh folder lets the collection name a level that is certain not to exist, without
        // touching the real content.
        var root = Directory.CreateTempSubdirectory("plicata-levels-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "levels"));
            File.WriteAllText(Path.Combine(root.FullName, "levels", "collection.json"), """{ "version": 1, "levels": ["gone.json"] }""");
            var output = new StringWriter();

            var results = LevelChecker.CheckCollection(new ContentPaths(root.FullName), output);

            // The missing file must still yield a result of its own, under its content-relative
            // name, rather than end the check with an exception.
            Assert.False(Assert.Single(results, r => r.Source == "levels/gone.json").Passed);
            Assert.StartsWith("FAIL  levels/gone.json: cannot be read", output.ToString(), StringComparison.Ordinal);
            // The folder has no theme catalogue either, and the game would not start without one.
            Assert.EndsWith("1 levels checked, 1 failed; themes.json failed" + Environment.NewLine, output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind.
            root.Delete(true);
        }
    }

    // The files named on the command line, each as the collection check would have it, under the same closing count;
    // a name outside the content folder or naming no file fails on its own line and the others are still checked.
    [Fact]
    public void Named_files_are_checked_each_with_the_collections_closing_count()
    {
        var output = new StringWriter();
        // One name for each case: a good relative path, a path that leaves the content folder, a
        // missing file, and an absolute path that lies inside the folder.
        var results = LevelChecker.CheckFiles(Content, ["levels/garden-02.json", "../README.md", "levels/missing.json", Path.Combine(Content.Root, "levels/city-10.json")], output);

        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Four file lines and the closing count; empty entries are removed because the output ends
        // with a line break.
        Assert.Equal(5, lines.Length);
        Assert.StartsWith("ok    levels/garden-02.json: ", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("FAIL  ../README.md: ", lines[1], StringComparison.Ordinal);
        Assert.Contains("outside the content folder", lines[1], StringComparison.Ordinal);
        Assert.StartsWith("FAIL  levels/missing.json: cannot be read", lines[2], StringComparison.Ordinal);
        // The absolute path is reported relative to the content folder, like the others.
        Assert.StartsWith("ok    levels/city-10.json: ", lines[3], StringComparison.Ordinal);
        Assert.Equal("4 levels checked, 2 failed", lines[4]);
        // Results keep the order in which the files were named, so a failure in the middle neither
        // stops nor shifts the later ones.
        Assert.Equal([true, false, false, true], results.Select(r => r.Passed));
    }
}
