using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>
/// Plays the running game as a player would, through the same input a player's clicks take: pointer presses
/// and releases queued on the backend (headless, or the real window's) at window pixels, worked out through the
/// camera for plates and from the controls' rectangles for buttons; the backend reads them in its input step with
/// the pointer's own events. It folds in Index order, with seeded detours (wrong orders, unfolds, hints,
/// retries), answers the win panel, and stops at the first exception, stuck state or broken rule (checked in
/// Autoplay.Checks.cs). Nothing is called on the game directly; the world is only stepped.
/// </summary>
public sealed partial class Autoplay
{
    // Frames a tap or a click gets to show its effect before it counts as lost.
    private const int ReactionFrames = 3;

    // A control that does not react to this many clicks is broken, not slow.
    private const int ClickAttempts = 5;

    private readonly World _world;
    private readonly IScriptedClicks _backend;
    private readonly AutoplayOptions _options;
    private readonly Random _random;
    private readonly AutoplayReport _report;

    private GamePlayController? _controller;
    private LevelCreator? _level;
    private int _levelNumber = int.MinValue;
    private long _lastProgressFrame;
    private int _completedSeen;
    private int _answered;
    private bool _awaitingAnswer;

    // The plan for the level on the board; a retried level keeps only the plain play.
    private List<PlateRotation>? _wrongOrder;
    private int _wrongNext;
    private bool _wrongFinished;
    private int _unfoldAt;
    private int _hintAt;
    private int _retryAt;

    // The effect the last input must show within a few frames, and the error to report when it does not.
    private Func<bool>? _expected;
    private Func<string> _expectedFailure = () => "";
    private int _expectedFrames;
    private Action? _retryClick;
    private int _clickAttempts;

    public Autoplay(World world, IScriptedClicks backend, AutoplayOptions options)
    {
        _world = world;
        _backend = backend;
        _options = options;
        _random = new Random(options.Seed);
        _report = new AutoplayReport { Seed = options.Seed };
        // An exception in any component ends the run instead of being logged and skipped.
        world.RethrowHookExceptions = true;
    }

    /// <summary>
    /// Steps the world until <see cref="AutoplayOptions.Levels"/> levels are completed and the last win panel is
    /// answered, or the first error. <paramref name="afterLevel"/> is called between frames after each completion
    /// with the number completed so far; <paramref name="observer"/> is told before and after each frame, as the
    /// world's own loop tells a window host (frame figures, its log lines).
    /// </summary>
    public AutoplayReport Run(Action<int>? afterLevel = null, IFrameObserver? observer = null)
    {
        var clock = Stopwatch.StartNew();
        while (_report.Succeeded && (_answered < _options.Levels || WinVisible()))
        {
            if (!StepFrame(observer))
            {
                break;
            }
            if (_world.Backend.CloseRequested)
            {
                Fail("the window was closed");
                break;
            }
            if (_world.QuitRequested)
            {
                // Before its first level the game quits only when its content could not be loaded.
                Fail(_levelNumber == int.MinValue ? "the content failed to load (see the log above)" : "the game asked to quit");
                break;
            }
            Hook();
            CheckRules();
            if (!_report.Succeeded)
            {
                break;
            }
            if (_report.Frames - _lastProgressFrame > _options.StuckFrames)
            {
                Fail($"stuck: no level completed in {_options.StuckFrames} frames ({Describe()})");
                break;
            }
            if (_completedSeen != _report.Completed)
            {
                _completedSeen = _report.Completed;
                afterLevel?.Invoke(_completedSeen);
            }
            Act();
        }
        // Let the last answer reach its save point and the next level arrive.
        for (var i = 0; i < 10 && _report.Succeeded && StepFrame(observer); i++)
        {
        }
        _report.Elapsed = clock.Elapsed;
        return _report;
    }

    // One frame at the backend's pace (a window's vsync, a headless backend's fixed time), advancing the game by
    // the real time it reports or by the options' fixed step; false after an exception escaped it.
    private bool StepFrame(IFrameObserver? observer)
    {
        var frame = (int)Math.Min(_report.Frames + 1, int.MaxValue);
        try
        {
            observer?.BeforeFrame(_world, frame, false);
            var real = _world.Backend.WaitForNextFrame();
            _world.Step(_options.FrameSeconds ?? real);
            observer?.AfterFrame(_world, frame);
        }
        catch (Exception e)
        {
            Fail("an exception escaped the frame: " + e);
            return false;
        }
        _report.Frames++;
        return true;
    }

    // An error before the first level came names no level: there was none to name.
    private void Fail(string error) => _report.Errors.Add(_levelNumber == int.MinValue
        ? $"before the first level, frame {_report.Frames}: {error}"
        : $"level {_levelNumber} ({_level?.name ?? "none"}), frame {_report.Frames}: {error}");

    // The controller exists once "Main" is up; the completion count is taken from its own announcement.
    private void Hook()
    {
        var controller = GamePlayController.Instance;
        if (controller == null || controller == _controller)
        {
            return;
        }
        if (_controller != null)
        {
            _controller.LevelCompleted -= OnLevelCompleted;
        }
        _controller = controller;
        _controller.LevelCompleted += OnLevelCompleted;
    }

    private void OnLevelCompleted(Sprite? picture)
    {
        _report.Completed++;
        _awaitingAnswer = true;
        _lastProgressFrame = _report.Frames;
    }

    private static bool WinVisible() => UIMainManager.Instance?.winPanel?.IsVisible() ?? false;

    private void Act()
    {
        if (_expected != null)
        {
            if (_expected())
            {
                _expected = null;
                _retryClick = null;
            }
            else if (--_expectedFrames <= 0)
            {
                if (_retryClick != null && ++_clickAttempts < ClickAttempts)
                {
                    _retryClick();
                    _expectedFrames = ReactionFrames;
                }
                else
                {
                    Fail(_expectedFailure());
                }
            }
            return;
        }
        var ui = UIMainManager.Instance;
        var game = GameManager.Instance;
        if (ui == null || game?.Profile == null || _controller == null)
        {
            return;
        }
        var win = ui.winPanel;
        if (win != null && win.IsVisible())
        {
            if (_awaitingAnswer && win.PanelAnimator is { IsAnimating: false })
            {
                AnswerWin(win);
            }
            return;
        }
        if (ui.themePanel is { IsOpen: true })
        {
            return;
        }
        var level = GamePlayController.CurrentLevel;
        if (level == null || !Still(level) || !AtRest(level))
        {
            return;
        }
        if (level != _level)
        {
            Plan(level, game.Profile.Level);
        }
        PlayStep(level, ui.mainPanel);
    }

    // The level and the camera have not moved since the last frame: the slide-in and the zoom are over. (A retried
    // level takes taps while it still slides in, so the play flag alone does not say it has arrived.)
    private bool Still(LevelCreator level)
    {
        var pose = (level, level.transform.position, _controller?.mainCamera?.fieldOfView ?? 0f);
        var still = pose == _pose;
        _pose = pose;
        return still;
    }

    private (LevelCreator?, Vector3, float) _pose;

    private static bool AtRest(LevelCreator level) =>
        TapRouter.CanTakeTap(level) && !level.Plates.Exists(p => p.IsRotate);

    private void Plan(LevelCreator level, int number)
    {
        var retried = number == _levelNumber;
        _level = level;
        _levelNumber = number;
        _wrongOrder = null;
        _wrongNext = 0;
        _wrongFinished = false;
        _unfoldAt = 0;
        _hintAt = -1;
        _retryAt = 0;
        var count = level.Plates.Count;
        if (retried)
        {
            return;
        }
        if (count >= 2 && _random.NextDouble() < _options.WrongOrderShare)
        {
            _wrongOrder = FailingOrder(level);
        }
        if (count >= 2 && _random.NextDouble() < _options.UnfoldShare)
        {
            _unfoldAt = _random.Next(1, count);
        }
        if (_random.NextDouble() < _options.HintShare)
        {
            _hintAt = _random.Next(0, count);
        }
        if (count >= 2 && _random.NextDouble() < _options.RetryShare)
        {
            _retryAt = _random.Next(1, count);
        }
    }

    // A random order the waits allow that fails the completion test; null when a few tries find none.
    private List<PlateRotation>? FailingOrder(LevelCreator level)
    {
        var plates = level.Plates;
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var order = new List<PlateRotation>(plates.Count);
            while (order.Count < plates.Count)
            {
                var ready = plates.FindAll(p => !order.Contains(p) && p.PlateCheckEnable.TrueForAll(order.Contains));
                if (ready.Count == 0)
                {
                    return null;
                }
                order.Add(ready[_random.Next(ready.Count)]);
            }
            if (LevelChecker.CompletionFailure(order) != null)
            {
                return order;
            }
        }
        return null;
    }

    private void PlayStep(LevelCreator level, UIGamePlay? hud)
    {
        var done = FoldedCount(level);
        if (GamePlayController.IsHint)
        {
            // The hint's restore is over once a plate is on offer; only that plate takes taps.
            if (level.currentHint is { IsDone: false } hinted)
            {
                TapPlate(level, hinted, hint: true);
            }
            return;
        }
        if (_wrongOrder != null)
        {
            if (_wrongNext < _wrongOrder.Count)
            {
                TapPlate(level, _wrongOrder[_wrongNext++], hint: false);
                return;
            }
            if (!_wrongFinished)
            {
                _wrongFinished = true;
                _report.WrongOrders++;
                if (done != 0 || level.Stacks.Count != 0)
                {
                    Fail($"a wrong order was not undone: {done} plates still folded");
                    return;
                }
            }
        }
        if (_retryAt > 0 && done >= _retryAt && hud?.btnRetry != null)
        {
            _retryAt = 0;
            _report.Retries++;
            var before = level;
            ClickButton(hud.btnRetry, () => GamePlayController.CurrentLevel != before, static () => "the retry button did not bring the level again");
            return;
        }
        if (_hintAt >= 0 && done >= _hintAt && hud?.btnHint != null)
        {
            _hintAt = -1;
            _report.Hints++;
            ClickButton(hud.btnHint, () => GamePlayController.IsHint, static () => "the hint button did not start a hint");
            return;
        }
        if (_unfoldAt > 0 && done >= _unfoldAt && level.Stacks.Count > 0)
        {
            _unfoldAt = 0;
            var top = level.Stacks[^1];
            if (TryPixel(level, top, hint: false, out var pixel))
            {
                _report.Unfolds++;
                Tap(pixel, () => top.IsRotate || !top.IsDone, () => $"a tap at {Show(pixel)} did not unfold the {top.Direct} plate");
                return;
            }
        }
        if (FirstUnfoldedByIndex(level) is { } next)
        {
            TapPlate(level, next, hint: false);
        }
    }

    // The first plate of the hint's order (ascending Index, ties in the level's order) not folded yet.
    private static PlateRotation? FirstUnfoldedByIndex(LevelCreator level)
    {
        PlateRotation? first = null;
        foreach (var plate in level.Plates)
        {
            if (!plate.IsDone && (first == null || plate.Index < first.Index))
            {
                first = plate;
            }
        }
        return first;
    }

    private void TapPlate(LevelCreator level, PlateRotation plate, bool hint)
    {
        if (!TryPixel(level, plate, hint, out var pixel))
        {
            Fail($"no pixel of the {plate.Direct} plate takes a tap{(hint ? " in the hint" : "")} ({_misses}; {Describe()})");
            return;
        }
        _report.Folds++;
        _tapped = (plate, plate.IsDone, pixel);
        Tap(pixel, _tapFolded ??= TapFolded, _tapDidNotFold ??= TapDidNotFold);
    }

    // The plate tapped last, whether it was folded then, and where: what the kept check and message below read, so
    // that a tap makes no closure.
    private (PlateRotation Plate, bool WasDone, Vector2 Pixel) _tapped;
    private Func<bool>? _tapFolded;
    private Func<string>? _tapDidNotFold;

    private bool TapFolded() => _tapped.Plate.IsRotate || _tapped.Plate.IsDone != _tapped.WasDone;

    private string TapDidNotFold() => $"a tap at {Show(_tapped.Pixel)} did not fold the {_tapped.Plate.Direct} plate";

    // The failure's words are made only when it happens: the run's own garbage would be counted with the game's.
    private void Tap(Vector2 pixel, Func<bool> effect, Func<string> failure)
    {
        _backend.Click(pixel);
        Expect(effect, failure, null);
    }

    private void ClickButton(Button button, Func<bool> effect, Func<string> failure)
    {
        var rect = button.GetComponent<RectTransform>();
        if (rect == null)
        {
            Fail($"the {button.name} button has no rectangle");
            return;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        var pixel = (corners[0] + corners[2]) / 2f;
        var hit = _world.EventSystem?.Raycast(pixel);
        if (hit == null || !IsWithin(hit.sceneObject.transform, button.sceneObject.transform))
        {
            Fail($"the {button.name} button at {Show(pixel)} is covered by {hit?.name ?? "nothing that takes clicks"}");
            return;
        }
        _clickAttempts = 0;
        _backend.Click(pixel);
        Expect(effect, failure, () => _backend.Click(pixel));
    }

    private void Expect(Func<bool> effect, Func<string> failure, Action? again)
    {
        _expected = effect;
        _expectedFailure = failure;
        _expectedFrames = ReactionFrames;
        _retryClick = again;
    }

    private void AnswerWin(PanelWin win)
    {
        var offer = win.IsOfferShown;
        string name;
        if (offer)
        {
            var take = _random.NextDouble() < _options.UnlockShare;
            name = take ? "btnUnlock" : "btnNoThanks";
            if (take)
            {
                _report.ThemesUnlocked++;
            }
            else
            {
                _report.ThemesDeclined++;
            }
        }
        else
        {
            name = "btnNext";
        }
        var group = offer ? win.ThemeUnLock : win.LevelNormal;
        var button = group?.transform.Find(name)?.sceneObject.GetComponent<Button>();
        if (button == null)
        {
            Fail($"the win panel has no {name} button");
            return;
        }
        _awaitingAnswer = false;
        _answered++;
        ClickButton(button, () => !win.IsVisible() || win.PanelAnimator is { IsAnimating: true }, () => $"the win panel's {name} button did not close it");
    }

    /// <summary>
    /// A window pixel whose tap reaches <paramref name="plate"/>: tried at the middle of its outline, then on the
    /// way to each corner, keeping the first the board would give to this plate and no control takes.
    /// </summary>
    private bool TryPixel(LevelCreator level, PlateRotation plate, bool hint, out Vector2 pixel)
    {
        pixel = default;
        var camera = _controller?.mainCamera;
        if (camera == null || camera.IsDestroyed)
        {
            return false;
        }
        var outline = _outline;
        plate.GetPoint(outline);
        if (outline.Count == 0)
        {
            return false;
        }
        var middle = CheckBoard.Inside(outline);
        _misses.Clear();
        foreach (var share in CandidateShares)
        {
            for (var c = 0; c < (share == 0f ? 1 : outline.Count); c++)
            {
                var board = Vector2.Lerp(middle, outline[c], share);
                if (!GameManager.PointInPolygon(board, outline))
                {
                    _misses.Append(", outside its outline");
                    continue;
                }
                if (!hint && Pick(level, board) is { } other && other != plate)
                {
                    _misses.Append(", a tap reaches the ").Append(other.Direct.ToString()).Append(" plate");
                    continue;
                }
                if (!hint && Pick(level, board) == null)
                {
                    _misses.Append(", a tap reaches no plate");
                    continue;
                }
                var candidate = camera.WorldToScreenPoint(new Vector3(board, 0f));
                if (candidate.X < 0f || candidate.Y < 0f || candidate.X >= _backend.ScreenWidth || candidate.Y >= _backend.ScreenHeight)
                {
                    _misses.Append(", off the window");
                    continue;
                }
                var hit = _world.EventSystem?.Raycast(candidate);
                if (hit != null && hit.sceneObject.GetComponent<ClickHandler>() == null)
                {
                    _misses.Append(", covered by ").Append(hit.name);
                    continue;
                }
                pixel = candidate;
                return true;
            }
        }
        return false;
    }

    // The plate's outline on the board, kept from tap to tap.
    private readonly List<Vector2> _outline = [];

    // Why the candidate pixels were refused, for the error when none is left (one builder, kept from tap to tap).
    private readonly StringBuilder _misses = new();

    private static readonly float[] CandidateShares = [0f, 0.5f, 0.25f, 0.75f, 0.9f];

    // The board's own pick outside a hint, so a planned tap is the one the board will take.
    private static PlateRotation? Pick(LevelCreator level, Vector2 board) => level.PlateAt(board);

    private static bool IsWithin(Transform? node, Transform root)
    {
        for (; node != null; node = node.parent)
        {
            if (node == root)
            {
                return true;
            }
        }
        return false;
    }

    private static string Show(Vector2 pixel) => string.Create(CultureInfo.InvariantCulture, $"pixel ({pixel.X:0.#}, {pixel.Y:0.#})");
}
