namespace Plicata.Engine.Sdk;

/// <summary>
/// The social network's analytics SDK: it initialises once (reporting completion through a callback, and telling
/// the game when its own screens hide or show it), activates the app, and logs app events with an optional value to
/// sum and an optional map of parameters whose values are strings or integers.
/// </summary>
public interface ISocialAnalyticsSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts initialisation. <paramref name="onHideUnity"/> gets true when the game is shown again, false when covered.</summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    void ActivateApp();

    /// <summary>Logs one app event. The parameter map is read during the call and not kept.</summary>
    void LogAppEvent(string logEvent, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null);
}
