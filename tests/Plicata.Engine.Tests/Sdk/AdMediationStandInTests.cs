using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Sdk;

namespace Plicata.Engine.Tests.Sdk;

public sealed class AdMediationStandInTests
{
    private const string Inter = "inter";
    private const string Reward = "reward";
    private const string Banner = "banner";

    /// <summary>
    /// Fourteen times six characters plus two makes 86, made up of letters, digits, hyphen and
    /// underscore. The malformed cases below differ from it in length or in one character.
    /// </summary>
    private static readonly string GoodKey = string.Concat(Enumerable.Repeat("aZ09-_", 14)) + "xy";

    private readonly List<string> _calls = [];

    private AdMediationStandIn Create(AdSdkSettings? settings = null, string? key = null, bool initialise = true)
    {
        var sdk = new AdMediationStandIn(settings ?? new AdSdkSettings { LoadDelaySeconds = 1f, InitDelaySeconds = 0.5f });
        sdk.InterstitialLoaded += u => _calls.Add("inter loaded " + u);
        sdk.InterstitialLoadFailed += (u, e) => _calls.Add($"inter load failed {u} {e}");
        sdk.InterstitialDisplayFailed += (u, e) => _calls.Add($"inter display failed {u} {e}");
        sdk.InterstitialHidden += u => _calls.Add("inter hidden " + u);
        sdk.RewardedAdLoaded += u => _calls.Add("reward loaded " + u);
        sdk.RewardedAdLoadFailed += (u, e) => _calls.Add($"reward load failed {u} {e}");
        sdk.RewardedAdDisplayFailed += (u, e) => _calls.Add($"reward display failed {u} {e}");
        sdk.RewardedAdHidden += u => _calls.Add("reward hidden " + u);
        sdk.RewardedAdReceivedReward += (u, r) => _calls.Add($"reward received {u} {r.Amount}");
        sdk.SetSdkInitializedCallback(() => _calls.Add("initialised"));
        sdk.SetSdkKey(key ?? GoodKey);
        if (initialise)
        {
            sdk.InitializeSdk();
            sdk.Update(0.5f);
            _calls.Clear();
        }
        return sdk;
    }

    private static void Run(AdMediationStandIn sdk, float seconds, float frame = 0.25f)
    {
        // Makes as many updates as it takes to reach the given time, for example 11 for 2.75 s. A
        // step of 0.25 has an exact binary form, so the sum carries no rounding error and the
        // tests can stop right before a limit.
        for (var t = 0f; t < seconds; t += frame)
        {
            sdk.Update(frame);
        }
    }

    [Fact]
    public void Initialisation_completes_through_its_callback_after_the_delay()
    {
        var sdk = Create(initialise: false);

        sdk.InitializeSdk();
        sdk.Update(0.25f);
        Assert.False(sdk.IsInitialized);
        Assert.Empty(_calls);
        sdk.Update(0.25f);
        // The second update reached the 0.5 s delay; this one goes past it to show that the
        // callback comes only once.
        sdk.Update(0.25f);

        Assert.True(sdk.IsInitialized);
        Assert.Equal(["initialised"], _calls);
    }

    [Fact]
    public void A_load_fills_after_the_load_delay_and_never_inside_the_call()
    {
        var sdk = Create();

        sdk.LoadInterstitial(Inter);
        sdk.LoadRewardedAd(Reward);
        // A repeated load of a unit that is still loading must not add a second callback, so only
        // two entries are expected below.
        sdk.LoadInterstitial(Inter);
        Assert.Empty(_calls);
        sdk.Update(0.75f);
        Assert.False(sdk.IsInterstitialReady(Inter));
        sdk.Update(0.25f);

        Assert.Equal(["inter loaded inter", "reward loaded reward"], _calls);
        Assert.True(sdk.IsInterstitialReady(Inter));
        Assert.True(sdk.IsRewardedAdReady(Reward));
        Assert.False(sdk.IsRewardedAdReady(Inter));
    }

    [Fact]
    public void Loads_and_shows_before_initialisation_fail_in_the_next_update()
    {
        var sdk = Create(initialise: false);

        sdk.LoadInterstitial(Inter);
        sdk.ShowRewardedAd(Reward);
        Assert.Empty(_calls);
        // An update of zero seconds is enough, because these failures wait for the next update and
        // not for a delay.
        sdk.Update(0f);

        Assert.Equal([$"inter load failed inter {AdErrorCodes.SdkNotInitialized}", $"reward display failed reward {AdErrorCodes.SdkNotInitialized}"], _calls);
    }

    [Fact]
    public void Never_filling_fails_every_load()
    {
        var sdk = Create(new AdSdkSettings { Fill = AdFillMode.Never, LoadDelaySeconds = 0f, InitDelaySeconds = 0f });

        sdk.LoadInterstitial(Inter);
        sdk.LoadRewardedAd(Reward);
        sdk.Update(0.1f);

        Assert.Equal([$"inter load failed inter {AdErrorCodes.NoFill}", $"reward load failed reward {AdErrorCodes.NoFill}"], _calls);
    }

    [Fact]
    public void A_seeded_fill_rate_repeats_for_the_same_seed_and_fills_about_that_share()
    {
        static List<bool> Fills(int seed)
        {
            var sdk = new AdMediationStandIn(new AdSdkSettings { Fill = AdFillMode.Rate, FillRate = 0.3, Seed = seed, LoadDelaySeconds = 0f, InitDelaySeconds = 0f });
            sdk.SetSdkKey(GoodKey);
            sdk.InitializeSdk();
            sdk.Update(0f);
            var fills = new List<bool>();
            for (var i = 0; i < 400; i++)
            {
                sdk.LoadInterstitial(Inter);
                sdk.Update(0f);
                fills.Add(sdk.IsInterstitialReady(Inter));
                // A filled unit has to be used up, or it would still be ready in the next round
                // and count as another fill. Three seconds bring up the close button, Close ends
                // the ad, and the empty update delivers the hidden callback.
                if (sdk.IsInterstitialReady(Inter))
                {
                    sdk.ShowInterstitial(Inter);
                    sdk.Update(3f);
                    sdk.Close();
                    sdk.Update(0f);
                }
            }
            return fills;
        }

        var first = Fills(42);

        Assert.Equal(first, Fills(42));
        Assert.NotEqual(first, Fills(43));
        // At a rate of 0.3, 400 loads should fill about 120 times with a standard deviation near
        // 9, so a range of 40 either way leaves ample room while still catching a wrong rate.
        Assert.InRange(first.Count(f => f), 80, 160);
    }

    /// <summary>
    /// The last key has the right length of 86 but ends in a plus sign, so it fails on its
    /// characters alone. A length of 0 stands for a missing or empty key, which is expected to log
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("short-key", 9)]
    [InlineData("aZ09-_aZ09-_aZ09-_aZ09-_aZ09-_aZ09-_aZ09-_aZ09-_aZ09-_aZ09-_aZ09-_aZ09-_aZ09-_aZ09-_x+", 86)]
    public void Without_a_well_formed_key_the_house_ads_fill_all_the_same_and_a_malformed_one_is_reported_once_by_its_length(string? key, int length)
    {
        using var capture = Log.Capture();
        var sdk = new AdMediationStandIn(new AdSdkSettings { LoadDelaySeconds = 0f, InitDelaySeconds = 0f });
        sdk.SetSdkKey(key);
        sdk.InitializeSdk();
        // Initialising twice must not repeat the warning about the key; the Assert.Single below
        // depends on it.
        sdk.InitializeSdk();
        sdk.Update(0f);
        sdk.InterstitialLoaded += u => _calls.Add("loaded " + u);
        sdk.RewardedAdLoaded += u => _calls.Add("loaded " + u);
        sdk.CreateBanner(Banner, AdBannerPosition.BottomCenter);
        sdk.ShowBanner(Banner);

        sdk.LoadInterstitial(Inter);
        sdk.LoadRewardedAd(Reward);
        sdk.Update(0f);

        Assert.False(sdk.IsKeyAccepted);
        Assert.Equal([$"loaded {Inter}", $"loaded {Reward}"], _calls);
        Assert.True(sdk.Banner.IsOnScreen);
        if (length == 0)
        {
            Assert.Empty(capture.Records);
            return;
        }
        var warning = Assert.Single(capture.Records);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"has {length} characters", warning.Text, StringComparison.Ordinal);
        // The warning gives the length only, and the key text must not turn up in the log.
        Assert.DoesNotContain(key!, warning.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void An_interstitial_card_closes_only_once_its_button_has_appeared()
    {
        var sdk = Create();
        sdk.HouseAds = [new HouseAd("Forest", "themes/forest"), new HouseAd("Sea", null)];
        sdk.LoadInterstitial(Inter);
        sdk.Update(1f);
        _calls.Clear();

        sdk.ShowInterstitial(Inter);
        // Showing uses up the loaded ad, so the unit needs a new load before it can be shown
        // again, as at the end of this test.
        Assert.False(sdk.IsInterstitialReady(Inter));
        Assert.Equal(new AdOverlayState(AdOverlayKind.Interstitial, Inter, sdk.HouseAds[0], 3f, false, false), sdk.Overlay);
        // Stops a quarter second short of the three seconds, where Close must refuse and leave the
        // overlay as it is.
        Run(sdk, 2.75f);
        Assert.False(sdk.Close());
        Assert.True(sdk.Overlay.IsShowing);
        sdk.Update(0.25f);
        Assert.True(sdk.Overlay.CloseButtonVisible);

        Assert.True(sdk.Close());
        // The overlay goes at once, but the hidden callback waits for the next update, even one of
        // zero seconds.
        Assert.False(sdk.Overlay.IsShowing);
        Assert.Empty(_calls);
        sdk.Update(0f);
        Assert.Equal(["inter hidden inter"], _calls);

        sdk.LoadInterstitial(Inter);
        sdk.Update(1f);
        sdk.ShowInterstitial(Inter);
        // Each interstitial shown takes the next house ad in the list, so the second one gets
        // "Sea".
        Assert.Equal("Sea", sdk.Overlay.HouseAd?.Title);
    }

    [Fact]
    public void A_rewarded_video_pays_when_its_countdown_ends_and_before_it_is_hidden()
    {
        var sdk = Create();
        sdk.LoadRewardedAd(Reward);
        sdk.Update(1f);
        _calls.Clear();

        sdk.ShowRewardedAd(Reward);
        Assert.Equal(new AdOverlayState(AdOverlayKind.Rewarded, Reward, null, 5f, true, false), sdk.Overlay);
        // 19 updates of 0.25 s leave 0.25 of the five seconds, so the next update is the one that
        // pays.
        Run(sdk, 4.75f);
        Assert.Empty(_calls);
        Assert.Equal(0.25f, sdk.Overlay.SecondsLeft, 4);
        sdk.Update(0.25f);
        Assert.Equal(["reward received reward 1"], _calls);
        // The ad stays up after its countdown until it is closed, and the further time must not
        // pay a second reward.
        Run(sdk, 3f);
        Assert.Single(_calls);

        sdk.Close();
        sdk.Update(0f);

        Assert.Equal(["reward received reward 1", "reward hidden reward"], _calls);
    }

    [Fact]
    public void A_rewarded_video_closed_early_is_hidden_without_a_reward()
    {
        var sdk = Create();
        sdk.LoadRewardedAd(Reward);
        sdk.Update(1f);
        _calls.Clear();
        sdk.ShowRewardedAd(Reward);
        Run(sdk, 4.75f);

        Assert.True(sdk.Close());
        // Six more seconds go well past the moment the countdown would have ended, which shows
        // that closing cancels the reward and does not just delay it.
        Run(sdk, 6f);

        Assert.Equal(["reward hidden reward"], _calls);
    }

    [Fact]
    public void Shows_of_units_not_ready_or_over_another_ad_fail_to_display()
    {
        var sdk = Create();
        sdk.LoadInterstitial(Inter);
        sdk.LoadRewardedAd(Reward);
        sdk.Update(1f);
        _calls.Clear();

        // This unit was never loaded, so it fails as not ready. The rewarded ad then opens, and
        // the interstitial after it fails because another ad is up, yet it stays loaded for later.
        // The rewarded show that succeeds adds no entry to the list.
        sdk.ShowInterstitial("other");
        sdk.ShowRewardedAd(Reward);
        sdk.ShowInterstitial(Inter);
        sdk.Update(0f);

        Assert.Equal([$"inter display failed other {AdErrorCodes.AdNotReady}", $"inter display failed inter {AdErrorCodes.AdAlreadyShowing}"], _calls);
        Assert.Equal(AdOverlayKind.Rewarded, sdk.Overlay.Kind);
        Assert.True(sdk.IsInterstitialReady(Inter));
    }

    [Fact]
    public void A_banner_asked_for_before_it_exists_appears_when_it_is_created()
    {
        var sdk = Create();

        // The request to show is remembered for a banner that does not exist yet, so CreateBanner
        // puts it on screen without a second call.
        sdk.ShowBanner(Banner);
        Assert.False(sdk.Banner.IsOnScreen);
        sdk.CreateBanner(Banner, AdBannerPosition.BottomCenter);
        sdk.SetBannerBackgroundColor(Banner, Vector4.One);

        Assert.Equal(new AdBannerState(true, true, true, AdBannerPosition.BottomCenter, Vector4.One), sdk.Banner);
        sdk.HideBanner(Banner);
        Assert.False(sdk.Banner.IsOnScreen);
        // Showing a different unit must not bring back the banner that was just hidden.
        sdk.ShowBanner("someone-else");
        Assert.False(sdk.Banner.IsOnScreen);
    }
}
