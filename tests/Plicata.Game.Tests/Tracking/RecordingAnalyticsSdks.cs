/*
 * Fakes of the app and social analytics SDKs that turn each call into one line of text and append
 * it to a list supplied by the test. Handing the same list to both lets a test check the order of
 * calls across the SDKs as well as their content. Event parameters are written as name=type:value,
 * so a line also tells which overload or runtime type a value came through.
 */
using Plicata.Engine.Sdk;

namespace Plicata.Game.Tests.Tracking;

/// <summary>An app-analytics SDK that writes each call, with the form it came through, to a shared timeline.</summary>
public sealed class RecordingAppSdk(List<string> timeline, string name = "app") : IAppAnalyticsSdk
{
    public void LogEvent(string eventName) => timeline.Add($"{name} {eventName}");

    public void LogEvent(string eventName, string parameterName, string parameterValue) =>
        timeline.Add($"{name} {eventName} {parameterName}=string:{parameterValue}");

    public void LogEvent(string eventName, string parameterName, int parameterValue) =>
        timeline.Add($"{name} {eventName} {parameterName}=int32:{parameterValue}");

    /// <summary>
    /// A parameter with a LongValue prints as int64 and one without falls back to its StringValue,
    /// so s="x" with n=-7 ends in "s=string:x n=int64:-7".
    /// </summary>
    public void LogEvent(string eventName, params AnalyticsParameter[] parameters) =>
        timeline.Add($"{name} {eventName} " + string.Join(" ", parameters.Select(p =>
            p.LongValue is long l ? $"{p.Name}=int64:{l}" : $"{p.Name}=string:{p.StringValue}")));

    public void SetCurrentScreen(string screenName, string screenClass) => timeline.Add($"{name} screen {screenName} {screenClass}");

    public void SetUserProperty(string propertyName, string? property) => timeline.Add($"{name} property {propertyName}={property}");
}

/// <summary>A social analytics SDK whose readiness the test sets and whose calls go to a shared timeline.</summary>
public sealed class RecordingSocialSdk(List<string> timeline) : ISocialAnalyticsSdk
{
    public bool IsInitialized { get; set; }

    /// <summary>
    /// Keeps the callback passed to the latest Init, so the test decides when start-up completes;
    /// null until Init has run.
    /// </summary>
    public Action? InitComplete { get; private set; }

    public Action<bool>? HideHandler { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        timeline.Add("social init");
        InitComplete = onInitComplete;
        HideHandler = onHideUnity;
    }

    public void ActivateApp() => timeline.Add("social activate");

    public void LogAppEvent(string logEvent, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        // The invariant culture keeps the decimal point the same on any machine, and a missing sum
        // prints as "none".
        var text = $"social {logEvent} sum={(valueToSum is float v ? v.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}";
        if (parameters != null)
        {
            // The label is the runtime type of the boxed value, so an int prints as Int32 here but
            // as int32 in the app recorder.
            text += " " + string.Join(" ", parameters.Select(p => $"{p.Key}={p.Value.GetType().Name}:{p.Value}"));
        }
        timeline.Add(text);
    }
}
