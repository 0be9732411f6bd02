using System.Text;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Storage;
using Plicata.Game.Tests.Soak;

namespace Plicata.Game.Tests.Robustness;

/// <summary>
/// Damaged or senseless profile texts in the store: the game starts, says what it did, keeps a text it could not
/// use, and plays on (a few levels of autoplay through the real input path).
/// </summary>
public sealed class DamagedProfileGameTests
{
    private const string Cursor = "\"LevelInfo\":{\"Type\":0,\"IdLevel\":0,\"LevelNormals\":[1,2,3,4,5,6,7,8],\"LevelSpecials\":[9,10],\"IsDone\":false}";

    /// <summary>What start-up makes of a stored profile text.</summary>
    public enum Outcome
    {
        /// <summary>Read and played on, fitted to the catalogue where it had to be.</summary>
        Used,

        /// <summary>Kept aside as it was, with a warning, and a new profile started.</summary>
        SetAside,

        /// <summary>Nothing stored to speak of: a new profile, nothing kept, nothing said.</summary>
        New,
    }

    // The expected outcome of every profile in the fuzz corpus; a file added there must say what it expects here.
    private static readonly Dictionary<string, Outcome> CorpusOutcomes = new(StringComparer.Ordinal)
    {
        ["array-root.txt"] = Outcome.SetAside,
        ["bit-flipped.txt"] = Outcome.SetAside,
        ["bom.txt"] = Outcome.Used,
        ["deep-nesting.txt"] = Outcome.SetAside,
        ["duplicate-keys.txt"] = Outcome.SetAside,
        ["empty.txt"] = Outcome.New,
        ["good.txt"] = Outcome.Used,
        ["huge-numbers.txt"] = Outcome.SetAside,
        ["negative-state.txt"] = Outcome.SetAside,
        ["nul-bytes.txt"] = Outcome.SetAside,
        ["null.txt"] = Outcome.SetAside,
        ["nulls.txt"] = Outcome.SetAside,
        ["spaces.txt"] = Outcome.SetAside,
        ["truncated-end.txt"] = Outcome.SetAside,
        ["truncated.txt"] = Outcome.SetAside,
        ["unknown-keys.txt"] = Outcome.SetAside,
        ["wrong-types.txt"] = Outcome.SetAside,
    };

    public static TheoryData<string> CorpusFiles()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(SourceTree.Root, "fuzz", "corpus", "profile")).Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CorpusFiles))]
    public void Every_corpus_profile_gives_a_working_game_and_an_unusable_one_is_kept_aside_with_a_warning(string name)
    {
        Assert.True(CorpusOutcomes.TryGetValue(name, out var outcome), $"the corpus profile {name} has no expected outcome");
        var text = File.ReadAllText(Path.Combine(SourceTree.Root, "fuzz", "corpus", "profile", name), Encoding.UTF8);
        // Three levels are played; a profile that was used goes on from the level it held.
        PlaysOn(text, outcome, outcome == Outcome.Used ? 1 + 3 : 4);
    }

    // Texts that parse as a profile: those holding a value the game never writes (a cursor it cannot walk, a theme
    // or level outside the catalogue, a theme state other than 0, -1 or 1) are set aside, the rest fitted and played.
    [Theory]
    [InlineData("empty level lists", "{\"LevelInfo\":{\"Type\":0,\"IdLevel\":0,\"LevelNormals\":[],\"LevelSpecials\":[],\"IsDone\":false},\"IdTheme\":1,\"Level\":4,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":0}", Outcome.SetAside, 4)]
    [InlineData("theme far past the catalogue", "{" + Cursor + ",\"IdTheme\":99,\"Level\":4,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":0}", Outcome.SetAside, 4)]
    [InlineData("chosen theme past the catalogue", "{" + Cursor + ",\"IdTheme\":1,\"Level\":4,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":40}", Outcome.SetAside, 4)]
    [InlineData("negative theme", "{" + Cursor + ",\"IdTheme\":-2,\"Level\":4,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":-1}", Outcome.SetAside, 4)]
    [InlineData("negative level", "{" + Cursor + ",\"IdTheme\":1,\"Level\":-7,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":0}", Outcome.SetAside, 4)]
    [InlineData("largest level", "{" + Cursor + ",\"IdTheme\":1,\"Level\":2147483647,\"ThemesState\":[1,1,1,1,1,1,1],\"ActivateTheme\":0}", Outcome.Used, 2147483647)]
    [InlineData("more theme states than themes", "{" + Cursor + ",\"IdTheme\":1,\"Level\":4,\"ThemesState\":[1,1,1,1,1,1,1,0,0,0,0],\"ActivateTheme\":9}", Outcome.SetAside, 4)]
    [InlineData("fewer theme states than themes", "{" + Cursor + ",\"IdTheme\":1,\"Level\":4,\"ThemesState\":[1],\"ActivateTheme\":3}", Outcome.Used, 7)]
    [InlineData("no theme states", "{" + Cursor + ",\"IdTheme\":1,\"Level\":4,\"ThemesState\":[],\"ActivateTheme\":0}", Outcome.Used, 7)]
    [InlineData("theme states out of their range", "{" + Cursor + ",\"IdTheme\":1,\"Level\":4,\"ThemesState\":[7,-9,0,0,0,0,0],\"ActivateTheme\":1}", Outcome.SetAside, 4)]
    [InlineData("level ids outside the collection", "{\"LevelInfo\":{\"Type\":0,\"IdLevel\":0,\"LevelNormals\":[-5,0,99999],\"LevelSpecials\":[2147483647],\"IsDone\":false},\"IdTheme\":1,\"Level\":4,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":0}", Outcome.SetAside, 4)]
    [InlineData("cursor past its list", "{\"LevelInfo\":{\"Type\":1,\"IdLevel\":5,\"LevelNormals\":[1],\"LevelSpecials\":[2],\"IsDone\":false},\"IdTheme\":1,\"Level\":4,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":0}", Outcome.SetAside, 4)]
    [InlineData("unknown level type", "{\"LevelInfo\":{\"Type\":9,\"IdLevel\":0,\"LevelNormals\":[1],\"LevelSpecials\":[2],\"IsDone\":false},\"IdTheme\":1,\"Level\":4,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":0}", Outcome.SetAside, 4)]
    [InlineData("no cursor", "{\"LevelInfo\":null,\"IdTheme\":1,\"Level\":4,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":0}", Outcome.SetAside, 4)]
    public void A_profile_that_parses_but_makes_no_sense_never_stops_the_game(string what, string text, Outcome outcome, int levelAfterThree)
    {
        _ = what;
        PlaysOn(text, outcome, levelAfterThree);
    }

    private static void PlaysOn(string text, Outcome outcome, int levelAfterThree)
    {
        var store = new PreferenceStore();
        store.SetString(GameManager.ProfileKey, text);
        using var log = Log.Capture();
        using var bed = AutoplayBed.Boot(store);

        var report = bed.Play(new AutoplayOptions { Levels = 3, Seed = 7, StuckFrames = 1200 });

        Assert.True(report.Succeeded, string.Join(Environment.NewLine, report.Errors));
        Assert.Empty(log.Texts(LogLevel.Error));
        Assert.Equal(levelAfterThree, GameManager.Instance!.Profile!.Level);
        var warnedAside = log.Texts(LogLevel.Warning).Any(w => w.Contains(GameManager.UnreadableProfileKey, StringComparison.Ordinal));
        if (outcome == Outcome.SetAside)
        {
            Assert.Equal(text, store.GetString(GameManager.UnreadableProfileKey, ""));
            Assert.True(warnedAside, "no warning said where the profile was kept");
        }
        else
        {
            Assert.False(store.HasKey(GameManager.UnreadableProfileKey), "a usable profile was set aside");
            Assert.False(warnedAside);
        }
    }
}
