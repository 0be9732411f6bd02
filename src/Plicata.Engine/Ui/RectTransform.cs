using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Ui;

/// <summary>
/// Places a UI element inside its parent's rectangle, in canvas units with y up. The anchors (0..1 of the parent)
/// give a reference box; the element's size is that box's size plus <see cref="sizeDelta"/>, and its pivot sits at
/// the box's point at <see cref="pivot"/> moved by <see cref="anchoredPosition"/>. The object's transform adds its
/// local rotation about z and its local scale, both about the pivot; its local position is not used.
/// An object under a canvas with no rect transform lays its children in its parent's rectangle.
/// </summary>
public class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point the element turns and scales about, 0..1 of its own rectangle.</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from its anchor reference point, in canvas units.</summary>
    public Vector2 anchoredPosition { get; set; }

    public Vector2 sizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The element's rectangle in its own units, relative to its pivot.</summary>
    public Rect rect
    {
        get
        {
            GetFrame(out _, out var size, out _);
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Fills the parent: anchors at its corners, no size change, no offset.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1), with a fixed size and offset.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        sizeDelta = size;
        this.anchoredPosition = anchoredPosition;
    }

    /// <summary>The element's corners in window pixels (y down): bottom-left, bottom-right, top-right, top-left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        GetFrame(out var toScreen, out var size, out _);
        Corners(toScreen, size, pivot, corners);
    }

    /// <summary>The pivot's position in window pixels.</summary>
    public Vector2 screenPosition
    {
        get
        {
            GetFrame(out var toScreen, out _, out _);
            return Vector2.Transform(Vector2.Zero, toScreen);
        }
    }

    /// <summary>
    /// A window pixel as a point in this element's own units (relative to its pivot, y up). False when the element
    /// is on no canvas or is scaled to nothing.
    /// </summary>
    public bool TryScreenPointToLocalPoint(Vector2 screenPixel, out Vector2 local)
    {
        local = default;
        GetFrame(out var toScreen, out _, out var canvas);
        if (canvas == null || !Matrix3x2.Invert(toScreen, out var toLocal))
        {
            return false;
        }
        local = Vector2.Transform(screenPixel, toLocal);
        return true;
    }

    /// <summary>The element's frame: its own units to window pixels, its size, and its canvas (null when on none).</summary>
    internal void GetFrame(out Matrix3x2 toScreen, out Vector2 size, out Canvas? canvas)
    {
        Frame(transform, out toScreen, out size, out var pivot01, out canvas);
        _ = pivot01;
    }

    /// <summary>
    /// The frame of any object on a canvas: own units (pivot at the origin) to window pixels, size and pivot.
    /// A canvas is the root: bottom-left origin, the whole canvas size.
    /// </summary>
    internal static void Frame(Transform t, out Matrix3x2 toScreen, out Vector2 size, out Vector2 pivot01, out Canvas? canvas)
    {
        var ownCanvas = t.sceneObject.GetComponent<Canvas>();
        if (ownCanvas != null && !ownCanvas.IsDestroyed)
        {
            canvas = ownCanvas;
            toScreen = ownCanvas.CanvasToScreen();
            size = ownCanvas.size;
            pivot01 = Vector2.Zero;
            return;
        }
        if (t.parent == null)
        {
            canvas = null;
            toScreen = Matrix3x2.Identity;
            size = Vector2.Zero;
            pivot01 = Vector2.Zero;
            return;
        }
        Frame(t.parent, out var parentToScreen, out var parentSize, out var parentPivot, out canvas);
        var rt = t.sceneObject.GetComponent<RectTransform>();
        if (rt == null)
        {
            toScreen = parentToScreen;
            size = parentSize;
            pivot01 = parentPivot;
            return;
        }
        rt.Layout(parentToScreen, parentSize, parentPivot, out toScreen, out size);
        pivot01 = rt.pivot;
    }

    /// <summary>One step of layout: this element's frame from its parent's.</summary>
    internal void Layout(in Matrix3x2 parentToScreen, Vector2 parentSize, Vector2 parentPivot01, out Matrix3x2 toScreen, out Vector2 size)
    {
        var parentMin = -parentPivot01 * parentSize;
        var boxMin = parentMin + anchorMin * parentSize;
        var boxMax = parentMin + anchorMax * parentSize;
        size = boxMax - boxMin + sizeDelta;
        var pivotPosition = boxMin + (boxMax - boxMin) * pivot + anchoredPosition;
        var t = transform;
        var scale = t.localScale;
        var x = Vector3.Transform(Vector3.UnitX, t.localRotation);
        var angle = MathF.Atan2(x.Y, x.X);
        var local = Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotPosition);
        toScreen = local * parentToScreen;
    }

    internal static void Corners(in Matrix3x2 toScreen, Vector2 size, Vector2 pivot01, Span<Vector2> corners)
    {
        var min = -pivot01 * size;
        var max = min + size;
        corners[0] = Vector2.Transform(min, toScreen);
        corners[1] = Vector2.Transform(new Vector2(max.X, min.Y), toScreen);
        corners[2] = Vector2.Transform(max, toScreen);
        corners[3] = Vector2.Transform(new Vector2(min.X, max.Y), toScreen);
    }
}
