using System.Numerics;
using Plicata.Engine.Rendering;
using Xunit.Abstractions;

namespace Plicata.EndToEnd;

/// <summary>
/// What a new player sees of the board in the real window, measured from screenshots: plates stand out from every
/// theme's background, the hint's blink changes its plate plainly, a plate that must wait wobbles, a wrong order
/// flashes red and shakes hard, a locked theme says how it is earned, and the finished picture rests on the board
/// before the win panel covers it. Screenshots are kept under TestResults/ for a person to look at.
/// </summary>
public sealed class BoardLookWindowTests(ITestOutputHelper output)
{
    private string Folder(string name)
    {
        var folder = Path.Combine(Tools.RepoRoot(), "TestResults", "board-look", name);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        Directory.CreateDirectory(folder);
        output.WriteLine($"screenshots in {folder}");
        return folder;
    }

    private static float Channels(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    private static bool InWindow(Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X <= WatchedGame.Width - 1 && p.Y <= WatchedGame.Height - 1;

    /// <summary>Window pixels inside the plate, at least <paramref name="inset"/> pixels from its outline.</summary>
    private static List<Vector2> PixelsOf(BoardProbe.Plate plate, float inset)
    {
        var min = plate.Outline.Aggregate(Vector2.Min);
        var max = plate.Outline.Aggregate(Vector2.Max);
        var pixels = new List<Vector2>();
        for (var y = MathF.Ceiling(min.Y); y <= max.Y; y++)
        {
            for (var x = MathF.Ceiling(min.X); x <= max.X; x++)
            {
                var p = new Vector2(x, y);
                if (BoardProbe.Inside(plate.Outline, p) && BoardProbe.DistanceToEdge(plate.Outline, p) >= inset)
                {
                    pixels.Add(p);
                }
            }
        }
        return pixels;
    }

    /// <summary>The share of <paramref name="pixels"/> whose colour differs by more than a tenth between two screenshots.</summary>
    private static float Changed(Screenshot a, Screenshot b, List<Vector2> pixels) =>
        pixels.Count(p => Channels(a.At(p), b.At(p)) > 0.1f) / (float)pixels.Count;

    private static List<Vector2> Box((Vector2 Min, Vector2 Max) box, float grow, int step = 1)
    {
        var pixels = new List<Vector2>();
        for (var y = MathF.Max(0f, MathF.Floor(box.Min.Y - grow)); y <= MathF.Min(WatchedGame.Height - 1, box.Max.Y + grow); y += step)
        {
            for (var x = MathF.Max(0f, MathF.Floor(box.Min.X - grow)); x <= MathF.Min(WatchedGame.Width - 1, box.Max.X + grow); x += step)
            {
                pixels.Add(new Vector2(x, y));
            }
        }
        return pixels;
    }

    private static (Vector2 Min, Vector2 Max) BoardBox(BoardProbe probe)
    {
        var all = probe.Plates.SelectMany(p => p.Outline).Concat(probe.Center).ToList();
        return (all.Aggregate(Vector2.Min), all.Aggregate(Vector2.Max));
    }

    private static (Vector2 Min, Vector2 Max) Grown((Vector2 Min, Vector2 Max) box, float by) => (box.Min - new Vector2(by), box.Max + new Vector2(by));

    public static TheoryData<int> EveryTheme() => [0, 1, 2, 3, 4, 5, 6];

    /// <summary>
    /// Along every side of every plate that has the theme's background beyond it, the plate's edge (the few pixels
    /// either side of its outline) holds a pixel at 3:1 or more against the background a little further out.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryTheme))]
    public void On_every_themes_first_level_each_plates_edge_stands_at_three_to_one_against_the_background(int theme) =>
        EdgesStandOut(Folder($"level-one-theme-{theme}"), theme, 3f);

    /// <summary>
    /// The same measure in high contrast, where the plates' edges must stand at 7:1 or more against the background:
    /// a wide black line in a wide white halo over the darkened picture.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryTheme))]
    public void In_high_contrast_each_plates_edge_stands_at_seven_to_one_on_every_themes_first_level(int theme) =>
        EdgesStandOut(Folder($"high-contrast-theme-{theme}"), theme, 7f, "--high-contrast");

    private static void EdgesStandOut(string folder, int theme, float minimum, params string[] args)
    {
        var profile = FirstLevelProfile(theme);
        var probe = BoardProbe.Measure(profile);
        using var display = VirtualDisplay.Start();
        using var game = new WatchedGame(display, folder, profile, args);
        game.WaitForLog(0, "Board takes taps");
        var (_, shot) = game.Settled("ready", Grown(BoardBox(probe), 30f));

        var worst = new List<string>();
        var pieces = probe.Plates.Concat(probe.Attachments).ToList();
        foreach (var plate in pieces)
        {
            var sides = 0;
            var outline = plate.Outline;
            var positive = Area(outline) > 0f;
            for (var i = 0; i < outline.Count; i++)
            {
                var a = outline[i];
                var b = outline[(i + 1) % outline.Count];
                var along = Vector2.Normalize(b - a);
                // The outward side of a side depends on the outline's turn.
                var outward = positive ? new Vector2(along.Y, -along.X) : new Vector2(-along.Y, along.X);
                foreach (var t in new[] { 0.3f, 0.5f, 0.7f })
                {
                    var on = a + (b - a) * t;
                    var beyond = on + outward * 24f;
                    if (!InWindow(beyond) || pieces.Any(p => BoardProbe.Inside(p.Outline, beyond) || BoardProbe.DistanceToEdge(p.Outline, beyond) < 12f)
                        || BoardProbe.Inside(probe.Center, beyond) || BoardProbe.DistanceToEdge(probe.Center, beyond) < 12f || !BoardProbe.Inside(outline, on - outward * 8f))
                    {
                        continue;
                    }
                    var background = shot.At(beyond);
                    var best = 0f;
                    for (var d = -3f; d <= 6f; d++)
                    {
                        best = MathF.Max(best, Screenshot.Contrast(shot.At(on + outward * d), background));
                    }
                    sides++;
                    if (best < minimum)
                    {
                        worst.Add($"{plate.Name} at {on}: {best:0.00}:1");
                    }
                }
            }
            Assert.True(sides >= 3, $"{plate.Name} has only {sides} places with the background beyond it");
        }
        Assert.True(worst.Count == 0, $"theme {theme}: edges under {minimum}:1: " + string.Join(", ", worst));
    }

    private static float Area(IReadOnlyList<Vector2> p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Count; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum / 2f;
    }

    /// <summary>Theme 0's first level is a first run's; any later theme's is its first normal level with its background chosen.</summary>
    internal static string? FirstLevelProfile(int theme)
    {
        if (theme == 0)
        {
            return null;
        }
        var first = (theme - 1) * 10 + 1;
        return System.Text.Json.JsonSerializer.Serialize(new
        {
            LevelInfo = new { Type = 0, IdLevel = 0, LevelNormals = Enumerable.Range(first, 8).ToArray(), LevelSpecials = new[] { first + 8, first + 9 }, IsDone = false },
            IdTheme = theme,
            Level = first,
            ThemesState = Enumerable.Range(0, 7).Select(i => i <= theme ? 1 : 0).ToArray(),
            ActivateTheme = theme,
        });
    }

    public static TheoryData<int> ThreeThemes() => [0, 3, 5];

    /// <summary>During a hint, screenshots about 0.3 s apart (one blink apart) differ over a quarter of the hinted plate or more.</summary>
    [Theory]
    [MemberData(nameof(ThreeThemes))]
    public void A_hints_blink_changes_a_quarter_of_its_plate_between_frames_a_blink_apart(int theme)
    {
        var folder = Folder($"hint-theme-{theme}");
        var profile = WatchedGame.GardenProfile(1, theme);
        var probe = BoardProbe.Measure(profile);
        var hinted = probe.Plates[0];
        var resting = probe.Plates[1];
        using var display = VirtualDisplay.Start();
        using var game = new WatchedGame(display, folder, profile);
        game.WaitForLog(0, "Board takes taps");
        var mark = game.Mark();
        game.Key("h", Plicata.Engine.Input.Key.H);
        game.WaitForLog(mark, $"{hinted.Name}/{hinted.Index}");
        // However slowly the display is grabbed on a busy machine, four seconds of pictures hold pairs 0.3 s apart.
        var burst = game.Burst("hint", TimeSpan.FromSeconds(4));

        var hintedPixels = PixelsOf(hinted, 4f);
        var restingPixels = PixelsOf(resting, 4f);
        var pairs = new List<(float Hinted, float Resting)>();
        for (var i = 0; i < burst.Count; i++)
        {
            for (var j = i + 1; j < burst.Count; j++)
            {
                var apart = (burst[j].At - burst[i].At).TotalSeconds;
                if (Math.Abs(apart - 0.3) <= 0.05)
                {
                    pairs.Add((Changed(burst[i].Shot, burst[j].Shot, hintedPixels), Changed(burst[i].Shot, burst[j].Shot, restingPixels)));
                }
            }
        }
        output.WriteLine($"{burst.Count} shots, {pairs.Count} pairs 0.3 s apart: " + string.Join(", ", pairs.Select(p => $"{p.Hinted:0.00}/{p.Resting:0.00}")));

        Assert.True(pairs.Count >= 3, $"only {pairs.Count} screenshot pairs 0.3 s apart");
        var median = pairs.Select(p => p.Hinted).Order().ElementAt(pairs.Count / 2);
        Assert.True(median >= 0.25f, $"frames a blink apart change {median:0.00} of the hinted plate");
        Assert.True(pairs.Max(p => p.Resting) < 0.05f, "the plate that is not hinted changes too");
    }

    /// <summary>Level 5's bottom plate must wait for the others: tapped, it moves a little and settles back.</summary>
    [Fact]
    public void A_tap_on_a_plate_that_must_wait_wobbles_it_and_it_settles_back()
    {
        var folder = Folder("wobble");
        var profile = WatchedGame.GardenProfile(5, 2);
        var probe = BoardProbe.Measure(profile);
        var waiting = probe.Plates.Single(p => !p.CanFold);
        using var display = VirtualDisplay.Start();
        using var game = new WatchedGame(display, folder, profile);
        game.WaitForLog(0, "Board takes taps");
        var (_, before) = game.Settled("before", Grown(BoardBox(probe), 30f));
        var mark = game.Mark();
        game.Click(waiting.Middle);
        // The wobble lasts 0.3 s: pictures start at the click, not after the log line, which reaches the file later.
        var burst = game.Burst("wobble", TimeSpan.FromSeconds(0.6));
        game.WaitForLog(mark, "Wait " + waiting.Name);
        Thread.Sleep(400);
        var (_, after) = game.Shot("after");

        // The band either side of the plate's outline: where a move of a few pixels shows.
        var min = waiting.Outline.Aggregate(Vector2.Min);
        var max = waiting.Outline.Aggregate(Vector2.Max);
        var band = Box((min, max), 6f).Where(p => BoardProbe.DistanceToEdge(waiting.Outline, p) <= 6f).ToList();
        var moved = burst.Max(b => Changed(before, b.Shot, band));
        var settled = Changed(before, after, band);
        output.WriteLine($"edge band changed {moved:0.000} while wobbling, {settled:0.000} after");
        Assert.True(moved >= 0.05f && moved >= 4f * settled, $"the plate did not visibly wobble: {moved:0.000} of its edge changed (settled: {settled:0.000})");
    }

    /// <summary>Level 2: the left plate folded before the right one is a wrong order; screenshots over the shake.</summary>
    [Theory]
    [MemberData(nameof(ThreeThemes))]
    public void A_wrong_order_turns_the_board_red_while_it_shakes(int theme)
    {
        var folder = Folder($"wrong-order-theme-{theme}");
        var profile = WatchedGame.GardenProfile(2, theme);
        var probe = BoardProbe.Measure(profile);
        var right = probe.Plates.Single(p => p.Index == 1);
        var left = probe.Plates.Single(p => p.Index == 2);
        using var display = VirtualDisplay.Start();
        using var game = new WatchedGame(display, folder, profile);
        game.WaitForLog(0, "Board takes taps");
        var mark = game.Mark();
        game.Click(left.Middle);
        game.WaitForLog(mark, "Rest " + left.Name);
        mark = game.Mark();
        game.Click(right.Middle);
        game.WaitForLog(mark, "Rest " + right.Name);
        // Pictures from the end of the last fold through the 0.5 s shake: the first of them show the board at rest,
        // before the completion check starts the shake, so the least red of them stands for the resting board.
        var burst = game.Burst("shake", TimeSpan.FromSeconds(1.2));
        game.WaitForLog(mark, "Shake");

        var board = BoardBox(probe);
        // The middle of the picture: covered by the board whether its plates lie open or folded.
        var region = Box((probe.Center.Aggregate(Vector2.Min), probe.Center.Aggregate(Vector2.Max)), -3f, 2);
        var still = burst.MinBy(b => Redness(b.Shot, region)).Shot;
        var redBefore = Redness(still, region);
        var reddest = burst.Max(b => Redness(b.Shot, region)) - redBefore;
        var farthest = burst.Max(b => Offset(still, b.Shot, board).Length());
        output.WriteLine($"{burst.Count} shots; redness up {reddest:0.000}; largest shift {farthest:0.0} px");
        // The flash fades as it came, and pictures may miss its peak: without it the redness rises 0.002 at most.
        Assert.True(reddest >= 0.06f, $"the board did not turn red (redness up {reddest:0.000})");
        // A shake swings through its rest every 50 ms, and screenshots come every 60 to 100: they catch its peaks by
        // chance, so how far it reaches is measured frame by frame on the headless board; here it must plainly move.
        Assert.True(farthest > 6f, $"the board shook at most {farthest:0.0} px");
    }

    /// <summary>
    /// The share of <paramref name="pixels"/> darker in <paramref name="shot"/> than in <paramref name="before"/>: the win
    /// panel's backdrop darkens the whole window, where the finished picture changes only the board.
    /// </summary>
    private static float Dimmed(Screenshot before, Screenshot shot, List<Vector2> pixels) =>
        pixels.Count(p =>
        {
            var (a, b) = (before.At(p), shot.At(p));
            return MathF.Max(a.R - b.R, MathF.Max(a.G - b.G, a.B - b.B)) > 0.008f;
        }) / (float)pixels.Count;

    /// <summary>How much redder than it is green or blue a region is, on average.</summary>
    private static float Redness(Screenshot shot, List<Vector2> region) =>
        region.Average(p =>
        {
            var c = shot.At(p);
            return c.R - (c.G + c.B) / 2f;
        });

    /// <summary>
    /// The shift that best lays <paramref name="moved"/>'s board over <paramref name="still"/>'s: the highest
    /// normalised correlation of brightness, which a tint over the board does not change.
    /// </summary>
    private static Vector2 Offset(Screenshot still, Screenshot moved, (Vector2 Min, Vector2 Max) board)
    {
        var samples = Box(board, -2f, 3);
        var reference = samples.Select(p => Screenshot.Luminance(still.At(p))).ToArray();
        var bestScore = float.MinValue;
        var best = Vector2.Zero;
        for (var dy = -40; dy <= 40; dy += 2)
        {
            for (var dx = -40; dx <= 40; dx += 2)
            {
                var shift = new Vector2(dx, dy);
                var score = Correlation(reference, samples.Select(p => InWindow(p + shift) ? Screenshot.Luminance(moved.At(p + shift)) : 0f).ToArray());
                if (score > bestScore)
                {
                    bestScore = score;
                    best = shift;
                }
            }
        }
        return best;
    }

    private static float Correlation(float[] a, float[] b)
    {
        var (ma, mb) = (a.Average(), b.Average());
        float sab = 0f, saa = 0f, sbb = 0f;
        for (var i = 0; i < a.Length; i++)
        {
            sab += (a[i] - ma) * (b[i] - mb);
            saa += (a[i] - ma) * (a[i] - ma);
            sbb += (b[i] - mb) * (b[i] - mb);
        }
        return sab / MathF.Sqrt(MathF.Max(saa * sbb, 1e-12f));
    }

    [Fact]
    public void A_tap_on_a_locked_theme_shows_how_it_is_earned_over_the_picker()
    {
        var folder = Folder("locked-theme");
        var probe = BoardProbe.Measure(null);
        using var display = VirtualDisplay.Start();
        using var game = new WatchedGame(display, folder, null);
        game.WaitForLog(0, "Board takes taps");
        var mark = game.Mark();
        game.Key("t", Plicata.Engine.Input.Key.T);
        game.WaitForLog(mark, "ThemePanel shown");
        var (_, before) = game.Shot("picker");
        mark = game.Mark();
        game.Click(probe.ThemeCells[2]);
        game.WaitForLog(mark, "Locked theme Sea");
        var pill = Box(probe.Caption, -4f);
        float Shown(Screenshot s) => pill.Count(p => Screenshot.Contrast(s.At(p), before.At(p)) >= 3f) / (float)pill.Count;
        var shown = Shown(game.WaitForShot("locked-answer", s => Shown(s) >= 0.5f));
        output.WriteLine($"notice: {shown:0.000} of its pill changed at 3:1 or more");
        Assert.True(shown >= 0.5f, $"no notice showed over the picker ({shown:0.000} of its pill changed)");
    }

    /// <summary>
    /// Level 1 solved: by the game's own log the win panel starts half a second after the finished picture is drawn
    /// on the board, and the pictures taken in between show that finished board with no backdrop over it.
    /// </summary>
    [Theory]
    [MemberData(nameof(ThreeThemes))]
    public void The_finished_picture_rests_on_the_board_before_the_win_panel_rises(int theme)
    {
        var folder = Folder($"win-theme-{theme}");
        var profile = WatchedGame.GardenProfile(1, theme);
        var probe = BoardProbe.Measure(profile);
        using var display = VirtualDisplay.Start();
        using var game = new WatchedGame(display, folder, profile);
        game.WaitForLog(0, "Board takes taps");
        var (_, ready) = game.Settled("ready", Grown(BoardBox(probe), 30f));
        var first = probe.Plates[0];
        var last = probe.Plates[1];
        var mark = game.Mark();
        game.Click(first.Middle);
        game.WaitForLog(mark, "Rest " + first.Name);
        mark = game.Mark();
        game.Click(last.Middle);
        var tapped = game.WaitForLog(mark, last.Name);
        // Pictures from the last tap until the win panel has dimmed the window: the game logs when the finished
        // picture is drawn on the board and when the panel starts, so the pictures only need to fall in between.
        var burst = new List<(DateTime At, DateTime Done, Screenshot Shot)>();
        var window = Box((Vector2.Zero, new Vector2(WatchedGame.Width - 1, WatchedGame.Height - 1)), 0f, 8);
        var risen = -1;
        var until = DateTime.UtcNow + GameLog.Patience;
        while (risen < 0 && DateTime.UtcNow < until)
        {
            var next = DateTime.UtcNow + WatchedGame.BurstSpacing;
            var (at, shot) = game.Grab();
            burst.Add((at, DateTime.UtcNow, shot));
            if (next > DateTime.UtcNow)
            {
                Thread.Sleep(next - DateTime.UtcNow);
            }
            if (Dimmed(ready, shot, window) >= 0.5f)
            {
                risen = burst.Count - 1;
            }
        }
        Assert.True(risen > 0, $"the win panel never dimmed the window, or dimmed it at once (first dimmed shot {risen})");
        var shown = game.WaitForLog(mark, LevelCreator.FinishedPictureLogLine);
        var raised = game.WaitForLog(mark, "Win panel");
        output.WriteLine($"picture drawn {(shown - tapped).TotalSeconds:0.00} s and panel started {(raised - tapped).TotalSeconds:0.00} s after the last tap; panel seen {(burst[risen].At - tapped).TotalSeconds:0.00} s after it");
        Assert.True((raised - shown).TotalSeconds >= 0.45, $"the win panel started {(raised - shown).TotalSeconds:0.00} s after the finished picture was drawn");

        // On the screen, the pictures taken between the two show the finished board, and those done before the
        // panel started show no backdrop.
        var region = Box(BoardBox(probe), 4f, 2);
        float Apart(Screenshot x, Screenshot y) => region.Count(p => Channels(x.At(p), y.At(p)) > 0.1f) / (float)region.Count;
        var resting = burst.Take(risen).Where(b => b.At > shown && b.At < raised).ToList();
        output.WriteLine($"{resting.Count} pictures of the finished board before the panel");
        Assert.True(resting.Count > 0, "no picture was taken while the finished picture rested on the board");
        Assert.All(resting, b =>
        {
            Assert.True(Apart(b.Shot, ready) > 0.05f, "a picture before the panel still shows the board the level began with");
            Assert.True(b.Done > raised || Dimmed(ready, b.Shot, window) < 0.5f, "a picture before the panel's start is dimmed");
        });
    }
}
