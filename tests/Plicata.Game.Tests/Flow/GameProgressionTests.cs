/*
 * Runs the real Main scene headless to check how levels, themes and the saved profile move on
 * together. Each test starts a FlowScene, usually with a small theme catalogue of its own, drives
 * GameManager or the win panel, and then compares the profile, the loaded template, the captions
 * and the tracked events. Tests about files use a store over a temporary folder, the others a
 * store in memory. The scene has to be disposed before the folder is deleted, because disposing it
 * flushes pending saves.
 */
using Corvane.Ads;
using Corvane.Core.Runtime.Events;
using Plicata.Engine.Storage;

namespace Plicata.Game.Tests.Flow;

public sealed class GameProgressionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test finds another's profile file.
    /// </summary>
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("plicata-flow-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its scene is already disposed and flushed.
    /// </summary>
    public void Dispose() => Directory.Delete(_dataFolder, true);

    private string ProfileFile => Path.Combine(_dataFolder, PreferenceStore.DefaultFileName);

    // Three themes, the documented example's lists on theme 1, ids kept inside a three-level collection.
    private static ThemesData ThreeThemes() => FlowScene.Themes(([1], [2]), ([1, 2, 3], [2, 3]), ([3, 1], [2]));

    [Fact]
    public void The_first_run_starts_on_theme_1_level_1_and_writes_nothing_before_the_first_save_point()
    {
        // The shipped catalogue is used here, so the expected ids are read from it instead of
        // being written out.
        using var scene = FlowScene.Start(store: new PreferenceStore(_dataFolder));
        var themes = scene.Content.Config.ThemeData!;

        Assert.Equal(1, scene.Profile.Level);
        Assert.Equal(1, scene.Profile.IdTheme);
        Assert.Equal(0, scene.Profile.ActivateTheme);
        // One state per theme: theme 0 starts owned (1) and the rest locked (0), while play begins
        // on theme 1, the first locked one.
        Assert.Equal([1, .. Enumerable.Repeat(0, themes.List.Count - 1)], scene.Profile.ThemesState);
        Assert.True(scene.Game.IsTypeUnlockSkin);
        Assert.Equal(scene.EntryOf(themes.List[1].LevelNormals[0]), scene.LoadedEntry());
        Assert.Equal("Level 1", scene.Ui.mainPanel!.txtLevel!.text);
        Assert.Equal([$"play_level level={themes.List[1].LevelNormals[0]}"], scene.Tracker.Events);

        scene.UntilPlayable();
        // Two more seconds of frames must not save anything. Key and file are both checked,
        // because a save can be in the store before it reaches the disk.
        scene.Step(120);
        Assert.False(scene.World.Preferences.HasKey(GameManager.ProfileKey));
        Assert.False(File.Exists(ProfileFile));

        scene.Game.Retry();
        // Saving goes on in the background, so the file is only certain to be there after a flush.
        scene.World.Preferences.Flush();

        Assert.True(File.Exists(ProfileFile));
        // A new store over the folder reads the file, not the first store's memory.
        var reread = new PreferenceStore(_dataFolder).GetString(GameManager.ProfileKey);
        Assert.Equal(JsonRecord.ToJson(scene.Profile), reread);
    }

    [Fact]
    public void The_created_profile_is_stored_as_the_documented_compact_record()
    {
        using var scene = FlowScene.Start(FlowScene.Themes(([1], [2]), ([5, 6, 7], [8, 9]), ([3], [1])));

        scene.Game.SaveData();

        // The exact text pins the property order, the enum written as a number and the lack of
        // spaces. The level lists are those of theme 1, the theme being played.
        Assert.Equal(
            "{\"LevelInfo\":{\"Type\":0,\"IdLevel\":0,\"LevelNormals\":[5,6,7],\"LevelSpecials\":[8,9],\"IsDone\":false},"
            + "\"IdTheme\":1,\"Level\":1,\"ThemesState\":[1,0,0],\"ActivateTheme\":0}",
            scene.World.Preferences.GetString(GameManager.ProfileKey));
    }

    [Fact]
    public void A_theme_runs_normal_then_special_levels_and_the_next_theme_follows_once_it_is_declined()
    {
        using var scene = FlowScene.Start(ThreeThemes());
        var played = new List<(int Entry, TypeLevel Type, int Theme)>();
        // List type and theme are kept beside the template, because ids 2 and 3 occur both as
        // normal and as special levels of theme 1.
        void Record() => played.Add((scene.LoadedEntry(), scene.Profile.LevelInfo.Type, scene.Profile.IdTheme));

        Record();
        // The first entry is normal level 1; four moves add normals 2 and 3, then specials 2 and
        // 3.
        for (var i = 0; i < 4; i++)
        {
            scene.Game.NextLevel();
            Record();
        }
        // Theme 1's last special level is on the board now; declining it moves on to theme 2.
        scene.Complete();
        Assert.True(scene.Ui.winPanel!.ThemeUnLock!.activeSelf);
        scene.Ui.winPanel.OnClickNoThanks();
        scene.Step();
        Record();

        Assert.Equal(
            [
                (scene.EntryOf(1), TypeLevel.Normal, 1), (scene.EntryOf(2), TypeLevel.Normal, 1), (scene.EntryOf(3), TypeLevel.Normal, 1),
                (scene.EntryOf(2), TypeLevel.Special, 1), (scene.EntryOf(3), TypeLevel.Special, 1),
                (scene.EntryOf(3), TypeLevel.Normal, 2),
            ],
            played);
        // The -1 marks theme 1 as declined, while theme 2 is still locked at 0.
        Assert.Equal([1, -1, 0], scene.Profile.ThemesState);
        Assert.Equal(0, scene.Profile.ActivateTheme);
        Assert.True(scene.Game.IsTypeUnlockSkin);
        // Five moves from level 1: four NextLevel calls and the decline.
        Assert.Equal(6, scene.Profile.Level);
        Assert.Equal("Level 6", scene.Ui.mainPanel!.txtLevel!.text);
    }

    [Fact]
    public void Finishing_the_last_locked_theme_turns_to_free_mode_on_the_global_counter()
    {
        // Theme 1 has one normal and one special level, so a single NextLevel reaches its last
        // one.
        using var scene = FlowScene.Start(FlowScene.Themes(([1], [2]), ([2], [3])));
        scene.Game.NextLevel();
        scene.Complete();

        scene.Ui.winPanel!.OnClickUnlockTheme();
        scene.Step();

        Assert.False(scene.Game.IsTypeUnlockSkin);
        Assert.Equal([1, 1], scene.Profile.ThemesState);
        Assert.Equal(1, scene.Profile.ActivateTheme);
        Assert.Equal(1, scene.Profile.IdTheme);
        Assert.True(scene.Profile.LevelInfo.IsDone);
        Assert.Equal(3, scene.Profile.Level);
        // Free mode picks by the global counter, not by the theme's lists: counter 3 loads level
        // 3.
        Assert.Equal(scene.EntryOf(3), scene.LoadedEntry());
        Assert.Equal("play_level level=3", scene.Tracker.Events[^1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Free_mode_wraps_the_global_counter_around_the_collection(int laps)
    {
        var store = new PreferenceStore();
        var count = FlowScene.LevelCount();
        // A whole multiple of the collection's size, so it lands on the last entry. With 60 levels
        // and one lap it would be 120, index 59, and the next counter, 121, wraps to index 0.
        var level = laps * count + count;
        // With each theme owned and the cursor done, the game starts in free mode and the theme
        // lists play no part.
        store.SetString(GameManager.ProfileKey, JsonRecord.ToJson(new PlayerProfile
        {
            LevelInfo = new LevelInfo { Type = TypeLevel.Special, LevelNormals = [1], LevelSpecials = [2], IsDone = true },
            IdTheme = 1,
            Level = level,
            ThemesState = [1, 1],
            ActivateTheme = 1,
        }));
        using var scene = FlowScene.Start(FlowScene.Themes(([1], [2]), ([1], [2])), store);

        Assert.False(scene.Game.IsTypeUnlockSkin);
        Assert.Equal(count - 1, scene.LoadedEntry());

        scene.Game.NextLevel();

        Assert.Equal(0, scene.LoadedEntry());
        // Event and caption carry the running counter; only the choice of the template wraps.
        Assert.Equal($"play_level level={level + 1}", scene.Tracker.Events[^1]);
        Assert.Equal($"Level {level + 1}", scene.Ui.mainPanel!.txtLevel!.text);
    }

    [Fact]
    public void Retry_builds_the_same_level_again_and_keeps_every_counter()
    {
        using var scene = FlowScene.Start(ThreeThemes());
        // Moves off the first level, so a retry that fell back to the start would be noticed.
        scene.Game.NextLevel();
        scene.UntilPlayable();
        var before = JsonRecord.ToJson(scene.Profile);
        var level = scene.Level;

        scene.Game.Retry();

        Assert.NotSame(level, scene.Level);
        Assert.Equal(before, JsonRecord.ToJson(scene.Profile));
        Assert.Equal(before, scene.World.Preferences.GetString(GameManager.ProfileKey));
        Assert.Equal(scene.EntryOf(2), scene.LoadedEntry());
        Assert.Equal(["play_level level=1", "play_level level=2", "play_level level=2"], scene.Tracker.Events);
    }

    [Fact]
    public void Losing_the_focus_and_quitting_save_the_profile_unchanged()
    {
        using var scene = FlowScene.Start(ThreeThemes(), new PreferenceStore(_dataFolder));
        scene.Game.NextLevel();
        // With the file gone, the one read below can only come from a save made after this point.
        File.Delete(ProfileFile);
        var profile = JsonRecord.ToJson(scene.Profile);

        scene.World.NotifyFocus(false);
        // There is no flush here: the text must be on disk by the time the focus call returns.
        Assert.Equal(profile, new PreferenceStore(_dataFolder).GetString(GameManager.ProfileKey));

        File.Delete(ProfileFile);
        scene.World.SendQuit();
        Assert.Equal(profile, new PreferenceStore(_dataFolder).GetString(GameManager.ProfileKey));
    }

    [Fact]
    public void A_stored_profile_resumes_where_it_was_saved()
    {
        string saved;
        // Leaving this block disposes the first scene, which flushes its profile before the second
        // one opens the same folder.
        using (var first = FlowScene.Start(ThreeThemes(), new PreferenceStore(_dataFolder)))
        {
            first.Game.NextLevel();
            first.Game.NextLevel();
            saved = JsonRecord.ToJson(first.Profile);
        }

        using var scene = FlowScene.Start(ThreeThemes(), new PreferenceStore(_dataFolder));

        Assert.Equal(saved, JsonRecord.ToJson(scene.Profile));
        Assert.Equal(scene.EntryOf(3), scene.LoadedEntry());
        Assert.Equal("Level 3", scene.Ui.mainPanel!.txtLevel!.text);
    }

    [Fact]
    public void Start_up_configures_the_ads_and_reports_ad_starts()
    {
        using var scene = FlowScene.Start(ThreeThemes());
        var ads = AdManager.Instance!;

        Assert.True(ads.shouldShowBanner);
        Assert.False(ads.isUserClassified);
        Assert.True(ads.isResetInterAfterFinished);
        Assert.Equal(20f, ads.interAdsIntervalTime);
        Assert.Equal(20f, ads.interAdsIntervalFreeUserTime);
        Assert.Equal(20f, ads.interAfterRewardTime);
        // The picker's cells know their themes: Init ran after the profile was loaded.
        Assert.Equal(Enumerable.Range(0, scene.Ui.themePanel!.ItemThemes.Count), scene.Ui.themePanel.ItemThemes.Select(c => c.Id));

        // Drops the play_level event of the start-up, leaving only what the ads report.
        scene.Tracker.Events.Clear();
        // Start and close are both raised, yet an interstitial or rewarded ad is reported once and
        // a banner not at all.
        foreach (var type in new[] { AdsType.Interstitial, AdsType.Rewarded, AdsType.Banner })
        {
            EventManager.Instance.Raise(new AdsStartEvent { adsType = type });
            EventManager.Instance.Raise(new AdsCloseEvent { adsType = type });
        }
        Assert.Equal(["interstitial_watched", "reward_watched"], scene.Tracker.Events);
    }
}
