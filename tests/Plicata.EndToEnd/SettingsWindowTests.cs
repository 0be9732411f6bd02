/*
 * Drives the game in a virtual display and checks it three ways: by the lines it logs, by pixels
 * sampled from captures, and by prefs.json after it has closed. Clicks and samples use positions
 * from GameLayout. A mark taken before an action limits a later wait to the lines logged since,
 * and captures come after such a wait so that they show the finished change. The first test is one
 * long session whose steps build on each other; the second covers only F11.
 */
using System.Numerics;
using System.Text.Json;
using Plicata.Engine.Rendering;
using Xunit.Abstractions;

namespace Plicata.EndToEnd;

/// <summary>
/// The settings screen in the real window: the HUD's gear opens it, its switches answer real clicks and say so in
/// the pixels, the M key keeps its sound switch in step and F11 its full-screen one, Esc and its close control close it, and what was chosen is in prefs.json
/// beside an untouched profile. Screenshots are kept under TestResults/settings for a person to look at.
/// </summary>
public sealed class SettingsWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// GameSession.Start is not given this size, so the measured positions hold only while the
    /// game's window opens at 540 by 960.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;
    private static readonly GameLayout Layout = GameLayout.Measure(Width, Height, null);

    /// <summary>
    /// xunit makes a new instance for each test, so each game starts with a data folder of its own.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("plicata-settings-e2e-").FullName;

    /// <summary>
    /// Runs after the test method has disposed its session and display, so the folder is removed
    /// last.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Lies outside the data folder, so the screenshots outlast Dispose.
    /// </summary>
    private string Shots()
    {
        var folder = Path.Combine(Tools.RepoRoot(), "TestResults", "settings");
        Directory.CreateDirectory(folder);
        output.WriteLine($"screenshots in {folder}");
        return folder;
    }

    /// <summary>
    /// The two fills differ by at least 0.42 in each channel, far beyond the 0.06 tolerance used
    /// below, so one pill cannot pass for both states.
    /// </summary>
    private static readonly Color OnFill = new(0.1f, 0.45f, 0.25f, 1f);
    private static readonly Color OffFill = new(0.86f, 0.87f, 0.9f, 1f);

    /// <summary>The highest contrast between the pill's own colour (at its left end) and a pixel of its label, which sits in the middle.</summary>
    private static float LabelContrast(Screenshot shot, Vector2 middle)
    {
        // Fifty pixels left of the middle is clear of the label, which is scanned only 30 pixels
        // to either side.
        var fill = shot.At(middle + new Vector2(-50f, 0f));
        var best = 0f;
        for (var dy = -12f; dy <= 12f; dy += 2f)
        {
            for (var dx = -30f; dx <= 30f; dx += 1f)
            {
                // The maximum is kept because smoothed letter edges blend into the fill and would
                // understate the label's contrast.
                best = MathF.Max(best, Screenshot.Contrast(shot.At(middle + new Vector2(dx, dy)), fill));
            }
        }
        return best;
    }

    [Fact]
    public void The_gear_opens_the_settings_its_switches_answer_clicks_and_keys_and_Esc_closes_it()
    {
        var shots = Shots();
        // Written before the game starts, so that the file is there when it opens the folder.
        File.WriteAllText(Path.Combine(_data, "prefs.json"), JsonSerializer.Serialize(WatchedGame.Told()));
        using var display = VirtualDisplay.Start();
        using var session = GameSession.Start(display, _data, null, "--fake-ads");
        session.AwaitTaps();
        using (var board = session.Capture(Path.Combine(shots, "board-plain.png")))
        {
            Assert.True(Screenshot.Luminance(board.At(Layout.SettingsButton + new Vector2(0f, -12f))) > 0.6f, "no white gear teeth over the button");
        }

        // Taken before the first click; the wait for the sound line further down counts from here
        // too.
        var mark = session.Mark();
        session.ClickFor(Layout.SettingsButton, "SettingsPanel shown");
        var highContrast = Layout.SettingsControls["btnHighcontrast"];
        var reducedMotion = Layout.SettingsControls["btnReducedmotion"];
        var sound = Layout.SettingsControls["btnSoundeffects"];
        using (var open = session.Capture(Path.Combine(shots, "settings-open.png")))
        {
            Assert.True(Screenshot.Near(open.At(highContrast + new Vector2(-50f, 0f)), OffFill, 0.06f), $"the high-contrast switch is {open.At(highContrast)}, not off");
            Assert.True(Screenshot.Near(open.At(sound + new Vector2(-50f, 0f)), OnFill, 0.06f), "the sound switch is not on");
            // A point close to the window's left edge, halfway down, where the veil should hide
            // nearly all of the game.
            var veil = open.At(new Vector2(6f, Height / 2f));
            Assert.True(Screenshot.Luminance(veil) < 0.03f, $"the game shows through the veil: {veil}");
            // 4.5:1 is the WCAG AA minimum for normal text.
            Assert.True(LabelContrast(open, highContrast) >= 4.5f, "the Off label reads under 4.5:1");
        }

        session.ClickFor(highContrast, "Setting HighContrast on");
        session.ClickFor(reducedMotion, "Setting ReducedMotion on");
        session.Key("m", Plicata.Engine.Input.Key.M);
        // Key only sends the press, so this wait is what keeps the capture from being taken too
        // early.
        session.WaitForLine(mark, "Setting Sound off");
        // Each line is written once the frame showing the change is drawn.
        using (var changed = session.Capture(Path.Combine(shots, "settings-changed.png")))
        {
            Assert.True(Screenshot.Near(changed.At(sound + new Vector2(-50f, 0f)), OffFill, 0.06f), "the sound switch is not off");
            Assert.True(Screenshot.Near(changed.At(highContrast + new Vector2(-50f, 0f)), OnFill, 0.06f), "the high-contrast switch is not on");
            Assert.True(Screenshot.Near(changed.At(reducedMotion + new Vector2(-50f, 0f)), OnFill, 0.06f), "the reduced-motion switch is not on");
            // The label is measured again because the fill behind it has changed: white on OnFill,
            // for example, gives about 5.9:1.
            Assert.True(LabelContrast(changed, highContrast) >= 4.5f, "the On label reads under 4.5:1");
        }

        var closing = session.Mark();
        session.Key("Escape", Plicata.Engine.Input.Key.Escape);
        session.WaitForLine(closing, "SettingsPanel hidden");
        using (var board = session.Capture(Path.Combine(shots, "board-high-contrast.png")))
        {
            // The background behind the board is darkened; the veil is gone.
            var corner = board.At(new Vector2(Width - 10f, Layout.BoardArea.Min.Y + 10f));
            // The upper bound shows that the background is darkened; the lower one fails if the
            // corner is plain black.
            Assert.True(Screenshot.Luminance(corner) < 0.1f && Screenshot.Luminance(corner) > 0.005f, $"the background is {corner}");
        }

        // A fresh mark is needed here: counted from the first one, the wait would be met at once
        // by the line from the first opening.
        var again = session.Mark();
        session.Key("s", Plicata.Engine.Input.Key.S);
        session.WaitForLine(again, "SettingsPanel shown");
        session.ClickFor(Layout.SettingsControls["btnClose"], "SettingsPanel hidden");
        // The game is closed before prefs.json is read, so the file is no longer being written.
        var run = session.Close();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");

        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "prefs.json"))).RootElement;
        // Preferences are stored as strings, even the booleans, so GetString is right here and
        // GetBoolean would throw.
        Assert.Equal("true", prefs.GetProperty("Settings.HighContrast").GetString());
        Assert.Equal("true", prefs.GetProperty("Settings.ReducedMotion").GetString());
        Assert.Equal("1", prefs.GetProperty("Muted").GetString());
        // The profile is JSON text inside a JSON string, so it is parsed a second time. Level 1
        // shows that the session did not advance it.
        Assert.Equal(1, JsonDocument.Parse(prefs.GetProperty("Profile").GetString()!).RootElement.GetProperty("Level").GetInt32());
    }

    /// <summary>
    /// Starts from an empty data folder, so the setting read at the end can only have been written
    /// by this run. The check rests on the log line and the stored value, not on pixels.
    /// </summary>
    [Fact]
    public void F11_switches_the_window_and_the_settings_keep_what_it_did()
    {
        using var display = VirtualDisplay.Start();
        using var session = GameSession.Start(display, _data);
        session.AwaitTaps();
        var mark = session.Mark();
        session.Key("F11", Plicata.Engine.Input.Key.F11);
        session.WaitForLine(mark, "Setting FullScreen on");
        var run = session.Close();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "prefs.json"))).RootElement;
        Assert.Equal("true", prefs.GetProperty("Settings.FullScreen").GetString());
    }
}
