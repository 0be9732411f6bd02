using Plicata.Engine.Rendering;
using Plicata.Engine.Storage;
using Plicata.Engine.Ui;

namespace Plicata.Game.Tests.Flow;

/// <summary>
/// What the game keeps in memory as it plays, on the headless backend's accounting of what a window would keep:
/// every picture is read ahead once behind the splash, and a level that has left the board gives its pictures back.
/// </summary>
public sealed class PictureMemoryTests
{
    [Fact]
    public void Every_picture_is_read_ahead_once_behind_the_splash()
    {
        using var game = BootedGame.Boot();
        var levels = game.Game.LevelCollection!.Levels;
        var loaded = game.Backend.LoadedTextures;

        var paths = levels.SelectMany(PicturePreparer.Pictures).Select(t => t.SourcePath!).Distinct().ToList();
        Assert.True(paths.Count >= levels.Count, $"only {paths.Count} pictures among {levels.Count} levels");
        var askedPaths = loaded.Keys.Select(t => t.SourcePath!).ToList();
        Assert.All(paths, p => Assert.Contains(p, askedPaths));
        Assert.All(loaded, entry => Assert.Equal(1, entry.Value));
        Assert.Equal(askedPaths.Count, askedPaths.Distinct().Count());
        // Themes' pictures too: a theme change draws from a picture already read.
        Assert.All(game.Game.GameConfig!.ThemeData!.List, theme => Assert.Contains(theme.Background!.texture!.SourcePath!, askedPaths));
    }

    [Fact]
    public void Every_picture_file_the_screens_show_is_readied_behind_the_splash()
    {
        using var game = BootedGame.Boot();
        var prepared = game.Backend.PreparedTextures.ToHashSet();
        var themes = game.Game.GameConfig!.ThemeData!.List;
        // Backgrounds come with their theme, and the level's pictures with the level: both readied elsewhere.
        var elsewhere = themes.Select(t => t.Background?.texture).Concat(game.Game.LevelCollection!.Levels.SelectMany(PicturePreparer.Pictures)).ToHashSet();
        var sprites = game.World.LoadedScenes.SelectMany(scene => scene.RootObjects)
            .SelectMany(root => root.GetComponentsInChildren<Image>(includeInactive: true).Select(i => i.sprite)
                .Concat(root.GetComponentsInChildren<HandController>(includeInactive: true).SelectMany(h => h.fingerUpSprites.Concat(h.fingerDownSprites))))
            .Select(s => s?.texture)
            .Where(t => t is { Source: TextureSource.SvgFile } && !elsewhere.Contains(t))
            .Distinct()
            .ToList();

        Assert.NotEmpty(sprites);
        Assert.All(sprites, t => Assert.True(prepared.Contains(t!), $"{t!.Name} is rasterized only when a frame first draws it"));
    }

    [Fact]
    public void Only_the_current_and_the_next_level_keep_their_pictures_as_levels_go_by()
    {
        using var game = BootedGame.Boot();
        var manager = game.Game;
        var everyLevelPicture = manager.LevelCollection!.Levels.SelectMany(PicturePreparer.Pictures).ToHashSet();
        var first = PicturePreparer.Pictures(GamePlayController.InstanceIn(game.World)!._level!).ToList();
        Assert.All(first, t => Assert.Contains(t, game.Backend.HeldTextures));

        for (var i = 0; i < 4; i++)
        {
            game.Complete();
            var leaving = GamePlayController.InstanceIn(game.World)!._level!;
            var leavingPictures = PicturePreparer.Pictures(leaving);
            game.Click(game.NextButton);
            // The old level slides out and is destroyed; the new one slides in. Three levels' pictures are never
            // held at once: the next level's wait until the leaving one's have been given back.
            var readiedOnceGone = false;
            for (var frame = 0; frame < 180; frame++)
            {
                game.Step();
                var level = GamePlayController.InstanceIn(game.World)!._level!;
                var onBoard = PicturePreparer.Pictures(level).Concat(leavingPictures).ToHashSet();
                var waiting = PicturePreparer.Pictures(manager.LevelCollection.GetLevelData(manager.NextLevelId())).Where(t => !onBoard.Contains(t));
                if (!leaving.IsDestroyed)
                {
                    Assert.All(waiting, t => Assert.DoesNotContain(t, game.Backend.HeldTextures));
                }
                else
                {
                    readiedOnceGone |= waiting.Any(game.Backend.HeldTextures.Contains);
                }
            }
            Assert.True(readiedOnceGone, "the next level's pictures were not readied once the old level had gone");
            game.UntilPlayable();
            var current = PicturePreparer.Pictures(GamePlayController.InstanceIn(game.World)!._level!).ToHashSet();
            var next = PicturePreparer.Pictures(manager.LevelCollection.GetLevelData(manager.NextLevelId())).ToHashSet();
            var held = game.Backend.HeldTextures.Where(everyLevelPicture.Contains).ToList();
            Assert.All(held, t => Assert.True(current.Contains(t) || next.Contains(t), $"after {i + 1} levels {t.Name} is still kept"));
            Assert.All(current, t => Assert.Contains(t, game.Backend.HeldTextures));
            Assert.All(next, t => Assert.Contains(t, game.Backend.HeldTextures));
        }
        Assert.DoesNotContain(first, game.Backend.HeldTextures.Contains);
    }

    [Fact]
    public void A_level_swapped_in_while_the_one_before_still_slides_out_is_readied_before_it_is_drawn()
    {
        using var game = BootedGame.Boot();
        var controller = GamePlayController.InstanceIn(game.World)!;
        game.Complete();
        game.Click(game.NextButton);
        for (var frame = 0; frame < 120 && controller.Leaving == null; frame++)
        {
            game.Step();
        }
        Assert.NotNull(controller.Leaving);

        // The next level's pictures wait for the leaving level's; a second swap inside the slide brings that level in.
        game.Game.NextLevel();

        var coming = PicturePreparer.Pictures(controller._level!);
        Assert.NotEmpty(coming);
        Assert.All(coming, t => Assert.Contains(t, game.Backend.PreparedTextures));
    }

    [Theory]
    [InlineData(TypeLevel.Normal, 0)]
    [InlineData(TypeLevel.Special, 1)]
    public void Behind_the_splash_only_the_background_main_opens_on_is_readied(TypeLevel type, int shownTheme)
    {
        // Theme 1 is played and theme 0 chosen: a special level of the played theme shows its background.
        var profile = new PlayerProfile
        {
            LevelInfo = new LevelInfo { Type = type, IdLevel = 0, LevelNormals = [1, 2, 3, 4, 5, 6, 7, 8], LevelSpecials = [9, 10] },
            IdTheme = 1,
            Level = 4,
            ThemesState = [1, 1, 0, 0, 0, 0, 0],
            ActivateTheme = 0,
        };
        using var game = BootedGame.Boot(new Dictionary<string, string> { [GameManager.ProfileKey] = JsonRecord.ToJson(profile) });
        var themes = game.Game.GameConfig!.ThemeData!.List;
        var shown = GamePlayController.InstanceIn(game.World)!.background!.sprite!.texture!;

        Assert.Same(themes[shownTheme].Background!.texture, shown);
        var readied = themes.Select(t => t.Background!.texture!).Where(game.Backend.PreparedTextures.Contains).ToList();
        Assert.Equal([shown], readied);
    }

    [Fact]
    public void A_background_no_longer_shown_is_given_back_unless_the_picker_may_show_it_again()
    {
        using var game = BootedGame.Boot();
        var backgrounds = game.Game.GameConfig!.ThemeData!.List.Select(t => t.Background!.texture!).ToList();
        List<Texture> Held() => [.. backgrounds.Where(game.Backend.HeldTextures.Contains)];
        Assert.Equal([backgrounds[0]], Held());
        game.Game.Profile!.ThemesState[1] = 1;

        game.Ui.themePanel!.Show();
        game.StepSeconds(1);
        Assert.Equal([backgrounds[0], backgrounds[1]], Held());
        game.Game.ChangeTheme(1);
        game.Step();
        // While the picker is up the player may go back to the one left.
        Assert.Equal([backgrounds[0], backgrounds[1]], Held());
        game.Ui.themePanel.Hide();
        game.StepSeconds(1);
        Assert.Equal([backgrounds[1]], Held());

        // Switched away from the picker (as the win panel's unlock does), the old one goes at once.
        game.Game.ChangeTheme(0);
        game.Step();
        Assert.Equal([backgrounds[0]], Held());
    }

    [Fact]
    public void The_splash_gives_its_pictures_back_once_it_has_gone()
    {
        using var game = BootedGame.Boot();
        game.StepSeconds(1);
        Assert.Null(game.World.FindObjectOfType<SplashScene>());

        var splashPictures = game.Backend.ReleasedTextures.Where(t => t.SourcePath is { } path && (path.EndsWith("logo.svg") || path.EndsWith("name.svg"))).ToList();
        Assert.Equal(2, splashPictures.Select(t => Path.GetFileName(t.SourcePath)).Distinct().Count());
        game.StepSeconds(1);
        Assert.All(splashPictures, t => Assert.DoesNotContain(t, game.Backend.HeldTextures));
    }
}
