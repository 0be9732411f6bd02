using Corvane.Ads;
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
    // The game's own unit ids, as its main scene gives them to the manager.
    public static readonly string AndroidBanner = MainSceneBuilder.AndroidUnits()[AdsType.Banner];
    public static readonly string AndroidInter = MainSceneBuilder.AndroidUnits()[AdsType.Interstitial];
    public static readonly string AndroidReward = MainSceneBuilder.AndroidUnits()[AdsType.Rewarded];
    public static readonly string IosBanner = MainSceneBuilder.IosUnits()[AdsType.Banner];
    public static readonly string IosInter = MainSceneBuilder.IosUnits()[AdsType.Interstitial];
    public static readonly string IosReward = MainSceneBuilder.IosUnits()[AdsType.Rewarded];

    public AdTestBed()
    {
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
        manager.AndroidUnitId = MainSceneBuilder.AndroidUnits();
        manager.IOSUnitId = MainSceneBuilder.IosUnits();
        editorValues?.Invoke(manager);
        obj.SetActive(true);
        World.Step(1f / 60f);
        return manager;
    }

    /// <summary>The manager configured by the game's own start-up configuration, its first gap set to the configured one.</summary>
    public AdManager CreateConfiguredManager(Action<AdManager>? editorValues = null)
    {
        var manager = CreateManager(editorValues);
        GameManager.ConfigureAds(manager);
        manager.SetNextInterTime(false);
        Timeline.Clear();
        return manager;
    }

    public virtual void Dispose()
    {
        PlatformSdks.Reset();
        DevicePlatform.Reset();
        Reachability.Reset();
    }
}
