/*
 * Checks what the main panel shows of a player's progress through a theme's normal and special
 * levels. The tests start a scene from a small theme catalogue, advance it with NextLevel and read
 * the panel's own objects, colours and sprites. With several themes, play begins on the first
 * normal level of theme 1, so the number of NextLevel calls decides which row is up and how much
 * of it is green.
 */
using Plicata.Engine.Rendering;
using Plicata.Game.Tests.Flow;

namespace Plicata.Game.Tests.Ui;

public sealed class HudTests
{
    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    // Theme 1 has five normal levels and three special ones; the bar has at least eight steps.
    private static ThemesData Themes() => FlowScene.Themes(([1], [2]), ([1, 2, 3, 1, 2], [3, 1, 2]), ([2], [3]));

    [Fact]
    public void The_normal_bar_hides_steps_past_the_theme_and_greens_the_steps_up_to_the_level_played()
    {
        using var scene = FlowScene.Start(Themes());
        scene.Game.NextLevel();
        scene.Game.NextLevel();
        var hud = scene.Ui.mainPanel!;
        var steps = hud.LevelNormal!.ListLevels;

        Assert.True(steps.Count >= 8);
        Assert.True(hud.LevelNormal.sceneObject.activeSelf);
        Assert.True(hud.bgLevel!.activeSelf);
        Assert.False(hud.LevelSpecial!.sceneObject.activeSelf);
        // Steps 0 to 4 stand for the theme's five normal levels; in a bar of eight steps the last
        // three must be off.
        Assert.Equal(Enumerable.Range(0, steps.Count).Select(i => i < 5), steps.Select(s => s.sceneObject.activeSelf));
        // Two calls from level 1 give level 3, and the level being played counts, so three steps
        // are green.
        Assert.Equal([Green, Green, Green, Grey, Grey], steps.Take(5).Select(s => s.img!.color));
        var icons = scene.Content.Config.ThemeData!.List;
        Assert.Same(icons[0].Icon, hud.LevelNormal.imgThemePrev!.sprite);
        Assert.Same(icons[1].Icon, hud.LevelNormal.imgThemeNext!.sprite);
    }

    [Fact]
    public void The_special_row_greens_only_the_special_levels_already_finished()
    {
        using var scene = FlowScene.Start(Themes());
        // Five calls pass the five normal levels and stop on level 6, the first special one, which
        // swaps the rows.
        for (var i = 0; i < 5; i++)
        {
            scene.Game.NextLevel();
        }
        var hud = scene.Ui.mainPanel!;
        var row = hud.LevelSpecial!;

        Assert.True(row.sceneObject.activeSelf);
        Assert.False(hud.LevelNormal!.sceneObject.activeSelf);
        Assert.False(hud.bgLevel!.activeSelf);
        // Unlike the normal bar, this row leaves the level being played grey.
        Assert.All(row.ImageLevels, m => Assert.Equal(Grey, m.color));
        Assert.Equal("Theme 1", row.txtNameTheme!.text);
        Assert.Same(scene.Content.Config.ThemeData!.List[1].Icon, row.Icon!.sprite);

        // Finishes the first special level, so one image turns green.
        scene.Game.NextLevel();

        Assert.Equal(Green, row.ImageLevels[0].color);
        Assert.All(row.ImageLevels.Skip(1), m => Assert.Equal(Grey, m.color));
        Assert.Equal("Level 7", hud.txtLevel!.text);
    }

    [Fact]
    public void A_one_theme_catalogue_starts_in_free_mode_with_the_label_on_its_backdrop_and_no_progress()
    {
        using var scene = FlowScene.Start(FlowScene.Themes(([1], [2])));
        var hud = scene.Ui.mainPanel!;

        Assert.False(scene.Game.IsTypeUnlockSkin);
        Assert.Equal([1], scene.Profile.ThemesState);
        Assert.Equal(0, scene.LoadedEntry());
        Assert.True(hud.bgLevel!.activeSelf);
        Assert.False(hud.LevelNormal!.sceneObject.activeSelf);
        Assert.False(hud.LevelSpecial!.sceneObject.activeSelf);
        Assert.Equal("Level 1", hud.txtLevel!.text);
    }
}
