using System.Globalization;

namespace Plicata.Game.Tests.Board;

/// <summary>
/// The completion test over folding orders: once every plate is folded, of a stacked plate and each plate it
/// lists, the one with the smaller index must lie underneath (have been folded first); equal indices pass in any
/// order, and a pair is tested only from the side that lists it.
/// </summary>
public class FoldingOrderCompletionTests
{
    // Three side plates round a centre: Left, Right and Top, each with its index and the plates it lists.
    private static string Level(string plates)
    {
        var outlines = new Dictionary<string, string>
        {
            ["Left"] = "[[-3, -1], [-1, -1], [-1, 1], [-3, 1]]",
            ["Right"] = "[[1, -1], [3, -1], [3, 1], [1, 1]]",
            ["Top"] = "[[-1, 1], [1, 1], [1, 3], [-1, 3]]",
        };
        var entries = new List<string>();
        foreach (var plate in plates.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "Direction:index:Other,Other"
            var parts = plate.Split(':');
            var others = parts.Length > 2 && parts[2].Length > 0
                ? string.Join(", ", parts[2].Split(',').Select(o => "\"" + o + "\""))
                : "";
            entries.Add($$"""{ "direction": "{{parts[0]}}", "index": {{int.Parse(parts[1], CultureInfo.InvariantCulture)}}, "outline": {{outlines[parts[0]]}}, "otherPlates": [{{others}}] }""");
        }
        return $$"""
            {
              "version": 1, "name": "Order", "picture": "pictures/board-star.svg", "front": "#ffffff",
              "pictureSize": [6, 6], "center": [[-1, -1], [1, -1], [1, 1], [-1, 1]],
              "plates": [{{string.Join(",\n", entries)}}]
            }
            """;
    }

    private static PlateRotation Plate(BoardScene scene, string direction) =>
        scene.Plate(Enum.Parse<DirectionRotate>(direction));

    [Theory]
    [InlineData("listing each other, folded by index", "Left:1:Right Right:2:Left", "Left Right", true)]
    [InlineData("listing each other, folded against the index", "Left:1:Right Right:2:Left", "Right Left", false)]
    [InlineData("equal indices, one order", "Left:1:Right Right:1:Left", "Left Right", true)]
    [InlineData("equal indices, the other order", "Left:1:Right Right:1:Left", "Right Left", true)]
    [InlineData("only the later plate lists, folded against the index", "Left:1: Right:2:Left", "Right Left", false)]
    [InlineData("only the later plate lists, folded by index", "Left:1: Right:2:Left", "Left Right", true)]
    [InlineData("only the earlier plate lists, folded against the index", "Left:2:Right Right:1:", "Left Right", false)]
    [InlineData("only the earlier plate lists, folded by index", "Left:2:Right Right:1:", "Right Left", true)]
    [InlineData("nobody lists anybody", "Left:2: Right:1:", "Left Right", true)]
    [InlineData("the last lists both, the two below in either order", "Left:1: Right:2: Top:3:Left,Right", "Right Left Top", true)]
    [InlineData("the last lists both, folded first", "Left:1: Right:2: Top:3:Left,Right", "Top Left Right", false)]
    [InlineData("the middle one folded before the first it lists", "Left:1: Right:2:Left Top:3:", "Top Right Left", false)]
    [InlineData("three in index order, each listing the next", "Left:1:Right Right:2:Top Top:3:", "Left Right Top", true)]
    public void Completion_depends_on_which_listed_plate_lies_underneath(string label, string plates, string order, bool completes)
    {
        _ = label;
        var scene = BoardScene.Create(null);
        var level = TestLevels.Play(scene, Level(plates));
        var completions = 0;
        scene.Controller.LevelCompleted += _ => completions++;
        var folds = order.Split(' ').Select(d => Plate(scene, d)).ToList();

        for (var i = 0; i < folds.Count - 1; i++)
        {
            scene.Tap(BoardScene.Inside(folds[i]));
            scene.Settle();
            Assert.True(folds[i].IsDone);
        }
        var last = folds[^1];
        scene.Tap(BoardScene.Inside(last));
        while (!last.IsDone)
        {
            scene.Step();
        }

        // The outcome is decided at the last plate's done flip, while it still turns.
        Assert.True(last.IsRotate);
        Assert.Equal(folds, level.Stacks);
        Assert.Equal(Enumerable.Range(1, folds.Count), folds.Select(p => p.sortingGroup!.sortingOrder));
        Assert.Equal(completes ? 1 : 0, completions);
        Assert.Equal(!completes, level.isReturn);
        Assert.Equal(!completes, GamePlayController.IsCanPlay);

        scene.Settle();
        scene.Step(15);
        Assert.Equal(completes, level.originalImg!.enabled);
        if (completes)
        {
            Assert.All(folds, p => Assert.True(p.IsDone));
            Assert.Equal(folds, level.Stacks);
        }
        else
        {
            // Sent back to the start: every plate unfolded, resting, and the level takes taps again.
            Assert.Empty(level.Stacks);
            Assert.All(level.Plates, p => Assert.False(p.IsDone));
            Assert.All(level.Plates, p => Assert.Equal(0, p.sortingGroup!.sortingOrder));
            Assert.True(GamePlayController.IsCanPlay);
            Assert.Equal(0, completions);
        }
    }

    [Fact]
    public void The_reveal_puts_on_the_complete_material_even_with_the_game_paused()
    {
        var scene = BoardScene.Create(1);
        var left = scene.Plate(DirectionRotate.Left);
        var right = scene.Plate(DirectionRotate.Right);
        var original = scene.Level.originalImg!;
        var before = original.material;
        scene.Tap(BoardScene.Inside(left));
        scene.Settle();
        scene.Tap(BoardScene.Inside(right));
        while (!right.IsDone)
        {
            scene.Step();
        }

        // The reveal runs on real time: a paused game still shows the finished picture 0.2 s later.
        scene.World.TimeScale = 0f;
        scene.Step(12);
        Assert.True(original.enabled);
        Assert.Equal(LevelCreator.CompletePictureSortingOrder, original.sortingOrder);
        var complete = GameConfigLookup.Get(scene.World)!._MatComplete;
        Assert.NotNull(complete);
        Assert.NotSame(before, complete);
        Assert.Same(complete, original.material);
    }
}
