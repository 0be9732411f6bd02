/*
 * Boots the game from a profile written as JSON, then opens the level select with L or calls
 * Replay directly, and checks rows, thumbnails, results and the profile. Replay tests serialise
 * the profile before and after, so a change to any serialised field shows. Levels are recognised
 * by their completePicture, because the level on the board is a different object after each load.
 * After a level change UntilPlayable has to run before the board or its keys are used.
 */
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Input;
using Plicata.Engine.Rendering;
using Plicata.Engine.Ui;
using Plicata.Game.Tests.Flow;

namespace Plicata.Game.Tests.Ui;

/// <summary>
/// The level select on the booted game, driven by keys and clicks at window pixels: its rows follow the profile,
/// its pictures are held one page at a time, and a finished level played again leaves the profile as it was and
/// gives the player back the level they were on.
/// </summary>
public sealed class LevelSelectTests
{
    /// <summary>
    /// A fragment spliced into both Garden profiles, so it carries no braces and no outer commas.
    /// </summary>
    private const string Lists = "\"LevelNormals\":[1,2,3,4,5,6,7,8],\"LevelSpecials\":[9,10]";

    /// <summary>On Sea's fifth level: Garden and four Sea levels behind, three of them with a result kept.</summary>
    public const string SeaProfile =
        "{\"LevelInfo\":{\"Type\":0,\"IdLevel\":4,\"LevelNormals\":[11,12,13,14,15,16,17,18],\"LevelSpecials\":[19,20],\"IsDone\":false},\"IdTheme\":2,\"Level\":15,\"ThemesState\":[1,1,0,0,0,0,0],\"ActivateTheme\":1}";

    /// <summary>
    /// Builds a new dictionary on each call. IdLevel counts from zero, so 4 in the normal list is
    /// level 15. The three results are chosen to give three, two and one stars: no wrong order, one
    /// wrong order, then two with a hint. Level 14 is finished but has no result on purpose, so its
    /// row must say "Finished" instead of showing stars.
    /// </summary>
    public static Dictionary<string, string> SeaPreferences() => new()
    {
        [GameManager.ProfileKey] = SeaProfile,
        [LevelResults.Key(11)] = "{\"Folds\":4,\"WrongOrders\":0,\"Hint\":false}",
        [LevelResults.Key(12)] = "{\"Folds\":6,\"WrongOrders\":1,\"Hint\":false}",
        [LevelResults.Key(13)] = "{\"Folds\":9,\"WrongOrders\":2,\"Hint\":true}",
    };

    /// <summary>On Garden's third level: levels 1 and 2 finished.</summary>
    private const string GardenThreeProfile =
        "{\"LevelInfo\":{\"Type\":0,\"IdLevel\":2," + Lists + ",\"IsDone\":false},\"IdTheme\":1,\"Level\":3,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":0}";

    /// <summary>On Garden's last special level, whose win offers the theme.</summary>
    private const string LastSpecialProfile =
        "{\"LevelInfo\":{\"Type\":1,\"IdLevel\":1," + Lists + ",\"IsDone\":false},\"IdTheme\":1,\"Level\":10,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":0}";

    /// <summary>
    /// One frame per key, so two presses in a row arrive in separate frames.
    /// </summary>
    private static void Press(BootedGame game, Key key)
    {
        game.Backend.KeyPress(key);
        game.Step();
    }

    /// <summary>
    /// The panel must be closed beforehand, because L also closes an open one. The 30 frames let it
    /// open fully before rows are read or clicked.
    /// </summary>
    private static PanelLevels OpenWithL(BootedGame game)
    {
        Press(game, Key.L);
        var panel = game.Ui.levelsPanel!;
        game.Step(30);
        Assert.True(panel.IsOpen, "L did not open the level select");
        return panel;
    }

    private static string Note(LevelRow row) => row.txtNote!.text;

    private static string Stars(LevelRow row) => row.txtStars!.text;

    [Fact]
    public void L_opens_the_played_themes_page_whose_rows_show_stars_the_current_level_and_what_opens_the_locked_ones()
    {
        using var game = BootedGame.Boot(SeaPreferences());
        var level = GamePlayController.CurrentLevel;
        var panel = OpenWithL(game);

        Assert.Equal("Sea", panel.txtTheme!.text);
        Assert.Equal("4 of 10 finished", panel.txtCount!.text);
        var rows = panel.Rows;
        // Only the rows of levels 11 to 13 have a stored result; the notes below begin where the
        // stars end.
        Assert.Equal(["★★★", "★★", "★", "", "", "", "", "", "", ""], rows.Select(Stars));
        // A locked row names the level just before it, also across the step from normal to
        // special: level 19 waits for level 18.
        Assert.Equal(["", "", "", "Finished", "Current level", "Finish level 15 to open", "Finish level 16 to open", "Finish level 17 to open", "Finish level 18 to open", "Finish level 19 to open"], rows.Select(Note));
        Assert.Equal(["Level 11", "Level 19", "Level 20"], new[] { rows[0], rows[8], rows[9] }.Select(r => r.txtName!.text));
        Assert.Equal("Special level", rows[8].txtKind!.text);
        // Finished and current rows take clicks; locked ones neither clicks nor focus.
        Assert.Equal([true, true, true, true, true, false, false, false, false, false], rows.Select(r => r.btn!.enabled));
        // The first four rows are the finished ones. Skipping five for the locks leaves out the
        // current level's row, which is checked for neither.
        Assert.All(rows.Take(4), r => Assert.True(r.imgThumb!.sceneObject.activeSelf));
        Assert.All(rows.Skip(5), r => Assert.True(r.imgLock!.sceneObject.activeSelf));

        // Board keys wait while it is up, and a click on a locked row does nothing.
        Press(game, Key.R);
        // Row 6 is level 17. Had the click or the R before it got through, a new level object
        // would stand on the board.
        game.Click(rows[6]);
        game.Step(30);
        Assert.Same(level, GamePlayController.CurrentLevel);
        Assert.True(panel.IsOpen);

        Press(game, Key.Escape);
        game.Step(30);
        Assert.False(panel.IsOpen);
        Assert.Same(level, GamePlayController.CurrentLevel);
    }

    [Fact]
    public void Each_page_holds_only_its_own_pictures_and_gives_them_back_when_turned_or_closed()
    {
        using var game = BootedGame.Boot(SeaPreferences());
        var panel = OpenWithL(game);
        var levels = game.Game.LevelCollection!;

        // Sea's four finished levels, small copies of their finished pictures.
        var sea = panel.Thumbnails.ToList();
        Assert.Equal(4, sea.Count);
        // Compared in row order, so a picture on the wrong row fails as well as a missing one.
        Assert.Equal(new[] { 11, 12, 13, 14 }.Select(id => levels.GetLevelData(id).completePicture!.texture!.SourcePath), sea.Select(t => t.SourcePath));
        Assert.All(sea, t => Assert.Contains(t, game.Backend.PreparedTextures));
        Assert.All(sea, t => Assert.True(t.Width <= 128 && t.Height <= 128, $"a thumbnail of {t.Width} × {t.Height} pixels"));

        game.Click(panel.btnPrev!);
        Assert.Equal("Garden", panel.txtTheme!.text);
        // All ten of Garden's levels are finished, so each row has a picture.
        Assert.Equal(10, panel.Thumbnails.Count);
        Assert.All(sea, t => Assert.Contains(t, game.Backend.ReleasedTextures));
        Assert.False(panel.btnPrev!.sceneObject.activeSelf, "the first page has no page before it");

        // A copy, since the panel's own collection changes when the page turns.
        var garden = panel.Thumbnails.ToList();
        // Two steps forward, from Garden past Sea to Night, so Sea's page is filled a second time
        // on the way.
        game.Click(panel.btnNext!);
        game.Click(panel.btnNext!);
        Assert.Equal("Night", panel.txtTheme.text);
        Assert.Empty(panel.Thumbnails);
        Assert.All(panel.Rows, r => Assert.False(r.btn!.enabled, r.txtName!.text + " of a locked theme takes clicks"));

        Press(game, Key.L);
        game.Step(30);
        Assert.False(panel.IsOpen);
        Assert.Empty(panel.Thumbnails);
        Assert.All(garden, t => Assert.Contains(t, game.Backend.ReleasedTextures));
        // Looks at what the backend still holds, beyond the record of releases checked above.
        Assert.DoesNotContain(game.Backend.HeldTextures, t => sea.Contains(t) || garden.Contains(t));
    }

    [Fact]
    public void A_replay_leaves_the_profile_as_it_is_and_the_win_panels_next_brings_back_the_current_level()
    {
        using var game = BootedGame.Boot(new Dictionary<string, string> { [GameManager.ProfileKey] = GardenThreeProfile });
        // Two baselines: the stored text, compared after a forced save, and the live profile,
        // compared after the win and again after the return.
        var stored = game.World.Preferences.GetString(GameManager.ProfileKey);
        var before = Plicata.Engine.Storage.JsonRecord.ToJson(game.Game.Profile);
        // Capturing starts before the replay, so its start line is caught as well as its end line.
        using var log = Log.Capture();
        var panel = OpenWithL(game);
        Assert.Equal(["Finished", "Finished", "Current level"], panel.Rows.Take(3).Select(Note));

        game.Click(panel.Rows[0]);
        game.Step(40);
        Assert.False(panel.IsOpen);
        Assert.True(game.Game.IsReplay);
        // Level ids start at 1 and list positions at 0, so Levels[0] is level 1 and Levels[2]
        // further down is level 3.
        Assert.Equal(0, game.Game.LevelCollection!.Levels.IndexOf(game.Game.LevelCollection.GetLevelData(1)));
        Assert.Same(game.Game.LevelCollection.Levels[0].completePicture, GamePlayController.CurrentLevel!.completePicture);
        Assert.Equal("Replay: level 1", game.Ui.mainPanel!.txtLevel!.text);

        // Folded right away in the wrong order, then right: one wrong order.
        BoardTaps.FoldAll(game, 2, 1);
        BoardTaps.FoldAll(game, 1, 2);
        BoardTaps.UntilWinPanel(game);
        Assert.False(game.Ui.winPanel!.IsOfferShown);
        Assert.Equal(before, Plicata.Engine.Storage.JsonRecord.ToJson(game.Game.Profile));

        game.Click(game.NextButton);
        game.UntilPlayable();
        Assert.False(game.Game.IsReplay);
        Assert.Same(game.Game.LevelCollection.Levels[2].completePicture, GamePlayController.CurrentLevel!.completePicture);
        Assert.Equal("Level 3", game.Ui.mainPanel.txtLevel.text);
        Assert.Equal(before, Plicata.Engine.Storage.JsonRecord.ToJson(game.Game.Profile));
        // Forces a write, so a replay's state that had slipped into what gets saved would show in
        // the stored text.
        game.Game.SaveData();
        Assert.Equal(stored, game.World.Preferences.GetString(GameManager.ProfileKey));

        var result = game.Game.Results!.Best(1)!;
        // Both passes count: two folds in the wrong order and two in the right one make 4, with
        // one wrong order and no hint, which is worth 2 stars.
        Assert.Equal((4, 1, false, 2), (result.Folds, result.WrongOrders, result.Hint, result.Stars));
        var lines = log.Texts(LogLevel.Info).ToList();
        Assert.Contains(GameManager.ReplayStartsLogPrefix + "1", lines);
        Assert.Contains(GameManager.ReplayEndsLogPrefix + "1", lines);
        // A replay reports its level like any other, and the level gone back to is reported again.
        Assert.Contains("play_level level=1", game.AppEvents());
        // The last such event must be level 3, the level returned to, not the replayed one.
        Assert.Equal("play_level level=3", game.AppEvents().Last(e => e.StartsWith("play_level", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_replay_during_a_themes_last_level_offers_no_theme_unlocks_nothing_and_retries_itself()
    {
        using var game = BootedGame.Boot(new Dictionary<string, string> { [GameManager.ProfileKey] = LastSpecialProfile });
        var before = Plicata.Engine.Storage.JsonRecord.ToJson(game.Game.Profile);
        Assert.True(game.Game.Replay(2));
        game.UntilPlayable();
        var replayed = GamePlayController.CurrentLevel;

        // R starts the replayed level again, not the profile's.
        Press(game, Key.R);
        game.UntilPlayable();
        // A different object with level 2's picture: the level was started anew, and it is still
        // the replayed one.
        Assert.NotSame(replayed, GamePlayController.CurrentLevel);
        Assert.Same(game.Game.LevelCollection!.Levels[1].completePicture, GamePlayController.CurrentLevel!.completePicture);
        Assert.True(game.Game.IsReplay);

        // Winning the profile's own level here would bring the offer, so this shows that the win
        // is judged as a replay's.
        game.Complete();
        Assert.False(game.Ui.winPanel!.IsOfferShown, "a replay offered the theme");
        Press(game, Key.Enter);
        game.UntilPlayable();
        Assert.Equal(before, Plicata.Engine.Storage.JsonRecord.ToJson(game.Game.Profile));
        Assert.Equal([1, 0, 0, 0, 0, 0, 0], game.Game.Profile!.ThemesState);
        // Levels[9] is level 10, the special level the player was on before the replay.
        Assert.Same(game.Game.LevelCollection.Levels[9].completePicture, GamePlayController.CurrentLevel!.completePicture);
    }

    /// <summary>
    /// The profile stands on level 3, so 3 is unfinished and 4 locked. Garden and Sea take ids 1 to
    /// 20, which puts 21 in the third theme.
    /// </summary>
    [Theory]
    [InlineData(3, "the current level")]
    [InlineData(4, "a locked level")]
    [InlineData(21, "a level of a locked theme")]
    public void Only_a_finished_level_can_be_replayed(int id, string what)
    {
        // The text only labels the case in the test's name; the discard counts as a use of it.
        _ = what;
        using var game = BootedGame.Boot(new Dictionary<string, string> { [GameManager.ProfileKey] = GardenThreeProfile });
        var level = GamePlayController.CurrentLevel;

        Assert.False(game.Game.Replay(id));
        // One frame, so a level change that only took effect on the next step would be seen too.
        game.Step();
        Assert.False(game.Game.IsReplay);
        Assert.Same(level, GamePlayController.CurrentLevel);
    }

    [Fact]
    public void The_current_levels_row_ends_a_replay_and_no_menu_key_acts_under_the_win_panel()
    {
        using var game = BootedGame.Boot(new Dictionary<string, string> { [GameManager.ProfileKey] = GardenThreeProfile });
        Assert.True(game.Game.Replay(1));
        game.UntilPlayable();
        var panel = OpenWithL(game);
        // While level 1 is replayed, its row says so in place of "Finished".
        Assert.Equal("Replaying", Note(panel.Rows[0]));

        // Row 2 is level 3, the profile's current level; clicking it must end the replay without a
        // win.
        game.Click(panel.Rows[2]);
        game.UntilPlayable();
        Assert.False(game.Game.IsReplay);
        Assert.Same(game.Game.LevelCollection!.Levels[2].completePicture, GamePlayController.CurrentLevel!.completePicture);

        // This win is the profile's own, no longer a replay's, and its panel must hold back both
        // menu keys.
        game.Complete();
        Press(game, Key.L);
        Press(game, Key.G);
        // Gives a panel that had wrongly begun to open the time to show as open.
        game.Step(30);
        Assert.False(panel.IsOpen);
        Assert.False(game.Ui.galleryPanel!.IsOpen);
    }
}
