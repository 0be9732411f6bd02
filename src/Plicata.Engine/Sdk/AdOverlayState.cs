namespace Plicata.Engine.Sdk;

/// <summary>What the ad overlay covers the game with.</summary>
public enum AdOverlayKind
{
    None = 0,
    Interstitial = 1,
    Rewarded = 2,
}

/// <summary>A card the stand-in shows as an interstitial: one of the game's own themes, by name and picture asset.</summary>
public sealed record HouseAd(string Title, string? PictureAsset);

/// <summary>
/// The ad overlay of one frame, for whoever draws it: which ad is up, the house-ad card of an interstitial, the
/// seconds left of a rewarded video's countdown, whether the close button shows, and whether the reward is earned.
/// </summary>
public readonly record struct AdOverlayState(
    AdOverlayKind Kind,
    string UnitId,
    HouseAd? HouseAd,
    float SecondsLeft,
    bool CloseButtonVisible,
    bool RewardEarned)
{
    public static AdOverlayState Hidden { get; } = new(AdOverlayKind.None, "", null, 0f, false, false);

    public bool IsShowing => Kind != AdOverlayKind.None;
}

/// <summary>The banner strip as it stands: created or not, shown or hidden, filled or empty, where and in what colour.</summary>
public readonly record struct AdBannerState(bool Created, bool Visible, bool Filled, AdBannerPosition Position, System.Numerics.Vector4 BackgroundRgba)
{
    /// <summary>True when a strip is on the screen.</summary>
    public bool IsOnScreen => Created && Visible && Filled;
}
