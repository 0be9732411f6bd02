/*
 * Turns a level's JSON into a LevelFile, field by field. Read loads the text and hands it to
 * Parse, which makes a Reader that holds just the source name; its helpers pull typed values out
 * of the JSON elements and raise faults through Fail. Geometry is tested as it is read: an outline
 * goes through IsConvex, and a plate's outline then through CheckFoldEdge, which relies on
 * FoldEdge. References between plates are checked once the plate list is complete. Parse can also
 * be given text directly, but the pictures that text names must exist on disk.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Plicata.Engine.Rendering;

/// <summary>
/// Reads and checks a level file (format version 1, described in content/README.md). Anything wrong is one
/// <see cref="LevelFormatException"/> naming the file and the first fault found; nothing is half read.
/// </summary>
public static class LevelFileReader
{
    /// <summary>
    /// Compared with the cross product of two neighbouring edges, so it is an area and not an
    /// angle. Very short edges fail as well as straight ones: a right angle between two edges of
    /// 0.005 gives 0.000025 and is refused.
    /// </summary>
    private const float ConvexTolerance = 1e-4f;
    /// <summary>
    /// Allowed difference in height between the two ends of a fold edge, in world units.
    /// CheckFoldEdge multiplies it by the edge's length once that passes 1.
    /// </summary>
    private const float FoldEdgeTolerance = 1e-3f;

    /// <summary>What level files allow beyond strict JSON: comments and trailing commas, as authors write them.</summary>
    internal static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static LevelFile Read(ContentPaths content, string fullPath)
    {
        // The display name is worked out before the file is touched, so that a failed read can
        // already name it.
        var source = content.Display(fullPath);
        return Parse(content, source, ReadText(source, fullPath));
    }

    /// <summary>The text of a level file; one that cannot be read is a <see cref="LevelFormatException"/> naming <paramref name="source"/>.</summary>
    internal static string ReadText(string source, string fullPath)
    {
        try
        {
            return File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // IO and access faults become the same exception type as format faults, so a caller
            // handles one type for both. Other exceptions pass through unchanged.
            throw new LevelFormatException(source, "cannot be read (" + e.Message + ")");
        }
    }

    /// <summary>The fault for text that is not JSON, worded the same wherever a level file is parsed.</summary>
    internal static LevelFormatException NotJson(string source, JsonException e) => new(source, "is not valid JSON (" + e.Message + ")");

    public static LevelFile Parse(ContentPaths content, string source, string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, JsonOptions);
        }
        catch (JsonException e)
        {
            throw NotJson(source, e);
        }
        // JsonElement values are views into the document and die with it. Everything kept in the
        // result is therefore turned into strings, numbers and arrays inside this block.
        using (document)
        {
            var r = new Reader(source);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw r.Fail("the top level must be an object");
            }
            // The version is checked before the other fields, so a file of another version is
            // reported as such and not as a file with odd fields.
            var version = r.Int(root, "version");
            if (version != LevelFile.CurrentVersion)
            {
                throw r.Fail($"format version {version} is not supported (expected {LevelFile.CurrentVersion})");
            }
            var name = r.String(root, "name");
            var picture = content.Resolve(source, r.String(root, "picture"));
            RequireFile(r, picture, "picture");
            string? frontPicture = null;
            var frontColor = Color.White;
            var front = r.Required(root, "front");
            // The field has two forms told apart by the first character: text starting with '#' is
            // a colour, anything else a picture reference. With a picture, frontColor stays white;
            // with a colour, frontPicture stays null.
            var frontText = front.ValueKind == JsonValueKind.String ? front.GetString()! : throw r.Fail("'front' must be a colour \"#rrggbb\" or an SVG reference");
            if (frontText.StartsWith('#'))
            {
                frontColor = r.ParseColor(frontText, "front");
            }
            else
            {
                frontPicture = content.Resolve(source, frontText);
                RequireFile(r, frontPicture, "front");
            }
            var size = r.Vector(r.Required(root, "pictureSize"), "pictureSize");
            if (size.X <= 0f || size.Y <= 0f)
            {
                throw r.Fail("'pictureSize' must be positive");
            }
            // Leaving the field out gives 50, but an explicit null does not: Float accepts only a
            // JSON number, so null is a fault.
            var fov = root.TryGetProperty("fieldOfView", out var fovElement) ? r.Float(fovElement, "fieldOfView") : 50f;
            // Both ends are allowed, so 30 and 55 pass. NaN would slip through these two
            // comparisons, but Float lets only finite values out.
            if (fov < 30f || fov > 55f)
            {
                throw r.Fail($"'fieldOfView' {fov.ToString(CultureInfo.InvariantCulture)} lies outside 30 to 55");
            }
            var center = r.Outline(r.Required(root, "center"), "center");

            var plates = new List<LevelFile.PlateEntry>();
            var platesElement = r.Array(root, "plates");
            if (platesElement.GetArrayLength() == 0)
            {
                throw r.Fail("a level needs at least one plate");
            }
            var i = 0;
            foreach (var p in platesElement.EnumerateArray())
            {
                var where = $"plates[{i}]";
                var direction = r.Direction(r.Required(p, "direction", where), where + ".direction");
                // The direction is a plate's key: wait lists, overlap lists and attachments all
                // refer to plates by it, so it must be unique.
                if (plates.Exists(x => x.Direction == direction))
                {
                    throw r.Fail($"two plates have the direction {direction}");
                }
                var outline = r.Outline(r.Required(p, "outline", where), where + ".outline");
                // Runs after Outline, which guarantees at least three corners; FoldEdge needs two.
                CheckFoldEdge(r, direction, outline, where);
                plates.Add(new LevelFile.PlateEntry
                {
                    Direction = direction,
                    Index = r.Int(p, "index", where),
                    Outline = outline,
                    PlatesCheckEnable = r.Directions(p, "platesCheckEnable", where),
                    OtherPlates = r.Directions(p, "otherPlates", where),
                });
                i++;
            }
            // A second pass, because a plate may name one that stands later in the file. Checking
            // inside the first loop would make the order of the entries matter.
            foreach (var plate in plates)
            {
                foreach (var d in plate.PlatesCheckEnable.Concat(plate.OtherPlates))
                {
                    if (!plates.Exists(x => x.Direction == d))
                    {
                        throw r.Fail($"the {plate.Direction} plate names {d}, but no plate has that direction");
                    }
                    if (d == plate.Direction)
                    {
                        throw r.Fail($"the {plate.Direction} plate names itself");
                    }
                }
            }

            var attachments = new List<LevelFile.AttachmentEntry>();
            if (root.TryGetProperty("attachments", out var attachmentsElement))
            {
                if (attachmentsElement.ValueKind != JsonValueKind.Array)
                {
                    throw r.Fail("'attachments' must be an array");
                }
                i = 0;
                foreach (var a in attachmentsElement.EnumerateArray())
                {
                    var where = $"attachments[{i}]";
                    // The list is required here, while a plate's own two lists may be left out and
                    // then count as empty. An empty list gets past Directions, so the count is
                    // tested separately below.
                    var carriers = r.Directions(a, "plates", where, required: true);
                    if (carriers.Count == 0)
                    {
                        throw r.Fail(where + " has no carrying plate");
                    }
                    foreach (var d in carriers)
                    {
                        if (!plates.Exists(x => x.Direction == d))
                        {
                            throw r.Fail($"{where} is carried by {d}, but no plate has that direction");
                        }
                    }
                    // A colour that is not a string is passed on as empty text, which ParseColor
                    // refuses for its length, so both mistakes give the same message.
                    var colorElement = r.Required(a, "color", where);
                    attachments.Add(new LevelFile.AttachmentEntry
                    {
                        Outline = r.Outline(r.Required(a, "outline", where), where + ".outline"),
                        Color = r.ParseColor(colorElement.ValueKind == JsonValueKind.String ? colorElement.GetString()! : "", where + ".color"),
                        Plates = carriers,
                    });
                    i++;
                }
            }

            return new LevelFile
            {
                Source = source,
                Name = name,
                Picture = picture,
                FrontPicture = frontPicture,
                FrontColor = frontColor,
                PictureSize = size,
                FieldOfView = fov,
                Center = center,
                Plates = plates,
                Attachments = attachments,
            };
        }
    }

    /// <summary>The two outline corners lying farthest toward the middle: the edge the plate folds about.</summary>
    internal static (Vector2 A, Vector2 B) FoldEdge(DirectionRotate direction, Vector2[] outline)
    {
        // Corners are ranked by their projection on n. With n = (1, 0) and corners (-2,-1),
        // (-1,-1), (-1,1), (-2,1) the projections are -2, -1, -1, -2, so the result is (-1,-1) and
        // (-1,1). The sort is stable, so corners that tie keep their outline order.
        var n = GameManager.DirectToNormal(direction);
        var ordered = outline.OrderByDescending(v => Vector2.Dot(n, v)).ToArray();
        return (ordered[0], ordered[1]);
    }

    /// <summary>
    /// Tests the edge that FoldEdge picks: both ends must project equally on the direction's
    /// normal, and the edge must be long enough. An outline with a single foremost corner fails the
    /// first test, as its second corner lies further back.
    /// </summary>
    private static void CheckFoldEdge(Reader r, DirectionRotate direction, Vector2[] outline, string where)
    {
        var n = GameManager.DirectToNormal(direction);
        var (a, b) = FoldEdge(direction, outline);
        // The plate turns about a straight edge across its direction; a corner or a slanted edge cannot fold.
        if (MathF.Abs(Vector2.Dot(n, a) - Vector2.Dot(n, b)) > FoldEdgeTolerance * MathF.Max(1f, Vector2.Distance(a, b)))
        {
            throw r.Fail($"{where} has no straight fold edge across the {direction} direction");
        }
        if (Vector2.Distance(a, b) <= 0.3f)
        {
            throw r.Fail($"{where} has a fold edge shorter than 0.3");
        }
    }

    private static void RequireFile(Reader r, string path, string field)
    {
        if (!File.Exists(path))
        {
            throw r.Fail($"'{field}' names a file that does not exist");
        }
    }

    /// <summary>
    /// Carries the source name so that the helpers need only a field label. The labels `where` and
    /// `what` serve the messages alone and do not affect how a value is read.
    /// </summary>
    private sealed class Reader(string source)
    {
        public LevelFormatException Fail(string problem) => new(source, problem);

        public JsonElement Required(JsonElement obj, string name, string? where = null)
        {
            if (obj.ValueKind != JsonValueKind.Object)
            {
                throw Fail((where ?? "an entry") + " must be an object");
            }
            // An explicit null counts as an absent field, so callers never get a Null element
            // back.
            if (!obj.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            {
                throw Fail(where == null ? $"the field '{name}' is missing" : $"the field '{name}' is missing in {where}");
            }
            return value;
        }

        public string String(JsonElement obj, string name, string? where = null)
        {
            var e = Required(obj, name, where);
            return e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fail($"'{name}' must be a string");
        }

        public int Int(JsonElement obj, string name, string? where = null)
        {
            var e = Required(obj, name, where);
            // TryGetInt32 returns false for a fraction such as 1.5 and for a number beyond the int
            // range such as 3000000000, so neither is rounded or wrapped.
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw Fail($"'{name}' must be a whole number");
        }

        public float Float(JsonElement e, string what)
        {
            // A number too large for a float, such as 1e40, can be read as infinity; the finite
            // test refuses it before it reaches any geometry.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var v) && float.IsFinite(v))
            {
                return v;
            }
            throw Fail($"'{what}' must be a number");
        }

        public JsonElement Array(JsonElement obj, string name, string? where = null)
        {
            var e = Required(obj, name, where);
            return e.ValueKind == JsonValueKind.Array ? e : throw Fail($"'{name}' must be an array");
        }

        public Vector2 Vector(JsonElement e, string what)
        {
            // The kind is tested first because GetArrayLength throws on anything but an array.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
            {
                throw Fail($"'{what}' must be a pair [x, y]");
            }
            return new Vector2(Float(e[0], what), Float(e[1], what));
        }

        public Vector2[] Outline(JsonElement e, string what)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < 3)
            {
                throw Fail($"'{what}' must list at least three corners");
            }
            // The corners keep the order of the file. IsConvex accepts either winding, so code
            // that uses an outline must not assume clockwise or counter-clockwise.
            var points = e.EnumerateArray().Select((p, k) => Vector(p, $"{what}[{k}]")).ToArray();
            if (!IsConvex(points))
            {
                throw Fail($"'{what}' is not a convex outline in order");
            }
            return points;
        }

        public DirectionRotate Direction(JsonElement e, string what)
        {
            // Enum.TryParse also reads numbers written as text. IsDefined refuses values without a
            // name, and the int test refuses the rest, so a direction has to be given by name.
            // Case matters: "left" is a fault.
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse<DirectionRotate>(e.GetString(), ignoreCase: false, out var d)
                && Enum.IsDefined(d) && !int.TryParse(e.GetString(), out _))
            {
                return d;
            }
            throw Fail($"'{what}' is not a direction (Left, Right, Top, Bottom, LeftTop, LeftBottom, RightTop, RightBottom): {e.GetRawText()}");
        }

        public List<DirectionRotate> Directions(JsonElement obj, string name, string where, bool required = false)
        {
            if (!obj.TryGetProperty(name, out var e))
            {
                return required ? throw Fail($"the field '{name}' is missing in {where}") : [];
            }
            if (e.ValueKind != JsonValueKind.Array)
            {
                throw Fail($"'{where}.{name}' must be an array of directions");
            }
            var list = new List<DirectionRotate>();
            foreach (var item in e.EnumerateArray())
            {
                var d = Direction(item, $"{where}.{name}");
                // A repeated name is a fault and is not merged, so callers can treat the list as a
                // set that keeps the file's order.
                if (list.Contains(d))
                {
                    throw Fail($"'{where}.{name}' names {d} twice");
                }
                list.Add(d);
            }
            return list;
        }

        public Color ParseColor(string text, string what)
        {
            if (text.Length is 7 or 9 && text[0] == '#'
                && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            {
                if (text.Length == 7)
                {
                    // Six digits get a full alpha byte, so both forms unpack alike. "#336699"
                    // becomes 0x336699FF, which gives 0.2, 0.4, 0.6 and alpha 1.
                    v = (v << 8) | 0xFF;
                }
                return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            }
            throw Fail($"'{what}' must be a colour \"#rrggbb\" or \"#rrggbbaa\"");
        }
    }

    /// <summary>True when the corners, in the order given, turn the same way at every corner and enclose an area.</summary>
    internal static bool IsConvex(Vector2[] points)
    {
        var n = points.Length;
        var sign = 0;
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            var c = points[(i + 2) % n];
            // The z part of the cross product of edges ab and bc: positive for a left turn with y
            // up, negative for a right turn. A corner of the unit square gives 1.
            var cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (MathF.Abs(cross) <= ConvexTolerance)
            {
                // Three corners on one line, or a repeated corner: the mesh would have a degenerate vertex.
                return false;
            }
            var s = cross > 0f ? 1 : -1;
            if (sign == 0)
            {
                sign = s;
            }
            else if (s != sign)
            {
                return false;
            }
        }
        // Turning one way at every corner can still wind round twice (a star); the angles must add to one turn.
        var total = 0.0;
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            var c = points[(i + 2) % n];
            var u = b - a;
            var w = c - b;
            // Atan2 of cross and dot gives the signed turn at b. A square adds four quarter turns
            // to 2π; a five-pointed star turns one way throughout but adds up to 4π.
            total += Math.Atan2(u.X * w.Y - u.Y * w.X, u.X * w.X + u.Y * w.Y);
        }
        // The outer Abs takes the distance from one full turn; the inner one lets clockwise
        // outlines, whose sum is -2π, pass too.
        return Math.Abs(Math.Abs(total) - 2 * Math.PI) < 1e-3;
    }
}
