using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;
using Plicata.Engine.Sdk;
using Plicata.Engine.Ui;

namespace Plicata.EndToEnd;

/// <summary>
/// The hint's rewarded video in the real window: the HUD's hint button opens the ad stand-in's countdown, and the
/// video's close button pays the hint only once the countdown has run out. Clicks are real pointer events; what the
/// game did is read from the log file in its data folder, what it shows from its last frame.
/// </summary>
public sealed class RewardedHintWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private static readonly GameLayout Layout = GameLayout.Measure(Width, Height, null);
    private static readonly (Vector2 Hint, Vector2 VideoClose) Controls = MeasureControls();

    private readonly string _folder = Directory.CreateTempSubdirectory("plicata-ads-e2e-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static (Vector2, Vector2) MeasureControls()
    {
        PlatformSdks.Reset();
        try
        {
            var world = new World(new HeadlessBackend(Width, Height, 1f / 60f));
            GameScenes.Register(world, GameContent.Load(world, new ContentPaths(Path.Combine(Tools.RepoRoot(), "content"))));
            world.LoadScene(GameScenes.MainName);
            var view = world.CreateObject("overlay").AddComponent<AdOverlayView>();
            for (var i = 0; i < 60; i++)
            {
                world.Step(1f / 60f);
            }
            return (Centre(UIMainManager.Instance!.mainPanel!.btnHint!.GetComponent<RectTransform>()!), Centre(view.VideoClose.GetComponent<RectTransform>()!));
        }
        finally
        {
            PlatformSdks.Reset();
        }
    }

    private static Vector2 Centre(RectTransform rect)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetScreenCorners(c);
        return (c[0] + c[2]) / 2f;
    }

    /// <summary>A well-formed key made for this run; it exists only in the game's environment.</summary>
    private static string FreshKey()
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        return new string(Enumerable.Range(0, AdSdkKey.Length).Select(_ => alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)]).ToArray());
    }

    /// <summary>The game with a fresh key and quick ads; its log lines, each with the moment it was written.</summary>
    private sealed class Game : IDisposable
    {
        private readonly Process _process;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly string _log;
        private readonly Task<string> _output;
        private readonly VirtualDisplay _display;
        private readonly string _window;

        public Game(VirtualDisplay display, string dataDir, string screenshot, int frames)
        {
            _display = display;
            _log = Path.Combine(dataDir, "plicata.log");
            var start = new ProcessStartInfo(Tools.Find("dotnet") ?? "dotnet")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
                WorkingDirectory = Tools.RepoRoot(),
            };
            foreach (var a in new[]
            {
                Tools.GameDll(), "--data-dir", dataDir, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", screenshot,
                "--ads-fill=always", "--ads-init-delay=0.2", "--ads-load-delay=0.3",
            })
            {
                start.ArgumentList.Add(a);
            }
            start.Environment.Remove("WAYLAND_DISPLAY");
            start.Environment["DISPLAY"] = display.Name;
            start.Environment[AdSdkKey.SettingName] = FreshKey();
            _process = Process.Start(start)!;
            // The terminal shows only warnings; what the game did is in its log file.
            _output = _process.StandardOutput.ReadToEndAsync();
            Error = _process.StandardError.ReadToEndAsync();
            var search = Tools.Run("xdotool", display.Name, "search", "--sync", "--onlyvisible", "--name", "^Plicata$");
            _window = search.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            Assert.True(_window.Length > 0, $"no Plicata window appeared: {search.Error}");
            // The splash fades in and out and level 1 slides in before the HUD takes clicks.
            Thread.Sleep(3500);
        }

        public Task<string> Error { get; }

        public TimeSpan Now => _clock.Elapsed;

        public void Click(Vector2 pixel)
        {
            var x = ((int)MathF.Round(pixel.X)).ToString(CultureInfo.InvariantCulture);
            var y = ((int)MathF.Round(pixel.Y)).ToString(CultureInfo.InvariantCulture);
            Tools.Run("xdotool", _display.Name, "mousemove", "--window", _window, x, y);
            Thread.Sleep(150);
            Tools.Run("xdotool", _display.Name, "mousedown", "1");
            Thread.Sleep(80);
            Tools.Run("xdotool", _display.Name, "mouseup", "1");
        }

        /// <summary>Waits for the run to end; the log file's lines in order, each with its time from the first one.</summary>
        public List<(TimeSpan At, string Line)> Finish()
        {
            if (!_process.WaitForExit(Timeout))
            {
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException($"The game did not exit within {Timeout.TotalSeconds} s.");
            }
            _process.WaitForExit();
            Assert.True(_process.ExitCode == 0, $"exit {_process.ExitCode}: {Error.Result}");
            _ = _output.Result;
            var lines = File.ReadAllLines(_log);
            var first = lines.Length > 0 ? Stamp(lines[0]) : default;
            return [.. lines.Select(l => (Stamp(l) - first, l))];
        }

        private static DateTime Stamp(string line) =>
            DateTime.TryParse(line.Split(' ', 2)[0], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : default;

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
            }
            _process.Dispose();
        }
    }

    private static TimeSpan? First(List<(TimeSpan At, string Line)> lines, string text) =>
        lines.Where(l => l.Line.Contains(text, StringComparison.Ordinal)).Select(l => (TimeSpan?)l.At).FirstOrDefault();

    private static void Hold(Game game, TimeSpan from, double seconds)
    {
        var left = from + TimeSpan.FromSeconds(seconds) - game.Now;
        if (left > TimeSpan.Zero)
        {
            Thread.Sleep(left);
        }
    }

    /// <summary>Away from the bottom banner, the HUD and the board's edges: the video's backdrop if it is still up.</summary>
    private static readonly Vector2 Probe = new(Width / 2f, Height * 0.7f);

    [Fact]
    public void The_help_lists_the_ad_options()
    {
        var help = Tools.RunGame(null, Timeout, "--help");

        Assert.Equal(0, help.ExitCode);
        Assert.All(new[] { "--ads-fill=", "--ads-seed=", "--ads-load-delay=", "--ads-init-delay=", "--fake-ads", AdSdkKey.SettingName }, o => Assert.Contains(o, help.Output));
    }

    [Theory]
    [InlineData(0, "--ads-fill=never", "--ads-seed=7", "--ads-load-delay=0.1", "--ads-init-delay=0", "--fake-ads")]
    [InlineData(0, "--ads-fill=0.5", "--ads-debug-show=rewarded")]
    [InlineData(2, "--ads-colour=red")]
    [InlineData(2, "--ads-fill")]
    public void The_command_line_takes_the_ad_options_and_refuses_others(int exitCode, params string[] options)
    {
        var run = Tools.RunGame(null, Timeout, [.. options, "--headless", "--frames", "3", "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == exitCode, $"exit {run.ExitCode}: {run.Error}");
    }

    [Fact]
    public void A_rewarded_video_runs_its_countdown_and_pays_a_hint()
    {
        using var display = VirtualDisplay.Start();
        var file = Path.Combine(_folder, "hint.png");
        using var game = new Game(display, Path.Combine(_folder, "data"), file, 840);

        game.Click(Controls.Hint);
        var clicked = game.Now;
        Hold(game, clicked, AdMediationStandIn.RewardedVideoSeconds + 1.5);
        game.Click(Controls.VideoClose);
        var lines = game.Finish();

        var shown = First(lines, "Show Reward");
        var closed = First(lines, "Applovin reward Closed");
        var hint = First(lines, "Start Hint");
        Assert.True(shown != null, "the hint button asked for no video:\n" + string.Join('\n', lines.Select(l => l.Line)));
        Assert.True(closed != null && hint != null, "the video closed without a hint:\n" + string.Join('\n', lines.Select(l => l.Line)));
        Assert.True(hint >= closed, "the hint started before the video closed");
        Assert.True(hint - shown >= TimeSpan.FromSeconds(AdMediationStandIn.RewardedVideoSeconds), $"the hint came {(hint - shown)!.Value.TotalSeconds:0.0} s after the video opened");
        using var shot = new Screenshot(file);
        Assert.False(Screenshot.Near(shot.At(Probe), AdOverlayView.VideoBackdropColor, 0.04f), "the video is still on the screen");
    }

    [Fact]
    public void Closing_a_rewarded_video_early_pays_nothing_and_the_game_got_no_click_while_it_was_up()
    {
        using var display = VirtualDisplay.Start();
        var file = Path.Combine(_folder, "early.png");
        using var game = new Game(display, Path.Combine(_folder, "data"), file, 540);

        game.Click(Controls.Hint);
        var clicked = game.Now;
        Hold(game, clicked, 1.0);
        // Under the video: the theme button must not open the picker.
        game.Click(Layout.ThemeButton);
        Hold(game, clicked, 2.0);
        game.Click(Controls.VideoClose);
        var lines = game.Finish();

        Assert.True(First(lines, "Show Reward") != null, "the hint button asked for no video:\n" + string.Join('\n', lines.Select(l => l.Line)));
        Assert.True(First(lines, "Applovin reward Closed") != null, "the early close did not close the video:\n" + string.Join('\n', lines.Select(l => l.Line)));
        Assert.Null(First(lines, "Start Hint"));
        using var shot = new Screenshot(file);
        Assert.False(Screenshot.Near(shot.At(Probe), AdOverlayView.VideoBackdropColor, 0.04f), "the video is still on the screen");
        Assert.False(Screenshot.Near(shot.At(Layout.PickerSheet), new Color(0.97f, 0.97f, 0.99f, 1f), 0.05f), "the theme picker opened from a click under the video");
    }
}
