using System.Collections;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Routines;
using Plicata.Engine.Scene;
using Plicata.Engine.Sdk;

namespace Corvane.Tracking;

/// <summary>
/// The social-network back end. Events reported before its SDK has started wait three seconds of real time on the
/// frame loop (a routine on the tracking manager), then go out whether or not the SDK is ready by then; each
/// deferred report keeps its own arguments and fills the shared parameter map only just before it logs.
/// </summary>
public sealed class FacebookTracker : ITracker
{
    /// <summary>How long a report made before the SDK is ready waits, once.</summary>
    public const float LogDelaySeconds = 3f;

    public bool canCollectData = true;
    public Dictionary<string, object>? parameters;

    private readonly Component host;
    private readonly ISocialAnalyticsSdk sdk;

    /// <param name="host">The component whose routines carry the deferred reports; it must outlive them.</param>
    public FacebookTracker(Component host, ISocialAnalyticsSdk sdk)
    {
        this.host = host;
        this.sdk = sdk;
    }

    public void Init()
    {
        parameters = new Dictionary<string, object>(5);
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
        }
        else
        {
            sdk.Init(InitCallback, OnHideUnity);
        }
    }

    public void InitCallback()
    {
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
        }
        else
        {
            Log.Info("Failed to Initialize the Facebook SDK");
        }
    }

    /// <summary>The SDK's own screens cover the game (false) or leave it (true): the game stands still meanwhile.</summary>
    public void OnHideUnity(bool isGameShown)
    {
        if (!host.IsDestroyed)
        {
            host.world.TimeScale = isGameShown ? 1f : 0f;
        }
    }

    public void TrackScreen(string screen)
    {
    }

    // Each report is a static lambda over its arguments, so a report to a ready SDK allocates no closure.
    public void TrackEvent(string _eventName) =>
        TryToLogEvent(_eventName, static (t, e) => t.sdk.LogAppEvent(e, 1f, null));

    public void TrackEvent(string _eventName, string _paramName, string _paramValue) =>
        TryToLogEvent((_eventName, _paramName, _paramValue), static (t, a) => t.LogWith(a.Item1, (a.Item2, a.Item3)));

    public void TrackEvent(string _eventName, string _paramName, int _paramValue) =>
        TryToLogEvent((_eventName, _paramName, _paramValue), static (t, a) => t.LogWith(a.Item1, (a.Item2, a.Item3)));

    public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2) =>
        TryToLogEvent((_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2),
            static (t, a) => t.LogWith(a.Item1, (a.Item2, a.Item3), (a.Item4, a.Item5)));

    public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, int _paramValue2) =>
        TryToLogEvent((_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2),
            static (t, a) => t.LogWith(a.Item1, (a.Item2, a.Item3), (a.Item4, a.Item5)));

    public void TrackEvent(string _eventName, string _paramName1, int _paramValue1, string _paramName2, int _paramValue2) =>
        TryToLogEvent((_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2),
            static (t, a) => t.LogWith(a.Item1, (a.Item2, a.Item3), (a.Item4, a.Item5)));

    public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, string _paramValue3) =>
        TryToLogEvent((_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2, _paramName3, _paramValue3),
            static (t, a) => t.LogWith(a.Item1, (a.Item2, a.Item3), (a.Item4, a.Item5), (a.Item6, a.Item7)));

    public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, int _paramValue3) =>
        TryToLogEvent((_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2, _paramName3, _paramValue3),
            static (t, a) => t.LogWith(a.Item1, (a.Item2, a.Item3), (a.Item4, a.Item5), (a.Item6, a.Item7)));

    public void TrackUserProperty(string _propertyName, string _propertyValue)
    {
    }

    public void SetCollectDataEnabled(bool isEnabled) => canCollectData = isEnabled;

    /// <summary>Runs the report now when the SDK is ready; otherwise once, after <see cref="LogDelaySeconds"/>.</summary>
    public void TryToLogEvent(Action logTask)
    {
        if (sdk.IsInitialized)
        {
            logTask();
            return;
        }
        if (host.IsDestroyed || !host.sceneObject.activeInHierarchy)
        {
            // Nothing left to carry the wait: sending now beats losing the report.
            logTask();
            return;
        }
        host.StartRoutine(LogLater(logTask));
    }

    // TryToLogEvent for a report given as its arguments and a static lambda: only a deferred report makes a closure.
    private void TryToLogEvent<TArgs>(TArgs args, Action<FacebookTracker, TArgs> report)
    {
        if (sdk.IsInitialized)
        {
            report(this, args);
            return;
        }
        TryToLogEvent(() => report(this, args));
    }

    private static IEnumerator LogLater(Action logTask)
    {
        // Real time: the hide handler may have stopped the game's clock.
        yield return Wait.SecondsUnscaled(LogDelaySeconds);
        logTask();
    }

    private void LogWith(string eventName, params ReadOnlySpan<(string Name, object Value)> pairs)
    {
        var map = parameters ??= new Dictionary<string, object>(5);
        map.Clear();
        foreach (var (name, value) in pairs)
        {
            // Names must differ; should one repeat, the later value wins rather than the report failing.
            map[name] = value;
        }
        sdk.LogAppEvent(eventName, null, map);
    }
}
