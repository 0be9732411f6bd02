using System.Collections.Concurrent;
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
/// game did is read from its log on standard output, what it shows from its last frame.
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

    /// <summary>The game with a fresh key and quick ads, at level 1 once its board (and the HUD over it) takes taps.</summary>
    private GameSession Open(VirtualDisplay display)
    {
        var session = GameSession.Start(display, Path.Combine(_folder, "data"), new Dictionary<string, string?> { [AdSdkKey.SettingName] = FreshKey() },
            "--ads-fill=always", "--ads-init-delay=0.2", "--ads-load-delay=0.3");
        session.AwaitTaps();
        return session;
    }

    private static string Overlay(AdOverlayKind kind, bool ready) => AdOverlayView.LogLine(kind, ready);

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
        using var game = Open(display);

        var mark = game.Mark();
        game.ClickFor(Controls.Hint, "Show Reward");
        var shown = game.WaitForLine(mark, Overlay(AdOverlayKind.Rewarded, false)).At;
        var earned = game.WaitForLine(mark, Overlay(AdOverlayKind.Rewarded, true)).At;
        game.ClickFor(Controls.VideoClose, "Applovin reward Closed");
        var hint = game.WaitForLine(mark, "Start Hint").At;
        game.WaitForLine(mark, Overlay(AdOverlayKind.None, false));
        using var shot = game.Capture(Path.Combine(_folder, "hint.png"));
        var run = game.Close();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        // The log's stamps are the game's: the countdown ran its length before the reward, and the hint came after it.
        // Each line is stamped in the frame that saw its moment, and on a busy machine one frame may take up to a third
        // of a second, the longest step the game's clock takes.
        Assert.True(earned - shown >= TimeSpan.FromSeconds(AdMediationStandIn.RewardedVideoSeconds - 1.0 / 3.0), $"the reward came {(earned - shown).TotalSeconds:0.00} s after the video opened");
        Assert.True(hint >= earned, "the hint started before the reward was earned");
        Assert.False(Screenshot.Near(shot.At(Probe), AdOverlayView.VideoBackdropColor, 0.04f), "the video is still on the screen");
    }

    [Fact]
    public void Closing_a_rewarded_video_early_pays_nothing_and_the_game_got_no_click_while_it_was_up()
    {
        using var display = VirtualDisplay.Start();
        using var game = Open(display);

        var mark = game.Mark();
        game.ClickFor(Controls.Hint, "Show Reward");
        game.WaitForLine(mark, Overlay(AdOverlayKind.Rewarded, false));
        // Under the video: the theme button must not open the picker, whose dim would cover the window at once.
        game.Click(Layout.ThemeButton);
        game.ClickFor(Controls.VideoClose, "Applovin reward Closed");
        game.WaitForLine(mark, Overlay(AdOverlayKind.None, false));
        using var shot = game.Capture(Path.Combine(_folder, "early.png"));
        var lines = game.Log.Lines().Skip(mark - game.Log.FirstLine).ToList();
        var run = game.Close();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.DoesNotContain(lines, l => l.EndsWith("] " + Overlay(AdOverlayKind.Rewarded, true), StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.EndsWith("] Start Hint", StringComparison.Ordinal));
        Assert.False(Screenshot.Near(shot.At(Probe), AdOverlayView.VideoBackdropColor, 0.04f), "the video is still on the screen");
        Assert.False(Screenshot.Near(shot.At(Layout.PickerSheet), new Color(0.97f, 0.97f, 0.99f, 1f), 0.05f), "the theme picker opened from a click under the video");
        Assert.True(shot.At(new Vector2(Width / 2f, 40f)).R > 0.8f, $"the HUD is dimmed after the video: the picker opened under it ({shot.At(new Vector2(Width / 2f, 40f))})");
    }
}
