/*
 * Drives the mediation SDK for the ad manager and turns its events into single callbacks. Init
 * picks the platform's unit ids, starts the SDK and subscribes the handlers; once the SDK reports
 * itself ready, the banner is created and the first interstitial and rewarded video are requested.
 * A show stores the caller's callbacks in fields, and the later hidden or display-failed event
 * runs one of them and then tells the manager. Whether an ad is ready is asked of the SDK each
 * time, not tracked here. Missing ads are requested again through CheckLoadAds.
 */
using System.Numerics;
using Plicata.Engine.Device;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Sdk;

namespace Corvane.Ads;

/// <summary>
/// The ad network behind the ad manager: it owns the running platform's ad-unit ids, starts the mediation SDK,
/// loads, shows and hides its ads, and turns the SDK's callbacks into the caller's callbacks and the manager's close
/// handling. The SDK key is configuration handed in by the manager; it is passed to the SDK and nowhere else.
/// </summary>
public sealed class ApplovinModule : IAdsModule
{
    private static readonly Vector4 BannerBackground = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// One slot per callback, holding those of the latest show. They are not cleared after use; the
    /// next successful show replaces them.
    /// </summary>
    public Action? onRewardAdsSkip;
    public Action? onRewardAdsClosed;
    public Action? onInterAdsClosed;
    /// <summary>
    /// Whether the current video has earned its reward: cleared at each show, set by the reward
    /// event and read at dismissal.
    /// </summary>
    public bool IsRewarded;
    public AdManager? adManger;
    public Dictionary<AdsType, string> adsUnitIds = [];

    private readonly IAdMediationSdk sdk;
    private readonly string? sdkKey;

    public ApplovinModule(IAdMediationSdk sdk, string? sdkKey)
    {
        this.sdk = sdk;
        this.sdkKey = sdkKey;
    }

    /// <summary>
    /// Call once per module: a second call would subscribe the handlers again, and each closed ad
    /// would then run its callback twice.
    /// </summary>
    public void Init(AdManager _adManger, Dictionary<AdsType, string> androidUnitIds, Dictionary<AdsType, string> iosUnitIds)
    {
        adManger = _adManger;
        // The manager's own table is kept, not a copy, so later changes to it are seen here. A
        // null table becomes an empty one, and all three types are then logged as missing.
        adsUnitIds = (DevicePlatform.IsIOS ? iosUnitIds : androidUnitIds) ?? [];
        foreach (var type in new[] { AdsType.Banner, AdsType.Interstitial, AdsType.Rewarded })
        {
            if (!adsUnitIds.ContainsKey(type))
            {
                Log.Error($"ApplovinModule: no ad-unit id for {type} on this platform; its ads will not load.");
            }
        }

        // Registered before InitializeSdk so that a start-up that finishes straight away still
        // finds it.
        sdk.SetSdkInitializedCallback(() =>
        {
            InitializeBannerAds();
            LoadInterstitial();
            LoadRewardedAd();
        });
        sdk.SetSdkKey(sdkKey);
        sdk.InitializeSdk();

        sdk.InterstitialLoaded += OnInterstitialLoadedEvent;
        sdk.InterstitialLoadFailed += OnInterstitialFailedEvent;
        sdk.InterstitialDisplayFailed += InterstitialFailedToDisplayEvent;
        sdk.InterstitialHidden += OnInterstitialDismissedEvent;
        sdk.RewardedAdLoaded += OnRewardedAdLoadedEvent;
        sdk.RewardedAdLoadFailed += OnRewardedAdFailedEvent;
        sdk.RewardedAdDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        sdk.RewardedAdHidden += OnRewardedAdDismissedEvent;
        sdk.RewardedAdReceivedReward += OnRewardedAdReceivedRewardEvent;
    }

    public bool IsInterstitalAdsLoaded() => sdk.IsInterstitialReady(UnitId(AdsType.Interstitial));

    /// <summary>
    /// On false the stored callback is untouched, so an earlier ad still waiting to close keeps its
    /// own.
    /// </summary>
    public bool ShowInterAds(Action? _onInterClosed)
    {
        Log.Info("Show Inter");
        var unit = UnitId(AdsType.Interstitial);
        if (!sdk.IsInterstitialReady(unit))
        {
            return false;
        }
        // Kept before the show so that a failure the SDK reports straight away still finds this ad's callback.
        onInterAdsClosed = _onInterClosed;
        sdk.ShowInterstitial(unit);
        adManger?.OnInterStarted();
        return true;
    }

    public void InitializeBannerAds()
    {
        var unit = UnitId(AdsType.Banner);
        sdk.CreateBanner(unit, AdBannerPosition.BottomCenter);
        sdk.SetBannerBackgroundColor(unit, BannerBackground);
    }

    public void ShowBanner(BannerPos bannerPos)
    {
        // Both named positions act on the same banner; any other value, such as 0, is ignored.
        if (bannerPos is BannerPos.Top or BannerPos.Bottom)
        {
            sdk.ShowBanner(UnitId(AdsType.Banner));
        }
    }

    public void HideBanner(BannerPos bannerPos)
    {
        if (bannerPos is BannerPos.Top or BannerPos.Bottom)
        {
            sdk.HideBanner(UnitId(AdsType.Banner));
        }
    }

    public bool IsRewardAdsLoaded() => sdk.IsRewardedAdReady(UnitId(AdsType.Rewarded));

    public bool ShowRewardAds(Action? _onRewardClose, Action? _onRewardAdSkip)
    {
        Log.Info("Show Reward");
        var unit = UnitId(AdsType.Rewarded);
        if (!sdk.IsRewardedAdReady(unit))
        {
            return false;
        }
        // Cleared for each video; otherwise a reward earned in the previous one would make a
        // skipped video count as watched.
        IsRewarded = false;
        adManger?.OnRewardedStarted();
        // Kept before the show so that a failure the SDK reports straight away still finds this video's callbacks.
        onRewardAdsSkip = _onRewardAdSkip;
        onRewardAdsClosed = _onRewardClose;
        sdk.ShowRewardedAd(unit);
        return true;
    }

    /// <summary>
    /// This is how ads are replaced after being shown or after a failed load, since neither handler
    /// requests a new one. The manager calls it every checkLoadAdsInterval seconds, 10 by default.
    /// The network is looked at only when an ad is missing, and the two kinds are checked
    /// independently.
    /// </summary>
    public void CheckLoadAds()
    {
        if (!IsInterstitalAdsLoaded() && Reachability.IsReachable)
        {
            LoadInterstitial();
        }
        if (!IsRewardAdsLoaded() && Reachability.IsReachable)
        {
            LoadRewardedAd();
        }
    }

    public void LoadInterstitial()
    {
        Log.Info("Applovin Load Inter");
        sdk.LoadInterstitial(UnitId(AdsType.Interstitial));
    }

    public void LoadRewardedAd() => sdk.LoadRewardedAd(UnitId(AdsType.Rewarded));

    public void OnInterstitialLoadedEvent(string adUnitId) => Log.Warning("OnInterstitial Loaded ");

    /// <summary>
    /// Only logged: the retry comes with the next CheckLoadAds, which spaces out repeated failures.
    /// </summary>
    public void OnInterstitialFailedEvent(string adUnitId, int errorCode) => Log.Warning("OnInterstitial Failed");

    /// <summary>
    /// Treated like a normal close, because ShowInterAds has already returned true and the caller
    /// is waiting for its callback to go on.
    /// </summary>
    public void InterstitialFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        Log.Warning("OnInterstitial Failed To Displayed");
        onInterAdsClosed?.Invoke();
        adManger?.OnInterClosed();
    }

    public void OnInterstitialDismissedEvent(string adUnitId)
    {
        Log.Info("Applovin Inter Closed");
        onInterAdsClosed?.Invoke();
        adManger?.OnInterClosed();
    }

    /// <summary>
    /// Nothing to record, since IsRewardAdsLoaded asks the SDK directly.
    /// </summary>
    public void OnRewardedAdLoadedEvent(string adUnitId)
    {
    }

    public void OnRewardedAdFailedEvent(string adUnitId, int errorCode) => Log.Warning("OnRewardedAdFailedEvent");

    /// <summary>
    /// Runs the closed callback, the same one an earned reward runs, and not the skip callback.
    /// ResetAdsParameter is not called, so the interstitial gap stays as it was.
    /// </summary>
    public void OnRewardedAdFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        Log.Warning("OnRewardedAd Failed To Display");
        onRewardAdsClosed?.Invoke();
        adManger?.OnRewardedClosed();
    }

    public void OnRewardedAdDismissedEvent(string adUnitId)
    {
        Log.Info("Applovin reward Closed");
        if (IsRewarded)
        {
            // Comes before the callback so that an interstitial requested inside it already meets
            // the after-reward gap.
            adManger?.ResetAdsParameter();
            onRewardAdsClosed?.Invoke();
        }
        else
        {
            onRewardAdsSkip?.Invoke();
        }
        // Reached for rewarded and skipped videos alike, after the callback. For a skipped one the
        // order is: IsRewarded false, skip callback, close event, with the pacing untouched.
        adManger?.OnRewardedClosed();
    }

    /// <summary>
    /// Only notes the reward; the caller hears of it at dismissal, when the video is off the
    /// screen.
    /// </summary>
    public void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward) => IsRewarded = true;

    /// <summary>
    /// A missing id gives an empty string instead of an exception; Init has already logged the gap.
    /// </summary>
    private string UnitId(AdsType type) => adsUnitIds.TryGetValue(type, out var id) ? id : "";
}
