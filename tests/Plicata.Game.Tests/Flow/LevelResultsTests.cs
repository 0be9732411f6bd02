/*
 * Checks the star rule on plain values, then plays a booted headless game through taps, keys and
 * button clicks and reads back what it stored. The long test is one story whose order matters:
 * each replay of level 1 is judged against the best that the rounds before it left in the store.
 * The last test starts from hand-written preferences instead, and looks at what the level list
 * shows and what remains in the store.
 */
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Input;

namespace Plicata.Game.Tests.Flow;

/// <summary>
/// The best result of a finished level, tallied from the board through real taps and kept in prefs.json under
/// "Results.&lt;id&gt;" beside the profile, with the stars it earns.
/// </summary>
public sealed class LevelResultsTests
{
    [Theory]
    [InlineData(0, false, 3)]
    [InlineData(1, false, 2)]
    [InlineData(0, true, 2)]
    [InlineData(1, true, 1)]
    [InlineData(2, false, 1)]
    [InlineData(7, true, 1)]
    public void Stars_are_three_without_a_slip_two_with_one_wrong_order_or_the_hint_and_one_otherwise(int wrongOrders, bool hint, int stars)
    {
        // Folds stays at 2 in each row, so only the slips and the hint vary. One wrong order or
        // the hint costs one star, both together cost two, and seven wrong orders with the hint
        // still leave 1.
        Assert.Equal(stars, new LevelResult { Folds = 2, WrongOrders = wrongOrders, Hint = hint }.Stars);
    }

    [Fact]
    public void A_retry_carries_the_slips_over_a_better_replay_replaces_the_best_and_a_worse_one_does_not()
    {
        using var game = BootedGame.Boot(commandLine: "--fake-ads");
        var store = game.World.Preferences;

        // Level 1 folded in the wrong order, restarted by R, then folded right.
        BoardTaps.FoldAll(game, 2, 1);
        BoardTaps.UntilTakesTaps(game);
        game.Backend.KeyPress(Key.R);
        game.Step();
        BoardTaps.FoldAll(game, 1, 2);
        BoardTaps.UntilWinPanel(game);
        // Four folds are the two of the failed try plus the two of the good one: a restart keeps
        // the tally. The one wrong order makes this a two-star best.
        Assert.Equal("{\"Folds\":4,\"WrongOrders\":1,\"Hint\":false}", store.GetString(LevelResults.Key(1)));
        Assert.False(store.GetString(GameManager.ProfileKey).Contains("Folds", StringComparison.Ordinal));
        // The result reaches the file with the save that moves on, never ahead of the profile's first save.
        var file = Path.Combine(game.DataFolder, "prefs.json");
        // A file that does not exist yet passes too; the existence check comes first so that the
        // read cannot throw.
        Assert.False(File.Exists(file) && File.ReadAllText(file).Contains(LevelResults.Key(1), StringComparison.Ordinal));
        game.Click(game.NextButton);
        game.UntilPlayable();
        store.Flush();
        Assert.Contains(LevelResults.Key(1), File.ReadAllText(file));
        Assert.Contains(GameManager.ProfileKey, File.ReadAllText(file));

        // Played again without a slip: three stars, the new best.
        Assert.True(game.Game.Replay(1));
        BoardTaps.FoldAll(game, 1, 2);
        BoardTaps.UntilWinPanel(game);
        Assert.Equal("{\"Folds\":2,\"WrongOrders\":0,\"Hint\":false}", store.GetString(LevelResults.Key(1)));
        game.Click(game.NextButton);
        game.UntilPlayable();

        // With a hint: two stars, so the three stay.
        Assert.True(game.Game.Replay(1));
        BoardTaps.UntilTakesTaps(game);
        game.Backend.KeyPress(Key.H);
        game.Step();
        // Without this check a key press that did nothing would go unnoticed: a clean replay would
        // leave the very same stored text.
        Assert.True(GamePlayController.CurrentLevel!.HintUsed);
        BoardTaps.FoldAll(game, 1, 2);
        BoardTaps.UntilWinPanel(game);
        Assert.Equal(3, game.Game.Results!.Best(1)!.Stars);
        Assert.Equal("{\"Folds\":2,\"WrongOrders\":0,\"Hint\":false}", store.GetString(LevelResults.Key(1)));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{}")]
    [InlineData("{\"Folds\":-3,\"WrongOrders\":0,\"Hint\":false}")]
    [InlineData("{\"Folds\":3,\"WrongOrders\":-1,\"Hint\":false}")]
    [InlineData("{\"Folds\":\"many\"}")]
    public void A_stored_result_that_does_not_read_is_dropped_with_one_warning_and_the_profile_is_untouched(string value)
    {
        var profile = "{\"LevelInfo\":{\"Type\":0,\"IdLevel\":2,\"LevelNormals\":[1,2,3,4,5,6,7,8],\"LevelSpecials\":[9,10],\"IsDone\":false},\"IdTheme\":1,\"Level\":3,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":0}";
        using var log = Log.Capture();
        // Level 2 has a readable result, which shows that one bad entry does not cost the others
        // their stars.
        using var game = BootedGame.Boot(new Dictionary<string, string> { [GameManager.ProfileKey] = profile, [LevelResults.Key(1)] = value, [LevelResults.Key(2)] = "{\"Folds\":2,\"WrongOrders\":0,\"Hint\":false}" });
        var panel = game.Ui.levelsPanel!;

        // The list is opened twice because the bad value must be reported on the first reading
        // only; the single warning asserted below covers both rounds.
        for (var i = 0; i < 2; i++)
        {
            panel.Open();
            game.Step(30);
            Assert.Equal("Finished", panel.Rows[0].txtNote!.text);
            Assert.Equal("★★★", panel.Rows[1].txtStars!.text);
            panel.OnClickClose();
            game.Step(30);
        }

        var warning = Assert.Single(log.Texts(LogLevel.Warning), w => w.Contains("Results", StringComparison.Ordinal));
        Assert.Contains(LevelResults.Key(1), warning);
        Assert.False(game.World.Preferences.HasKey(LevelResults.Key(1)));
        // Compared as text, so even a rewrite of the profile with equal values in another form
        // would fail.
        Assert.Equal(profile, game.World.Preferences.GetString(GameManager.ProfileKey));
        Assert.Equal(3, game.Game.Profile!.Level);
    }
}
