/*
 * Defines the contract between the tracking manager, which builds trackers by TrackerType and
 * forwards reports to them, and the back ends that pass those reports to an SDK.
 */
namespace Corvane.Tracking;

/// <summary>The analytics back ends the tracking manager can build.</summary>
public enum TrackerType : byte
{
    /// <summary>
    /// TrackingManager.Init switches on these values; a new one needs a case there, or its list
    /// entry builds no tracker.
    /// </summary>
    Firebase = 0,
    Facebook = 1,
}

/// <summary>One analytics back end. Integer values are 32-bit; parameter names within one event must differ.</summary>
public interface ITracker
{
    /// <summary>
    /// The manager calls this before it adds the tracker to its list, so it runs ahead of any
    /// report forwarded from there.
    /// </summary>
    void Init();

    /// <summary>
    /// A back end may leave this empty, as FacebookTracker does.
    /// </summary>
    void TrackScreen(string screen);

    void TrackEvent(string _eventName);

    void TrackEvent(string _eventName, string _paramName, string _paramValue);

    void TrackEvent(string _eventName, string _paramName, int _paramValue);

    void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2);

    void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, int _paramValue2);

    void TrackEvent(string _eventName, string _paramName1, int _paramValue1, string _paramName2, int _paramValue2);

    void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, string _paramValue3);

    void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, int _paramValue3);

    void TrackUserProperty(string _propertyName, string _propertyValue);

    void SetCollectDataEnabled(bool isEnabled);
}
