/*
 * Checks the panel shown after a level is completed: whether it offers a theme, how its picture
 * and glow animate in, and how Next leads on. Tests that need just the result call scene.Complete
 * and read the panel. The animation test calls CompleteLevel itself and steps frame by frame,
 * because it has to catch the values at the moment the panel appears.
 */
using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Game.Tests.Flow;

namespace Plicata.Game.Tests.Ui;

public sealed class WinPanelTests
{
    /// <summary>
    /// The second theme has two special levels, so a test can tell the last special level from an
    /// earlier one.
    /// </summary>
    private static ThemesData Themes() => FlowScene.Themes(([1], [2]), ([1], [2, 3]), ([3], [1]));

    /// <summary>
    /// The play runs through normal level 1, then specials 2 and 3, so 0, 1 and 2 calls to
    /// NextLevel land on them in turn, and the offer comes with the third.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void In_theme_mode_only_the_last_special_level_offers_the_theme(int nexts, bool offered)
    {
        using var scene = FlowScene.Start(Themes());
        for (var i = 0; i < nexts; i++)
        {
            scene.Game.NextLevel();
        }

        scene.Complete();
        var win = scene.Ui.winPanel!;

        Assert.True(win.IsVisible());
        Assert.Equal(!offered, win.LevelNormal!.activeSelf);
        Assert.Equal(offered, win.ThemeUnLock!.activeSelf);
        if (offered)
        {
            Assert.Same(scene.Content.Config.ThemeData!.List[1].Icon, win.imgIconUnlock!.sprite);
        }
        Assert.Same(scene.Level.completePicture, win.completedImg!.sprite);
    }

    [Fact]
    public void Free_mode_offers_nothing_even_on_a_special_level()
    {
        var store = new Plicata.Engine.Storage.PreferenceStore();
        // Starts at the second theme with a special level as the type and that theme's state at
        // -1, yet the normal layout must stay.
        store.SetString(GameManager.ProfileKey,
            "{\"LevelInfo\":{\"Type\":1,\"IdLevel\":1,\"LevelNormals\":[1],\"LevelSpecials\":[2,3],\"IsDone\":true},\"IdTheme\":1,\"Level\":9,\"ThemesState\":[1,-1,1],\"ActivateTheme\":0}");
        using var scene = FlowScene.Start(Themes(), store);

        scene.Complete();

        Assert.True(scene.Ui.winPanel!.LevelNormal!.activeSelf);
        Assert.False(scene.Ui.winPanel.ThemeUnLock!.activeSelf);
    }

    [Fact]
    public void The_picture_grows_in_and_the_glow_follows_after_its_delay()
    {
        using var scene = FlowScene.Start(Themes());
        scene.UntilPlayable();
        var win = scene.Ui.winPanel!;

        GamePlayController.Instance!.CompleteLevel();
        // The panel first leaves the finished picture on the board for a moment.
        while (!win.IsVisible())
        {
            scene.Step();
        }
        // Read on the first visible frame, so these are the starting values of the animation.
        Assert.Equal(0f, win.completedImg!.color.A);
        Assert.Equal(new Vector3(0.3f), win.completedImg.transform.localScale);
        Assert.Equal(Vector3.Zero, win.glow!.transform.localScale);

        // The show animation ends, then 0.2 s pass: the glow has not started growing yet.
        while (win.PanelAnimator!.IsAnimating)
        {
            scene.Step();
        }
        // Eleven frames at 60 a second are about 0.18 s, just short of the 0.2 s delay.
        scene.Step(11);
        Assert.Equal(Vector3.Zero, win.glow.transform.localScale);
        Assert.True(win.fireworkEff!.isPlaying);
        Assert.True(win.completedImg.color.A > 0f);

        scene.Step(40);
        Assert.Equal(1f, win.completedImg.color.A, 3);
        Assert.Equal(1f, win.completedImg.transform.localScale.X, 3);
        Assert.Equal(1f, win.glow.transform.localScale.X, 3);
    }

    [Fact]
    public void Next_hides_the_panel_and_brings_the_next_level()
    {
        using var scene = FlowScene.Start(Themes());
        scene.Complete();
        var win = scene.Ui.winPanel!;

        // Nothing is stepped before the next checks: the panel reports itself hidden and the
        // profile advances within the call, while its object stays until the hide has played out.
        win.OnClickNext();

        Assert.False(win.IsVisible());
        Assert.Equal(Vector3.Zero, win.glow!.transform.localScale);
        Assert.Equal(2, scene.Profile.Level);
        Assert.Equal(TypeLevel.Special, scene.Profile.LevelInfo.Type);
        scene.Step(30);
        Assert.False(win.sceneObject.activeSelf);
    }
}
