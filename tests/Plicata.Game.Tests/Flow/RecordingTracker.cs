/*
 * Implements the tracker interface by appending to one list in call order, so a test can read back
 * what was reported and when. Screens and user properties leave no trace.
 */
using Corvane.Tracking;

namespace Plicata.Game.Tests.Flow;

/// <summary>An analytics back end that keeps every event as "name" or "name param=value".</summary>
public sealed class RecordingTracker : ITracker
{
    public List<string> Events { get; } = [];

    public void Init()
    {
    }

    public void TrackScreen(string screen)
    {
    }

    public void TrackEvent(string _eventName) => Events.Add(_eventName);

    public void TrackEvent(string _eventName, string _paramName, string _paramValue) => Events.Add($"{_eventName} {_paramName}={_paramValue}");

    /// <summary>
    /// The number is written as text, so a value of 3 and a value of "3" give the same entry.
    /// </summary>
    public void TrackEvent(string _eventName, string _paramName, int _paramValue) => Events.Add($"{_eventName} {_paramName}={_paramValue}");

    /// <summary>
    /// From two parameters up the values are dropped, so such an entry looks like an event sent
    /// without parameters.
    /// </summary>
    public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2) => Events.Add(_eventName);

    public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, int _paramValue2) => Events.Add(_eventName);

    public void TrackEvent(string _eventName, string _paramName1, int _paramValue1, string _paramName2, int _paramValue2) => Events.Add(_eventName);

    public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, string _paramValue3) => Events.Add(_eventName);

    public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, int _paramValue3) => Events.Add(_eventName);

    public void TrackUserProperty(string _propertyName, string _propertyValue)
    {
    }

    /// <summary>
    /// Ignored, so events are still recorded after collection has been switched off.
    /// </summary>
    public void SetCollectDataEnabled(bool isEnabled)
    {
    }
}
