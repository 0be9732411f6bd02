namespace Plicata.Engine.Sdk;

/// <summary>One parameter of an app-analytics event: a name and either a string or a 64-bit integer.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value)
    {
        Name = name;
        StringValue = value;
    }

    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        LongValue = value;
    }

    public string Name { get; }

    public string? StringValue { get; }

    public long? LongValue { get; }
}

/// <summary>
/// The app-analytics SDK: it starts by itself and logs events by name alone, with one string or one 32-bit integer
/// parameter, or with an array of parameters; it also records the current screen and user properties.
/// </summary>
public interface IAppAnalyticsSdk
{
    void LogEvent(string name);

    void LogEvent(string name, string parameterName, string parameterValue);

    void LogEvent(string name, string parameterName, int parameterValue);

    void LogEvent(string name, params AnalyticsParameter[] parameters);

    void SetCurrentScreen(string screenName, string screenClass);

    void SetUserProperty(string name, string? property);
}
