using System.Text;
using Plicata.Fuzz;

namespace Plicata.Game.Tests.Robustness;

/// <summary>
/// Replays the fuzzing corpus and a seeded spray of damaged inputs through the parsers the player's disk and the
/// level authors feed: each input is accepted or refused in the documented way, and nothing else escapes.
/// </summary>
public sealed class ParserCorpusTests
{
    public ParserCorpusTests() => FuzzTargets.ContentRoot = SourceTree.Content;

    [Fact]
    public void The_good_level_seed_parses_against_the_shipped_content()
    {
        var good = File.ReadAllText(Path.Combine(CorpusRoot, "level", "good.json"));
        Assert.Null(Record.Exception(() => LevelFileReader.Parse(new ContentPaths(SourceTree.Content), "levels/good.json", good)));
    }

    private static string CorpusRoot => Path.Combine(SourceTree.Root, "fuzz", "corpus");

    public static TheoryData<string> Targets => new() { "profile", "level" };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Every_corpus_input_is_accepted_or_refused_without_escaping(string target)
    {
        var files = Directory.GetFiles(Path.Combine(CorpusRoot, target));
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var text = File.ReadAllText(file, Encoding.UTF8);
            var escaped = Record.Exception(() => FuzzTargets.All[target](text));
            Assert.True(escaped == null, $"{Path.GetFileName(file)}: {escaped}");
        }
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void Seeded_damage_of_every_corpus_input_never_escapes(string target)
    {
        var rng = new Random(20261223);
        foreach (var file in Directory.GetFiles(Path.Combine(CorpusRoot, target)))
        {
            var original = File.ReadAllBytes(file);
            for (var round = 0; round < 40; round++)
            {
                var damaged = Damage(original, rng);
                var text = Encoding.UTF8.GetString(damaged);
                var escaped = Record.Exception(() => FuzzTargets.All[target](text));
                Assert.True(escaped == null, $"{Path.GetFileName(file)} round {round}: {escaped}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void Megabytes_of_text_are_refused_not_fatal(string target)
    {
        var inputs = new[]
        {
            new string('[', 2_000_000),
            "{\"Level\":" + new string('9', 3_000_000) + "}",
            "\"" + new string('x', 4_000_000) + "\"",
            string.Concat(Enumerable.Repeat("{\"a\":", 100_000)),
        };
        foreach (var text in inputs)
        {
            var escaped = Record.Exception(() => FuzzTargets.All[target](text));
            Assert.Null(escaped);
        }
    }

    private static byte[] Damage(byte[] input, Random rng)
    {
        var bytes = (byte[])input.Clone();
        switch (rng.Next(4))
        {
            case 0 when bytes.Length > 0:
                for (var i = 0; i < 1 + rng.Next(8); i++)
                {
                    bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
                }
                return bytes;
            case 1:
                return bytes[..rng.Next(bytes.Length + 1)];
            case 2 when bytes.Length > 1:
                var at = rng.Next(bytes.Length);
                var chunk = bytes[at..Math.Min(bytes.Length, at + 1 + rng.Next(32))];
                return [.. bytes[..at], .. chunk, .. chunk, .. bytes[at..]];
            default:
                var tokens = new[] { "null", "-1", "1e999", "\"\"", "[]", "{}", "true", "2147483648" };
                var text = Encoding.UTF8.GetString(bytes);
                var pos = rng.Next(text.Length + 1);
                return Encoding.UTF8.GetBytes(text[..pos] + tokens[rng.Next(tokens.Length)] + text[pos..]);
        }
    }
}
