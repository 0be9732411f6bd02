namespace Corvane.Ads;

/// <summary>
/// What the ad manager needs of an ad network. A show that returns true promises exactly one later call of the
/// callbacks it was given, followed by the manager's close handling; a show that returns false calls nothing.
/// </summary>
public interface IAdsModule
{
    void Init(AdManager _adManger, Dictionary<AdsType, string> androidUnitIds, Dictionary<AdsType, string> iosUnitIds);

    bool IsInterstitalAdsLoaded();

    bool ShowInterAds(Action? _onInterClosed);

    void InitializeBannerAds();

    void ShowBanner(BannerPos bannerPos);

    void HideBanner(BannerPos bannerPos);

    bool IsRewardAdsLoaded();

    bool ShowRewardAds(Action? _onRewardClose, Action? _onRewardAdSkip);

    void CheckLoadAds();
}
