using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;
using Plicata.Engine.Sdk;
using Plicata.Engine.Ui;
using Xunit.Abstractions;

namespace Plicata.EndToEnd;

/// <summary>
/// A first run as the README starts it, with no ad key in the environment: the terminal stays calm while the game
/// logs everything to its file, a hint plays its video, and with no video to be had the player is told so on the
/// screen. What the game did is read from its log file, what it shows from screenshots of the window, which are kept
/// under TestResults/.
/// </summary>
public sealed class FirstRunWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private const int MostTerminalLines = 15;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan Play = TimeSpan.FromSeconds(8);
    private static readonly Color Front = new(0xf3 / 255f, 0xed / 255f, 0xdc / 255f, 1f);
    private static readonly GameLayout Level1 = GameLayout.Measure(Width, Height, null);

    private readonly string _folder = Directory.CreateTempSubdirectory("plicata-first-run-e2e-").FullName;
    private readonly string _shots = Path.Combine(Tools.RepoRoot(), "TestResults", "first-run-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Start_up_eight_seconds_of_play_and_a_quit_print_at_most_fifteen_lines_while_the_log_file_keeps_everything()
    {
        using var display = VirtualDisplay.Start();
        using var game = new RunningGame(display, Path.Combine(_folder, "data"), _shots);
        game.WaitForBoard(Level1).Dispose();
        var playFrom = DateTime.UtcNow;
        // The house ads load together once the SDK has started: the interstitial's line says the video is there too.
        game.WaitForLog(0, l => l.EndsWith("] OnInterstitial Loaded ", StringComparison.Ordinal), "the interstitial loaded");

        // With no key at all, H plays the house video; its close button after the countdown pays the hint.
        var mark = game.Mark();
        game.Key("h", Plicata.Engine.Input.Key.H);
        game.WaitForLog(mark, l => l.EndsWith("] Show Reward", StringComparison.Ordinal), "\"Show Reward\" after H");
        var video = game.WaitForShot("hint-video", s => Screenshot.Near(s.At(new Vector2(Width / 2f, Height * 0.82f)), AdOverlayView.VideoBackdropColor, 0.04f));
        video.Dispose();
        var earned = AdOverlayView.LogLine(AdOverlayKind.Rewarded, true);
        game.WaitForLog(mark, l => l.EndsWith("] " + earned, StringComparison.Ordinal), $"\"{earned}\"");
        game.Click(Level1.VideoClose);
        game.WaitForLog(mark, l => l.EndsWith("] Start Hint", StringComparison.Ordinal), "the hint starting after the video closed");

        // Then the plates, in their order, each tap answered in the log (a hinted plate's tap as its click).
        foreach (var plate in Level1.Plates)
        {
            var before = game.Mark();
            game.Tap(plate.Open);
            game.WaitForLog(before, l => l.EndsWith("] " + plate.Name, StringComparison.Ordinal) || l.EndsWith("] OnClick", StringComparison.Ordinal), $"a tap on {plate.Name} answered");
        }
        var left = playFrom + Play - DateTime.UtcNow;
        if (left > TimeSpan.Zero)
        {
            Thread.Sleep(left);
        }
        var terminal = game.Quit();
        var log = File.ReadAllLines(Path.Combine(_folder, "data", "plicata.log"));

        output.WriteLine($"{terminal.Count} terminal lines, {log.Length} log lines:\n" + string.Join('\n', terminal));
        Assert.True(terminal.Count <= MostTerminalLines, $"{terminal.Count} lines on the terminal:\n" + string.Join('\n', terminal));
        // Only warnings and errors reach the terminal: none of the trace lines, none of Raylib's info.
        Assert.All(terminal, l => Assert.Matches("^(Warning|Error): ", l));
        // The trace lines and Raylib's own messages are all in the log file, at their levels.
        Assert.Contains(log, l => l.Contains("[Info] ==>(", StringComparison.Ordinal));
        Assert.Contains(log, l => l.EndsWith("[Info] OnClick", StringComparison.Ordinal) || l.EndsWith("[Info] " + Level1.Plates[0].Name, StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("[Info] Raylib: ", StringComparison.Ordinal));
        Assert.True(log.Length > 10 * MostTerminalLines, $"the log file kept only {log.Length} lines");
        Assert.DoesNotContain(log, l => l.Contains("No mipmaps available", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_video_to_be_had_the_hint_button_says_so_on_the_screen()
    {
        var pill = MeasureNotice();
        using var display = VirtualDisplay.Start();
        using var game = new RunningGame(display, Path.Combine(_folder, "data"), _shots, "--ads-fill=never");
        var board = game.WaitForBoard(Level1);
        var probe = new Vector2((pill.Min.X + pill.Max.X) / 2f, pill.Min.Y + 6f);
        var backdrop = board.At(probe);
        board.Dispose();

        game.Click(Level1.Hint);
        using var shot = game.WaitForShot("no-video", s => Screenshot.Near(s.At(probe), Opaque(NoticeFillOnScreen(backdrop)), 0.05f));

        // The pill is dark, its text white, standing out from the background at well over 4.5:1.
        var fill = shot.At(probe);
        Assert.True(Screenshot.Contrast(fill, backdrop) >= 4.5f, $"the message's pill stands at {Screenshot.Contrast(fill, backdrop):0.0}:1 against the background");
        var text = Count(shot, pill, c => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f);
        Assert.True(text > 400, $"only {text} white text pixels inside the message's pill");
        Assert.False(Screenshot.Near(shot.At(new Vector2(Width / 2f, Height * 0.82f)), AdOverlayView.VideoBackdropColor, 0.04f), "a video opened with no fill");
        game.Quit();
    }

    /// <summary>Where the no-video message shows in the window, from the same scene built headless.</summary>
    private static (Vector2 Min, Vector2 Max) MeasureNotice()
    {
        PlatformSdks.Reset();
        try
        {
            var world = new World(new HeadlessBackend(Width, Height, 1f / 60f));
            GameScenes.Register(world, GameContent.Load(world, new ContentPaths(Path.Combine(Tools.RepoRoot(), "content"))));
            world.LoadScene(GameScenes.MainName);
            world.Step(1f / 60f);
            var notice = UIMainManager.Instance!.notice!;
            notice.Show(NoticeToast.NoVideoText);
            world.Step(1f / 60f);
            Span<Vector2> c = stackalloc Vector2[4];
            notice.GetComponent<RectTransform>()!.GetScreenCorners(c);
            return (Vector2.Min(c[0], c[2]), Vector2.Max(c[0], c[2]));
        }
        finally
        {
            PlatformSdks.Reset();
        }
    }

    private static Color NoticeFillOnScreen(Color backdrop)
    {
        var f = NoticeToast.Fill;
        return new Color(f.R * f.A + backdrop.R * (1f - f.A), f.G * f.A + backdrop.G * (1f - f.A), f.B * f.A + backdrop.B * (1f - f.A), 1f);
    }

    private static Color Opaque(Color c) => new(c.R, c.G, c.B, 1f);

    private static int Count(Screenshot shot, (Vector2 Min, Vector2 Max) box, Func<Color, bool> test)
    {
        var n = 0;
        for (var y = (int)box.Min.Y; y <= (int)box.Max.Y && y < shot.Height; y++)
        {
            for (var x = (int)box.Min.X; x <= (int)box.Max.X && x < shot.Width; x++)
            {
                n += test(shot.At(new Vector2(x, y))) ? 1 : 0;
            }
        }
        return n;
    }


    /// <summary>
    /// The game from its plain command (only the data folder set, and a frame budget far past the test's waits), no
    /// ad key in its environment. Every step waits on a line the game logs; a tap is sent once.
    /// </summary>
    private sealed class RunningGame : IDisposable
    {
        private readonly GameSession _session;
        private readonly string _shots;
        private int _shotCount;

        public RunningGame(VirtualDisplay display, string dataDir, string shots, params string[] options)
        {
            _shots = shots;
            Directory.CreateDirectory(shots);
            _session = GameSession.Start(display, dataDir, new Dictionary<string, string?> { [AdSdkKey.SettingName] = null }, options);
        }

        public int Mark() => _session.Mark();

        public void WaitForLog(int mark, Func<string, bool> match, string what) => _session.Log.WaitFor(mark, match, what);

        public Screenshot WaitForShot(string name, Func<Screenshot, bool> test) =>
            _session.CaptureUntil(Path.Combine(_shots, $"{++_shotCount:000}-{name}.png"), test, name);

        /// <summary>
        /// Level 1 has slid in and its board takes taps: every plate shows its face-up paper, but the first, where the
        /// hand of a first run shows a tap.
        /// </summary>
        public Screenshot WaitForBoard(GameLayout layout)
        {
            _session.AwaitTaps();
            return WaitForShot("level-1", s => layout.Plates.Skip(1).All(p => Screenshot.Near(s.At(p.Open), Front, 0.03f)));
        }

        public void Click(Vector2 pixel) => _session.Click(pixel);

        /// <summary>A tap on the board once it takes taps.</summary>
        public void Tap(Vector2 pixel) => _session.TapBoard(pixel);

        /// <summary>A key held until the game reads it, with the pointer over the HUD's top, clear of every control.</summary>
        public void Key(string key, Plicata.Engine.Input.Key gameKey)
        {
            Mouse.MoveTo(_session.Display, _session.Window, new Vector2(Width / 2f, 20f));
            _session.Key(key, gameKey);
        }

        /// <summary>The window's close button; the game must end with 0. Every line it printed, both streams.</summary>
        public List<string> Quit()
        {
            var run = _session.Close();
            Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}\n{run.Error}");
            return [.. (run.Output + "\n" + run.Error).Split('\n').Where(l => !string.IsNullOrWhiteSpace(l))];
        }

        public void Dispose() => _session.Dispose();
    }
}
