using Plicata.Engine.Diagnostics;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Sdk;

/// <summary>
/// The --ads-debug-show aid: once the stand-in is ready it loads one ad of <see cref="Kind"/> on a unit of its own
/// and shows it as soon as it is filled, once. Nothing of the game's asks for it; it only lets a person (or a
/// screenshot) see the overlay without playing up to an ad.
/// </summary>
public sealed class AdDebugShow : Component
{
    public const string InterstitialUnit = "debug-interstitial";
    public const string RewardedUnit = "debug-rewarded";

    /// <summary>Seconds to wait for the game to start the SDK before starting it here.</summary>
    public const float OwnStartSeconds = 1f;

    [NonSerialized] private bool _loadRequested;
    [NonSerialized] private bool _shown;
    [NonSerialized] private float _waitedSeconds;

    public AdMediationStandIn? Sdk { get; set; }

    public AdOverlayKind Kind { get; set; }

    /// <summary>The key to start the SDK with when nobody else does; held for the SDK alone.</summary>
    public string? Key { get; set; }

    protected internal override void Update()
    {
        var sdk = Sdk;
        if (sdk == null || _shown || Kind == AdOverlayKind.None)
        {
            return;
        }
        _waitedSeconds += Time.UnscaledDeltaTime;
        if (!sdk.IsInitializationRequested && _waitedSeconds >= OwnStartSeconds)
        {
            // A scene with no ads of its own (the engine demo) never starts the SDK; the game's adapter does it at once.
            sdk.SetSdkKey(Key);
            sdk.InitializeSdk();
        }
        if (!sdk.IsInitialized)
        {
            return;
        }
        var interstitial = Kind == AdOverlayKind.Interstitial;
        var unit = interstitial ? InterstitialUnit : RewardedUnit;
        if (!_loadRequested)
        {
            _loadRequested = true;
            if (interstitial)
            {
                sdk.LoadInterstitial(unit);
            }
            else
            {
                sdk.LoadRewardedAd(unit);
            }
            return;
        }
        if (sdk.Overlay.IsShowing || !(interstitial ? sdk.IsInterstitialReady(unit) : sdk.IsRewardedAdReady(unit)))
        {
            return;
        }
        _shown = true;
        Log.Info($"Showing a debug {(interstitial ? "interstitial" : "rewarded video")} ad.");
        if (interstitial)
        {
            sdk.ShowInterstitial(unit);
        }
        else
        {
            sdk.ShowRewardedAd(unit);
        }
    }
}
