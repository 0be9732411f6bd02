using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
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
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private static readonly GameLayout Layout = GameLayout.Measure(Width, Height, null);

    private readonly string _folder = Directory.CreateTempSubdirectory("plicata-game-e2e-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Data => Path.Combine(_folder, "data");

    private sealed class Session(VirtualDisplay display, Process game, string window)
    {
        public void Click(Vector2 pixel, int settleMs = 1200)
        {
            var x = ((int)MathF.Round(pixel.X)).ToString(CultureInfo.InvariantCulture);
            var y = ((int)MathF.Round(pixel.Y)).ToString(CultureInfo.InvariantCulture);
            Tools.Run("xdotool", display.Name, "mousemove", "--window", window, x, y);
            Thread.Sleep(150);
            Tools.Run("xdotool", display.Name, "mousedown", "1");
            Thread.Sleep(80);
            Tools.Run("xdotool", display.Name, "mouseup", "1");
            Thread.Sleep(settleMs);
        }

        public Tools.Result Finish() => Tools.Finish(game, Timeout);

        public void Resize(int width, int height)
        {
            Tools.Run("xdotool", display.Name, "windowsize", window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(800);
        }
    }

    private Session Open(VirtualDisplay display, string screenshot, int frames)
    {
        var game = Tools.StartGame(display.Name, Timeout, "--data-dir", Data, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", screenshot);
        var search = Tools.Run("xdotool", display.Name, "search", "--sync", "--onlyvisible", "--name", "^Plicata$");
        var window = search.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        Assert.True(window != null, $"no Plicata window appeared: {search.Error}");
        // The splash fades in and out and level 1 slides in before the board takes taps.
        Thread.Sleep(3500);
        return new Session(display, game, window!);
    }

    private PlayerProfileView SavedProfile()
    {
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "prefs.json")));
        var profile = JsonDocument.Parse(prefs.RootElement.GetProperty("Profile").GetString()!);
        return new PlayerProfileView(profile.RootElement.GetProperty("Level").GetInt32(), profile.RootElement.GetProperty("IdTheme").GetInt32());
    }

    private sealed record PlayerProfileView(int Level, int IdTheme);

    private static void Solve(Session session)
    {
        foreach (var plate in Layout.Plates.Select(p => p.Open))
        {
            session.Click(plate);
        }
        // The finished picture shows, then the win panel rises and celebrates.
        Thread.Sleep(2500);
    }

    [Fact]
    public void Level_1_is_solved_with_real_clicks_and_the_win_panel_shows_the_finished_picture()
    {
        using var display = VirtualDisplay.Start();
        var file = Path.Combine(_folder, "win.png");
        var session = Open(display, file, 900);

        Solve(session);
        var run = session.Finish();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        using var shot = new Screenshot(file);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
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
        var session = Open(display, file, 700);

        Solve(session);
        session.Click(Layout.Next, 1500);
        var run = session.Finish();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Equal(new PlayerProfileView(2, 1), SavedProfile());
        using var shot = new Screenshot(file);
        var where = Layout.Next + new Vector2(-100f, 0f);
        Assert.False(Screenshot.Near(shot.At(where), new Color(0.27f, 0.72f, 0.45f, 1f), 0.08f), "the win panel is still up");
        Assert.True(shot.At(new Vector2(Width / 2f, 40f)).R > 0.8f, "the HUD is still dimmed");
    }

    [Fact]
    public void The_theme_button_opens_the_picker_with_the_starting_theme_chosen_and_the_rest_locked()
    {
        using var display = VirtualDisplay.Start();
        var file = Path.Combine(_folder, "picker.png");
        var session = Open(display, file, 420);

        session.Click(Layout.ThemeButton);
        var run = session.Finish();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        using var shot = new Screenshot(file);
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
        Expect("the veil over a locked theme", Layout.LockedCellVeil, c => MathF.Max(c.R, MathF.Max(c.G, c.B)) < 0.75f);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void After_the_window_is_resized_to_landscape_the_controls_still_take_clicks_where_they_now_are()
    {
        const int wide = 960;
        const int high = 600;
        var layout = GameLayout.Measure(wide, high, null);
        using var display = VirtualDisplay.Start();
        var file = Path.Combine(_folder, "wide.png");
        var session = Open(display, file, 480);

        session.Resize(wide, high);
        session.Click(layout.ThemeButton);
        var run = session.Finish();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        using var shot = new Screenshot(file);
        Assert.Equal((wide, high), (shot.Width, shot.Height));
        var sheet = shot.At(layout.PickerSheet);
        Assert.True(Screenshot.Near(sheet, new Color(0.97f, 0.97f, 0.99f, 1f), 0.05f), $"the picker's sheet at {layout.PickerSheet} is {sheet} (clicked {layout.ThemeButton})");
    }
}
