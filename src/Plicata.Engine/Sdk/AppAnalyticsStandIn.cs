/*
 * Turns each analytics call into one journal entry filed under the SDK name "app". The LogEvent
 * overloads differ only in the parameters they supply: all go through Event, which writes the name
 * and the parameters array, and Parameter writes each element with a type tag. Screen and
 * user-property calls go straight to the journal. The journal is the only state held, so calls
 * need no particular order.
 */
using System.Text.Json;

namespace Plicata.Engine.Sdk;

/// <summary>The desktop's app-analytics SDK: ready from the start, it writes every call to the analytics journal.</summary>
public sealed class AppAnalyticsStandIn : IAppAnalyticsSdk
{
    public const string SdkName = "app";

    private readonly AnalyticsJournal _journal;

    public AppAnalyticsStandIn(AnalyticsJournal journal) => _journal = journal;

    public void LogEvent(string name) => Event(name, static _ => { });

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Event(name, w => Parameter(w, parameterName, "string", v => v.WriteString("value", parameterValue)));

    public void LogEvent(string name, string parameterName, int parameterValue) =>
        Event(name, w => Parameter(w, parameterName, "int32", v => v.WriteNumber("value", parameterValue)));

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        // The array belongs to the caller, who may refill it after this call.
        var copy = (AnalyticsParameter[])parameters.Clone();
        Event(name, w =>
        {
            foreach (var p in copy)
            {
                // A set LongValue decides the type, so 0 still counts as an integer: ("level", 3)
                // gives name "level", type "int64", value 3, where the int overload would tag it
                // "int32".
                if (p.LongValue is long l)
                {
                    Parameter(w, p.Name, "int64", v => v.WriteNumber("value", l));
                }
                else
                {
                    Parameter(w, p.Name, "string", v => v.WriteString("value", p.StringValue));
                }
            }
        });
    }

    public void SetCurrentScreen(string screenName, string screenClass) =>
        _journal.Write(SdkName, "setCurrentScreen", w =>
        {
            w.WriteString("screen", screenName);
            w.WriteString("screenClass", screenClass);
        });

    public void SetUserProperty(string name, string? property) =>
        _journal.Write(SdkName, "setUserProperty", w =>
        {
            w.WriteString("name", name);
            // A null property is written as a JSON null, so the entry keeps its value field.
            w.WriteString("value", property);
        });

    /// <summary>
    /// The callback runs inside the open array, so it may write only whole elements, or none for an
    /// empty array.
    /// </summary>
    private void Event(string name, Action<Utf8JsonWriter> parameters) =>
        _journal.Write(SdkName, "logEvent", w =>
        {
            w.WriteString("name", name);
            w.WriteStartArray("parameters");
            parameters(w);
            w.WriteEndArray();
        });

    /// <summary>
    /// The value callback runs inside the open object and must write a named property, not a bare
    /// value.
    /// </summary>
    private static void Parameter(Utf8JsonWriter w, string name, string type, Action<Utf8JsonWriter> value)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        w.WriteString("type", type);
        value(w);
        w.WriteEndObject();
    }
}
