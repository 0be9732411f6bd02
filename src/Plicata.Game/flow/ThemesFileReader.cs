/*
 * Turns the JSON theme catalogue into a checked ThemesData, all or nothing: the first fault
 * throws, so a half-filled catalogue is never returned. Read fetches the text and hands it to
 * Parse, which walks the root object and then the themes in list order, using Ids for the level
 * lists and Picture for the images. They share no state; the source name and a place such as
 * "theme 2" are passed along for the error text. Level ids are not compared with the level
 * collection here.
 */
using System.Text.Json;
using Plicata.Engine.Rendering;

/// <summary>
/// Reads the theme catalogue file (content/themes.json) into a <see cref="ThemesData"/>. Pictures are named by
/// paths relative to the content folder and turned into sprites by the caller's picture loader. A file that cannot
/// be used gives a <see cref="LevelFormatException"/> naming the file and the problem.
/// </summary>
public static class ThemesFileReader
{
    /// <summary>The catalogue's path relative to the content folder.</summary>
    public const string FileName = "themes.json";

    public static ThemesData Read(ContentPaths content, Func<string, Sprite?> loadPicture)
    {
        // The name is passed twice: as the file to blame in an error and as the reference to
        // resolve.
        var path = content.Resolve(FileName, FileName);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(FileName, "cannot be read: " + e.Message);
        }
        return Parse(content, FileName, text, loadPicture);
    }

    /// <summary>
    /// The source only labels errors, but the pictures named in the text must exist under the
    /// content folder. Exceptions from loadPicture pass through unchanged.
    /// </summary>
    public static ThemesData Parse(ContentPaths content, string source, string text, Func<string, Sprite?> loadPicture)
    {
        JsonDocument document;
        try
        {
            // A valid catalogue nests four deep (root, "List", theme, id array), so the limit of 8
            // leaves room; deeper text ends as a format error.
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new LevelFormatException(source, "is not valid JSON: " + e.Message);
        }
        // Elements read from the document's memory, so everything kept must be copied out before
        // it is disposed.
        using (document)
        {
            var root = document.RootElement;
            // TryGetProperty throws InvalidOperationException on a non-object, hence this test
            // first.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new LevelFormatException(source, "must hold one JSON object");
            }
            var data = new ThemesData
            {
                spriteLockTheme = UiPictures.AsIcon(Picture(content, source, root, "spriteLockTheme", "the catalogue", loadPicture)),
            };
            // An empty list is refused because GetThemeData takes the index modulo the count.
            if (!root.TryGetProperty("List", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            {
                throw new LevelFormatException(source, "\"List\" must be a non-empty array of themes");
            }
            var index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                // Counted from 0, like the theme index.
                var where = $"theme {index}";
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    throw new LevelFormatException(source, where + " is not an object");
                }
                data.List.Add(new ThemeData
                {
                    Name = entry.TryGetProperty("Name", out var name) && name.ValueKind == JsonValueKind.String
                        ? name.GetString()!
                        : throw new LevelFormatException(source, where + " has no \"Name\" text"),
                    LevelNormals = Ids(source, entry, "LevelNormals", where),
                    LevelSpecials = Ids(source, entry, "LevelSpecials", where),
                    Icon = UiPictures.AsIcon(Picture(content, source, entry, "Icon", where, loadPicture)),
                    Background = Picture(content, source, entry, "Background", where, loadPicture),
                });
                index++;
            }
            return data;
        }
    }

    private static List<int> Ids(string source, JsonElement entry, string key, string where)
    {
        if (!entry.TryGetProperty(key, out var array) || array.ValueKind != JsonValueKind.Array || array.GetArrayLength() == 0)
        {
            // The level cursor reads the first entry of both lists without a test, so neither may be empty.
            throw new LevelFormatException(source, $"{where}: \"{key}\" must be a non-empty array of level ids");
        }
        var ids = new List<int>();
        foreach (var item in array.EnumerateArray())
        {
            // The kind is tested first because TryGetInt32 throws on a non-number; it returns
            // false for 2.5 or 3000000000. Duplicates are kept.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var id) || id < 1)
            {
                throw new LevelFormatException(source, $"{where}: \"{key}\" holds {item.GetRawText()}, not a level id of 1 or more");
            }
            ids.Add(id);
        }
        return ids;
    }

    /// <summary>
    /// A missing key or file throws, so a null sprite can only come from loadPicture.
    /// </summary>
    private static Sprite? Picture(ContentPaths content, string source, JsonElement obj, string key, string where, Func<string, Sprite?> loadPicture)
    {
        if (!obj.TryGetProperty(key, out var value) || value.ValueKind != JsonValueKind.String)
        {
            throw new LevelFormatException(source, $"{where}: \"{key}\" must name a picture file");
        }
        var path = content.Resolve(source, value.GetString()!);
        if (!File.Exists(path))
        {
            throw new LevelFormatException(source, $"{where}: the picture '{value.GetString()}' does not exist");
        }
        return loadPicture(path);
    }
}
