using Plicata.Engine;
using Plicata.Engine.Rendering;

/// <summary>
/// Tells the backend which pictures are wanted when. Behind the splash every picture is read ahead (each SVG parsed
/// once for the whole run); before they are first drawn the pictures of a level about to come, and those of the
/// screens and themes, are readied, so that a level swap or a screen's first frame only uploads them; and when a
/// level has left the board its pictures are given back, so only the current and the next level's are kept.
/// </summary>
public static class PicturePreparer
{
    /// <summary>
    /// Every picture the level template's renderers draw, hidden ones included, kept until the level has come and
    /// gone however long the level before it is played. While a level is still sliding off the board this waits
    /// until that level's pictures have been given back, so that the new ones take over their textures rather than
    /// three levels' pictures being held at once.
    /// </summary>
    public static void PrepareLevel(World world, LevelCreator template)
    {
        if (GamePlayController.InstanceIn(world)?.Leaving is { } leaving)
        {
            leaving.PrepareWhenGone = template;
            return;
        }
        PrepareNow(world, template);
    }

    /// <summary>
    /// A level swapped in while <paramref name="leaving"/> still slides out (from the level select, within half a
    /// second of a swap): what waited for that level's pictures is readied now if it is the level coming in, which
    /// is about to be drawn, and dropped otherwise, since the level coming in asks for its own next one.
    /// </summary>
    public static void SwappingIn(World world, LevelCreator? leaving, LevelCreator template)
    {
        if (leaving?.PrepareWhenGone is { } waiting)
        {
            leaving.PrepareWhenGone = null;
            if (waiting == template)
            {
                PrepareNow(world, template);
            }
        }
    }

    private static void PrepareNow(World world, LevelCreator template)
    {
        var pictures = Scratch.Current.Listed;
        pictures.Clear();
        Pictures(template, pictures);
        foreach (var texture in pictures)
        {
            world.Backend.PrepareTexture(texture, keep: true);
        }
    }

    /// <summary>Reads ahead every picture of every level and screen, without readying pixels.</summary>
    public static void LoadCatalogue(World world, GameContent content)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var level in content.Levels.Levels)
        {
            foreach (var texture in Pictures(level))
            {
                Load(world, texture, seen);
            }
        }
        foreach (var sprite in ScreenSprites(content, backgrounds: true))
        {
            if (sprite?.texture is { } texture)
            {
                Load(world, texture, seen);
            }
        }
    }

    /// <summary>
    /// The screens' pictures, every theme's icon, and the backgrounds of the themes in <paramref name="shownThemes"/>
    /// (the ones the board may open on). The other backgrounds are readied when the theme panel opens.
    /// </summary>
    public static void PrepareScreens(World world, GameContent content, IEnumerable<int> shownThemes)
    {
        foreach (var sprite in ScreenSprites(content, backgrounds: false))
        {
            Prepare(world, sprite);
        }
        if (content.Config.ThemeData is { } themes)
        {
            foreach (var id in shownThemes)
            {
                if (id >= 0 && id < themes.List.Count)
                {
                    Prepare(world, themes.List[id].Background);
                }
            }
        }
    }

    /// <summary>The backgrounds of the themes the player may choose now (those whose state is not 0), before the panel shows them.</summary>
    public static void PrepareChoosableBackgrounds(World world, ThemesData themes, int[] states)
    {
        for (var i = 0; i < themes.List.Count && i < states.Length; i++)
        {
            if (states[i] != 0)
            {
                Prepare(world, themes.List[i].Background);
            }
        }
    }

    /// <summary>Gives back every theme's background but <paramref name="shown"/>'s: each is the size of the window.</summary>
    public static void ReleaseBackgrounds(World world, ThemesData themes, Sprite? shown)
    {
        foreach (var theme in themes.List)
        {
            if (theme.Background?.texture is { } texture && texture != shown?.texture)
            {
                world.Backend.ReleaseTexture(texture);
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

    /// <summary>
    /// Gives back the pictures of <paramref name="leaving"/>, a level that has left the board, except those the
    /// level on the board or the next one to come draws too.
    /// </summary>
    public static void ReleaseLevel(World world, LevelCreator leaving)
    {
        var keep = Scratch.Current.Kept;
        keep.Clear();
        if (GamePlayController.InstanceIn(world)?._level is { IsDestroyed: false } current && current != leaving)
        {
            Pictures(current, keep);
        }
        if (GameManager.InstanceIn(world) is { Profile: not null, LevelCollection.Levels.Count: > 0 } manager)
        {
            Pictures(manager.LevelCollection.GetLevelData(manager.NextLevelId()), keep);
        }
        var pictures = Scratch.Current.Listed;
        pictures.Clear();
        Pictures(leaving, pictures);
        foreach (var texture in pictures)
        {
            if (!keep.Contains(texture))
            {
                world.Backend.ReleaseTexture(texture);
            }
        }
        leaving.IsLeaving = false;
        if (leaving.PrepareWhenGone is { } waiting)
        {
            leaving.PrepareWhenGone = null;
            PrepareLevel(world, waiting);
        }
    }

    /// <summary>The distinct picture textures (SVG files) the level's renderers draw, hidden ones included.</summary>
    public static List<Texture> Pictures(LevelCreator level)
    {
        var pictures = new List<Texture>();
        Pictures(level, pictures);
        return pictures;
    }

    /// <summary>
    /// Adds the level's pictures that <paramref name="into"/> does not hold yet (a level has a handful, so a list is
    /// search enough); a level swap calls this each time, so it allocates nothing once the lists have grown.
    /// </summary>
    public static void Pictures(LevelCreator level, List<Texture> into)
    {
        var renderers = Scratch.Current.Renderers;
        renderers.Clear();
        level.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            if (renderer.sprite?.texture is { Source: TextureSource.SvgFile } texture && !into.Contains(texture))
            {
                into.Add(texture);
            }
        }
        renderers.Clear();
    }

    // Lists reused from swap to swap; each world steps on one thread at a time, so one set per thread is enough.
    private sealed class Scratch
    {
        [ThreadStatic]
        private static Scratch? _current;

        public static Scratch Current => _current ??= new Scratch();

        public List<SpriteRenderer> Renderers { get; } = [];

        // The pictures to keep, and those of the level being prepared or released.
        public List<Texture> Kept { get; } = [];

        public List<Texture> Listed { get; } = [];
    }

    private static void Load(World world, Texture texture, HashSet<string> seen)
    {
        if (texture.Source == TextureSource.SvgFile && texture.SourcePath is { } path && seen.Add(path))
        {
            world.Backend.LoadTexture(texture);
        }
    }

    private static IEnumerable<Sprite?> ScreenSprites(GameContent content, bool backgrounds)
    {
        var pictures = content.Pictures;
        foreach (var sprite in new[] { pictures.Lock, pictures.Video, pictures.Notify, pictures.Hint, pictures.Themes, pictures.Retry, pictures.Close, pictures.SoundOn, pictures.SoundOff, pictures.Levels, pictures.Gallery, pictures.Daily, pictures.Settings })
        {
            yield return sprite;
        }
        if (content.Config.ThemeData is { } themes)
        {
            yield return themes.spriteLockTheme;
            foreach (var theme in themes.List)
            {
                if (backgrounds)
                {
                    yield return theme.Background;
                }
                yield return theme.Icon;
            }
        }
    }
}
