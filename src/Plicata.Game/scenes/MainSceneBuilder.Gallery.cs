using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;
using static UiBuilder;

// The gallery: a dark screen over everything with one finished picture as large as the window leaves room for,
// the close control above it, the arrows and the caption below it.
internal static partial class MainSceneBuilder
{
    private const float GalleryTop = 170f;
    private const float GalleryBottom = 230f;
    private const float GallerySide = 40f;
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
        var rect = picture.rectTransform;
        rect.sizeDelta = new Vector2(-2f * GallerySide, -(GalleryTop + GalleryBottom));
        rect.anchoredPosition = new Vector2(0f, (GalleryBottom - GalleryTop) / 2f);
        panel.picture = picture;

        Button(world, "btnClose", root.transform, pictures.Close, Color.White, TopRight, new Vector2(-36f, -36f), new Vector2(110f, 110f), panel, nameof(PanelGallery.OnClickClose));
        panel.btnPrev = ArrowButton(world, pictures, root.transform, "btnPrev", "←", BottomLeft, new Vector2(110f, 110f), panel, nameof(PanelGallery.OnClickPrev));
        panel.btnNext = ArrowButton(world, pictures, root.transform, "btnNext", "→", BottomRight, new Vector2(-110f, 110f), panel, nameof(PanelGallery.OnClickNext));
        panel.txtCaption = Label(world, "txtCaption", root.transform, "", 44f, Color.White, Bottom, new Vector2(0f, 50f), new Vector2(660f, 120f));

        root.sceneObject.SetActive(false);
        return panel;
    }
}
