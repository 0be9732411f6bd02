using Corvane.Core.Runtime.Singletons;
using Plicata.Engine.Rendering;
using Plicata.Engine.Ui;

/// <summary>The way the rest of the game reaches the panels: the HUD, the win panel and the theme picker.</summary>
public class UIMainManager : Singleton<UIMainManager>
{
    /// <summary>The backdrop panel behind popups, handed to the backdrop registry at start.</summary>
    public PanelAnimator? background;

    public UIGamePlay? mainPanel;

    public PanelWin? winPanel;

    public PanelTheme? themePanel;

    /// <summary>The one-line message that fades over every panel (no video for a hint or an unlock).</summary>
    public NoticeToast? notice;

    public Sprite? testPicture;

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

    /// <summary>Raises the win panel with the finished picture of the level.</summary>
    public void ShowComplete(Sprite? picture) => winPanel?.SetInfo(picture);

    public void TestShowWin() => winPanel?.SetInfo(testPicture);
}
