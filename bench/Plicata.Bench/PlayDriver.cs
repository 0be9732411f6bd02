using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

namespace Plicata.Bench;

/// <summary>
/// Plays the running game on any backend the way a player taps: plates in Index order at window pixels worked
/// out through the camera, then the win panel's next (or no-thanks) button at its middle. Its clicks enter in the
/// frame's input step, ahead of the game's own stages, so they take the same path as the mouse's. Decide runs
/// between frames and allocates only when it picks a new target, so a frame's own allocations stay readable.
/// </summary>
internal sealed class PlayDriver
{
    private readonly World _world;
    private Vector2? _pending;
    private GamePlayController? _controller;
    private LevelCreator? _level;
    private List<PlateRotation> _order = [];
    private int _cooldown;
    private bool _awaitingAnswer;

    public PlayDriver(World world)
    {
        _world = world;
        // Added before the game builds anything, so it runs before the event system reads the pointer.
        world.AddInputStage(Inject);
    }

    public int Completed { get; private set; }

    public int Swaps { get; private set; }

    /// <summary>Set on the frame a new level was put on the board, cleared once the driver has seen it.</summary>
    public bool SwapStarted { get; private set; }

    public bool LevelArrived => GamePlayController.IsCanPlay && _level != null && !_level.IsDestroyed;

    private void Inject()
    {
        if (_pending is { } pixel)
        {
            _pending = null;
            _world.Input.Press(pixel);
            _world.Input.Release(pixel);
        }
    }

    /// <summary>Looks at the frame just run and queues the next click, if one is due.</summary>
    public void Decide()
    {
        SwapStarted = false;
        var controller = GamePlayController.Instance;
        if (controller == null)
        {
            return;
        }
        if (controller != _controller)
        {
            _controller = controller;
            controller.LevelCompleted += _ =>
            {
                Completed++;
                _awaitingAnswer = true;
            };
        }
        var level = controller._level;
        if (level != _level && level != null)
        {
            _level = level;
            _order = LevelChecker.IndexOrder(level);
            Swaps++;
            SwapStarted = true;
        }
        if (_cooldown > 0)
        {
            _cooldown--;
            return;
        }
        var win = UIMainManager.Instance?.winPanel;
        if (win != null && win.IsVisible())
        {
            if (_awaitingAnswer && win.PanelAnimator is { IsAnimating: false })
            {
                var group = win.IsOfferShown ? win.ThemeUnLock : win.LevelNormal;
                var name = win.IsOfferShown ? "btnNoThanks" : "btnNext";
                var button = group?.transform.Find(name)?.sceneObject.GetComponent<Button>();
                if (button?.GetComponent<RectTransform>() is { } rect)
                {
                    Span<Vector2> corners = stackalloc Vector2[4];
                    rect.GetScreenCorners(corners);
                    _pending = (corners[0] + corners[2]) / 2f;
                    _awaitingAnswer = false;
                    _cooldown = 10;
                }
            }
            return;
        }
        if (level == null || level.IsDestroyed || !GamePlayController.IsCanPlay || !level.IsReady() || level.Plates.Exists(p => p.IsRotate))
        {
            return;
        }
        foreach (var plate in _order)
        {
            if (!plate.IsDone)
            {
                if (TryPixel(level, plate, controller.mainCamera, out var pixel))
                {
                    _pending = pixel;
                }
                _cooldown = 3;
                return;
            }
        }
    }

    private static readonly float[] Shares = [0f, 0.5f, 0.25f, 0.75f, 0.9f];

    // The first point from the plate's middle out toward its corners that the board gives to this plate and no
    // control in front of it takes.
    private bool TryPixel(LevelCreator level, PlateRotation plate, Camera? camera, out Vector2 pixel)
    {
        pixel = default;
        if (camera == null || camera.IsDestroyed)
        {
            return false;
        }
        var outline = plate.GetPoint();
        var middle = CheckBoard.Inside(plate);
        foreach (var share in Shares)
        {
            for (var c = 0; c < (share == 0f ? 1 : outline.Count); c++)
            {
                var board = Vector2.Lerp(middle, outline[c], share);
                if (!GameManager.PointInPolygon(board, outline) || Pick(level, board) != plate)
                {
                    continue;
                }
                var p = camera.WorldToScreenPoint(new Vector3(board, 0f));
                var candidate = new Vector2(p.X, p.Y);
                var hit = _world.EventSystem?.Raycast(candidate);
                if (hit != null && hit.sceneObject.GetComponent<ClickHandler>() == null)
                {
                    continue;
                }
                pixel = candidate;
                return true;
            }
        }
        return false;
    }

    // The board's own pick outside a hint, so a planned tap is the one the board will take.
    private static PlateRotation? Pick(LevelCreator level, Vector2 board) => level.PlateAt(board);
}
