/*
 * Checks the level catalogue in the content folder as one set. One test loads it onto a CheckBoard
 * and folds each level's plates by taps until the level completes. The other two only read files:
 * they compare the level ids listed by the themes, and the picture named by each level, against
 * the whole collection.
 */
using Plicata.Engine.Rendering;
using Plicata.Game.Tests.Board;

namespace Plicata.Game.Tests.Content;

public class CataloguePlayTests
{
    [Fact]
    public void Every_level_of_the_loaded_catalogue_completes_when_its_plates_are_tapped_in_Index_order()
    {
        var board = CheckBoard.Create();
        var (_, levels) = BoardContent.Load(board.World, new ContentPaths(BoardScene.ContentRoot()));
        // Without this, a level dropped while loading would only shorten the loop below.
        Assert.Equal(BoardContent.ReadCollection(new ContentPaths(BoardScene.ContentRoot())).Count, levels.Levels.Count);

        for (var id = 1; id <= levels.Levels.Count; id++)
        {
            var level = board.Play(levels.GetLevelData(id));
            foreach (var plate in LevelChecker.IndexOrder(level))
            {
                board.Tap(CheckBoard.Inside(plate));
                Assert.True(plate.IsDone, $"level {id} ({level.name}): the tap did not fold the {plate.Direct} plate");
            }
            Assert.True(board.Completed, $"level {id} ({level.name}) did not complete");
            Assert.Equal(level.Plates.Count, level.Stacks.Count);
            board.Step(30);
        }
    }

    [Fact]
    public void Each_played_theme_lists_eight_normal_and_two_special_levels_and_every_level_is_played_once()
    {
        var content = new ContentPaths(BoardScene.ContentRoot());
        // Each picture request gets the same small triangle, since only the level lists matter
        // here.
        var themes = ThemesFileReader.Read(content, path => Sprite.FromPolygon(path, null, [new(0, 0), new(1, 0), new(0, 1)], p => p));
        var count = BoardContent.ReadCollection(content).Count;
        var played = themes.List.Skip(1).SelectMany(t => t.LevelNormals.Concat(t.LevelSpecials)).ToList();

        Assert.True(themes.List.Count >= 7);
        Assert.NotEmpty(themes.List[0].LevelNormals);
        Assert.NotEmpty(themes.List[0].LevelSpecials);
        Assert.All(themes.List.Skip(1), t => Assert.Equal((8, 2), (t.LevelNormals.Count, t.LevelSpecials.Count)));
        // Sorting keeps repeats, so 1, 2, 2, 4 differs from 1, 2, 3, 4: one comparison catches
        // both a repeated and a missing id.
        Assert.Equal(Enumerable.Range(1, count), played.Order());
    }

    [Fact]
    public void Every_level_has_a_picture_of_its_own()
    {
        var content = new ContentPaths(BoardScene.ContentRoot());
        var pictures = BoardContent.ReadCollection(content).Select(p => LevelFileReader.Read(content, p).Picture).ToList();

        Assert.Equal(pictures.Count, pictures.Distinct().Count());
    }
}
