using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Sdk;
using Plicata.Engine.Storage;
using Plicata.Game.Tests.Board;

namespace Plicata.Game.Tests.Flow;

/// <summary>
/// The real "Main" scene on the headless backend, built from the shipped content unless a test swaps the theme
/// catalogue. Frames are 1/60 s. Ads are fake unless asked otherwise (rewards granted at once, no interstitial); the
/// analytics back ends are the scene's own, over an app-analytics SDK that records what reaches it.
/// </summary>
internal sealed class FlowScene : IDisposable
{
    public const float Frame = 1f / 60f;

    private FlowScene(HeadlessBackend backend, World world, GameContent content, RecordingAppAnalytics tracker)
    {
        Backend = backend;
        World = world;
        Content = content;
        Tracker = tracker;
    }

    public HeadlessBackend Backend { get; }

    public World World { get; }

    public GameContent Content { get; }

    public RecordingAppAnalytics Tracker { get; }

    public GameManager Game => GameManager.Instance!;

    public UIMainManager Ui => UIMainManager.Instance!;

    public PlayerProfile Profile => Game.Profile!;

    public LevelCreator Level => GamePlayController.CurrentLevel!;

    /// <summary>
    /// Builds "Main" and runs its first frame (the start-up). <paramref name="themes"/> replaces the catalogue;
    /// <paramref name="store"/> is the preference store (a fresh in-memory one by default).
    /// </summary>
    public static FlowScene Start(ThemesData? themes = null, PreferenceStore? store = null, bool fakeAds = true, int width = 540, int height = 960)
    {
        var backend = new HeadlessBackend(width, height, Frame);
        var world = new World(backend) { RethrowHookExceptions = true };
        PlatformSdks.Reset();
        PlatformSdks.AdSettings = new AdSdkSettings { IsFakeAds = fakeAds };
        var tracker = new RecordingAppAnalytics();
        PlatformSdks.AppAnalytics = tracker;
        world.Preferences = store ?? new PreferenceStore();
        var content = GameContent.Load(world, new ContentPaths(BoardScene.ContentRoot()));
        if (themes != null)
        {
            content.Config.ThemeData = themes;
        }
        GameScenes.Register(world, content);
        world.LoadScene(GameScenes.MainName);
        var scene = new FlowScene(backend, world, content, tracker);
        scene.Step();
        return scene;
    }

    /// <summary>The number of levels the shipped collection lists.</summary>
    public static int LevelCount() => BoardContent.ReadCollection(new ContentPaths(BoardScene.ContentRoot())).Count;

    /// <summary>A catalogue of <paramref name="lists"/>.Length themes with the given (normal, special) id lists.</summary>
    public static ThemesData Themes(params (int[] Normals, int[] Specials)[] lists)
    {
        var themes = new ThemesData { spriteLockTheme = UiPictures.Blank("lock") };
        for (var i = 0; i < lists.Length; i++)
        {
            themes.List.Add(new ThemeData
            {
                Name = "Theme " + i,
                LevelNormals = [.. lists[i].Normals],
                LevelSpecials = [.. lists[i].Specials],
                Icon = UiPictures.Blank("icon " + i),
                Background = UiPictures.Blank("background " + i),
            });
        }
        return themes;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }

    /// <summary>Runs frames until the level on the board accepts taps (at most two seconds).</summary>
    public void UntilPlayable()
    {
        for (var i = 0; i < 120 && !GamePlayController.IsCanPlay; i++)
        {
            Step();
        }
        Assert.True(GamePlayController.IsCanPlay, "the level never became playable");
    }

    /// <summary>The level template the current level was made from, found by its finished picture.</summary>
    public int LoadedEntry()
    {
        var levels = Content.Levels.Levels;
        var index = levels.FindIndex(l => ReferenceEquals(l.completePicture, Level.completePicture));
        Assert.True(index >= 0, "the level on the board comes from no template of the collection");
        return index;
    }

    /// <summary>The collection entry that level id <paramref name="id"/> maps to.</summary>
    public int EntryOf(int id) => Content.Levels.Levels.IndexOf(Content.Levels.GetLevelData(id));

    /// <summary>Completes the current level as the board does and lets the win panel finish appearing.</summary>
    public void Complete()
    {
        UntilPlayable();
        GamePlayController.Instance!.CompleteLevel();
        Step(60);
    }

    public void Dispose()
    {
        // As the game's quit does: what is still being saved in the background reaches the file.
        World.Preferences.Flush();
        PlatformSdks.Reset();
    }
}
