/*
 * Covers how a rewarded video request ends: in its reward callback, its skip callback, or an
 * interstitial played in the video's place. ShowRewardedVideo returns whether the request was met,
 * and for a real ad the outcome waits for the SDK's closing event. Each test raises the ready
 * flags, makes the request, fires the SDK events by hand and compares the order on Timeline.
 * Several also check lastTimeShowInter and nextInterTime, because only some outcomes may restart
 * the interstitial gap.
 */
using Corvane.Ads;
using Corvane.Tracking;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Sdk;

namespace Plicata.Game.Tests.Ads;

public sealed class AdManagerRewardedTests : AdTestBed
{
    [Fact]
    public void Fake_ads_pay_out_at_once_and_raise_nothing()
    {
        var manager = CreateConfiguredManager(m => m.isFakeAds = true);
        // A real video is ready too, so the missing start and SDK entries show that the fake mode
        // comes first.
        Sdk.RewardedReady = true;

        var shown = manager.ShowRewardedVideo(Callback("reward"), Callback("skip"), null);

        Assert.True(shown);
        Assert.Equal(["reward"], Timeline);
    }

    [Fact]
    public void The_fake_ads_setting_turns_fake_ads_on()
    {
        // Set before the manager is created, because CreateManager also runs its start phase.
        // AdTestBed resets PlatformSdks afterwards, so the setting doesn't leak into other tests.
        PlatformSdks.AdSettings = new AdSdkSettings { IsFakeAds = true };

        var manager = CreateManager();

        Assert.True(manager.isFakeAds);
    }

    [Fact]
    public void A_rewarded_video_hidden_after_its_reward_resets_the_pacing_before_paying_then_reports_the_close()
    {
        var manager = CreateConfiguredManager();
        // Changed from the configured gap of 20, so that the 60 seen below can only be the
        // after-reward time.
        manager.interAfterRewardTime = 60f;
        Sdk.RewardedReady = true;
        var pacingSeenByReward = (default(DateTime), 0f);

        Clock.At(10);
        Assert.True(manager.ShowRewardedVideo(() =>
        {
            // Read inside the callback, because values checked after the close couldn't show that
            // the pacing was reset before the reward was paid.
            pacingSeenByReward = (manager.lastTimeShowInter, manager.nextInterTime);
            Timeline.Add("reward");
        }, Callback("skip"), null));
        Sdk.FireRewardReceived();
        Clock.At(16);
        Sdk.FireRewardedHidden();

        Assert.Equal(["start Rewarded", "sdk ShowRewardedAd " + AndroidReward, "reward", "close Rewarded"], Timeline);
        Assert.Equal((ScriptedClock.Time(16), 60f), pacingSeenByReward);
    }

    [Fact]
    public void A_rewarded_video_closed_before_its_reward_skips_and_leaves_the_pacing()
    {
        var manager = CreateConfiguredManager();
        Sdk.RewardedReady = true;
        Clock.At(10);

        manager.ShowRewardedVideo(Callback("reward"), Callback("skip"), null);
        // No FireRewardReceived came first, so the close counts as a skip and the gap still runs
        // from 0.
        Sdk.FireRewardedHidden();

        Assert.Equal(["start Rewarded", "sdk ShowRewardedAd " + AndroidReward, "skip", "close Rewarded"], Timeline);
        Assert.Equal(ScriptedClock.Time(0), manager.lastTimeShowInter);
        Assert.Equal(20f, manager.nextInterTime);
    }

    [Fact]
    public void A_rewarded_video_that_fails_to_display_pays_out_without_touching_the_pacing()
    {
        var manager = CreateConfiguredManager();
        Sdk.RewardedReady = true;
        Clock.At(10);

        manager.ShowRewardedVideo(Callback("reward"), Callback("skip"), null);
        // The player gets the reward though no reward event came, but lastTimeShowInter stays at
        // 0, unlike after a paid video that was closed.
        Sdk.FireRewardedDisplayFailed();

        Assert.Equal(["start Rewarded", "sdk ShowRewardedAd " + AndroidReward, "reward", "close Rewarded"], Timeline);
        Assert.Equal(ScriptedClock.Time(0), manager.lastTimeShowInter);
    }

    [Fact]
    public void The_reward_flag_starts_false_for_every_video()
    {
        var manager = CreateConfiguredManager();
        Sdk.RewardedReady = true;
        manager.ShowRewardedVideo(Callback("reward 1"), Callback("skip 1"), null);
        Sdk.FireRewardReceived();
        Sdk.FireRewardedHidden();

        Sdk.RewardedReady = true;
        manager.ShowRewardedVideo(Callback("reward 2"), Callback("skip 2"), null);
        // The second video gets no reward event. A flag left over from the first would turn this
        // close into "reward 2".
        Sdk.FireRewardedHidden();

        Assert.Equal(["reward 1", "skip 2"], Timeline.Where(t => t.StartsWith("reward") || t.StartsWith("skip")));
    }

    [Fact]
    public void With_no_video_ready_a_ready_interstitial_plays_in_its_place_inside_the_gap_and_pays_on_close()
    {
        var manager = CreateConfiguredManager();
        // Interstitials are switched off and the clock is only 1 s into a gap of 20, yet the
        // substitute plays: neither rule applies when it stands in for a video.
        manager.SetShouldShowInter(false);
        Sdk.InterstitialReady = true;
        Clock.At(1);

        var shown = manager.ShowRewardedVideo(Callback("reward"), Callback("skip"), null);

        Assert.True(shown);
        Assert.Equal(["sdk ShowInterstitial " + AndroidInter, "start Interstitial"], Timeline);

        Clock.At(5);
        // The substitute pays on its close without a reward event, and that close restarts the
        // interstitial gap at 5.
        Sdk.FireInterstitialHidden();
        Assert.Equal(["sdk ShowInterstitial " + AndroidInter, "start Interstitial", "reward", "close Interstitial"], Timeline);
        Assert.Equal(ScriptedClock.Time(5), manager.lastTimeShowInter);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void With_nothing_to_play_the_skip_runs_at_once(bool interstitialReady, bool isShowInterWhenNoReward)
    {
        var manager = CreateConfiguredManager(m => m.isShowInterWhenNoReward = isShowInterWhenNoReward);
        // Assigned again after the game's configuration has run, so the case's value holds
        // whatever the configuration set. The first case has no ad ready; the second has an
        // interstitial but may not use it.
        manager.isShowInterWhenNoReward = isShowInterWhenNoReward;
        Sdk.InterstitialReady = interstitialReady;

        var shown = manager.ShowRewardedVideo(Callback("reward"), Callback("skip"), null);

        Assert.False(shown);
        Assert.Equal(["skip"], Timeline);
        Assert.False(manager.CheckShowInterWhenNoReward(Callback("reward")));
    }

    [Fact]
    public void Without_an_adapter_the_request_is_logged_and_skipped()
    {
        var obj = World.CreateObject("AdManger");
        // The object is never activated, so the manager gets the request without having gone
        // through its start phase.
        obj.SetActive(false);
        var manager = obj.AddComponent<AdManager>();
        using var capture = Log.Capture();

        var shown = manager.ShowRewardedVideo(Callback("reward"), Callback("skip"), null);

        Assert.False(shown);
        Assert.Equal(["skip"], Timeline);
        Assert.Contains("<color=cyan>=>applovinModule is null</color>", capture.Texts(LogLevel.Info));
        Assert.False(manager.IsRewardedVideoLoaded());
    }

    [Fact]
    public void Watched_reports_follow_the_start_events_so_fake_ads_report_none()
    {
        // The game manager's listener, as the game wires it: one watched event per ad start.
        Corvane.Core.Runtime.Events.EventManager.Instance.AddListener<AdsStartEvent>(e =>
        {
            if (e.adsType == AdsType.Interstitial)
            {
                Timeline.Add("track " + TrackingEvent.Event_Inter_Watched);
            }
            else if (e.adsType == AdsType.Rewarded)
            {
                Timeline.Add("track " + TrackingEvent.Event_Reward_Watched);
            }
        });
        var manager = CreateConfiguredManager();

        // No rewarded video is ready, so the first request plays an interstitial and is tracked as
        // one, by the ad that started and not by the kind asked for.
        Sdk.InterstitialReady = true;
        manager.ShowRewardedVideo(null, null, null);
        Sdk.FireInterstitialHidden();
        // The fake request pays without a start event, so it adds no second entry to the track
        // list.
        manager.isFakeAds = true;
        Sdk.RewardedReady = true;
        manager.ShowRewardedVideo(null, null, null);

        Assert.Equal(["track interstitial_watched"], Timeline.Where(t => t.StartsWith("track")));
    }
}
