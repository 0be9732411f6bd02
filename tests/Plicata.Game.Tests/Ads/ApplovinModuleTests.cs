/*
 * Checks the ad manager against a scripted SDK by comparing one shared timeline. SDK calls, start
 * and close notices and the callers' own callbacks land in the same list, so one equality covers
 * both what happened and in which order. A test sets readiness, reachability, platform or clock on
 * the fakes, then calls the manager, ticks it or fires an SDK event. Tests that build with
 * CreateManager clear the start-up entries before acting where these would be in the way, while
 * CreateConfiguredManager hands back a manager whose timeline is already empty.
 */
using Corvane.Ads;
using Plicata.Engine.Device;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Sdk;

namespace Plicata.Game.Tests.Ads;

public sealed class ApplovinModuleTests : AdTestBed
{
    /// <summary>
    /// 40 + 40 + 6 = 86 characters, distinctive enough that finding them in a log record means the
    /// key itself was logged.
    /// </summary>
    private static readonly string WellFormedKey = new string('k', 40) + new string('7', 40) + "-_-_AZ";

    [Fact]
    public void Start_up_initialises_the_sdk_then_registers_the_nine_handlers_in_order()
    {
        // Building the manager is what runs start-up. The initialised callback is expected ahead
        // of InitializeSdk, so a completion cannot arrive before there is someone to hear it.
        CreateManager();

        Assert.Equal(
        [
            "sdk SetSdkInitializedCallback",
            "sdk SetSdkKey",
            "sdk InitializeSdk",
            "sdk register InterstitialLoaded",
            "sdk register InterstitialLoadFailed",
            "sdk register InterstitialDisplayFailed",
            "sdk register InterstitialHidden",
            "sdk register RewardedAdLoaded",
            "sdk register RewardedAdLoadFailed",
            "sdk register RewardedAdDisplayFailed",
            "sdk register RewardedAdHidden",
            "sdk register RewardedAdReceivedReward",
        ], Timeline);
    }

    [Fact]
    public void When_the_sdk_is_ready_the_banner_is_created_white_at_the_bottom_then_both_units_load()
    {
        CreateManager();
        // Drops the start-up calls, so what remains was caused by the completion callback, which
        // the fake runs synchronously.
        Timeline.Clear();

        Sdk.CompleteInitialisation();

        Assert.Equal(
        [
            $"sdk CreateBanner {AndroidBanner} BottomCenter",
            $"sdk SetBannerBackgroundColor {AndroidBanner} 1 1 1 1",
            "sdk LoadInterstitial " + AndroidInter,
            "sdk LoadRewardedAd " + AndroidReward,
        ], Timeline);
    }

    [Fact]
    public void The_configured_key_goes_to_the_sdk_and_nowhere_else()
    {
        // Set before the manager is built, because start-up passes the key to the SDK.
        PlatformSdks.AdSettings = new AdSdkSettings { SdkKey = WellFormedKey };
        // Opened ahead of the manager so that start-up, completion and one load check are all
        // covered by the search for the key.
        using var capture = Log.Capture();

        var manager = CreateConfiguredManager();
        Sdk.CompleteInitialisation();
        manager.Tick(manager.checkLoadAdsInterval);

        Assert.Equal(WellFormedKey, Sdk.KeyGiven);
        // Looks for the key inside each text, so a key embedded in a longer line fails too.
        Assert.DoesNotContain(capture.Records, r => r.Text.Contains(WellFormedKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// Desktop has no table of its own and is expected to use the Android units.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Desktop, false)]
    [InlineData(PlatformKind.Android, false)]
    [InlineData(PlatformKind.IOS, true)]
    public void Each_platform_uses_its_own_unit_table_for_every_ad_type(PlatformKind platform, bool iosTable)
    {
        var (banner, inter, reward) = iosTable ? (IosBanner, IosInter, IosReward) : (AndroidBanner, AndroidInter, AndroidReward);
        DevicePlatform.Current = platform;
        var manager = CreateConfiguredManager();

        manager.ShowBanner(BannerPos.Bottom);
        manager.HideBanner(BannerPos.Top);
        // With just the interstitial ready, a rewarded request falls back to it. The hidden event
        // then ends that ad, and the second request, made with a rewarded ad ready, reaches the
        // rewarded unit.
        Sdk.InterstitialReady = true;
        manager.ShowRewardedVideo(null, null, null);
        Sdk.FireInterstitialHidden();
        Sdk.RewardedReady = true;
        manager.ShowRewardedVideo(null, null, null);

        // The filter leaves out the start and close notices, which share the timeline with the SDK
        // calls.
        Assert.Equal(
            ["sdk ShowBanner " + banner, "sdk HideBanner " + banner, "sdk ShowInterstitial " + inter, "sdk ShowRewardedAd " + reward],
            Timeline.Where(t => t.StartsWith("sdk ")));
    }

    [Fact]
    public void The_configuration_shows_the_banner_at_once_even_before_the_sdk_is_ready()
    {
        // Starts from false so that the true checked below can come from nowhere but ConfigureAds.
        var manager = CreateManager(m => m.shouldShowBanner = false);
        Timeline.Clear();

        GameManager.ConfigureAds(manager);

        Assert.True(manager.shouldShowBanner);
        Assert.False(Sdk.IsInitialized);
        Assert.Equal(["sdk ShowBanner " + AndroidBanner], Timeline);
    }

    [Fact]
    public void The_configuration_without_banner_leaves_it_and_later_shows_are_refused()
    {
        var manager = CreateManager();
        Timeline.Clear();

        manager.SetAdsConfig(false, false, true, true, true, true, 20, 20, 20);
        manager.ShowBanner(BannerPos.Bottom);
        manager.HideBanner(BannerPos.Bottom);

        // Three calls may leave one entry: the show is refused, while a hide still goes through to
        // the SDK.
        Assert.Equal(["sdk HideBanner " + AndroidBanner], Timeline);
    }

    /// <summary>
    /// A cast lets any integer into an enum, so undefined values can reach the manager. 0 is what a
    /// default BannerPos holds.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_banner_position_other_than_top_or_bottom_does_nothing(int position)
    {
        var manager = CreateConfiguredManager();

        manager.ShowBanner((BannerPos)position);
        manager.HideBanner((BannerPos)position);

        Assert.Empty(Timeline);
    }

    /// <summary>
    /// Columns are the network, what is ready, then what should load. Carrier data counts as
    /// network just as the local one does, and each ad type is judged by itself: with the
    /// interstitial ready, the rewarded ad alone is loaded.
    /// </summary>
    [Theory]
    [InlineData(InternetReachability.NotReachable, false, false, false, false)]
    [InlineData(InternetReachability.ReachableViaCarrier, false, false, true, true)]
    [InlineData(InternetReachability.ReachableViaLocalNetwork, true, false, false, true)]
    [InlineData(InternetReachability.ReachableViaLocalNetwork, false, true, true, false)]
    [InlineData(InternetReachability.ReachableViaLocalNetwork, true, true, false, false)]
    public void The_load_check_reloads_what_is_not_ready_when_the_network_is_there(
        InternetReachability reachability, bool interstitialReady, bool rewardedReady, bool loadsInterstitial, bool loadsRewarded)
    {
        // Builds the expected calls with the interstitial first, since the comparison below is
        // sensitive to order.
        string[] loads = [.. loadsInterstitial ? ["sdk LoadInterstitial " + AndroidInter] : Array.Empty<string>(),
            .. loadsRewarded ? ["sdk LoadRewardedAd " + AndroidReward] : Array.Empty<string>()];
        var manager = CreateConfiguredManager();
        Reachability.Current = reachability;
        Sdk.InterstitialReady = interstitialReady;
        Sdk.RewardedReady = rewardedReady;

        // One step as long as the whole interval runs the timer out and triggers the check.
        manager.Tick(manager.checkLoadAdsInterval);

        Assert.Equal(loads, Timeline.Where(t => t.StartsWith("sdk Load")));
    }

    [Fact]
    public void Without_network_nothing_loads_and_every_request_falls_back_at_once()
    {
        Reachability.Current = InternetReachability.NotReachable;
        var manager = CreateConfiguredManager();
        Sdk.CompleteInitialisation();
        Timeline.Clear();

        // Five whole intervals pass, so a load attempted on any of the checks would show up in the
        // timeline.
        for (var i = 0; i < 5; i++)
        {
            manager.Tick(manager.checkLoadAdsInterval);
        }
        Clock.At(300);
        manager.ShowInterstitialAds(Callback("closed"));
        var shown = manager.ShowRewardedVideo(Callback("reward"), Callback("skip"), null);

        Assert.False(shown);
        // The callers are answered without an ad: the interstitial's callback runs as if it had
        // closed, and the video reports the skip, not the reward.
        Assert.Equal(["closed", "skip"], Timeline);
    }

    [Fact]
    public void The_load_check_runs_once_the_interval_has_exactly_run_out()
    {
        var manager = CreateConfiguredManager(m => m.checkLoadAdsInterval = 8f);
        // Set by hand so the countdown starts from a full interval: 8 - 4 = 4 loads nothing, 4 - 4
        // = 0 runs the check. Reaching zero is enough; the timer need not go below it.
        manager.loadAdsTimer = 8f;

        manager.Tick(4f);
        Assert.Empty(Timeline);
        manager.Tick(4f);

        // Neither ad is ready, so one check leaves two entries, one load per type.
        Assert.Equal(2, Timeline.Count);
        Assert.Equal(8f, manager.loadAdsTimer);
    }

    [Fact]
    public void The_load_check_runs_every_interval_of_real_time_and_drops_the_overshoot()
    {
        var manager = CreateConfiguredManager(m => m.checkLoadAdsInterval = 10f);
        manager.loadAdsTimer = 10f;

        manager.Tick(9.5f);
        Assert.Empty(Timeline);
        // 10 - 9.5 leaves 0.5, and 0.5 - 0.75 = -0.25 triggers the check. The timer then restarts
        // at 10, not at 9.75, so the overshoot is not carried over.
        manager.Tick(0.75f);
        Assert.Equal(2, Timeline.Count);
        Assert.Equal(10f, manager.loadAdsTimer);

        // The frame loop feeds it unscaled time: a paused game still reloads.
        Timeline.Clear();
        World.TimeScale = 0f;
        // 600 frames of 1/60 s make the 10 s interval; the extra one absorbs rounding in the
        // summed float steps. A second check is still almost 10 s away, so exactly two loads are
        // due.
        for (var i = 0; i < 601; i++)
        {
            World.Step(1f / 60f);
        }
        Assert.Equal(2, Timeline.Count);
    }

    [Fact]
    public void The_start_notice_follows_the_show_for_interstitials_and_precedes_it_for_rewarded_videos()
    {
        var manager = CreateConfiguredManager();
        Sdk.InterstitialReady = true;
        Sdk.RewardedReady = true;
        Clock.At(100);

        manager.ShowInterstitialAds(null);
        // Closes the interstitial before the video is asked for, which also puts its close notice
        // between the two shows.
        Sdk.FireInterstitialHidden();
        manager.ShowRewardedVideo(null, null, null);

        Assert.Equal(
            ["sdk ShowInterstitial " + AndroidInter, "start Interstitial", "close Interstitial", "start Rewarded", "sdk ShowRewardedAd " + AndroidReward],
            Timeline);
    }

    [Fact]
    public void The_sdk_callbacks_write_their_log_lines()
    {
        var manager = CreateConfiguredManager();
        // Opened after the manager is built, so start-up lines stay out of the exact lists below.
        using var capture = Log.Capture();

        Sdk.FireInterstitialLoaded();
        Sdk.FireInterstitialLoadFailed();
        Sdk.FireRewardedLoaded();
        Sdk.FireRewardedLoadFailed();
        Sdk.FireInterstitialDisplayFailed();
        Sdk.FireInterstitialHidden();
        Sdk.FireRewardedDisplayFailed();
        Sdk.FireRewardedHidden();
        Clock.At(100);
        manager.ShowInterstitialAds(null);
        manager.ShowRewardedVideo(null, null, null);
        manager.Tick(manager.checkLoadAdsInterval);

        // The texts are compared verbatim, trailing space included. Of the six load and display
        // events fired, the rewarded load is the one that writes no warning.
        Assert.Equal(
            ["OnInterstitial Loaded ", "OnInterstitial Failed", "OnRewardedAdFailedEvent", "OnInterstitial Failed To Displayed", "OnRewardedAd Failed To Display"],
            capture.Texts(LogLevel.Warning));
        Assert.Equal(
            ["Applovin Inter Closed", "Applovin reward Closed", "Show Inter", "Show Reward", "Applovin Load Inter"],
            capture.Texts(LogLevel.Info));
        Assert.Empty(capture.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_missing_unit_id_is_reported_at_start_up()
    {
        using var capture = Log.Capture();

        // The entry is removed in the callback handed to CreateManager, so start-up already meets
        // a table without a banner.
        CreateManager(m => m.AndroidUnitId.Remove(AdsType.Banner));

        Assert.Contains(capture.Texts(LogLevel.Error), t => t.Contains("Banner", StringComparison.Ordinal));
    }
}
