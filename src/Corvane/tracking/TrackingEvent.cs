/*
 * Holds event names for the first argument of TrackEvent; each back end passes the string on
 * unchanged, so editing one changes the name under which the event is reported.
 */
namespace Corvane.Tracking;

/// <summary>Analytics event names.</summary>
public static class TrackingEvent
{
    public static readonly string Event_Reward_Completed = "reward_completed";
    public static readonly string Event_Inter_Watched = "interstitial_watched";
    public static readonly string Event_Reward_Watched = "reward_watched";
    public static readonly string Play_Level = "play_level";
    public static readonly string UnlockTheme = "unlock_theme";
    public static readonly string CONSENT_DIALOG_SHOW = "show_consent";
    public static readonly string CONSENT_AGREE = "agree_consent";
}
