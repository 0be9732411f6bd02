/*
 * Exercises the theme picker against a four-theme catalogue: what its cells show, how its sheet
 * slides, and what a click does to the profile and the board's background. WithStates writes a
 * profile into a preference store before the scene starts, so the game loads the wanted theme
 * states by itself. The tests then open the panel, click cells directly, and compare cell objects,
 * the profile and the background sprite. Cell, theme and state share one index, so cell 1 shows
 * theme 1 and its state.
 */
using Plicata.Engine.Rendering;
using Plicata.Engine.Storage;
using Plicata.Game.Tests.Flow;

namespace Plicata.Game.Tests.Ui;

public sealed class ThemePickerTests
{
    private static readonly Color White = Color.White;

    private static ThemesData FourThemes() => FlowScene.Themes(([1], [2]), ([1], [2]), ([2], [3]), ([3], [1]));

    /// <summary>
    /// The position in states is the theme's index, and chosen is such an index too. With fakeAds
    /// false, a click on a theme that needs a video ends without a reward.
    /// </summary>
    private static FlowScene WithStates(int[] states, int chosen, bool fakeAds = true)
    {
        var store = new PreferenceStore();
        store.SetString(GameManager.ProfileKey, JsonRecord.ToJson(new PlayerProfile
        {
            LevelInfo = new LevelInfo { LevelNormals = [1], LevelSpecials = [2] },
            IdTheme = 2,
            Level = 5,
            ThemesState = states,
            ActivateTheme = chosen,
        }));
        return FlowScene.Start(FourThemes(), store, fakeAds);
    }

    [Fact]
    public void Cells_show_each_state_and_slots_past_the_catalogue_show_the_lock_picture()
    {
        using var scene = WithStates([1, -1, 1, 0], 2);
        var picker = scene.Ui.themePanel!;
        var themes = scene.Content.Config.ThemeData!;

        picker.Show();
        var cells = picker.ItemThemes;

        // There must be more cells than themes, or the checks on the cells past the fourth would
        // run over an empty sequence and pass without testing anything.
        Assert.True(cells.Count > themes.List.Count);
        // State 1 shows the unlocked look, 0 the locked look, and -1 the unlocked look plus the
        // video and notice icons, so with [1, -1, 1, 0] those icons appear on cell 1 alone.
        Assert.Equal([1, -1, 1, 0], cells.Take(4).Select(c => c.State));
        Assert.Equal([true, true, true, false], cells.Take(4).Select(c => c.Unlock!.activeSelf));
        Assert.Equal([false, false, false, true], cells.Take(4).Select(c => c.Lock!.activeSelf));
        Assert.Equal([false, true, false, false], cells.Take(4).Select(c => c.iconVideo!.activeSelf));
        Assert.Equal([false, true, false, false], cells.Take(4).Select(c => c.iconNoti!.activeSelf));
        Assert.Equal(Enumerable.Range(0, cells.Count).Select(i => i == 2), cells.Select(c => c.glow!.activeSelf));
        Assert.All(cells, c => Assert.Equal(White, c.imgBg!.color));
        Assert.All(cells.Skip(4), c =>
        {
            Assert.True(c.isDisable);
            Assert.Same(themes.spriteLockTheme, c.imgIcon!.sprite);
            Assert.False(c.btn!.interactable);
            Assert.True(c.Lock!.activeSelf);
        });
        Assert.All(cells.Take(4).Select((c, i) => (c, i)), p => Assert.Same(themes.List[p.i].Icon, p.c.imgIcon!.sprite));
    }

    [Fact]
    public void The_sheet_slides_up_from_below_and_back_each_time_it_opens()
    {
        using var scene = WithStates([1, 0, 0, 0], 0);
        var picker = scene.Ui.themePanel!;

        // The second round proves that closing leaves the sheet in a state from which it can open
        // again.
        for (var round = 0; round < 2; round++)
        {
            picker.Show();
            Assert.True(picker.sceneObject.activeSelf);
            // Checked before any frame runs: Show itself must put the sheet at its low starting
            // point, or it would flash at its old place.
            Assert.Equal(-1000f, picker.trnBg!.anchoredPosition.Y);
            scene.Step(30);
            Assert.Equal(102f, picker.trnBg.anchoredPosition.Y, 3);

            picker.OnClickExit();
            // The sheet stays active while it slides out: still on after 29 frames, off by the
            // 31st.
            scene.Step(29);
            Assert.True(picker.sceneObject.activeSelf);
            scene.Step(2);
            Assert.False(picker.sceneObject.activeSelf);
            Assert.Equal(-1000f, picker.trnBg.anchoredPosition.Y, 3);
        }
    }

    [Fact]
    public void Locked_and_missing_themes_do_nothing_and_a_chosen_theme_stays_chosen()
    {
        using var scene = WithStates([1, 1, 0, 0], 1);
        var picker = scene.Ui.themePanel!;
        picker.Show();
        var shown = GamePlayController.Instance!.background!.sprite;

        // Cell 3 has state 0 and cell 5 lies past the four themes, so these two clicks cover the
        // locked and the missing case.
        picker.ItemThemes[3].OnClick();
        picker.ItemThemes[5].OnClick();
        Assert.Equal(1, scene.Profile.ActivateTheme);
        Assert.Same(shown, GamePlayController.Instance.background.sprite);

        picker.ItemThemes[1].OnClick();
        Assert.Equal(1, scene.Profile.ActivateTheme);
        Assert.True(picker.ItemThemes[1].glow!.activeSelf);

        picker.ItemThemes[0].OnClick();
        Assert.Equal(0, scene.Profile.ActivateTheme);
        Assert.Equal([true, false], picker.ItemThemes.Take(2).Select(c => c.glow!.activeSelf));
        Assert.Same(scene.Content.Config.ThemeData!.List[0].Background, GamePlayController.Instance.background.sprite);
        Assert.True(picker.sceneObject.activeSelf);
    }

    [Fact]
    public void Unlocking_an_earned_theme_by_video_reports_it_and_chooses_it()
    {
        using var scene = WithStates([1, -1, 0, 0], 0);
        var picker = scene.Ui.themePanel!;
        picker.Show();
        // Drops what was tracked during start and opening, so the exact comparison below sees the
        // click's events alone.
        scene.Tracker.Events.Clear();

        // No frame is stepped after the click, so the reward, the saved state, the choice and the
        // background must all be in place when OnClick returns.
        picker.ItemThemes[1].OnClick();

        Assert.Equal(["unlock_theme theme=1"], scene.Tracker.Events);
        Assert.Equal([1, 1, 0, 0], scene.Profile.ThemesState);
        Assert.Equal(1, scene.Profile.ActivateTheme);
        var cell = picker.ItemThemes[1];
        Assert.Equal(1, cell.State);
        Assert.False(cell.iconVideo!.activeSelf);
        Assert.False(cell.iconNoti!.activeSelf);
        Assert.True(cell.glow!.activeSelf);
        Assert.Same(scene.Content.Config.ThemeData!.List[1].Background, GamePlayController.Instance!.background!.sprite);
    }

    [Fact]
    public void A_video_without_reward_leaves_the_earned_theme_as_it_was()
    {
        using var scene = WithStates([1, -1, 0, 0], 0, fakeAds: false);
        var picker = scene.Ui.themePanel!;
        picker.Show();

        picker.ItemThemes[1].OnClick();

        Assert.Equal([1, -1, 0, 0], scene.Profile.ThemesState);
        Assert.True(picker.ItemThemes[1].iconVideo!.activeSelf);
        Assert.Equal(0, scene.Profile.ActivateTheme);
    }
}
