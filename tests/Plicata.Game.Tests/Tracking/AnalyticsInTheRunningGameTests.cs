using System.Text.Json;
using Corvane.Ads;
using Corvane.Tracking;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Sdk;
using Plicata.Engine.Storage;
using Plicata.Game.Tests.Board;

namespace Plicata.Game.Tests.Tracking;

/// <summary>
/// The game booted as the executable boots it, over a data folder and the desktop's SDK stand-ins: the tracking
/// manager's back ends come from the scene alone, and what the game reports lands in the analytics journal.
/// </summary>
public sealed class AnalyticsInTheRunningGameTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("plicata-analytics-").FullName;
    private readonly World _world;

    public AnalyticsInTheRunningGameTests()
    {
        PlatformSdks.Reset();
        // A player's own ad SDK key, kept in the data folder, so that the ad stand-in fills.
        var preferences = new PreferenceStore(_dataFolder);
        preferences.SetString(AdSdkKey.SettingName, string.Concat(Enumerable.Repeat("Ab3-_", 17)) + "z");
        Assert.True(preferences.Save());
        _world = new World(new HeadlessBackend(540, 960, Frame)) { RethrowHookExceptions = true };
        Assert.True(GameBoot.Start(_world, _dataFolder, BoardScene.ContentRoot(), ["--ads-load-delay=0.1", "--ads-init-delay=0.1"]));
    }

    public void Dispose()
    {
        PlatformSdks.Reset();
        Directory.Delete(_dataFolder, true);
    }

    /// <summary>Interstitials are paced by the wall clock; this one lives far enough ahead that the pacing allows one.</summary>
    private sealed class ClockAhead : ILocalClock
    {
        public DateTime Now => DateTime.Now.AddHours(1);
    }

    private AdMediationStandIn Ads => (AdMediationStandIn)PlatformSdks.AdMediation;

    private void Step(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            _world.Step(Frame);
        }
    }

    private void StepUntil(Func<bool> condition, float seconds, string what)
    {
        for (var t = 0f; t < seconds && !condition(); t += Frame)
        {
            _world.Step(Frame);
        }
        Assert.True(condition(), what);
    }

    /// <summary>(sdk, event name) of every event line in the journal, in file order.</summary>
    private List<(string Sdk, string Name)> JournalEvents()
    {
        var path = Path.Combine(_dataFolder, AnalyticsJournal.FileName);
        Assert.True(File.Exists(path), "analytics.jsonl was never written");
        var events = new List<(string, string)>();
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var call = root.GetProperty("call").GetString();
            if (call is "logEvent" or "logAppEvent")
            {
                events.Add((root.GetProperty("sdk").GetString()!, root.GetProperty("name").GetString()!));
            }
        }
        return events;
    }

    /// <summary>Watches the rewarded video the last request showed to its end and closes it.</summary>
    private void WatchRewardedToTheEnd()
    {
        StepUntil(() => Ads.Overlay.Kind == AdOverlayKind.Rewarded, 1f, "no rewarded video came up");
        StepUntil(() => Ads.Overlay.RewardEarned, 10f, "the video never paid");
        Assert.True(Ads.Close());
        Step(0.2f);
    }

    [Fact]
    public void The_scene_alone_gives_the_tracking_manager_both_back_ends_and_every_report_reaches_the_journal()
    {
        StepUntil(() => GamePlayController.CurrentLevel != null && GamePlayController.IsCanPlay, 10f, "the first level never became playable");

        Assert.Equal([typeof(FirebaseTracker), typeof(FacebookTracker)], TrackingManager.trackers!.Select(t => t.GetType()));
        Assert.Contains(("app", "play_level"), JournalEvents());

        // A hint, paid for by a video watched to its end.
        StepUntil(() => AdManager.Instance!.IsRewardedVideoLoaded(), 15f, "no rewarded video loaded");
        GamePlayController.Instance!.OnClickHint();
        WatchRewardedToTheEnd();

        // A theme the player has earned, unlocked from the picker by a video.
        var ui = UIMainManager.Instance!;
        GameManager.Instance!.Profile!.ThemesState[1] = -1;
        ui.themePanel!.Show();
        StepUntil(() => AdManager.Instance!.IsRewardedVideoLoaded(), 15f, "no second rewarded video loaded");
        ui.themePanel.ItemThemes[1].OnClick();
        WatchRewardedToTheEnd();
        ui.themePanel.Hide();

        // The next level after a win, behind an interstitial.
        AdManager.Instance!.clock = new ClockAhead();
        GamePlayController.Instance.CompleteLevel();
        Step(1f);
        ui.winPanel!.OnClickNext();
        StepUntil(() => Ads.Overlay.Kind == AdOverlayKind.Interstitial, 1f, "no interstitial came up");
        StepUntil(() => Ads.Overlay.CloseButtonVisible, 5f, "the interstitial never offered its close button");
        Assert.True(Ads.Close());

        // The social back end holds its reports until its SDK is up, then sends them.
        Step(4f);
        var events = JournalEvents();
        foreach (var sdk in new[] { "app", "social" })
        {
            foreach (var name in new[] { "play_level", "reward_watched", "reward_completed", "unlock_theme", "interstitial_watched" })
            {
                Assert.Contains((sdk, name), events);
            }
        }
    }
}
