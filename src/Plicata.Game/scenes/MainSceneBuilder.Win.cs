using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;
using static UiBuilder;

// The win panel: the finished picture on its glow, the fireworks, and the two groups of controls.
internal static partial class MainSceneBuilder
{
    private static PanelWin BuildWinPanel(World world, GameContent content, Transform canvas)
    {
        var pictures = content.Pictures;
        var root = Fill(world, "WinPanel", canvas);
        var panel = root.sceneObject.AddComponent<PanelWin>();
        Animate(panel);

        Label(world, "Title", root.transform, "Well done!", 96f, Color.White, Center, new Vector2(0f, 580f), new Vector2(900f, 130f));

        var glow = Image(world, "Glow", root.transform, pictures.Glow, new Color(1f, 0.86f, 0.45f, 0.9f), Center, new Vector2(0f, 60f), new Vector2(1100f, 1100f));
        panel.glow = glow.sceneObject;

        var frame = Image(world, "Frame", root.transform, pictures.Panel(800f, 800f, 48f), Color.White, Center, new Vector2(0f, 60f), new Vector2(800f, 800f));
        Shadow(frame, 14f);
        panel.completedImg = Image(world, "completedImg", frame.transform, null, Color.White, Center, Vector2.Zero, new Vector2(740f, 740f), preserveAspect: true);

        var fireworks = Node(world, "Fireworks", root.transform, Center, new Vector2(0f, 260f), new Vector2(900f, 700f));
        var effect = fireworks.sceneObject.AddComponent<ParticleEffect>();
        effect.Fireworks();
        panel.fireworkEff = effect;

        // After an ordinary level: the next control.
        var normal = Fill(world, "LevelNormal", root.transform);
        panel.LevelNormal = normal.sceneObject;
        var next = Button(world, "btnNext", normal.transform, pictures.Panel(560f, 170f, 85f), Accent, Center, new Vector2(0f, -560f), new Vector2(560f, 170f), panel, nameof(PanelWin.OnClickNext));
        Shadow(next.targetGraphic!);
        Label(world, "Text", next.transform, "Next", 72f, Color.White, Center, Vector2.Zero, new Vector2(520f, 150f));

        // After a theme's last special level: the theme on offer, unlock by video or decline.
        var unlock = Fill(world, "ThemeUnLock", root.transform);
        panel.ThemeUnLock = unlock.sceneObject;
        var offer = Image(world, "Offer", unlock.transform, pictures.Panel(820f, 190f, 48f), Card, Center, new Vector2(0f, -460f), new Vector2(820f, 190f));
        Shadow(offer);
        panel.imgIconUnlock = Image(world, "imgIconUnlock", offer.transform, null, Color.White, Left, new Vector2(30f, 0f), new Vector2(150f, 150f), preserveAspect: true);
        Label(world, "Text", offer.transform, "New theme earned!", 56f, Ink, Center, new Vector2(80f, 0f), new Vector2(600f, 120f));
        var unlockButton = Button(world, "btnUnlock", unlock.transform, pictures.Panel(560f, 160f, 80f), Warm, Center, new Vector2(0f, -650f), new Vector2(560f, 160f), panel, nameof(PanelWin.OnClickUnlockTheme));
        Shadow(unlockButton.targetGraphic!);
        Image(world, "Video", unlockButton.transform, pictures.Video, Color.White, Left, new Vector2(40f, 0f), new Vector2(90f, 90f), preserveAspect: true);
        Label(world, "Text", unlockButton.transform, "Unlock", 68f, Color.White, Center, new Vector2(50f, 0f), new Vector2(400f, 140f));
        var noThanks = Button(world, "btnNoThanks", unlock.transform, null, Color.Clear, Center, new Vector2(0f, -800f), new Vector2(420f, 100f), panel, nameof(PanelWin.OnClickNoThanks));
        Label(world, "Text", noThanks.transform, "No thanks", 52f, new Color(1f, 1f, 1f, 0.85f), Center, Vector2.Zero, new Vector2(420f, 100f));

        root.sceneObject.SetActive(false);
        return panel;
    }
}
