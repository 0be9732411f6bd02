/*
 * Tests the level generator from its random source up to the finished text. Generate turns a
 * picture, seed, difficulty and stream into a level that carries both its JSON and the parsed
 * File. The tests put that File through LevelChecker or Prove, compare it with the limits in
 * PlanFor, and compare the JSON to show that equal inputs give equal text. Smaller tests cover
 * Pcg32, the number format and NewContentFile. Those that need files of their own work in a
 * ContentCopy, which is disposed at the end.
 */
using System.Globalization;
using Plicata.Game.Tests.Board;
using Plicata.Game.Tests.Loading;

namespace Plicata.Game.Tests.Content;

public class LevelGeneratorTests
{
    private static ContentPaths Content => new(BoardScene.ContentRoot());

    /// <summary>The catalogue's pictures and the board examples' odd-shaped ones (tall, wide).</summary>
    private static readonly string[] Pictures =
    [
        "pictures/garden-01.svg", "pictures/sea-05.svg", "pictures/night-09.svg", "pictures/kitchen-03.svg",
        "pictures/forest-10.svg", "pictures/city-07.svg", "pictures/board-doors.svg", "pictures/board-star.svg",
        "pictures/board-box.svg",
    ];

    /// <summary>
    /// The second argument of Range is a count, not an end, so this list ends at the maximum
    /// difficulty only while the minimum is 1.
    /// </summary>
    public static TheoryData<int> Difficulties => new(Enumerable.Range(LevelGenerator.MinDifficulty, LevelGenerator.MaxDifficulty));

    // Every level of 200 seeds at each difficulty goes through the whole checker (loader, rules, exhaustive order
    // count, a replay by taps) and exactly one folding order passes.
    [Theory]
    [MemberData(nameof(Difficulties))]
    public void Every_level_of_200_seeds_is_proven_with_exactly_one_passing_order(int difficulty)
    {
        var plan = LevelGenerator.PlanFor(difficulty);
        for (ulong seed = 0; seed < 200; seed++)
        {
            // The seeds go round the nine pictures in turn: seed 10 takes index 1, sea-05. Over
            // 200 seeds each picture is used 22 or 23 times.
            var picture = Pictures[(int)(seed % (ulong)Pictures.Length)];
            var level = LevelGenerator.Generate(Content, picture, seed, difficulty, "g", $"levels/g-{seed}.json");
            var result = LevelChecker.Check(level.File);
            Assert.True(result.Passed, $"seed {seed}, {picture}: {result.Line}\n{level.Json}");
            // Stricter than the checker, which also passes a level that several orders complete.
            Assert.Equal(1, result.PassingOrders);
            Assert.Equal(plan.Plates, level.File.Plates.Count);
            // Relies on the enum's order, with the diagonal directions from LeftTop onwards; a
            // straight direction added after it would be counted as a diagonal.
            Assert.Equal(plan.Diagonals, level.File.Plates.Count(p => p.Direction >= DirectionRotate.LeftTop));
            // The plan is exact for plates and diagonals, an upper limit for attachments and
            // shared attachments, and a lower limit for waits.
            Assert.InRange(level.File.Attachments.Count, 0, plan.Attachments);
            Assert.InRange(level.File.Attachments.Count(a => a.Plates.Count == 2), 0, plan.Shared);
            Assert.True(level.File.Plates.Sum(p => p.PlatesCheckEnable.Count) >= plan.Waits, $"seed {seed}: fewer waits than the plan's {plan.Waits}");
            // The indexes must be 1 to the number of plates, with no gap or repeat, in whatever
            // order the plates are listed.
            Assert.Equal(Enumerable.Range(1, plan.Plates), level.File.Plates.Select(p => p.Index).Order());
            // Prove returns null when it finds nothing wrong.
            Assert.Null(LevelGenerator.Prove(level));
        }
    }

    [Fact]
    public void Difficulty_brings_more_plates_diagonals_attachments_and_waits()
    {
        // The picture and the seeds 0 to 19 are the same at each difficulty, so only the
        // difficulty can move the averages. The entry at index 0 belongs to difficulty 1, hence
        // the d + 1 in the messages below.
        var averages = Enumerable.Range(1, 10).Select(d =>
        {
            var levels = Enumerable.Range(0, 20).Select(s => LevelGenerator.Generate(Content, Pictures[0], (ulong)s, d, "g", "levels/g.json").File).ToList();
            return (
                Plates: levels.Average(l => l.Plates.Count),
                Diagonals: levels.Average(l => l.Plates.Count(p => p.Direction >= DirectionRotate.LeftTop)),
                Attachments: levels.Average(l => l.Attachments.Count),
                Waits: levels.Average(l => l.Plates.Sum(p => p.PlatesCheckEnable.Count)),
                Shared: levels.Average(l => l.Attachments.Count(a => a.Plates.Count == 2)));
        }).ToList();

        Assert.Equal(2, averages[0].Plates);
        Assert.Equal(8, averages[9].Plates);
        // Counts cannot be negative, so an average of 0 means that none of the twenty levels has a
        // diagonal; the same holds for the next two lines.
        Assert.Equal(0, averages[0].Diagonals);
        Assert.Equal(0, averages[0].Attachments);
        Assert.Equal(0, averages[0].Waits);
        // Neighbouring difficulties may be equal but must not drop. Only plates and diagonals are
        // held to this; attachments, waits and shared attachments are checked near the top of the
        // scale alone.
        for (var d = 1; d < 10; d++)
        {
            Assert.True(averages[d].Plates >= averages[d - 1].Plates, $"difficulty {d + 1} has fewer plates");
            Assert.True(averages[d].Diagonals >= averages[d - 1].Diagonals, $"difficulty {d + 1} has fewer diagonals");
        }
        Assert.True(averages[9].Attachments >= 2.5, $"difficulty 10 averages {averages[9].Attachments} attachments");
        Assert.True(averages[8].Waits >= 2.5, $"difficulty 9 averages {averages[8].Waits} waits");
        Assert.True(averages[8].Shared > 0.5, "difficulty 9 seldom has an attachment carried by two plates");
    }

    [Fact]
    public void The_same_seed_gives_the_same_text_and_another_seed_another()
    {
        // Each later call differs from the first in at most one argument: none for b, the seed for
        // c, the stream for d. A difference in the text can therefore come only from that
        // argument.
        var a = LevelGenerator.Generate(Content, Pictures[1], 1234, 7, "g", "levels/g.json");
        var b = LevelGenerator.Generate(Content, Pictures[1], 1234, 7, "g", "levels/g.json");
        var c = LevelGenerator.Generate(Content, Pictures[1], 1235, 7, "g", "levels/g.json");
        var d = LevelGenerator.Generate(Content, Pictures[1], 1234, 7, "g", "levels/g.json", stream: 2);

        Assert.Equal(a.Json, b.Json);
        Assert.NotEqual(a.Json, c.Json);
        Assert.NotEqual(a.Json, d.Json);
    }

    // The text of one level, pinned (a deliberate change to the generator updates it): a change in the random source, the layout or the number format (a culture
    // with a decimal comma, a platform's own random numbers) shows here as a different file for the same seed.
    [Fact]
    public void A_pinned_seed_gives_the_pinned_level_whatever_the_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes 1.15 as 1,15, which inside a JSON outline would read as two numbers.
            // Any formatting that follows the current culture therefore changes the text.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var level = LevelGenerator.Generate(Content, "pictures/garden-01.svg", 42, 3, "garden-01 42-1", "levels/pinned.json", stream: 1);
            Assert.Equal(PinnedLevel, level.Json);
        }
        finally
        {
            // Puts the culture back even when the comparison fails, so that later tests do not
            // inherit German formatting.
            CultureInfo.CurrentCulture = before;
        }
    }

    // What "levels generate --picture pictures/garden-01.svg --seed 42 --count 1 --difficulty 3" writes as its first level.
    private const string PinnedLevel = """
        {
          "version": 1,
          "name": "garden-01 42-1",
          "picture": "pictures/garden-01.svg",
          "front": "#f4ead8",
          "pictureSize": [6, 6],
          "fieldOfView": 45,
          "center": [[-1.15, -1.15], [1.15, -1.15], [1.15, 1.15], [-1.15, 1.15]],
          "plates": [
            {"direction": "Left", "index": 3, "outline": [[-1.15, -1.05], [-1.15, 1], [-2.3, 1], [-2.3, -1.05]], "platesCheckEnable": ["Right"], "otherPlates": ["Bottom"]},
            {"direction": "Right", "index": 1, "outline": [[1.15, -1.15], [1.15, 0.1], [2.2, 0.1], [2.2, -1.15]], "otherPlates": ["Bottom"]},
            {"direction": "Bottom", "index": 2, "outline": [[-0.6, -1.15], [1.1, -1.15], [1.1, -2.7], [-0.6, -2.7]], "otherPlates": ["Left", "Right"]}
          ],
          "attachments": [
            {"outline": [[1.15, 0.1], [1.15, 0.9], [1.95, 0.9], [1.95, 0.1]], "color": "#edae49", "plates": ["Right"]}
          ]
        }

        """;

    // The reference PCG32 sequence for initial state 42 on stream 54.
    [Fact]
    public void The_random_source_gives_the_reference_sequence()
    {
        var random = new Pcg32(42, 54);
        uint[] expected = [0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e];

        // The numbers are drawn one after another from the same generator, so this checks how its
        // state advances as well as its first output.
        Assert.Equal(expected, Enumerable.Range(0, 6).Select(_ => random.NextUInt()));
    }

    /// <summary>
    /// The number of distinct values must equal the bound: with every draw in 0 to bound - 1, that
    /// proves each value came up, both ends included. A bound of 1 can only give 0. For 1000, the
    /// 20000 draws average 20 per value, and the fixed seed makes the outcome the same on each run.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(1000, 1000)]
    public void Bounded_draws_stay_in_range_and_reach_both_ends(int bound, int expectedDistinct)
    {
        var random = new Pcg32(9);
        var seen = new HashSet<int>();
        for (var i = 0; i < 20000; i++)
        {
            var v = random.Next(bound);
            Assert.InRange(v, 0, bound - 1);
            seen.Add(v);
        }
        Assert.Equal(expectedDistinct, seen.Count);
    }

    /// <summary>
    /// Trailing zeros and a bare decimal point are dropped: 120 gives 1.2 and 600 gives 6. The -5
    /// row guards the sign, which is lost if the whole part is taken alone, because -5 / 100 is 0
    /// in integer division.
    /// </summary>
    [Theory]
    [InlineData(120, "1.2")]
    [InlineData(-5, "-0.05")]
    [InlineData(600, "6")]
    [InlineData(0, "0")]
    [InlineData(-275, "-2.75")]
    public void Hundredths_are_written_as_short_decimals(int hundredths, string text) =>
        Assert.Equal(text, LevelGenerator.Number(hundredths));

    [Fact]
    public void A_picture_outside_the_content_folder_is_refused()
    {
        using var copy = new ContentCopy();
        // The picture is written first, so the refusal has to be about where it lies and not about
        // a missing file.
        File.WriteAllText(Path.Combine(copy.Outside, "p.svg"), """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"/>""");

        var e = Assert.Throws<LevelFormatException>(() => LevelGenerator.Generate(copy.Paths, "../outside/p.svg", 1, 1, "g", "levels/g.json"));
        Assert.Contains("outside the content folder", e.Message, StringComparison.Ordinal);
    }

    // A strip of a picture (its short side is then made 2 units), tall or wide, still gets proven levels at every difficulty.
    [Theory]
    [InlineData(1000, 100)]
    [InlineData(100, 1000)]
    [InlineData(1000, 500)]
    [InlineData(300, 1000)]
    public void An_odd_shaped_picture_gets_proven_levels_at_every_difficulty(int width, int height)
    {
        using var copy = new ContentCopy();
        copy.Write("pictures/odd.svg", $"""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {width} {height}"/>""");

        for (var difficulty = 1; difficulty <= 10; difficulty++)
        {
            var level = LevelGenerator.Generate(copy.Paths, "pictures/odd.svg", 5, difficulty, "odd", "levels/odd.json");
            Assert.Null(LevelGenerator.Prove(level));
            // A wide picture is 6 units across. At a height of 6 the tall rows would be only 0.6
            // and 1.8 units wide, so the 2-unit minimum sets their width. A tall row wider than a
            // third of its height would need another expected value here.
            Assert.Equal(width >= height ? 6f : 2f, level.File.PictureSize.X, 2);
        }
    }

    [Fact]
    public void A_new_content_file_never_replaces_one_that_exists()
    {
        using var copy = new ContentCopy();
        var path = copy.In("levels/new.json");

        Assert.True(NewContentFile.TryWrite(path, "first"));
        // The refusal is reported by the return value, not by an exception, and the first text
        // must survive it.
        Assert.False(NewContentFile.TryWrite(path, "second"));
        Assert.Equal("first", File.ReadAllText(path));
        // No temporary file may remain beside the target after either the successful or the
        // refused write.
        Assert.False(File.Exists(copy.In("levels/.new.json.tmp")));
    }
}
