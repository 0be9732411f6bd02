using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;
using static UiBuilder;

// The gallery: a dark screen over everything with one finished picture as large as the window leaves room for,
// the close control above it, the arrows and the caption beside or below it (PanelGallery.Arrange).
internal static partial class MainSceneBuilder
{
    private static readonly Color GalleryColor = new(0.07f, 0.08f, 0.12f, 1f);

    private static PanelGallery BuildGallery(World world, GameContent content, Transform canvas)
    {
        var pictures = content.Pictures;
        var root = FillImage(world, "GalleryPanel", canvas, null, GalleryColor);
        // The whole window is the gallery's: no click reaches what lies under it.
        root.raycastTarget = true;
        var panel = root.sceneObject.AddComponent<PanelGallery>();
        Animate(panel);

        var picture = FillImage(world, "Picture", root.transform, null, Color.White);
        picture.preserveAspect = true;
        panel.picture = picture;

        Button(world, "btnClose", root.transform, pictures.Close, Color.White, TopRight, new Vector2(-36f, -36f), new Vector2(110f, 110f), panel, nameof(PanelGallery.OnClickClose));
        panel.btnPrev = ArrowButton(world, pictures, root.transform, "btnPrev", "←", BottomLeft, Vector2.Zero, panel, nameof(PanelGallery.OnClickPrev), panel.controlSize);
        panel.btnNext = ArrowButton(world, pictures, root.transform, "btnNext", "→", BottomRight, Vector2.Zero, panel, nameof(PanelGallery.OnClickNext), panel.controlSize);
        panel.txtCaption = Label(world, "txtCaption", root.transform, "", 44f, Color.White, Bottom, Vector2.Zero, new Vector2(640f, 120f));
        panel.bottomReserve = BannerHeight + 40f;
        panel.Arrange(force: true);

        root.sceneObject.SetActive(false);
        return panel;
    }
}
