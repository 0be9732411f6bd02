/*
 * Plays the fully booted game and checks what its analytics journal and ad overlay show for real
 * clicks. Every test boots its own game on a fresh data folder and disposes it at the end, so
 * journals and profiles are not shared. Time passes only when a test steps frames, so waits are
 * written as seconds of the world's clock. The ad tests compare the overlay, the player's level
 * and the journal before and after each close.
 */
using Corvane.Ads;
using Corvane.Tracking;
using Plicata.Engine.Device;
using Plicata.Engine.Sdk;

namespace Plicata.Game.Tests.Flow;

/// <summary>The game as the executable composes it: its own analytics back ends, ad settings, unit ids and overlay.</summary>
public sealed class BootedGameTests
{
    /// <summary>
    /// Follows the same platform split as the scene builder's unit tables, so the expected ids
    /// match whichever platform runs the tests.
    /// </summary>
    private static Dictionary<AdsType, string> GameUnits() =>
        DevicePlatform.IsIOS ? MainSceneBuilder.IosUnits() : MainSceneBuilder.AndroidUnits();

    [Fact]
    public void Both_analytics_back_ends_write_the_first_level_to_the_journal_in_the_data_folder()
    {
        using var game = BootedGame.Boot();

        Assert.True(File.Exists(game.JournalFile), "no analytics journal was written");
        // The whole list is compared, so an extra or repeated event fails too. An event with
        // exactly one parameter is rendered as "name param=value".
        Assert.Equal(["play_level level=1"], game.AppEvents());

        // The social SDK starts a moment later; the report made before then goes out once it has waited.
        game.StepSeconds(FacebookTracker.LogDelaySeconds + 0.5);
        var social = game.Journal().Where(e => e.GetProperty("sdk").GetString() == SocialAnalyticsStandIn.SdkName).ToList();
        Assert.Contains(social, e => e.GetProperty("call").GetString() == "init");
        // Exactly one event means the early report was neither lost during the wait nor sent
        // twice.
        var played = Assert.Single(social, e => e.GetProperty("call").GetString() == "logAppEvent");
        Assert.Equal(TrackingEvent.Play_Level, played.GetProperty("name").GetString());
        var parameter = Assert.Single(played.GetProperty("parameters").EnumerateArray());
        Assert.Equal("level", parameter.GetProperty("name").GetString());
        Assert.Equal("1", parameter.GetProperty("value").GetString());
    }

    [Fact]
    public void Interstitials_show_between_levels_only_once_the_gap_since_the_last_one_is_over()
    {
        using var game = BootedGame.BootWithAds();
        game.UntilAdsLoaded();
        var unit = GameUnits()[AdsType.Interstitial];
        Assert.True(game.AdSdk.IsInterstitialReady(unit), "no interstitial loaded on the game's unit");
        // Read before any interstitial has shown; the gap after a close is measured against the
        // game's interval constant instead.
        var firstGap = game.Ads.nextInterTime;

        // Inside the first gap: the next level follows at once.
        game.Complete();
        // Completing a level itself runs at least 90 frames, or 1.5 seconds. This confirms the gap
        // is still open, without which the missing overlay below would prove nothing.
        Assert.True(game.SecondsSinceAdsCreated < firstGap);
        game.Click(game.NextButton);
        Assert.False(game.AdSdk.Overlay.IsShowing);
        Assert.Equal(2, game.Game.Profile!.Level);

        // Past it: the interstitial is up on the game's unit and the next level waits for it to close.
        game.StepSeconds(firstGap - game.SecondsSinceAdsCreated + 0.5);
        game.Complete();
        game.Click(game.NextButton);
        Assert.Equal(AdOverlayKind.Interstitial, game.AdSdk.Overlay.Kind);
        Assert.Equal(unit, game.AdSdk.Overlay.UnitId);
        // The level is still 2 while the ad is up; it moves to 3 only after the close below.
        Assert.Equal(2, game.Game.Profile!.Level);
        Assert.Contains(TrackingEvent.Event_Inter_Watched, game.AppEvents());

        // The close control is clicked only after its delay has run out, and one more frame is
        // stepped before the result is checked.
        game.StepSeconds(AdMediationStandIn.InterstitialCloseDelaySeconds + 0.1);
        game.Click(game.Overlay.CardClose);
        game.Step();
        Assert.False(game.AdSdk.Overlay.IsShowing);
        Assert.Equal(3, game.Game.Profile!.Level);
        var closedAt = game.SecondsSinceAdsCreated;

        // The gap now runs from the close, at the game's interval.
        game.Complete();
        Assert.True(game.SecondsSinceAdsCreated - closedAt < GameManager.InterstitialIntervalSeconds);
        game.Click(game.NextButton);
        Assert.False(game.AdSdk.Overlay.IsShowing);
        Assert.Equal(4, game.Game.Profile!.Level);

        game.StepSeconds(GameManager.InterstitialIntervalSeconds - (game.SecondsSinceAdsCreated - closedAt) + 0.5);
        game.Complete();
        game.Click(game.NextButton);
        Assert.Equal(AdOverlayKind.Interstitial, game.AdSdk.Overlay.Kind);
        Assert.Equal(2, game.AppEvents().Count(e => e == TrackingEvent.Event_Inter_Watched));
    }

    [Theory]
    [InlineData("always", true)]
    [InlineData("never", false)]
    public void The_hint_button_plays_the_rewarded_video_and_the_hint_follows_only_a_video_watched_to_its_end(string fill, bool filled)
    {
        using var game = BootedGame.BootWithAds(fill);
        if (filled)
        {
            game.UntilAdsLoaded();
        }
        else
        {
            // Nothing will ever load here, so waiting for ads would fail. Two seconds outlast the
            // half-second start and half-second load delays, so a fill would have shown by now.
            game.StepSeconds(2);
            Assert.False(game.Ads.IsRewardedVideoLoaded());
        }

        game.Click(game.Ui.mainPanel!.btnHint!);

        if (!filled)
        {
            Assert.False(game.AdSdk.Overlay.IsShowing);
            // Half a second of frames gives a late hint the chance to appear before its absence is
            // asserted.
            game.Step(30);
            Assert.False(GamePlayController.IsHint);
            // Matched by prefix because the journal helper may append a parameter to the name.
            Assert.DoesNotContain(game.AppEvents(), e => e.StartsWith(TrackingEvent.Event_Reward_Completed, StringComparison.Ordinal));
            return;
        }
        Assert.Equal(AdOverlayKind.Rewarded, game.AdSdk.Overlay.Kind);
        Assert.Equal(GameUnits()[AdsType.Rewarded], game.AdSdk.Overlay.UnitId);
        Assert.Contains(TrackingEvent.Event_Reward_Watched, game.AppEvents());
        // The overlay takes the clicks meanwhile: a second tap on the hint button asks for nothing more.
        game.Click(game.Ui.mainPanel!.btnHint!);
        Assert.False(GamePlayController.IsHint);

        // The reward must be earned while the video is still up; the hint itself starts only once
        // the video is closed.
        game.StepSeconds(AdMediationStandIn.RewardedVideoSeconds + 0.1);
        Assert.True(game.AdSdk.Overlay.RewardEarned);
        game.Click(game.Overlay.VideoClose);
        game.Step();

        Assert.False(game.AdSdk.Overlay.IsShowing);
        Assert.True(GamePlayController.IsHint);
        // A single entry also shows that the second tap on the hint button did not lead to another
        // reward.
        Assert.Equal(["reward_completed level=1"], game.AppEvents().Where(e => e.StartsWith(TrackingEvent.Event_Reward_Completed, StringComparison.Ordinal)));
    }
}
