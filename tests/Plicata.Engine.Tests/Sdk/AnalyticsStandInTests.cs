using System.Text.Json;
using Plicata.Engine.Backend;
using Plicata.Engine.Sdk;
using Plicata.Engine.Tests.Storage;

namespace Plicata.Engine.Tests.Sdk;

[Collection(nameof(PlatformSdkState))]
public sealed class AnalyticsStandInTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        // The SDKs may have been installed with this folder's path, so they are reset before the
        // folder is disposed. xunit creates a new instance per test, so this runs after each one.
        PlatformSdks.Reset();
        _folder.Dispose();
    }

    /// <summary>
    /// Each line is parsed by itself, so a line that is not complete JSON throws and fails the
    /// test. Clone detaches the element from the lifetime of its JsonDocument.
    /// </summary>
    private List<JsonElement> ReadJournal() =>
        File.ReadAllLines(_folder.File(AnalyticsJournal.FileName)).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// Flattens the parameters to name:type:value joined by spaces, for example "level:string:3
    /// count:int64:-2". A JSON null becomes "null" and an empty array becomes "", so the two cases
    /// stay distinguishable.
    /// </summary>
    private static string Parameters(JsonElement line) =>
        line.GetProperty("parameters").ValueKind == JsonValueKind.Null
            ? "null"
            : string.Join(" ", line.GetProperty("parameters").EnumerateArray().Select(p =>
                $"{p.GetProperty("name").GetString()}:{p.GetProperty("type").GetString()}:{p.GetProperty("value")}"));

    [Fact]
    public void The_app_sdk_writes_one_line_per_call_with_each_parameter_and_its_type()
    {
        var sdk = new AppAnalyticsStandIn(new AnalyticsJournal(_folder.Path));
        // The L suffix makes this value a long, which must be journalled as int64, while the plain
        // 7 below must come out as int32.
        var reused = new[] { new AnalyticsParameter("level", "3"), new AnalyticsParameter("count", -2L) };

        sdk.LogEvent("play_level");
        sdk.LogEvent("play_level", "level", "4");
        sdk.LogEvent("score", "points", 7);
        sdk.LogEvent("mixed", reused);
        // Changing the caller's array after the call must not reach the line already logged: the
        // fourth line still reads level:string:3.
        reused[0] = new AnalyticsParameter("changed", "after");
        sdk.SetCurrentScreen("home", "screenview");
        sdk.SetUserProperty("player_level", "9");

        var lines = ReadJournal();
        Assert.Equal(6, lines.Count);
        Assert.All(lines, l => Assert.Equal("app", l.GetProperty("sdk").GetString()));
        Assert.Equal(["logEvent", "logEvent", "logEvent", "logEvent", "setCurrentScreen", "setUserProperty"], lines.Select(l => l.GetProperty("call").GetString()));
        // Only the four logEvent lines are flattened; the screen and user property calls carry
        // their values in fields of their own.
        Assert.Equal(["", "level:string:4", "points:int32:7", "level:string:3 count:int64:-2"], lines.Take(4).Select(Parameters));
        Assert.Equal(("home", "screenview"), (lines[4].GetProperty("screen").GetString(), lines[4].GetProperty("screenClass").GetString()));
        Assert.Equal(("player_level", "9"), (lines[5].GetProperty("name").GetString(), lines[5].GetProperty("value").GetString()));
    }

    [Fact]
    public void The_social_sdk_writes_the_value_to_sum_and_a_copy_of_the_parameters()
    {
        // Update is never called in this test, so the start-up delay cannot elapse and the lines
        // must say initialized false.
        var sdk = new SocialAnalyticsStandIn(new AnalyticsJournal(_folder.Path), startupDelaySeconds: 1f);
        var map = new Dictionary<string, object> { ["level"] = "5", ["count"] = 2 };

        sdk.LogAppEvent("reward_watched", 1f, null);
        sdk.LogAppEvent("play_level", null, map);
        map.Clear();

        var lines = ReadJournal();
        // Null parameters are kept as JSON null here, unlike the app SDK's call without
        // parameters, which gives an empty array.
        Assert.Equal((1.0, "null"), (lines[0].GetProperty("valueToSum").GetDouble(), Parameters(lines[0])));
        Assert.Equal((JsonValueKind.Null, "level:string:5 count:int32:2"), (lines[1].GetProperty("valueToSum").ValueKind, Parameters(lines[1])));
        Assert.False(lines[1].GetProperty("initialized").GetBoolean());
    }

    [Fact]
    public void The_social_sdk_is_initialised_only_after_its_start_up_delay()
    {
        var sdk = new SocialAnalyticsStandIn(new AnalyticsJournal(), startupDelaySeconds: 4f);
        var completions = 0;
        // Time that passes before Init must not count, even though 10 seconds exceed the 4-second
        // delay.
        sdk.Update(10f);
        sdk.Init(() => completions++, _ => { });
        // The second Init would add 100, so a final count of 1 proves that only the first callback
        // ran, and only once.
        sdk.Init(() => completions += 100, _ => { });

        sdk.Update(3.5f);
        Assert.False(sdk.IsInitialized);
        // 3.5 + 0.5 reaches the delay of 4 exactly, which is enough; the 5 seconds after it must
        // not complete a second time.
        sdk.Update(0.5f);
        sdk.Update(5f);

        Assert.True(sdk.IsInitialized);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Journal_lines_long_and_short_each_stand_alone_and_a_line_costs_little_memory()
    {
        // 1234567 ticks of 100 ns are 0.1234567 s, so the expected time text uses all seven
        // fraction digits.
        var clock = new DateTime(2026, 12, 24, 3, 4, 5, DateTimeKind.Utc).AddTicks(1234567);
        var sdk = new AppAnalyticsStandIn(new AnalyticsJournal(_folder.Path, () => clock));
        var longName = new string('x', 3000);

        // The long line comes first so that anything left over in a reused buffer would spoil the
        // short line after it.
        sdk.LogEvent("long", "name", longName);
        sdk.LogEvent("short");
        sdk.LogEvent("play_level", "level", "5");
        // The same call has already run once, so first-use costs stay out of the average over the
        // next 50 lines.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            sdk.LogEvent("play_level", "level", "5");
        }
        var perLine = (GC.GetAllocatedBytesForCurrentThread() - before) / 50;

        var lines = ReadJournal();
        Assert.Equal(53, lines.Count);
        Assert.Equal(["long", "short", "play_level"], lines.Take(3).Select(l => l.GetProperty("name").GetString()));
        Assert.Equal("name:string:" + longName, Parameters(lines[0]));
        Assert.Equal("", Parameters(lines[1]));
        Assert.All(lines, l => Assert.Equal("2026-12-24T03:04:05.1234567Z", l.GetProperty("time").GetString()));
        // Opening the file for each line is what is left: the line itself is built and written in kept buffers.
        Assert.True(perLine < 1024, $"a journal line allocated {perLine} bytes");
    }

    [Fact]
    public void A_journal_without_a_folder_keeps_its_latest_lines_in_memory()
    {
        var journal = new AnalyticsJournal();
        var sdk = new AppAnalyticsStandIn(journal);

        // Three events more than the limit push out e0, e1 and e2, so the oldest line kept is e3,
        // at index 0. The quotes in the check stop e30 from matching.
        for (var i = 0; i < AnalyticsJournal.MemoryLines + 3; i++)
        {
            sdk.LogEvent("e" + i);
        }

        Assert.Equal(AnalyticsJournal.MemoryLines, journal.Lines.Count);
        Assert.Contains("\"e3\"", journal.Lines[0], StringComparison.Ordinal);
        Assert.Null(journal.FilePath);
    }

    [Fact]
    public void Installed_stand_ins_run_on_the_frame_loop_and_write_to_the_data_folder()
    {
        var world = new World(new HeadlessBackend(frameSeconds: 0.5f));
        var driver = PlatformSdks.Install(world, _folder.Path, new AdSdkSettings { InitDelaySeconds = 1f });
        var socialReady = false;
        PlatformSdks.SocialAnalytics.Init(() => socialReady = true, _ => { });
        PlatformSdks.AdMediation.InitializeSdk();
        // With the time scale at zero, the delays can finish only if they run on unscaled time.
        // Ten steps of 0.5 give 5 seconds, well past the 1-second ad delay.
        world.TimeScale = 0f;

        for (var i = 0; i < 10; i++)
        {
            world.Step(0.5f);
        }

        Assert.True(socialReady);
        Assert.True(PlatformSdks.AdMediation.IsInitialized);
        Assert.True(world.IsKeptAcrossLoads(driver.sceneObject));
        // Two SDKs are initialised, yet exactly one init and one initialized line may appear in
        // this journal.
        Assert.Equal(["init", "initialized"], ReadJournal().Select(l => l.GetProperty("call").GetString()));
    }
}

/// <summary>
/// An empty marker that xunit finds by name. Test classes that touch the static PlatformSdks should
/// join this collection, so that they do not run alongside others.
/// </summary>
[CollectionDefinition(nameof(PlatformSdkState), DisableParallelization = true)]
public sealed class PlatformSdkState
{
}
