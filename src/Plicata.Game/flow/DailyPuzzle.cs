using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Routines;
using Plicata.Engine.Scene;

/// <summary>
/// The daily puzzle: a level generated for the day (<see cref="DailyLevel"/>), played through the normal level
/// path but outside the profile: it moves no progress and unlocks nothing. Its level is made on a worker when the
/// player asks for it (the level file read and laid out there; only the scene objects are built here), then swapped
/// in like any level. Solving it records the day and the streak in prefs.json (<see cref="DailyRecord"/>); the win
/// panel's next control then brings back the player's current level.
/// </summary>
public class DailyPuzzle : Component
{
    /// <summary>Starts the line logged when the day's puzzle is on the board: "Daily puzzle 2026-12-23 on the board: …".</summary>
    public const string OnBoardLogPrefix = "Daily puzzle ";

    /// <summary>Ends the line logged when the day's puzzle is solved, after the date and the streak.</summary>
    public const string SolvedLogText = " solved";

    /// <summary>The content folder the day's level is generated in.</summary>
    public ContentPaths? content;

    /// <summary>The clock whose UTC date picks the day; tests set their own.</summary>
    [NonSerialized] public Func<DateTime> utcNow = () => DateTime.UtcNow;

    [NonSerialized] private List<string>? _pictures;
    [NonSerialized] private DateOnly? _templateDay;
    [NonSerialized] private LevelCreator? _template;
    [NonSerialized] private LevelCreator? _level;
    [NonSerialized] private RoutineHandle _making;
    [NonSerialized] private bool _isMaking;

    /// <summary>The daily results read at start and kept up to date.</summary>
    public DailyRecord Record { get; private set; } = new();

    /// <summary>The day of the puzzle last put on the board.</summary>
    public DateOnly? Day { get; private set; }

    /// <summary>True while the day's puzzle is the level on the board.</summary>
    public bool IsPlaying => _level != null && !_level.IsDestroyed && _level == GamePlayController.CurrentLevel;

    /// <summary>True from a request for the puzzle until its level is on the board.</summary>
    public bool IsMaking => _isMaking;

    /// <summary>Milliseconds the last puzzle took to lay out on the worker and to build here.</summary>
    public (double Worker, double Build) LastTimings { get; private set; }

    /// <summary>The daily puzzle of the world running now, when its scene has one.</summary>
    public static DailyPuzzle? Current => Plicata.Engine.EngineServices.Current.State.Get<DailyPuzzleRef>().Puzzle is { IsDestroyed: false } p ? p : null;

    /// <summary>The day the puzzle is for now: the date given on the command line, else today's UTC date.</summary>
    public DateOnly Today => world.State<DailySettings>().Date ?? DailyLevel.Today(utcNow());

    protected override void Awake() => world.State<DailyPuzzleRef>().Puzzle = this;

    protected override void Start()
    {
        Record = DailyRecord.Load(world.Preferences);
        if (GamePlayController.Instance is { } controller)
        {
            controller.LevelCompleted += OnLevelCompleted;
        }
    }

    protected override void OnDestroy()
    {
        if (world.State<DailyPuzzleRef>().Puzzle == this)
        {
            world.State<DailyPuzzleRef>().Puzzle = null;
        }
    }

    /// <summary>Puts the day's puzzle on the board; nothing while it is there already or being made.</summary>
    public void Play()
    {
        if (IsPlaying || _isMaking)
        {
            return;
        }
        StopRoutine(_making);
        _making = StartRoutine(CoPlay(Today));
    }

    /// <summary>Starts the day's puzzle again from its beginning (the retry control while it is on the board).</summary>
    public void Replay()
    {
        if (_template != null && IsPlaying)
        {
            Begin(_template);
        }
    }

    /// <summary>Leaves the puzzle for the player's current level, where the profile says.</summary>
    public void Leave()
    {
        _level = null;
        GameManager.Instance?.LoadData();
    }

    /// <summary>The win panel's line about the day: the streak the solve made, or that the day was counted already.</summary>
    public string WinText()
    {
        var streak = Record.Streak;
        var days = streak == 1 ? "1 day" : streak.ToString(CultureInfo.InvariantCulture) + " days";
        return $"Daily puzzle solved · streak {days} (best {Record.Best.ToString(CultureInfo.InvariantCulture)})";
    }

    private IEnumerator CoPlay(DateOnly day)
    {
        _isMaking = true;
        try
        {
            if (_template == null || _templateDay != day)
            {
                var paths = content;
                if (paths == null)
                {
                    Log.Error("The daily puzzle has no content folder.");
                    yield break;
                }
                var known = _pictures;
                var work = Task.Run(() => Make(paths, known, day));
                yield return Wait.Until(() => work.IsCompleted);
                var (pictures, level, fault, ms) = work.Result;
                if (level == null)
                {
                    Log.Error($"The daily puzzle of {DailyLevel.Text(day)} could not be made: {fault}");
                    NoticeToast.Current?.Show("The daily puzzle could not be made today");
                    yield break;
                }
                _pictures = pictures;
                var clock = Stopwatch.StartNew();
                var template = LevelBuilder.Build(world, level.File, PictureLoader.FromSvgHeader);
                LastTimings = (ms, clock.Elapsed.TotalMilliseconds);
                if (_template != null)
                {
                    world.Destroy(_template.sceneObject);
                }
                _template = template;
                _templateDay = day;
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"{OnBoardLogPrefix}{DailyLevel.Text(day)} made: {content!.Display(level.File.Picture)}, difficulty {DailyLevel.DifficultyOf(day)}, {level.File.Plates.Count} plates, attachments {level.File.Attachments.Count} ({LastTimings.Worker:0.0} ms on a worker, {LastTimings.Build:0.0} ms to build)"));
            }
            Begin(_template);
        }
        finally
        {
            _isMaking = false;
        }
    }

    private static (List<string>? Pictures, LevelGenerator.Generated? Level, string? Fault, double Ms) Make(ContentPaths paths, List<string>? known, DateOnly day)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            var pictures = known ?? DailyLevel.CataloguePictures(paths);
            var level = DailyLevel.Make(paths, pictures, day);
            return (pictures, level, null, clock.Elapsed.TotalMilliseconds);
        }
        catch (Exception e) when (e is LevelFormatException or IOException or UnauthorizedAccessException)
        {
            return (null, null, e.Message, clock.Elapsed.TotalMilliseconds);
        }
    }

    private void Begin(LevelCreator template)
    {
        var controller = GamePlayController.Instance;
        if (controller == null)
        {
            return;
        }
        Day = _templateDay;
        controller.LoadLevel(template);
        _level = GamePlayController.CurrentLevel;
        UIMainManager.Instance?.mainPanel?.ShowDaily(_templateDay!.Value);
        Log.Info($"{OnBoardLogPrefix}{DailyLevel.Text(_templateDay!.Value)} on the board");
    }

    private void OnLevelCompleted(Plicata.Engine.Rendering.Sprite? picture)
    {
        if (!IsPlaying || Day is not { } day)
        {
            return;
        }
        var counted = Record.Record(world.Preferences, day);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"{OnBoardLogPrefix}{DailyLevel.Text(day)}{SolvedLogText}: streak {Record.Streak}, best {Record.Best}{(counted ? "" : " (the day was counted already)")}"));
    }
}

/// <summary>The day the daily puzzle plays instead of today's, from the command line (<c>--daily-date</c>); one per world.</summary>
public sealed class DailySettings
{
    public DateOnly? Date;
}

/// <summary>The world's daily puzzle, so the HUD, the keys and the win panel reach it without a search.</summary>
internal sealed class DailyPuzzleRef
{
    public DailyPuzzle? Puzzle;
}
