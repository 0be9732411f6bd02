/*
 * Starts the real executable on its demo scene and checks the pixels it shows, the lines it prints
 * and its exit codes. The drawing and click tests each open a virtual display and pass its name
 * on; the other two give no display, one to see the failure explained and one to show that help
 * and headless runs do without. Positions and most colours come from DemoScene, so the
 * expectations follow the scene when it changes.
 */
using System.Numerics;
using Plicata.Engine.Rendering;

namespace Plicata.EndToEnd;

public sealed class DemoWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Written out here, unlike the card and button colours taken from DemoScene, so it has to be
    /// kept equal to what the window shows where nothing is drawn.
    /// </summary>
    private static readonly Color Background = new(0.12f, 0.12f, 0.14f, 1f);
    private readonly string _folder = Directory.CreateTempSubdirectory("plicata-e2e-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_window_draws_the_demo_with_sorting_masks_and_pictures()
    {
        using var display = VirtualDisplay.Start();
        var file = Path.Combine(_folder, "demo.png");

        // The frame limit ends the run by itself, and the picture is opened only after the process
        // has exited.
        var run = Tools.RunGame(display.Name, Timeout, "--demo", "--screenshot", file, "--frames", "20", "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        using var shot = new Screenshot(file);
        // Checked first, because the button's position below is worked out for exactly this size.
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        var failures = new List<string>();
        // Collects mismatches instead of asserting, so one run reports every wrong spot together.
        void Expect(string what, float x, float y, Func<Color, bool> test)
        {
            var c = shot.AtWorld(x, y);
            if (!test(c))
            {
                failures.Add($"{what} at ({x}, {y}) is {c}");
            }
        }
        var card = DemoScene.GreenColor;
        Expect("green over red where they overlap (order 2 over order 1)", -0.8f, 1.9f, c => Screenshot.Near(c, card));
        Expect("red where only red is", -1.7f, 2.9f, c => Screenshot.Near(c, DemoScene.RedColor));
        // Bounds on each channel instead of one exact colour: (0.2, 0.3, 0.8) would pass, while
        // the background fails with its blue of 0.14.
        Expect("blue checker inside the mask", 0f, -1.4f, c => c.B > 0.6f && c.R < 0.3f && c.G < 0.4f);
        // Pairs with the check before it: that one shows the masked square is drawn, this one that
        // the mask cuts it off.
        Expect("background in the masked square's corner, outside the mask", 1.35f, -2.75f, c => Screenshot.Near(c, Background, 0.05f));
        // Passes on any colour but the background's, so it shows that something is drawn there,
        // not that the picture is right.
        Expect("the SVG picture", DemoScene.PictureCentre.X, DemoScene.PictureCentre.Y, c => !Screenshot.Near(c, Background, 0.05f));
        Expect("background where nothing is", 2.5f, -0.3f, c => Screenshot.Near(c, Background, 0.05f));
        // Sampled 120 pixels left of the centre on the same row, in window pixels, where the
        // checks above use world units.
        var button = DemoScene.ButtonCentre(540, 960) - new Vector2(120f, 0f);
        if (!Screenshot.Near(shot.At(button), DemoScene.ButtonColor))
        {
            failures.Add($"the button at {button} is {shot.At(button)}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void A_real_click_reaches_the_button()
    {
        using var display = VirtualDisplay.Start();
        var file = Path.Combine(_folder, "clicked.png");
        using var game = GameSession.Start(display, Path.Combine(_folder, "data"), null, "--demo");
        var target = DemoScene.ButtonCentre(540, 960);

        game.ClickFor(target, $"{DemoScene.ButtonLogLine} (1)");
        // The click is handled in the frame's input step and the colour drawn in that frame, so the window shows it
        // by the time the line is read.
        using var shot = game.Capture(file);
        var lines = game.Log.Lines();
        var run = game.Close();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        // The log line carries a running count, so a single press handled as two clicks would show
        // up as (2).
        Assert.DoesNotContain(lines, l => l.Contains($"{DemoScene.ButtonLogLine} (2)", StringComparison.Ordinal));
        var beside = target - new Vector2(120f, 0f);
        Assert.True(Screenshot.Near(shot.At(beside), DemoScene.ButtonClickedColor), $"the clicked button is {shot.At(beside)}");
    }

    [Fact]
    public void With_no_display_one_line_says_why_and_the_exit_code_is_not_zero()
    {
        // Neither a display nor --headless is given, so opening the window has to fail.
        var run = Tools.RunGame(null, Timeout, "--demo", "--frames", "5", "--data-dir", Path.Combine(_folder, "data"));

        Assert.NotEqual(0, run.ExitCode);
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("DISPLAY", lines[0]);
    }

    [Fact]
    public void Help_lists_every_option_and_headless_runs_its_frames()
    {
        var help = Tools.RunGame(null, Timeout, "--help");
        // Run without a display, this exits with 0 only if --headless opens no window and the
        // frame limit ends the run.
        var headless = Tools.RunGame(null, Timeout, "--demo", "--headless", "--frames", "5", "--data-dir", Path.Combine(_folder, "data"));

        Assert.Equal(0, help.ExitCode);
        foreach (var option in new[] { "--help", "--headless", "--frames", "--screenshot", "--data-dir", "--debug-overlay" })
        {
            Assert.Contains(option, help.Output);
        }
        Assert.True(headless.ExitCode == 0, headless.Error);
    }
}
