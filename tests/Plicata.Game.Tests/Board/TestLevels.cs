namespace Plicata.Game.Tests.Board;

/// <summary>Level files written in a test, read and built by the real loader.</summary>
internal static class TestLevels
{
    /// <summary>Four side plates round a centre and an untouched corner, so that folding the four never completes.</summary>
    public const string FiveWays = """
        {
          "version": 1, "name": "Five ways", "picture": "pictures/board-star.svg", "front": "#ffffff",
          "pictureSize": [6, 6], "center": [[-1, -1], [1, -1], [1, 1], [-1, 1]],
          "plates": [
            { "direction": "Left", "index": 1, "outline": [[-3, -1], [-1, -1], [-1, 1], [-3, 1]] },
            { "direction": "Right", "index": 2, "outline": [[1, -1], [3, -1], [3, 1], [1, 1]] },
            { "direction": "Top", "index": 3, "outline": [[-1, 1], [1, 1], [1, 3], [-1, 3]] },
            { "direction": "Bottom", "index": 4, "outline": [[-1, -3], [1, -3], [1, -1], [-1, -1]] },
            { "direction": "LeftTop", "index": 5, "outline": [[-3, 1], [-1, 3], [-3, 3]] }
          ]
        }
        """;

    public static LevelCreator Build(BoardScene scene, string json)
    {
        var content = new ContentPaths(BoardScene.ContentRoot());
        var file = LevelFileReader.Parse(content, "test.json", json);
        return LevelBuilder.Build(scene.World, file, PictureLoader.FromSvgHeader);
    }

    /// <summary>Loads a level built from <paramref name="json"/> and lets it arrive.</summary>
    public static LevelCreator Play(BoardScene scene, string json)
    {
        scene.Controller.LoadLevel(Build(scene, json));
        scene.Step(31);
        return scene.Level;
    }
}
