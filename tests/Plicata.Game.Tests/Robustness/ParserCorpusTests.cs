/*
 * Feeds text to the profile and level parsers and checks that each one either takes it or refuses
 * it in its own way. Parses turns both styles of refusal, a null record and a
 * LevelFormatException, into one bool, and the tests wrap the parser calls in Record.Exception, so
 * whatever else is thrown counts as an escape. The corpus test compares that bool with the
 * Accepted table, and the megabyte test expects false. The damage test goes through FuzzTargets
 * instead and asks only that nothing is thrown. The target name links it all: corpus folder, table
 * key prefix, FuzzTargets key and branch in Parses.
 */
using System.Text;
using Plicata.Engine.Storage;
using Plicata.Fuzz;

namespace Plicata.Game.Tests.Robustness;

/// <summary>
/// Replays the fuzzing corpus and a seeded spray of damaged inputs through the parsers the player's disk and the
/// level authors feed: each input is accepted or refused in the documented way, and nothing else escapes.
/// </summary>
public sealed class ParserCorpusTests
{
    /// <summary>
    /// FuzzTargets keeps its content root in a static, so it is set before any test body runs;
    /// xUnit builds a new instance for each test case.
    /// </summary>
    public ParserCorpusTests() => FuzzTargets.ContentRoot = SourceTree.Content;

    /// <summary>
    /// Calls the reader directly so that a failure shows the exception itself; the table test would
    /// only report this seed as "refused".
    /// </summary>
    [Fact]
    public void The_good_level_seed_parses_against_the_shipped_content()
    {
        var good = File.ReadAllText(Path.Combine(CorpusRoot, "level", "good.json"));
        Assert.Null(Record.Exception(() => LevelFileReader.Parse(new ContentPaths(SourceTree.Content), "levels/good.json", good)));
    }

    private static string CorpusRoot => Path.Combine(SourceTree.Root, "fuzz", "corpus");

    /// <summary>
    /// A name added here needs a corpus folder, table entries and a FuzzTargets entry, and Parses
    /// treats every name but "profile" as a level.
    /// </summary>
    public static TheoryData<string> Targets => new() { "profile", "level" };

    // What each corpus input must give: true, a record (a profile) or a level; false, the parser's refusal (no
    // record; a level format error naming the file). A file added to the corpus must say which here.
    private static readonly Dictionary<string, bool> Accepted = new(StringComparer.Ordinal)
    {
        ["profile/array-root.txt"] = false,
        ["profile/bit-flipped.txt"] = false,
        ["profile/bom.txt"] = true,
        ["profile/deep-nesting.txt"] = false,
        ["profile/duplicate-keys.txt"] = false,
        ["profile/empty.txt"] = false,
        ["profile/good.txt"] = true,
        ["profile/huge-numbers.txt"] = false,
        ["profile/negative-state.txt"] = true,
        ["profile/nul-bytes.txt"] = false,
        ["profile/null.txt"] = false,
        ["profile/nulls.txt"] = false,
        ["profile/spaces.txt"] = false,
        ["profile/truncated-end.txt"] = false,
        ["profile/truncated.txt"] = false,
        ["profile/unknown-keys.txt"] = true,
        ["profile/wrong-types.txt"] = false,
        ["level/absolute-reference.json"] = false,
        ["level/deep-nesting.json"] = false,
        ["level/degenerate.json"] = false,
        ["level/duplicate-direction.json"] = false,
        ["level/empty.json"] = false,
        ["level/good.json"] = true,
        ["level/huge-numbers.json"] = false,
        ["level/many-plates.json"] = false,
        ["level/missing-plates.json"] = false,
        ["level/nan.json"] = false,
        ["level/non-convex.json"] = false,
        ["level/outside-reference.json"] = false,
        ["level/truncated.json"] = false,
        ["level/unknown-direction.json"] = false,
        ["level/version-2.json"] = false,
        ["level/wrong-types.json"] = false,
    };

    /// <summary>
    /// Every level text is parsed under this one name, whichever file it came from, so the refusal
    /// message can be checked for it.
    /// </summary>
    private const string LevelName = "levels/fuzz.json";

    /// <summary>True when the parser accepts <paramref name="text"/>; false when it refuses it in its documented way.</summary>
    private static bool Parses(string target, string text)
    {
        if (target == "profile")
        {
            var profile = JsonRecord.FromJson<PlayerProfile>(text);
            // An accepted record is also written back, so a value that reads well but makes the
            // writer throw counts as an escape too.
            if (profile != null)
            {
                _ = JsonRecord.ToJson(profile);
            }
            return profile != null;
        }
        try
        {
            LevelFileReader.Parse(new ContentPaths(SourceTree.Content), LevelName, text);
            return true;
        }
        catch (LevelFormatException e)
        {
            // A refusal that does not name the file fails here, and since the assertion throws out
            // of Parses, callers see it as an escape.
            Assert.Contains(LevelName, e.Message, StringComparison.Ordinal);
            return false;
        }
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void Every_corpus_input_is_accepted_or_refused_as_its_table_says(string target)
    {
        var files = Directory.GetFiles(Path.Combine(CorpusRoot, target)).Order(StringComparer.Ordinal).ToList();
        // Without this an empty folder would pass, as the loop would have nothing to check.
        Assert.NotEmpty(files);
        // Wrong outcomes are gathered and reported together, while a missing table entry or an
        // escaped exception stops the test at once.
        var wrong = new List<string>();
        foreach (var file in files)
        {
            var key = target + "/" + Path.GetFileName(file);
            Assert.True(Accepted.TryGetValue(key, out var accepted), $"{key} has no expected outcome");
            // ReadAllText drops a leading byte order mark, so the parser does not see it here;
            // GetString in the damage test leaves it in the text.
            var text = File.ReadAllText(file, Encoding.UTF8);
            bool parsed = false;
            var escaped = Record.Exception(() => parsed = Parses(target, text));
            Assert.True(escaped == null, $"{key}: {escaped}");
            if (parsed != accepted)
            {
                wrong.Add($"{key}: {(parsed ? "accepted" : "refused")}, expected {(accepted ? "accepted" : "refused")}");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void Seeded_damage_of_every_corpus_input_never_escapes(string target)
    {
        // One generator serves all files and rounds, so the damage in a round depends on every
        // draw before it. Adding a file, changing the file order or adding a draw in Damage
        // changes what later rounds get.
        var rng = new Random(20261223);
        foreach (var file in Directory.GetFiles(Path.Combine(CorpusRoot, target)))
        {
            var original = File.ReadAllBytes(file);
            for (var round = 0; round < 40; round++)
            {
                var damaged = Damage(original, rng);
                var text = Encoding.UTF8.GetString(damaged);
                // No outcome is expected, because damage can leave an input valid, for example a
                // cut that removes nothing.
                var escaped = Record.Exception(() => FuzzTargets.All[target](text));
                Assert.True(escaped == null, $"{Path.GetFileName(file)} round {round}: {escaped}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void Megabytes_of_text_are_refused_not_fatal(string target)
    {
        // Two inputs nest deeply (the last is 100,000 objects in 500,000 characters) and two hold
        // one huge token. Nesting matters because a stack overflow in .NET ends the process and
        // Record.Exception could not catch it.
        var inputs = new[]
        {
            new string('[', 2_000_000),
            "{\"Level\":" + new string('9', 3_000_000) + "}",
            "\"" + new string('x', 4_000_000) + "\"",
            string.Concat(Enumerable.Repeat("{\"a\":", 100_000)),
        };
        foreach (var text in inputs)
        {
            var parsed = true;
            var escaped = Record.Exception(() => parsed = Parses(target, text));
            Assert.Null(escaped);
            Assert.False(parsed, $"{text.Length} characters starting {text[..8]} were accepted");
        }
    }

    private static byte[] Damage(byte[] input, Random rng)
    {
        // The caller damages the same original 40 times, so the flips must land on a copy.
        var bytes = (byte[])input.Clone();
        // An input too short for the drawn case falls to the default, which also works on empty
        // input: an empty file then becomes just a token.
        switch (rng.Next(4))
        {
            case 0 when bytes.Length > 0:
                // The bound is drawn again on each pass, so there are one to eight flips with low
                // counts likelier, and two flips may cancel out.
                for (var i = 0; i < 1 + rng.Next(8); i++)
                {
                    bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
                }
                return bytes;
            case 1:
                // Next excludes its upper bound, so the + 1 lets the cut keep anything from
                // nothing to the whole input.
                return bytes[..rng.Next(bytes.Length + 1)];
            case 2 when bytes.Length > 1:
                var at = rng.Next(bytes.Length);
                var chunk = bytes[at..Math.Min(bytes.Length, at + 1 + rng.Next(32))];
                // The tail still begins with the chunk, so it ends up three times in a row: "abcd"
                // with at = 1 and a chunk of "bc" gives "abcbcbcd".
                return [.. bytes[..at], .. chunk, .. chunk, .. bytes[at..]];
            default:
                var tokens = new[] { "null", "-1", "1e999", "\"\"", "[]", "{}", "true", "2147483648" };
                var text = Encoding.UTF8.GetString(bytes);
                // The position counts characters, not bytes, so the token never lands inside a
                // multi-byte UTF-8 sequence.
                var pos = rng.Next(text.Length + 1);
                return Encoding.UTF8.GetBytes(text[..pos] + tokens[rng.Next(tokens.Length)] + text[pos..]);
        }
    }
}
