/*
 * Runs the built game in a window on a virtual display and checks it by real clicks, log lines,
 * sampled pixels and the saved profile. The tests share one path: start a display, open a session,
 * wait for a log line, act, capture a picture, close the game, then assert. Closing comes before
 * the assertions because the exit code and the profile on disk are read only once the game has
 * quit. Points to click and sample come from a layout measured apart from the running game, so
 * each holds only for the window size it was measured at.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Plicata.Engine.Raylib;
using Plicata.Engine.Rendering;

namespace Plicata.EndToEnd;

/// <summary>
/// The game itself in a real window: it opens on the splash, plays level 1 with real clicks, shows the win panel
/// and moves on to level 2; the theme picker opens from its button. Screens are checked by sampling their pixels.
/// </summary>
public sealed class GameWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// Measured once and shared by the tests. Its points are pixels of a 540 by 960 window, so a
    /// test that changes to another size has to measure its own.
    /// </summary>
    private static readonly GameLayout Layout = GameLayout.Measure(Width, Height, null);

    /// <summary>The mean channel difference under which the window shows the picture file itself (its smoothing and scaling aside).</summary>
    private const float PictureTolerance = 0.05f;

    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets an empty folder and its game
    /// begins as a first run.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("plicata-game-e2e-").FullName;

    /// <summary>
    /// Runs after the test body, whose using declarations have by then disposed of the session that
    /// writes here.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Data => Path.Combine(_folder, "data");

    /// <summary>The game on a fresh data folder, at level 1 once its board takes taps.</summary>
    private GameSession Open(VirtualDisplay display)
    {
        var session = GameSession.Start(display, Data);
        // Nothing has been tapped yet, so this accepts the first "takes taps" line that this run
        // logs.
        session.AwaitTaps();
        return session;
    }

    /// <summary>
    /// The profile is JSON stored as a string inside the JSON of prefs.json, hence two parses: the
    /// outer one yields text such as {"Level":2,"IdTheme":1}, the inner one its numbers. Call it
    /// after Close, since quitting saves.
    /// </summary>
    private PlayerProfileView SavedProfile()
    {
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "prefs.json")));
        var profile = JsonDocument.Parse(prefs.RootElement.GetProperty("Profile").GetString()!);
        return new PlayerProfileView(profile.RootElement.GetProperty("Level").GetInt32(), profile.RootElement.GetProperty("IdTheme").GetInt32());
    }

    /// <summary>
    /// A record compares by value, so one Assert.Equal covers level and theme and prints both when
    /// they differ.
    /// </summary>
    private sealed record PlayerProfileView(int Level, int IdTheme);

    [Fact]
    public void Level_1_is_solved_with_real_clicks_and_the_win_panel_shows_the_finished_picture()
    {
        using var display = VirtualDisplay.Start();
        var file = Path.Combine(_folder, "win.png");
        using var session = Open(display);

        session.Solve(Layout);
        // The panel is in place; the finished picture then fades and springs in over it.
        var picture = Layout.FinishedPicture;
        // The lambda overwrites this at each capture, so afterwards it holds the figure for the
        // picture that was returned.
        var difference = 1f;
        using var shot = session.CaptureUntil(file, s => (difference = s.DifferenceFromPicture(picture.Min, picture.Max, picture.File)) < PictureTolerance, "level 1's finished picture");
        var run = session.Close();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        // Layout points index the picture directly, which works only while it has exactly the
        // window's size.
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        // Mismatches are gathered rather than thrown at once, so one slow run reports every wrong
        // spot.
        var failures = new List<string>();
        void Expect(string what, Vector2 pixel, Func<Color, bool> test)
        {
            var c = shot.At(pixel);
            if (!test(c))
            {
                failures.Add($"{what} at {pixel} is {c}");
            }
        }
        Expect("the green next button", Layout.Next + new Vector2(-100f, 0f), c => Screenshot.Near(c, new Color(0.27f, 0.72f, 0.45f, 1f), 0.08f));
        Expect("the white frame round the finished picture", Layout.PictureFrame, c => c.R > 0.95f && c.G > 0.95f && c.B > 0.95f);
        Assert.True(difference < PictureTolerance, $"the win panel's picture differs from level 1's finished picture by {difference:0.000}");
        // The same pixel, (270, 40), must have red above 0.8 in the next test once the backdrop
        // has gone; here it must be below 0.6.
        Expect("the HUD's level card dimmed behind the backdrop", new Vector2(Width / 2f, 40f), c => c.R < 0.6f && c.G < 0.6f);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // Quitting is a save point: the profile is still on level 1.
        Assert.Equal(new PlayerProfileView(1, 1), SavedProfile());
    }

    [Fact]
    public void The_next_button_brings_level_2_and_the_profile_keeps_it()
    {
        using var display = VirtualDisplay.Start();
        var file = Path.Combine(_folder, "next.png");
        using var session = Open(display);

        session.Solve(Layout);
        // No interstitial before level 2: the pacing leaves the first levels alone, so the click brings the next board.
        var mark = session.Mark();
        // The mark is taken before the click so that an early answer is not missed. Both waits
        // below start from it, which also keeps level 1's own "takes taps" lines from counting.
        session.Click(Layout.Next);
        session.WaitForLine(mark, "Backdrop" + Plicata.Engine.Ui.PanelAnimator.HiddenLogSuffix);
        session.WaitForLine(mark, LevelCreator.TakesTapsLogLine);
        using var shot = session.Capture(file);
        var run = session.Close();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Equal(new PlayerProfileView(2, 1), SavedProfile());
        // The spot where the win panel test finds the button's green; here that colour must be
        // absent.
        var where = Layout.Next + new Vector2(-100f, 0f);
        Assert.False(Screenshot.Near(shot.At(where), new Color(0.27f, 0.72f, 0.45f, 1f), 0.08f), "the win panel is still up");
        Assert.True(shot.At(new Vector2(Width / 2f, 40f)).R > 0.8f, "the HUD is still dimmed");
    }

    [Fact]
    public void The_theme_button_opens_the_picker_with_the_starting_theme_chosen_and_the_rest_locked()
    {
        using var display = VirtualDisplay.Start();
        var file = Path.Combine(_folder, "picker.png");
        using var session = Open(display);

        var mark = session.Mark();
        session.Click(Layout.ThemeButton);
        session.AwaitPanel(mark, "ThemePanel");
        using var shot = session.Capture(file);
        var run = session.Close();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var failures = new List<string>();
        void Expect(string what, Vector2 pixel, Func<Color, bool> test)
        {
            var c = shot.At(pixel);
            if (!test(c))
            {
                failures.Add($"{what} at {pixel} is {c}");
            }
        }
        Expect("the sheet", Layout.PickerSheet, c => Screenshot.Near(c, new Color(0.97f, 0.97f, 0.99f, 1f), 0.05f));
        Expect("the orange ring of the chosen theme", Layout.ChosenCellRing, c => c.R > 0.9f && c.G is > 0.45f and < 0.8f && c.B < 0.4f);
        // Testing the brightest channel keeps all three below 0.75, whatever hue lies under the
        // veil.
        Expect("the veil over a locked theme", Layout.LockedCellVeil, c => MathF.Max(c.R, MathF.Max(c.G, c.B)) < 0.75f);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void After_the_window_is_resized_to_landscape_the_controls_still_take_clicks_where_they_now_are()
    {
        const int wide = 960;
        const int high = 600;
        // The window still opens at 540 by 960, so these points are right only after the resize
        // below has been logged.
        var layout = GameLayout.Measure(wide, high, null);
        using var display = VirtualDisplay.Start();
        var file = Path.Combine(_folder, "wide.png");
        using var session = Open(display);

        session.Resize(wide, high);
        var mark = session.Mark();
        session.Click(layout.ThemeButton);
        session.AwaitPanel(mark, "ThemePanel");
        using var shot = session.Capture(file);
        var run = session.Close();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Equal((wide, high), (shot.Width, shot.Height));
        var sheet = shot.At(layout.PickerSheet);
        Assert.True(Screenshot.Near(sheet, new Color(0.97f, 0.97f, 0.99f, 1f), 0.05f), $"the picker's sheet at {layout.PickerSheet} is {sheet} (clicked {layout.ThemeButton})");
    }

    [Fact]
    public void Icons_readied_for_a_small_window_are_rasterized_again_when_it_grows_and_look_as_in_a_window_opened_at_that_size()
    {
        using var display = VirtualDisplay.Start();
        // An 80 by 80 pixel square round the hint button, valid for both pictures because both are
        // taken at 540 by 960.
        var box = (Min: Layout.Hint - new Vector2(40f, 40f), Max: Layout.Hint + new Vector2(40f, 40f));
        List<Color> expected;
        // The block ends the first game before the second one starts on the same display.
        using (var opened = Open(display))
        {
            using var shot = opened.Capture(Path.Combine(_folder, "opened.png"));
            expected = shot.Pixels(box.Min, box.Max);
            opened.Close();
        }
        // Zip pairs pixels by position, so both lists must come from the same box. Identical
        // pictures give 0.
        float Difference(Screenshot shot) =>
            shot.Pixels(box.Min, box.Max).Zip(expected, Screenshot.ChannelDifference).Average();

        // A separate data folder makes this a first run too, and 270 by 480 is half the final size
        // on each side.
        using var session = GameSession.Start(display, Path.Combine(_folder, "small"), null, "--width", "270", "--height", "480");
        session.AwaitTaps();
        var mark = session.Mark();
        session.Resize(Width, Height);
        // Scaled up from the small window's raster, the icon is soft until its new raster takes its place.
        var line = session.Log.WaitFor(mark, l => l.Contains(RaylibTextures.GrownLogPrefix, StringComparison.Ordinal), "the pictures rasterized again").Line;
        using var grown = session.CaptureUntil(Path.Combine(_folder, "grown.png"), shot => Difference(shot) < 0.01f, "the hint button as in a window opened at its size");
        var run = session.Close();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        // The literal repeats Width and Height, so it has to change along with them.
        Assert.Contains("at 540 x 960", line, StringComparison.Ordinal);
    }
}
