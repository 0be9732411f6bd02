using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;

/// <summary>
/// A bare board on the headless backend (camera, gameplay controller, tap catcher) on which the level tools play
/// a level: taps are screen pixels worked out through the camera, frames are 1/60 s.
/// </summary>
public sealed class CheckBoard
{
    public const float Frame = 1f / 60f;

    /// <summary>Frames a level needs to slide in and accept taps, with a little to spare.</summary>
    public const int ArrivalFrames = 40;

    private CheckBoard(HeadlessBackend backend, World world, Camera camera, GamePlayController controller)
    {
        Backend = backend;
        World = world;
        Camera = camera;
        Controller = controller;
        Controller.LevelCompleted += _ => Completed = true;
    }

    public HeadlessBackend Backend { get; }

    public World World { get; }

    public Camera Camera { get; }

    public GamePlayController Controller { get; }

    /// <summary>The controller reported a completed level since the last <see cref="Play"/>.</summary>
    public bool Completed { get; private set; }

    public LevelCreator? Level => GamePlayController.CurrentLevel;

    /// <summary>A fresh board, in a world of its own, with the game configuration in its asset store.</summary>
    public static CheckBoard Create(int width = 540, int height = 960)
    {
        var backend = new HeadlessBackend(width, height, Frame);
        var world = new World(backend);
        world.Assets.Add(GameConfigLookup.AssetName, BoardContent.CreateConfig(world));
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.transform.position = new Vector3(0f, 0f, -15f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = GamePlayController.DefaultFieldOfView;
        var controller = world.CreateObject<GamePlayController>("GamePlayController");
        world.CreateObject<ClickHandler>("ClickHandler");
        return new CheckBoard(backend, world, camera, controller);
    }

    /// <summary>Puts an instance of <paramref name="template"/> on the board and lets it arrive.</summary>
    public LevelCreator Play(LevelCreator template)
    {
        Completed = false;
        Controller.LoadLevel(template);
        Step(ArrivalFrames);
        return Level!;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }

    /// <summary>Taps the pixel where <paramref name="board"/> shows and runs frames until the board is at rest again.</summary>
    public void Tap(Vector2 board)
    {
        Backend.Click(Camera.WorldToScreenPoint(new Vector3(board, 0f)));
        Step();
        Settle();
    }

    /// <summary>Runs frames until no plate turns and no sequence runs (at most <paramref name="limit"/>).</summary>
    public void Settle(int limit = 600)
    {
        for (var frames = 0; frames < limit && Level is { } level
            && (GamePlayController.IsBusy || level.isReturn || level.Plates.Exists(p => p.IsRotate)); frames++)
        {
            Step();
        }
    }

    /// <summary>A point well inside a plate's current outline: the mean of its corners.</summary>
    public static Vector2 Inside(PlateRotation plate) => Inside(plate.GetPoint());

    /// <summary>The mean of the corners of an outline already found.</summary>
    public static Vector2 Inside(List<Vector2> points)
    {
        var sum = Vector2.Zero;
        foreach (var p in points)
        {
            sum += p;
        }
        return points.Count > 0 ? sum / points.Count : sum;
    }
}
