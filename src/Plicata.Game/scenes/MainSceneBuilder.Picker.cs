/*
 * Builds the theme picker's objects and hands their references to the returned PanelTheme.
 * BuildThemePicker sizes the sheet from the number of cells, parks it at PanelTheme.HiddenY and
 * gives its rect to the panel as trnBg; BuildCell then makes each cell, added to ItemThemes in
 * reading order. Icons are left empty and the whole panel is switched off at the end, so it stays
 * closed when BuildCanvas activates the canvas.
 */
using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;
using static UiBuilder;

// The theme picker: a sheet that slides up from below the screen with a grid of theme cells.
internal static partial class MainSceneBuilder
{
    /// <summary>
    /// Sets the cell count as well as the grid's width. Three columns take 900 of the sheet's 1000
    /// units; a fourth would need 1210, so the sheet or the cells would have to change too.
    /// </summary>
    public const int PickerColumns = 3;

    /// <summary>Cells in the picker: whole rows, enough for every theme, with at least one slot still to come.</summary>
    public static int PickerCells(ThemesData themes) => (themes.List.Count / PickerColumns + 1) * PickerColumns;

    private static PanelTheme BuildThemePicker(World world, GameContent content, Transform canvas)
    {
        var pictures = content.Pictures;
        var themes = content.Config.ThemeData!;
        var root = Fill(world, "ThemePanel", canvas);
        var picker = root.sceneObject.AddComponent<PanelTheme>();
        var dim = FillImage(world, "Dim", root.transform, null, new Color(0.05f, 0.06f, 0.1f, 0.5f));
        // Taps beside the sheet must not fold the board underneath.
        dim.raycastTarget = true;

        // Six themes give (6 / 3 + 1) * 3 = 9 cells and seven also give 9, so one to three slots
        // are spare.
        var cells = PickerCells(themes);
        var rows = cells / PickerColumns;
        const float cellWidth = 280f;
        const float cellHeight = 300f;
        const float gap = 30f;
        // Each row adds 330, so 9 cells make a sheet of 260 + 3 * 330 = 1250. The grid starts 200
        // below the top and ends at 1160, which leaves 90 beneath it.
        var sheetHeight = 260f + rows * (cellHeight + gap);
        var sheetImage = Image(world, "Sheet", root.transform, pictures.Panel(64f), new Color(0.97f, 0.97f, 0.99f, 1f), Bottom, new Vector2(0f, PanelTheme.HiddenY), new Vector2(1000f, sheetHeight));
        sheetImage.raycastTarget = true;
        Shadow(sheetImage, 12f);
        var sheet = sheetImage.rectTransform;
        picker.trnBg = sheet;
        Label(world, "Title", sheet.transform, "Themes", 80f, Ink, Top, new Vector2(0f, -50f), new Vector2(700f, 110f));
        Button(world, "btnClose", sheet.transform, pictures.Close, Color.White, TopRight, new Vector2(-36f, -40f), new Vector2(100f, 100f), picker, nameof(PanelTheme.OnClickExit));

        var gridWidth = PickerColumns * cellWidth + (PickerColumns - 1) * gap;
        for (var i = 0; i < cells; i++)
        {
            var column = i % PickerColumns;
            var row = i / PickerColumns;
            // Both values are cell centres, matching the pivot set in BuildCell, with x counted
            // from the sheet's middle: the columns fall at -310, 0 and 310, and the first row at
            // -200 - 150 = -350.
            var x = -gridWidth / 2f + column * (cellWidth + gap) + cellWidth / 2f;
            var y = -200f - row * (cellHeight + gap) - cellHeight / 2f;
            picker.ItemThemes.Add(BuildCell(world, pictures, sheet.transform, i, new Vector2(x, y), new Vector2(cellWidth, cellHeight)));
        }

        root.sceneObject.SetActive(false);
        return picker;
    }

    private static ItemTheme BuildCell(World world, UiPictures pictures, Transform sheet, int index, Vector2 position, Vector2 size)
    {
        var cell = Node(world, "ItemTheme" + index, sheet, Top, position, size);
        cell.pivot = new Vector2(0.5f, 0.5f);
        var item = cell.sceneObject.AddComponent<ItemTheme>();

        // Made before the background so that it lies behind it; being 28 units larger, it shows as
        // a 14-unit rim.
        var glow = Image(world, "glow", cell.transform, pictures.Panel(48f), Warm, Center, Vector2.Zero, size + new Vector2(28f, 28f));
        item.glow = glow.sceneObject;
        var bg = Image(world, "imgBg", cell.transform, pictures.Panel(40f), Color.White, Center, Vector2.Zero, size);
        bg.raycastTarget = true;
        Shadow(bg, 6f);
        item.imgBg = bg;
        item.btn = bg.sceneObject.AddComponent<Button>();
        item.btn.targetGraphic = bg;
        item.btn.onClick.AddStoredCall(item, nameof(ItemTheme.OnClick));

        item.imgIcon = Image(world, "imgIcon", cell.transform, null, Color.White, Center, new Vector2(0f, 10f), size - new Vector2(50f, 60f), preserveAspect: true);

        // The unlocked look: the icon as it is. The locked look: the icon under a veil with a lock.
        item.Unlock = Fill(world, "Unlock", cell.transform).sceneObject;
        var locked = Fill(world, "Lock", cell.transform);
        Image(world, "Veil", locked.transform, pictures.Panel(40f), new Color(0.12f, 0.13f, 0.2f, 0.55f), Center, Vector2.Zero, size);
        Image(world, "LockIcon", locked.transform, pictures.Lock, Color.White, BottomRight, new Vector2(-12f, 12f), new Vector2(96f, 96f), preserveAspect: true);
        item.Lock = locked.sceneObject;

        item.iconVideo = Image(world, "iconVideo", cell.transform, pictures.Video, Color.White, BottomLeft, new Vector2(14f, 14f), new Vector2(80f, 80f), preserveAspect: true).sceneObject;
        item.iconNoti = Image(world, "iconNoti", cell.transform, pictures.Notify, Color.White, TopRight, new Vector2(12f, 12f), new Vector2(64f, 64f), preserveAspect: true).sceneObject;
        item.iconVideo.SetActive(false);
        item.iconNoti.SetActive(false);
        // Lock is left on while these three marks start off, so a cell has the locked look until
        // Lock is switched off.
        item.glow.SetActive(false);
        return item;
    }
}
