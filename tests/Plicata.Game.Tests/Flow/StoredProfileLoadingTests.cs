/*
 * Stores a profile text, starts a scene on a small catalogue of three themes, and compares the
 * profile in play and the keys left in the store with what the text deserved. The texts come from
 * one builder whose defaults form a usable profile, so a case changes only the fields it is about.
 * The last test sets up a bare game manager instead, because it needs a catalogue without themes.
 */
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Storage;

namespace Plicata.Game.Tests.Flow;

/// <summary>
/// Which stored profiles the game takes up as they are, which it sets aside for a new one, where it keeps the
/// text it could not use, and how a usable profile is fitted to a catalogue that has changed since it was saved.
/// </summary>
public sealed class StoredProfileLoadingTests
{
    // Three themes; theme 1 has three normal and two special levels, all inside the shipped collection.
    private static ThemesData ThreeThemes() => FlowScene.Themes(([1], [2]), ([1, 2, 3], [2, 3]), ([3, 1], [2]));

    /// <summary>
    /// Arguments are raw JSON, so a case can pass "null" or "[]". The default level of 5 differs
    /// from a new profile's 1, which tells a profile that was taken up from one that was started
    /// over.
    /// </summary>
    private static string Profile(string type = "0", string idLevel = "0", string normals = "[1,2,3]", string specials = "[2,3]",
        string idTheme = "1", string level = "5", string states = "[1,0,0]", string activate = "0") =>
        "{\"LevelInfo\":{\"Type\":" + type + ",\"IdLevel\":" + idLevel + ",\"LevelNormals\":" + normals
        + ",\"LevelSpecials\":" + specials + ",\"IsDone\":false},\"IdTheme\":" + idTheme + ",\"Level\":" + level
        + ",\"ThemesState\":" + states + ",\"ActivateTheme\":" + activate + "}";

    /// <summary>
    /// The cursor is an index into the list its type selects: with three normal levels 2 is the
    /// last and 3 is out, with two specials 1 is the last. Only the selected list bounds it, so a
    /// normal cursor of 2 is fine beside a single special level. The flag says whether the text is
    /// taken up.
    /// </summary>
    public static TheoryData<string, string, bool> StoredProfiles() => new()
    {
        { "a plain profile", Profile(), true },
        { "the cursor on the last normal level", Profile(idLevel: "2"), true },
        { "the cursor one past the normal levels", Profile(idLevel: "3"), false },
        { "the cursor before the first level", Profile(idLevel: "-1"), false },
        { "the cursor on the last special level", Profile(type: "1", idLevel: "1"), true },
        { "the cursor one past the special levels", Profile(type: "1", idLevel: "2"), false },
        { "a normal cursor past the shorter special list", Profile(idLevel: "2", specials: "[2]"), true },
        { "a level type that does not exist", Profile(type: "2"), false },
        { "no normal levels", Profile(normals: "[]"), false },
        { "no special levels", Profile(specials: "[]"), false },
        { "normal levels missing", Profile(normals: "null"), false },
        { "special levels missing", Profile(specials: "null"), false },
        { "theme states missing", Profile(states: "null"), false },
        { "no cursor", "{\"LevelInfo\":null,\"IdTheme\":1,\"Level\":5,\"ThemesState\":[1,0,0],\"ActivateTheme\":0}", false },
        { "the starting theme played", Profile(idTheme: "0"), true },
        { "a negative theme", Profile(idTheme: "-1"), false },
        { "a negative chosen theme", Profile(activate: "-1"), false },
        { "the first level", Profile(level: "1"), true },
        { "level zero", Profile(level: "0"), false },
        { "not a profile at all", "[1,2,3]", false },
    };

    [Theory]
    [MemberData(nameof(StoredProfiles))]
    public void A_stored_profile_is_taken_up_only_when_its_cursor_and_counters_can_be_played(string what, string text, bool usable)
    {
        // Only names the case in the test's output.
        _ = what;
        var store = new PreferenceStore();
        store.SetString(GameManager.ProfileKey, text);

        using var scene = FlowScene.Start(ThreeThemes(), store);

        if (usable)
        {
            // This is the check that decides for the case stored at level 1, since a new profile
            // would have the same level.
            Assert.False(store.HasKey(GameManager.UnreadableProfileKey));
            Assert.Equal(JsonRecord.FromJson<PlayerProfile>(text)!.Level, scene.Profile.Level);
        }
        else
        {
            // Kept as it was, and play starts over on a new profile.
            Assert.Equal(text, store.GetString(GameManager.UnreadableProfileKey));
            // A new profile opens the starting theme alone and plays theme 1, whose normal levels
            // 1, 2 and 3 come from the catalogue above.
            Assert.Equal(1, scene.Profile.Level);
            Assert.Equal(1, scene.Profile.IdTheme);
            Assert.Equal([1, 0, 0], scene.Profile.ThemesState);
            Assert.Equal([1, 2, 3], scene.Profile.LevelInfo.LevelNormals);
        }
    }

    [Fact]
    public void An_empty_stored_text_starts_a_new_profile_and_keeps_nothing_aside()
    {
        var store = new PreferenceStore();
        store.SetString(GameManager.ProfileKey, "");

        using var scene = FlowScene.Start(ThreeThemes(), store);

        Assert.Equal(1, scene.Profile.Level);
        Assert.False(store.HasKey(GameManager.UnreadableProfileKey));
    }

    [Theory]
    [InlineData(0, "Profile.unreadable")]
    [InlineData(1, "Profile.unreadable.2")]
    [InlineData(2, "Profile.unreadable.3")]
    public void Each_unusable_profile_is_kept_under_a_key_of_its_own(int keptBefore, string expectedKey)
    {
        var store = new PreferenceStore();
        // With one text kept before, the plain key is taken and the new text goes under ".2"; with
        // two it goes under ".3".
        var earlier = new[] { "Profile.unreadable", "Profile.unreadable.2" }.Take(keptBefore).ToList();
        foreach (var key in earlier)
        {
            store.SetString(key, "earlier text under " + key);
        }
        store.SetString(GameManager.ProfileKey, "{not json");
        using var log = Log.Capture();

        using var scene = FlowScene.Start(ThreeThemes(), store);

        Assert.Equal("{not json", store.GetString(expectedKey));
        // Setting a text aside must never overwrite one that was kept earlier.
        foreach (var key in earlier)
        {
            Assert.Equal("earlier text under " + key, store.GetString(key));
        }
        // The quotes matter: the plain key is the beginning of the numbered ones, so without the
        // closing quote a warning about ".2" would match it too.
        Assert.Contains(log.Texts(LogLevel.Warning), w => w.Contains('"' + expectedKey + '"', StringComparison.Ordinal));
    }

    [Fact]
    public void Themes_added_since_the_profile_was_saved_start_locked_and_the_earned_states_stay()
    {
        var store = new PreferenceStore();
        store.SetString(GameManager.ProfileKey, Profile(states: "[1,-1]", activate: "0"));

        using var scene = FlowScene.Start(ThreeThemes(), store);

        // Two states for three themes: the missing third is filled with 0, and the -1 is kept as
        // it is rather than reset.
        Assert.Equal([1, -1, 0], scene.Profile.ThemesState);
        Assert.False(store.HasKey(GameManager.UnreadableProfileKey));
    }

    /// <summary>
    /// The chosen theme is open in each row, so only the catalogue's size decides: index 2 is the
    /// last of three themes and stays, while 3 and 4 lie past the end and become 0.
    /// </summary>
    [Theory]
    [InlineData("[1,0,1]", 2, 2)]
    [InlineData("[1,0,1,1]", 3, 0)]
    [InlineData("[1,1,1,1,1]", 4, 0)]
    public void A_chosen_theme_the_catalogue_no_longer_has_falls_back_to_the_starting_theme(string states, int chosen, int expected)
    {
        var store = new PreferenceStore();
        store.SetString(GameManager.ProfileKey, Profile(states: states, activate: chosen.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        using var scene = FlowScene.Start(ThreeThemes(), store);

        Assert.Equal(expected, scene.Profile.ActivateTheme);
    }

    [Fact]
    public void Without_a_theme_catalogue_there_is_no_profile_and_nothing_is_written()
    {
        var world = new World(new HeadlessBackend());
        world.Preferences = new PreferenceStore();
        world.Preferences.SetString(GameManager.ProfileKey, Profile());
        var game = world.CreateObject("GameManager").AddComponent<GameManager>();
        game.GameConfig = new GameConfig { ThemeData = new ThemesData() };
        // Capturing has to begin before LoadProfile, which logs the error checked at the end.
        using var log = Log.Capture();

        game.LoadProfile();
        // The key is removed between the two calls, so that it could only be back afterwards if
        // SaveData had written it.
        world.Preferences.DeleteKey(GameManager.ProfileKey);
        game.SaveData();

        // Null although the stored text is a usable one: without themes it is not taken up, and no
        // new profile replaces it.
        Assert.Null(game.Profile);
        Assert.False(world.Preferences.HasKey(GameManager.ProfileKey));
        Assert.Contains(log.Texts(LogLevel.Error), e => e.Contains("catalogue is empty", StringComparison.Ordinal));
    }
}
