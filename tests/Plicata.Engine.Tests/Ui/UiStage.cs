using System.Numerics;
using Plicata.Engine.Backend;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

namespace Plicata.Engine.Tests.Ui;

/// <summary>A headless world with one canvas and an event system, and helpers to place images and click them.</summary>
internal sealed class UiStage
{
    public UiStage(int width = 540, int height = 960)
    {
        Backend = new HeadlessBackend(width, height);
        World = new World(Backend);
        Canvas = World.CreateObject<Canvas>("Canvas");
        World.CreateObject<EventSystem>("EventSystem");
    }

    public HeadlessBackend Backend { get; }

    public World World { get; }

    public Canvas Canvas { get; }

    public Image Image(string name, Vector2 anchor, Vector2 size, Vector2 position, Transform? parent = null)
    {
        var image = World.CreateObject(name, parent ?? Canvas.transform).AddComponent<Image>();
        image.rectTransform.Place(anchor, size, position);
        return image;
    }

    public Image FullScreen(string name, Transform? parent = null)
    {
        var image = World.CreateObject(name, parent ?? Canvas.transform).AddComponent<Image>();
        image.rectTransform.Stretch();
        return image;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(1f / 60f);
        }
    }

    /// <summary>A click at the centre of a graphic as it was drawn, delivered in the next frame.</summary>
    public void ClickOn(Graphic graphic)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        graphic.rectTransform.GetScreenCorners(corners);
        Backend.Click((corners[0] + corners[2]) / 2f);
        Step();
    }
}

/// <summary>Counts the clicks it receives.</summary>
internal sealed class ClickRecorder : Component, IPointerClickHandler
{
    public int Clicks;

    public void OnPointerClick(PointerEventData eventData) => Clicks++;
}
