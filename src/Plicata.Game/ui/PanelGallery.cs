using System.Globalization;
using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>
/// The gallery: the finished picture of every completed level, one at a time as large as the window allows, in
/// play order. The arrows (or Left and Right) step through them, Esc closes. Its pictures are copies of the
/// levels' own, made for the one on show and its two neighbours (readied ahead so a step does not wait) and given
/// back as they fall out of that reach or the gallery closes.
/// </summary>
public class PanelGallery : BaseUI
{
    /// <summary>Logged each time a picture is put on show: "Gallery picture 2 of 7: level 2".</summary>
    public const string PictureLogPrefix = "Gallery picture ";

    public const string EmptyCaption = "Finish a level to see its picture here";

    public Image? picture;

    public Text? txtCaption;

    public Button? btnPrev;

    public Button? btnNext;

    /// <summary>Canvas units kept free at the bottom edge: the banner's strip and a margin.</summary>
    public float bottomReserve = 190f;

    /// <summary>Canvas units kept free at the top edge for the close control.</summary>
    public float topReserve = 170f;

    /// <summary>The arrows' diameter and the caption's height, in canvas units.</summary>
    public float controlSize = 130f;

    [NonSerialized] private Vector2 _laidOutFor = new(-1f, -1f);

    [NonSerialized] private List<LevelEntry> _entries = [];
    [NonSerialized] private int _index;
    [NonSerialized] private readonly Dictionary<int, Texture> _copies = [];

    /// <summary>The finished levels the gallery steps through.</summary>
    public IReadOnlyList<LevelEntry> Entries => _entries;

    /// <summary>The place of the picture on show in <see cref="Entries"/>.</summary>
    public int Index => _index;

    /// <summary>The picture copies held now: the one on show and its neighbours at most.</summary>
    public IReadOnlyCollection<Texture> Copies => _copies.Values;

    public bool IsOpen => IsVisible();

    /// <summary>Opens on the most recently finished level's picture.</summary>
    public void Open()
    {
        _entries = GameManager.Instance?.FinishedLevels() ?? [];
        _index = Math.Max(0, _entries.Count - 1);
        ShowPicture();
        Show();
    }

    public void OnClickPrev() => Step(-1);

    public void OnClickNext() => Step(1);

    public void OnClickClose() => Hide();

    /// <summary>Moves <paramref name="by"/> pictures, stopping at either end.</summary>
    public void Step(int by)
    {
        var index = Math.Clamp(_index + by, 0, Math.Max(0, _entries.Count - 1));
        if (index != _index)
        {
            _index = index;
            ShowPicture();
        }
    }

    public override void OnOutAnimationFinish() => Release(keepFrom: 0, keepTo: -1);

    protected override void Update() => Arrange();

    /// <summary>
    /// Gives the picture all the window the controls leave: in a wide window the arrows stand at the sides' middle
    /// and the caption below the picture; in a tall one the arrows and the caption share a row below it.
    /// </summary>
    public void Arrange(bool force = false)
    {
        if (!HudLayout.ShapeChanged(world, ref _laidOutFor, force))
        {
            return;
        }
        var wide = world.ScreenWidth > world.ScreenHeight;
        var margin = 40f;
        var row = bottomReserve + controlSize / 2f;
        float side;
        float bottom;
        if (wide)
        {
            side = 2f * margin + controlSize;
            bottom = bottomReserve + controlSize;
            Place(btnPrev, new Vector2(0f, 0.5f), new Vector2(margin + controlSize / 2f, (bottom - topReserve) / 2f));
            Place(btnNext, new Vector2(1f, 0.5f), new Vector2(-(margin + controlSize / 2f), (bottom - topReserve) / 2f));
        }
        else
        {
            side = margin;
            bottom = bottomReserve + controlSize + margin;
            Place(btnPrev, new Vector2(0f, 0f), new Vector2(margin + controlSize / 2f, row));
            Place(btnNext, new Vector2(1f, 0f), new Vector2(-(margin + controlSize / 2f), row));
        }
        Place(txtCaption, new Vector2(0.5f, 0f), new Vector2(0f, row));
        HudLayout.Inset(picture?.rectTransform, side, topReserve, side, bottom);
    }

    private static void Place(Component? control, Vector2 anchor, Vector2 centre) =>
        HudLayout.Place(control?.GetComponent<RectTransform>(), anchor, centre);

    private void ShowPicture()
    {
        var empty = _entries.Count == 0;
        btnPrev?.sceneObject.SetActive(!empty && _index > 0);
        btnNext?.sceneObject.SetActive(!empty && _index < _entries.Count - 1);
        if (empty)
        {
            if (picture != null)
            {
                picture.sprite = null;
                picture.sceneObject.SetActive(false);
            }
            if (txtCaption != null)
            {
                txtCaption.text = EmptyCaption;
            }
            Release(keepFrom: 0, keepTo: -1);
            Log.Info(PictureLogPrefix + "0 of 0");
            return;
        }
        Release(_index - 1, _index + 1);
        var entry = _entries[_index];
        if (picture != null)
        {
            picture.sceneObject.SetActive(true);
            picture.sprite = Copy(_index);
        }
        // The neighbours are readied now, so the next step only uploads.
        Copy(_index - 1);
        Copy(_index + 1);
        var themes = GameManager.Instance?.GameConfig?.ThemeData;
        var theme = themes != null && entry.Theme < themes.List.Count ? themes.List[entry.Theme].Name + " · " : "";
        var place = string.Format(CultureInfo.InvariantCulture, "{0} of {1}", _index + 1, _entries.Count);
        if (txtCaption != null)
        {
            txtCaption.text = theme + entry.Name + "   " + place;
        }
        Log.Info(PictureLogPrefix + place + ": " + entry.Name.ToLowerInvariant());
    }

    // The gallery's own copy of a finished picture, so giving it back never touches the level's texture on the board.
    private Sprite? Copy(int index)
    {
        if (index < 0 || index >= _entries.Count)
        {
            return null;
        }
        var source = GameManager.Instance?.LevelCollection?.GetLevelData(_entries[index].Id).completePicture;
        if (source?.texture is not { SourcePath: { } path } texture)
        {
            return source;
        }
        if (!_copies.TryGetValue(index, out var copy))
        {
            copy = Texture.FromSvgFile(path, texture.Width, texture.Height);
            _copies[index] = copy;
            world.Backend.PrepareTexture(copy);
        }
        return UiPictures.FromTexture(copy);
    }

    private void Release(int keepFrom, int keepTo)
    {
        foreach (var index in _copies.Keys.Where(i => i < keepFrom || i > keepTo).ToList())
        {
            world.Backend.ReleaseTexture(_copies[index]);
            _copies.Remove(index);
        }
        if (keepTo < keepFrom && picture != null)
        {
            picture.sprite = null;
        }
    }
}
