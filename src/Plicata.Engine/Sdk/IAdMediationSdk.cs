using System.Numerics;

namespace Plicata.Engine.Sdk;

/// <summary>Where the mediation SDK places a banner on the screen.</summary>
public enum AdBannerPosition
{
    TopCenter = 0,
    BottomCenter = 1,
}

/// <summary>The reward a rewarded video reports when it has run to its end.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>
/// The ad-mediation SDK as the game's ad adapter drives it: a key, an initialisation that completes through a
/// callback, interstitial and rewarded units that load, report readiness and show, nine ad callbacks (each named
/// with the ad-unit id), and one banner per unit. Every callback arrives on the main thread, in a later frame than
/// the call that caused it.
/// </summary>
public interface IAdMediationSdk
{
    event Action<string>? InterstitialLoaded;

    event Action<string, int>? InterstitialLoadFailed;

    event Action<string, int>? InterstitialDisplayFailed;

    event Action<string>? InterstitialHidden;

    event Action<string>? RewardedAdLoaded;

    event Action<string, int>? RewardedAdLoadFailed;

    event Action<string, int>? RewardedAdDisplayFailed;

    event Action<string>? RewardedAdHidden;

    event Action<string, AdReward>? RewardedAdReceivedReward;

    /// <summary>True once initialisation has completed.</summary>
    bool IsInitialized { get; }

    /// <summary>The handler called once, when initialisation completes.</summary>
    void SetSdkInitializedCallback(Action? onInitialized);

    /// <summary>Hands over the SDK key. The SDK keeps no copy it could show or log.</summary>
    void SetSdkKey(string? sdkKey);

    /// <summary>Starts initialisation; completion arrives through the initialised callback.</summary>
    void InitializeSdk();

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId);

    void CreateBanner(string adUnitId, AdBannerPosition position);

    /// <summary>The strip behind the banner, RGBA in [0, 1].</summary>
    void SetBannerBackgroundColor(string adUnitId, Vector4 rgba);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);
}
