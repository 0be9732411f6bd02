using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// A level file opened in the editor. Only the corner lists (<c>outline</c>) of its plates are the editor's to
/// change; every other field is written back as it was read. The file must lie inside the content folder, as
/// every reference the loader follows must, and it is replaced atomically so a failed save leaves the old file.
/// </summary>
public sealed class EditorLevelFile
{
    // Long enough for a plate with its direction, index and a four-corner outline to stay on one line.
    private const int InlineWidth = 120;

    private static readonly JsonSerializerOptions ValueOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly JsonObject root;

    private EditorLevelFile(ContentPaths content, string fullPath, JsonObject root, List<List<Vector3>> outlines, List<Vector2> center)
    {
        Content = content;
        FullPath = fullPath;
        this.root = root;
        Outlines = outlines;
        Center = center;
    }

    public ContentPaths Content { get; }

    public string FullPath { get; }

    /// <summary>The path relative to the content folder, for messages.</summary>
    public string DisplayName => Content.Display(FullPath);

    /// <summary>Each plate's corners as the file holds them, in file order, z = 0.</summary>
    public IReadOnlyList<List<Vector3>> Outlines { get; }

    /// <summary>The level's centre outline, shown for reference only; empty when the file has none.</summary>
    public IReadOnlyList<Vector2> Center { get; }

    /// <summary>
    /// The full path of <paramref name="path"/>: as given (relative to the working folder) when that file
    /// exists, else relative to the content folder. A path that leads outside the content folder is refused.
    /// </summary>
    public static string ResolvePath(ContentPaths content, string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new LevelFormatException(path, "an empty level file path");
        }
        var asGiven = Path.GetFullPath(path);
        var candidate = File.Exists(asGiven) ? asGiven : Path.Combine(content.Root, path);
        return content.Resolve(path, candidate);
    }

    /// <summary>Reads the plates' outlines (and the centre) of a level file; the rest is kept untouched for saving.</summary>
    public static EditorLevelFile Open(ContentPaths content, string path)
    {
        var fullPath = ResolvePath(content, path);
        var source = content.Display(fullPath);
        var text = LevelFileReader.ReadText(source, fullPath);
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, null, LevelFileReader.JsonOptions);
        }
        catch (JsonException e)
        {
            throw LevelFileReader.NotJson(source, e);
        }
        if (node is not JsonObject root)
        {
            throw new LevelFormatException(source, "the top level must be an object");
        }
        if (root["plates"] is not JsonArray plates)
        {
            throw new LevelFormatException(source, "'plates' must be a list");
        }
        var outlines = new List<List<Vector3>>();
        for (var i = 0; i < plates.Count; i++)
        {
            if (plates[i] is not JsonObject plate)
            {
                throw new LevelFormatException(source, $"plate {i + 1} must be an object");
            }
            var corners = ReadCorners(source, plate["outline"], $"the outline of plate {i + 1}");
            outlines.Add(corners.ConvertAll(static c => new Vector3(c, 0f)));
        }
        var center = root["center"] is { } centerNode ? ReadCorners(source, centerNode, "'center'") : [];
        return new EditorLevelFile(content, fullPath, root, outlines, center);
    }

    /// <summary>
    /// Writes the plates' corners into the file: the n-th plate of the file takes the n-th outline, and outlines
    /// beyond the file's plates become new plates holding only their outline (the author gives them a direction
    /// and an index before the level is played). Written to ".name.tmp" beside the level, given the level's mode,
    /// then renamed over it. A file its owner may not write is refused and left as it is.
    /// </summary>
    public void Save(IReadOnlyList<IReadOnlyList<Vector3>> outlines)
    {
        // Checked again at the moment of writing: the folder may have changed (or become a link) since the file was opened.
        var target = Content.Resolve(DisplayName, FullPath);
        var mode = WritableMode(target);
        var plates = (JsonArray)root["plates"]!;
        for (var i = 0; i < outlines.Count; i++)
        {
            var corners = OutlineNode(outlines[i]);
            if (i < plates.Count)
            {
                ((JsonObject)plates[i]!)["outline"] = corners;
            }
            else
            {
                plates.Add((JsonNode)new JsonObject { ["outline"] = corners });
            }
        }
        var text = new StringBuilder();
        Write(text, root, 0);
        text.Append('\n');
        var temp = TemporaryPath(target);
        // One name per level file, so a save killed half-way leaves one file that the next save clears. Deleting
        // first also removes a link planted under that name instead of writing through it.
        File.Delete(temp);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text.ToString());
                stream.Write(bytes);
                stream.Flush(true);
            }
            if (mode is { } kept && !OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(temp, kept);
            }
            File.Move(temp, target, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    /// <summary>The one temporary file a save of <paramref name="fullPath"/> writes before it renames it into place.</summary>
    public static string TemporaryPath(string fullPath) =>
        Path.Combine(Path.GetDirectoryName(fullPath)!, "." + Path.GetFileName(fullPath) + ".tmp");

    // The rename that replaces the file needs only the folder's permission, so the file's own is checked here:
    // the owner's write bit (which even root is held to, as the author's "read-only" mark), then an open for
    // writing, which the system refuses to a user who may not write it. Null on Windows and for a file not there.
    private UnixFileMode? WritableMode(string target)
    {
        if (!File.Exists(target))
        {
            return null;
        }
        if (OperatingSystem.IsWindows())
        {
            if ((File.GetAttributes(target) & FileAttributes.ReadOnly) != 0)
            {
                throw new UnauthorizedAccessException($"{DisplayName} is read-only; it was left as it is");
            }
            return null;
        }
        var mode = File.GetUnixFileMode(target);
        if ((mode & UnixFileMode.UserWrite) == 0)
        {
            throw new UnauthorizedAccessException($"{DisplayName} is read-only (mode {Octal(mode)}); it was left as it is");
        }
        using (new FileStream(target, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
        {
        }
        return mode;
    }

    private static string Octal(UnixFileMode mode) => Convert.ToString((int)mode, 8).PadLeft(4, '0');

    private static List<Vector2> ReadCorners(string source, JsonNode? node, string what)
    {
        if (node is not JsonArray list)
        {
            throw new LevelFormatException(source, what + " must be a list of [x, y] corners");
        }
        var corners = new List<Vector2>(list.Count);
        foreach (var item in list)
        {
            if (item is not JsonArray { Count: 2 } pair || !TryNumber(pair[0], out var x) || !TryNumber(pair[1], out var y))
            {
                throw new LevelFormatException(source, what + " must be a list of [x, y] corners");
            }
            corners.Add(new Vector2(x, y));
        }
        return corners;
    }

    private static bool TryNumber(JsonNode? node, out float value)
    {
        value = 0f;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out value) && float.IsFinite(value);
    }

    private static JsonArray OutlineNode(IReadOnlyList<Vector3> corners)
    {
        var list = new JsonArray();
        foreach (var c in corners)
        {
            list.Add((JsonNode)new JsonArray(Number(c.X), Number(c.Y)));
        }
        return list;
    }

    /// <summary>
    /// A float as the shortest decimal that reads back as the same float, so a snapped 0.1 is written "0.1", not
    /// the float's longer double value, and a corner the author did not move keeps the digits it had.
    /// </summary>
    private static JsonNode Number(float value) =>
        JsonValue.Create(decimal.Parse(value.ToString("R", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture));

    /// <summary>Objects and lists that fit on one line stay on one line, as authors write level files; the rest is indented by two spaces.</summary>
    private static void Write(StringBuilder text, JsonNode? node, int depth)
    {
        var compact = Compact(node);
        if (compact.Length + depth * 2 <= InlineWidth || node is not (JsonObject or JsonArray))
        {
            text.Append(compact);
            return;
        }
        var indent = new string(' ', (depth + 1) * 2);
        if (node is JsonObject obj)
        {
            text.Append("{\n");
            var first = true;
            foreach (var (key, value) in obj)
            {
                text.Append(first ? "" : ",\n").Append(indent).Append(JsonValue.Create(key)!.ToJsonString(ValueOptions)).Append(": ");
                Write(text, value, depth + 1);
                first = false;
            }
            text.Append('\n').Append(' ', depth * 2).Append('}');
            return;
        }
        var array = (JsonArray)node;
        text.Append("[\n");
        for (var i = 0; i < array.Count; i++)
        {
            text.Append(i == 0 ? "" : ",\n").Append(indent);
            Write(text, array[i], depth + 1);
        }
        text.Append('\n').Append(' ', depth * 2).Append(']');
    }

    private static string Compact(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return "null";
            case JsonObject obj:
                {
                    if (obj.Count == 0)
                    {
                        return "{}";
                    }
                    var parts = obj.Select(p => JsonValue.Create(p.Key)!.ToJsonString(ValueOptions) + ": " + Compact(p.Value));
                    return "{ " + string.Join(", ", parts) + " }";
                }
            case JsonArray array:
                return "[" + string.Join(", ", array.Select(Compact)) + "]";
            default:
                return node.ToJsonString(ValueOptions);
        }
    }
}
