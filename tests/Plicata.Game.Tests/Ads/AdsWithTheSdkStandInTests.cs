using Corvane.Ads;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Sdk;

namespace Plicata.Game.Tests.Ads;

/// <summary>The ad manager over the desktop's mediation stand-in, on the frame loop, as the game runs it.</summary>
public sealed class AdsWithTheSdkStandInTests : AdTestBed
{
    /// <summary>
    /// A quarter second is exact in binary, so adding it up doesn't drift: Step(2f) is 8 frames and
    /// Step(4.5f) is 18.
    /// </summary>
    private const float Frame = 0.25f;

    /// <summary>
    /// 17 times 5 characters plus one makes a key of 86 characters.
    /// </summary>
    private static readonly string WellFormedKey = string.Concat(Enumerable.Repeat("Ab3-_", 17)) + "z";

    private AdMediationStandIn StandIn { get; set; } = null!;

    private AdManager StartGame(AdFillMode fill = AdFillMode.Always, string? key = null)
    {
        var settings = new AdSdkSettings { Fill = fill, LoadDelaySeconds = 0.5f, InitDelaySeconds = 0.5f, SdkKey = key ?? WellFormedKey };
        // Installed before the manager is created, in place of the scripted SDK from AdTestBed.
        // That is why no "sdk" entries appear in the timelines here.
        var driver = PlatformSdks.Install(World, null, settings);
        StandIn = driver.AdMediation!;
        var manager = CreateConfiguredManager();
        // Two seconds cover the 0.5 s start-up delay and the 0.5 s load delay.
        Step(2f);
        return manager;
    }

    private void Step(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            World.Step(Frame);
        }
    }

    [Fact]
    public void The_banner_asked_for_before_the_sdk_was_ready_is_on_screen_once_it_is()
    {
        StartGame();

        Assert.True(StandIn.Banner.IsOnScreen);
        Assert.Equal(AdBannerPosition.BottomCenter, StandIn.Banner.Position);
    }

    [Fact]
    public void A_rewarded_video_watched_to_its_end_pays_once_it_is_closed()
    {
        var manager = StartGame();
        Assert.True(manager.IsRewardedVideoLoaded());

        Assert.True(manager.ShowRewardedVideo(Callback("reward"), Callback("skip"), null));
        // With 0.5 s left after 4.5 s, the video lasts 5 s. The next half second earns the reward,
        // but nothing is paid until the close.
        Step(4.5f);
        Assert.Equal(AdOverlayKind.Rewarded, StandIn.Overlay.Kind);
        Assert.Equal(0.5f, StandIn.Overlay.SecondsLeft, 3);
        Step(0.5f);
        Assert.True(StandIn.Overlay.RewardEarned);
        Assert.DoesNotContain("reward", Timeline);

        Assert.True(StandIn.Close());
        World.Step(Frame);

        Assert.Equal(["start Rewarded", "reward", "close Rewarded"], Timeline);
        Assert.False(StandIn.Overlay.IsShowing);
    }

    [Fact]
    public void A_rewarded_video_closed_early_pays_nothing()
    {
        var manager = StartGame();

        manager.ShowRewardedVideo(Callback("reward"), Callback("skip"), null);
        Step(2f);
        StandIn.Close();
        // Runs past the video's full length, to show that no reward arrives late.
        Step(5f);

        Assert.Equal(["start Rewarded", "skip", "close Rewarded"], Timeline);
    }

    [Fact]
    public void The_next_check_loads_a_new_video_after_one_was_shown()
    {
        var manager = StartGame();
        manager.ShowRewardedVideo(null, null, null);
        StandIn.Close();
        // Longer than the 0.5 s load delay, yet no video is loaded: closing one doesn't fetch the
        // next. That waits for the manager's periodic check, which the longer step below reaches,
        // with time left to load.
        Step(1f);
        Assert.False(manager.IsRewardedVideoLoaded());

        Step(manager.checkLoadAdsInterval + 1f);

        Assert.True(manager.IsRewardedVideoLoaded());
    }

    [Fact]
    public void An_interstitial_card_can_only_be_closed_once_its_button_shows()
    {
        var manager = StartGame();
        StandIn.HouseAds = [new HouseAd("Sea", "themes/sea")];
        // Moves the pacing clock past the gap, which stepping the world is not relied on to do.
        Clock.At(100);

        manager.ShowInterstitialAds(Callback("next level"));
        Step(2.5f);
        Assert.False(StandIn.Overlay.CloseButtonVisible);
        // Close refuses and returns false at 2.5 s; half a second later, at 3 s, it succeeds.
        Assert.False(StandIn.Close());
        Step(0.5f);
        Assert.Equal("Sea", StandIn.Overlay.HouseAd?.Title);
        Assert.True(StandIn.Close());
        World.Step(Frame);

        Assert.Equal(["start Interstitial", "next level", "close Interstitial"], Timeline);
    }

    [Fact]
    public void With_no_fill_every_request_falls_back()
    {
        var manager = StartGame(AdFillMode.Never);
        // Two check intervals give the manager time to ask again, so the fallbacks below don't
        // just reflect a first load still pending.
        Step(manager.checkLoadAdsInterval * 2);
        Clock.At(100);

        manager.ShowInterstitialAds(Callback("next level"));
        var shown = manager.ShowRewardedVideo(Callback("reward"), Callback("skip"), null);

        Assert.False(shown);
        Assert.Equal(["next level", "skip"], Timeline);
        Assert.False(StandIn.Banner.IsOnScreen);
    }

    [Theory]
    [InlineData("too-short")]
    [InlineData("")]
    public void Without_a_well_formed_key_the_house_ads_still_fill(string key)
    {
        // Capture starts before StartGame, because the key is handed over in there.
        using var capture = Log.Capture();
        var manager = StartGame(AdFillMode.Always, key);
        Step(manager.checkLoadAdsInterval * 2);

        var shown = manager.ShowRewardedVideo(Callback("reward"), Callback("skip"), null);

        Assert.True(shown);
        Assert.True(StandIn.Banner.IsOnScreen);
        Assert.Equal(key.Length == 0 ? 0 : 1, capture.Records.Count(r => r.Text.StartsWith("Ad SDK key malformed", StringComparison.Ordinal)));
    }
}
