using System.Text.Json;

namespace Plicata.Engine.Sdk;

/// <summary>
/// The desktop's social analytics SDK: it writes every call to the analytics journal and reports itself initialised
/// only <see cref="StartupDelaySeconds"/> of real time after <see cref="Init"/>, as the SDK on a phone takes a while
/// to start. Events logged before then are still written, marked as sent before initialisation.
/// </summary>
public sealed class SocialAnalyticsStandIn : ISocialAnalyticsSdk
{
    public const string SdkName = "social";

    private readonly AnalyticsJournal _journal;
    private Action? _onInitComplete;
    private bool _initRequested;
    private float _secondsLeft;

    public SocialAnalyticsStandIn(AnalyticsJournal journal, float startupDelaySeconds = 4f)
    {
        _journal = journal;
        StartupDelaySeconds = startupDelaySeconds;
    }

    public float StartupDelaySeconds { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>The handler the game gave for the SDK's own screens; the desktop has none, so nothing calls it.</summary>
    public Action<bool>? HideHandler { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        if (_initRequested)
        {
            return;
        }
        _initRequested = true;
        _onInitComplete = onInitComplete;
        HideHandler = onHideUnity;
        _secondsLeft = StartupDelaySeconds;
        _journal.Write(SdkName, "init", static _ => { });
    }

    public void ActivateApp()
    {
        var initialized = IsInitialized;
        _journal.Write(SdkName, "activateApp", w => w.WriteBoolean("initialized", initialized));
    }

    public void LogAppEvent(string logEvent, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var initialized = IsInitialized;
        _journal.Write(SdkName, "logAppEvent", w =>
        {
            w.WriteString("name", logEvent);
            if (valueToSum is float v)
            {
                w.WriteNumber("valueToSum", v);
            }
            else
            {
                w.WriteNull("valueToSum");
            }
            if (parameters is null)
            {
                w.WriteNull("parameters");
            }
            else
            {
                w.WriteStartArray("parameters");
                foreach (var (name, value) in parameters)
                {
                    WriteParameter(w, name, value);
                }
                w.WriteEndArray();
            }
            w.WriteBoolean("initialized", initialized);
        });
    }

    /// <summary>Moves the start-up clock on by real seconds; completion calls the init handler once.</summary>
    public void Update(float unscaledSeconds)
    {
        if (!_initRequested || IsInitialized)
        {
            return;
        }
        _secondsLeft -= float.IsFinite(unscaledSeconds) ? MathF.Max(0f, unscaledSeconds) : 0f;
        if (_secondsLeft <= 0f)
        {
            IsInitialized = true;
            _journal.Write(SdkName, "initialized", static _ => { });
            _onInitComplete?.Invoke();
        }
    }

    private static void WriteParameter(Utf8JsonWriter w, string name, object? value)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        switch (value)
        {
            case string s:
                w.WriteString("type", "string");
                w.WriteString("value", s);
                break;
            case int i:
                w.WriteString("type", "int32");
                w.WriteNumber("value", i);
                break;
            case long l:
                w.WriteString("type", "int64");
                w.WriteNumber("value", l);
                break;
            case float f when float.IsFinite(f):
                w.WriteString("type", "float");
                w.WriteNumber("value", f);
                break;
            case double d when double.IsFinite(d):
                w.WriteString("type", "double");
                w.WriteNumber("value", d);
                break;
            case null:
                w.WriteString("type", "null");
                w.WriteNull("value");
                break;
            default:
                w.WriteString("type", value.GetType().Name);
                w.WriteString("value", value.ToString());
                break;
        }
        w.WriteEndObject();
    }
}
