using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;
using static UiBuilder;

// The win panel: the finished picture on its glow, the fireworks, and the two groups of controls.
internal static partial class MainSceneBuilder
{
    // Heights on the win panel, canvas units from the window's middle: the title, the finished picture, the card or
    // button under it, and the unlock and decline pair. They keep clear of the HUD's cards at the top (down to 390
    // units from the top edge) and its row of controls at the bottom (up to 380 units from the bottom edge).
    private const float TitleY = 520f;
    private const float PictureY = 125f;
    private const float FrameSize = 640f;
    private const float CardY = -300f;
    private const float ChoiceY = -475f;
    private const float DailyY = -440f;
    private static PanelWin BuildWinPanel(World world, GameContent content, Transform canvas)
    {
        var pictures = content.Pictures;
        var root = Fill(world, "WinPanel", canvas);
        var panel = root.sceneObject.AddComponent<PanelWin>();
        Animate(panel);

        // Everything stands between the HUD's top cards and its row of controls, so nothing of the HUD is covered.
        Label(world, "Title", root.transform, "Well done!", 90f, Color.White, Center, new Vector2(0f, TitleY), new Vector2(900f, 110f));

        var glow = Image(world, "Glow", root.transform, pictures.Glow, new Color(1f, 0.86f, 0.45f, 0.9f), Center, new Vector2(0f, PictureY), new Vector2(900f, 900f));
        panel.glow = glow.sceneObject;

        var frame = Image(world, "Frame", root.transform, pictures.Panel(44f), Color.White, Center, new Vector2(0f, PictureY), new Vector2(FrameSize, FrameSize));
        Shadow(frame, 14f);
        panel.completedImg = Image(world, "completedImg", frame.transform, null, Color.White, Center, Vector2.Zero, new Vector2(FrameSize - 50f, FrameSize - 50f), preserveAspect: true);

        var fireworks = Node(world, "Fireworks", root.transform, Center, new Vector2(0f, PictureY + 180f), new Vector2(900f, 700f));
        var effect = fireworks.sceneObject.AddComponent<ParticleEffect>();
        effect.Fireworks();
        panel.fireworkEff = effect;

        // After an ordinary level: the next control.
        var normal = Fill(world, "LevelNormal", root.transform);
        panel.LevelNormal = normal.sceneObject;
        var next = Button(world, "btnNext", normal.transform, pictures.Panel(75f), Accent, Center, new Vector2(0f, CardY), new Vector2(520f, 150f), panel, nameof(PanelWin.OnClickNext));
        Shadow(next.targetGraphic!);
        Label(world, "Text", next.transform, "Next", 68f, Ink, Center, Vector2.Zero, new Vector2(480f, 130f));
        // After the daily puzzle: its streak, under the next control and clear of the HUD's row.
        panel.txtDaily = Label(world, "txtDaily", normal.transform, "", 46f, Color.White, Center, new Vector2(0f, DailyY), new Vector2(960f, 80f));
        panel.txtDaily.sceneObject.SetActive(false);

        // After a theme's last special level: the theme on offer, unlock by video or decline.
        var unlock = Fill(world, "ThemeUnLock", root.transform);
        panel.ThemeUnLock = unlock.sceneObject;
        var offer = Image(world, "Offer", unlock.transform, pictures.Panel(44f), Card, Center, new Vector2(0f, CardY), new Vector2(820f, 160f));
        Shadow(offer);
        panel.imgIconUnlock = Image(world, "imgIconUnlock", offer.transform, null, Color.White, Left, new Vector2(25f, 0f), new Vector2(130f, 130f), preserveAspect: true);
        Label(world, "Text", offer.transform, "New theme earned!", 52f, Ink, Center, new Vector2(70f, 0f), new Vector2(620f, 110f));
        var unlockButton = Button(world, "btnUnlock", unlock.transform, pictures.Panel(70f), Warm, Center, new Vector2(-170f, ChoiceY), new Vector2(480f, 140f), panel, nameof(PanelWin.OnClickUnlockTheme));
        Shadow(unlockButton.targetGraphic!);
        Image(world, "Video", unlockButton.transform, pictures.Video, Color.White, Left, new Vector2(30f, 0f), new Vector2(80f, 80f), preserveAspect: true);
        Label(world, "Text", unlockButton.transform, "Unlock", 64f, Ink, Center, new Vector2(40f, 0f), new Vector2(330f, 120f));
        var noThanks = Button(world, "btnNoThanks", unlock.transform, null, Color.Clear, Center, new Vector2(250f, ChoiceY), new Vector2(320f, 140f), panel, nameof(PanelWin.OnClickNoThanks));
        Label(world, "Text", noThanks.transform, "No thanks", 52f, Color.White, Center, Vector2.Zero, new Vector2(320f, 120f));

        root.sceneObject.SetActive(false);
        return panel;
    }
}
