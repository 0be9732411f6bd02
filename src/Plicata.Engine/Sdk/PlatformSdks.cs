using Plicata.Engine.Scene;

namespace Plicata.Engine.Sdk;

/// <summary>
/// The SDKs the game's adapters reach, one of each kind for the process, as the platform's own SDKs would be.
/// Until <see cref="Install"/> runs, each is a stand-in that writes nothing to disk and whose clock does not move;
/// tests put scripted ones in place and call <see cref="Reset"/> after.
/// </summary>
public static class PlatformSdks
{
    /// <summary>The name of the kept-alive object whose component moves the stand-ins' clocks.</summary>
    public const string DriverObjectName = "PlatformSdks";

    private static IAdMediationSdk? _adMediation;
    private static ISocialAnalyticsSdk? _socialAnalytics;
    private static IAppAnalyticsSdk? _appAnalytics;
    private static AdSdkSettings? _adSettings;
    private static AnalyticsJournal? _journal;

    public static IAdMediationSdk AdMediation
    {
        get => _adMediation ??= new AdMediationStandIn(AdSettings);
        set => _adMediation = value;
    }

    public static ISocialAnalyticsSdk SocialAnalytics
    {
        get => _socialAnalytics ??= new SocialAnalyticsStandIn(Journal);
        set => _socialAnalytics = value;
    }

    public static IAppAnalyticsSdk AppAnalytics
    {
        get => _appAnalytics ??= new AppAnalyticsStandIn(Journal);
        set => _appAnalytics = value;
    }

    /// <summary>The ad settings the game and the stand-in share (fill, delays, fake ads, the SDK key).</summary>
    public static AdSdkSettings AdSettings
    {
        get => _adSettings ??= new AdSdkSettings();
        set => _adSettings = value;
    }

    public static AnalyticsJournal Journal => _journal ??= new AnalyticsJournal();

    /// <summary>
    /// Puts fresh stand-ins in place for a run of the game in <paramref name="world"/>: the analytics journal in
    /// <paramref name="dataFolder"/> (null: in memory), the ad stand-in with <paramref name="settings"/> and the house
    /// ads of <paramref name="houseAds"/> (null: the theme catalogue of the content folder found beside the executable),
    /// and a kept-alive object whose components move their clocks every frame and show the ad overlay. Call it before
    /// the game's first scene is built; calling it again in the same world replaces the earlier stand-ins and object.
    /// </summary>
    public static SdkStandInDriver Install(World world, string? dataFolder, AdSdkSettings settings, IReadOnlyList<HouseAd>? houseAds = null)
    {
        foreach (var earlier in world.FindObjectsOfType<SdkStandInDriver>())
        {
            world.DestroyImmediate(earlier.sceneObject);
        }
        _adSettings = settings;
        _journal = new AnalyticsJournal(dataFolder);
        var ads = new AdMediationStandIn(settings);
        var social = new SocialAnalyticsStandIn(_journal);
        _adMediation = ads;
        _socialAnalytics = social;
        _appAnalytics = new AppAnalyticsStandIn(_journal);
        if (houseAds is null)
        {
            var content = HouseAdCatalogue.LocateContentFolder();
            houseAds = content is null ? [] : HouseAdCatalogue.Read(content);
        }
        ads.HouseAds = houseAds;

        var obj = world.CreateObject(DriverObjectName);
        world.DontDestroyOnLoad(obj);
        var driver = obj.AddComponent<SdkStandInDriver>();
        driver.AdMediation = ads;
        driver.SocialAnalytics = social;
        obj.AddComponent<AdOverlayView>().Sdk = ads;
        if (settings.DebugShow != AdOverlayKind.None)
        {
            var debug = obj.AddComponent<AdDebugShow>();
            debug.Sdk = ads;
            debug.Kind = settings.DebugShow;
            debug.Key = settings.SdkKey;
        }
        return driver;
    }

    /// <summary>Back to the state of a fresh process.</summary>
    public static void Reset()
    {
        _adMediation = null;
        _socialAnalytics = null;
        _appAnalytics = null;
        _adSettings = null;
        _journal = null;
    }
}
