using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;

/// <summary>
/// Until the game flow exists: builds a board scene (camera, gameplay controller, tap catcher), opens the first
/// level of the collection and moves to the next one shortly after a level completes.
/// </summary>
public static class BoardBootstrap
{
    /// <summary>Seconds the finished picture stays before the next level slides in.</summary>
    public const float NextLevelDelay = 1.5f;

    /// <summary>Sets the board up in <paramref name="world"/>; false (after an error in the log) when content is missing.</summary>
    public static bool Start(World world, string? contentRoot = null, string collectionFile = BoardContent.CollectionFile)
    {
        var root = ContentPaths.Locate(contentRoot);
        if (root == null)
        {
            Log.Error("The content folder was not found.");
            return false;
        }
        LevelCollection levels;
        try
        {
            (_, levels) = BoardContent.Load(world, new ContentPaths(root), collectionFile: collectionFile);
        }
        catch (LevelFormatException e)
        {
            Log.Error(e.Message);
            return false;
        }
        if (levels.Levels.Count == 0)
        {
            Log.Error(BoardContent.CollectionFile + ": no level could be loaded.");
            return false;
        }
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.transform.position = new Vector3(0f, 0f, -15f);
        cameraObject.AddComponent<Camera>().fieldOfView = GamePlayController.DefaultFieldOfView;
        var controller = world.CreateObject<GamePlayController>("GamePlayController");
        world.CreateObject<ClickHandler>("ClickHandler");
        var id = 1;
        controller.LevelCompleted += _ => world.Tweens.DelayedCall(NextLevelDelay, () =>
        {
            id++;
            controller.LoadLevel(levels.GetLevelData(id));
        });
        controller.LoadLevel(levels.GetLevelData(id));
        return true;
    }
}
