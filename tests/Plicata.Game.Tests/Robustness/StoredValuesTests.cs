/*
 * Starts the game over a store holding a hand-built profile and checks whether the game plays on
 * with it or sets it aside. Profile builds the JSON text with sound defaults, and each theory row
 * bends a value or two of it, so the two data sets mark both sides of the accepted ranges. The
 * store must be filled and the log capture opened before FlowScene starts, because the stored
 * profile is judged during that start. Level 194 in the defaults tells a kept profile from a new
 * one, which has level 1.
 */
using System.Globalization;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Storage;
using Plicata.Game.Tests.Flow;

namespace Plicata.Game.Tests.Robustness;

/// <summary>
/// Stored values the game could never have written itself: the profile is kept aside and a new one starts, while
/// a bad setting beside a good profile costs only that setting. On the real "Main" scene and shipped catalogue.
/// </summary>
public sealed class StoredValuesTests : IDisposable
{
    private const string Lists = "\"LevelNormals\":[1,2,3,4,5,6,7,8],\"LevelSpecials\":[9,10]";

    /// <summary>
    /// Each test instance gets its own folder, and Dispose removes it with its contents; only the
    /// settings test writes to it.
    /// </summary>
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("plicata-stored-").FullName;

    public void Dispose() => Directory.Delete(_dataFolder, true);

    // The run's other warnings (the ad stand-in's missing key) are not this test's business.
    private static bool IsAboutTheProfile(string warning) => warning.Contains("profile", StringComparison.OrdinalIgnoreCase);

    // The shipped catalogue's size; pictures are not needed to count it.
    private static int Themes { get; } = ThemesFileReader.Read(new ContentPaths(Board.BoardScene.ContentRoot()), _ => null).List.Count;

    /// <summary>
    /// The text is joined by hand so that it can hold values out of range. The default states make
    /// exactly one entry per theme, "1,1,0" and then Themes - 3 zeros, which needs a catalogue of
    /// at least three themes since Repeat throws on a negative count.
    /// </summary>
    private static string Profile(string lists = Lists, int idTheme = 1, int level = 194, string? states = null, int activate = 0) =>
        "{\"LevelInfo\":{\"Type\":0,\"IdLevel\":2," + lists + ",\"IsDone\":false},\"IdTheme\":"
        + idTheme.ToString(CultureInfo.InvariantCulture) + ",\"Level\":" + level.ToString(CultureInfo.InvariantCulture)
        + ",\"ThemesState\":[" + (states ?? "1,1,0" + string.Concat(Enumerable.Repeat(",0", Themes - 3)))
        + "],\"ActivateTheme\":" + activate.ToString(CultureInfo.InvariantCulture) + "}";

    /// <summary>
    /// The bounds are worked out from the shipped catalogue and level collection, so the rows stay
    /// just past the edge when content is added.
    /// </summary>
    public static TheoryData<string, string> SenselessProfiles()
    {
        var themes = Themes;
        var levels = FlowScene.LevelCount();
        // Holds one ",0" for every theme but the first. With four themes it is ",0,0,0": rest[2..]
        // leaves room for the 99 in "1,99,0,0", and rest[..^1] ends in a comma so that the big
        // number takes the last place, keeping the count right in both.
        var rest = string.Concat(Enumerable.Repeat(",0", themes - 1));
        return new TheoryData<string, string>
        {
            { "a theme state of 99", Profile(states: "1,99" + rest[2..]) },
            { "a theme state of 2^31-1", Profile(states: "1" + rest[..^1] + "2147483647") },
            { "100,000 theme states", Profile(states: "1" + string.Concat(Enumerable.Repeat(",0", 99_999))) },
            { "one theme state more than there are themes", Profile(states: "1" + rest + ",0") },
            { "played theme 2^31-1", Profile(idTheme: int.MaxValue) },
            { "played theme two past the catalogue", Profile(idTheme: themes + 1) },
            { "chosen theme past the catalogue", Profile(activate: themes) },
            { "normal level id 0", Profile(lists: "\"LevelNormals\":[1,2,0,4],\"LevelSpecials\":[9,10]") },
            { "negative normal level id", Profile(lists: "\"LevelNormals\":[1,2,-5,4],\"LevelSpecials\":[9,10]") },
            { "normal level id past the collection", Profile(lists: $"\"LevelNormals\":[1,2,{levels + 1},4],\"LevelSpecials\":[9,10]") },
            { "special level id 2^31-1", Profile(lists: "\"LevelNormals\":[1,2,3,4],\"LevelSpecials\":[9,2147483647]") },
        };
    }

    [Theory]
    [MemberData(nameof(SenselessProfiles))]
    public void A_profile_with_values_the_game_never_writes_is_kept_aside_and_a_new_one_starts(string what, string text)
    {
        // The first argument only labels the case in the test's name.
        _ = what;
        var store = new PreferenceStore();
        store.SetString(GameManager.ProfileKey, text);
        using var log = Log.Capture();
        using var scene = FlowScene.Start(store: store);

        Assert.Equal(text, store.GetString(GameManager.UnreadableProfileKey));
        // Single also fails on a second profile warning, so the player's log reports the loss
        // once.
        var warning = Assert.Single(log.Texts(LogLevel.Warning), IsAboutTheProfile);
        Assert.Contains(GameManager.UnreadableProfileKey, warning);
        Assert.Empty(log.Texts(LogLevel.Error));
        Assert.Equal(1, scene.Profile.Level);
        Assert.Equal(1, scene.Profile.IdTheme);
        Assert.Equal([1, .. Enumerable.Repeat(0, Themes - 1)], scene.Profile.ThemesState);

        // Saving must replace the bad text under the main key with the new profile, yet leave the
        // copy set aside as it was.
        scene.Game.SaveData();

        Assert.Equal(JsonRecord.ToJson(scene.Profile), store.GetString(GameManager.ProfileKey));
        Assert.Equal(text, store.GetString(GameManager.UnreadableProfileKey));
    }

    /// <summary>
    /// These are the near edges of the refused rows: IdTheme may equal the theme count while
    /// ActivateTheme must stay below it, level ids run from 1 to the level count inclusive and may
    /// repeat, and a short state list is fine.
    /// </summary>
    public static TheoryData<string, string> SensibleProfiles()
    {
        var themes = Themes;
        var levels = FlowScene.LevelCount();
        var all = "1" + string.Concat(Enumerable.Repeat(",1", themes - 1));
        return new TheoryData<string, string>
        {
            { "every state the game writes", Profile(states: "1,-1,0" + string.Concat(Enumerable.Repeat(",0", themes - 3))) },
            { "fewer states than themes, from a smaller catalogue", Profile(states: "1,1") },
            { "played theme one past the catalogue, all unlocked", Profile(idTheme: themes, states: all, activate: themes - 1) },
            { "the first and the last level ids", Profile(lists: $"\"LevelNormals\":[1,{levels},{levels}],\"LevelSpecials\":[{levels}]") },
        };
    }

    [Theory]
    [MemberData(nameof(SensibleProfiles))]
    public void A_profile_the_game_could_have_written_is_played_on(string what, string text)
    {
        _ = what;
        var store = new PreferenceStore();
        store.SetString(GameManager.ProfileKey, text);
        using var log = Log.Capture();
        using var scene = FlowScene.Start(store: store);

        Assert.False(store.HasKey(GameManager.UnreadableProfileKey));
        Assert.DoesNotContain(log.Texts(LogLevel.Warning), IsAboutTheProfile);
        // A new profile would have level 1 here.
        Assert.Equal(194, scene.Profile.Level);
    }

    [Fact]
    public void A_setting_of_the_wrong_type_in_the_file_costs_only_that_setting()
    {
        var profile = Profile();
        // The boolean under "ads.fake" is the wrong type, as settings are kept as strings;
        // "ads.fill" and the profile are sound neighbours that must survive it.
        var file = new Dictionary<string, object> { ["ads.fake"] = true, ["ads.fill"] = "never", [GameManager.ProfileKey] = profile };
        File.WriteAllText(Path.Combine(_dataFolder, PreferenceStore.DefaultFileName), System.Text.Json.JsonSerializer.Serialize(file));
        // Opened before the store is built, so that a warning given while the file is read is
        // caught as well.
        using var log = Log.Capture();

        var store = new PreferenceStore(_dataFolder);
        using var scene = FlowScene.Start(store: store);

        Assert.Equal(194, scene.Profile.Level);
        Assert.False(store.HasKey(GameManager.UnreadableProfileKey));
        Assert.Equal("never", store.GetString("ads.fill"));
        Assert.Contains("\"ads.fake\"", Assert.Single(log.Texts(LogLevel.Warning), w => w.Contains("ads.", StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Texts(LogLevel.Warning), IsAboutTheProfile);
        scene.Game.SaveData();
        // A second store on the same folder reads the file again, which proves that the save
        // reached the disk. An unreadable profile would give null and fail the comparison.
        var saved = JsonRecord.FromJson<PlayerProfile>(new PreferenceStore(_dataFolder).GetString(GameManager.ProfileKey));
        Assert.Equal(194, saved?.Level);
    }
}
