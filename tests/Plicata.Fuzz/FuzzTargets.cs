using Plicata.Engine.Storage;

namespace Plicata.Fuzz;

/// <summary>
/// The parsers that read what the player's disk or an author hands the game. Each target takes raw bytes and
/// must either accept them or refuse them in its documented way; anything else escaping is a crash.
/// </summary>
public static class FuzzTargets
{
    public static readonly IReadOnlyDictionary<string, Action<string>> All = new Dictionary<string, Action<string>>(StringComparer.Ordinal)
    {
        ["profile"] = Profile,
        ["level"] = Level,
    };

    /// <summary>A stored profile: parsing gives a record or nothing, never an exception.</summary>
    public static void Profile(string text)
    {
        var profile = JsonRecord.FromJson<PlayerProfile>(text);
        if (profile != null)
        {
            // Whatever parsed must write back without failing.
            _ = JsonRecord.ToJson(profile);
        }
    }

    /// <summary>A level file: a level or one refusal naming the file.</summary>
    public static void Level(string text)
    {
        try
        {
            LevelFileReader.Parse(Content, "levels/fuzz.json", text);
        }
        catch (LevelFormatException)
        {
            // The documented refusal.
        }
    }

    /// <summary>The content folder references resolve in; the shipped one by default, so the parser goes deep.</summary>
    public static string? ContentRoot { get; set; }

    private static ContentPaths Content => _content ??= new ContentPaths(ContentRoot ?? ContentPaths.Locate() ?? Path.GetTempPath());

    private static ContentPaths? _content;
}
