using Plicata.Engine;
using Plicata.Engine.Rendering;

/// <summary>
/// Asks the backend to ready pictures before they are first drawn, so that a level swap or a screen's first frame
/// only uploads them: the pictures of a level about to come, and those of the screens and themes.
/// </summary>
public static class PicturePreparer
{
    /// <summary>Every picture the level template's renderers draw, hidden ones included.</summary>
    public static void PrepareLevel(World world, LevelCreator template)
    {
        foreach (var renderer in template.GetComponentsInChildren<SpriteRenderer>(true))
        {
            Prepare(world, renderer.sprite);
        }
    }

    /// <summary>The screens' pictures and every theme's icon and background.</summary>
    public static void PrepareScreens(World world, GameContent content)
    {
        var pictures = content.Pictures;
        foreach (var sprite in new[] { pictures.Lock, pictures.Video, pictures.Notify, pictures.Hint, pictures.Themes, pictures.Retry, pictures.Close, pictures.SoundOn, pictures.SoundOff, pictures.Levels, pictures.Gallery })
        {
            Prepare(world, sprite);
        }
        if (content.Config.ThemeData is { } themes)
        {
            Prepare(world, themes.spriteLockTheme);
            foreach (var theme in themes.List)
            {
                Prepare(world, theme.Background);
                Prepare(world, theme.Icon);
            }
        }
    }

    public static void Prepare(World world, Sprite? sprite)
    {
        if (sprite?.texture is { } texture)
        {
            world.Backend.PrepareTexture(texture);
        }
    }
}
