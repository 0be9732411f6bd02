/*
 * Passes each report straight to the app-analytics SDK, with no queue or delay. Events of up to
 * one parameter use the SDK's direct overloads, while those with two or three wrap each name and
 * value in an AnalyticsParameter, in argument order. The TrackingManager builds the tracker with
 * the SDK it is to use, and applies the collection switch to events and user properties before
 * calling it.
 */
using Plicata.Engine.Sdk;

namespace Corvane.Tracking;

/// <summary>The app-analytics back end: every report goes to the SDK at once.</summary>
public sealed class FirebaseTracker : ITracker
{
    /// <summary>
    /// Sent as the second argument with every screen, so only the screen name varies between calls.
    /// </summary>
    public const string ScreenClass = "screenview";

    public bool canCollectData = true;

    private readonly IAppAnalyticsSdk sdk;

    public FirebaseTracker(IAppAnalyticsSdk sdk) => this.sdk = sdk;

    public void Init()
    {
        // The SDK starts by itself.
    }

    public void TrackScreen(string screen) => sdk.SetCurrentScreen(screen, ScreenClass);

    public void TrackEvent(string _eventName) => sdk.LogEvent(_eventName);

    public void TrackEvent(string _eventName, string _paramName, string _paramValue) => sdk.LogEvent(_eventName, _paramName, _paramValue);

    public void TrackEvent(string _eventName, string _paramName, int _paramValue) => sdk.LogEvent(_eventName, _paramName, _paramValue);

    public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2) =>
        sdk.LogEvent(_eventName, new AnalyticsParameter(_paramName1, _paramValue1), new AnalyticsParameter(_paramName2, _paramValue2));

    /// <summary>
    /// The int is widened to long before it is wrapped, so it travels as a number, not as text;
    /// widening keeps sign and value, so -3 stays -3.
    /// </summary>
    public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, int _paramValue2) =>
        sdk.LogEvent(_eventName, new AnalyticsParameter(_paramName1, _paramValue1), new AnalyticsParameter(_paramName2, (long)_paramValue2));

    public void TrackEvent(string _eventName, string _paramName1, int _paramValue1, string _paramName2, int _paramValue2) =>
        sdk.LogEvent(_eventName, new AnalyticsParameter(_paramName1, (long)_paramValue1), new AnalyticsParameter(_paramName2, (long)_paramValue2));

    public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, string _paramValue3) =>
        sdk.LogEvent(_eventName, new AnalyticsParameter(_paramName1, _paramValue1), new AnalyticsParameter(_paramName2, _paramValue2),
            new AnalyticsParameter(_paramName3, _paramValue3));

    /// <summary>
    /// Mixed types are decided per position: here the first two values go as strings and only the
    /// third as a long.
    /// </summary>
    public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, int _paramValue3) =>
        sdk.LogEvent(_eventName, new AnalyticsParameter(_paramName1, _paramValue1), new AnalyticsParameter(_paramName2, _paramValue2),
            new AnalyticsParameter(_paramName3, (long)_paramValue3));

    public void TrackUserProperty(string _propertyName, string _propertyValue) => sdk.SetUserProperty(_propertyName, _propertyValue);

    public void SetCollectDataEnabled(bool isEnabled) => canCollectData = isEnabled;
}
