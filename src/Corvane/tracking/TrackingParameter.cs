/*
 * Holds parameter names to pair with a value in TrackEvent; names used together in one event must
 * differ.
 */
namespace Corvane.Tracking;

/// <summary>Analytics parameter names.</summary>
public static class TrackingParameter
{
    public static readonly string Ads_Place = "ad_position";
    public static readonly string Level = "level";
    public static readonly string Result = "result";
    public static readonly string Ads = "ads";
    public static readonly string Normal = "normal";
}
