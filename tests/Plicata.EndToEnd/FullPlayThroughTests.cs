using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Plicata.Engine.Device;
using Plicata.Engine.Rendering;
using Plicata.Engine.Sdk;
using Plicata.Engine.Ui;
using Xunit.Abstractions;

namespace Plicata.EndToEnd;

/// <summary>
/// The whole game as a player meets it: the real executable on a fresh data folder in a real window, driven only by
/// pointer and key events with a person's pace. What the game did is read from the log in its data folder, what it
/// shows from screenshots of the window, sampled at known places; every screenshot is kept in a folder the test prints.
/// </summary>
public sealed class FullPlayThroughTests(ITestOutputHelper output)
{
    private const int Width = 540;
    private const int Height = 960;
    private static readonly Color Front = new(0xf3 / 255f, 0xed / 255f, 0xdc / 255f, 1f);
    private static readonly int[] GardenNormals = [1, 2, 3, 4, 5, 6, 7, 8];
    private static readonly int[] GardenSpecials = [9, 10];

    /// <summary>A profile in the stored form: on theme 1's lists at the given cursor, every later theme locked.</summary>
    private static string Profile(int level, int type, int idLevel, int activateTheme = 0, int themes = 7) =>
        JsonSerializer.Serialize(new
        {
            LevelInfo = new { Type = type, IdLevel = idLevel, LevelNormals = GardenNormals, LevelSpecials = GardenSpecials, IsDone = false },
            IdTheme = 1,
            Level = level,
            ThemesState = Enumerable.Range(0, themes).Select(i => i == activateTheme ? 1 : 0).ToArray(),
            ActivateTheme = activateTheme,
        });

    [Fact]
    public void A_player_plays_from_the_splash_through_a_theme_unlock_and_comes_back_where_the_profile_says()
    {
        var clock = Stopwatch.StartNew();
        var artefacts = Path.Combine(Tools.RepoRoot(), "TestResults", "e2e-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        Directory.CreateDirectory(artefacts);
        Say($"Full play-through: screenshots and the game's data folder are kept in {artefacts}");
        var data = Path.Combine(artefacts, "data");
        var prefs = Path.Combine(data, "prefs.json");
        var level1 = GameLayout.Measure(Width, Height, null);
        var level2 = GameLayout.Measure(Width, Height, Profile(2, 0, 1));
        var special = GameLayout.Measure(Width, Height, Profile(10, 1, 1));
        foreach (var layout in new[] { level1, level2, special })
        {
            Assert.False(Overlap(Backdrop, layout.Board), $"the background strip {Backdrop} lies on a board {layout.Board}");
        }
        using var display = VirtualDisplay.Start();
        var shots = new ShotBook(artefacts);

        // First run: the splash, then level 1.
        using (var game = new PlayedGame(display, data, shots))
        {
            // The splash's backdrop covers the window, the HUD's controls included.
            game.WaitForShot("splash", s => Screenshot.Near(s.At(new Vector2(8f, 8f)), SplashBackdrop, 0.03f) && !IsHintOrange(s.At(level1.Hint + HintBody)));

            // A first run: the hand shows a tap on the first plate until the player folds, so the board rests round it.
            var ready1 = game.WaitForBoard("level-1", level1, HandBox(level1.Plates[0].Open));
            game.TapAll(level1.Plates);
            var win1 = game.WaitForShot("level-1-won", s => Screenshot.Near(s.At(level1.Next + new Vector2(-100f, 0f)), NextGreen, 0.08f));
            Assert.True(Brightness(win1.At(new Vector2(Width / 2f, 40f))) < 0.6f, "the HUD is not dimmed behind the win panel");
            game.PressNext(level1);

            // Level 2: its two plates overlap and the right one must go under. Folding them the wrong way round shakes the level and unfolds it.
            var ready2 = game.WaitForBoard("level-2", level2);
            Assert.True(ChangedShare(ready1, ready2, level1.LevelLabel) > 0.002f, $"the HUD's label at {level1.LevelLabel} did not change from level 1 to level 2 ({ChangedShare(ready1, ready2, level1.LevelLabel):0.000})");
            var mark = game.Mark();
            game.TapPlate(level2.Plates[1]);
            game.TapPlate(level2.Plates[0], settle: false);
            var failedAt = game.WaitForLog(mark, l => l.EndsWith("/False/False", StringComparison.Ordinal), "the wrong order").At;
            var burst = game.Burst("wrong-order", TimeSpan.FromSeconds(1.6));
            // The shake starts with the vibration; the pictures are placed by when they were grabbed, each between
            // the moment its grab began and the moment it ended.
            var shakeAt = game.WaitForLog(mark, l => l.EndsWith("] " + Vibration.LogText, StringComparison.Ordinal), "the shake's vibration").At;
            var still = burst.Where(b => b.Started >= failedAt && b.At <= shakeAt).Select(b => b.Shot).LastOrDefault();
            Assert.True(still != null, $"no screenshot between the wrong fold and the shake ({(shakeAt - failedAt).TotalSeconds:0.00} s apart)");
            var during = burst.Where(b => b.Started >= shakeAt && b.At <= shakeAt + TimeSpan.FromSeconds(ShakeSeconds)).ToList();
            Assert.True(during.Count >= 8, $"only {during.Count} screenshots during the {ShakeSeconds} s shake: too few to tell a shake from a still board");
            // The shake swings the board in three dimensions, in a random direction: one mostly towards the camera
            // changes the picture far less than one across it. So it is measured against the resting board's own
            // change in the moments before it, which is nothing at all when no line runs on it.
            var resting = burst.Where(b => b.Started >= shakeAt - TimeSpan.FromSeconds(0.15) && b.At <= shakeAt).ToList();
            Assert.True(resting.Count >= 3, $"only {resting.Count} screenshots in the 0.15 s before the shake");
            var noise = resting.Max(b => RegionDifference(still!, b.Shot, level2.Board));
            var shaking = during.Max(b => RegionDifference(still!, b.Shot, level2.Board));
            Say($"The shake: {during.Count} screenshots in its {ShakeSeconds} s, largest change {shaking:0.0000}; the resting board's {noise:0.0000} over {resting.Count}");
            Assert.True(shaking > MathF.Max(0.002f, 4f * noise), $"the level did not shake after the wrong order (largest change {shaking:0.0000} over {during.Count} screenshots, the resting board's {noise:0.0000})");
            Assert.True(RegionDifference(still!, ready2, level2.Board) > 0.02f, "both plates were not folded before the shake");
            game.WaitForShot("wrong-order-reset", s => RegionDifference(s, ready2, level2.Board) < 0.01f);

            // A folded plate unfolds when it is tapped where it now lies.
            var first = level2.Plates[0];
            Assert.True(first.Folded != null, $"plate {first.Name} cannot fold on its own");
            game.TapPlate(first);
            var folded = game.WaitForStill("plate-folded");
            Assert.True(RegionDifference(folded, ready2, level2.Board) > 0.01f, "the first plate did not fold");
            game.ClickFor(first.Folded!.Value, l => l.EndsWith("] Return " + first.Name, StringComparison.Ordinal), $"\"Return {first.Name}\" after a tap on the folded plate", board: true);
            game.WaitForShot("plate-unfolded", s => RegionDifference(s, ready2, level2.Board) < 0.01f);

            // The hint is paid by a rewarded video: its countdown runs out, it is closed, and the hinted plate blinks.
            mark = game.Mark();
            // The hint restores the board before it starts: the board's next tap waits from this click.
            game.ClickFor(level2.Hint, l => l.EndsWith("] Show Reward", StringComparison.Ordinal), "\"Show Reward\" after a tap on the hint button", board: true);
            game.WatchVideo("hint-video", level2, mark);
            game.ClickFor(level2.VideoClose, l => l.EndsWith("] Applovin reward Closed", StringComparison.Ordinal), "the video closing after a tap on its close button");
            game.WaitForLog(mark, l => l.EndsWith("] Start Hint", StringComparison.Ordinal), "the hint starting");
            game.WaitForLog(mark, l => l.EndsWith($"] {first.Name}/{first.Index}", StringComparison.Ordinal), "the first hinted plate");
            var blinks = game.Burst("hint-blink", TimeSpan.FromSeconds(1.4));
            Assert.False(Screenshot.Near(blinks[^1].Shot.At(VideoProbe), AdOverlayView.VideoBackdropColor, 0.04f), "the video is still on the screen");
            // The paper blinks over a background of nearly its own colour: a small change, but the resting plate does not change at all.
            var hinted = Blinking(blinks, first.Open);
            var other = Blinking(blinks, level2.Plates[1].Open);
            Assert.True(hinted > 0.002f && other < hinted / 4f, $"the hinted plate does not blink (its change {hinted:0.000}, the other plate's {other:0.000})");
            // Under the hint only the blinking plate takes a tap; folding it passes the blinking to the next one.
            for (var i = 0; i + 1 < level2.Plates.Count; i++)
            {
                var next = level2.Plates[i + 1];
                game.ClickFor(level2.Plates[i].Open, l => l.EndsWith($"] {next.Name}/{next.Index}", StringComparison.Ordinal), $"the hint passing to {next.Name} after a tap on {level2.Plates[i].Name}", board: true);
            }
            game.TapBoard(level2.Plates[^1].Open);
            game.WaitForShot("level-2-won", s => Screenshot.Near(s.At(level2.Next + new Vector2(-100f, 0f)), NextGreen, 0.08f));
            game.PressNext(level2);
            game.AwaitTaps();
            var ready3 = game.WaitForStill("level-3", after: s => !Screenshot.Near(s.At(level2.Next + new Vector2(-100f, 0f)), NextGreen, 0.08f));

            // The theme picker opens from its button and closes with its close button.
            mark = game.Mark();
            game.Click(level2.ThemeButton);
            game.AwaitPanel(mark, "ThemePanel");
            game.WaitForShot("picker-open", s => Screenshot.Near(s.At(level2.PickerSheet), PickerSheetColor, 0.05f));
            game.Click(level2.PickerClose);
            game.WaitForShot("picker-closed", s => RegionDifference(s, ready3, level2.Board) < 0.01f);

            // Quitting through the close button saves: the profile written by moving on is removed first, the quit writes it again.
            Assert.Equal(3, SavedProfile(prefs).GetProperty("Level").GetInt32());
            File.Delete(prefs);
            game.CloseWindow();
            Assert.Equal(3, SavedProfile(prefs).GetProperty("Level").GetInt32());
        }

        // A profile on theme 1's last special level: solved by taps, the unlock offer taken through its video.
        var stored = JsonNode.Parse(File.ReadAllText(prefs))!.AsObject();
        stored["Profile"] = Profile(10, 1, 1);
        File.WriteAllText(prefs, stored.ToJsonString());
        Screenshot ready11;
        using (var game = new PlayedGame(display, data, shots))
        {
            var readySpecial = game.WaitForBoard("special-level", special);
            Assert.True(RegionDifference(readySpecial, shots.Get("level-1"), Backdrop) > 0.02f, "the special level shows the first level's background, not its theme's");
            game.TapAll(special.Plates);
            game.AwaitWinPanel();
            game.WaitForShot("unlock-offer", s => Screenshot.Near(s.At(special.Unlock + new Vector2(80f, 0f)), UnlockOrange, 0.08f));
            var unlocking = game.Mark();
            game.ClickFor(special.Unlock, l => l.EndsWith("] Show Reward", StringComparison.Ordinal), "\"Show Reward\" after a tap on the unlock button");
            game.WatchVideo("unlock-video", special, unlocking);
            game.ClickFor(special.VideoClose, l => l.EndsWith("] Applovin reward Closed", StringComparison.Ordinal), "the video closing after a tap on its close button");
            ready11 = game.WaitForStill("after-unlock", after: s => IsHintOrange(s.At(special.Hint + HintBody)));
            Assert.False(Screenshot.Near(ready11.At(VideoProbe), AdOverlayView.VideoBackdropColor, 0.04f), "the video is still on the screen");
            var saved = SavedProfile(prefs);
            Assert.Equal(11, saved.GetProperty("Level").GetInt32());
            Assert.Equal(1, saved.GetProperty("ThemesState")[1].GetInt32());
            Assert.Equal(1, saved.GetProperty("ActivateTheme").GetInt32());

            // The picker chooses the paper theme again: the background behind the board changes at once.
            var picking = game.Mark();
            game.Click(special.ThemeButton);
            game.AwaitPanel(picking, "ThemePanel");
            game.WaitForShot("picker-unlocked", s => Screenshot.Near(s.At(special.PickerSheet), PickerSheetColor, 0.05f));
            game.Click(special.ThemeCells[0]);
            game.WaitForShot("paper-chosen", s => IsRingOrange(s.At(special.ChosenCellRing)));
            game.Key("Escape", Plicata.Engine.Input.Key.Escape);
            var paper = game.WaitForStill("paper-background");
            Assert.True(RegionDifference(paper, ready11, Backdrop) > 0.02f, "choosing the paper theme left the background as it was");
            Assert.True(RegionDifference(paper, shots.Get("level-1"), Backdrop) < 0.02f, "the chosen paper theme's background is not the one the game started with");
            game.CloseWindow();
            // The chosen theme is written by the quit alone.
            Assert.Equal(0, SavedProfile(prefs).GetProperty("ActivateTheme").GetInt32());
        }

        // Back on the same data folder: the game opens at level 11 on the paper background.
        using (var game = new PlayedGame(display, data, shots))
        {
            game.WaitForShot("restart-splash", s => Screenshot.Near(s.At(new Vector2(8f, 8f)), SplashBackdrop, 0.03f) && !IsHintOrange(s.At(special.Hint + HintBody)));
            // The level slides in after the splash and says when its board takes taps; then it rests where the last run left it.
            game.AwaitTaps();
            var again = game.WaitForStill("restarted", after: s => IsHintOrange(s.At(special.Hint + HintBody))
                && RegionDifference(s, shots.Get("paper-background"), special.Board) < 0.02f);
            Assert.True(ChangedShare(again, ready11, special.LevelLabel) < 0.001f, "the restarted game's level label is not level 11's");
            Assert.True(ChangedShare(again, shots.Get("level-1"), special.LevelLabel) > 0.002f, "the restarted game shows level 1's label");
            Assert.True(RegionDifference(again, shots.Get("paper-background"), special.Board) < 0.02f, "the restarted board is not level 11's");
            Assert.True(RegionDifference(again, shots.Get("paper-background"), Backdrop) < 0.02f, "the restarted game lost the chosen background");
            game.CloseWindow();
        }
        Say($"Full play-through passed in {clock.Elapsed.TotalSeconds:0} s; {shots.Count} screenshots in {artefacts}");
    }

    private void Say(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }

    // The game's own colours for its win panel's buttons and its splash.
    private static readonly Color NextGreen = new(0.27f, 0.72f, 0.45f, 1f);
    private static readonly Color UnlockOrange = new(1f, 0.62f, 0.22f, 1f);
    private static readonly Color SplashBackdrop = new(0.98f, 0.96f, 0.92f, 1f);

    private static readonly Color PickerSheetColor = new(0.97f, 0.97f, 0.99f, 1f);

    /// <summary>Below the video's progress track, above the banner, clear of the HUD and the board: its backdrop while it is up.</summary>
    private static readonly Vector2 VideoProbe = new(Width / 2f, Height * 0.82f);

    /// <summary>A strip of background between the HUD's card and the board, clear of both (checked against the layouts).</summary>
    private static readonly (Vector2 Min, Vector2 Max) Backdrop = (new Vector2(20f, 160f), new Vector2(260f, 205f));

    /// <summary>How long the level shakes after a wrong order.</summary>
    private const double ShakeSeconds = 0.5;

    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    /// <summary>From the hint button's middle (its white bulb) to its orange face.</summary>
    private static readonly Vector2 HintBody = new(-30f, 0f);

    private static bool IsRingOrange(Color c) => c.R > 0.9f && c.G is > 0.45f and < 0.8f && c.B < 0.4f;

    private static bool IsHintOrange(Color c) => c.R > 0.85f && c.G is > 0.45f and < 0.75f && c.B < 0.4f;

    /// <summary>The largest change over a burst of a 50-pixel square round <paramref name="centre"/>.</summary>
    private static float Blinking(List<(DateTime Started, DateTime At, Screenshot Shot)> burst, Vector2 centre)
    {
        var box = (centre - new Vector2(25f), centre + new Vector2(25f));
        return burst.Max(b => RegionDifference(burst[0].Shot, b.Shot, box));
    }

    /// <summary>Where the hand showing a tap moves, with its burst, round the point it presses.</summary>
    private static (Vector2 Min, Vector2 Max) HandBox(Vector2 point) => (point - new Vector2(110f, 110f), point + new Vector2(130f, 160f));

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private static bool Inside(Vector2 p, (Vector2 Min, Vector2 Max)? box) =>
        box is { } b && p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y;

    private static float RegionDifference(Screenshot a, Screenshot b, (Vector2 Min, Vector2 Max) region, (Vector2 Min, Vector2 Max)? moving = null) =>
        Screenshot.Difference(a, b, region, moving);

    /// <summary>The share of pixels in a region (every second one) where the two screenshots differ plainly: a changed digit shows here.</summary>
    private static float ChangedShare(Screenshot a, Screenshot b, (Vector2 Min, Vector2 Max) region)
    {
        var changed = 0;
        var count = 0;
        for (var y = (int)region.Min.Y; y <= (int)region.Max.Y; y += 2)
        {
            for (var x = (int)region.Min.X; x <= (int)region.Max.X; x += 2)
            {
                var p = a.At(new Vector2(x, y));
                var q = b.At(new Vector2(x, y));
                changed += MathF.Max(MathF.Abs(p.R - q.R), MathF.Max(MathF.Abs(p.G - q.G), MathF.Abs(p.B - q.B))) > 0.25f ? 1 : 0;
                count++;
            }
        }
        return count == 0 ? 0f : changed / (float)count;
    }

    private static JsonElement SavedProfile(string prefs)
    {
        var root = JsonDocument.Parse(File.ReadAllText(prefs)).RootElement;
        return JsonDocument.Parse(root.GetProperty("Profile").GetString()!).RootElement;
    }

    /// <summary>The run's screenshots, numbered in the order they were taken and kept by name.</summary>
    private sealed class ShotBook(string folder)
    {
        private readonly Dictionary<string, Screenshot> _byName = [];

        public int Count { get; private set; }

        public string NextPath(string name) => Path.Combine(folder, $"{++Count:000}-{name}.png");

        public void Keep(string name, Screenshot shot) => _byName[name] = shot;

        public Screenshot Get(string name) => _byName[name];
    }


    /// <summary>
    /// One run of the game in the window, with the fresh ad key in its environment and its log read from the data
    /// folder. Every step waits on something the game logs or shows; a tap is sent once, and a tap the game does not
    /// answer fails the test.
    /// </summary>
    private sealed class PlayedGame : IDisposable
    {
        private readonly GameSession _session;
        private readonly ShotBook _shots;
        private readonly WindowGrab _grab;

        public PlayedGame(VirtualDisplay display, string data, ShotBook shots)
        {
            _shots = shots;
            _session = GameSession.Start(display, data, new Dictionary<string, string?> { [AdSdkKey.SettingName] = FreshKey() },
                "--ads-fill=always", "--ads-init-delay=0.2", "--ads-load-delay=0.3");
            _grab = new WindowGrab(display.Name, Window);
        }

        public string Window => _session.Window;

        private static string FreshKey()
        {
            const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
            return new string(Enumerable.Range(0, AdSdkKey.Length).Select(_ => alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)]).ToArray());
        }

        /// <summary>A point in the log: later waits look only at lines written after it.</summary>
        public int Mark() => _session.Mark();

        /// <summary>The first log line after <paramref name="mark"/> that passes, with the moment the game wrote it.</summary>
        public (string Line, DateTime At) WaitForLog(int mark, Func<string, bool> match, string what) => _session.Log.WaitFor(mark, match, what);

        public void Click(Vector2 pixel) => _session.Click(pixel);

        public void Key(string key, Plicata.Engine.Input.Key gameKey) => _session.Key(key, gameKey);

        /// <summary>One click and the line it must bring: a click the game does not answer fails.</summary>
        public (string Line, DateTime At) ClickFor(Vector2 pixel, Func<string, bool> match, string what, bool board = false) =>
            _session.ClickFor(pixel, match, what, board);

        /// <summary>Waits for the board to take taps again since the last action on it.</summary>
        public void AwaitTaps() => _session.AwaitTaps();

        /// <summary>Taps a plate once the board takes taps; unless told otherwise, waits for the fold to finish.</summary>
        public void TapPlate(GameLayout.Plate plate, bool settle = true)
        {
            ClickFor(plate.Open, l => l.EndsWith("] " + plate.Name, StringComparison.Ordinal), $"\"{plate.Name}\" after a tap on it", board: true);
            if (settle)
            {
                AwaitTaps();
            }
        }

        /// <summary>One tap on the board once it takes taps, for a tap whose answer is on the screen rather than in the log.</summary>
        public void TapBoard(Vector2 pixel) => _session.TapBoard(pixel);

        /// <summary>Waits for the win panel, raised by the level's last tap, to have come fully in.</summary>
        public void AwaitWinPanel() => _session.AwaitPanel(_session.BoardMark, "WinPanel");

        /// <summary>Waits for the game to log that the panel (by its object's name) has come fully in, after <paramref name="mark"/>.</summary>
        public void AwaitPanel(int mark, string panel) => _session.AwaitPanel(mark, panel);

        /// <summary>Taps every plate in order; the last tap solves the level, and what follows is the caller's to wait for.</summary>
        public void TapAll(IReadOnlyList<GameLayout.Plate> plates)
        {
            for (var i = 0; i < plates.Count; i++)
            {
                TapPlate(plates[i], settle: i + 1 < plates.Count);
            }
        }

        /// <summary>
        /// The win panel's next button; an interstitial that comes up is watched and closed as a player would. The
        /// game decides in the frame that takes the click, so once the panel has gone the log already says whether
        /// an interstitial showed.
        /// </summary>
        public void PressNext(GameLayout layout)
        {
            AwaitWinPanel();
            var mark = Mark();
            // The next level's slide-in ends with the board taking taps: its first tap waits from here.
            _session.ExpectBoardAfter(mark);
            Click(layout.Next);
            _session.WaitForLine(mark, "WinPanel" + PanelAnimator.HiddenLogSuffix);
            WaitForShot("win-panel-gone", s => !Screenshot.Near(s.At(layout.Next + new Vector2(-100f, 0f)), NextGreen, 0.08f));
            if (!_session.Log.Lines().Skip(mark - _session.Log.FirstLine).Any(l => l.EndsWith("] Show Inter", StringComparison.Ordinal)))
            {
                return;
            }
            // Its close button shows only after the card's own countdown.
            _session.WaitForLine(mark, AdOverlayView.LogLine(AdOverlayKind.Interstitial, false));
            WaitForShot("interstitial", s => Screenshot.Near(s.At(new Vector2(12f, Height / 2f)), AdOverlayView.BackdropColor, 0.08f));
            _session.WaitForLine(mark, AdOverlayView.LogLine(AdOverlayKind.Interstitial, true));
            ClickFor(layout.InterstitialClose, l => l.EndsWith("] Applovin Inter Closed", StringComparison.Ordinal), "the interstitial closing after a tap on its close button");
        }

        /// <summary>A rewarded video comes up and runs its countdown until the reward is earned, shown on its disc.</summary>
        public void WatchVideo(string name, GameLayout layout, int mark)
        {
            _session.WaitForLine(mark, AdOverlayView.LogLine(AdOverlayKind.Rewarded, false));
            WaitForShot(name, s => Screenshot.Near(s.At(VideoProbe), AdOverlayView.VideoBackdropColor, 0.04f));
            _session.WaitForLine(mark, AdOverlayView.LogLine(AdOverlayKind.Rewarded, true));
            WaitForShot(name + "-earned", s => Screenshot.Near(s.At(layout.VideoDisc), AdOverlayView.BadgeColor, 0.06f));
        }

        private Screenshot Take(string name) => _session.Capture(_shots.NextPath(name));

        /// <summary>Screenshots until one passes; that one is kept under <paramref name="name"/>.</summary>
        public Screenshot WaitForShot(string name, Func<Screenshot, bool> test, TimeSpan? patience = null)
        {
            var until = DateTime.UtcNow + (patience ?? GameLog.Patience);
            while (true)
            {
                var shot = Take(name);
                if (test(shot))
                {
                    _shots.Keep(name, shot);
                    return shot;
                }
                if (DateTime.UtcNow > until)
                {
                    throw new TimeoutException($"the screen never showed {name}; the last screenshot is kept beside the others. Log:\n{_session.Log.Tail()}");
                }
            }
        }

        /// <summary>
        /// Waits until the window stays the same over three screenshots in a row (and the extra test holds): two
        /// alike could be one long frame caught twice in the middle of a motion. The fold lines' running dashes keep
        /// a little change going on a resting board.
        /// </summary>
        public Screenshot WaitForStill(string name, Func<Screenshot, bool>? after = null, (Vector2 Min, Vector2 Max)? moving = null)
        {
            Screenshot? previous = null;
            var stillPairs = 0;
            return WaitForShot(name, s =>
            {
                // The fold lines' dashes never stop running round the plates: a resting board of many plates differs by up
                // to about 0.006 between two pictures. A slide, a fold or a fade between backgrounds moves several times that.
                var still = previous != null && RegionDifference(previous, s, (Vector2.Zero, new Vector2(Width, Height)), moving) < 0.01f;
                stillPairs = still ? stillPairs + 1 : 0;
                previous = s;
                return stillPairs >= 2 && (after == null || after(s));
            });
        }

        /// <summary>The level has slid in and rests: every plate shows its face-up paper where the layout says.</summary>
        public Screenshot WaitForBoard(string name, GameLayout layout, (Vector2 Min, Vector2 Max)? moving = null)
        {
            AwaitTaps();
            return WaitForStill(name, s => layout.Plates.All(p => Inside(p.Open, moving) || Screenshot.Near(s.At(p.Open), Front, 0.03f)), moving);
        }

        /// <summary>
        /// Pictures as fast as the X server gives them for a while, each with the moments its grab began and
        /// ended; they are written to the folder afterwards, so the writing costs no pictures.
        /// </summary>
        public List<(DateTime Started, DateTime At, Screenshot Shot)> Burst(string name, TimeSpan length)
        {
            _session.AssertStillRunning();
            var list = new List<(DateTime, DateTime, Screenshot)>();
            var until = DateTime.UtcNow + length;
            while (DateTime.UtcNow < until)
            {
                var started = DateTime.UtcNow;
                var shot = _grab.Take();
                list.Add((started, DateTime.UtcNow, shot));
                // A frame lasts at least a sixtieth of a second: grabbing faster only repeats pictures.
                Thread.Sleep(10);
            }
            foreach (var (_, _, shot) in list)
            {
                shot.Save(_shots.NextPath(name));
            }
            return list;
        }

        /// <summary>The window's close button; the game must save and end with 0.</summary>
        public void CloseWindow()
        {
            var run = _session.Close();
            Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}: {run.Error}");
        }

        public void Dispose()
        {
            _grab.Dispose();
            _session.Dispose();
        }
    }
}
