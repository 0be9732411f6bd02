using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Rendering;
using Plicata.Engine.Ui;
using static UiBuilder;

/// <summary>The splash scene: a canvas above everything with the logo and the game's name on a plain backdrop.</summary>
internal static class SplashSceneBuilder
{
    /// <summary>The splash's backdrop colour, the paper white of the game's logo.</summary>
    public static readonly Color Backdrop = new(0.98f, 0.96f, 0.92f, 1f);

    public static SplashScene Build(World world, GameContent content) => Build(world, content.Pictures.Logo, content.Pictures.Name);

    public static SplashScene Build(World world, Sprite logoPicture, Sprite namePicture)
    {
        var root = world.CreateObject("SplashCanvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().sortingOrder = 1000;
        var group = root.AddComponent<CanvasGroup>();
        var splash = root.AddComponent<SplashScene>();

        var backdrop = FillImage(world, "Backdrop", root.transform, null, Backdrop);
        // The splash swallows clicks until it is gone, so nothing under it reacts while it fades out.
        backdrop.raycastTarget = true;

        var logo = Node(world, "Logo", root.transform, Center, new Vector2(0f, 160f), new Vector2(520f, 520f));
        var logoGroup = logo.sceneObject.AddComponent<CanvasGroup>();
        var logoImage = logo.sceneObject.AddComponent<Image>();
        logoImage.sprite = logoPicture;
        logoImage.preserveAspect = true;
        logoImage.raycastTarget = false;

        var name = Image(world, "Name", root.transform, namePicture, Color.White, Center, new Vector2(0f, -260f), new Vector2(760f, 200f), preserveAspect: true);

        splash.logoImg = logoGroup;
        splash.nameImg = name;
        splash.canvasGroup = group;
        return splash;
    }
}
