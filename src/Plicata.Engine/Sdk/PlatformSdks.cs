namespace Plicata.Engine.Sdk;

/// <summary>
/// The SDKs the game's adapters reach: those of the current world (see <see cref="PlatformSdkSet"/>), one of each
/// kind per world, as the platform's own SDKs would be for the app. Until <see cref="Install"/> runs, each is a
/// stand-in that writes nothing to disk and whose clock does not move; tests put scripted ones in place and call
/// <see cref="Reset"/> after.
/// </summary>
public static class PlatformSdks
{
    /// <summary>The name of the kept-alive object whose component moves the stand-ins' clocks.</summary>
    public const string DriverObjectName = "PlatformSdks";

    private static PlatformSdkSet Current => EngineServices.Current.Sdks;

    public static IAdMediationSdk AdMediation
    {
        get => Current.AdMediation;
        set => Current.AdMediation = value;
    }

    public static ISocialAnalyticsSdk SocialAnalytics
    {
        get => Current.SocialAnalytics;
        set => Current.SocialAnalytics = value;
    }

    public static IAppAnalyticsSdk AppAnalytics
    {
        get => Current.AppAnalytics;
        set => Current.AppAnalytics = value;
    }

    /// <summary>The ad settings the game and the stand-in share (fill, delays, fake ads, the SDK key).</summary>
    public static AdSdkSettings AdSettings
    {
        get => Current.AdSettings;
        set => Current.AdSettings = value;
    }

    public static AnalyticsJournal Journal => Current.Journal;

    /// <summary>Installs fresh stand-ins in <paramref name="world"/>; see <see cref="PlatformSdkSet.Install"/>.</summary>
    public static SdkStandInDriver Install(World world, string? dataFolder, AdSdkSettings settings, IReadOnlyList<HouseAd>? houseAds = null)
        => world.Sdks.Install(dataFolder, settings, houseAds);

    /// <summary>Back to the state of a fresh world, for the current world.</summary>
    public static void Reset() => Current.Reset();
}

/// <summary>One world's SDKs: its ad mediation, its two analytics SDKs, its ad settings and its analytics journal.</summary>
public sealed class PlatformSdkSet
{
    private readonly World? _owner;
    private IAdMediationSdk? _adMediation;
    private ISocialAnalyticsSdk? _socialAnalytics;
    private IAppAnalyticsSdk? _appAnalytics;
    private AdSdkSettings? _adSettings;
    private AnalyticsJournal? _journal;

    internal PlatformSdkSet(World? owner) => _owner = owner;

    public IAdMediationSdk AdMediation
    {
        get => _adMediation ??= new AdMediationStandIn(AdSettings);
        set => _adMediation = value;
    }

    public ISocialAnalyticsSdk SocialAnalytics
    {
        get => _socialAnalytics ??= new SocialAnalyticsStandIn(Journal);
        set => _socialAnalytics = value;
    }

    public IAppAnalyticsSdk AppAnalytics
    {
        get => _appAnalytics ??= new AppAnalyticsStandIn(Journal);
        set => _appAnalytics = value;
    }

    /// <summary>The ad settings the game and the stand-in share (fill, delays, fake ads, the SDK key).</summary>
    public AdSdkSettings AdSettings
    {
        get => _adSettings ??= new AdSdkSettings();
        set => _adSettings = value;
    }

    public AnalyticsJournal Journal => _journal ??= new AnalyticsJournal();

    /// <summary>
    /// Puts fresh stand-ins in place for a run of the game in this set's world: the analytics journal in
    /// <paramref name="dataFolder"/> (null: in memory), the ad stand-in with <paramref name="settings"/> and the house
    /// ads of <paramref name="houseAds"/> (null: the theme catalogue of the content folder found beside the executable),
    /// and a kept-alive object whose components move their clocks every frame and show the ad overlay. Call it before
    /// the game's first scene is built; calling it again replaces the earlier stand-ins and object.
    /// </summary>
    public SdkStandInDriver Install(string? dataFolder, AdSdkSettings settings, IReadOnlyList<HouseAd>? houseAds = null)
    {
        var world = _owner ?? throw new InvalidOperationException("The SDKs of no world cannot be installed; install those of a world.");
        foreach (var earlier in world.FindObjectsOfType<SdkStandInDriver>())
        {
            world.DestroyImmediate(earlier.sceneObject);
        }
        _adSettings = settings;
        var journal = _journal = new AnalyticsJournal(dataFolder);
        var ads = new AdMediationStandIn(settings);
        var social = new SocialAnalyticsStandIn(journal);
        _adMediation = ads;
        _socialAnalytics = social;
        _appAnalytics = new AppAnalyticsStandIn(journal);
        if (houseAds is null)
        {
            var content = HouseAdCatalogue.LocateContentFolder();
            houseAds = content is null ? [] : HouseAdCatalogue.Read(content);
        }
        ads.HouseAds = houseAds;

        var obj = world.CreateObject(PlatformSdks.DriverObjectName);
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

    /// <summary>Back to the state of a fresh world.</summary>
    public void Reset()
    {
        _adMediation = null;
        _socialAnalytics = null;
        _appAnalytics = null;
        _adSettings = null;
        _journal = null;
    }
}
