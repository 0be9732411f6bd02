/*
 * Checks that the static entry points for logging, device state, SDKs and fonts answer for the
 * current world, and that worlds do not leak these services into each other. Making a World makes
 * it current, MakeCurrent does so until its scope is disposed, and a world also becomes current
 * while its own hooks or scene builds run. The tests create two worlds, change services in one,
 * and let probe components record what the static calls return from inside Awake and Update. The
 * order in which worlds are made matters throughout, since the last one made stays current for the
 * test code.
 */
using Plicata.Engine.Backend;
using Plicata.Engine.Device;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Sdk;

namespace Plicata.Engine.Tests.Scene;

public sealed class WorldServicesTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Reads every service through the static entry points the game uses, when it wakes and each frame.</summary>
    private sealed class ServiceProbe : Component
    {
        public string Tag = "";
        public readonly List<Seen> Frames = [];
        public Seen? Woke;

        public readonly record struct Seen(World? Current, bool Reachable, PlatformKind Platform, IAdMediationSdk Ads, IAppAnalyticsSdk App, AdSdkSettings Settings, Font Font);

        /// <summary>
        /// Takes one snapshot through the static members only, so the values depend on which world
        /// is current at the moment of the call and not on the world that owns the probe.
        /// </summary>
        private static Seen Look() => new(World.Current, Reachability.IsReachable, DevicePlatform.Current, PlatformSdks.AdMediation, PlatformSdks.AppAnalytics, PlatformSdks.AdSettings, Font.Default);

        protected internal override void Awake() => Woke = Look();

        protected internal override void Update()
        {
            // The snapshot, the log line and the vibration all go through static calls, so each
            // frame leaves one entry here and two lines in the sink of the current world.
            Frames.Add(Look());
            Log.Info("frame in " + Tag);
            Vibration.Vibrate();
        }
    }

    private sealed class ListSink : ILogSink
    {
        private readonly List<string> _lines = [];

        public IReadOnlyList<string> Lines
        {
            get
            {
                lock (_lines)
                {
                    // Returns a copy made under the lock, so a caller can enumerate it while Write
                    // adds more lines.
                    return [.. _lines];
                }
            }
        }

        public void Write(in LogRecord record)
        {
            lock (_lines)
            {
                _lines.Add(record.Text);
            }
        }
    }

    [Fact]
    public void Two_worlds_side_by_side_share_no_log_sink_sdk_device_setting_or_font()
    {
        var sinkA = new ListSink();
        var sinkB = new ListSink();
        var a = new World(new HeadlessBackend());
        // World a is already current from being made; the scope makes plain that the static
        // setters below act on a.
        using (a.MakeCurrent())
        {
            Log.AddSink(sinkA);
            Reachability.Current = InternetReachability.NotReachable;
            DevicePlatform.Current = PlatformKind.IOS;
            PlatformSdks.Install(a, null, new AdSdkSettings { IsFakeAds = true }, []);
        }
        // Making b moves the current world on, so the sink added next belongs to b, and the probe
        // for a is then added while b is current.
        var b = new World(new HeadlessBackend());
        Log.AddSink(sinkB);
        var probeA = a.CreateObject("probe").AddComponent<ServiceProbe>();
        probeA.Tag = "a";
        var probeB = b.CreateObject("probe").AddComponent<ServiceProbe>();
        probeB.Tag = "b";

        for (var i = 0; i < 3; i++)
        {
            a.Step(Frame);
            b.Step(Frame);
        }

        // Three frames give six lines per sink, the frame text followed by the vibration text each
        // time. A line from the other world would break the sequence.
        Assert.Equal(Enumerable.Repeat<string[]>(["frame in a", Vibration.LogText], 3).SelectMany(x => x), sinkA.Lines);
        Assert.Equal(Enumerable.Repeat<string[]>(["frame in b", Vibration.LogText], 3).SelectMany(x => x), sinkB.Lines);

        // A's component woke while B was the current world of this test, and still saw A's services.
        foreach (var seen in probeA.Frames.Prepend(probeA.Woke!.Value))
        {
            Assert.Same(a, seen.Current);
            Assert.False(seen.Reachable);
            Assert.Equal(PlatformKind.IOS, seen.Platform);
            Assert.Same(a.Sdks.AdMediation, seen.Ads);
            Assert.IsType<AdMediationStandIn>(seen.Ads);
            Assert.True(seen.Settings.IsFakeAds);
            Assert.Same(a.Services.DefaultFont, seen.Font);
        }
        foreach (var seen in probeB.Frames.Prepend(probeB.Woke!.Value))
        {
            Assert.Same(b, seen.Current);
            Assert.True(seen.Reachable);
            Assert.Equal(PlatformKind.Desktop, seen.Platform);
            Assert.Same(b.Sdks.AdMediation, seen.Ads);
            Assert.False(seen.Settings.IsFakeAds);
            Assert.Same(b.Services.DefaultFont, seen.Font);
        }
        Assert.Equal(3, probeA.Frames.Count);
        Assert.Equal(3, probeB.Frames.Count);
        Assert.NotSame(probeA.Frames[0].Ads, probeB.Frames[0].Ads);
        Assert.NotSame(probeA.Frames[0].App, probeB.Frames[0].App);
        Assert.NotSame(probeA.Frames[0].Settings, probeB.Frames[0].Settings);
        Assert.NotSame(probeA.Frames[0].Font, probeB.Frames[0].Font);
        // Install put a driver component into a alone; b uses its SDKs without one.
        Assert.Single(a.FindObjectsOfType<SdkStandInDriver>());
        Assert.Empty(b.FindObjectsOfType<SdkStandInDriver>());
    }

    [Fact]
    public void Resetting_the_sdks_of_one_world_leaves_the_other_world_its_installed_ones()
    {
        var a = new World(new HeadlessBackend());
        var installed = PlatformSdks.Install(a, null, new AdSdkSettings(), []);
        var adsOfA = PlatformSdks.AdMediation;
        var b = new World(new HeadlessBackend());

        // Reset acts on the current world, which is b since it was made last. The SDKs installed
        // in a must stay the same objects.
        PlatformSdks.Reset();

        Assert.Same(b, World.Current);
        Assert.Same(adsOfA, a.Sdks.AdMediation);
        Assert.Same(installed.AdMediation, a.Sdks.AdMediation);
        Assert.NotSame(adsOfA, PlatformSdks.AdMediation);
    }

    [Fact]
    public void A_scene_build_reaches_the_services_of_the_world_it_builds_in()
    {
        var a = new World(new HeadlessBackend());
        a.Device.Reachability = InternetReachability.ReachableViaCarrier;
        var b = new World(new HeadlessBackend());
        InternetReachability? seen = null;
        a.RegisterScene(new SceneDefinition("Seen", _ => seen = Reachability.Current));

        // The build callback runs inside this call with a current, so it reads the carrier value
        // set on a. Afterwards the same static property answers for b again, with the value a new
        // headless world starts with.
        a.LoadScene("Seen");

        Assert.Equal(InternetReachability.ReachableViaCarrier, seen);
        Assert.Equal(InternetReachability.ReachableViaLocalNetwork, Reachability.Current);
        Assert.Same(b, World.Current);
    }

    /// <summary>Each frame, wakes a probe in another world, then looks at the current world again.</summary>
    private sealed class CrossWorldCaller : Component
    {
        public World? Other;
        public ServiceProbe? Woken;
        public World? AfterwardsCurrent;

        protected internal override void Update()
        {
            // AddComponent runs the probe's Awake within this call, in the middle of this
            // component's own Update. The other world must be current for Awake only, and this
            // world again by the next line.
            Woken = Other!.CreateObject("woken").AddComponent<ServiceProbe>();
            AfterwardsCurrent = World.Current;
        }
    }

    [Fact]
    public void A_hook_that_wakes_a_component_in_another_world_gets_its_own_world_back()
    {
        var a = new World(new HeadlessBackend());
        var b = new World(new HeadlessBackend());
        b.Device.Platform = PlatformKind.Android;
        var caller = a.CreateObject("caller").AddComponent<CrossWorldCaller>();
        caller.Other = b;

        // The test code still has b as its current world here, so the step must first switch to a
        // for the hook, then to b for the nested Awake, and back.
        a.Step(Frame);

        Assert.Same(b, caller.Woken!.Woke!.Value.Current);
        Assert.Equal(PlatformKind.Android, caller.Woken.Woke.Value.Platform);
        Assert.Same(a, caller.AfterwardsCurrent);
        Assert.Equal(PlatformKind.Desktop, a.Device.Platform);
    }

    [Fact]
    public void A_world_is_current_for_the_code_that_made_it_until_another_is_made_current()
    {
        var a = new World(new HeadlessBackend());
        Assert.Same(a, World.Current);
        var b = new World(new HeadlessBackend());
        Assert.Same(b, World.Current);

        using (a.MakeCurrent())
        {
            Assert.Same(a, World.Current);
            Assert.Same(a.Services, EngineServices.Current);
            // Stepping b inside the scope makes b current only for the length of the step, so a is
            // current again on the next line. Leaving the scope then restores b, which was current
            // before it.
            b.Step(Frame);
            Assert.Same(a, World.Current);
        }

        Assert.Same(b, World.Current);
    }
}
