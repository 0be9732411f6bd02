using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

/// <summary>
/// Makes a level for a picture from a seed and a difficulty: a centre, plates on chosen directions around it,
/// attachments beside them, the overlap lists worked out from where the plates land folded, waits, and the Index
/// order set so that exactly one folding order completes the level. The same picture, seed and difficulty give
/// the same level text on every machine: all numbers come from <see cref="Pcg32"/> and are laid out on a grid of
/// hundredths, written with the invariant culture.
/// </summary>
public static partial class LevelGenerator
{
    public const int MinDifficulty = 1;
    public const int MaxDifficulty = 10;

    /// <summary>The longer side of a generated level's picture, in world units (the catalogue's levels use 6).</summary>
    public const float PictureSide = 6f;

    /// <summary>Geometry draws tried before the best one found is kept.</summary>
    private const int Attempts = 48;

    /// <summary>What a difficulty asks for: plates, of them diagonal, attachments, of them carried by two plates, and waits.</summary>
    public sealed record Plan(int Plates, int Diagonals, int Attachments, int Shared, int Waits);

    /// <summary>The plan of <paramref name="difficulty"/> (1 to 10): more plates, diagonals, attachments and waits as it rises.</summary>
    public static Plan PlanFor(int difficulty) => Math.Clamp(difficulty, MinDifficulty, MaxDifficulty) switch
    {
        1 => new Plan(2, 0, 0, 0, 0),
        2 => new Plan(3, 0, 0, 0, 0),
        3 => new Plan(3, 0, 1, 0, 1),
        4 => new Plan(4, 1, 1, 0, 1),
        5 => new Plan(4, 1, 2, 0, 1),
        6 => new Plan(5, 1, 2, 0, 2),
        7 => new Plan(5, 2, 2, 1, 2),
        8 => new Plan(6, 2, 3, 1, 2),
        9 => new Plan(7, 3, 3, 1, 3),
        _ => new Plan(8, 4, 3, 0, 3),
    };

    /// <summary>A generated level: its file text and the level as the reader reads that text.</summary>
    public sealed record Generated(string Json, LevelFile File);

    /// <summary>
    /// Generates a level for the picture <paramref name="picture"/> (relative to the content folder, or a full path under it). The
    /// text reads back through <see cref="LevelFileReader"/> as <paramref name="source"/>; a picture the loader
    /// refuses is a <see cref="LevelFormatException"/>.
    /// </summary>
    public static Generated Generate(ContentPaths content, string picture, ulong seed, int difficulty, string name, string source, ulong stream = 0)
    {
        if (difficulty is < MinDifficulty or > MaxDifficulty)
        {
            throw new ArgumentOutOfRangeException(nameof(difficulty), difficulty, $"the difficulty runs from {MinDifficulty} to {MaxDifficulty}");
        }
        var full = content.Resolve(source, picture);
        var reference = content.Display(full);
        var svg = PictureLoader.Read(full);
        var random = new Pcg32(seed, stream);
        var plan = PlanFor(difficulty);
        var size = SizeOf(svg.ViewBoxWidth, svg.ViewBoxHeight);
        Draft? best = null;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var draft = Draw(random, plan, size);
            if (draft == null)
            {
                continue;
            }
            if (best == null || draft.Gaps < best.Gaps)
            {
                best = draft;
            }
            if (best.Gaps <= plan.Waits)
            {
                break;
            }
        }
        if (best == null)
        {
            throw new LevelFormatException(source, "no level could be laid out on this picture");
        }
        AddWaits(random, best, plan.Waits);
        var json = Write(best, name, reference, size, Paper[random.Next(Paper.Length)]);
        return new Generated(json, LevelFileReader.Parse(content, source, json));
    }

    /// <summary>
    /// The proof the level tools hold a generated level to: the checker passes it (loader, rules, a replay) and
    /// exactly one folding order completes it. Null when both hold, else the fault.
    /// </summary>
    public static string? Prove(Generated level)
    {
        var result = LevelChecker.Check(level.File);
        if (!result.Passed)
        {
            return result.Fault;
        }
        return result.PassingOrders == 1
            ? null
            : $"{result.PassingOrders.ToString(CultureInfo.InvariantCulture)} folding orders pass where one should";
    }

    // Picture sizes in hundredths, even so the picture's half is whole: the longer side is PictureSide.
    private static (int W, int H) SizeOf(float width, float height)
    {
        const int side = (int)(PictureSide * 100f);
        if (width <= 0f || height <= 0f)
        {
            return (side, side);
        }
        static int Even(float v) => Math.Max(200, (int)MathF.Round(v / 2f) * 2);
        return width >= height ? (side, Even(side * height / width)) : (Even(side * width / height), side);
    }

    private static readonly string[] Paper = ["#f3eddc", "#efe6d2", "#f1ece3", "#ebe9e4", "#f4ead8", "#eef0e6"];

    private static readonly string[] Colours = ["#d1495b", "#edae49", "#00798c", "#30638e", "#5b6b8c", "#6a994e", "#bc4b51", "#8e5572"];

    // A JSON string literal, escaped as the level files are written (letters beyond ASCII kept as they are).
    private static string Quoted(string value) =>
        "\"" + JsonEncodedText.Encode(value, System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping).Value + "\"";

    private static string Write(Draft draft, string name, string picture, (int W, int H) size, string front)
    {
        var text = new StringBuilder();
        text.Append("{\n");
        text.Append("  \"version\": 1,\n");
        text.Append("  \"name\": ").Append(Quoted(name)).Append(",\n");
        text.Append("  \"picture\": ").Append(Quoted(picture)).Append(",\n");
        text.Append("  \"front\": \"").Append(front).Append("\",\n");
        text.Append("  \"pictureSize\": [").Append(Number(size.W)).Append(", ").Append(Number(size.H)).Append("],\n");
        text.Append("  \"fieldOfView\": 45,\n");
        text.Append("  \"center\": ").Append(Outline(draft.Centre)).Append(",\n");
        text.Append("  \"plates\": [\n");
        for (var i = 0; i < draft.Plates.Count; i++)
        {
            var p = draft.Plates[i];
            text.Append("    {\"direction\": \"").Append(p.Direction).Append("\", \"index\": ")
                .Append(p.Index.ToString(CultureInfo.InvariantCulture)).Append(", \"outline\": ").Append(Outline(p.Outline));
            if (p.Waits.Count > 0)
            {
                text.Append(", \"platesCheckEnable\": ").Append(Directions(p.Waits));
            }
            if (p.Others.Count > 0)
            {
                text.Append(", \"otherPlates\": ").Append(Directions(p.Others));
            }
            text.Append('}').Append(i + 1 < draft.Plates.Count ? ",\n" : "\n");
        }
        text.Append("  ]");
        if (draft.Attachments.Count > 0)
        {
            text.Append(",\n  \"attachments\": [\n");
            for (var i = 0; i < draft.Attachments.Count; i++)
            {
                var a = draft.Attachments[i];
                text.Append("    {\"outline\": ").Append(Outline(a.Outline)).Append(", \"color\": \"").Append(a.Colour)
                    .Append("\", \"plates\": ").Append(Directions(a.Carriers)).Append('}')
                    .Append(i + 1 < draft.Attachments.Count ? ",\n" : "\n");
            }
            text.Append("  ]");
        }
        text.Append("\n}\n");
        return text.ToString();
    }

    private static string Outline(IReadOnlyList<(int X, int Y)> corners) =>
        "[" + string.Join(", ", corners.Select(c => "[" + Number(c.X) + ", " + Number(c.Y) + "]")) + "]";

    private static string Directions(IEnumerable<DirectionRotate> directions) =>
        "[" + string.Join(", ", directions.Select(d => "\"" + d + "\"")) + "]";

    /// <summary>Hundredths as a decimal number: 120 is "1.2", -5 is "-0.05", 600 is "6".</summary>
    internal static string Number(int hundredths)
    {
        var sign = hundredths < 0 ? "-" : "";
        var magnitude = Math.Abs(hundredths);
        var whole = (magnitude / 100).ToString(CultureInfo.InvariantCulture);
        var fraction = magnitude % 100;
        if (fraction == 0)
        {
            return sign + whole;
        }
        var digits = fraction.ToString("00", CultureInfo.InvariantCulture).TrimEnd('0');
        return sign + whole + "." + digits;
    }

    private static Vector2 ToWorld((int X, int Y) p) => new(p.X / 100f, p.Y / 100f);

    internal static Vector2[] ToWorld(IReadOnlyList<(int X, int Y)> corners) => corners.Select(ToWorld).ToArray();
}
