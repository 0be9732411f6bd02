using Plicata.Engine;
using Plicata.Engine.Rendering;

/// <summary>
/// What the scenes are composed from: the game configuration with its theme catalogue, the level collection and
/// the screens' pictures, all read from the content folder once at start.
/// </summary>
public sealed class GameContent
{
    public required ContentPaths Paths { get; init; }

    public required GameConfig Config { get; init; }

    public required LevelCollection Levels { get; init; }

    public required UiPictures Pictures { get; init; }

    /// <summary>Loads everything; a malformed catalogue or a missing picture is a <see cref="LevelFormatException"/>.</summary>
    public static GameContent Load(World world, ContentPaths content, Func<string, Sprite>? picture = null)
    {
        picture ??= UiPictures.FromFile;
        var (config, levels) = BoardContent.Load(world, content);
        config.ThemeData = ThemesFileReader.Read(content, picture);
        return new GameContent
        {
            Paths = content,
            Config = config,
            Levels = levels,
            Pictures = UiPictures.Load(content, picture),
        };
    }
}
