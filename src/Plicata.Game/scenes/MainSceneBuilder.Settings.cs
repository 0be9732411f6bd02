using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;
using static UiBuilder;

// The settings screen: a card in the middle of a dark veil that hides the game, one row per setting with its name
// at the left and its switch at the right.
internal static partial class MainSceneBuilder
{
    private static readonly Vector2 SettingsSheet = new(940f, 1300f);
    private const float SettingsFirstRowY = -270f;
    private const float SettingsRowStep = 170f;
    private static readonly Vector2 SwitchSize = new(250f, 120f);
    private static readonly Vector2 StepSize = new(120f, 120f);

    private static PanelSettings BuildSettings(World world, GameContent content, Transform canvas)
    {
        var pictures = content.Pictures;
        var root = Fill(world, "SettingsPanel", canvas);
        var panel = root.sceneObject.AddComponent<PanelSettings>();
        Animate(panel);
        // Nearly opaque, so nothing of the game reads through it and no tap reaches the board.
        var veil = FillImage(world, "Veil", root.transform, null, new Color(0.05f, 0.06f, 0.1f, 0.94f));
        veil.raycastTarget = true;

        var sheet = Image(world, "Sheet", root.transform, pictures.Panel(64f), new Color(0.97f, 0.97f, 0.99f, 1f), Center, Vector2.Zero, SettingsSheet);
        sheet.raycastTarget = true;
        Shadow(sheet, 12f);
        var card = sheet.transform;
        Label(world, "Title", card, "Settings", 80f, Ink, Top, new Vector2(0f, -50f), new Vector2(600f, 110f));
        Button(world, "btnClose", card, pictures.Close, Color.White, TopRight, new Vector2(-36f, -40f), new Vector2(100f, 100f), panel, nameof(PanelSettings.OnClickClose));

        var row = 0;
        panel.txtSound = SwitchRow(world, pictures, card, row++, "Sound effects", panel, nameof(PanelSettings.OnClickSound));
        panel.txtVolume = VolumeRow(world, pictures, card, row++, panel);
        panel.txtReducedMotion = SwitchRow(world, pictures, card, row++, "Reduced motion", panel, nameof(PanelSettings.OnClickReducedMotion));
        panel.txtHighContrast = SwitchRow(world, pictures, card, row++, "High contrast", panel, nameof(PanelSettings.OnClickHighContrast));
        panel.txtFullScreen = SwitchRow(world, pictures, card, row++, "Full screen", panel, nameof(PanelSettings.OnClickFullScreen));
        panel.txtAdFree = SwitchRow(world, pictures, card, row, "Ad-free", panel, nameof(PanelSettings.OnClickAdFree));

        root.sceneObject.SetActive(false);
        return panel;
    }

    private static float RowY(int row) => SettingsFirstRowY - row * SettingsRowStep;

    private static void RowName(World world, Transform card, int row, string name) =>
        Label(world, "Name", card, name, 56f, Ink, TopLeft, new Vector2(60f, RowY(row) + 50f), new Vector2(520f, 100f)).alignment = TextAnchor.MiddleLeft;

    // Rects here take their anchor as their pivot: a row's parts are placed by their top corners, half their height
    // above the row's middle.

    // A switch: a pill whose label says "On" or "Off"; the panel colours both by the state.
    private static Text SwitchRow(World world, UiPictures pictures, Transform card, int row, string name, PanelSettings panel, string method)
    {
        RowName(world, card, row, name);
        var button = Button(world, "btn" + name.Replace(" ", "").Replace("-", ""), card, pictures.Panel(60f), PanelSettings.OffFill, TopRight, new Vector2(-60f, RowY(row) + SwitchSize.Y / 2f), SwitchSize, panel, method);
        return Label(world, "State", button.transform, PanelSettings.SwitchLabel(false), 56f, Ink, Center, Vector2.Zero, SwitchSize - new Vector2(20f, 10f));
    }

    // The volume: a step down, the value, a step up, in the switches' column.
    private static Text VolumeRow(World world, UiPictures pictures, Transform card, int row, PanelSettings panel)
    {
        RowName(world, card, row, "Volume");
        var top = RowY(row) + StepSize.Y / 2f;
        var up = Button(world, "btnVolumeUp", card, pictures.Panel(60f), PanelSettings.OffFill, TopRight, new Vector2(-60f, top), StepSize, panel, nameof(PanelSettings.OnClickVolumeUp));
        Label(world, "Text", up.transform, "+", 64f, Ink, Center, Vector2.Zero, StepSize - new Vector2(10f, 10f));
        var value = Label(world, "Value", card, GameSettings.Of(world).VolumeText, 52f, Ink, TopRight, new Vector2(-190f, RowY(row) + 50f), new Vector2(160f, 100f));
        var down = Button(world, "btnVolumeDown", card, pictures.Panel(60f), PanelSettings.OffFill, TopRight, new Vector2(-360f, top), StepSize, panel, nameof(PanelSettings.OnClickVolumeDown));
        Label(world, "Text", down.transform, "-", 80f, Ink, Center, Vector2.Zero, StepSize - new Vector2(10f, 10f));
        return value;
    }
}
