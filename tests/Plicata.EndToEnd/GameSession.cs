using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Plicata.Engine.Ui;

namespace Plicata.EndToEnd;

/// <summary>
/// The game in a real window, driven as a player would and read through the log it keeps: every step waits on a
/// line the game writes (its window reads input, its board takes taps, a panel is in place), a click is sent once
/// and a click the game does not answer fails. The run ends by the window's close button; its frame budget only
/// stops a run the test has lost, after as many frames as the test would wait.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>The longest a session runs: every wait inside it is far shorter.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly Process _process;
    private readonly Task<string> _stdout;
    private readonly Task<string> _stderr;
    private bool _closed;

    /// <summary>The log's length at the last action on the board: a tap waits for the board to take taps again after it.</summary>
    private int _boardMark;

    private GameSession(VirtualDisplay display, string dataDir, IReadOnlyDictionary<string, string?>? environment, string[] args)
    {
        Display = display.Name;
        var firstLine = GameLog.LinesIn(dataDir);
        var start = Tools.GameStartInfo();
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        foreach (var a in (string[])["--data-dir", dataDir, "--frames", Backstop(Timeout), .. args])
        {
            start.ArgumentList.Add(a);
        }
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["DISPLAY"] = display.Name;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            // A null value takes the setting out of the game's environment.
            if (value == null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        _process = Process.Start(start)!;
        _stdout = _process.StandardOutput.ReadToEndAsync();
        _stderr = _process.StandardError.ReadToEndAsync();
        Log = new GameLog(dataDir, _process, firstLine);
        _boardMark = firstLine;
        try
        {
            Window = Tools.FindWindow(display.Name, _process);
            Log.WaitForInput();
        }
        catch (Exception e) when (_process.HasExited)
        {
            throw new InvalidOperationException($"{e.Message}\nIts error output:\n{_stderr.Result}\nIts log:\n{Log.Tail()}", e);
        }
    }

    /// <summary>Starts the game on the display with its data in <paramref name="dataDir"/> and waits until its window reads input.</summary>
    public static GameSession Start(VirtualDisplay display, string dataDir, IReadOnlyDictionary<string, string?>? environment = null, params string[] args) =>
        new(display, dataDir, environment, args);

    /// <summary>The frames the game draws (at 60 a second) in <paramref name="wait"/>: a budget that ends no sooner than the test's own wait.</summary>
    public static string Backstop(TimeSpan wait) => ((int)Math.Ceiling(wait.TotalSeconds * 60)).ToString(CultureInfo.InvariantCulture);

    public string Display { get; }

    public string Window { get; }

    public GameLog Log { get; }

    public int Mark() => Log.Mark();

    public (string Line, DateTime At) WaitForLine(int mark, string line) =>
        Log.WaitFor(mark, l => l.EndsWith("] " + line, StringComparison.Ordinal), $"\"{line}\"");

    private void AssertRunning()
    {
        if (_process.HasExited)
        {
            throw new InvalidOperationException($"the game exited with {_process.ExitCode}: {_stderr.Result}\n{Log.Tail()}");
        }
    }

    public void Click(Vector2 pixel)
    {
        AssertRunning();
        Mouse.Click(Display, Window, pixel, Log);
    }

    /// <summary>One click, and the log line it must bring; with <paramref name="board"/>, sent once the board takes taps.</summary>
    public (string Line, DateTime At) ClickFor(Vector2 pixel, string line, bool board = false) =>
        ClickFor(pixel, l => l.EndsWith("] " + line, StringComparison.Ordinal), $"\"{line}\"", board);

    /// <summary>
    /// One click, and the first log line after it that passes. The caller has waited for what the click needs (a
    /// board that takes taps, a panel in place), so a click the game does not answer is a dropped click and fails.
    /// </summary>
    public (string Line, DateTime At) ClickFor(Vector2 pixel, Func<string, bool> match, string what, bool board = false)
    {
        if (board)
        {
            AwaitTaps();
        }
        var mark = Mark();
        if (board)
        {
            _boardMark = mark;
        }
        Click(pixel);
        try
        {
            return Log.WaitFor(mark, match, what);
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"one click at {pixel} went unanswered: {e.Message}");
        }
    }

    /// <summary>The log's length at the last action on the board.</summary>
    public int BoardMark => _boardMark;

    /// <summary>Says that the board's next tap waits for a "takes taps" line written after <paramref name="mark"/> (a level to come, say).</summary>
    public void ExpectBoardAfter(int mark) => _boardMark = mark;

    public void AssertStillRunning() => AssertRunning();

    /// <summary>Waits for the board to take taps since the last action on it: slid in, or the last fold, return or restore ended.</summary>
    public void AwaitTaps() => WaitForLine(_boardMark, LevelCreator.TakesTapsLogLine);

    /// <summary>One tap on the board once it takes taps, for a tap whose answer the caller waits for itself.</summary>
    public void TapBoard(Vector2 pixel)
    {
        AwaitTaps();
        _boardMark = Mark();
        Click(pixel);
    }

    /// <summary>A key (xdotool's name, the game's name) held until the game reads it.</summary>
    public void Key(string key, Plicata.Engine.Input.Key gameKey)
    {
        AssertRunning();
        Mouse.Key(Display, key, gameKey, Log);
    }

    /// <summary>Taps a plate once the board takes taps; the plate's name in the log says the tap reached it.</summary>
    public void TapPlate(GameLayout.Plate plate) => ClickFor(plate.Open, plate.Name, board: true);

    /// <summary>Taps every plate in order; the last one solves the level and raises the win panel.</summary>
    public void Solve(GameLayout layout)
    {
        foreach (var plate in layout.Plates)
        {
            TapPlate(plate);
        }
        AwaitPanel(_boardMark, "WinPanel");
    }

    /// <summary>Waits for the panel (by its object's name) to have come fully in after <paramref name="mark"/>.</summary>
    public void AwaitPanel(int mark, string panel) => WaitForLine(mark, panel + PanelAnimator.ShownLogSuffix);

    /// <summary>The window's picture now, through ImageMagick's import.</summary>
    public Screenshot Capture(string path)
    {
        AssertRunning();
        Tools.Capture(Display, Window, path);
        return new Screenshot(path);
    }

    /// <summary>Captures until a picture passes, for what the screen settles into after a signal (a fade, a tween).</summary>
    public Screenshot CaptureUntil(string path, Func<Screenshot, bool> test, string what)
    {
        var until = DateTime.UtcNow + GameLog.Patience;
        while (true)
        {
            var shot = Capture(path);
            if (test(shot))
            {
                return shot;
            }
            shot.Dispose();
            if (DateTime.UtcNow > until)
            {
                throw new TimeoutException($"the screen never showed {what} within {GameLog.Patience.TotalSeconds} s; the last picture is {path}.");
            }
        }
    }

    /// <summary>Moves the window to the screen's corner, resizes it and waits for the game to say it draws at the new size.</summary>
    public void Resize(int width, int height)
    {
        var mark = Mark();
        // Kept wholly on the screen, which a capture of the window cannot see past.
        Tools.Xdotool(Display, "windowmove", Window, "0", "0");
        Tools.Xdotool(Display, "windowsize", Window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        WaitForLine(mark, WindowSignals.SizeLogLine(width, height));
    }

    /// <summary>Presses the window's close button and waits for the game to quit; its exit code and what it said.</summary>
    public Tools.Result Close()
    {
        AssertRunning();
        WindowCloseButton.Press(Display, Window);
        if (!_process.WaitForExit(GameLog.Patience))
        {
            throw new TimeoutException("the game did not quit after its window's close button.\n" + Log.Tail());
        }
        _process.WaitForExit();
        _closed = true;
        return new Tools.Result(_process.ExitCode, _stdout.Result, _stderr.Result);
    }

    public void Dispose()
    {
        if (!_closed && !_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }
        _process.Dispose();
    }
}
