using Corvane.Core.Runtime.Events;

namespace Corvane.Ads;

/// <summary>An interstitial or rewarded video has just been asked to show. The object is reused for every raise.</summary>
public sealed class AdsStartEvent : GameEvent
{
    public AdsType adsType;
}

/// <summary>An interstitial or rewarded video has closed or failed to display. The object is reused for every raise.</summary>
public sealed class AdsCloseEvent : GameEvent
{
    public AdsType adsType;
}
