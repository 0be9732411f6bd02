using System.Numerics;
using System.Text.Json;
using Corvane.Ads;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Scene;
using Plicata.Engine.Sdk;
using Plicata.Engine.Storage;
using Plicata.Engine.Ui;
using Plicata.Game.Tests.Board;

namespace Plicata.Game.Tests.Flow;

/// <summary>
/// The game booted exactly as the executable boots it, on the headless backend at 1/60 s a frame: a data folder of
/// its own (the profile, the analytics journal), the SDK stand-ins the boot installs, the splash, then "Main" with
/// every value its builder gives. Ad settings reach the game as a player's would, through prefs.json and the
/// command line. The one thing put in place from outside is the ad manager's clock: the pacing is measured on local
/// time, so it reads the world's unscaled time from the moment the manager's creation step stamped it.
/// </summary>
internal sealed class BootedGame : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>A key of the form the ad SDK accepts, so ads fill whether or not the stand-in asks for one.</summary>
    public static readonly string WellFormedKey = string.Concat(Enumerable.Repeat("Pl1c-", 17)) + "a";

    private BootedGame(string dataFolder, HeadlessBackend backend, World world, bool ownsFolder = true)
    {
        _ownsFolder = ownsFolder;
        DataFolder = dataFolder;
        Backend = backend;
        World = world;
    }

    public string DataFolder { get; }

    public HeadlessBackend Backend { get; }

    public World World { get; }

    public GameManager Game => GameManager.InstanceIn(World)!;

    public AdManager Ads => AdManager.InstanceIn(World)!;

    public UIMainManager Ui => UIMainManager.InstanceIn(World)!;

    public AdMediationStandIn AdSdk => (AdMediationStandIn)World.Sdks.AdMediation;

    public AdOverlayView Overlay => World.FindObjectOfType<AdOverlayView>()!;

    public string JournalFile => Path.Combine(DataFolder, AnalyticsJournal.FileName);

    /// <summary>Seconds of the world's clock since the ad manager's creation step.</summary>
    public double SecondsSinceAdsCreated => World.Time.UnscaledTime - _adsCreatedAt;

    private double _adsCreatedAt;

    private readonly bool _ownsFolder;

    /// <summary>
    /// Boots the game on a fresh data folder whose prefs.json holds <paramref name="preferences"/>, with
    /// <paramref name="commandLine"/> as the game's arguments, and runs frames until level 1 takes taps.
    /// </summary>
    public static BootedGame Boot(IReadOnlyDictionary<string, string>? preferences = null, params string[] commandLine)
    {
        var folder = Directory.CreateTempSubdirectory("plicata-booted-").FullName;
        return BootIn(folder, true, preferences, commandLine);
    }

    /// <summary>
    /// Boots the game on <paramref name="folder"/> as a restart would find it, with <paramref name="preferences"/>
    /// written into its prefs.json first; the folder is deleted at the end only when <paramref name="ownsFolder"/>.
    /// </summary>
    public static BootedGame BootIn(string folder, bool ownsFolder, IReadOnlyDictionary<string, string>? preferences = null, params string[] commandLine)
    {
        // The world made below brings SDKs, switches and instances of its own; another game booted before it keeps its.
        if (preferences != null)
        {
            var store = new PreferenceStore(folder);
            foreach (var (key, value) in preferences)
            {
                store.SetString(key, value);
            }
            Assert.True(store.Save(), "the preferences were not written");
        }
        var backend = new HeadlessBackend(540, 960, Frame);
        var world = new World(backend) { RethrowHookExceptions = true };
        Assert.True(GameBoot.Start(world, folder, BoardScene.ContentRoot(), commandLine), "the game did not boot");
        var game = new BootedGame(folder, backend, world, ownsFolder);
        game.UntilAdsCreated();
        game.UntilPlayable();
        return game;
    }

    /// <summary>
    /// Ads that fill every load (or never, for <paramref name="fill"/> "never"), with half-second SDK delays, set
    /// through the preference file and the command line.
    /// </summary>
    public static BootedGame BootWithAds(string fill = "always") => Boot(
        new Dictionary<string, string> { [AdSdkKey.SettingName] = WellFormedKey, [AdSdkSettings.FillSetting] = fill },
        "--ads-load-delay=0.5", "--ads-init-delay=0.5");

    private void UntilAdsCreated()
    {
        for (var i = 0; i < 1200 && AdManager.InstanceIn(World) == null; i++)
        {
            Step();
        }
        var ads = AdManager.InstanceIn(World);
        Assert.True(ads != null, "the main scene never came up");
        // The creation step ran during the last frame, at that frame's time, and stamped the pacing's start on the
        // machine's clock; from here on the same moment is read off the world's clock.
        _adsCreatedAt = World.Time.UnscaledTime;
        ads.clock = new WorldLocalClock(World, ads.lastTimeShowInter, _adsCreatedAt);
    }

    /// <summary>Called after every frame <see cref="Step"/> runs, for a test that watches the screens as they go.</summary>
    public Action? AfterFrame { get; set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(Frame);
            AfterFrame?.Invoke();
        }
    }

    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / Frame));

    /// <summary>Runs frames until the SDK has started and loaded its first ads (at most five seconds).</summary>
    public void UntilAdsLoaded()
    {
        for (var i = 0; i < 300 && !(Ads.IsRewardedVideoLoaded() && Ads.AdsModule!.IsInterstitalAdsLoaded()); i++)
        {
            Step();
        }
        Assert.True(Ads.IsRewardedVideoLoaded() && Ads.AdsModule!.IsInterstitalAdsLoaded(), "the ads never loaded");
    }

    /// <summary>Runs frames until the level on the board accepts taps (at most five seconds).</summary>
    public void UntilPlayable()
    {
        for (var i = 0; i < 300 && !World.State<BoardState>().IsCanPlay; i++)
        {
            Step();
        }
        Assert.True(World.State<BoardState>().IsCanPlay, "the level never became playable");
    }

    /// <summary>Runs at least one frame, then frames until the board takes taps again (a fold, a return or a restore has ended; at most ten seconds).</summary>
    public void UntilBoardRests()
    {
        Step();
        for (var i = 0; i < 600 && !TapRouter.CanTakeTap(GamePlayController.CurrentLevel); i++)
        {
            Step();
        }
        Assert.True(TapRouter.CanTakeTap(GamePlayController.CurrentLevel), "the board never took taps again");
    }

    /// <summary>Clicks the middle of <paramref name="target"/>'s rectangle on the screen and runs that frame.</summary>
    public void Click(Component target)
    {
        var corners = new Vector2[4];
        target.GetComponent<RectTransform>()!.GetScreenCorners(corners);
        Backend.Click((corners[0] + corners[2]) / 2f);
        Step();
    }

    /// <summary>Finishes the level on the board as the board does and lets the win panel finish appearing.</summary>
    public void Complete()
    {
        UntilPlayable();
        GamePlayController.InstanceIn(World)!.CompleteLevel();
        Step(90);
        Assert.True(Ui.winPanel!.LevelNormal!.activeInHierarchy, "the win panel's next button is not up");
    }

    public Button NextButton => Ui.winPanel!.LevelNormal!.transform.Find("btnNext")!.sceneObject.GetComponent<Button>()!;

    /// <summary>Every line of the analytics journal, parsed.</summary>
    public List<JsonElement> Journal()
    {
        if (!File.Exists(JournalFile))
        {
            return [];
        }
        return [.. File.ReadAllLines(JournalFile).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone())];
    }

    /// <summary>The events the app-analytics SDK received, as "name" or "name param=value" for one parameter.</summary>
    public List<string> AppEvents() => [.. Journal()
        .Where(e => e.GetProperty("sdk").GetString() == AppAnalyticsStandIn.SdkName && e.GetProperty("call").GetString() == "logEvent")
        .Select(Describe)];

    private static string Describe(JsonElement e)
    {
        var name = e.GetProperty("name").GetString()!;
        var parameters = e.GetProperty("parameters");
        return parameters.GetArrayLength() == 1
            ? $"{name} {parameters[0].GetProperty("name").GetString()}={parameters[0].GetProperty("value")}"
            : name;
    }

    /// <summary>The data folder's preferences as a new run would read them, once the saves under way have been written.</summary>
    public PreferenceStore StoredPreferences()
    {
        World.Preferences.Flush();
        return new PreferenceStore(DataFolder);
    }

    public void Dispose()
    {
        // As the game's quit does: what is still being saved in the background reaches the file.
        World.Preferences.Flush();
        World.Sdks.Reset();
        if (!_ownsFolder)
        {
            return;
        }
        try
        {
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
            // A leftover temporary folder costs nothing.
        }
    }

    /// <summary>Local time that moves with the world's unscaled clock, starting from a moment on the machine's clock.</summary>
    private sealed class WorldLocalClock(World world, DateTime at, double worldSecondsAt) : ILocalClock
    {
        public DateTime Now => at + TimeSpan.FromSeconds(world.Time.UnscaledTime - worldSecondsAt);
    }
}
