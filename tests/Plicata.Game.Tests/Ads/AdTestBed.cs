using Corvane.Ads;
using Corvane.Core.Runtime;
using Corvane.Core.Runtime.Events;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Device;
using Plicata.Engine.Sdk;

namespace Plicata.Game.Tests.Ads;

/// <summary>
/// A fresh process's worth of ad state: a headless world, a scripted SDK and clock, and one timeline on which the
/// SDK's calls, the bus's ad events and the test's callbacks are all written in the order they happen.
/// </summary>
public class AdTestBed : IDisposable
{
    public const string AndroidBanner = "android-banner";
    public const string AndroidInter = "android-inter";
    public const string AndroidReward = "android-reward";
    public const string IosBanner = "ios-banner";
    public const string IosInter = "ios-inter";
    public const string IosReward = "ios-reward";

    public AdTestBed()
    {
        StaticState.ResetAll();
        PlatformSdks.Reset();
        DevicePlatform.Reset();
        Reachability.Reset();
        World = new World(new HeadlessBackend()) { RethrowHookExceptions = true };
        Sdk = new ScriptedAdSdk(Timeline);
        PlatformSdks.AdMediation = Sdk;
        EventManager.Instance.AddListener<AdsStartEvent>(e => Timeline.Add("start " + e.adsType));
        EventManager.Instance.AddListener<AdsCloseEvent>(e => Timeline.Add("close " + e.adsType));
    }

    public World World { get; }

    public List<string> Timeline { get; } = [];

    public ScriptedAdSdk Sdk { get; }

    public ScriptedClock Clock { get; } = new();

    public Action Callback(string name) => () => Timeline.Add(name);

    /// <summary>The manager as a scene would hold it, created at clock time 0 and past its start phase.</summary>
    public AdManager CreateManager(Action<AdManager>? editorValues = null)
    {
        var obj = World.CreateObject("AdManger");
        obj.SetActive(false);
        var manager = obj.AddComponent<AdManager>();
        manager.clock = Clock;
        manager.AndroidUnitId = new() { [AdsType.Banner] = AndroidBanner, [AdsType.Interstitial] = AndroidInter, [AdsType.Rewarded] = AndroidReward };
        manager.IOSUnitId = new() { [AdsType.Banner] = IosBanner, [AdsType.Interstitial] = IosInter, [AdsType.Rewarded] = IosReward };
        editorValues?.Invoke(manager);
        obj.SetActive(true);
        World.Step(1f / 60f);
        return manager;
    }

    /// <summary>The manager configured as the game's start-up configures it: all gaps 20 s, both resets on.</summary>
    public AdManager CreateConfiguredManager(Action<AdManager>? editorValues = null)
    {
        var manager = CreateManager(editorValues);
        manager.SetAdsConfig(true, false, true, true, true, true, 20, 20, 20);
        manager.SetNextInterTime(false);
        Timeline.Clear();
        return manager;
    }

    public virtual void Dispose()
    {
        StaticState.ResetAll();
        PlatformSdks.Reset();
        DevicePlatform.Reset();
        Reachability.Reset();
    }
}
