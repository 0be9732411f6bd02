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

    private EditorLevelFile(ContentPaths content, string fullPath, JsonObject root, List<List<Vector3>> outlines, List<Vector2> center, bool isNew)
    {
        Content = content;
        FullPath = fullPath;
        this.root = root;
        Outlines = outlines;
        Center = center;
        IsNew = isNew;
    }

    /// <summary>True when the file did not exist when the editor opened it: the first save creates it.</summary>
    public bool IsNew { get; }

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
    /// exists, else relative to the content folder; for a file that does not exist yet, as given when its folder
    /// exists. A path that leads outside the content folder is refused.
    /// </summary>
    public static string ResolvePath(ContentPaths content, string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new LevelFormatException(path, "an empty level file path");
        }
        var asGiven = Path.GetFullPath(path);
        var inContent = Path.Combine(content.Root, path);
        // A file not there yet is a new level: as given when its folder is there, else under the content folder.
        var candidate = File.Exists(asGiven) ? asGiven
            : File.Exists(inContent) ? inContent
            : Directory.Exists(Path.GetDirectoryName(asGiven)) ? asGiven
            : inContent;
        return content.Resolve(path, candidate);
    }

    /// <summary>Reads the plates' outlines (and the centre) of a level file; the rest is kept untouched for saving.</summary>
    public static EditorLevelFile Open(ContentPaths content, string path, bool allowNew = false)
    {
        var fullPath = ResolvePath(content, path);
        var source = content.Display(fullPath);
        if (allowNew && !File.Exists(fullPath))
        {
            if (!fullPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                throw new LevelFormatException(source, "a new level file's name must end in .json");
            }
            if (!Directory.Exists(Path.GetDirectoryName(fullPath)))
            {
                throw new LevelFormatException(source, "its folder does not exist");
            }
            return new EditorLevelFile(content, fullPath, NewRoot(content, fullPath), [], [], isNew: true);
        }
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
        return new EditorLevelFile(content, fullPath, root, outlines, center, isNew: false);
    }

    /// <summary>The level as the file holds it, every field the editor edits; a field the file lacks takes the editor's default.</summary>
    public LevelDraft ReadDraft()
    {
        var source = DisplayName;
        var draft = new LevelDraft();
        draft.Name = root["name"] is JsonValue n && n.TryGetValue<string>(out var name) ? name : draft.Name;
        draft.Picture = root["picture"] is JsonValue pic && pic.TryGetValue<string>(out var picture) ? picture : draft.Picture;
        draft.Front = root["front"] is JsonValue f && f.TryGetValue<string>(out var front) ? front : draft.Front;
        if (root["pictureSize"] is JsonArray { Count: 2 } size && TryNumber(size[0], out var w) && TryNumber(size[1], out var h))
        {
            draft.PictureSize = new Vector2(w, h);
        }
        if (TryNumber(root["fieldOfView"], out var fov))
        {
            draft.FieldOfView = fov;
        }
        if (root["center"] is { } centre)
        {
            draft.Center = ReadCorners(source, centre, "'center'");
        }
        var plates = (JsonArray)root["plates"]!;
        for (var i = 0; i < plates.Count; i++)
        {
            var plate = (JsonObject)plates[i]!;
            var where = $"plates[{i}]";
            draft.Plates.Add(new DraftPlate
            {
                Direction = plate["direction"] is { } d ? ReadDirection(source, d, where + ".direction") : draft.FreeDirection() ?? DirectionRotate.Left,
                Index = plate["index"] is JsonValue iv && iv.TryGetValue<int>(out var index) ? index : i + 1,
                Outline = [.. Outlines[i].Select(static c => new Vector2(c.X, c.Y))],
                PlatesCheckEnable = ReadDirections(source, plate["platesCheckEnable"], where + ".platesCheckEnable"),
                OtherPlates = ReadDirections(source, plate["otherPlates"], where + ".otherPlates"),
            });
        }
        if (root["attachments"] is JsonArray attachments)
        {
            for (var i = 0; i < attachments.Count; i++)
            {
                var where = $"attachments[{i}]";
                if (attachments[i] is not JsonObject a)
                {
                    throw new LevelFormatException(source, where + " must be an object");
                }
                draft.Attachments.Add(new DraftAttachment
                {
                    Outline = ReadCorners(source, a["outline"], where + ".outline"),
                    Color = a["color"] is JsonValue c && c.TryGetValue<string>(out var colour) ? colour : LevelDraft.DefaultAttachmentColor,
                    Plates = ReadDirections(source, a["plates"], where + ".plates"),
                });
            }
        }
        return draft;
    }

    /// <summary>The whole level file for <paramref name="draft"/>, as a save would write it; fields the editor does not know are kept.</summary>
    public string Text(LevelDraft draft) => Text((JsonObject)root.DeepClone(), draft);

    /// <summary>The level file for <paramref name="draft"/> when there is no file to keep other fields from.</summary>
    public static string TextWithoutFile(LevelDraft draft) => Text(new JsonObject { ["version"] = LevelFile.CurrentVersion }, draft);

    private static string Text(JsonObject output, LevelDraft draft)
    {
        output["name"] = draft.Name;
        output["picture"] = draft.Picture;
        output["front"] = draft.Front;
        output["pictureSize"] = new JsonArray(Number(draft.PictureSize.X), Number(draft.PictureSize.Y));
        output["fieldOfView"] = Number(draft.FieldOfView);
        output["center"] = OutlineNode(draft.Center);
        var oldPlates = output["plates"] as JsonArray ?? [];
        var plates = new JsonArray();
        foreach (var plate in draft.Plates)
        {
            var node = new JsonObject
            {
                ["direction"] = plate.Direction.ToString(),
                ["index"] = plate.Index,
                ["outline"] = OutlineNode(plate.Outline),
            };
            if (plate.PlatesCheckEnable.Count > 0)
            {
                node["platesCheckEnable"] = DirectionsNode(plate.PlatesCheckEnable);
            }
            if (plate.OtherPlates.Count > 0)
            {
                node["otherPlates"] = DirectionsNode(plate.OtherPlates);
            }
            // Fields the editor does not know stay with the plate of the same direction.
            var old = oldPlates.OfType<JsonObject>().FirstOrDefault(o => o["direction"] is JsonValue v && v.TryGetValue<string>(out var t) && t == plate.Direction.ToString());
            KeepUnknown(old, node, "direction", "index", "outline", "platesCheckEnable", "otherPlates");
            plates.Add(node);
        }
        output["plates"] = plates;
        var oldAttachments = output["attachments"] as JsonArray;
        if (draft.Attachments.Count > 0 || oldAttachments != null)
        {
            var attachments = new JsonArray();
            for (var i = 0; i < draft.Attachments.Count; i++)
            {
                var a = draft.Attachments[i];
                var node = new JsonObject { ["outline"] = OutlineNode(a.Outline), ["color"] = a.Color, ["plates"] = DirectionsNode(a.Plates) };
                KeepUnknown(oldAttachments != null && i < oldAttachments.Count ? oldAttachments[i] as JsonObject : null, node, "outline", "color", "plates");
                attachments.Add(node);
            }
            if (attachments.Count > 0)
            {
                output["attachments"] = attachments;
            }
            else
            {
                output.Remove("attachments");
            }
        }
        var text = new StringBuilder();
        Write(text, output, 0);
        text.Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Writes the whole draft into the file (atomically, as <see cref="Save(IReadOnlyList{IReadOnlyList{Vector3}})"/> does)
    /// and keeps it as what the file now holds.
    /// </summary>
    public void Save(LevelDraft draft)
    {
        var text = Text(draft);
        WriteAtomically(text);
        root.Clear();
        foreach (var (key, value) in (JsonObject)JsonNode.Parse(text)!)
        {
            root[key] = value?.DeepClone();
        }
    }

    private static JsonObject NewRoot(ContentPaths content, string fullPath)
    {
        var pictures = Path.Combine(content.Root, "pictures");
        var picture = Directory.Exists(pictures)
            ? Directory.GetFiles(pictures, "*.svg").Order(StringComparer.Ordinal).Select(content.Display).FirstOrDefault() ?? ""
            : "";
        var draft = new LevelDraft { Name = Path.GetFileNameWithoutExtension(fullPath), Picture = picture };
        // Through text, so its values read back as those of an opened file do.
        return (JsonObject)JsonNode.Parse(new JsonObject
        {
            ["version"] = LevelFile.CurrentVersion,
            ["name"] = draft.Name,
            ["picture"] = draft.Picture,
            ["front"] = draft.Front,
            ["pictureSize"] = new JsonArray(Number(draft.PictureSize.X), Number(draft.PictureSize.Y)),
            ["fieldOfView"] = Number(draft.FieldOfView),
            ["center"] = OutlineNode(draft.Center),
            ["plates"] = new JsonArray(),
        }.ToJsonString())!;
    }

    private static void KeepUnknown(JsonObject? old, JsonObject node, params string[] known)
    {
        if (old == null)
        {
            return;
        }
        foreach (var (key, value) in old)
        {
            if (!known.Contains(key))
            {
                node[key] = value?.DeepClone();
            }
        }
    }

    private static JsonArray DirectionsNode(IEnumerable<DirectionRotate> directions) => new([.. directions.Select(static d => (JsonNode)d.ToString())]);

    private static DirectionRotate ReadDirection(string source, JsonNode node, string what)
    {
        if (node is JsonValue v && v.TryGetValue<string>(out var text) && !int.TryParse(text, out _)
            && Enum.TryParse<DirectionRotate>(text, ignoreCase: false, out var d) && Enum.IsDefined(d))
        {
            return d;
        }
        throw new LevelFormatException(source, $"'{what}' is not a direction: {node.ToJsonString()}");
    }

    private static List<DirectionRotate> ReadDirections(string source, JsonNode? node, string what)
    {
        if (node == null)
        {
            return [];
        }
        if (node is not JsonArray list)
        {
            throw new LevelFormatException(source, $"'{what}' must be a list of directions");
        }
        var result = new List<DirectionRotate>();
        foreach (var item in list)
        {
            var d = ReadDirection(source, item!, what);
            if (!result.Contains(d))
            {
                result.Add(d);
            }
        }
        return result;
    }

    /// <summary>
    /// Writes the plates' corners into the file: the n-th plate of the file takes the n-th outline, and outlines
    /// beyond the file's plates become new plates holding only their outline (the author gives them a direction
    /// and an index before the level is played). Written to ".name.tmp" beside the level, given the level's mode,
    /// then renamed over it. A file its owner may not write is refused and left as it is.
    /// </summary>
    public void Save(IReadOnlyList<IReadOnlyList<Vector3>> outlines)
    {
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
        WriteAtomically(text.ToString());
    }

    // Written to ".name.tmp" beside the level, given the level's mode, then renamed over it. One name per level
    // file, so a save killed half-way leaves one file that the next save clears. Deleting first also removes a
    // link planted under that name instead of writing through it.
    private void WriteAtomically(string text)
    {
        // Checked again at the moment of writing: the folder may have changed (or become a link) since the file was opened.
        var target = Content.Resolve(DisplayName, FullPath);
        var mode = WritableMode(target);
        var temp = TemporaryPath(target);
        File.Delete(temp);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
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

    private static JsonArray OutlineNode(IReadOnlyList<Vector3> corners) => OutlineNode(corners.Select(static c => new Vector2(c.X, c.Y)).ToList());

    private static JsonArray OutlineNode(IReadOnlyList<Vector2> corners)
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
