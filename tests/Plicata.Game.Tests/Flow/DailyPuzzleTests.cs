/*
 * Exercises the daily puzzle in three layers: the level made from a date, the streak record kept
 * in the preference store, and play in a booted game. The first tests call DailyLevel directly and
 * compare what it makes, and the next ones seed a PreferenceStore and read it through DailyRecord.
 * The last ones boot a game, fix the date with Daily, wait with UntilDaily and fold plates with
 * Solve and Tap. Daily has to run before the puzzle is started, because the expected captions and
 * stored dates rest on the date it sets.
 */
using System.Diagnostics;
using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Input;
using Plicata.Engine.Rendering;
using Plicata.Engine.Storage;
using Plicata.Game.Tests.Board;

namespace Plicata.Game.Tests.Flow;

public class DailyPuzzleTests
{
    private static ContentPaths Content => new(BoardScene.ContentRoot());

    /// <summary>
    /// A Monday, so its difficulty is 3; the "15 Jun" captions and the stored date in the booted
    /// tests follow from it.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 6, 15);

    // ---- the day's level ----

    [Fact]
    public void Every_day_of_a_year_gives_a_proven_puzzle_with_one_passing_order_over_the_catalogues_pictures()
    {
        var pictures = DailyLevel.CataloguePictures(Content);
        Assert.Equal(60, pictures.Count);
        Assert.All(pictures, p => Assert.Matches("^pictures/(garden|sea|night|kitchen|forest|city)-[0-9]{2}\\.svg$", p));
        var used = new HashSet<string>();
        // Stops when AddDays reaches 1 January 2028, so 365 levels are made and checked.
        for (var day = new DateOnly(2027, 1, 1); day.Year == 2027; day = day.AddDays(1))
        {
            var level = DailyLevel.Make(Content, pictures, day);
            var result = LevelChecker.Check(level.File);
            Assert.True(result.Passed, $"{day}: {result.Line}");
            // No passing order would make the day unsolvable, and a second one would make the
            // answer ambiguous.
            Assert.Equal(1, result.PassingOrders);
            Assert.Equal(LevelGenerator.PlanFor(DailyLevel.DifficultyOf(day)).Plates, level.File.Plates.Count);
            used.Add(Content.Display(level.File.Picture));
        }
        // 365 days over 60 pictures must repeat some, so the bound only shows that the choice
        // spreads over the catalogue instead of staying on a few.
        Assert.True(used.Count > 40, $"a year of puzzles used only {used.Count} of the 60 pictures");
    }

    [Fact]
    public void Every_player_gets_the_same_puzzle_on_a_day_and_another_the_next_day()
    {
        var pictures = DailyLevel.CataloguePictures(Content);
        var one = DailyLevel.Make(Content, pictures, Day);
        // The spread makes a new list with the same order, so equal output cannot depend on
        // passing the same list instance.
        var again = DailyLevel.Make(Content, [.. pictures], Day);
        var next = DailyLevel.Make(Content, pictures, Day.AddDays(1));

        Assert.Equal(one.Json, again.Json);
        Assert.NotEqual(one.Json, next.Json);
        Assert.Equal("Daily 2026-06-15", one.File.Name);
    }

    /// <summary>
    /// The rows sit on both edges of a day: one second after 23:59:59Z the date changes.
    /// AdjustToUniversal keeps the parsed instant in UTC; a plain parse would turn it into the
    /// machine's local time and tie the result to its time zone.
    /// </summary>
    [Theory]
    [InlineData("2026-06-15T00:00:00Z", "2026-06-15")]
    [InlineData("2026-06-15T23:59:59Z", "2026-06-15")]
    [InlineData("2026-06-16T00:00:00Z", "2026-06-16")]
    public void The_day_is_the_UTC_date(string instant, string day) =>
        Assert.Equal(DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture),
            DailyLevel.Today(DateTime.Parse(instant, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal)));

    /// <summary>
    /// The rows fit the weekday counted from Monday as 1, plus 2: the Thursday gives 4 + 2 = 6 and
    /// the Saturday 6 + 2 = 8.
    /// </summary>
    [Theory]
    [InlineData(2026, 6, 15, 3)] // a Monday
    [InlineData(2026, 6, 18, 6)]
    [InlineData(2026, 6, 20, 8)]
    [InlineData(2026, 6, 21, 9)] // a Sunday
    public void The_weekday_sets_the_difficulty(int year, int month, int day, int difficulty) =>
        Assert.Equal(difficulty, DailyLevel.DifficultyOf(new DateOnly(year, month, day)));

    // ---- the record in prefs.json ----

    public static TheoryData<string?, string?, string?, string[], int, int, int> Solves => new()
    {
        // last date, streak, best | days solved in turn | streak, best, and the streak shown on the last day
        { null, null, null, ["2026-06-15"], 1, 1, 1 },
        { "2026-06-14", "4", "6", ["2026-06-15"], 5, 6, 5 },
        { "2026-06-14", "6", "6", ["2026-06-15", "2026-06-16"], 8, 8, 8 },
        { "2026-06-12", "4", "6", ["2026-06-15"], 1, 6, 1 },
        // The same day twice counts once; a day before the last solved one (a clock turned back) changes nothing.
        { "2026-06-15", "3", "3", ["2026-06-15", "2026-06-14"], 3, 3, 3 },
    };

    /// <summary>
    /// In the third row a streak of 6 ending on the 14th becomes 7 on the 15th and 8 on the 16th,
    /// lifting the best from 6 to 8. In the fourth the last solve is three days old, so the streak
    /// restarts at 1 while the best stays 6.
    /// </summary>
    [Theory]
    [MemberData(nameof(Solves))]
    public void A_solved_day_extends_the_streak_only_from_the_day_before(string? last, string? streak, string? best, string[] days, int expectedStreak, int expectedBest, int shown)
    {
        var store = new PreferenceStore();
        Put(store, DailyRecord.LastDateKey, last);
        Put(store, DailyRecord.StreakKey, streak);
        Put(store, DailyRecord.BestKey, best);

        var record = DailyRecord.Load(store);
        foreach (var day in days)
        {
            record.Record(store, DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(expectedStreak, record.Streak);
        Assert.Equal(expectedBest, record.Best);
        // Dates written year first sort as text in date order, so Max finds the latest day even in
        // the row that lists an earlier day second.
        var lastDay = DateOnly.Parse(days.Max()!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(shown, record.StreakOn(lastDay));
        // Two days on, a whole day has passed without a solve, so the streak shown is 0.
        Assert.Equal(0, record.StreakOn(lastDay.AddDays(2)));
        // A second load from the same store shows that Record wrote its result there and did not
        // only change the object.
        var reread = DailyRecord.Load(store);
        Assert.Equal((record.LastDate, record.Streak, record.Best), (reread.LastDate, reread.Streak, reread.Best));
    }

    /// <summary>
    /// Date and streak stand or fall together: a bad date drops the streak, a bad streak drops the
    /// date, and a streak without a date is dropped too. A best that is unreadable or below the
    /// streak is replaced by the streak, so 7 against 5 reads as 7; a valid best outlives a dropped
    /// streak.
    /// </summary>
    public static TheoryData<string?, string?, string?, string[], int, int> BadValues => new()
    {
        // stored last date, streak, best | keys dropped | streak and best read
        { "15/06/2026", "3", "5", [DailyRecord.LastDateKey, DailyRecord.StreakKey], 0, 5 },
        { "2026-06-15", "-3", "5", [DailyRecord.StreakKey, DailyRecord.LastDateKey], 0, 5 },
        { "2026-06-15", "2", "lots", [DailyRecord.BestKey], 2, 2 },
        { "2026-06-15", "7", "5", [DailyRecord.BestKey], 7, 7 },
        { null, "4", "4", [DailyRecord.StreakKey], 0, 4 },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void Values_the_game_could_not_have_written_are_dropped_with_one_warning(string? last, string? streak, string? best, string[] dropped, int expectedStreak, int expectedBest)
    {
        var store = new PreferenceStore();
        Put(store, DailyRecord.LastDateKey, last);
        Put(store, DailyRecord.StreakKey, streak);
        Put(store, DailyRecord.BestKey, best);
        // This key belongs to the profile, so cleaning up the daily record must leave it alone.
        store.SetString(GameManager.ProfileKey, "untouched");
        using var log = Log.Capture();

        var record = DailyRecord.Load(store);

        // Two dropped keys still give a single warning, which has to name both.
        var warning = Assert.Single(log.Texts(LogLevel.Warning));
        Assert.All(dropped, key => Assert.Contains(key, warning, StringComparison.Ordinal));
        Assert.Equal(expectedStreak, record.Streak);
        Assert.Equal(expectedBest, record.Best);
        Assert.Equal("untouched", store.GetString(GameManager.ProfileKey));
        // What is left reads back without a second warning.
        using var again = Log.Capture();
        // The first load must have removed the bad keys from the store itself, or this one would
        // warn again.
        DailyRecord.Load(store);
        Assert.Empty(again.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// A null leaves the key absent, which is how the rows express a value that was never stored.
    /// </summary>
    private static void Put(PreferenceStore store, string key, string? value)
    {
        if (value != null)
        {
            store.SetString(key, value);
        }
    }

    // ---- in the booted game ----

    [Fact]
    public void The_daily_is_played_outside_the_profile_and_next_returns_to_the_current_level()
    {
        using var game = BootedGame.Boot();
        // Kept because the daily replaces the current level, and Next must bring this one back.
        var profileLevel = GamePlayController.CurrentLevel!.name;
        var daily = Daily(game);
        game.Click(game.Ui.mainPanel!.btnDaily!);
        UntilDaily(game);

        var level = GamePlayController.CurrentLevel!;
        Assert.StartsWith("Daily 2026-06-15", level.name, StringComparison.Ordinal);
        Assert.Equal("Daily puzzle · 15 Jun", game.Ui.mainPanel.txtLevel!.text);
        Assert.False(game.Ui.mainPanel.LevelNormal!.sceneObject.activeSelf);
        // Taken while the daily is on the board and compared after Next, so a solve that touched
        // the profile would show.
        var profileBefore = game.World.Preferences.GetString(GameManager.ProfileKey);

        Solve(game, level);
        game.Step(120);

        var win = game.Ui.winPanel!;
        Assert.True(win.IsVisible());
        Assert.False(win.IsOfferShown);
        Assert.True(win.txtDaily!.sceneObject.activeInHierarchy);
        // No daily was solved before in this game, so the first solve makes both the streak and
        // the best 1.
        Assert.Equal("Daily puzzle solved · streak 1 day (best 1)", win.txtDaily.text);
        var stored = game.StoredPreferences();
        Assert.Equal("2026-06-15", stored.GetString(DailyRecord.LastDateKey));
        Assert.Equal("1", stored.GetString(DailyRecord.StreakKey));
        Assert.Equal("1", stored.GetString(DailyRecord.BestKey));

        // Next leaves the daily instead of advancing the profile: the earlier level returns and
        // the counter is still 1.
        game.Click(game.NextButton);
        game.UntilPlayable();
        game.Step(60);

        Assert.False(daily.IsPlaying);
        Assert.Equal(profileLevel, GamePlayController.CurrentLevel!.name);
        Assert.Equal("Level 1", game.Ui.mainPanel.txtLevel!.text);
        Assert.Equal(profileBefore, game.World.Preferences.GetString(GameManager.ProfileKey));
        Assert.Equal(1, game.Game.Profile!.Level);
    }

    [Fact]
    public void Retry_starts_the_daily_again_and_the_D_key_and_a_second_press_do_not_stack_puzzles()
    {
        using var game = BootedGame.Boot();
        var daily = Daily(game);
        game.Backend.KeyPress(Key.D);
        game.Step();
        UntilDaily(game);
        var first = GamePlayController.CurrentLevel!;
        // One plate is folded first so that the retry has progress to throw away; without it the
        // IsDone checks at the end would prove nothing.
        var plate = LevelChecker.IndexOrder(first)[0];
        Tap(game, plate);
        Assert.True(plate.IsDone);

        // Pressing again during the daily must leave the very same level object on the board.
        game.Click(game.Ui.mainPanel!.btnDaily!);
        game.Step(60);
        Assert.Same(first, GamePlayController.CurrentLevel);

        game.Click(game.Ui.mainPanel.btnRetry!);
        // The rebuilt level slides in first; 0.2 s is added as a margin.
        game.StepSeconds(LevelCreator.SlideSeconds + 0.2);

        var again = GamePlayController.CurrentLevel!;
        Assert.NotSame(first, again);
        Assert.True(daily.IsPlaying);
        Assert.All(again.Plates, p => Assert.False(p.IsDone));
        Assert.Equal("Daily puzzle · 15 Jun", game.Ui.mainPanel.txtLevel!.text);
        Assert.Equal(1, game.Game.Profile!.Level);
    }

    [Fact]
    public void The_days_level_is_laid_out_on_a_worker_and_built_in_a_few_milliseconds()
    {
        using var game = BootedGame.Boot();
        var daily = Daily(game);
        // No frame runs between Play and the check, so the puzzle is seen while it is still being
        // made.
        daily.Play();
        Assert.True(daily.IsMaking);
        UntilDaily(game);

        // Only the build has an upper limit. The worker's time varies with the machine, so it just
        // has to have been measured.
        Assert.InRange(daily.LastTimings.Build, 0.0, 50.0);
        Assert.True(daily.LastTimings.Worker > 0.0);
    }

    /// <summary>
    /// Fixes the world's date so the result does not depend on the day the tests run. Call it
    /// before the puzzle is started.
    /// </summary>
    private static DailyPuzzle Daily(BootedGame game)
    {
        var daily = game.World.FindObjectOfType<DailyPuzzle>()!;
        game.World.State<DailySettings>().Date = Day;
        return daily;
    }

    // The worker's layout takes real time while headless frames take almost none: frames run until it is on the board.
    private static void UntilDaily(BootedGame game)
    {
        var daily = game.World.FindObjectOfType<DailyPuzzle>()!;
        var clock = Stopwatch.StartNew();
        // The limit is real time, not a frame count, because the worker runs on real time; after
        // 20 seconds the loop gives up and the assert below reports it.
        while (!(daily.IsPlaying && game.World.State<BoardState>().IsCanPlay) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            game.Step();
        }
        Assert.True(daily.IsPlaying, "the daily puzzle never came on the board");
        // Then it slides in, half a second.
        game.StepSeconds(LevelCreator.SlideSeconds + 0.2);
        game.UntilPlayable();
    }

    /// <summary>
    /// Folds the plates in the order IndexOrder gives. Checking after each tap names the first
    /// plate that did not fold, instead of failing later on a missing win panel.
    /// </summary>
    private static void Solve(BootedGame game, LevelCreator level)
    {
        foreach (var plate in LevelChecker.IndexOrder(level))
        {
            Tap(game, plate);
            Assert.True(plate.IsDone, $"the tap did not fold the {plate.Direct} plate");
        }
    }

    private static void Tap(BootedGame game, PlateRotation plate)
    {
        var camera = game.World.FindObjectOfType<Camera>()!;
        // The tap point lies inside the plate in world units and goes through the camera, so it
        // holds for any screen size.
        game.Backend.Click(camera.WorldToScreenPoint(new Vector3(CheckBoard.Inside(plate), 0f)));
        game.Step();
        // The step above delivers the click. These frames let the fold finish before the next tap,
        // and the cap of 120 keeps a stuck plate from hanging the test; callers check IsDone
        // themselves.
        for (var i = 0; i < 120 && (game.World.State<BoardState>().IsBusy || plate.IsRotate); i++)
        {
            game.Step();
        }
    }
}
