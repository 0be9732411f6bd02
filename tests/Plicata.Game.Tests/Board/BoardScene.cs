using System.Numerics;
using System.Runtime.CompilerServices;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;

namespace Plicata.Game.Tests.Board;

/// <summary>
/// A board on the headless backend with the real content: a camera, the gameplay controller, the tap catcher
/// and the level collection. Frames are 1/60 s; taps are pixels computed through the camera.
/// </summary>
internal sealed class BoardScene
{
    public const float Frame = 1f / 60f;

    private BoardScene(HeadlessBackend backend, World world, Camera camera, GamePlayController controller, LevelCollection levels)
    {
        Backend = backend;
        World = world;
        Camera = camera;
        Controller = controller;
        Levels = levels;
    }

    public HeadlessBackend Backend { get; }

    public World World { get; }

    public Camera Camera { get; }

    public GamePlayController Controller { get; }

    public LevelCollection Levels { get; }

    public LevelCreator Level => GamePlayController.CurrentLevel!;

    public static string ContentRoot([CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BoardContent.CollectionFile)))
            {
                return candidate;
            }
        }
        throw new InvalidOperationException("content/ not found above " + here);
    }

    /// <summary>A fresh board; with <paramref name="levelId"/> that level is loaded and has arrived (0.5 s later).</summary>
    public static BoardScene Create(int? levelId = 1)
    {
        var backend = new HeadlessBackend(540, 960, Frame);
        var world = new World(backend) { RethrowHookExceptions = true };
        var (_, levels) = BoardContent.Load(world, new ContentPaths(ContentRoot()), collectionFile: BoardContent.BoardExamplesFile);
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.transform.position = new Vector3(0f, 0f, -15f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        var controller = world.CreateObject<GamePlayController>("GamePlayController");
        world.CreateObject<ClickHandler>("ClickHandler");
        var scene = new BoardScene(backend, world, camera, controller, levels);
        if (levelId is { } id)
        {
            scene.Load(id);
            scene.Step(31);
        }
        return scene;
    }

    public LevelCreator Load(int id)
    {
        Controller.LoadLevel(Levels.GetLevelData(id));
        return Level;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }

    /// <summary>Queues a click at the pixel where <paramref name="board"/> shows; it arrives with the next frame.</summary>
    public void QueueTap(Vector2 board) => Backend.Click(Camera.WorldToScreenPoint(new Vector3(board, 0f)));

    /// <summary>Taps a board point and runs the frame the tap arrives in.</summary>
    public void Tap(Vector2 board)
    {
        QueueTap(board);
        Step();
    }

    /// <summary>Runs frames until no plate turns and no sequence runs (at most <paramref name="limit"/>).</summary>
    public int Settle(int limit = 600)
    {
        var frames = 0;
        while (frames < limit && (GamePlayController.IsBusy || Level.isReturn || Level.Plates.Exists(p => p.IsRotate)))
        {
            Step();
            frames++;
        }
        return frames;
    }

    public PlateRotation Plate(DirectionRotate direction) => Level.Plates.Find(p => p.Direct == direction)!;

    /// <summary>A point well inside a plate's current outline.</summary>
    public static Vector2 Inside(PlateRotation plate)
    {
        var points = plate.GetPoint();
        var c = Vector2.Zero;
        foreach (var p in points)
        {
            c += p;
        }
        return c / points.Count;
    }
}
