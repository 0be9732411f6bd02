using System.Numerics;
using Plicata.Engine.Diagnostics;

namespace Plicata.Engine.Sdk;

/// <summary>
/// The desktop's ad-mediation SDK: no network, house ads filled by the fill setting after the load delay (with or
/// without a key), and every ad shown as an overlay in the game's own window. An interstitial is a house-ad card whose close button appears after
/// <see cref="InterstitialCloseDelaySeconds"/>; a rewarded video is a countdown of <see cref="RewardedVideoSeconds"/>
/// with a close button from the start, and pays its reward only when the countdown has run out. Time moves only
/// through <see cref="Update"/> (real seconds), and every callback runs from inside it, so a callback never runs
/// inside the call that caused it. Drawing is someone else's job: <see cref="Overlay"/> and <see cref="Banner"/>
/// say what to draw and <see cref="Close"/> is the close button.
/// </summary>
public sealed class AdMediationStandIn : IAdMediationSdk
{
    public const float InterstitialCloseDelaySeconds = 3f;
    public const float RewardedVideoSeconds = 5f;

    /// <summary>The reward every rewarded video pays.</summary>
    public static readonly AdReward VideoReward = new("reward", 1);

    private static readonly Vector4 DefaultBannerRgba = new(0f, 0f, 0f, 0f);

    private readonly AdSdkSettings _settings;
    private readonly Random _fillRandom;
    private readonly Dictionary<string, Unit> _interstitials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Unit> _rewardedAds = new(StringComparer.Ordinal);
    private List<Action> _due = [];
    private List<Action> _running = [];

    private Action? _onInitialized;
    private bool _initRequested;
    private float _initSecondsLeft;
    private bool _keyAccepted;
    private int _keyLength;
    private bool _keyReported;

    private string? _bannerUnit;
    private bool _bannerCreated;
    private bool _bannerVisible;
    private bool _bannerFilled;
    private AdBannerPosition _bannerPosition = AdBannerPosition.BottomCenter;
    private Vector4 _bannerRgba = DefaultBannerRgba;

    private AdOverlayKind _overlayKind;
    private string _overlayUnit = "";
    private HouseAd? _houseAd;
    private float _overlaySeconds;
    private bool _rewardEarned;
    private int _houseAdCursor;

    public AdMediationStandIn(AdSdkSettings settings)
    {
        _settings = settings;
        _fillRandom = new Random(settings.Seed);
    }

    public event Action<string>? InterstitialLoaded;

    public event Action<string, int>? InterstitialLoadFailed;

    public event Action<string, int>? InterstitialDisplayFailed;

    public event Action<string>? InterstitialHidden;

    public event Action<string>? RewardedAdLoaded;

    public event Action<string, int>? RewardedAdLoadFailed;

    public event Action<string, int>? RewardedAdDisplayFailed;

    public event Action<string>? RewardedAdHidden;

    public event Action<string, AdReward>? RewardedAdReceivedReward;

    public bool IsInitialized { get; private set; }

    /// <summary>True once someone has asked the SDK to start.</summary>
    public bool IsInitializationRequested => _initRequested;

    /// <summary>True when the key handed over has the required form; the house ads fill with or without one.</summary>
    public bool IsKeyAccepted => _keyAccepted;

    /// <summary>The cards interstitials cycle through, in order; with none, the card has no title.</summary>
    public IReadOnlyList<HouseAd> HouseAds { get; set; } = [];

    public AdOverlayState Overlay => _overlayKind switch
    {
        AdOverlayKind.Interstitial => new AdOverlayState(_overlayKind, _overlayUnit, _houseAd,
            MathF.Max(0f, InterstitialCloseDelaySeconds - _overlaySeconds), _overlaySeconds >= InterstitialCloseDelaySeconds, false),
        AdOverlayKind.Rewarded => new AdOverlayState(_overlayKind, _overlayUnit, null,
            MathF.Max(0f, RewardedVideoSeconds - _overlaySeconds), true, _rewardEarned),
        _ => AdOverlayState.Hidden,
    };

    public AdBannerState Banner => new(_bannerCreated, _bannerVisible, _bannerFilled, _bannerPosition, _bannerRgba);

    public void SetSdkInitializedCallback(Action? onInitialized) => _onInitialized = onInitialized;

    public void SetSdkKey(string? sdkKey)
    {
        // Only the verdict and the length are kept: the key itself must never reach a log, a file or the screen.
        _keyAccepted = AdSdkKey.IsWellFormed(sdkKey);
        _keyLength = sdkKey?.Length ?? 0;
    }

    public void InitializeSdk()
    {
        if (_initRequested)
        {
            return;
        }
        _initRequested = true;
        _initSecondsLeft = _settings.InitDelaySeconds;
        // There is no ad network behind this stand-in, so the key opens nothing and its absence closes nothing: the
        // house ads fill either way. A key that was set but has the wrong form is still worth one line, since a
        // real network would refuse it.
        if (!_keyAccepted && _keyLength > 0 && !_keyReported)
        {
            _keyReported = true;
            Log.Warning($"Ad SDK key malformed: {AdSdkKey.Length} letters, digits, \"-\" or \"_\" are needed and the key set in {AdSdkKey.SettingName} has {_keyLength} characters. The house ads fill all the same.");
        }
    }

    public void LoadInterstitial(string adUnitId) => Load(_interstitials, adUnitId, interstitial: true);

    public bool IsInterstitialReady(string adUnitId) => _interstitials.TryGetValue(adUnitId, out var u) && u.Ready;

    public void ShowInterstitial(string adUnitId)
    {
        if (RefuseShow(_interstitials, adUnitId, out var error))
        {
            _due.Add(() => InterstitialDisplayFailed?.Invoke(adUnitId, error));
            return;
        }
        _houseAd = HouseAds.Count > 0 ? HouseAds[_houseAdCursor++ % HouseAds.Count] : null;
        OpenOverlay(AdOverlayKind.Interstitial, adUnitId);
    }

    public void LoadRewardedAd(string adUnitId) => Load(_rewardedAds, adUnitId, interstitial: false);

    public bool IsRewardedAdReady(string adUnitId) => _rewardedAds.TryGetValue(adUnitId, out var u) && u.Ready;

    public void ShowRewardedAd(string adUnitId)
    {
        if (RefuseShow(_rewardedAds, adUnitId, out var error))
        {
            _due.Add(() => RewardedAdDisplayFailed?.Invoke(adUnitId, error));
            return;
        }
        _houseAd = null;
        OpenOverlay(AdOverlayKind.Rewarded, adUnitId);
    }

    public void CreateBanner(string adUnitId, AdBannerPosition position)
    {
        // A show that came before the banner existed is kept, as the banner's first state.
        if (_bannerUnit != adUnitId)
        {
            _bannerVisible = false;
        }
        _bannerUnit = adUnitId;
        _bannerCreated = true;
        _bannerPosition = position;
        _bannerFilled = DrawFill();
    }

    public void SetBannerBackgroundColor(string adUnitId, Vector4 rgba)
    {
        if (adUnitId == _bannerUnit)
        {
            _bannerRgba = rgba;
        }
    }

    public void ShowBanner(string adUnitId) => SetBannerVisible(adUnitId, true);

    public void HideBanner(string adUnitId) => SetBannerVisible(adUnitId, false);

    /// <summary>
    /// The overlay's close button. Closes the ad and returns true when the button is showing; an interstitial's
    /// button shows only after its delay. A rewarded video closed before its countdown ends pays nothing.
    /// </summary>
    public bool Close()
    {
        var overlay = Overlay;
        if (!overlay.IsShowing || !overlay.CloseButtonVisible)
        {
            return false;
        }
        var unit = _overlayUnit;
        var kind = _overlayKind;
        _overlayKind = AdOverlayKind.None;
        _overlayUnit = "";
        _houseAd = null;
        if (kind == AdOverlayKind.Interstitial)
        {
            _due.Add(() => InterstitialHidden?.Invoke(unit));
        }
        else
        {
            _due.Add(() => RewardedAdHidden?.Invoke(unit));
        }
        return true;
    }

    /// <summary>Moves the SDK's clock on by real seconds and runs the callbacks that came due, in the order they did.</summary>
    public void Update(float unscaledSeconds)
    {
        var dt = float.IsFinite(unscaledSeconds) ? MathF.Max(0f, unscaledSeconds) : 0f;
        RunDue();

        if (_initRequested && !IsInitialized)
        {
            _initSecondsLeft -= dt;
            if (_initSecondsLeft <= 0f)
            {
                IsInitialized = true;
                _onInitialized?.Invoke();
            }
        }

        AdvanceLoads(_interstitials, dt);
        AdvanceLoads(_rewardedAds, dt);

        if (_overlayKind != AdOverlayKind.None)
        {
            _overlaySeconds += dt;
            if (_overlayKind == AdOverlayKind.Rewarded && !_rewardEarned && _overlaySeconds >= RewardedVideoSeconds)
            {
                _rewardEarned = true;
                RewardedAdReceivedReward?.Invoke(_overlayUnit, VideoReward);
            }
        }
    }

    private void Load(Dictionary<string, Unit> units, string adUnitId, bool interstitial)
    {
        if (!IsInitialized)
        {
            _due.Add(interstitial
                ? () => InterstitialLoadFailed?.Invoke(adUnitId, AdErrorCodes.SdkNotInitialized)
                : () => RewardedAdLoadFailed?.Invoke(adUnitId, AdErrorCodes.SdkNotInitialized));
            return;
        }
        if (!units.TryGetValue(adUnitId, out var unit))
        {
            unit = new Unit(adUnitId, interstitial);
            units.Add(adUnitId, unit);
        }
        // A unit already loading or loaded keeps its ad: asking again is not a second request.
        if (unit.Loading || unit.Ready)
        {
            return;
        }
        unit.Loading = true;
        unit.SecondsLeft = _settings.LoadDelaySeconds;
    }

    private void AdvanceLoads(Dictionary<string, Unit> units, float dt)
    {
        List<Unit>? finished = null;
        foreach (var unit in units.Values)
        {
            if (!unit.Loading)
            {
                continue;
            }
            unit.SecondsLeft -= dt;
            if (unit.SecondsLeft <= 0f)
            {
                unit.Loading = false;
                (finished ??= []).Add(unit);
            }
        }
        if (finished is null)
        {
            return;
        }
        // Callbacks may load again, so they run after the walk over the units.
        foreach (var unit in finished)
        {
            unit.Ready = DrawFill();
            if (unit.Interstitial)
            {
                if (unit.Ready)
                {
                    InterstitialLoaded?.Invoke(unit.Id);
                }
                else
                {
                    InterstitialLoadFailed?.Invoke(unit.Id, AdErrorCodes.NoFill);
                }
            }
            else if (unit.Ready)
            {
                RewardedAdLoaded?.Invoke(unit.Id);
            }
            else
            {
                RewardedAdLoadFailed?.Invoke(unit.Id, AdErrorCodes.NoFill);
            }
        }
    }

    private bool DrawFill()
    {
        return _settings.Fill switch
        {
            AdFillMode.Always => true,
            AdFillMode.Never => false,
            _ => _fillRandom.NextDouble() < _settings.FillRate,
        };
    }

    private bool RefuseShow(Dictionary<string, Unit> units, string adUnitId, out int error)
    {
        if (!IsInitialized)
        {
            error = AdErrorCodes.SdkNotInitialized;
            return true;
        }
        if (_overlayKind != AdOverlayKind.None)
        {
            error = AdErrorCodes.AdAlreadyShowing;
            return true;
        }
        if (!units.TryGetValue(adUnitId, out var unit) || !unit.Ready)
        {
            error = AdErrorCodes.AdNotReady;
            return true;
        }
        unit.Ready = false;
        error = 0;
        return false;
    }

    private void OpenOverlay(AdOverlayKind kind, string adUnitId)
    {
        _overlayKind = kind;
        _overlayUnit = adUnitId;
        _overlaySeconds = 0f;
        _rewardEarned = false;
    }

    private void SetBannerVisible(string adUnitId, bool visible)
    {
        if (_bannerCreated && adUnitId != _bannerUnit)
        {
            return;
        }
        _bannerUnit = adUnitId;
        _bannerVisible = visible;
    }

    private void RunDue()
    {
        // Callbacks queued while these run wait for the next update.
        (_running, _due) = (_due, _running);
        try
        {
            foreach (var callback in _running)
            {
                callback();
            }
        }
        finally
        {
            _running.Clear();
        }
    }

    private sealed class Unit(string id, bool interstitial)
    {
        public string Id { get; } = id;

        public bool Interstitial { get; } = interstitial;

        public bool Loading { get; set; }

        public bool Ready { get; set; }

        public float SecondsLeft { get; set; }
    }
}
