using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;
using static UiBuilder;

// The HUD: the level card at the top with its two progress displays, the controls along the bottom, the settings
// gear in the menu strip.
internal static partial class MainSceneBuilder
{
    /// <summary>Step marks on the normal bar: enough for the longest normal list of the catalogue, eight at least.</summary>
    public static int StepMarks(ThemesData themes) => Math.Max(8, themes.List.Max(t => t.LevelNormals.Count));

    /// <summary>Marks on the special row: one per level of the longest special list.</summary>
    public static int SpecialMarks(ThemesData themes) => Math.Max(1, themes.List.Max(t => t.LevelSpecials.Count));

    /// <summary>Height above the bottom edge kept free for the banner.</summary>
    public const float BannerHeight = 150f;

    private static UIGamePlay BuildHud(World world, GameContent content, Transform canvas, RectTransform boardArea)
    {
        var pictures = content.Pictures;
        var themes = content.Config.ThemeData!;
        var root = Fill(world, "HUD", canvas);
        var hud = root.sceneObject.AddComponent<UIGamePlay>();
        Animate(hud);

        var card = Image(world, "LevelCard", root.transform, pictures.Panel(60f), Card, Top, new Vector2(0f, -40f), new Vector2(960f, 250f));
        Shadow(card);
        hud.bgLevel = card.sceneObject;
        hud.txtLevel = Label(world, "txtLevel", root.transform, "Level 1", 76f, Ink, Top, new Vector2(0f, -62f), new Vector2(900f, 100f));

        // The normal bar: previous theme's icon, the step marks, the icon of the theme the bar leads to.
        var bar = Node(world, "LevelNormal", root.transform, Top, new Vector2(0f, -170f), new Vector2(880f, 100f));
        var normal = bar.sceneObject.AddComponent<UIProgress>();
        normal.imgThemePrev = Image(world, "imgThemePrev", bar.transform, null, Color.White, Left, Vector2.Zero, new Vector2(96f, 96f), preserveAspect: true);
        normal.imgThemeNext = Image(world, "imgThemeNext", bar.transform, null, Color.White, Right, Vector2.Zero, new Vector2(96f, 96f), preserveAspect: true);
        var steps = StepMarks(themes);
        const float trackStart = 130f;
        const float trackWidth = 620f;
        var stepWidth = trackWidth / steps;
        for (var i = 0; i < steps; i++)
        {
            var x = trackStart + stepWidth * i + 4f;
            var mark = Image(world, "Step" + i, bar.transform, pictures.Panel(14f), LevelProgress.PendingColor, Left, new Vector2(x, 0f), new Vector2(stepWidth - 8f, 28f));
            mark.rectTransform.pivot = new Vector2(0f, 0.5f);
            var progress = mark.sceneObject.AddComponent<LevelProgress>();
            progress.img = mark;
            normal.ListLevels.Add(progress);
        }

        // The special row: the theme's icon and name over one mark per special level.
        // The label stays on screen on special levels, so the row's card reaches up behind it and the row sits below it.
        var row = Node(world, "LevelSpecial", root.transform, Top, new Vector2(0f, -40f), new Vector2(960f, 330f));
        var special = row.sceneObject.AddComponent<UIProgressTheme>();
        var rowCard = row.sceneObject.AddComponent<Image>();
        rowCard.sprite = pictures.Panel(60f);
        rowCard.color = new Color(1f, 0.97f, 0.88f, 0.95f);
        rowCard.raycastTarget = false;
        Shadow(rowCard);
        special.Icon = Image(world, "Icon", row.transform, null, Color.White, Left, new Vector2(30f, -60f), new Vector2(160f, 160f), preserveAspect: true);
        special.txtNameTheme = Label(world, "txtNameTheme", row.transform, "", 60f, Ink, Top, new Vector2(80f, -140f), new Vector2(700f, 80f));
        var marks = SpecialMarks(themes);
        var images = new Image[marks];
        const float spacing = 90f;
        for (var i = 0; i < marks; i++)
        {
            var x = 80f + (i - (marks - 1) / 2f) * spacing;
            images[i] = Image(world, "Mark" + i, row.transform, pictures.Circle, LevelProgress.PendingColor, Center, new Vector2(x, -100f), new Vector2(64f, 64f));
        }
        special.ImageLevels = images;
        hud.LevelNormal = normal;
        hud.LevelSpecial = special;
        // The label draws over the special row's card.
        hud.txtLevel.transform.SetAsLastSibling();

        // The controls: a row above the banner in a tall window, a column at each side in a wide one.
        hud.btnHint = RoundButton(world, "btnHint", root.transform, pictures.Hint, Bottom, Vector2.Zero, hud, nameof(UIGamePlay.OnClickHint));
        hud.btnRetry = RoundButton(world, "btnRetry", root.transform, pictures.Retry, Bottom, Vector2.Zero, hud, nameof(UIGamePlay.OnClickRetry));
        hud.btnTheme = RoundButton(world, "btnTheme", root.transform, pictures.Themes, Bottom, Vector2.Zero, hud, nameof(UIGamePlay.OnClickTheme));
        hud.btnSound = RoundButton(world, "btnSound", root.transform, pictures.SoundOn, Bottom, Vector2.Zero, hud, nameof(UIGamePlay.OnClickSound), 150f);
        hud.btnLevels = RoundButton(world, "btnLevels", root.transform, pictures.Levels, Bottom, Vector2.Zero, hud, nameof(UIGamePlay.OnClickLevels), 110f);
        // The small menu control for the day's puzzle: below the level card, or atop the left column in a wide window.
        hud.btnDaily = RoundButton(world, "btnDaily", root.transform, pictures.Daily, Top, Vector2.Zero, hud, nameof(UIGamePlay.OnClickDaily), 110f);
        hud.btnSettings = RoundButton(world, "btnSettings", root.transform, pictures.Settings, TopLeft, Vector2.Zero, hud, nameof(UIGamePlay.OnClickSettings), 110f);
        var layout = root.sceneObject.AddComponent<HudLayout>();
        layout.levels = hud.btnLevels.GetComponent<RectTransform>();
        layout.daily = hud.btnDaily.GetComponent<RectTransform>();
        layout.hint = hud.btnHint.GetComponent<RectTransform>();
        layout.retry = hud.btnRetry.GetComponent<RectTransform>();
        layout.theme = hud.btnTheme.GetComponent<RectTransform>();
        layout.sound = hud.btnSound.GetComponent<RectTransform>();
        layout.settings = hud.btnSettings.GetComponent<RectTransform>();
        layout.menuSize = 110f;
        layout.boardArea = boardArea;
        layout.bottomReserve = BannerHeight + 40f;
        layout.Arrange();
        hud.imgSound = (Image)hud.btnSound.targetGraphic!;
        hud.soundOn = pictures.SoundOn;
        hud.soundOff = pictures.SoundOff;
        return hud;
    }

    // A gap above the HUD's round controls (and their shadows) and clear of the level card, so it covers nothing the
    // player is about to press.
    private static NoticeToast BuildNotice(World world, GameContent content, Transform canvas)
    {
        var size = new Vector2(940f, 120f);
        var pill = Image(world, "Notice", canvas, content.Pictures.Panel(60f), NoticeToast.Fill, Bottom, new Vector2(0f, BannerHeight + 40f + 190f + 50f), size);
        Shadow(pill);
        var toast = pill.sceneObject.AddComponent<NoticeToast>();
        toast.group = pill.sceneObject.AddComponent<CanvasGroup>();
        toast.group.blocksRaycasts = false;
        toast.group.interactable = false;
        toast.txtMessage = Label(world, "txtMessage", pill.transform, "", 44f, Color.White, Center, Vector2.Zero, size - new Vector2(40f, 0f));
        pill.sceneObject.SetActive(false);
        return toast;
    }

    // The icons are round badges of their own, so the icon itself is the button's graphic.
    private static Button RoundButton(World world, string name, Transform parent, Sprite icon, Vector2 anchor, Vector2 position, Component handler, string method, float size = 190f)
    {
        var button = Button(world, name, parent, icon, Color.White, anchor, position, new Vector2(size, size), handler, method);
        ((Image)button.targetGraphic!).preserveAspect = true;
        Shadow(button.targetGraphic!);
        return button;
    }
}
