using System.Globalization;
using System.Numerics;
using Corvane.Ads;
using Corvane.Core.Runtime.Singletons;
using Corvane.Tracking;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>
/// Owns the level on the board: swaps levels in and out, routes taps to the current level, runs the paid hint,
/// and names the three flags through which the board's components agree on whether taps may act (each world keeps
/// its own set, see <see cref="BoardState"/>).
/// </summary>
[Singleton("GamePlayController", false)]
public partial class GamePlayController : Singleton<GamePlayController>
{
    /// <summary>The field of view the camera starts a swap from when no level is on the board.</summary>
    internal const float DefaultFieldOfView = 50f;

    internal const float ZoomSeconds = 0.5f;

    public LevelCreator? _level;

    /// <summary>The level last sent sliding off the board, until it has gone.</summary>
    internal LevelCreator? Leaving => _leaving is { IsLeaving: true, IsDestroyed: false } ? _leaving : null;

    [NonSerialized] private LevelCreator? _leaving;

    /// <summary>Kept disabled; carries the current level's finished picture where the level's reference picture is.</summary>
    public SpriteRenderer? Target;

    /// <summary>A plate is in the middle of a fold. Kept by the current world.</summary>
    public static bool IsBusy
    {
        get => BoardState.Current.IsBusy;
        set => BoardState.Current.IsBusy = value;
    }

    /// <summary>The level accepts taps. Kept by the current world.</summary>
    public static bool IsCanPlay
    {
        get => BoardState.Current.IsCanPlay;
        set => BoardState.Current.IsCanPlay = value;
    }

    /// <summary>Use the level already placed in the scene instead of instantiating templates.</summary>
    public bool isTest;

    /// <summary>The board plane, normal (0, 0, 1) through the origin.</summary>
    public Plane _plane;

    /// <summary>The current level is in hint mode: only the hinted plate reacts. Kept by the current world.</summary>
    public static bool IsHint
    {
        get => BoardState.Current.IsHint;
        set => BoardState.Current.IsHint = value;
    }

    /// <summary>The full-screen background whose picture the themes set.</summary>
    public Image? background;

    /// <summary>The profile's level cursor, set by the game manager each time it loads a level; the win panel reads it.</summary>
    public LevelInfo? LevelInfo;

    /// <summary>The board point of the last tap that hit the plane.</summary>
    public Vector2 posClick;

    /// <summary>The camera that frames the board; the scene's first camera when not set.</summary>
    public Camera? mainCamera;

    /// <summary>The level controller on the board, looked up anew at each use.</summary>
    internal static LevelCreator? CurrentLevel
    {
        get
        {
            var level = Instance?._level;
            return level != null && !level.IsDestroyed ? level : null;
        }
    }

    /// <summary>Raised after a level completed; what shows the win panel listens here.</summary>
    public event Action<Sprite?>? LevelCompleted;

    public override void Init() => _plane = new Plane(new Vector3(0f, 0f, 1f), 0f);

    /// <summary>Swaps the current level for an instance of <paramref name="template"/>; both slides run together.</summary>
    public void LoadLevel(LevelCreator template)
    {
        var startFov = DefaultFieldOfView;
        LevelCreator? level;
        if (isTest)
        {
            level = world.FindObjectOfType<LevelCreator>();
        }
        else
        {
            if (CurrentLevel is { } old)
            {
                startFov = old.fieldOfView;
                PicturePreparer.SwappingIn(world, Leaving, template);
                old.MoveOut();
                _leaving = old;
            }
            level = world.Instantiate(template);
            // The templates were built in the contrast of the start; the player may have changed it since.
            if (level != null)
            {
                PlateLook.Restyle(level, GameSettings.Of(world).HighContrast);
            }
        }
        if (level == null)
        {
            Log.Error("No level to load.");
            return;
        }
        _level = level;
        var camera = FindCamera();
        if (camera != null)
        {
            camera.fieldOfView = startFov;
        }
        if (Target != null)
        {
            Target.enabled = false;
            Target.sprite = level.completePicture;
            if (level.originalImg != null)
            {
                Target.transform.position = level.originalImg.transform.position;
            }
        }
        IsBusy = false;
        IsHint = false;
        if (camera != null)
        {
            world.Tweens.To(camera, static c => ((Camera)c).fieldOfView, static (c, v) => ((Camera)c).fieldOfView = v, level.fieldOfView, MotionPreference.Of(world).Seconds(ZoomSeconds));
        }
        level.MoveIn();
    }

    /// <summary>Stops play and hands the finished picture to the win panel.</summary>
    public void CompleteLevel()
    {
        IsCanPlay = false;
        LevelCompleted?.Invoke(Target?.sprite);
    }

    /// <summary>Asks for the rewarded video that pays for a hint; without a video the player is told so.</summary>
    public void OnClickHint()
    {
        if (AdManager.Instance is { } ads && !ads.ShowRewardedVideo(Hint, () => { }, null))
        {
            NoticeToast.ShowNoVideo();
        }
    }

    /// <summary>The reward of a hint video: restores the level without its shake, then starts the hint.</summary>
    public void Hint()
    {
        var level = CurrentLevel;
        if (IsHint || level == null || !level.IsReady())
        {
            return;
        }
        if (LevelInfo != null)
        {
            TrackingManager.TrackEvent(TrackingEvent.Event_Reward_Completed, "level", LevelInfo.GetLevel().ToString(CultureInfo.InvariantCulture));
        }
        IsHint = true;
        level.HintUsed = true;
        level.Restore(() =>
        {
            Log.Info("Start Hint");
            level.StartRoutine(level.IEHint());
        });
    }

    /// <summary>
    /// A tap over the board: when the board takes taps (<see cref="TapRouter.CanTakeTap"/>), turns the pointer
    /// position into a board point and hands it to the current level.
    /// </summary>
    public void OnClick()
    {
        var level = CurrentLevel;
        if (!TapRouter.CanTakeTap(level))
        {
            return;
        }
        var camera = FindCamera();
        if (camera == null)
        {
            return;
        }
        var ray = camera.ScreenPointToRay(world.Input.PointerPosition);
        var denominator = Vector3.Dot(ray.Direction, _plane.Normal);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            return;
        }
        var distance = -(Vector3.Dot(ray.Origin, _plane.Normal) + _plane.D) / denominator;
        if (distance <= 0f)
        {
            return;
        }
        var hit = ray.Origin + ray.Direction * distance;
        posClick = new Vector2(hit.X, hit.Y);
        level.OnClick(posClick);
    }

    private Camera? FindCamera()
    {
        if (mainCamera == null || mainCamera.IsDestroyed)
        {
            mainCamera = world.FindObjectOfType<Camera>();
        }
        return mainCamera;
    }
}
