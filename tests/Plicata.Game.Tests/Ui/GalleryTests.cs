/*
 * Boots the game with stored progress, or with none, and drives the gallery through keys, clicks
 * and direct calls. The picture on show is identified by the source path of its texture, because
 * the gallery shows copies of its own and not the level's textures. The backend's lists of
 * prepared and released textures show whether those copies are made ready and given back. The
 * steps run after opening or closing let the panel settle before it is checked.
 */
using System.Numerics;
using Plicata.Engine.Input;
using Plicata.Engine.Rendering;
using Plicata.Engine.Ui;
using Plicata.Game.Tests.Flow;

namespace Plicata.Game.Tests.Ui;

/// <summary>
/// The gallery on the booted game: the finished pictures one at a time at the window's size, stepped by the arrow
/// keys and the arrow buttons, holding no more than the picture on show and its neighbours.
/// </summary>
public sealed class GalleryTests
{
    private static void Press(BootedGame game, Key key)
    {
        game.Backend.KeyPress(key);
        game.Step();
    }

    /// <summary>
    /// Null when the picture has no sprite or texture, so a comparison with a level's path then
    /// fails rather than throws.
    /// </summary>
    private static string? PictureFile(PanelGallery gallery) => gallery.picture!.sprite?.texture?.SourcePath;

    private static string LevelPicture(BootedGame game, int id) => game.Game.LevelCollection!.GetLevelData(id).completePicture!.texture!.SourcePath!;

    [Fact]
    public void G_opens_on_the_last_finished_picture_and_the_arrow_keys_and_buttons_step_through_the_finished_ones()
    {
        using var game = BootedGame.Boot(LevelSelectTests.SeaPreferences());
        var gallery = game.Ui.galleryPanel!;

        Press(game, Key.G);
        game.Step(30);
        Assert.True(gallery.IsOpen);
        // The stored progress has levels 1 to 14 finished; the gallery lists just those and opens
        // on the last.
        Assert.Equal(Enumerable.Range(1, 14), gallery.Entries.Select(e => e.Id));
        Assert.Equal(LevelPicture(game, 14), PictureFile(gallery));
        Assert.Contains("Level 14", gallery.txtCaption!.text);
        Assert.Contains("14 of 14", gallery.txtCaption.text);
        Assert.False(gallery.btnNext!.sceneObject.activeSelf, "the last picture has an arrow to a next one");

        Press(game, Key.Left);
        Assert.Equal(LevelPicture(game, 13), PictureFile(gallery));
        game.Click(gallery.btnPrev!);
        Assert.Equal(LevelPicture(game, 12), PictureFile(gallery));
        // From level 12 the button leads to 13 and the first Right to 14. The second Right has
        // nowhere to go and must not wrap round: Index counts from zero and stays at 13.
        game.Click(gallery.btnNext!);
        Press(game, Key.Right);
        Press(game, Key.Right);
        Assert.Equal(13, gallery.Index);
        Assert.StartsWith("Sea · Level 14", gallery.txtCaption.text);
        // The picture on show and the one before it; nothing of the pictures left behind.
        Assert.True(gallery.Copies.Count <= 3, $"{gallery.Copies.Count} pictures held");
        // Counts the prepared textures that are among the copies held; a copy that was never
        // prepared makes this count fall short.
        Assert.Equal(game.Backend.PreparedTextures.Count(t => gallery.Copies.Contains(t)), gallery.Copies.Count);

        // A snapshot, because closing the gallery empties Copies and the released textures could
        // no longer be compared with it.
        var held = gallery.Copies.ToList();
        Press(game, Key.Escape);
        game.Step(30);
        Assert.False(gallery.IsOpen);
        Assert.Empty(gallery.Copies);
        Assert.All(held, t => Assert.Contains(t, game.Backend.ReleasedTextures));
        // The board's own pictures are never given back by the gallery.
        Assert.DoesNotContain(GamePlayController.CurrentLevel!.completePicture!.texture!, game.Backend.ReleasedTextures);
    }

    [Fact]
    public void The_level_selects_gallery_button_opens_it_over_the_list_and_Esc_closes_one_at_a_time()
    {
        using var game = BootedGame.Boot(LevelSelectTests.SeaPreferences());
        var levels = game.Ui.levelsPanel!;
        var gallery = game.Ui.galleryPanel!;
        Press(game, Key.L);
        game.Step(30);

        game.Click(levels.transform.Find("Sheet")!.Find("btnGallery")!.sceneObject.GetComponent<Button>()!);
        game.Step(30);
        // The gallery opens on top without closing the list, which is why two presses of Escape
        // are needed below.
        Assert.True(gallery.IsOpen && levels.IsOpen);

        Press(game, Key.Escape);
        game.Step(30);
        Assert.False(gallery.IsOpen);
        Assert.True(levels.IsOpen);
        Press(game, Key.Escape);
        game.Step(30);
        Assert.False(levels.IsOpen);
    }

    [Fact]
    public void On_a_first_run_the_gallery_says_how_to_fill_it()
    {
        // Without stored preferences no level is finished, so there is no picture to copy and
        // nothing for the arrows to step to.
        using var game = BootedGame.Boot();
        var gallery = game.Ui.galleryPanel!;
        Press(game, Key.G);
        game.Step(30);

        Assert.Equal(PanelGallery.EmptyCaption, gallery.txtCaption!.text);
        Assert.False(gallery.btnPrev!.sceneObject.activeSelf || gallery.btnNext!.sceneObject.activeSelf);
        Assert.Empty(gallery.Copies);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_picture_takes_the_window_the_controls_leave(int width, int height)
    {
        using var game = BootedGame.Boot(LevelSelectTests.SeaPreferences());
        game.Backend.Resize(width, height);
        game.Step(2);
        var gallery = game.Ui.galleryPanel!;
        gallery.Open();
        game.Step(30);

        // Takes the last item in the draw list that came from the picture, and throws if it drew
        // none.
        var quad = game.World.DrawList.Items.ToArray().Last(i => ReferenceEquals(i.Source, gallery.picture));
        // Minimum and maximum run over all four corners, so the box does not depend on the order
        // in which the quad lists them.
        var min = Vector2.Min(Vector2.Min(quad.P0, quad.P1), Vector2.Min(quad.P2, quad.P3));
        var max = Vector2.Max(Vector2.Max(quad.P0, quad.P1), Vector2.Max(quad.P2, quad.P3));
        // The larger share counts, because a square can fill only the shorter side: 540 pixels in
        // a 1280 by 720 window are 0.42 of the width but 0.75 of the height, which passes.
        var share = MathF.Max((max.X - min.X) / width, (max.Y - min.Y) / height);
        // The pictures are square: the window's shorter side, less the close control, the arrows and the banner.
        Assert.True(share >= 0.7f, $"the picture covers {min}..{max}, {share:0.00} of the window");
        Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= width && max.Y <= height);
    }
}
