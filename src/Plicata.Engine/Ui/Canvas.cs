using System.Numerics;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Ui;

/// <summary>
/// The root of a screen-space UI. Laid out in canvas units, y up from the bottom-left, designed at
/// <see cref="referenceResolution"/>: the scale is the largest that fits the reference area inside the window
/// (min of the width and height ratios), so the reference area sits centred, and the canvas itself reaches the
/// window's edges (it is window size ÷ scale units large), so stretched elements cover the whole window.
/// Canvases draw after the scene, lower <see cref="sortingOrder"/> first; inside one, in hierarchy order.
/// </summary>
public class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public Vector2 referenceResolution = DefaultReferenceResolution;

    public int sortingOrder;

    /// <summary>Window pixels per canvas unit for the current window.</summary>
    public float scaleFactor => ScaleFor(world.ScreenWidth, world.ScreenHeight, referenceResolution);

    /// <summary>The canvas's size in canvas units for the current window.</summary>
    public Vector2 size => SizeFor(world.ScreenWidth, world.ScreenHeight, referenceResolution);

    /// <summary>The window-pixel rectangle the reference area occupies (top-left corner, y down).</summary>
    public Plicata.Engine.Rendering.Rect referencePixelRect
    {
        get
        {
            var s = scaleFactor;
            var w = referenceResolution.X * s;
            var h = referenceResolution.Y * s;
            return new Plicata.Engine.Rendering.Rect((world.ScreenWidth - w) * 0.5f, (world.ScreenHeight - h) * 0.5f, w, h);
        }
    }

    public static float ScaleFor(int screenWidth, int screenHeight, Vector2 reference)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0 || reference.Y <= 0)
        {
            return 1f;
        }
        return MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
    }

    public static Vector2 SizeFor(int screenWidth, int screenHeight, Vector2 reference)
    {
        var s = ScaleFor(screenWidth, screenHeight, reference);
        return new Vector2(Math.Max(1, screenWidth) / s, Math.Max(1, screenHeight) / s);
    }

    /// <summary>Canvas units (y up) to window pixels (y down).</summary>
    internal Matrix3x2 CanvasToScreen()
    {
        var s = scaleFactor;
        return new Matrix3x2(s, 0f, 0f, -s, 0f, world.ScreenHeight);
    }
}
