using System.Numerics;
using Corvane.Ads;
using Corvane.Tracking;
using Plicata.Engine;
using Plicata.Engine.Rendering;
using Plicata.Engine.Ui;
using static UiBuilder;

/// <summary>
/// The main scene as its scene file would hold it: the services with their editor-set values, the camera, the
/// board's tap catcher, the background, and the canvas with the HUD, the win panel, the theme picker, the level
/// select, the gallery, the settings and the backdrop. The screens themselves are laid out in the other parts of
/// this class.
/// </summary>
internal static partial class MainSceneBuilder
{
    public static readonly Color Ink = new(0.16f, 0.18f, 0.26f, 1f);
    public static readonly Color Card = new(1f, 1f, 1f, 0.92f);
    public static readonly Color Accent = new(0.27f, 0.72f, 0.45f, 1f);
    public static readonly Color Warm = new(1f, 0.62f, 0.22f, 1f);

    /// <summary>The ad-unit ids of the game, one per ad type and platform.</summary>
    public static Dictionary<AdsType, string> AndroidUnits() => new()
    {
        [AdsType.Banner] = "plicata-android-banner",
        [AdsType.Interstitial] = "plicata-android-interstitial",
        [AdsType.Rewarded] = "plicata-android-rewarded",
    };

    public static Dictionary<AdsType, string> IosUnits() => new()
    {
        [AdsType.Banner] = "plicata-ios-banner",
        [AdsType.Interstitial] = "plicata-ios-interstitial",
        [AdsType.Rewarded] = "plicata-ios-rewarded",
    };

    public static void Build(World world, GameContent content)
    {
        // Created inactive: its creation step builds the back ends from the list, so the list must be in place first.
        var trackingObject = world.CreateObject("TrackingManager");
        trackingObject.SetActive(false);
        var tracking = trackingObject.AddComponent<TrackingManager>();
        tracking.trackerTypes = [TrackerType.Firebase, TrackerType.Facebook];
        trackingObject.SetActive(true);

        // Created inactive so its editor values are in place before its creation step runs.
        var adsObject = world.CreateObject("AdManger");
        adsObject.SetActive(false);
        var ads = adsObject.AddComponent<AdManager>();
        ads.AndroidUnitId = AndroidUnits();
        ads.IOSUnitId = IosUnits();
        adsObject.SetActive(true);

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.transform.position = new Vector3(0f, 0f, -15f);
        cameraObject.AddComponent<Camera>().fieldOfView = GamePlayController.DefaultFieldOfView;

        // The background image holds the theme's picture; the view behind the board draws it.
        var backgroundCanvas = world.CreateObject("BackgroundCanvas");
        backgroundCanvas.AddComponent<RectTransform>();
        backgroundCanvas.AddComponent<Canvas>().sortingOrder = -100;
        var background = FillImage(world, "Background", backgroundCanvas.transform, null, Color.White);
        var view = world.CreateObject("BackgroundView").AddComponent<BackgroundView>();
        view.image = background;
        view.viewCamera = cameraObject.GetComponent<Camera>();

        var controllerObject = world.CreateObject("GamePlayController");
        controllerObject.SetActive(false);
        var controller = controllerObject.AddComponent<GamePlayController>();
        var target = world.CreateObject("Target", controllerObject.transform).AddComponent<SpriteRenderer>();
        target.enabled = false;
        controller.Target = target;
        controller.background = background;
        controller.mainCamera = cameraObject.GetComponent<Camera>();
        controllerObject.SetActive(true);

        var gameObject = world.CreateObject("GameManager");
        gameObject.SetActive(false);
        var game = gameObject.AddComponent<GameManager>();
        game.LevelCollection = content.Levels;
        game.GameConfig = content.Config;
        game.GamePlayController = controller;
        gameObject.AddComponent<GameSounds>();
        gameObject.AddComponent<GameKeys>();
        game.Results = gameObject.AddComponent<LevelResults>();
        gameObject.AddComponent<DailyPuzzle>().content = content.Paths;
        gameObject.SetActive(true);

        BuildCanvas(world, content);
        BuildHand(world, content);
    }

    private static void BuildCanvas(World world, GameContent content)
    {
        var canvasObject = world.CreateObject("Canvas");
        canvasObject.SetActive(false);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<EventSystem>();
        var ui = canvasObject.AddComponent<UIMainManager>();
        ui.focus = canvasObject.AddComponent<KeyboardFocus>();
        var canvas = canvasObject.transform;

        // Behind every control: clicks that no control takes reach the board.
        var catcher = FillImage(world, "BoardCatcher", canvas, null, Color.Clear);
        catcher.raycastTarget = true;
        catcher.sceneObject.AddComponent<ClickHandler>();

        // The part of the window the HUD leaves to the board; the camera frames the level in it.
        var boardArea = Fill(world, "BoardArea", canvas);
        var camera = world.FindObjectOfType<Camera>();
        if (camera != null)
        {
            var framing = camera.sceneObject.AddComponent<BoardFraming>();
            framing.viewCamera = camera;
            framing.boardArea = boardArea;
        }
        ui.mainPanel = BuildHud(world, content, canvas, boardArea);
        var tutorial = BuildTutorial(world, content, canvas);
        if (ui.mainPanel.GetComponent<HudLayout>() is { } hudLayout)
        {
            hudLayout.caption = tutorial.captionCard?.GetComponent<RectTransform>();
            hudLayout.captionHeight = CaptionSize.Y;
            hudLayout.Arrange(force: true);
        }

        // Over the HUD while a finished level's picture is being shown, before the win panel and its backdrop rise.
        var blocker = FillImage(world, "CompleteBlocker", canvas, null, Color.Clear);
        blocker.raycastTarget = true;
        blocker.sceneObject.SetActive(false);
        ui.completeBlocker = blocker;

        var backdropImage = FillImage(world, "Backdrop", canvas, null, new Color(0.05f, 0.06f, 0.1f, 0.6f));
        backdropImage.raycastTarget = true;
        var backdrop = backdropImage.sceneObject.AddComponent<PanelAnimator>();
        backdropImage.sceneObject.SetActive(false);
        ui.background = backdrop;

        ui.winPanel = BuildWinPanel(world, content, canvas);
        // The panels opened on demand are built in the next two frames, still behind the splash: the whole scene
        // in one frame took longer than a frame has. The canvas stays inactive, and nothing wakes, until the last.
        world.BuildNextFrame(() =>
        {
            ui.themePanel = BuildThemePicker(world, content, canvas);
            ui.levelsPanel = BuildLevelSelect(world, content, canvas);
        });
        world.BuildNextFrame(() =>
        {
            ui.galleryPanel = BuildGallery(world, content, canvas);
            ui.settingsPanel = BuildSettings(world, content, canvas);
            ui.notice = BuildNotice(world, content, canvas);
            ui.testPicture = content.Pictures.Logo;
            canvasObject.SetActive(true);
            ui.mainPanel.PanelAnimator?.Show(true);
        });
    }

    /// <summary>Binds the panel animator's four events to the panel's hooks, as the scene binds them.</summary>
    private static PanelAnimator Animate(BaseUI panel)
    {
        var animator = panel.sceneObject.GetComponent<PanelAnimator>() ?? panel.sceneObject.AddComponent<PanelAnimator>();
        animator.onShowStart.AddStoredCall(panel, nameof(BaseUI.OnInAnimationStart));
        animator.onShowFinish.AddStoredCall(panel, nameof(BaseUI.OnInAnimationFinish));
        animator.onHideStart.AddStoredCall(panel, nameof(BaseUI.OnOutAnimationStart));
        animator.onHideFinish.AddStoredCall(panel, nameof(BaseUI.OnOutAnimationFinish));
        panel.panelAnimator = animator;
        return animator;
    }
}
