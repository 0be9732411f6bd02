/*
 * Lays out the level select once, as a tree of UI objects whose references are stored on the
 * returned PanelLevels. BuildLevelSelect makes the sheet and its fixed controls, then calls
 * BuildLevelRow as often as the longest theme needs, so the levels of any theme fit the same rows.
 * Thumbnails, names and counts are left empty here. BuildCanvas runs this while the canvas is
 * inactive, and the panel is switched off before it is returned, so it stays closed when the
 * canvas is activated.
 */
using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;
using static UiBuilder;

// The level select: a sheet over the game with the gallery and close controls, the theme's page with its arrows,
// a row per level and the rule the stars follow.
internal static partial class MainSceneBuilder
{
    // The sheet stands between the window's top and the banner's strip, which the ad SDK draws over everything.
    public static readonly Vector2 LevelSheetSize = new(1040f, 1730f);
    private const float RowWidth = 980f;
    /// <summary>
    /// Measured down from the sheet's top: the count label ends at 235 + 52 = 287, so the rows
    /// start 28 units below it. They may run to 315 + 1280 = 1595, and the stars rule begins at
    /// 1730 - 28 - 88 = 1614.
    /// </summary>
    private const float RowsTop = 315f;
    private const float RowsHeight = 1280f;
    private const float MaxRowStep = 128f;
    public static readonly Color StarColor = new(0.55f, 0.33f, 0f, 1f);
    private static readonly Color SheetColor = new(0.97f, 0.97f, 0.99f, 1f);
    private static readonly Color ArrowColor = new(0.86f, 0.88f, 0.93f, 1f);

    /// <summary>Rows on a page: one per level of the longest theme.</summary>
    public static int LevelRows(ThemesData themes) => Math.Max(1, themes.List.Max(t => t.LevelNormals.Count + t.LevelSpecials.Count));

    private static PanelLevels BuildLevelSelect(World world, GameContent content, Transform canvas)
    {
        var pictures = content.Pictures;
        var root = Fill(world, "LevelsPanel", canvas);
        var panel = root.sceneObject.AddComponent<PanelLevels>();
        Animate(panel);

        var sheetImage = Image(world, "Sheet", root.transform, pictures.Panel(40f), SheetColor, Bottom, new Vector2(0f, BannerHeight + 20f), LevelSheetSize);
        // Clicks beside the rows stay on the sheet rather than reaching the board beneath.
        sheetImage.raycastTarget = true;
        Shadow(sheetImage, 12f);
        var sheet = sheetImage.transform;
        Label(world, "Title", sheet, "Levels", 80f, Ink, Top, new Vector2(0f, -40f), new Vector2(520f, 110f));
        Button(world, "btnClose", sheet, pictures.Close, Color.White, TopRight, new Vector2(-36f, -40f), new Vector2(100f, 100f), panel, nameof(PanelLevels.OnClickClose));
        var gallery = Button(world, "btnGallery", sheet, pictures.Panel(50f), Accent, TopLeft, new Vector2(36f, -40f), new Vector2(290f, 100f), panel, nameof(PanelLevels.OnClickGallery));
        Shadow(gallery.targetGraphic!);
        Image(world, "Icon", gallery.transform, pictures.Gallery, Color.White, Left, new Vector2(16f, 0f), new Vector2(76f, 76f), preserveAspect: true);
        Label(world, "Text", gallery.transform, "Gallery", 46f, Ink, Left, new Vector2(100f, 0f), new Vector2(180f, 80f));

        // The theme's page: its arrows at the sides, its icon, name and count between them.
        panel.btnPrev = ArrowButton(world, pictures, sheet, "btnPrevTheme", "←", TopLeft, new Vector2(100f, -225f), panel, nameof(PanelLevels.OnClickPrevTheme));
        panel.btnNext = ArrowButton(world, pictures, sheet, "btnNextTheme", "→", TopRight, new Vector2(-100f, -225f), panel, nameof(PanelLevels.OnClickNextTheme));
        panel.imgTheme = Image(world, "imgTheme", sheet, null, Color.White, Top, new Vector2(-300f, -225f), new Vector2(100f, 100f), preserveAspect: true);
        // With a centred pivot, -225 is the icon's middle, level with the arrows; hung by its top
        // edge it would sit 50 units lower.
        panel.imgTheme.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        panel.txtTheme = Label(world, "txtTheme", sheet, "", 60f, Ink, Top, new Vector2(20f, -165f), new Vector2(460f, 76f));
        panel.txtCount = Label(world, "txtCount", sheet, "", 38f, Ink, Top, new Vector2(20f, -235f), new Vector2(460f, 52f));

        var themes = content.Config.ThemeData!;
        // ThemeData must be set by now and list at least one theme, since Max throws on an empty
        // sequence. Themes without levels still give one row, so the divisor below is never zero.
        var rows = LevelRows(themes);
        // Up to ten rows keep the full step of 128; beyond that it shrinks to fit, so 16 rows get
        // 1280 / 16 = 80 and are 68 tall after the 12-unit gap.
        var step = MathF.Min(MaxRowStep, RowsHeight / rows);
        var rowHeight = step - 12f;
        for (var i = 0; i < rows; i++)
        {
            var row = BuildLevelRow(world, pictures, sheet, panel, i, new Vector2(0f, -RowsTop - i * step), new Vector2(RowWidth, rowHeight));
            // Added from top to bottom; a row is not told its index, so its place in this list has
            // to match its place on the sheet.
            panel.Rows.Add(row);
        }
        var rule = Label(world, "txtStarsRule", sheet, LevelResult.StarsRule, 34f, Ink, Bottom, new Vector2(0f, 28f), new Vector2(RowWidth, 88f));
        rule.rectTransform.pivot = new Vector2(0.5f, 0f);

        root.sceneObject.SetActive(false);
        return panel;
    }

    private static LevelRow BuildLevelRow(World world, UiPictures pictures, Transform sheet, PanelLevels panel, int index, Vector2 position, Vector2 size)
    {
        var bg = Image(world, "Row" + index, sheet, pictures.Panel(30f), LevelRow.FinishedColor, Top, position, size);
        bg.rectTransform.pivot = new Vector2(0.5f, 1f);
        bg.raycastTarget = true;
        var row = bg.sceneObject.AddComponent<LevelRow>();
        row.panel = panel;
        row.imgBg = bg;
        row.btn = bg.sceneObject.AddComponent<Button>();
        row.btn.targetGraphic = bg;
        row.btn.onClick.AddStoredCall(row, nameof(LevelRow.OnClick));
        // A square with 10 units free above and below: in a full row of 116 it is 96 wide and ends
        // at 14 + 96 = 110, and the text starts at 136.
        var picture = size.Y - 20f;
        row.imgThumb = Image(world, "imgThumb", bg.transform, null, Color.White, Left, new Vector2(14f + picture / 2f, 0f), new Vector2(picture, picture), preserveAspect: true);
        row.imgThumb.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        row.imgLock = Image(world, "imgLock", bg.transform, pictures.Lock, Color.White, Left, new Vector2(14f + picture / 2f, 0f), new Vector2(picture * 0.8f, picture * 0.8f), preserveAspect: true);
        row.imgLock.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        var textLeft = 40f + picture;
        // Offsets and heights are fractions of the row, so the two boxes stay apart when rows
        // shrink: about the middle, the name spans -0.055 to 0.395 of the height and the kind
        // -0.42 to -0.08.
        row.nameRaise = size.Y * 0.17f;
        row.txtName = RowLabel(world, bg.transform, "txtName", 46f, Ink, TextAnchor.MiddleLeft, Left, new Vector2(textLeft, row.nameRaise), new Vector2(300f, size.Y * 0.45f));
        row.txtKind = RowLabel(world, bg.transform, "txtKind", 32f, Ink, TextAnchor.MiddleLeft, Left, new Vector2(textLeft, -size.Y * 0.25f), new Vector2(300f, size.Y * 0.34f));
        row.txtStars = RowLabel(world, bg.transform, "txtStars", 60f, StarColor, TextAnchor.MiddleRight, Right, new Vector2(-24f, 0f), new Vector2(260f, size.Y * 0.7f));
        // Stars and note hang from the same point, so showing both would overlap them. In a full
        // row the note starts at 980 - 24 - 500 = 456, past the name's end at 436.
        row.txtNote = RowLabel(world, bg.transform, "txtNote", 36f, Ink, TextAnchor.MiddleRight, Right, new Vector2(-24f, 0f), new Vector2(500f, size.Y * 0.7f));
        bg.sceneObject.SetActive(false);
        return row;
    }

    // A label whose rect hangs from its anchor by the side it is aligned to.
    private static Text RowLabel(World world, Transform parent, string name, float fontSize, Color color, TextAnchor alignment, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var label = Label(world, name, parent, "", fontSize, color, anchor, position, size);
        label.alignment = alignment;
        // The anchor's X becomes the pivot's, so position is an inset from that edge and the width
        // grows inward; the alignment passed in must name the same side.
        label.rectTransform.pivot = new Vector2(anchor.X, 0.5f);
        return label;
    }

    private static Button ArrowButton(World world, UiPictures pictures, Transform parent, string name, string arrow, Vector2 anchor, Vector2 position, Component handler, string method, float size = 110f)
    {
        var button = Button(world, name, parent, pictures.Circle, ArrowColor, anchor, position, new Vector2(size, size), handler, method);
        // A centred pivot lets x of 100 and -100 mirror each other from opposite corners: each
        // 110-unit circle spans 45 to 155 from its side.
        button.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0.5f);
        Label(world, "Text", button.transform, arrow, size * 0.58f, Ink, Center, new Vector2(0f, 4f), new Vector2(size - 10f, size - 10f));
        return button;
    }
}
