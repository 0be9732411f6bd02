using System.Globalization;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Ui;

/// <summary>
/// The level select: one page per theme with a row per level, finished ones with their finished picture and
/// stars, the current one marked, locked ones saying what opens them. A finished row replays its level. The
/// pictures are small copies made for the page on show and given back when the page changes or the panel closes,
/// so the screen never holds more than one page of them.
/// </summary>
public class PanelLevels : BaseUI
{
    /// <summary>Logged when a page is filled, the theme's name following.</summary>
    public const string PageLogPrefix = "Level select page: ";

    /// <summary>The side of a row's picture, in canvas units.</summary>
    public float thumbnailSize = 110f;

    public List<LevelRow> Rows = [];

    public Text? txtTheme;

    public Text? txtCount;

    public Image? imgTheme;

    public Button? btnPrev;

    public Button? btnNext;

    [NonSerialized] private int _page;
    [NonSerialized] private readonly List<Texture> _thumbnails = [];

    /// <summary>The index of the page on show among the listed themes.</summary>
    public int Page => _page;

    /// <summary>The thumbnails this panel holds now: one page's at most.</summary>
    public IReadOnlyList<Texture> Thumbnails => _thumbnails;

    public bool IsOpen => IsVisible();

    /// <summary>Opens on the page of the theme being played.</summary>
    public void Open()
    {
        var game = GameManager.Instance;
        if (game?.Profile == null || game.GameConfig?.ThemeData is not { } themes)
        {
            return;
        }
        _page = LevelMap.PageOfPlay(themes, game.Profile, game.IsTypeUnlockSkin, game.LevelCollection?.Levels.Count ?? 0);
        ShowPage();
        Show();
    }

    public void OnClickClose() => Hide();

    public void OnClickPrevTheme() => Turn(-1);

    public void OnClickNextTheme() => Turn(1);

    public void OnClickGallery() => UIMainManager.Instance?.galleryPanel?.Open();

    /// <summary>Moves <paramref name="by"/> pages, staying inside the catalogue.</summary>
    public void Turn(int by)
    {
        var themes = GameManager.Instance?.GameConfig?.ThemeData;
        if (themes == null)
        {
            return;
        }
        var page = Math.Clamp(_page + by, 0, LevelMap.ListedThemes(themes).Count - 1);
        if (page != _page)
        {
            _page = page;
            ShowPage();
        }
    }

    /// <summary>A row was clicked: a finished level is replayed, the current one is gone back to.</summary>
    public void Choose(LevelEntry entry)
    {
        var game = GameManager.Instance;
        if (game == null || entry.Locked)
        {
            return;
        }
        Hide();
        if (entry.Current)
        {
            game.EndReplay();
        }
        else if (!(game.IsReplay && game.ReplayLevelId == entry.Id))
        {
            game.Replay(entry.Id);
        }
    }

    public override void OnOutAnimationFinish() => ReleaseThumbnails();

    private void ShowPage()
    {
        ReleaseThumbnails();
        var game = GameManager.Instance;
        var themes = game?.GameConfig?.ThemeData;
        if (game == null || themes == null)
        {
            return;
        }
        var listed = LevelMap.ListedThemes(themes);
        if (listed.Count == 0)
        {
            return;
        }
        _page = Math.Clamp(_page, 0, listed.Count - 1);
        var theme = themes.List[listed[_page]];
        var entries = game.LevelPage(listed[_page]);
        if (txtTheme != null)
        {
            txtTheme.text = theme.Name;
        }
        if (imgTheme != null)
        {
            imgTheme.sprite = theme.Icon;
        }
        if (txtCount != null)
        {
            txtCount.text = string.Format(CultureInfo.InvariantCulture, "{0} of {1} finished", entries.Count(e => e.Finished), entries.Count);
        }
        if (btnPrev != null)
        {
            btnPrev.sceneObject.SetActive(_page > 0);
        }
        if (btnNext != null)
        {
            btnNext.sceneObject.SetActive(_page < listed.Count - 1);
        }
        var pixels = Math.Max(16, (int)MathF.Ceiling(thumbnailSize * Canvas.ScaleFor(world.ScreenWidth, world.ScreenHeight, Canvas.DefaultReferenceResolution)));
        for (var i = 0; i < Rows.Count; i++)
        {
            if (i >= entries.Count)
            {
                Rows[i].Clear();
                continue;
            }
            var entry = entries[i];
            var thumbnail = entry.Finished ? Thumbnail(game, entry.Id, pixels) : null;
            var best = entry.Finished ? game.Results?.Best(game.EntryId(entry.Id)) : null;
            Rows[i].SetInfo(entry, best, thumbnail, game.IsReplay && game.ReplayLevelId == entry.Id);
        }
        Log.Info(PageLogPrefix + theme.Name);
    }

    // A small copy of the level's finished picture, readied away from the frame.
    private Sprite? Thumbnail(GameManager game, int id, int pixels)
    {
        var picture = game.LevelCollection?.GetLevelData(id).completePicture;
        if (picture?.texture is not { SourcePath: { } path } source)
        {
            return picture;
        }
        var scale = (float)pixels / Math.Max(source.Width, source.Height);
        var texture = Texture.FromSvgFile(path, Math.Max(1, (int)MathF.Round(source.Width * scale)), Math.Max(1, (int)MathF.Round(source.Height * scale)));
        _thumbnails.Add(texture);
        world.Backend.PrepareTexture(texture);
        return UiPictures.FromTexture(texture);
    }

    private void ReleaseThumbnails()
    {
        foreach (var row in Rows)
        {
            if (row.imgThumb != null)
            {
                row.imgThumb.sprite = null;
            }
        }
        foreach (var texture in _thumbnails)
        {
            world.Backend.ReleaseTexture(texture);
        }
        _thumbnails.Clear();
    }
}
