using System.Numerics;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>
/// Arranges the HUD's controls for the window's shape and keeps the board area, the part of the canvas the HUD
/// leaves free for the board. In a window taller than wide the controls stand in a row above the banner; in a wider
/// one they stand in a column at each side, so the board can use the window's height. The level card stays at the
/// top either way. The lesson caption has its own strip at the bottom of the free area, just above the row or the
/// banner, so it never lies over the board. Below the level card stands a strip of small menu controls (settings at
/// the left; the level select and the daily puzzle at the right); in a wide window they top the side columns
/// instead. Runs in the update step, so the frame's late updates and its drawing see the new places.
/// </summary>
public class HudLayout : Component
{
    /// <summary>Canvas units between the window's bottom edge and the controls: the banner's strip and a margin.</summary>
    public float bottomReserve = 190f;

    /// <summary>Canvas units from the top edge down to the lowest edge of the level card or the special row, with a margin.</summary>
    public float topReserve = 390f;

    /// <summary>Canvas units from a side edge to a column's control centre, and the margin beside a column.</summary>
    public float sideInset = 165f;

    /// <summary>The diameter of the main controls, in canvas units.</summary>
    public float buttonSize = 190f;

    /// <summary>Canvas units between neighbouring controls' centres.</summary>
    public float spacing = 270f;

    /// <summary>Canvas units kept clear between the controls and the board area.</summary>
    public float clearance = 30f;

    public RectTransform? hint;

    public RectTransform? retry;

    public RectTransform? sound;

    public RectTransform? theme;

    /// <summary>The small menu controls: settings, the level select and the daily puzzle. Each may be missing.</summary>
    public RectTransform? settings;

    public RectTransform? levels;

    public RectTransform? daily;

    /// <summary>The diameter of the small menu controls, in canvas units.</summary>
    public float menuSize = 110f;

    /// <summary>The height of the menu strip below the level card in a tall window, in canvas units.</summary>
    public float menuStrip = 130f;

    /// <summary>The lesson caption's card; its strip is kept out of the board area whether a caption shows or not.</summary>
    public RectTransform? caption;

    /// <summary>The height of the caption's strip, in canvas units.</summary>
    public float captionHeight = 130f;

    /// <summary>The board area: stretched over the canvas, inset to what the HUD leaves free.</summary>
    public RectTransform? boardArea;

    /// <summary>True while the controls stand in the side columns.</summary>
    public bool IsLandscape { get; private set; }

    [NonSerialized] private Vector2 _laidOutFor = new(-1f, -1f);

    protected override void Update() => Arrange();

    /// <summary>Places the controls and the board area for the current window, when its shape changed.</summary>
    public void Arrange(bool force = false)
    {
        var size = new Vector2(world.ScreenWidth, world.ScreenHeight);
        if (size == _laidOutFor && !force)
        {
            return;
        }
        _laidOutFor = size;
        IsLandscape = world.ScreenWidth > world.ScreenHeight;
        var half = buttonSize / 2f;
        if (IsLandscape)
        {
            // Two columns about the free area's middle height: hint and retry on the left, themes and sound on the right.
            var middle = (bottomReserve + Canvas.DefaultReferenceResolution.Y - topReserve) / 2f;
            Place(hint, new Vector2(0f, 0f), new Vector2(sideInset, middle + spacing / 2f));
            Place(retry, new Vector2(0f, 0f), new Vector2(sideInset, middle - spacing / 2f));
            Place(theme, new Vector2(1f, 0f), new Vector2(-sideInset, middle + spacing / 2f));
            Place(sound, new Vector2(1f, 0f), new Vector2(-sideInset, middle - spacing / 2f));
            // The small controls stand above each column's upper control.
            var menuY = middle + spacing / 2f + (buttonSize + menuSize) / 2f + clearance;
            Place(levels, new Vector2(0f, 0f), new Vector2(sideInset, menuY));
            Place(daily, new Vector2(0f, 0f), new Vector2(sideInset, menuY + menuSize + clearance));
            Place(settings, new Vector2(1f, 0f), new Vector2(-sideInset, menuY));
            var side = sideInset + half + clearance;
            Place(caption, new Vector2(0.5f, 0f), new Vector2(0f, bottomReserve + captionHeight / 2f));
            Inset(side, topReserve, side, bottomReserve + captionHeight + clearance);
        }
        else
        {
            var y = bottomReserve + half;
            Place(hint, new Vector2(0.5f, 0f), new Vector2(-1.5f * spacing, y));
            Place(retry, new Vector2(0.5f, 0f), new Vector2(-0.5f * spacing, y));
            Place(sound, new Vector2(0.5f, 0f), new Vector2(0.5f * spacing, y));
            Place(theme, new Vector2(0.5f, 0f), new Vector2(1.5f * spacing, y));
            var rowTop = bottomReserve + buttonSize;
            Place(caption, new Vector2(0.5f, 0f), new Vector2(0f, rowTop + captionHeight / 2f));
            var stripY = -(topReserve + menuStrip / 2f);
            var edge = menuSize / 2f + 40f;
            Place(settings, new Vector2(0f, 1f), new Vector2(edge, stripY));
            Place(levels, new Vector2(1f, 1f), new Vector2(-edge, stripY));
            Place(daily, new Vector2(1f, 1f), new Vector2(-(edge + menuSize + clearance), stripY));
            Inset(0f, topReserve + menuStrip, 0f, rowTop + captionHeight + clearance);
        }
    }

    private static void Place(RectTransform? rect, Vector2 anchor, Vector2 centre)
    {
        if (rect == null)
        {
            return;
        }
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = centre;
    }

    private void Inset(float left, float top, float right, float bottom)
    {
        if (boardArea == null)
        {
            return;
        }
        boardArea.anchorMin = Vector2.Zero;
        boardArea.anchorMax = Vector2.One;
        boardArea.pivot = new Vector2(0.5f, 0.5f);
        boardArea.sizeDelta = new Vector2(-(left + right), -(top + bottom));
        boardArea.anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }
}
