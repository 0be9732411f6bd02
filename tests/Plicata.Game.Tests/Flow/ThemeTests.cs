/*
 * Checks how a stored player profile and the theme catalogue together decide which background is
 * on screen. Each test starts a FlowScene on four themes, some with a PreferenceStore seeded
 * beforehand, and reads the result from the scene's Profile and the background sprite. In
 * ThemesState a 1 is an unlocked theme, 0 a locked one and -1 one that was offered but not yet
 * taken. IdTheme, the theme being played, moves separately from ActivateTheme, the chosen one, so
 * the two can differ.
 */
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Storage;

namespace Plicata.Game.Tests.Flow;

public sealed class ThemeTests
{
    private static ThemesData FourThemes() => FlowScene.Themes(([1], [2]), ([1], [2]), ([2], [3, 1]), ([3], [1]));

    private static PreferenceStore Stored(PlayerProfile profile)
    {
        var store = new PreferenceStore();
        store.SetString(GameManager.ProfileKey, JsonRecord.ToJson(profile));
        return store;
    }

    private static PlayerProfile Profile(TypeLevel type, int idTheme, int[] states, int chosen, int idLevel = 0) => new()
    {
        LevelInfo = new LevelInfo { Type = type, IdLevel = idLevel, LevelNormals = [1], LevelSpecials = [2, 3] },
        IdTheme = idTheme,
        Level = 4,
        ThemesState = states,
        ActivateTheme = chosen,
    };

    /// <summary>
    /// Goes through the static GamePlayController.Instance, so a scene must have been started
    /// first; without a controller or background it throws instead of returning null.
    /// </summary>
    private static Plicata.Engine.Rendering.Sprite? Shown(FlowScene scene) => GamePlayController.Instance!.background!.sprite;

    [Fact]
    public void A_new_profile_shows_theme_0_and_keeps_the_others_locked()
    {
        using var scene = FlowScene.Start(FourThemes());

        Assert.Same(scene.Content.Config.ThemeData!.List[0].Background, Shown(scene));
        Assert.Equal([1, 0, 0, 0], scene.Profile.ThemesState);
    }

    [Fact]
    public void Unlocking_by_video_on_the_win_panel_chooses_the_theme_and_shows_it_before_the_next_level()
    {
        using var scene = FlowScene.Start(FourThemes());
        // Theme 0 holds one level in each of its two lists, so one NextLevel and one completion
        // use it up, and that brings the offer for theme 1.
        scene.Game.NextLevel();
        scene.Complete();
        Assert.True(scene.Ui.winPanel!.IsOfferShown);
        var themes = scene.Content.Config.ThemeData!;
        // Readied while the offer is read, so the unlock does not rasterize it in its own frame.
        Assert.Contains(themes.List[1].Background!.texture!, scene.Backend.PreparedTextures);

        scene.Ui.winPanel!.OnClickUnlockTheme();

        Assert.Same(themes.List[1].Background, Shown(scene));
        Assert.Equal([1, 1, 0, 0], scene.Profile.ThemesState);
        Assert.Equal(1, scene.Profile.ActivateTheme);
        Assert.Equal(2, scene.Profile.IdTheme);
        Assert.True(scene.Game.IsTypeUnlockSkin);
    }

    [Fact]
    public void A_video_that_pays_nothing_on_the_win_panel_leaves_the_theme_to_the_picker_and_moves_on()
    {
        // With fakeAds off no video can be had, so the unlock click has to show the notice, mark
        // theme 1 as -1 and still advance.
        using var scene = FlowScene.Start(FourThemes(), fakeAds: false);
        scene.Game.NextLevel();
        scene.Complete();
        Assert.True(scene.Ui.winPanel!.IsOfferShown);

        scene.Ui.winPanel!.OnClickUnlockTheme();

        Assert.True(scene.Ui.notice!.IsShowing, "the player was not told that no video could be had");
        Assert.Equal(NoticeToast.NoVideoText, scene.Ui.notice.txtMessage!.text);
        Assert.Equal([1, -1, 0, 0], scene.Profile.ThemesState);
        Assert.Equal(0, scene.Profile.ActivateTheme);
        Assert.Equal(2, scene.Profile.IdTheme);
        Assert.Equal(3, scene.Profile.Level);
    }

    [Fact]
    public void Starting_on_special_levels_shows_the_played_theme_until_one_is_chosen()
    {
        using var scene = FlowScene.Start(FourThemes(), Stored(Profile(TypeLevel.Special, 2, [1, 1, 0, 0], 0)));
        var themes = scene.Content.Config.ThemeData!;

        // Theme 2 is shown although its state is 0 and ActivateTheme is 0, because special levels
        // use the played theme's picture until a choice is made.
        Assert.Same(themes.List[2].Background, Shown(scene));
        Assert.Equal(0, scene.Profile.ActivateTheme);

        scene.Ui.themePanel!.Show();
        // Item 0 is already ActivateTheme, so the click must count as a choice even though that
        // number does not change.
        scene.Ui.themePanel.ItemThemes[0].OnClick();

        Assert.Same(themes.List[0].Background, Shown(scene));
    }

    /// <summary>
    /// The first row names theme 2, whose state is 0, and falls back to 0. In the second, theme 0
    /// is locked and theme 1 is the lowest with a non-zero state, so its -1 wins over the 1 of
    /// theme 2 and becomes 1. The third keeps its choice of theme 1, since that has a state, though
    /// theme 0 is lower.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, 0, 0 }, 2, 0)]
    [InlineData(new[] { 0, -1, 1, 0 }, 0, 1)]
    [InlineData(new[] { 1, 1, 0, -1 }, 1, 1)]
    public void A_chosen_theme_without_a_state_falls_back_to_the_lowest_theme_that_has_one(int[] states, int chosen, int expected)
    {
        using var scene = FlowScene.Start(FourThemes(), Stored(Profile(TypeLevel.Normal, 2, states, chosen)));

        Assert.Equal(expected, scene.Profile.ActivateTheme);
        Assert.Equal(1, scene.Profile.ThemesState[expected]);
        Assert.Same(scene.Content.Config.ThemeData!.List[expected].Background, Shown(scene));
    }

    /// <summary>
    /// The rows fail at different depths: broken syntax, an array instead of an object, IdLevel 7
    /// in a one-entry list, IdLevel 0 in an empty list, and a LevelInfo that is not an object.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"LevelInfo\":{\"Type\":0,\"IdLevel\":7,\"LevelNormals\":[1],\"LevelSpecials\":[2],\"IsDone\":false},\"IdTheme\":1,\"Level\":3,\"ThemesState\":[1,0],\"ActivateTheme\":0}")]
    [InlineData("{\"LevelInfo\":{\"Type\":0,\"IdLevel\":0,\"LevelNormals\":[],\"LevelSpecials\":[2],\"IsDone\":false},\"IdTheme\":1,\"Level\":3,\"ThemesState\":[1,0],\"ActivateTheme\":0}")]
    [InlineData("{\"LevelInfo\":\"broken\",\"IdTheme\":1}")]
    public void Stored_text_that_cannot_be_used_is_kept_aside_with_a_warning_before_a_new_profile_starts(string text)
    {
        var store = new PreferenceStore();
        store.SetString(GameManager.ProfileKey, text);
        // Capturing has to begin before the start, since the warning is written while the profile
        // loads.
        using var log = Log.Capture();

        using var scene = FlowScene.Start(FourThemes(), store);

        Assert.Equal(text, store.GetString(GameManager.UnreadableProfileKey));
        Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains(GameManager.UnreadableProfileKey));
        Assert.Equal(1, scene.Profile.Level);
        Assert.Equal([1, 0, 0, 0], scene.Profile.ThemesState);
        // The new profile only replaces the damaged one at the next save point; the damaged text stays aside.
        Assert.Equal(text, store.GetString(GameManager.ProfileKey));
        scene.Game.Retry();
        Assert.Equal(text, store.GetString(GameManager.UnreadableProfileKey));
        Assert.Equal(JsonRecord.ToJson(scene.Profile), store.GetString(GameManager.ProfileKey));
    }

    [Fact]
    public void A_second_damaged_profile_does_not_overwrite_the_first_one_kept_aside()
    {
        var store = new PreferenceStore();
        store.SetString(GameManager.UnreadableProfileKey, "first");
        store.SetString(GameManager.ProfileKey, "second");

        using var scene = FlowScene.Start(FourThemes(), store);

        Assert.Equal("first", store.GetString(GameManager.UnreadableProfileKey));
        Assert.Equal("second", store.GetString(GameManager.UnreadableProfileKey + ".2"));
    }

    [Fact]
    public void Themes_added_to_the_catalogue_after_the_profile_was_made_start_locked()
    {
        // A player who had finished both themes of an older, two-theme catalogue.
        var old = Profile(TypeLevel.Special, 1, [1, 1], 1, idLevel: 0);
        // IdLevel 0 still points at the first of the specials [2, 3]; the flag is what marks the
        // theme as finished, which makes NextLevel move from theme 1 to theme 2.
        old.LevelInfo.IsDone = true;
        using var scene = FlowScene.Start(FourThemes(), Stored(old));

        Assert.Equal([1, 1, 0, 0], scene.Profile.ThemesState);
        Assert.True(scene.Game.IsTypeUnlockSkin);
        Assert.Equal(1, scene.Profile.ActivateTheme);

        scene.Game.NextLevel();

        Assert.Equal(2, scene.Profile.IdTheme);
        Assert.Equal(TypeLevel.Normal, scene.Profile.LevelInfo.Type);
        Assert.Equal(scene.EntryOf(2), scene.LoadedEntry());
        scene.Ui.themePanel!.Show();
        Assert.Equal([1, 1, 0, 0], scene.Ui.themePanel.ItemThemes.Take(4).Select(c => c.State));
    }
}
