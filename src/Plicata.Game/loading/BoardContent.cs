using System.Numerics;
using System.Text.Json;
using Plicata.Engine;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;

/// <summary>
/// Loads what the board needs from content/: the game configuration (fold speed, materials, the fold-line
/// template, the mask picture) and the level collection named by levels/collection.json, and puts both in the
/// world's asset store as "GameConfig" and "LevelCollection".
/// </summary>
public static class BoardContent
{
    public const string CollectionFile = "levels/collection.json";
    public const string CollectionAssetName = "LevelCollection";

    /// <summary>The board's own three example levels, kept out of the played collection for the board's tests.</summary>
    public const string BoardExamplesFile = "levels/board-examples.json";

    /// <summary>Loads the configuration and every level; a malformed level is refused with one error and left out.</summary>
    public static (GameConfig Config, LevelCollection Levels) Load(World world, ContentPaths content, Func<string, Texture>? pictures = null,
        string collectionFile = CollectionFile)
    {
        pictures ??= PictureLoader.FromSvgHeader;
        var config = CreateConfig(world);
        world.Assets.Add(GameConfigLookup.AssetName, config);
        var collection = new LevelCollection();
        foreach (var path in ReadCollection(content, collectionFile))
        {
            var level = TryLoadLevel(world, content, path, pictures);
            if (level != null)
            {
                collection.Levels.Add(level);
            }
        }
        world.Assets.Add(CollectionAssetName, collection);
        return (config, collection);
    }

    /// <summary>One level file to a template, or null after one error naming the file and the fault.</summary>
    public static LevelCreator? TryLoadLevel(World world, ContentPaths content, string fullPath, Func<string, Texture> pictures)
    {
        try
        {
            var file = LevelFileReader.Read(content, fullPath);
            return LevelBuilder.Build(world, file, pictures);
        }
        catch (LevelFormatException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>The full paths of the level files the collection lists, in order.</summary>
    public static List<string> ReadCollection(ContentPaths content, string collectionFile = CollectionFile)
    {
        var full = content.Resolve(collectionFile, collectionFile);
        var result = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(full));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array)
            {
                throw new LevelFormatException(collectionFile, "the field 'levels' (an array of level files) is missing");
            }
            foreach (var item in levels.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String)
                {
                    throw new LevelFormatException(collectionFile, "every entry of 'levels' must be a file name");
                }
                result.Add(content.Resolve(collectionFile, "levels/" + item.GetString()));
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(collectionFile, "cannot be read (" + e.Message + ")");
        }
        return result;
    }

    /// <summary>The configuration with its fold-line template: a thin tiled strip whose dashed texture scrolls.</summary>
    public static GameConfig CreateConfig(World world)
    {
        var config = new GameConfig
        {
            _MatComplete = new Material("Complete"),
            Mat_Default = new Material("Default"),
            spriteMask = Sprite.FromPolygon("mask", PictureLoader.Solid("mask", Color.White),
                [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)], p => p + new Vector2(0.5f, 0.5f)),
        };
        var template = world.CreateTemplate("Line");
        var renderer = template.AddComponent<SpriteRenderer>();
        renderer.sprite = Sprite.FromPolygon("dash", DashTexture(),
            [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)], p => p + new Vector2(0.5f, 0.5f));
        renderer.drawMode = SpriteDrawMode.Tiled;
        renderer.size = new Vector2(1f, Line.dy);
        renderer.color = Line.PlainColor;
        renderer.sortingOrder = 30;
        var line = template.AddComponent<Line>();
        line.spriteRenderer = renderer;
        config.prefabLine = line;
        return config;
    }

    private static Texture DashTexture()
    {
        const int width = 16;
        var pixels = new byte[width * 4];
        for (var x = 0; x < width; x++)
        {
            var on = x < width / 2;
            pixels[x * 4] = 255;
            pixels[x * 4 + 1] = 255;
            pixels[x * 4 + 2] = 255;
            pixels[x * 4 + 3] = on ? (byte)255 : (byte)0;
        }
        return new Texture("dash", width, 1, pixels);
    }
}
