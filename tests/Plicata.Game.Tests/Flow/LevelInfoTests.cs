/*
 * Checks the cursor that walks through a theme's level ids, and the compact JSON in which the
 * profile stores it. GetLevel gives the id under the cursor, CheckWin tells whether it is the
 * theme's last one, and NextLevel moves on and sets IsDone after the last special id. No scene is
 * started; the records are built directly or read with JsonRecord.
 */
using Plicata.Engine.Storage;

namespace Plicata.Game.Tests.Flow;

public sealed class LevelInfoTests
{
    private const string CreatedProfileJson =
        "{\"LevelInfo\":{\"Type\":0,\"IdLevel\":0,\"LevelNormals\":[5,6,7],\"LevelSpecials\":[8,9],\"IsDone\":false},"
        + "\"IdTheme\":1,\"Level\":1,\"ThemesState\":[1,0,0],\"ActivateTheme\":0}";

    /// <summary>
    /// Type, index and IsDone keep their defaults, so the cursor stands on the first normal id.
    /// </summary>
    private static LevelInfo Cursor(int[] normals, int[] specials) => new() { LevelNormals = [.. normals], LevelSpecials = [.. specials] };

    [Fact]
    public void A_new_profile_record_writes_the_documented_compact_text()
    {
        var profile = new PlayerProfile
        {
            LevelInfo = Cursor([5, 6, 7], [8, 9]),
            IdTheme = 1,
            Level = 1,
            ThemesState = [1, 0, 0],
            ActivateTheme = 0,
        };

        Assert.Equal(CreatedProfileJson, JsonRecord.ToJson(profile));
    }

    [Fact]
    public void Stored_text_reads_back_into_the_same_record_and_the_same_text()
    {
        // The values differ from a new profile's, so a property lost in reading or writing would
        // change the text.
        const string midway =
            "{\"LevelInfo\":{\"Type\":1,\"IdLevel\":1,\"LevelNormals\":[2,3],\"LevelSpecials\":[4,5,6],\"IsDone\":true},"
            + "\"IdTheme\":2,\"Level\":17,\"ThemesState\":[1,-1,0,1],\"ActivateTheme\":3}";

        var profile = JsonRecord.FromJson<PlayerProfile>(midway);

        Assert.NotNull(profile);
        Assert.Equal(TypeLevel.Special, profile.LevelInfo.Type);
        // Type 1 selects the special list, and index 1 of [4,5,6] is 5.
        Assert.Equal(5, profile.LevelInfo.GetLevel());
        Assert.True(profile.LevelInfo.IsDone);
        Assert.Equal([1, -1, 0, 1], profile.ThemesState);
        Assert.Equal(17, profile.Level);
        Assert.Equal(midway, JsonRecord.ToJson(profile));
    }

    [Fact]
    public void The_picked_id_is_not_part_of_the_stored_text()
    {
        var cursor = Cursor([5, 6, 7], [8, 9]);
        var before = JsonRecord.ToJson(cursor);

        cursor.GetLevel();

        Assert.Equal(before, JsonRecord.ToJson(cursor));
        Assert.DoesNotContain("CurrentLevel", before);
    }

    [Theory]
    [InlineData(new[] { 5, 6, 7 }, new[] { 8, 9 })]
    [InlineData(new[] { 1 }, new[] { 2 })]
    [InlineData(new[] { 10, 4 }, new[] { 3, 11, 12 })]
    public void A_theme_plays_its_normal_ids_then_its_special_ids_then_is_done(int[] normals, int[] specials)
    {
        var cursor = Cursor(normals, specials);
        var played = new List<int>();
        var wins = new List<bool>();

        // CheckWin is asked before moving on, because it judges the level under the cursor. For
        // [1] and [2] it gives false, then true.
        while (!cursor.IsDone)
        {
            played.Add(cursor.GetLevel());
            wins.Add(cursor.CheckWin());
            cursor.NextLevel();
        }

        Assert.Equal(normals.Concat(specials), played);
        // Only the last special level offers the theme.
        Assert.Equal(Enumerable.Range(0, played.Count).Select(i => i == played.Count - 1), wins);
        Assert.Equal(TypeLevel.Special, cursor.Type);
        // The step past the last special id puts the index back to 0 but stays in the special
        // list.
        Assert.Equal(0, cursor.IdLevel);
    }

    [Fact]
    public void A_done_cursor_keeps_cycling_its_special_list()
    {
        var cursor = Cursor([1], [2, 3]);
        // The moves go from 1 to 2, from 2 to 3, and then past the end, which sets IsDone and
        // returns to 2.
        for (var i = 0; i < 3; i++)
        {
            cursor.NextLevel();
        }
        Assert.True(cursor.IsDone);

        cursor.NextLevel();
        Assert.Equal(3, cursor.GetLevel());
        cursor.NextLevel();

        Assert.True(cursor.IsDone);
        Assert.Equal(0, cursor.IdLevel);
        Assert.Equal(2, cursor.GetLevel());
    }
}
