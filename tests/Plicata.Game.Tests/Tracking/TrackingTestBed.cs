/*
 * Prepares a world and two recording SDKs for a test, and resets the static PlatformSdks before
 * and after it so that no recorder carries over. CreateManager then starts a manager with the
 * wanted back ends, and Step moves time on in fixed frames.
 */
using Corvane.Tracking;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Sdk;

namespace Plicata.Game.Tests.Tracking;

/// <summary>A fresh process's tracking state over recording SDKs, on a headless world stepped in half seconds.</summary>
public class TrackingTestBed : IDisposable
{
    public const float Frame = 0.5f;

    public TrackingTestBed()
    {
        PlatformSdks.Reset();
        World = new World(new HeadlessBackend()) { RethrowHookExceptions = true };
        App = new RecordingAppSdk(Timeline);
        // Up by default; a test that needs Init to run sets this to false before CreateManager.
        Social = new RecordingSocialSdk(Timeline) { IsInitialized = true };
        PlatformSdks.AppAnalytics = App;
        PlatformSdks.SocialAnalytics = Social;
    }

    public World World { get; }

    public List<string> Timeline { get; } = [];

    public RecordingAppSdk App { get; }

    public RecordingSocialSdk Social { get; }

    public TrackingManager CreateManager(params TrackerType[] trackerTypes)
    {
        var obj = World.CreateObject("TrackingManager");
        // Kept inactive until trackerTypes is filled, because activation starts the manager, which
        // builds its trackers from that list.
        obj.SetActive(false);
        var manager = obj.AddComponent<TrackingManager>();
        manager.trackerTypes = [.. trackerTypes];
        obj.SetActive(true);
        return manager;
    }

    public void Step(float seconds)
    {
        // Runs whole frames and rounds up: 2.5 gives five frames, 0.7 gives two, and zero or less
        // gives none.
        for (var t = 0f; t < seconds; t += Frame)
        {
            World.Step(Frame);
        }
    }

    public virtual void Dispose()
    {
        PlatformSdks.Reset();
    }
}
