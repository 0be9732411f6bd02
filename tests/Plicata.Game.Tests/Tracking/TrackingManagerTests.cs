/*
 * Checks how TrackingManager's static calls fan out to the app and social back ends, by comparing
 * exact lines in the shared Timeline. A typical test creates a manager through the base class,
 * clears the Timeline to drop what start-up wrote, sends reports and compares.
 * Social.IsInitialized has to be set before the manager is created when a test needs Init to run,
 * because start-up picks between Init and activation by it. xUnit makes a new instance for each
 * test case, so the base constructor's reset runs before each one.
 */
using Corvane.Tracking;
using Plicata.Engine.Diagnostics;

namespace Plicata.Game.Tests.Tracking;

public sealed class TrackingManagerTests : TrackingTestBed
{
    [Fact]
    public void Reports_reach_every_back_end_in_list_order_and_a_type_listed_twice_twice()
    {
        // Firebase is listed twice, so an event gives three lines but a screen only two, as the
        // social back end sends nothing for screens.
        CreateManager(TrackerType.Firebase, TrackerType.Facebook, TrackerType.Firebase);
        Timeline.Clear();

        TrackingManager.TrackEvent("play_level", "level", "4");
        TrackingManager.TrackScreen("home");

        Assert.Equal(
        [
            "app play_level level=string:4",
            "social play_level sum=none level=String:4",
            "app play_level level=string:4",
            "app screen home screenview",
            "app screen home screenview",
        ], Timeline);
        Assert.Equal(3, TrackingManager.trackers!.Count);
    }

    [Fact]
    public void Start_up_runs_each_back_end_init_as_it_is_built()
    {
        Social.IsInitialized = false;

        // The value 7 matches no back end and is passed over without an exception, so only the two
        // Facebook entries leave a tracker and an init line.
        CreateManager(TrackerType.Facebook, (TrackerType)7, TrackerType.Facebook);

        Assert.Equal(["social init", "social init"], Timeline);
        Assert.All(TrackingManager.trackers!, t => Assert.IsType<FacebookTracker>(t));
    }

    [Fact]
    public void With_no_back_ends_or_before_start_up_every_report_does_nothing()
    {
        // No manager has been created in this world yet; the calls pass if they neither throw nor
        // write to the Timeline.
        TrackingManager.TrackEvent("before_start_up");
        TrackingManager.TrackScreen("before_start_up");
        TrackingManager.SetEnableUserDataCollected(true);

        CreateManager();
        TrackingManager.TrackEvent("a", "b", 1, "c", 2);
        TrackingManager.TrackUserProperty("p", "v");
        TrackingManager.TrackScreen("s");

        Assert.Empty(Timeline);
        Assert.Empty(TrackingManager.trackers!);
    }

    [Fact]
    public void Without_consent_events_and_user_properties_are_dropped_but_screens_still_go_out()
    {
        CreateManager(TrackerType.Firebase, TrackerType.Facebook);
        Timeline.Clear();

        // Consent is checked on the way to events and user properties but not to screens, so of
        // the six reports below only the last leaves a line.
        TrackingManager.SetEnableUserDataCollected(false);
        TrackingManager.TrackEvent("reward_watched");
        TrackingManager.TrackEvent("play_level", "level", "2");
        TrackingManager.TrackEvent("a", "b", 3);
        TrackingManager.TrackEvent("a", "b", "c", "d", "e", "f", 4);
        TrackingManager.TrackUserProperty("player_level", "9");
        TrackingManager.TrackScreen("theme_picker");

        Assert.Equal(["app screen theme_picker screenview"], Timeline);
        Assert.False(TrackingManager.CanCollectUserData);
        // The default arm yields true, so a tracker of an unexpected type fails the assertion
        // instead of slipping through.
        Assert.All(TrackingManager.trackers!, t => Assert.False(t switch
        {
            FirebaseTracker f => f.canCollectData,
            FacebookTracker s => s.canCollectData,
            _ => true,
        }));

        // Consent can be given back while running: the property dropped before now goes out, and
        // the last line of the Timeline shows it.
        TrackingManager.SetEnableUserDataCollected(true);
        TrackingManager.TrackUserProperty("player_level", "9");
        Assert.Equal("app property player_level=9", Timeline[^1]);
    }

    [Fact]
    public void The_app_back_end_sends_32_bit_integers_alone_and_64_bit_ones_in_arrays()
    {
        // No Clear is needed here, since the app back end writes nothing to the Timeline at
        // start-up.
        CreateManager(TrackerType.Firebase);

        TrackingManager.TrackEvent("e1", "n", -7);
        TrackingManager.TrackEvent("e2", "s", "x", "n", -7);
        // Both ends of the int range show that widening to 64 bits keeps the value and its sign.
        TrackingManager.TrackEvent("e3", "a", int.MinValue, "b", int.MaxValue);
        TrackingManager.TrackEvent("e4", "a", "1", "b", "2");
        TrackingManager.TrackEvent("e5", "a", "1", "b", "2", "c", "3");
        TrackingManager.TrackEvent("e6", "a", "1", "b", "2", "c", -1);
        TrackingManager.TrackEvent("e7");

        Assert.Equal(
        [
            "app e1 n=int32:-7",
            "app e2 s=string:x n=int64:-7",
            "app e3 a=int64:-2147483648 b=int64:2147483647",
            "app e4 a=string:1 b=string:2",
            "app e5 a=string:1 b=string:2 c=string:3",
            "app e6 a=string:1 b=string:2 c=int64:-1",
            "app e7",
        ], Timeline);
    }

    [Fact]
    public void The_social_back_end_sends_name_only_events_with_a_value_of_one_and_others_with_their_parameters()
    {
        CreateManager(TrackerType.Facebook);
        Timeline.Clear();

        TrackingManager.TrackEvent("interstitial_watched");
        TrackingManager.TrackEvent("e", "level", "3", "count", 2);
        TrackingManager.TrackEvent("e", "a", 1, "b", 2);
        TrackingManager.TrackEvent("e", "x", "1", "y", "2", "z", 3);
        // Neither call may add a line: the social back end passes on events only.
        TrackingManager.TrackScreen("ignored");
        TrackingManager.TrackUserProperty("ignored", "too");

        Assert.Equal(
        [
            "social interstitial_watched sum=1",
            "social e sum=none level=String:3 count=Int32:2",
            "social e sum=none a=Int32:1 b=Int32:2",
            "social e sum=none x=String:1 y=String:2 z=Int32:3",
        ], Timeline);
    }

    [Fact]
    public void The_social_back_end_activates_the_app_when_its_sdk_is_already_up()
    {
        // The test bed marks the social SDK as up, so start-up activates the app directly and Init
        // is not called.
        CreateManager(TrackerType.Facebook);

        Assert.Equal(["social activate"], Timeline);
    }

    [Theory]
    [InlineData(true, "social activate", null)]
    [InlineData(false, null, "Failed to Initialize the Facebook SDK")]
    public void The_init_callback_activates_the_app_or_logs_the_failure(bool readyByThen, string? call, string? logLine)
    {
        // With the SDK down, start-up calls Init and the recorder keeps its callback. Setting the
        // readiness and then invoking that callback by hand plays either outcome.
        Social.IsInitialized = false;
        CreateManager(TrackerType.Facebook);
        Timeline.Clear();
        // Opened after start-up, so only messages logged by the callback are compared.
        using var capture = Log.Capture();

        Social.IsInitialized = readyByThen;
        Social.InitComplete!();

        Assert.Equal(call is null ? [] : [call], Timeline);
        Assert.Equal(logLine is null ? [] : [logLine], capture.Texts(LogLevel.Info));
    }

    [Fact]
    public void The_social_screens_stop_the_game_clock_while_they_cover_it()
    {
        // HideHandler is handed over by Init, which runs only if the SDK is down; with it up the
        // handler would stay null.
        Social.IsInitialized = false;
        CreateManager(TrackerType.Facebook);

        // The argument says whether the game is shown: false stops the clock, true starts it again
        // at normal speed.
        Social.HideHandler!(false);
        Assert.Equal(0f, World.TimeScale);
        Social.HideHandler!(true);
        Assert.Equal(1f, World.TimeScale);
    }

    [Fact]
    public void An_event_sent_before_the_social_sdk_is_up_reaches_it_three_seconds_later_even_if_it_is_still_down()
    {
        Social.IsInitialized = false;
        CreateManager(TrackerType.Firebase, TrackerType.Facebook);
        Timeline.Clear();
        World.Step(Frame);

        // The app back end gets both events at once, while the social one holds them back because
        // its SDK is down.
        TrackingManager.TrackEvent("play_level", "level", "1");
        TrackingManager.TrackEvent("unlock_theme", "theme", "2");
        Assert.Equal(["app play_level level=string:1", "app unlock_theme theme=string:2"], Timeline);

        // Real time: the hide handler may have stopped the game clock meanwhile.
        World.TimeScale = 0f;
        // Five frames of half a second, which leaves the events waiting; the single frame after it
        // brings the total to three seconds.
        Step(2.5f);
        Assert.Equal(2, Timeline.Count);
        Step(0.5f);

        Assert.Equal(
        [
            "app play_level level=string:1",
            "app unlock_theme theme=string:2",
            "social play_level sum=none level=String:1",
            "social unlock_theme sum=none theme=String:2",
        ], Timeline);
        Assert.False(Social.IsInitialized);

        // Much more time adds no line, so a delayed event is sent one time and not repeated.
        Step(10f);
        Assert.Equal(4, Timeline.Count);
    }

    [Fact]
    public void Once_the_social_sdk_is_up_events_go_out_at_once()
    {
        Social.IsInitialized = false;
        CreateManager(TrackerType.Facebook);
        Timeline.Clear();
        // Readiness changes without InitComplete being invoked, which shows that the tracker looks
        // at the flag when an event comes and does not depend on the callback.
        Social.IsInitialized = true;

        TrackingManager.TrackEvent("reward_watched");

        Assert.Equal(["social reward_watched sum=1"], Timeline);
    }

    /// <summary>
    /// The names are spelled out as literals, so a changed constant in TrackingEvent makes a row
    /// fail. A new row needs an arm of its own in the switch, since any name not listed there is
    /// sent as UnlockTheme.
    /// </summary>
    [Theory]
    [InlineData("interstitial_watched", null, null)]
    [InlineData("reward_watched", null, null)]
    [InlineData("play_level", "level", "12")]
    [InlineData("reward_completed", "level", "7")]
    [InlineData("unlock_theme", "theme", "3")]
    public void The_games_reports_reach_both_back_ends_with_their_exact_names(string eventName, string? parameter, string? value)
    {
        CreateManager(TrackerType.Firebase, TrackerType.Facebook);
        Timeline.Clear();

        // The game sends these through the name table, with the level parameter's text and the bare "theme".
        var tableName = eventName switch
        {
            "interstitial_watched" => TrackingEvent.Event_Inter_Watched,
            "reward_watched" => TrackingEvent.Event_Reward_Watched,
            "play_level" => TrackingEvent.Play_Level,
            "reward_completed" => TrackingEvent.Event_Reward_Completed,
            _ => TrackingEvent.UnlockTheme,
        };
        if (parameter is null)
        {
            TrackingManager.TrackEvent(tableName);
        }
        else
        {
            var parameterName = parameter == "level" ? TrackingParameter.Level : "theme";
            TrackingManager.TrackEvent(tableName, parameterName, value!);
        }

        // A name-only event carries sum=1 on the social side; one with a parameter carries no sum
        // and shows its value as String.
        Assert.Equal(parameter is null
            ? [$"app {eventName}", $"social {eventName} sum=1"]
            : [$"app {eventName} {parameter}=string:{value}", $"social {eventName} sum=none {parameter}=String:{value}"], Timeline);
    }
}
