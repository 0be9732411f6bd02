using System.Numerics;
using Corvane.Ads;
using Corvane.Core.Runtime.Events;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>
/// The game teaching itself, one caption line above the bottom controls. On the first level the hand shows a tap
/// on the plate to fold first until the player folds one; a level that brings something the player has not been
/// told about says what is new, a lesson at a time (the next one at the player's next fold, the last one staying
/// for the level); the first wrong order says why the board shook. Each lesson is told once per player: its own
/// key in the preference store records it, apart from the profile. Caption and hand stay hidden while a popup or a
/// video is up and once the level is finished; the caption also gives way to a notice while one shows.
/// </summary>
public class Tutorial : Component
{
    public Text? caption;

    /// <summary>The caption's card; shown and hidden with the caption.</summary>
    public SceneObject? captionCard;

    public CanvasGroup? captionGroup;

    /// <summary>Seconds the caption takes to fade in.</summary>
    public float fadeSeconds = 0.25f;

    [NonSerialized] private readonly Queue<Lesson> queue = new();

    [NonSerialized] private LevelCreator? level;

    [NonSerialized] private bool arrived;

    [NonSerialized] private bool wasFolding;

    [NonSerialized] private bool wasWrongOrder;

    [NonSerialized] private int adsShowing;

    [NonSerialized] private Vector3 tapPoint;

    [NonSerialized] private Func<Vector2?>? tapTarget;

    /// <summary>The lesson whose caption is up (or would be, were no popup in the way); null when none is.</summary>
    public Lesson? Current { get; private set; }

    /// <summary>True while the caption is drawn.</summary>
    public bool IsCaptionShown => captionCard != null && captionCard.activeSelf;

    /// <summary>True once the player has been told <paramref name="lesson"/>, in this run or an earlier one.</summary>
    public bool IsTold(Lesson lesson) => world.Preferences.GetString(Lessons.Key(lesson)) == "1";

    protected override void Awake()
    {
        tapTarget = TapPixel;
        captionCard?.SetActive(false);
    }

    protected override void Start()
    {
        EventManager.Instance.AddListener<AdsStartEvent>(OnAdsStarted);
        EventManager.Instance.AddListener<AdsCloseEvent>(OnAdsClosed);
    }

    protected override void Update()
    {
        var current = GamePlayController.CurrentLevel;
        if (current != level)
        {
            level = current;
            arrived = false;
            wasFolding = false;
            wasWrongOrder = false;
            queue.Clear();
            Current = null;
        }
        if (level != null && !arrived && GamePlayController.IsCanPlay)
        {
            arrived = true;
            OnArrived(level);
        }
        if (level != null && arrived)
        {
            Watch(level);
        }
        Present();
    }

    private void OnArrived(LevelCreator arrivedLevel)
    {
        var profile = GameManager.Instance?.Profile;
        if (profile != null && profile.Level == 1 && !IsTold(Lesson.TapToFold))
        {
            queue.Enqueue(Lesson.TapToFold);
        }
        foreach (var lesson in Lessons.LevelLessons)
        {
            if (!IsTold(lesson) && Lessons.Holds(arrivedLevel, lesson))
            {
                queue.Enqueue(lesson);
            }
        }
        ShowNext();
    }

    private void Watch(LevelCreator watched)
    {
        // A fold the player started: a plate turns while no return or restore runs.
        var folding = GamePlayController.IsBusy && !watched.isReturn;
        if (folding && !wasFolding)
        {
            OnFold();
        }
        wasFolding = folding;
        // A restore that begins with every plate folded is the wrong-order shake; a hint's restore is not.
        var wrong = watched.isReturn && !GamePlayController.IsHint && watched.Plates.Count > 0 && watched.Plates.TrueForAll(p => p.IsDone);
        if (wrong && !wasWrongOrder && !IsTold(Lesson.WrongOrder))
        {
            // It takes the line at once; what it interrupted comes back after it.
            if (Current is { } interrupted && interrupted != Lesson.TapToFold)
            {
                var rest = queue.ToArray();
                queue.Clear();
                queue.Enqueue(interrupted);
                foreach (var lesson in rest)
                {
                    queue.Enqueue(lesson);
                }
            }
            Show(Lesson.WrongOrder);
        }
        wasWrongOrder = wrong;
    }

    private void OnFold()
    {
        if (Current == Lesson.TapToFold)
        {
            // Taught by doing: the lesson counts as told once the player has folded.
            MarkTold(Lesson.TapToFold);
        }
        if (Current is Lesson.TapToFold or Lesson.WrongOrder || queue.Count > 0)
        {
            ShowNext();
        }
    }

    private void ShowNext()
    {
        if (queue.Count == 0)
        {
            Current = null;
            return;
        }
        Show(queue.Dequeue());
    }

    private void Show(Lesson lesson)
    {
        Current = lesson;
        if (caption != null)
        {
            caption.text = Lessons.Caption(lesson);
        }
        if (captionGroup != null)
        {
            captionGroup.alpha = 0f;
        }
        Log.Info("Lesson " + lesson + ": " + Lessons.Caption(lesson).Replace('\n', ' '));
        if (lesson == Lesson.TapToFold)
        {
            tapPoint = FirstPlatePoint();
        }
        else
        {
            MarkTold(lesson);
        }
    }

    private void MarkTold(Lesson lesson)
    {
        world.Preferences.SetString(Lessons.Key(lesson), "1");
        world.Preferences.SaveInBackground();
    }

    // Draws what the state asks for: the caption, and the hand for the tap lesson.
    private void Present()
    {
        var visible = Current != null && level != null && GamePlayController.IsCanPlay && adsShowing == 0 && !PopupUp();
        // A notice answering a tap takes the caption's place for the moment it shows.
        var captionVisible = visible && NoticeToast.Current?.IsShowing != true;
        if (captionCard != null && captionCard.activeSelf != captionVisible)
        {
            captionCard.SetActive(captionVisible);
        }
        if (captionVisible && captionGroup != null && captionGroup.alpha < 1f)
        {
            var fade = MotionPreference.Of(world).Seconds(fadeSeconds);
            captionGroup.alpha += fade > 0f ? Time.UnscaledDeltaTime / fade : 1f;
        }
        var hand = HandController.Instance;
        if (hand == null)
        {
            return;
        }
        if (visible && Current == Lesson.TapToFold)
        {
            hand.ShowTaps(tapTarget!);
        }
        else
        {
            hand.StopTaps();
        }
    }

    private static bool PopupUp()
    {
        var ui = UIMainManager.Instance;
        return ui != null && (ui.winPanel?.IsVisible() == true || ui.themePanel?.IsOpen == true || ui.IsMenuOpen || ui.settingsPanel?.IsVisible() == true);
    }

    // The middle of the plate the hint would fold first, in world space; taken once, as the level rests by then.
    private Vector3 FirstPlatePoint()
    {
        PlateRotation? first = null;
        foreach (var plate in level?.Plates ?? [])
        {
            if (plate.IsEnable && !plate.IsDone && (first == null || plate.Index < first.Index))
            {
                first = plate;
            }
        }
        if (first == null)
        {
            return Vector3.Zero;
        }
        var outline = first.GetPoint();
        var sum = Vector2.Zero;
        foreach (var p in outline)
        {
            sum += p;
        }
        return new Vector3(outline.Count > 0 ? sum / outline.Count : Vector2.Zero, 0f);
    }

    private Vector2? TapPixel()
    {
        var camera = GamePlayController.Instance?.mainCamera;
        return camera != null && !camera.IsDestroyed ? camera.WorldToScreenPoint(tapPoint) : null;
    }

    private void OnAdsStarted(AdsStartEvent e)
    {
        if (e.adsType != AdsType.Banner)
        {
            adsShowing++;
        }
    }

    private void OnAdsClosed(AdsCloseEvent e)
    {
        if (e.adsType != AdsType.Banner && adsShowing > 0)
        {
            adsShowing--;
        }
    }
}
