/*
 * Holds fixed strings for the value side of an event parameter; casing varies, so compare them
 * exactly.
 */
namespace Corvane.Tracking;

/// <summary>Analytics parameter values.</summary>
public static class TrackingValue
{
    public static readonly string Win = "Win";
    public static readonly string Lose = "Lose";
    public static readonly string VIDEO = "video";
    public static readonly string FREE = "free";
    public static readonly string NORMAL = "normal";
    public static readonly string EPIC = "epic";
}
