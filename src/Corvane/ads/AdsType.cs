namespace Corvane.Ads;

/// <summary>The kinds of ad; the keys of the ad-unit tables.</summary>
public enum AdsType : byte
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
}

/// <summary>Where a banner is asked for; the banner itself stays where it was created.</summary>
public enum BannerPos
{
    Top = 1,
    Bottom = 2,
}
