using Plicata.Engine.Sdk;

namespace Plicata.Game.Tests.Flow;

/// <summary>
/// The app-analytics SDK the game's own back end reports to, keeping every event as "name" or "name param=value"
/// (events of several parameters by name alone). Recording at the SDK leaves the tracking manager and the back ends
/// the scene built in place.
/// </summary>
public sealed class RecordingAppAnalytics : IAppAnalyticsSdk
{
    public List<string> Events { get; } = [];

    public void LogEvent(string name) => Events.Add(name);

    public void LogEvent(string name, string parameterName, string parameterValue) => Events.Add($"{name} {parameterName}={parameterValue}");

    public void LogEvent(string name, string parameterName, int parameterValue) => Events.Add($"{name} {parameterName}={parameterValue}");

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Events.Add(name);

    public void SetCurrentScreen(string screenName, string screenClass)
    {
    }

    public void SetUserProperty(string name, string? property)
    {
    }
}
