using System.Collections;
using Corvane.Core.Runtime.Singletons;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Routines;
using Plicata.Engine.Rendering;
using Plicata.Engine.Ui;

/// <summary>The way the rest of the game reaches the panels: the HUD, the win panel, the theme picker, the level select, the gallery and the settings.</summary>
public class UIMainManager : Singleton<UIMainManager>
{
    /// <summary>
    /// Seconds the finished picture stays on the board, the last fold ended and the picture revealed, before the win
    /// panel starts to cover it: seeing the picture whole is what the level was for.
    /// </summary>
    internal const float PictureOnBoardSeconds = 0.5f;

    /// <summary>The backdrop panel behind popups, handed to the backdrop registry at start.</summary>
    public PanelAnimator? background;

    public UIGamePlay? mainPanel;

    public PanelWin? winPanel;

    public PanelTheme? themePanel;

    /// <summary>The level select: every theme's levels, finished, current or locked.</summary>
    public PanelLevels? levelsPanel;

    /// <summary>The finished pictures, one at a time at the window's size.</summary>
    public PanelGallery? galleryPanel;

    /// <summary>The settings screen: volume and mute, reduced motion, high contrast, full screen, ad-free play.</summary>
    public PanelSettings? settingsPanel;

    /// <summary>The one-line message that fades over every panel (no video for a hint or an unlock).</summary>
    public NoticeToast? notice;

    public Sprite? testPicture;

    /// <summary>The keyboard's and the gamepad's focus ring over the board and the open panel.</summary>
    public KeyboardFocus? focus;

    /// <summary>A clear screen-wide catcher, up while the win panel waits, so no control acts on a finished level.</summary>
    public Image? completeBlocker;

    [NonSerialized] private RoutineHandle _showing;

    /// <summary>True while the level select or the gallery is up over the game.</summary>
    public bool IsMenuOpen => levelsPanel?.IsOpen == true || galleryPanel?.IsOpen == true;

    /// <summary>True from a completed level until its win panel starts to show.</summary>
    public bool IsCompletePending { get; private set; }

    [NonSerialized] private Queue<PanelAnimator>? _queuePopup;

    public Queue<PanelAnimator>? QueuePopup
    {
        get => _queuePopup;
        set => _queuePopup = value;
    }

    public override void Init()
    {
    }


    protected override void Start()
    {
        QueuePopup = new Queue<PanelAnimator>(3);
        // The gameplay controller announces a completed level; the win panel is raised from here.
        if (GamePlayController.Instance is { } controller)
        {
            controller.LevelCompleted += ShowComplete;
        }
        BackdropRegistry.Register(world, background, transform);
    }

    /// <summary>
    /// Raises the win panel with the finished picture of the level, once the last fold has ended and the revealed
    /// picture has been on the board for <see cref="PictureOnBoardSeconds"/>. A level swapped out meanwhile gets none.
    /// </summary>
    public void ShowComplete(Sprite? picture)
    {
        StopRoutine(_showing);
        _showing = StartRoutine(CoShowComplete(GamePlayController.CurrentLevel, picture));
    }

    private IEnumerator CoShowComplete(LevelCreator? level, Sprite? picture)
    {
        SetPending(true);
        try
        {
            if (level != null)
            {
                yield return Wait.Until(() => level.IsDestroyed || (!level.IsAnyPlateTurning() && !level.IsRevealPending));
            }
            yield return Wait.SecondsUnscaled(PictureOnBoardSeconds);
        }
        finally
        {
            SetPending(false);
        }
        if (level != null && level != GamePlayController.CurrentLevel)
        {
            yield break;
        }
        Log.Info("Win panel");
        winPanel?.SetInfo(picture);
    }

    private void SetPending(bool pending)
    {
        IsCompletePending = pending;
        if (completeBlocker != null)
        {
            completeBlocker.sceneObject.SetActive(pending);
        }
    }

    public void TestShowWin() => winPanel?.SetInfo(testPicture);
}
