using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;

/// <summary>
/// Straight segments on the immediate-mode GUI, which itself draws only textures: each segment is a one-pixel
/// white texture stretched to the segment's length and thickness and turned to point from A to B. GUI pixels,
/// y down. Outside a GUI pass there is no layer to draw on and the calls do nothing.
/// </summary>
public static class Drawing
{
    /// <summary>The current world's one-pixel texture, once a segment has been drawn there.</summary>
    public static Texture? LineTexture => Plicata.Engine.EngineServices.Current.State.Get<LineTextureSlot>().Texture;

    public static void DrawLine(Rect rect) => DrawLine(rect, ContentColor(), 1f);

    public static void DrawLine(Rect rect, Color color) => DrawLine(rect, color, 1f);

    public static void DrawLine(Rect rect, float width) => DrawLine(rect, ContentColor(), width);

    /// <summary>The rectangle's diagonal from its corner (x, y) to (x + width, y + height).</summary>
    public static void DrawLine(Rect rect, Color color, float width) =>
        DrawLine(new Vector2(rect.x, rect.y), new Vector2(rect.x + rect.width, rect.y + rect.height), color, width);

    public static void DrawLine(Vector2 pointA, Vector2 pointB) => DrawLine(pointA, pointB, ContentColor(), 1f);

    public static void DrawLine(Vector2 pointA, Vector2 pointB, Color color) => DrawLine(pointA, pointB, color, 1f);

    public static void DrawLine(Vector2 pointA, Vector2 pointB, float width) => DrawLine(pointA, pointB, ContentColor(), width);

    public static void DrawLine(Vector2 pointA, Vector2 pointB, Color color, float width)
    {
        if (DebugOverlayGui.Current is not { } gui)
        {
            return;
        }
        var savedMatrix = gui.matrix;
        // White and opaque, so the tint alone gives the segment its colour.
        var slot = Plicata.Engine.EngineServices.Current.State.Get<LineTextureSlot>();
        var lineTex = slot.Texture ??= new Texture("Drawing.lineTex", 1, 1, [255, 255, 255, 255]);
        var savedColor = gui.color;
        gui.color = color;
        // The scale about (A.x, A.y + 0.5), then the turn about A, are built here and put in front of the transform
        // in force, so the segment is stretched, then turned, then placed as everything else on the layer is,
        // whichever way the layer itself composes its pivot operations.
        var angle = SegmentAngle(pointA, pointB);
        var d = pointB - pointA;
        var stretch = Matrix3x2.CreateScale(new Vector2(d.Length(), width), new Vector2(pointA.X, pointA.Y + 0.5f));
        var turn = Matrix3x2.CreateRotation(angle * MathF.PI / 180f, pointA);
        gui.matrix = stretch * turn * savedMatrix;
        gui.DrawTexture(new Rect(pointA.X, pointA.Y, 1f, 1f), lineTex);
        gui.matrix = savedMatrix;
        gui.color = savedColor;
    }

    /// <summary>
    /// The turn, in degrees, that points the x axis from A to B on a y-down screen: the unsigned angle to (1, 0),
    /// negative when B lies higher on the screen than A. A zero-length segment gives 0.
    /// </summary>
    public static float SegmentAngle(Vector2 pointA, Vector2 pointB)
    {
        var d = pointB - pointA;
        var length = d.Length();
        if (length < 1e-15f)
        {
            return 0f;
        }
        var cos = Math.Clamp(d.X / length, -1f, 1f);
        var angle = MathF.Acos(cos) * 180f / MathF.PI;
        return pointA.Y > pointB.Y ? -angle : angle;
    }

    private static Color ContentColor() => DebugOverlayGui.Current?.contentColor ?? Color.White;

    private sealed class LineTextureSlot
    {
        public Texture? Texture;
    }
}
