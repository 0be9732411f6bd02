using System.Diagnostics;
using Plicata.Engine;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Storage;

/// <summary>
/// Loads the catalogue a little each frame while the splash shows, as "Main"'s background preparation: the splash
/// needs only its two pictures, so its first frame never waits for the levels. Once everything is read it reads every
/// picture ahead, readies the pictures "Main" opens on, and waits (a bounded number of frames) until they are ready
/// to upload.
/// </summary>
public sealed class GameContentLoader
{
    /// <summary>How long one frame's share of the loading may take, in milliseconds.</summary>
    internal const double StepBudgetMs = 8;

    /// <summary>
    /// At most this many frames are spent waiting for the workers each time (the pictures read, then the first ones
    /// rasterized); then "Main" draws what is missing itself.
    /// </summary>
    internal const int PictureWaitFrames = 30;

    private readonly World _world;
    private readonly ContentPaths _paths;
    private readonly List<string> _levelFiles;

    /// <summary>Reads the collection's list of files; a malformed list is a <see cref="LevelFormatException"/>.</summary>
    public GameContentLoader(World world, ContentPaths paths)
    {
        _world = world;
        _paths = paths;
        _levelFiles = BoardContent.ReadCollection(paths);
        Logo = UiPictures.FromFile(paths.Resolve("ui/logo.svg", "ui/logo.svg"));
        Name = UiPictures.FromFile(paths.Resolve("ui/name.svg", "ui/name.svg"));
    }

    public Sprite Logo { get; }

    public Sprite Name { get; }

    /// <summary>The whole catalogue, once <see cref="Load"/> has run to its end with at least one level.</summary>
    public GameContent? Content { get; private set; }

    /// <summary>The loading, one step per frame; yields its progress in [0, 1].</summary>
    public IEnumerator<float> Load()
    {
        var clock = Stopwatch.StartNew();
        var config = BoardContent.CreateConfig(_world);
        _world.Assets.Add(GameConfigLookup.AssetName, config);
        var levels = new LevelCollection();
        for (var i = 0; i < _levelFiles.Count; i++)
        {
            if (clock.Elapsed.TotalMilliseconds > StepBudgetMs)
            {
                yield return (float)i / (_levelFiles.Count + 1);
                clock.Restart();
            }
            var level = BoardContent.TryLoadLevel(_world, _paths, _levelFiles[i], PictureLoader.FromSvgHeader);
            if (level != null)
            {
                levels.Levels.Add(level);
            }
        }
        _world.Assets.Add(BoardContent.CollectionAssetName, levels);
        // Each of the last steps is a frame of its own: together they would take longer than a frame has.
        yield return (float)_levelFiles.Count / (_levelFiles.Count + 1);
        GameContent? content = null;
        string? failure = null;
        try
        {
            config.ThemeData = ThemesFileReader.Read(_paths, UiPictures.FromFile);
        }
        catch (LevelFormatException e)
        {
            failure = e.Message;
        }
        if (failure == null)
        {
            yield return (float)_levelFiles.Count / (_levelFiles.Count + 1);
            try
            {
                content = new GameContent
                {
                    Paths = _paths,
                    Config = config,
                    Levels = levels,
                    Pictures = UiPictures.Load(_paths, file => file.EndsWith("logo.svg", StringComparison.Ordinal) ? Logo
                        : file.EndsWith("name.svg", StringComparison.Ordinal) ? Name : UiPictures.FromFile(file)),
                };
            }
            catch (LevelFormatException e)
            {
                failure = e.Message;
            }
        }
        if (failure != null)
        {
            Log.Error(failure);
        }
        if (content == null || levels.Levels.Count == 0)
        {
            if (content != null)
            {
                Log.Error(BoardContent.CollectionFile + ": no level could be loaded.");
            }
            _world.Quit();
            yield break;
        }
        Content = content;
        PicturePreparer.LoadCatalogue(_world, content);
        yield return 1f;
        // What reading the pictures left is given back before any is rasterized, so the pictures' pixels never come
        // on top of it.
        foreach (var step in UntilPicturesAreIn())
        {
            yield return step;
        }
        _world.Backend.LoadingFinished();
        yield return 1f;
        foreach (var id in OpeningLevels(content))
        {
            PicturePreparer.PrepareLevel(_world, levels.GetLevelData(id));
        }
        PicturePreparer.PrepareScreens(_world, content, OpeningThemes());
        yield return 1f;
        foreach (var step in UntilPicturesAreIn())
        {
            yield return step;
        }
        _world.Backend.LoadingFinished();
        // What the backend does then (a full collection, the C heap trimmed) gets a frame of its own, before the
        // frame that builds "Main".
        yield return 1f;
    }

    // Frames while the workers read or rasterize what they were given, up to PictureWaitFrames.
    private IEnumerable<float> UntilPicturesAreIn()
    {
        for (var frame = 0; frame < PictureWaitFrames && _world.Backend.PendingTextures > 0; frame++)
        {
            yield return 1f;
        }
    }

    // The theme whose background "Main" opens on, as the game manager will pick it from the stored profile: the
    // played one on a special level, else the chosen one; a new player's is the first. Only that one is readied: a
    // profile the manager mends or sets aside draws its background in its first frame, and no other is held.
    private int[] OpeningThemes()
    {
        var stored = JsonRecord.FromJson<PlayerProfile>(_world.Preferences.GetString(GameManager.ProfileKey));
        return stored == null ? [0] : [stored.LevelInfo?.Type == TypeLevel.Special ? stored.IdTheme : stored.ActivateTheme];
    }

    // The level "Main" will open on, read from the stored profile the way the game manager will pick it; a new
    // player's first level of the first played theme.
    private IEnumerable<int> OpeningLevels(GameContent content)
    {
        var stored = JsonRecord.FromJson<PlayerProfile>(_world.Preferences.GetString(GameManager.ProfileKey));
        if (stored == null)
        {
            var themes = content.Config.ThemeData?.List;
            if (themes is { Count: > 1 } && themes[1].LevelNormals.Count > 0)
            {
                yield return themes[1].LevelNormals[0];
            }
            yield return 1;
            yield break;
        }
        yield return Math.Max(1, stored.Level);
        var info = stored.LevelInfo;
        var list = info?.Type == TypeLevel.Special ? info.LevelSpecials : info?.LevelNormals;
        if (list != null && info!.IdLevel >= 0 && info.IdLevel < list.Count)
        {
            yield return list[info.IdLevel];
        }
    }
}
