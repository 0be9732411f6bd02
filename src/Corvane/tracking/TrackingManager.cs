/*
 * Fans each static report out to the analytics back ends of the current world. On Init the manager
 * turns its configured types into trackers, starts each one and stores them in that world's
 * Reports state, which also holds the collection switch. The static methods find that state
 * through Reports.Current at each call, so they need no reference to the manager. Events and user
 * properties check the switch first, then go to the trackers one after another on the caller's
 * thread.
 */
using Corvane.Core.Runtime.Singletons;
using Plicata.Engine;
using Plicata.Engine.Scene;
using Plicata.Engine.Sdk;

namespace Corvane.Tracking;

/// <summary>
/// The one façade game code reports analytics through. It builds its back ends from <see cref="trackerTypes"/> at
/// creation (before every other component) and forwards each report to all of them in list order. Events and user
/// properties are dropped while <see cref="CanCollectUserData"/> is off; screens are always forwarded. A report made
/// before the back ends exist goes nowhere.
/// </summary>
[Singleton("AdManger", true)]
[ExecutionOrder(-5000)]
public class TrackingManager : Singleton<TrackingManager>
{
    /// <summary>
    /// Read once, in Init, so later changes to this list build or remove nothing. Order sets the
    /// forwarding order, and a type listed twice gets two trackers, which each receive every
    /// report.
    /// </summary>
    public List<TrackerType> trackerTypes = [];

    /// <summary>The current world's back ends, or null before its manager has built them.</summary>
    public static List<ITracker>? trackers
    {
        get => Reports.Current.trackers;
        set => Reports.Current.trackers = value;
    }

    /// <summary>Whether the current world forwards events and user properties.</summary>
    public static bool CanCollectUserData
    {
        get => Reports.Current.CanCollectUserData;
        set => Reports.Current.CanCollectUserData = value;
    }

    /// <summary>
    /// Stands in an empty list while none is built, so the loops below need no null check. That
    /// list is not stored; adding to it would register nothing.
    /// </summary>
    private static List<ITracker> Trackers => trackers ?? [];

    public override void Init()
    {
        var types = trackerTypes ?? [];
        var built = new List<ITracker>(types.Count);
        // Stored in this manager's own world before it is filled: a report made while a tracker is
        // starting reaches only the trackers already added.
        world.State<Reports>().trackers = built;
        foreach (var type in types)
        {
            // The Facebook tracker takes this manager as host because its delayed reports run as
            // routines on it. A value with no case gives null and is skipped, so the rest of the
            // list is still built.
            ITracker? tracker = type switch
            {
                TrackerType.Facebook => new FacebookTracker(this, PlatformSdks.SocialAnalytics),
                TrackerType.Firebase => new FirebaseTracker(PlatformSdks.AppAnalytics),
                _ => null,
            };
            if (tracker == null)
            {
                continue;
            }
            // Started before it is added, so a tracker whose Init throws is never in the list; the
            // exception also ends the loop, leaving the earlier trackers in place.
            tracker.Init();
            built.Add(tracker);
        }
    }

    public static void TrackScreen(string screen)
    {
        // No switch is checked here, unlike in the event methods. An exception from one tracker
        // keeps the call from those after it.
        foreach (var t in Trackers)
        {
            t.TrackScreen(screen);
        }
    }

    public static void TrackEvent(string _eventName)
    {
        if (!CanCollectUserData)
        {
            return;
        }
        foreach (var t in Trackers)
        {
            t.TrackEvent(_eventName);
        }
    }

    public static void TrackEvent(string _eventName, string _paramName, string _paramValue)
    {
        if (!CanCollectUserData)
        {
            return;
        }
        foreach (var t in Trackers)
        {
            t.TrackEvent(_eventName, _paramName, _paramValue);
        }
    }

    /// <summary>
    /// The compiler picks this overload by the value's type: 5 arrives as a number, "5" goes to the
    /// string overload above.
    /// </summary>
    public static void TrackEvent(string _eventName, string _paramName, int _paramValue)
    {
        if (!CanCollectUserData)
        {
            return;
        }
        foreach (var t in Trackers)
        {
            t.TrackEvent(_eventName, _paramName, _paramValue);
        }
    }

    public static void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2)
    {
        if (!CanCollectUserData)
        {
            return;
        }
        foreach (var t in Trackers)
        {
            t.TrackEvent(_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2);
        }
    }

    public static void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, int _paramValue2)
    {
        if (!CanCollectUserData)
        {
            return;
        }
        foreach (var t in Trackers)
        {
            t.TrackEvent(_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2);
        }
    }

    public static void TrackEvent(string _eventName, string _paramName1, int _paramValue1, string _paramName2, int _paramValue2)
    {
        if (!CanCollectUserData)
        {
            return;
        }
        foreach (var t in Trackers)
        {
            t.TrackEvent(_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2);
        }
    }

    public static void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, string _paramValue3)
    {
        if (!CanCollectUserData)
        {
            return;
        }
        foreach (var t in Trackers)
        {
            t.TrackEvent(_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2, _paramName3, _paramValue3);
        }
    }

    public static void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, int _paramValue3)
    {
        if (!CanCollectUserData)
        {
            return;
        }
        foreach (var t in Trackers)
        {
            t.TrackEvent(_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2, _paramName3, _paramValue3);
        }
    }

    public static void TrackUserProperty(string _propertyName, string _propertyValue)
    {
        if (!CanCollectUserData)
        {
            return;
        }
        foreach (var t in Trackers)
        {
            t.TrackUserProperty(_propertyName, _propertyValue);
        }
    }

    /// <summary>
    /// Sets the manager's switch first, which decides whether events are forwarded at all, then
    /// tells each tracker. With no trackers built the switch is still stored in the world's state.
    /// </summary>
    public static void SetEnableUserDataCollected(bool isEnabled)
    {
        CanCollectUserData = isEnabled;
        foreach (var t in Trackers)
        {
            t.SetCollectDataEnabled(isEnabled);
        }
    }

    /// <summary>A world's back ends and its collection switch: each world reports through its own.</summary>
    private sealed class Reports
    {
        public List<ITracker>? trackers;

        /// <summary>
        /// Collection is on in a new world until SetEnableUserDataCollected or the property turns
        /// it off.
        /// </summary>
        public bool CanCollectUserData = true;

        /// <summary>
        /// Looked up afresh each time and not cached, so a change of current world takes effect at
        /// the next call.
        /// </summary>
        public static Reports Current => EngineServices.Current.State.Get<Reports>();
    }
}
