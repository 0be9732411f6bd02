using System.Numerics;
using System.Text.Json;
using Plicata.Engine.Rendering;
using Xunit.Abstractions;
using GameKey = Plicata.Engine.Input.Key;

namespace Plicata.EndToEnd;

/// <summary>
/// Keyboard play and undo in the real window with real key events: a level is finished from the keyboard alone, the
/// focus ring stands out on every theme's background and hides while the mouse is used, and Ctrl+Z brings back
/// the board a wrong order reset. Every step waits on a line the game logs; screenshots are kept under
/// TestResults/keyboard/ for a person to look at.
/// </summary>
public sealed class KeyboardWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("plicata-keys-e2e-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Shots(string name)
    {
        var folder = Path.Combine(Tools.RepoRoot(), "TestResults", "keyboard", name);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        Directory.CreateDirectory(folder);
        output.WriteLine($"screenshots in {folder}");
        return folder;
    }

    /// <summary>The game on a data folder whose lessons are all told (their captions would lie over the board), at the level <paramref name="profile"/> selects.</summary>
    private GameSession Open(VirtualDisplay display, string? profile = null)
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        var prefs = WatchedGame.Told();
        if (profile != null)
        {
            prefs[GameManager.ProfileKey] = profile;
        }
        File.WriteAllText(Path.Combine(data, "prefs.json"), JsonSerializer.Serialize(prefs));
        var session = GameSession.Start(display, data);
        session.AwaitTaps();
        return session;
    }

    /// <summary>A key, and the first line after it that starts with <paramref name="prefix"/> (after the time and level).</summary>
    private static string KeyFor(GameSession session, string key, GameKey gameKey, string prefix)
    {
        var mark = session.Mark();
        session.Key(key, gameKey);
        var (line, _) = session.Log.WaitFor(mark, l => l.Contains("] " + prefix, StringComparison.Ordinal), $"a line starting \"{prefix}\"");
        return line[(line.IndexOf("] " + prefix, StringComparison.Ordinal) + 2)..];
    }

    /// <summary>Tabs, each Tab waiting for the focus line it brings, until the ring is on <paramref name="name"/>.</summary>
    private static void TabTo(GameSession session, string name)
    {
        var seen = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            var line = KeyFor(session, "Tab", GameKey.Tab, KeyboardFocus.FocusLogPrefix);
            seen.Add(line);
            if (line == KeyboardFocus.FocusLogPrefix + name)
            {
                return;
            }
        }
        throw new InvalidOperationException($"Tab never reached {name}: {string.Join(", ", seen)}");
    }

    /// <summary>Space on the focused plate once the board takes taps; its name in the log says the fold reached it.</summary>
    private static void FoldFocused(GameSession session, string name)
    {
        session.AwaitTaps();
        var mark = session.Mark();
        session.ExpectBoardAfter(mark);
        session.Key("space", GameKey.Space);
        session.WaitForLine(mark, name);
    }

    /// <summary>Ctrl held while <paramref name="key"/> is pressed, each edge read by the game; the caller has waited for the board.</summary>
    private static void Ctrl(GameSession session, string key, GameKey gameKey)
    {
        Mouse.KeyDown(session.Display, "Control_L", GameKey.LeftControl, session.Log);
        try
        {
            session.Key(key, gameKey);
        }
        finally
        {
            Mouse.KeyUp(session.Display, "Control_L", GameKey.LeftControl, session.Log);
        }
    }

    private int _moves;

    /// <summary>Moves the mouse off the board, each time to a pixel it is not on, and waits for the ring to be hidden.</summary>
    private void HideRing(GameSession session)
    {
        var mark = session.Mark();
        Mouse.MoveTo(session.Display, session.Window, new Vector2(20f + 10f * (++_moves % 2), 20f));
        session.WaitForLine(mark, KeyboardFocus.HiddenLogLine);
    }

    private static bool IsRingCore(Color c) => Screenshot.Near(c, KeyboardFocus.RingLight, 0.12f);

    [Fact]
    public void Level_1_is_finished_from_the_keyboard_alone_and_Enter_on_the_win_panel_brings_level_2()
    {
        var shots = Shots("level-one");
        var layout = GameLayout.Measure(540, 960, null);
        var plates = BoardProbe.Measure(null).Plates;
        // The middle of each plate's outer side, which nothing else covers before or after the other plate folds.
        static Vector2 Outer(BoardProbe.Plate plate, int side)
        {
            var o = plate.Outline;
            return Enumerable.Range(0, o.Count).Select(i => (o[i] + o[(i + 1) % o.Count]) / 2f).MaxBy(m => m.X * side);
        }
        var leftEdge = Outer(plates.Single(p => p.Name == "Plate Left"), -1);
        var rightEdge = Outer(plates.Single(p => p.Name == "Plate Right"), 1);
        using var display = VirtualDisplay.Start();
        using var session = Open(display);

        TabTo(session, "Plate Left");
        using (session.CaptureUntil(Path.Combine(shots, "1-focus-on-left.png"), s => IsRingCore(s.At(leftEdge)) && !IsRingCore(s.At(rightEdge)), "the ring round the left plate"))
        {
        }
        FoldFocused(session, "Plate Left");
        TabTo(session, "Plate Right");
        using (session.CaptureUntil(Path.Combine(shots, "2-focus-on-right.png"), s => IsRingCore(s.At(rightEdge)), "the ring round the right plate"))
        {
        }
        FoldFocused(session, "Plate Right");
        session.AwaitPanel(session.BoardMark, "WinPanel");
        // The plates are out of reach under the panel: the ring goes to the panel's own button.
        Assert.Equal(KeyboardFocus.FocusLogPrefix + "btnNext", KeyFor(session, "Tab", GameKey.Tab, KeyboardFocus.FocusLogPrefix));
        var nextRing = layout.Next + new Vector2(0f, layout.NextSize.Y / 2f + KeyboardFocus.ButtonMargin);
        using (session.CaptureUntil(Path.Combine(shots, "3-win-panel.png"), s => Enumerable.Range(-6, 13).Any(d => IsRingCore(s.At(nextRing + new Vector2(0f, d)))), "the ring round the next button"))
        {
        }

        var mark = session.Mark();
        session.ExpectBoardAfter(mark);
        session.Key("Return", GameKey.Enter);
        session.WaitForLine(mark, "Backdrop" + Plicata.Engine.Ui.PanelAnimator.HiddenLogSuffix);
        session.AwaitTaps();
        // Level 2 on the board, worked by keyboard as well: Tab finds its plates.
        Assert.StartsWith(KeyboardFocus.FocusLogPrefix + "Plate", KeyFor(session, "Tab", GameKey.Tab, KeyboardFocus.FocusLogPrefix));
        var run = session.Close();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder, "data", "prefs.json")));
        var profile = JsonDocument.Parse(prefs.RootElement.GetProperty(GameManager.ProfileKey).GetString()!);
        Assert.Equal(2, profile.RootElement.GetProperty("Level").GetInt32());
    }

    public static TheoryData<int> EveryTheme() => [0, 1, 2, 3, 4, 5, 6];

    /// <summary>
    /// Round the first plate of every theme's first level, wherever the theme's background lies beyond its edge, the
    /// ring's light core or its dark band stands at 3:1 or more against that background; once the mouse moves the
    /// ring is gone from the same pixels.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryTheme))]
    public void The_focus_ring_stands_at_three_to_one_on_every_themes_background_and_hides_while_the_mouse_is_used(int theme)
    {
        var shots = Shots($"ring-theme-{theme}");
        var profile = BoardLookWindowTests.FirstLevelProfile(theme);
        var probe = BoardProbe.Measure(profile);
        using var display = VirtualDisplay.Start();
        using var session = Open(display, profile);

        var focused = KeyFor(session, "Tab", GameKey.Tab, KeyboardFocus.FocusLogPrefix)[KeyboardFocus.FocusLogPrefix.Length..];
        var plate = probe.Plates.Single(p => p.Name == focused);
        var pieces = probe.Plates.Concat(probe.Attachments).ToList();
        var samples = new List<(Vector2 On, Vector2 Outward)>();
        var outline = plate.Outline;
        for (var i = 0; i < outline.Count; i++)
        {
            var (a, b) = (outline[i], outline[(i + 1) % outline.Count]);
            var along = Vector2.Normalize(b - a);
            var normal = new Vector2(along.Y, -along.X);
            foreach (var t in new[] { 0.3f, 0.5f, 0.7f })
            {
                var on = a + (b - a) * t;
                var outward = BoardProbe.Inside(outline, on - normal * 8f) ? normal : -normal;
                var beyond = on + outward * 24f;
                if (beyond.X < 0 || beyond.Y < 0 || beyond.X > 539 || beyond.Y > 959
                    || pieces.Any(p => BoardProbe.Inside(p.Outline, beyond) || BoardProbe.DistanceToEdge(p.Outline, beyond) < 12f)
                    || BoardProbe.Inside(probe.Center, beyond) || BoardProbe.DistanceToEdge(probe.Center, beyond) < 12f)
                {
                    continue;
                }
                samples.Add((on, outward));
            }
        }
        Assert.True(samples.Count >= 3, $"{plate.Name} has only {samples.Count} places with the background beyond it");
        using var shot = session.CaptureUntil(Path.Combine(shots, "ring.png"), s => samples.All(p => IsRingCore(s.At(p.On))), $"the ring round {plate.Name}");
        var worst = float.MaxValue;
        var failures = new List<string>();
        foreach (var (on, outward) in samples)
        {
            var background = shot.At(on + outward * 24f);
            var core = Screenshot.Contrast(shot.At(on), background);
            var dark = Screenshot.Contrast(shot.At(on + outward * 4.5f), background);
            var best = MathF.Max(core, dark);
            worst = MathF.Min(worst, best);
            if (best < 3f)
            {
                failures.Add($"at {on}: core {core:0.0}:1, band {dark:0.0}:1");
            }
        }
        output.WriteLine($"theme {theme}, {plate.Name}: {samples.Count} places, the weakest at {worst:0.0}:1");

        HideRing(session);
        using var hidden = session.CaptureUntil(Path.Combine(shots, "hidden.png"), s => samples.All(p => !IsRingCore(s.At(p.On))), "the ring gone once the mouse moved");
        session.Close();
        Assert.True(failures.Count == 0, $"theme {theme}: the ring under 3:1 " + string.Join(", ", failures));
    }

    [Fact]
    public void Ctrl_Z_after_a_wrong_order_brings_back_the_board_as_it_was_before_the_wrong_fold_and_Ctrl_Y_makes_it_again()
    {
        var shots = Shots("undo");
        var layout = GameLayout.Measure(540, 960, null);
        var board = (layout.Board.Min - new Vector2(30f), layout.Board.Max + new Vector2(30f));
        using var display = VirtualDisplay.Start();
        using var session = Open(display);
        using var fresh = session.Capture(Path.Combine(shots, "0-fresh.png"));

        TabTo(session, "Plate Right");
        FoldFocused(session, "Plate Right");
        session.AwaitTaps();
        HideRing(session);
        var folded = 1f;
        using var rightFolded = session.CaptureUntil(Path.Combine(shots, "1-right-folded.png"), s => (folded = Screenshot.Difference(s, fresh, board)) > 0.03f, "the right plate folded");

        TabTo(session, "Plate Left");
        var mark = session.Mark();
        FoldFocused(session, "Plate Left");
        session.WaitForLine(mark, "Shake");
        session.AwaitTaps();
        HideRing(session);
        var reset = 1f;
        using (session.CaptureUntil(Path.Combine(shots, "2-reset.png"), s => (reset = Screenshot.Difference(s, fresh, board)) < 0.01f, "the board reset"))
        {
        }

        // Ctrl with a key, the line it brings, the board at rest again, and the board settling to a picture.
        float Replay(string key, GameKey gameKey, string line, bool shakes, Screenshot reference, string name, string what)
        {
            var at = session.Mark();
            session.ExpectBoardAfter(at);
            Ctrl(session, key, gameKey);
            session.WaitForLine(at, line);
            if (shakes)
            {
                session.WaitForLine(at, "Shake");
            }
            session.AwaitTaps();
            var difference = 1f;
            using (session.CaptureUntil(Path.Combine(shots, name), s => (difference = Screenshot.Difference(s, reference, board)) < 0.01f, what))
            {
            }
            return difference;
        }
        var undone = Replay("z", GameKey.Z, LevelCreator.UndoLogPrefix + "Plate Left", false, rightFolded, "3-undone.png", "the board as it was before the wrong fold");
        var redone = Replay("y", GameKey.Y, LevelCreator.RedoLogPrefix + "Plate Left", true, fresh, "4-redone.png", "the wrong fold made again and reset");
        var run = session.Close();

        output.WriteLine($"board differences: folded/fresh {folded:0.000}, reset/fresh {reset:0.000}, undone/right-folded {undone:0.000}, redone/fresh {redone:0.000}");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
    }
}
