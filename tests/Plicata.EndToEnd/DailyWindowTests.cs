using System.Diagnostics;
using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;
using Plicata.Engine.Sdk;
using Plicata.Engine.Storage;
using Plicata.Engine.Ui;

namespace Plicata.EndToEnd;

/// <summary>
/// The daily puzzle in the real window: the HUD's Daily control puts the day's generated level on the board, the
/// player folds it in its one passing order, the win panel shows the streak, Next brings back level 1, and
/// prefs.json keeps the day beside an untouched profile. The day is fixed on the command line, so the level is known.
/// </summary>
public sealed class DailyWindowTests : IDisposable
{
    private const string Day = "2026-06-16";

    private readonly string _folder = Directory.CreateTempSubdirectory("plicata-daily-e2e-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private sealed record DailyLayout(Vector2 Daily, IReadOnlyList<GameLayout.Plate> Plates, (Vector2 Min, Vector2 Max) Streak, (Vector2 Min, Vector2 Max) Label);

    // The same scene on the headless backend at the window's size, with the daily of the same day on its board.
    private static DailyLayout Measure(int width, int height)
    {
        PlatformSdks.Reset();
        try
        {
            var world = new World(new HeadlessBackend(width, height, 1f / 60f));
            GameScenes.Register(world, GameContent.Load(world, new ContentPaths(Path.Combine(Tools.RepoRoot(), "content"))));
            world.LoadScene(GameScenes.MainName);
            for (var i = 0; i < 90; i++)
            {
                world.Step(1f / 60f);
            }
            var hud = UIMainManager.Instance!.mainPanel!;
            var daily = GameLayout.Centre(hud.btnDaily!.GetComponent<RectTransform>()!);
            var puzzle = world.FindObjectOfType<DailyPuzzle>()!;
            world.State<DailySettings>().Date = DailyLevel.Parse(Day);
            puzzle.Play();
            var clock = Stopwatch.StartNew();
            while (!puzzle.IsPlaying && clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                world.Step(1f / 60f);
            }
            Assert.True(puzzle.IsPlaying, "the daily puzzle never came on the headless board");
            for (var i = 0; i < 60; i++)
            {
                world.Step(1f / 60f);
            }
            var camera = world.FindObjectOfType<Camera>()!;
            var level = GamePlayController.Instance!._level!;
            var plates = LevelChecker.IndexOrder(level)
                .Select(p => new GameLayout.Plate(p.name, p.Index, camera.WorldToScreenPoint(new System.Numerics.Vector3(CheckBoard.Inside(p), 0f)), null))
                .ToList();
            // The win panel as the daily's win raises it, for where its streak line shows.
            GamePlayController.Instance!.CompleteLevel();
            for (var i = 0; i < 150; i++)
            {
                world.Step(1f / 60f);
            }
            var streakLine = UIMainManager.Instance!.winPanel!.txtDaily!;
            Assert.True(streakLine.sceneObject.activeInHierarchy, "the headless win panel shows no streak line");
            var streak = GameLayout.Corners(streakLine.rectTransform);
            return new DailyLayout(daily, plates, streak, GameLayout.Corners(hud.txtLevel!.rectTransform));
        }
        finally
        {
            PlatformSdks.Reset();
        }
    }

    // Tall, the Daily control stands in the strip below the level card; wide, atop the left column.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_daily_is_started_from_the_HUD_solved_in_the_window_and_leaves_the_profile_as_it_was(int width, int height)
    {
        var layout = Measure(width, height);
        var level1 = GameLayout.Measure(width, height, null);
        var data = Path.Combine(_folder, "data");
        using var display = VirtualDisplay.Start();
        using var game = GameSession.Start(display, data, null, "--daily-date", Day, "--fake-ads",
            "--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture), "--height", height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.AwaitTaps();
        using var before = game.Capture(Path.Combine(_folder, "level-1.png"));

        var mark = game.Mark();
        game.ClickFor(layout.Daily, DailyPuzzle.OnBoardLogPrefix + Day + " on the board");
        game.ExpectBoardAfter(mark);
        game.AwaitTaps();
        using var onBoard = game.Capture(Path.Combine(_folder, "daily.png"));
        Assert.True(Screenshot.Difference(before, onBoard, layout.Label) > 0.002f, "the HUD's label did not change for the daily puzzle");

        var solving = game.Mark();
        foreach (var plate in layout.Plates)
        {
            game.TapPlate(plate);
        }
        game.WaitForLine(solving, DailyPuzzle.OnBoardLogPrefix + Day + DailyPuzzle.SolvedLogText + ": streak 1, best 1");
        game.AwaitPanel(solving, "WinPanel");
        using var won = game.CaptureUntil(Path.Combine(_folder, "daily-won.png"), s => BrightShare(s, layout.Streak) > 0.015f, $"the streak under the next control at {layout.Streak}");

        game.ClickFor(level1.Next, LevelCreator.TakesTapsLogLine);
        using var after = game.Capture(Path.Combine(_folder, "back.png"));
        Assert.True(Screenshot.Difference(before, after, layout.Label) < 0.002f, "the HUD's label is not level 1's again");
        var run = game.Close();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");

        var prefs = new PreferenceStore(data);
        Assert.Equal(Day, prefs.GetString(DailyRecord.LastDateKey));
        Assert.Equal("1", prefs.GetString(DailyRecord.StreakKey));
        Assert.Equal("1", prefs.GetString(DailyRecord.BestKey));
        Assert.Contains("\"Level\":1,", prefs.GetString(GameManager.ProfileKey), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("16/06/2026")]
    [InlineData("2026-13-01")]
    [InlineData("tomorrow")]
    public void A_daily_date_that_does_not_read_is_refused(string date)
    {
        var run = Tools.RunGame(null, TimeSpan.FromSeconds(60), "--daily-date", date, "--headless", "--frames", "3", "--data-dir", Path.Combine(_folder, "data"));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--daily-date wants a date written yyyy-MM-dd", run.Error, StringComparison.Ordinal);
    }

    // Share of the region's pixels that are near white: the streak's white letters on the backdrop.
    private static float BrightShare(Screenshot shot, (Vector2 Min, Vector2 Max) region)
    {
        var bright = 0;
        var all = 0;
        for (var y = region.Min.Y; y < region.Max.Y; y += 2f)
        {
            for (var x = region.Min.X; x < region.Max.X; x += 2f)
            {
                all++;
                if (Screenshot.Luminance(shot.At(new Vector2(x, y))) > 0.8f)
                {
                    bright++;
                }
            }
        }
        return all == 0 ? 0f : (float)bright / all;
    }
}
