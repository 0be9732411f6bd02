using Corvane.Tracking;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Sdk;
using Plicata.Engine.Storage;
using Plicata.Game.Tests.Board;

namespace Plicata.Game.Tests.Tracking;

/// <summary>The tracking manager of the "Main" scene as the game composes it, with nothing set after the build.</summary>
public sealed class MainSceneTrackingTests : IDisposable
{
    public MainSceneTrackingTests()
    {
        PlatformSdks.Reset();
    }

    public void Dispose()
    {
        PlatformSdks.Reset();
    }

    /// <summary>Notes, when the social back end starts it, which of the scene's other services were awake already.</summary>
    private sealed class WitnessSocialSdk : ISocialAnalyticsSdk
    {
        public List<string>? AwakeAtInit { get; private set; }

        public bool IsInitialized => true;

        public void Init(Action onInitComplete, Action<bool> onHideUnity)
        {
        }

        public void ActivateApp() => AwakeAtInit ??=
        [
            .. new (string Name, object? Instance)[]
            {
                ("AdManager", Corvane.Ads.AdManager.Instance),
                ("GamePlayController", GamePlayController.Instance),
                ("GameManager", GameManager.Instance),
                ("UIMainManager", UIMainManager.Instance),
            }.Where(s => s.Instance != null).Select(s => s.Name),
        ];

        public void LogAppEvent(string logEvent, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
        {
        }
    }

    [Fact]
    public void The_tracking_manager_wakes_first_with_the_back_ends_the_scene_lists()
    {
        var world = new World(new HeadlessBackend(540, 960)) { RethrowHookExceptions = true, Preferences = new PreferenceStore() };
        var content = GameContent.Load(world, new ContentPaths(BoardScene.ContentRoot()));
        GameScenes.Register(world, content);
        var social = new WitnessSocialSdk();
        PlatformSdks.SocialAnalytics = social;
        PlatformSdks.AppAnalytics = new RecordingAppSdk([]);

        world.LoadScene(GameScenes.MainName);

        var manager = TrackingManager.Instance!;
        Assert.Equal([TrackerType.Firebase, TrackerType.Facebook], manager.trackerTypes);
        Assert.Equal([typeof(FirebaseTracker), typeof(FacebookTracker)], TrackingManager.trackers!.Select(t => t.GetType()));
        Assert.True(world.IsKeptAcrossLoads(manager.sceneObject));
        // Built first in the scene's creation, before any service of default order had woken.
        Assert.Equal([], social.AwakeAtInit!);
        Assert.NotNull(GameManager.Instance);
    }
}
