/*
 * Holds property names for the first argument of TrackUserProperty, whose values are passed as
 * strings.
 */
namespace Corvane.Tracking;

/// <summary>Analytics user-property names.</summary>
public static class TrackingUserProperty
{
    public static readonly string User_Player_Level = "player_level";
    public static readonly string IS_DEVELOPER = "is_developer";
    public static readonly string USER_TYPE = "user_type";
}
