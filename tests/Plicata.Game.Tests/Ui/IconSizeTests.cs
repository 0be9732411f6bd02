/*
 * Measures how large icons are drawn while a booted game is walked through its screens. A callback
 * keeps the largest size seen per file name, relative to the file's pixels and the UI scale, and
 * the last check holds them all to about 1. The callback must be set before the walk, as it
 * measures only frames stepped after that.
 */
using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Ui;
using Plicata.Game.Tests.Flow;

namespace Plicata.Game.Tests.Ui;

/// <summary>
/// Icons are rasterized no finer than the UI's scale of their files: a screen that showed one larger than that would
/// show it blurred.
/// </summary>
public sealed class IconSizeTests
{
    [Fact]
    public void No_screen_shows_an_icon_larger_than_its_file_at_the_uis_scale()
    {
        using var game = BootedGame.Boot();
        var largest = new Dictionary<string, float>();
        game.AfterFrame = () =>
        {
            var scale = Canvas.ScaleFor(game.World.ScreenWidth, game.World.ScreenHeight, Canvas.DefaultReferenceResolution);
            foreach (var item in game.Backend.LastDrawList!.Items)
            {
                if (item is { Kind: DrawKind.Quad, Texture: { UiSized: true } icon })
                {
                    // The drawn edge is divided by the part of the file it shows, then by the UI
                    // scale: a 100 pixel icon drawn whole across 150 pixels at scale 1.5 gives 1.
                    // The larger direction counts, so a stretch one way is caught.
                    var shown = MathF.Max(
                        Vector2.Distance(item.P0, item.P1) / (item.UvRect.width * icon.Width),
                        Vector2.Distance(item.P0, item.P3) / (item.UvRect.height * icon.Height)) / scale;
                    var name = Path.GetFileName(icon.SourcePath!);
                    largest[name] = MathF.Max(largest.GetValueOrDefault(name), shown);
                }
            }
        };

        game.StepSeconds(6);
        for (var i = 0; i < 2; i++)
        {
            game.Complete();
            game.StepSeconds(3);
            game.Click(game.NextButton);
            game.StepSeconds(3);
        }
        game.Ui.themePanel!.Show();
        game.StepSeconds(2);
        game.Ui.themePanel.ShowLocked(3);
        game.StepSeconds(2);
        game.Ui.levelsPanel!.Open();
        game.StepSeconds(2);
        game.Ui.galleryPanel!.Open();
        game.StepSeconds(2);
        game.Ui.settingsPanel!.Open();
        game.StepSeconds(2);

        // Assert.All passes on an empty dictionary, so these two names prove that icons were
        // recorded.
        Assert.Contains("hint.svg", largest.Keys);
        Assert.Contains("city-icon.svg", largest.Keys);
        Assert.All(largest, entry => Assert.True(entry.Value <= 1.01f, $"{entry.Key} is shown at {entry.Value:F2} times its file at the UI's scale"));
    }
}
