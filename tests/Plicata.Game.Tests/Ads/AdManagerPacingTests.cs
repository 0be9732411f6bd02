/*
 * Pins down how AdManager spaces interstitials: one shows only when more than nextInterTime
 * seconds have passed since lastTimeShowInter, and a refused request runs the caller's callback at
 * once. The tests set Clock, raise the SDK's ready flags, call a show method and fire the SDK's
 * closing events by hand. Results are read from Timeline, in order, and from the manager's two
 * pacing fields. CreateConfiguredManager empties Timeline before it returns, so the expected lists
 * hold only what the test itself caused.
 */
using Corvane.Ads;

namespace Plicata.Game.Tests.Ads;

public sealed class AdManagerPacingTests : AdTestBed
{
    [Fact]
    public void Interstitials_follow_the_game_configuration_timeline()
    {
        var manager = CreateConfiguredManager();
        Assert.Equal(ScriptedClock.Time(0), manager.lastTimeShowInter);

        // t = 60: shows, and the gap is measured from now.
        Sdk.InterstitialReady = true;
        Clock.At(60);
        // 60 s have passed against a gap of 20, so the ad shows and the callback is held until it
        // closes.
        manager.ShowInterstitialAds(Callback("next level"));
        Assert.Equal(["sdk ShowInterstitial " + AndroidInter, "start Interstitial"], Timeline);
        Assert.Equal(ScriptedClock.Time(60), manager.lastTimeShowInter);

        // t = 90: it closes; the gap restarts from the close.
        Clock.At(90);
        Sdk.FireInterstitialHidden();
        Assert.Equal(["sdk ShowInterstitial " + AndroidInter, "start Interstitial", "next level", "close Interstitial"], Timeline);
        Assert.Equal(ScriptedClock.Time(90), manager.lastTimeShowInter);
        Assert.Equal(20f, manager.nextInterTime);

        // t = 105: inside the gap, the caller goes on at once.
        Timeline.Clear();
        Sdk.InterstitialReady = true;
        // Only 105 - 90 = 15 s since the close. Counted from the show at 60 it would be 45 s, and
        // the ad would play.
        Clock.At(105);
        manager.ShowInterstitialAds(Callback("next level"));
        Assert.Equal(["next level"], Timeline);

        // t = 111: past the gap, shows again.
        Timeline.Clear();
        Clock.At(111);
        manager.ShowInterstitialAds(Callback("next level"));
        Assert.Equal(["sdk ShowInterstitial " + AndroidInter, "start Interstitial"], Timeline);
        Clock.At(115);
        Sdk.FireInterstitialHidden();

        // t = 200: a rewarded video that paid out restarts the gap with the after-reward time.
        Sdk.RewardedReady = true;
        // The video opens with the clock at 115, but the gap restarts from its close at 200.
        Assert.True(manager.ShowRewardedVideo(Callback("reward"), Callback("skip"), null));
        Sdk.FireRewardReceived();
        Clock.At(200);
        Sdk.FireRewardedHidden();
        Assert.Equal(ScriptedClock.Time(200), manager.lastTimeShowInter);
        Assert.Equal(20f, manager.nextInterTime);

        // A rewarded video closed without its reward changes nothing.
        Sdk.RewardedReady = true;
        Clock.At(215);
        manager.ShowRewardedVideo(Callback("reward"), Callback("skip"), null);
        Clock.At(218);
        Sdk.FireRewardedHidden();
        Assert.Equal(ScriptedClock.Time(200), manager.lastTimeShowInter);

        // The gap still runs from 200: a request at 220 is exactly 20 s later and refused, one at
        // 220.5 shows. Had the unpaid close at 218 counted, both would be refused.
        Timeline.Clear();
        Sdk.InterstitialReady = true;
        Clock.At(220);
        manager.ShowInterstitialAds(Callback("next level"));
        Clock.At(220.5);
        manager.ShowInterstitialAds(Callback("next level 2"));
        Assert.Equal(["next level", "sdk ShowInterstitial " + AndroidInter, "start Interstitial"], Timeline);
    }

    [Theory]
    [InlineData(19.9, false)]
    [InlineData(20.0, false)]
    [InlineData(20.01, true)]
    public void The_gap_must_be_strictly_exceeded(double elapsed, bool shows)
    {
        // The manager is created at clock time 0 with a gap of 20, so the elapsed value is the
        // clock time itself. A refused request must also leave lastTimeShowInter at 0.
        var manager = CreateConfiguredManager();
        Sdk.InterstitialReady = true;
        Clock.At(elapsed);

        manager.ShowInterstitialAds(Callback("closed"));

        Assert.Equal(shows ? ["sdk ShowInterstitial " + AndroidInter, "start Interstitial"] : ["closed"], Timeline);
        Assert.Equal(ScriptedClock.Time(shows ? elapsed : 0), manager.lastTimeShowInter);
    }

    [Fact]
    public void The_first_gap_is_the_editor_interval_until_the_configuration_sets_another()
    {
        var manager = CreateManager(m => m.interAdsIntervalTime = 45f);
        // ConfigureAds leaves the gap already in force alone; CreateConfiguredManager follows it
        // with SetNextInterTime(false) for that. Here the 45 s from start-up still hold, so a
        // request at 30 is refused.
        GameManager.ConfigureAds(manager);
        Sdk.InterstitialReady = true;
        Timeline.Clear();

        Clock.At(30);
        manager.ShowInterstitialAds(Callback("closed"));

        Assert.Equal(45f, manager.nextInterTime);
        Assert.Equal(["closed"], Timeline);
    }

    [Fact]
    public void Without_the_reset_after_finish_the_gap_runs_from_the_show()
    {
        var manager = CreateConfiguredManager();
        // With the flag off, the close at 45 must not move the time recorded by the show at 30.
        manager.isResetInterAfterFinished = false;
        Sdk.InterstitialReady = true;
        Clock.At(30);
        manager.ShowInterstitialAds(null);
        Clock.At(45);
        Sdk.FireInterstitialHidden();

        Assert.Equal(ScriptedClock.Time(30), manager.lastTimeShowInter);
    }

    [Fact]
    public void Without_the_reset_after_reward_a_paid_video_leaves_the_pacing_alone()
    {
        var manager = CreateManager(m => m.isResetInterAfterReward = false);
        // The manager keeps its start-up pacing here, so the pair is saved to compare with later.
        // The clock then moves to 50, so a restarted gap would be seen.
        var before = (manager.lastTimeShowInter, manager.nextInterTime);
        Sdk.RewardedReady = true;
        Clock.At(50);
        manager.ShowRewardedVideo(null, null, null);
        Sdk.FireRewardReceived();
        Sdk.FireRewardedHidden();

        Assert.Equal(before, (manager.lastTimeShowInter, manager.nextInterTime));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Switched_off_or_fake_interstitials_complete_at_once_and_raise_nothing(bool shouldShowInter, bool isFakeAds)
    {
        var manager = CreateConfiguredManager();
        manager.SetShouldShowInter(shouldShowInter);
        manager.isFakeAds = isFakeAds;
        Sdk.InterstitialReady = true;
        // Far past the gap and with an ad ready, so only the switch or the fake mode can hold the
        // ad back.
        Clock.At(500);

        manager.ShowInterstitialAds(Callback("closed"));
        // A null callback is accepted and adds nothing, which is why one entry is expected for two
        // calls.
        manager.ShowInterstitialAds(null);

        Assert.Equal(["closed"], Timeline);
        Assert.Equal(ScriptedClock.Time(0), manager.lastTimeShowInter);
    }

    [Fact]
    public void An_interstitial_that_is_not_ready_lets_the_caller_go_on_at_once()
    {
        var manager = CreateConfiguredManager();
        // The ready flag is not raised in this test. The clock is far past the gap, so pacing
        // can't be the cause of the refusal.
        Clock.At(500);

        manager.ShowInterstitialAds(Callback("closed"));

        Assert.Equal(["closed"], Timeline);
        Assert.Equal(ScriptedClock.Time(0), manager.lastTimeShowInter);
    }

    [Fact]
    public void An_interstitial_that_fails_to_display_counts_as_closed()
    {
        var manager = CreateConfiguredManager();
        Sdk.InterstitialReady = true;
        Clock.At(40);
        manager.ShowInterstitialAds(Callback("closed"));
        Clock.At(41);

        // The failure takes the same path as a close: callback first, then the close event, and
        // the gap restarts at 41 rather than at the show's 40.
        Sdk.FireInterstitialDisplayFailed();

        Assert.Equal(["sdk ShowInterstitial " + AndroidInter, "start Interstitial", "closed", "close Interstitial"], Timeline);
        Assert.Equal(ScriptedClock.Time(41), manager.lastTimeShowInter);
    }

    [Fact]
    public void Set_next_inter_time_picks_the_after_reward_or_the_normal_gap()
    {
        var manager = CreateManager(m =>
        {
            // Two different values, so the result tells which field the bool overload read. The
            // float overload used last sets the gap directly.
            m.interAdsIntervalTime = 33f;
            m.interAfterRewardTime = 77f;
        });

        manager.SetNextInterTime(true);
        Assert.Equal(77f, manager.nextInterTime);
        manager.SetNextInterTime(false);
        Assert.Equal(33f, manager.nextInterTime);
        manager.SetNextInterTime(5f);
        Assert.Equal(5f, manager.nextInterTime);
    }
}
