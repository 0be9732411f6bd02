/*
 * Plays the ad mediation SDK for the tests without any timing of its own. Calls that act on the
 * SDK append a line to the list passed in, readiness queries leave no trace, and nothing calls
 * back by itself. The test raises events through CompleteInitialisation and the Fire methods,
 * which run the stored handlers synchronously on the caller's thread. Handlers must be set
 * beforehand, because firing with none stored does nothing.
 */
using System.Numerics;
using Plicata.Engine.Sdk;

namespace Plicata.Game.Tests.Ads;

/// <summary>
/// A mediation SDK whose every call is written to a shared timeline and whose readiness and callbacks the test
/// decides. Handler registrations are written too, so their order can be checked.
/// </summary>
public sealed class ScriptedAdSdk(List<string> timeline) : IAdMediationSdk
{
    /// <summary>
    /// Events with their own add and remove accessors get no backing delegate from the language and
    /// cannot be raised by name, so each one keeps its handlers in a field that its Fire method
    /// invokes.
    /// </summary>
    private Action<string>? _interstitialLoaded;
    private Action<string, int>? _interstitialLoadFailed;
    private Action<string, int>? _interstitialDisplayFailed;
    private Action<string>? _interstitialHidden;
    private Action<string>? _rewardedLoaded;
    private Action<string, int>? _rewardedLoadFailed;
    private Action<string, int>? _rewardedDisplayFailed;
    private Action<string>? _rewardedHidden;
    private Action<string, AdReward>? _rewardReceived;
    private Action? _onInitialized;

    /// <summary>
    /// One flag serves whichever unit id is asked about. A show clears it, so a test must set it
    /// again before each further ad.
    /// </summary>
    public bool InterstitialReady { get; set; }

    public bool RewardedReady { get; set; }

    /// <summary>
    /// Turned on by CompleteInitialisation, not by InitializeSdk, which lets a test act in the gap
    /// between the two.
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Null until SetSdkKey is called, and also when that call passes null.
    /// </summary>
    public string? KeyGiven { get; private set; }

    /// <summary>
    /// Subscribing writes to the timeline before the handler is stored; unsubscribing writes
    /// nothing. The other events follow the same pattern.
    /// </summary>
    public event Action<string>? InterstitialLoaded { add { Register("InterstitialLoaded"); _interstitialLoaded += value; } remove { _interstitialLoaded -= value; } }

    public event Action<string, int>? InterstitialLoadFailed { add { Register("InterstitialLoadFailed"); _interstitialLoadFailed += value; } remove { _interstitialLoadFailed -= value; } }

    public event Action<string, int>? InterstitialDisplayFailed { add { Register("InterstitialDisplayFailed"); _interstitialDisplayFailed += value; } remove { _interstitialDisplayFailed -= value; } }

    public event Action<string>? InterstitialHidden { add { Register("InterstitialHidden"); _interstitialHidden += value; } remove { _interstitialHidden -= value; } }

    public event Action<string>? RewardedAdLoaded { add { Register("RewardedAdLoaded"); _rewardedLoaded += value; } remove { _rewardedLoaded -= value; } }

    public event Action<string, int>? RewardedAdLoadFailed { add { Register("RewardedAdLoadFailed"); _rewardedLoadFailed += value; } remove { _rewardedLoadFailed -= value; } }

    public event Action<string, int>? RewardedAdDisplayFailed { add { Register("RewardedAdDisplayFailed"); _rewardedDisplayFailed += value; } remove { _rewardedDisplayFailed -= value; } }

    public event Action<string>? RewardedAdHidden { add { Register("RewardedAdHidden"); _rewardedHidden += value; } remove { _rewardedHidden -= value; } }

    public event Action<string, AdReward>? RewardedAdReceivedReward { add { Register("RewardedAdReceivedReward"); _rewardReceived += value; } remove { _rewardReceived -= value; } }

    public void SetSdkInitializedCallback(Action? onInitialized)
    {
        timeline.Add("sdk SetSdkInitializedCallback");
        _onInitialized = onInitialized;
    }

    public void SetSdkKey(string? sdkKey)
    {
        timeline.Add("sdk SetSdkKey");
        KeyGiven = sdkKey;
    }

    /// <summary>
    /// Records the request and no more; the test decides when, or whether, initialisation
    /// completes.
    /// </summary>
    public void InitializeSdk() => timeline.Add("sdk InitializeSdk");

    /// <summary>
    /// Loading neither sets the ready flag nor raises the loaded event; a test does both itself if
    /// it needs them.
    /// </summary>
    public void LoadInterstitial(string adUnitId) => timeline.Add("sdk LoadInterstitial " + adUnitId);

    public bool IsInterstitialReady(string adUnitId) => InterstitialReady;

    /// <summary>
    /// Uses up the ad, as one load serves one show. The hidden event is not raised here, so the ad
    /// counts as open until the test fires it.
    /// </summary>
    public void ShowInterstitial(string adUnitId)
    {
        timeline.Add("sdk ShowInterstitial " + adUnitId);
        InterstitialReady = false;
    }

    public void LoadRewardedAd(string adUnitId) => timeline.Add("sdk LoadRewardedAd " + adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => RewardedReady;

    public void ShowRewardedAd(string adUnitId)
    {
        timeline.Add("sdk ShowRewardedAd " + adUnitId);
        RewardedReady = false;
    }

    /// <summary>
    /// The position is written by its enum name, for example BottomCenter.
    /// </summary>
    public void CreateBanner(string adUnitId, AdBannerPosition position) => timeline.Add($"sdk CreateBanner {adUnitId} {position}");

    /// <summary>
    /// Whole components print alike in every culture, so white reads 1 1 1 1.
    /// </summary>
    public void SetBannerBackgroundColor(string adUnitId, Vector4 rgba) => timeline.Add($"sdk SetBannerBackgroundColor {adUnitId} {rgba.X} {rgba.Y} {rgba.Z} {rgba.W}");

    public void ShowBanner(string adUnitId) => timeline.Add("sdk ShowBanner " + adUnitId);

    public void HideBanner(string adUnitId) => timeline.Add("sdk HideBanner " + adUnitId);

    public void CompleteInitialisation()
    {
        // Set ahead of the callback so that a handler asking IsInitialized already sees true.
        IsInitialized = true;
        _onInitialized?.Invoke();
    }

    public void FireInterstitialHidden(string unit = "") => _interstitialHidden?.Invoke(unit);

    public void FireInterstitialDisplayFailed(string unit = "") => _interstitialDisplayFailed?.Invoke(unit, AdErrorCodes.AdNotReady);

    public void FireInterstitialLoaded(string unit = "") => _interstitialLoaded?.Invoke(unit);

    public void FireInterstitialLoadFailed(string unit = "") => _interstitialLoadFailed?.Invoke(unit, AdErrorCodes.NoFill);

    public void FireRewardedLoaded(string unit = "") => _rewardedLoaded?.Invoke(unit);

    public void FireRewardedLoadFailed(string unit = "") => _rewardedLoadFailed?.Invoke(unit, AdErrorCodes.NoFill);

    /// <summary>
    /// Separate from the hidden event, so a test can close a video with or without a reward, in
    /// either order. The reward is one coin each time.
    /// </summary>
    public void FireRewardReceived(string unit = "") => _rewardReceived?.Invoke(unit, new AdReward("coin", 1));

    public void FireRewardedHidden(string unit = "") => _rewardedHidden?.Invoke(unit);

    public void FireRewardedDisplayFailed(string unit = "") => _rewardedDisplayFailed?.Invoke(unit, AdErrorCodes.AdNotReady);

    private void Register(string handler) => timeline.Add("sdk register " + handler);
}
