/*
 * Builds profiles from JSON text and compares the pages LevelMap derives from them with expected
 * letters and captions. Profile fills in the text, LevelMap.Page gives the entries of one theme,
 * and Letters folds them into a string such as FFCL. No game is started. The flag passed along
 * with a profile is true while one of its theme states is still 0, and the last argument is the
 * number of levels in the catalogue.
 */
using Plicata.Engine.Storage;

namespace Plicata.Game.Tests.Flow;

/// <summary>
/// Which levels a stored profile has finished, on the shipped catalogue: per theme page a letter per level, F
/// finished, C the current level, B both (free mode plays finished levels again), L locked.
/// </summary>
public sealed class LevelMapTests
{
    /// <summary>
    /// Nothing has to be loaded through the callback, as the tests compare only ids, states and
    /// captions.
    /// </summary>
    private static readonly ThemesData Shipped = ThemesFileReader.Read(new ContentPaths(Board.BoardScene.ContentRoot()), _ => null);

    private const string Garden = "\"LevelNormals\":[1,2,3,4,5,6,7,8],\"LevelSpecials\":[9,10]";

    /// <summary>
    /// Doubled braces stand for literal ones. The flag is spelled out because a C# bool would print
    /// as True, which is not valid JSON.
    /// </summary>
    private static PlayerProfile Profile(int type, int idLevel, bool done, int idTheme, int level, string states, string lists = Garden) =>
        JsonRecord.FromJson<PlayerProfile>(
            $"{{\"LevelInfo\":{{\"Type\":{type},\"IdLevel\":{idLevel},{lists},\"IsDone\":{(done ? "true" : "false")}}},\"IdTheme\":{idTheme},\"Level\":{level},\"ThemesState\":[{states}],\"ActivateTheme\":0}}")!;

    /// <summary>
    /// The test for both flags comes first; after the others it could never be reached.
    /// </summary>
    private static string Letters(List<LevelEntry> page) => string.Concat(page.Select(e =>
        e.Current && e.Finished ? 'B' : e.Current ? 'C' : e.Finished ? 'F' : 'L'));

    /// <summary>
    /// In the second row special index 0 is Garden's ninth level, after eight normal ones. In the
    /// last, 75 - 60 = 15, the fifth level of Sea's 11 to 20, hence the B in fifth place.
    /// </summary>
    public static TheoryData<string, int, int, bool, int, int, string, string, string> Profiles() => new()
    {
        // what, type, cursor, done, theme played, counter, states → Garden page, Sea page
        { "a first run", 0, 0, false, 1, 1, "1,0,0,0,0,0,0", "CLLLLLLLLL", "LLLLLLLLLL" },
        { "on Garden's first special level", 1, 0, false, 1, 9, "1,0,0,0,0,0,0", "FFFFFFFFCL", "LLLLLLLLLL" },
        { "Garden's cursor run past its end", 1, 0, true, 1, 11, "1,1,0,0,0,0,0", "FFFFFFFFFF", "LLLLLLLLLL" },
        { "Garden declined, on Sea's second level", 0, 1, false, 2, 12, "1,-1,0,0,0,0,0", "FFFFFFFFFF", "FCLLLLLLLL" },
        { "every theme done, the counter on 75 (level 15)", 1, 0, true, 6, 75, "1,1,1,-1,1,1,1", "FFFFFFFFFF", "FFFFBFFFFF" },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void The_profile_tells_which_levels_are_finished_current_or_locked(string what, int type, int cursor, bool done, int theme, int counter, string states, string garden, string sea)
    {
        _ = what;
        // The profile carries its own copy of the played theme's lists, so they must match the
        // theme number: 11 to 20 for theme 2, 51 to 60 for theme 6.
        var lists = theme == 2 ? "\"LevelNormals\":[11,12,13,14,15,16,17,18],\"LevelSpecials\":[19,20]" : theme == 6 ? "\"LevelNormals\":[51,52,53,54,55,56,57,58],\"LevelSpecials\":[59,60]" : Garden;
        var profile = Profile(type, cursor, done, theme, counter, states, lists);
        var locked = states.Split(',').Contains("0");

        Assert.Equal(garden, Letters(LevelMap.Page(Shipped, 1, profile, locked, 60)));
        Assert.Equal(sea, Letters(LevelMap.Page(Shipped, 2, profile, locked, 60)));
        // Finished covers the whole catalogue, so the four themes not shown here add 40 once
        // nothing is locked: 10 + 10 + 40 = 60 in the last row.
        Assert.Equal(garden.Count(c => c is 'F' or 'B') + sea.Count(c => c is 'F' or 'B') + (locked ? 0 : 40), LevelMap.Finished(Shipped, profile, locked, 60).Count);
    }

    [Fact]
    public void Locked_levels_name_the_level_whose_finish_opens_them_across_themes_and_the_page_of_play_is_the_played_theme()
    {
        var profile = Profile(0, 1, false, 2, 12, "1,-1,0,0,0,0,0", "\"LevelNormals\":[11,12,13,14,15,16,17,18],\"LevelSpecials\":[19,20]");

        var sea = LevelMap.Page(Shipped, 2, profile, true, 60);
        var night = LevelMap.Page(Shipped, 3, profile, true, 60);

        // Level 12 is current, so 13 waits for it; Night's first level waits for 20, the last
        // special level of the theme before.
        Assert.Equal("Finish level 12 to open", sea[2].OpenCaption);
        Assert.Equal("Finish level 20 to open", night[0].OpenCaption);
        Assert.Equal([false, false, false, false, false, false, false, false, true, true], sea.Select(e => e.Special));
        // This is a position among the listed themes, not a theme number: the list starts at theme
        // 1, so theme 2 is at position 1.
        Assert.Equal(1, LevelMap.PageOfPlay(Shipped, profile, true, 60));
        Assert.Equal([1, 2, 3, 4, 5, 6], LevelMap.ListedThemes(Shipped));
    }

    [Fact]
    public void A_one_theme_catalogue_lists_its_one_theme_and_the_counter_tells_how_far_the_player_got()
    {
        var themes = FlowScene.Themes(([1, 2, 3], [4]));
        // The cursor is at 0 but the counter at 3, so FFCL shows that the counter decides here.
        // With a single theme, theme 0 itself is listed.
        var profile = Profile(0, 0, false, 1, 3, "1", "\"LevelNormals\":[1,2,3],\"LevelSpecials\":[4]");

        Assert.Equal([0], LevelMap.ListedThemes(themes));
        Assert.Equal("FFCL", Letters(LevelMap.Page(themes, 0, profile, false, 4)));
    }
}
