/*
 * Starts the real boot path on a headless backend and steps it by hand, comparing the textures of
 * levels and themes with those the backend lists as prepared. The constructor only starts the
 * game; a test that needs a level calls RunUntilLevel first, which steps until the main scene has
 * one. xUnit builds a new instance for each test, so the world and its preferences are fresh,
 * while the static SDK state is shared and is reset on both sides of a test.
 */
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;
using Plicata.Engine.Sdk;
using Plicata.Engine.Storage;
using Plicata.Game.Tests.Board;

namespace Plicata.Game.Tests.Flow;

/// <summary>The game boots on its splash alone, loads the catalogue behind it, and readies pictures before they show.</summary>
public sealed class PicturePreparationTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessBackend _backend = new(540, 960, Frame);
    private readonly World _world;

    public PicturePreparationTests()
    {
        // Static SDK state outlives a test, so it is cleared before the game starts as well as in
        // Dispose.
        PlatformSdks.Reset();
        _world = new World(_backend) { Preferences = new PreferenceStore(), RethrowHookExceptions = true };
        Assert.True(GameBoot.Start(_world, null, BoardScene.ContentRoot(), ["--fake-ads"]));
    }

    public void Dispose()
    {
        PlatformSdks.Reset();
    }

    private void RunUntilLevel()
    {
        // Gives up after 600 frames, ten seconds of game time, and the assertion below then turns
        // the timeout into a failure.
        for (var i = 0; i < 600 && GamePlayController.CurrentLevel == null; i++)
        {
            _world.Step(Frame);
        }
        Assert.NotNull(GamePlayController.CurrentLevel);
    }

    /// <summary>
    /// Inactive children count too. OfType drops the nulls of renderers without a sprite or
    /// texture, and a picture shared by several renderers is listed once.
    /// </summary>
    private static Texture[] Pictures(LevelCreator level) =>
        [.. level.GetComponentsInChildren<SpriteRenderer>(true).Select(r => r.sprite?.texture).OfType<Texture>().Where(t => t.Source == TextureSource.SvgFile).Distinct()];

    [Fact]
    public void The_splash_draws_before_any_level_is_loaded_and_main_follows_with_the_catalogue()
    {
        _world.Step(Frame);
        Assert.Equal(1, _backend.FramesRendered);
        Assert.NotNull(_world.FindObjectOfType<SplashScene>());
        // After one rendered frame the catalogue must still be missing from the assets, which
        // proves that the splash did not wait for it.
        Assert.False(_world.Assets.Contains(BoardContent.CollectionAssetName));
        RunUntilLevel();
        var levels = _world.Assets.Load<LevelCollection>(BoardContent.CollectionAssetName);
        Assert.NotNull(levels);
        Assert.Equal(BoardContent.ReadCollection(new ContentPaths(BoardScene.ContentRoot())).Count, levels!.Levels.Count);
    }

    [Fact]
    public void The_opening_level_the_next_level_and_the_shown_background_are_readied_before_they_are_drawn()
    {
        RunUntilLevel();
        var manager = GameManager.Instance!;
        var prepared = _backend.PreparedTextures;
        var current = GamePlayController.CurrentLevel!;
        var next = Pictures(manager.LevelCollection!.GetLevelData(manager.NextLevelId()));
        var themes = manager.GameConfig!.ThemeData!.List;
        var shown = manager.GamePlayController!.background!.sprite!.texture!;
        // Assert.All passes on an empty sequence, so these three checks keep the ones below from
        // passing with nothing to look at.
        Assert.NotEmpty(Pictures(current));
        Assert.NotEmpty(next);
        Assert.NotEmpty(themes);
        Assert.All(Pictures(current), t => Assert.Contains(t, prepared));
        Assert.All(next, t => Assert.Contains(t, prepared));
        Assert.Contains(shown, prepared);
        Assert.All(themes, theme => Assert.Contains(theme.Icon!.texture!, prepared));
        // No other background is readied behind the splash, the played theme's included: each is the size of the
        // window, and the theme panel and the win panel's offer ready theirs when they open.
        var played = manager.GetCurrentTheme().Background!.texture!;
        // The test relies on the new profile playing one theme while showing another's background;
        // if they were the same, the played theme would drop out of the others below.
        Assert.NotSame(shown, played);
        var others = themes.Select(t => t.Background!.texture!).Where(t => t != shown).ToList();
        Assert.Contains(played, others);
        Assert.All(others, t => Assert.DoesNotContain(t, prepared));
    }

    [Fact]
    public void Opening_the_theme_panel_readies_the_background_of_every_theme_that_can_be_chosen()
    {
        RunUntilLevel();
        var manager = GameManager.Instance!;
        var themes = manager.GameConfig!.ThemeData!.List;
        // Theme 2 is opened through the manager and theme 3 by writing its state, so the panel has
        // to go by the stored states.
        manager.UnlockTheme(2);
        manager.Profile!.ThemesState[3] = 1;
        Assert.DoesNotContain(themes[2].Background!.texture!, _backend.PreparedTextures);
        Assert.DoesNotContain(themes[3].Background!.texture!, _backend.PreparedTextures);

        // No frame is stepped between Show and the checks, so the backgrounds must be ready by the
        // time Show returns.
        UIMainManager.Instance!.themePanel!.Show();

        for (var i = 0; i < themes.Count; i++)
        {
            var background = themes[i].Background!.texture!;
            if (manager.Profile.ThemesState[i] != 0)
            {
                Assert.Contains(background, _backend.PreparedTextures);
            }
        }
        // The loop skips themes whose state is 0, so the two opened above are also checked by
        // name.
        Assert.Contains(themes[2].Background!.texture!, _backend.PreparedTextures);
        Assert.Contains(themes[3].Background!.texture!, _backend.PreparedTextures);
    }

    [Fact]
    public void The_next_level_id_foretold_is_the_one_the_game_manager_moves_to()
    {
        RunUntilLevel();
        var manager = GameManager.Instance!;
        for (var i = 0; i < 25; i++)
        {
            // Taken before NextLevel, which moves the cursor that the forecast is made from.
            var foretold = manager.LevelCollection!.GetLevelData(manager.NextLevelId());
            var info = manager.Profile!.LevelInfo;
            // True on the last special level of a theme: with two specials, IdLevel 1 gives 1 + 1
            // >= 2. The forecast is not compared for that move.
            var themeEnds = manager.IsTypeUnlockSkin && info.Type == TypeLevel.Special && info.IdLevel + 1 >= info.LevelSpecials.Count;
            manager.NextLevel();
            // The level id comes from the profile's cursor while themes are being unlocked, and
            // from the running level number otherwise.
            var template = manager.LevelCollection.GetLevelData(manager.IsTypeUnlockSkin ? manager.Profile.LevelInfo.GetLevel() : manager.Profile.Level);
            // The level after it is readied once the one sliding off has gone.
            for (var frame = 0; frame < 120 && GamePlayController.Instance!.Leaving != null; frame++)
            {
                _world.Step(Frame);
            }
            Assert.Null(GamePlayController.Instance!.Leaving);
            if (!themeEnds)
            {
                Assert.Same(foretold, template);
                Assert.NotEmpty(Pictures(template));
                Assert.All(Pictures(template), t => Assert.Contains(t, _backend.PreparedTextures));
            }
        }
    }
}
