/*
 * Tests the way from level text to built plates. The refusal tests change one detail of Good by
 * text replacement and expect LevelFileReader.Parse to throw a message that names the file and the
 * fault. The others go through BoardContent.TryLoadLevel, which turns the same kind of fault into
 * a log entry and a null level, and through LevelBuilder, whose plates must lie correctly on their
 * fold lines. The last one checks the axis that a plate sets up for a direction.
 */
using Plicata.Engine;
using Plicata.Engine.Diagnostics;
using Plicata.Game.Tests.Board;

namespace Plicata.Game.Tests.Loading;

public class LevelFileTests
{
    /// <summary>
    /// One Left plate, x from -3 to -1, shares the edge x = -1 with the centre square. The tests
    /// search for pieces of this text exactly as spaced here, so reformatting it breaks their
    /// replacements.
    /// </summary>
    private const string Good = """
        { "version": 1, "name": "t", "picture": "pictures/board-star.svg", "front": "#ffffff", "pictureSize": [6, 6],
          "center": [[-1, -1], [1, -1], [1, 1], [-1, 1]],
          "plates": [ { "direction": "Left", "index": 1, "outline": [[-3, -1], [-1, -1], [-1, 1], [-3, 1]] } ] }
        """;

    private static ContentPaths Content => new(BoardScene.ContentRoot());

    /// <summary>
    /// The direction "7" has its own case because Enum.TryParse accepts numeric text even when no
    /// member has that value. Of the two bad outlines, one swaps two corners so that edges cross,
    /// and the other adds (-2, 0), which dents the lower edge inwards.
    /// </summary>
    [Theory]
    [InlineData("\"version\": 1,", "", "the field 'version' is missing")]
    [InlineData("\"direction\": \"Left\"", "\"direction\": \"Sideways\"", "is not a direction")]
    [InlineData("\"direction\": \"Left\"", "\"direction\": \"7\"", "is not a direction")]
    [InlineData("[[-3, -1], [-1, -1], [-1, 1], [-3, 1]]", "[[-3, -1], [-1, 1], [-1, -1], [-3, 1]]", "not a convex outline")]
    [InlineData("[[-3, -1], [-1, -1], [-1, 1], [-3, 1]]", "[[-3, -1], [-2, 0], [-1, -1], [-1, 1], [-3, 1]]", "not a convex outline")]
    [InlineData("pictures/board-star.svg", "../../etc/passwd", "leads outside the content folder")]
    [InlineData("pictures/board-star.svg", "/etc/passwd", "leads outside the content folder")]
    [InlineData("\"index\": 1,", "\"index\": 1, \"platesCheckEnable\": [\"Top\"],", "no plate has that direction")]
    [InlineData("\"version\": 1", "\"version\": 2", "format version 2 is not supported")]
    [InlineData("\"pictureSize\": [6, 6]", "\"pictureSize\": [6, 6], \"fieldOfView\": 70", "outside 30 to 55")]
    public void Malformed_files_are_refused_with_the_file_and_the_fault(string find, string replace, string problem)
    {
        var text = Good.Replace(find, replace, StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds nothing, so this stops a case that no
        // longer matches Good.
        Assert.NotEqual(Good, text);
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse(Content, "levels/bad.json", text));
        Assert.StartsWith("levels/bad.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_plates_with_one_direction_are_refused()
    {
        // The second plate has its own index, 2, so the index is not what repeats; the message
        // must name the direction.
        var text = Good.Replace("} ] }", "}, { \"direction\": \"Left\", \"index\": 2, \"outline\": [[-3, -1], [-1, -1], [-1, 1], [-3, 1]] } ] }", StringComparison.Ordinal);
        Assert.NotEqual(Good, text);
        var e = Assert.Throws<LevelFormatException>(() => LevelFileReader.Parse(Content, "x.json", text));
        Assert.Contains("two plates have the direction Left", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_level_logs_one_error_and_loads_nothing()
    {
        var root = Directory.CreateTempSubdirectory();
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "levels"));
            var path = Path.Combine(root.FullName, "levels", "broken.json");
            File.WriteAllText(path, "{ \"version\": 1 }");
            using var capture = Log.Capture();
            var level = BoardContent.TryLoadLevel(new World(), new ContentPaths(root.FullName), path, PictureLoader.FromSvgHeader);
            Assert.Null(level);
            // Single fails on no error as well as on a second one. The path handed in is absolute,
            // while the logged text must start with the path relative to the content root.
            var error = Assert.Single(capture.Records, r => r.Level == LogLevel.Error);
            Assert.StartsWith("levels/broken.json: ", error.Text, StringComparison.Ordinal);
        }
        finally
        {
            root.Delete(true);
        }
    }

    [Fact]
    public void Every_level_of_the_collection_builds_with_its_authored_data()
    {
        var content = Content;
        foreach (var path in BoardContent.ReadCollection(content))
        {
            var file = LevelFileReader.Read(content, path);
            var level = LevelBuilder.Build(new World(), file, PictureLoader.FromSvgHeader);
            Assert.True(level.CheckCanCreate());
            Assert.Equal(file.Plates.Count, level.Plates.Count);
            foreach (var plate in level.Plates)
            {
                // The pivot lies on the fold edge: both fold-edge points sit on the plate's local fold line.
                var n = GameManager.DirectToNormal(plate.Direct);
                Assert.All(plate.Points, p => Assert.Equal(0f, System.Numerics.Vector2.Dot(n, p), 4));
                // Two points that coincide on the fold line would pass the check above, so they
                // must also lie more than 0.3 apart to span an edge.
                Assert.True(System.Numerics.Vector2.Distance(plate.Points[0], plate.Points[1]) > 0.3f);
                Assert.Equal(plate.pieceInfo!.Direct, plate.Direct);
                Assert.NotNull(plate.axisGo);
            }
        }
    }

    /// <summary>
    /// Up points from the plate's side towards the centre: (1, 0) for Left, (0, -1) for Top. Top
    /// keeps right at (1, 0) while up is reversed, which is a half turn about the x axis; a half
    /// turn in the plane would give right (-1, 0).
    /// </summary>
    [Theory]
    [InlineData(DirectionRotate.Top, 0f, -1f, 1f, 0f)]
    [InlineData(DirectionRotate.Left, 1f, 0f, 0f, -1f)]
    [InlineData(DirectionRotate.Right, -1f, 0f, 0f, 1f)]
    [InlineData(DirectionRotate.Bottom, 0f, 1f, 1f, 0f)]
    public void Axis_set_up_gives_the_fold_normal_up_and_the_fold_axis_right(DirectionRotate d, float ux, float uy, float rx, float ry)
    {
        var world = new World();
        var plate = world.CreateObject("p").AddComponent<PlateRotation>();
        plate.SetInfo(new PieceInfo { Direct = d });
        var axis = plate.axisGo!.transform;
        Assert.Equal(ux, axis.up.X, 5);
        Assert.Equal(uy, axis.up.Y, 5);
        Assert.Equal(rx, axis.right.X, 5);
        Assert.Equal(ry, axis.right.Y, 5);
    }
}
