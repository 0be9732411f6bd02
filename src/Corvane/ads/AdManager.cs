/*
 * Decides whether and when an ad is shown, and leaves the showing to the module that Init creates.
 * An interstitial asked for through ShowInterstitialAds must pass the on/off switches and a
 * minimum gap, counted in seconds from lastTimeShowInter and compared with nextInterTime; a
 * rewarded video is not held back by that gap. The module reports back through the On... methods
 * and ResetAdsParameter, which move the pacing on and raise the events. Until Init has run, no
 * real ad can show. Tick drives the regular check that ads are loaded.
 */
using Corvane.Core.Runtime.Events;
using Corvane.Core.Runtime.Singletons;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Sdk;

namespace Corvane.Ads;

/// <summary>
/// The one place the game asks for ads: interstitial pacing, the rewarded video (or an interstitial in its place),
/// the banner, and the start and close of every interstitial and rewarded video on the event bus. Every request
/// completes: when no ad can be shown the caller's callback runs at once.
/// </summary>
[Singleton("AdManger", true)]
public class AdManager : SerializedSingleton<AdManager>
{
    public bool shouldShowBanner = true;
    public bool shouldShowInter = true;
    public bool isFakeAds;
    public float checkLoadAdsInterval = 10f;
    public Dictionary<AdsType, string> AndroidUnitId = [];
    public Dictionary<AdsType, string> IOSUnitId = [];
    /// <summary>
    /// Null until Init; the null checks below let earlier calls end quietly or in the caller's
    /// callback.
    /// </summary>
    [NonSerialized] private IAdsModule? _adsModule;
    /// <summary>
    /// Start of the current gap between interstitials. Init sets it as well, so the first
    /// interstitial also has to wait.
    /// </summary>
    [NonSerialized] public DateTime lastTimeShowInter;
    [NonSerialized] public float loadAdsTimer;
    /// <summary>
    /// Seconds that must have passed since lastTimeShowInter before another interstitial may show.
    /// </summary>
    [NonSerialized] public float nextInterTime;
    public bool isUserClassified = true;
    public bool isResetInterAfterReward = true;
    public float interAdsIntervalFreeUserTime = 30f;
    public float interAdsIntervalTime = 45f;
    public float interAfterRewardTime = 45f;
    public bool isShowInterWhenNoReward = true;
    public bool isResetInterAfterFinished;
    [NonSerialized] private readonly AdsStartEvent adsStartEvent = new();
    [NonSerialized] private readonly AdsCloseEvent adsCloseEvent = new();

    /// <summary>The local time the pacing is measured on; set before the manager's object becomes active.</summary>
    public ILocalClock clock = LocalClock.System;

    public Dictionary<AdsType, string> IosUnitId
    {
        get => IOSUnitId;
        set => IOSUnitId = value;
    }

    /// <summary>The ad-network adapter, once <see cref="Init"/> has made it.</summary>
    internal IAdsModule? AdsModule => _adsModule;

    // The desktop build never runs inside an editor; the fake-ads setting takes the editor's part.
    private static bool IsEditor => false;

    public override void Init()
    {
        if (PlatformSdks.AdSettings.IsFakeAds)
        {
            // Switched on only: a false setting leaves a true field as it is. The module is still
            // made below, so banners and ad loading carry on with fake ads.
            isFakeAds = true;
        }
        loadAdsTimer = checkLoadAdsInterval;
        var module = new ApplovinModule(PlatformSdks.AdMediation, PlatformSdks.AdSettings.SdkKey);
        _adsModule = module;
        module.Init(this, AndroidUnitId, IOSUnitId);
        lastTimeShowInter = clock.Now;
    }

    protected override void Start()
    {
        // Values given to SetAdsConfig before this point are picked up here. Given later, they
        // leave the running gap alone and count from the next time nextInterTime is set.
        nextInterTime = interAdsIntervalTime;
    }

    protected override void Update() => Tick(Time.UnscaledDeltaTime);

    /// <summary>The per-frame step: counts real seconds down to the next ad-load check.</summary>
    internal void Tick(float unscaledDeltaSeconds)
    {
        loadAdsTimer -= unscaledDeltaSeconds;
        if (loadAdsTimer <= 0f)
        {
            // Restarts from the full interval without carrying the overshoot: at 10 s, a 0.5 s
            // frame that takes the timer from 0.2 to -0.3 sets it to 10, not 9.7. One long frame
            // therefore gives one check, not several.
            loadAdsTimer = checkLoadAdsInterval;
            _adsModule?.CheckLoadAds();
        }
    }

    public void SetAdsConfig(bool _isShowBanner, bool _isUserClassified, bool _isResetInterAfterReward, bool _shoulShowInter,
        bool _isShowInterWhenNoReward, bool _isResetInterAfterFinished, float _interAdsIntervalFreeUserTime,
        float _interAdsIntervalTime, float _interAfterRewardTime)
    {
        isUserClassified = _isUserClassified;
        shouldShowBanner = _isShowBanner;
        isResetInterAfterReward = _isResetInterAfterReward;
        shouldShowInter = _shoulShowInter;
        isShowInterWhenNoReward = _isShowInterWhenNoReward;
        isResetInterAfterFinished = _isResetInterAfterFinished;
        interAdsIntervalFreeUserTime = _interAdsIntervalFreeUserTime;
        interAdsIntervalTime = _interAdsIntervalTime;
        interAfterRewardTime = _interAfterRewardTime;
        if (_isShowBanner)
        {
            // Must follow the assignment of shouldShowBanner above, because ShowBanner tests that
            // field. Passing false does not take down a banner already showing; that is
            // HideBanner's work.
            ShowBanner(BannerPos.Bottom);
        }
        if (IsEditor)
        {
            isFakeAds = true;
        }
    }

    public void ShowBanner(BannerPos pos)
    {
        if (shouldShowBanner)
        {
            _adsModule?.ShowBanner(pos);
        }
    }

    public void HideBanner(BannerPos pos) => _adsModule?.HideBanner(pos);

    public void SetShouldShowBanner(bool value) => shouldShowBanner = value;

    public void SetShouldShowInter(bool value) => shouldShowInter = value;

    public void SetNextInterTime(bool isAfterReward) => nextInterTime = isAfterReward ? interAfterRewardTime : interAdsIntervalTime;

    public void SetNextInterTime(float value) => nextInterTime = value;

    /// <summary>
    /// False before Init. ShowRewardedVideo can still return true when this is false, through fake
    /// ads or the interstitial fallback.
    /// </summary>
    public bool IsRewardedVideoLoaded() => _adsModule?.IsRewardAdsLoaded() ?? false;

    public void ShowInterstitialAds(Action? closeCallback)
    {
        if (!shouldShowInter || isFakeAds)
        {
            closeCallback?.Invoke();
            return;
        }
        var now = clock.Now;
        // The comparison is strict: with a gap of 45, a request at exactly 45 s is refused and one
        // at 45.1 s goes on. ShowInterAds stands last because it has effects: it runs only once
        // the gap has passed, and on true it has taken over the callback, so this method must
        // return without calling it.
        if ((now - lastTimeShowInter).TotalSeconds > nextInterTime && _adsModule != null && _adsModule.ShowInterAds(closeCallback))
        {
            lastTimeShowInter = now;
            return;
        }
        closeCallback?.Invoke();
    }

    /// <summary>
    /// True means a reward was granted at once (fake ads) or an ad was started that will run a
    /// callback later; false means the skip callback has already run. A refused ShowRewardAds has
    /// called nothing, so the same close callback can be handed on to the interstitial.
    /// </summary>
    public bool ShowRewardedVideo(Action? closeRewardCallback, Action? skipRewardCallback, string? placement = null)
    {
        if (IsEditor || isFakeAds)
        {
            closeRewardCallback?.Invoke();
            return true;
        }
        if (_adsModule == null)
        {
            Log.Info("<color=cyan>=>applovinModule is null</color>");
            skipRewardCallback?.Invoke();
            return false;
        }
        if (_adsModule.ShowRewardAds(closeRewardCallback, skipRewardCallback))
        {
            return true;
        }
        if (CheckShowInterWhenNoReward(closeRewardCallback))
        {
            return true;
        }
        skipRewardCallback?.Invoke();
        return false;
    }

    /// <summary>
    /// The reward callback becomes the interstitial's close callback, so the player is rewarded
    /// when the interstitial closes. This path goes straight to the module: neither shouldShowInter
    /// nor the gap is tested, and lastTimeShowInter is not set at the show.
    /// </summary>
    public bool CheckShowInterWhenNoReward(Action? closeRewardCallback)
    {
        if (isShowInterWhenNoReward && _adsModule != null && _adsModule.IsInterstitalAdsLoaded())
        {
            _adsModule.ShowInterAds(closeRewardCallback);
            return true;
        }
        return false;
    }

    public void OnInterStarted()
    {
        adsStartEvent.adsType = AdsType.Interstitial;
        EventManager.Instance.Raise(adsStartEvent);
    }

    /// <summary>
    /// The module calls this after the caller's own callback, so a gap set inside that callback is
    /// replaced here. The pacing is updated before the raise because a listener's exception would
    /// skip whatever came after it.
    /// </summary>
    public void OnInterClosed()
    {
        adsCloseEvent.adsType = AdsType.Interstitial;
        if (isResetInterAfterFinished)
        {
            lastTimeShowInter = clock.Now;
        }
        nextInterTime = interAdsIntervalTime;
        EventManager.Instance.Raise(adsCloseEvent);
    }

    public void OnRewardedStarted()
    {
        adsStartEvent.adsType = AdsType.Rewarded;
        EventManager.Instance.Raise(adsStartEvent);
    }

    public void OnRewardedClosed()
    {
        adsCloseEvent.adsType = AdsType.Rewarded;
        EventManager.Instance.Raise(adsCloseEvent);
    }

    /// <summary>
    /// Called by the module when a video closes with its reward earned, before the reward callback.
    /// An interstitial requested inside that callback then finds almost no time elapsed against
    /// interAfterRewardTime (45 s by default) and is passed over.
    /// </summary>
    public void ResetAdsParameter()
    {
        if (isResetInterAfterReward)
        {
            lastTimeShowInter = clock.Now;
            nextInterTime = interAfterRewardTime;
        }
    }
}
