using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;
using static UiBuilder;

// The lesson caption: a dark card in the strip the HUD's layout keeps for it, just above the bottom controls (or the
// banner, when the controls stand at the sides), clear of the board; the popups cover it (it lies under the backdrop).
internal static partial class MainSceneBuilder
{
    public static readonly Vector2 CaptionSize = new(1000f, 130f);

    public const float CaptionFontSize = 44f;

    public static readonly Color CaptionCardColor = new(0.12f, 0.13f, 0.19f, 0.94f);

    private static Tutorial BuildTutorial(World world, GameContent content, Transform canvas)
    {
        var root = world.CreateObject("Tutorial", canvas);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var tutorial = root.AddComponent<Tutorial>();

        var card = Image(world, "LessonCard", root.transform, content.Pictures.Panel(50f), CaptionCardColor, Bottom, Vector2.Zero, CaptionSize);
        Shadow(card);
        var group = card.sceneObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        var label = Label(world, "txtLesson", card.transform, "", CaptionFontSize, Color.White, Center, Vector2.Zero, CaptionSize - new Vector2(40f, 10f));
        tutorial.caption = label;
        tutorial.captionCard = card.sceneObject;
        tutorial.captionGroup = group;
        root.SetActive(true);
        return tutorial;
    }
}
