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
        var text = File.ReadAllText(Path.Combine(SourceTree.Root, "fuzz", "corpus", "profile", name), Encoding.UTF8);
        PlaysOn(text);
    }

    // Texts that parse as a profile but describe nothing the catalogue can play.
    [Theory]
    [InlineData("empty level lists", "{\"LevelInfo\":{\"Type\":0,\"IdLevel\":0,\"LevelNormals\":[],\"LevelSpecials\":[],\"IsDone\":false},\"IdTheme\":1,\"Level\":4,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":0}")]
    [InlineData("theme far past the catalogue", "{" + Cursor + ",\"IdTheme\":99,\"Level\":4,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":0}")]
    [InlineData("chosen theme past the catalogue", "{" + Cursor + ",\"IdTheme\":1,\"Level\":4,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":40}")]
    [InlineData("negative theme", "{" + Cursor + ",\"IdTheme\":-2,\"Level\":4,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":-1}")]
    [InlineData("negative level", "{" + Cursor + ",\"IdTheme\":1,\"Level\":-7,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":0}")]
    [InlineData("largest level", "{" + Cursor + ",\"IdTheme\":1,\"Level\":2147483647,\"ThemesState\":[1,1,1,1,1,1,1],\"ActivateTheme\":0}")]
    [InlineData("more theme states than themes", "{" + Cursor + ",\"IdTheme\":1,\"Level\":4,\"ThemesState\":[1,1,1,1,1,1,1,0,0,0,0],\"ActivateTheme\":9}")]
    [InlineData("fewer theme states than themes", "{" + Cursor + ",\"IdTheme\":1,\"Level\":4,\"ThemesState\":[1],\"ActivateTheme\":3}")]
    [InlineData("no theme states", "{" + Cursor + ",\"IdTheme\":1,\"Level\":4,\"ThemesState\":[],\"ActivateTheme\":0}")]
    [InlineData("theme states out of their range", "{" + Cursor + ",\"IdTheme\":1,\"Level\":4,\"ThemesState\":[7,-9,0,0,0,0,0],\"ActivateTheme\":1}")]
    [InlineData("level ids outside the collection", "{\"LevelInfo\":{\"Type\":0,\"IdLevel\":0,\"LevelNormals\":[-5,0,99999],\"LevelSpecials\":[2147483647],\"IsDone\":false},\"IdTheme\":1,\"Level\":4,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":0}")]
    [InlineData("cursor past its list", "{\"LevelInfo\":{\"Type\":1,\"IdLevel\":5,\"LevelNormals\":[1],\"LevelSpecials\":[2],\"IsDone\":false},\"IdTheme\":1,\"Level\":4,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":0}")]
    [InlineData("unknown level type", "{\"LevelInfo\":{\"Type\":9,\"IdLevel\":0,\"LevelNormals\":[1],\"LevelSpecials\":[2],\"IsDone\":false},\"IdTheme\":1,\"Level\":4,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":0}")]
    [InlineData("no cursor", "{\"LevelInfo\":null,\"IdTheme\":1,\"Level\":4,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":0}")]
    public void A_profile_that_parses_but_makes_no_sense_never_stops_the_game(string what, string text)
    {
        _ = what;
        PlaysOn(text);
    }

    private static void PlaysOn(string text)
    {
        var store = new PreferenceStore();
        store.SetString(GameManager.ProfileKey, text);
        using var log = Log.Capture();
        using var bed = AutoplayBed.Boot(store);

        var report = bed.Play(new AutoplayOptions { Levels = 3, Seed = 7, StuckFrames = 1200 });

        Assert.True(report.Succeeded, string.Join(Environment.NewLine, report.Errors));
        Assert.Empty(log.Texts(LogLevel.Error));
        var profile = GameManager.Instance!.Profile!;
        Assert.True(profile.Level >= 1, $"level {profile.Level}");
        var aside = store.GetString(GameManager.UnreadableProfileKey, "");
        if (aside.Length > 0)
        {
            // Replaced: the old text kept as it was, a warning saying where, and a new profile three levels on.
            Assert.Equal(text, aside);
            Assert.Contains(log.Texts(LogLevel.Warning), w => w.Contains(GameManager.UnreadableProfileKey, StringComparison.Ordinal));
            Assert.Equal(4, profile.Level);
        }
        else
        {
            Assert.False(string.IsNullOrWhiteSpace(text) && text.Length > 0, "a blank profile text was neither used nor kept");
        }
    }
}
