using System.Numerics;
using Plicata.Engine.Rendering;

namespace Plicata.Engine.Diagnostics;

/// <summary>A component or tool that draws on the immediate-mode GUI every frame, after the UI and the overlay.</summary>
public interface IGuiDrawer
{
    void OnGUI(DebugOverlayGui gui);
}

/// <summary>
/// The immediate-mode GUI layer: textures, rectangles and labels in GUI coordinates (window pixels, x right,
/// y down), drawn on top of everything in the order asked. Calls made during a frame (from updates or from the
/// <see cref="IGuiDrawer"/> pass that follows the late updates) are drawn in that frame's draw step.
/// <see cref="matrix"/> maps GUI coordinates to window pixels and <see cref="color"/> tints everything drawn;
/// <see cref="contentColor"/> further tints text. All three are reset to identity and white at the start of the
/// drawer pass, before each drawer of it, and after the draw step takes what was drawn. While the pass runs, <see cref="Current"/> is this layer, so static drawing helpers reach it.
/// </summary>
public sealed class DebugOverlayGui
{
    [ThreadStatic] private static DebugOverlayGui? _current;

    private readonly List<DrawItem> _items = [];

    /// <summary>The layer whose drawer pass runs on this thread, or null outside one.</summary>
    public static DebugOverlayGui? Current => _current;

    /// <summary>What has been drawn on the layer since the last draw step took it, in order.</summary>
    public IReadOnlyList<DrawItem> Drawn => _items;

    public Matrix3x2 matrix { get; set; } = Matrix3x2.Identity;

    public Color color { get; set; } = Color.White;

    public Color contentColor { get; set; } = Color.White;

    internal List<DrawItem> Items => _items;

    /// <summary>Applies a scale about a GUI point on top of the current matrix.</summary>
    public void ScaleAroundPivot(Vector2 scale, Vector2 pivot) =>
        matrix = Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(pivot) * matrix;

    /// <summary>Applies a turn about a GUI point on top of the current matrix; positive degrees turn clockwise on the screen.</summary>
    public void RotateAroundPivot(float angleDegrees, Vector2 pivot) =>
        matrix = Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateRotation(angleDegrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(pivot) * matrix;

    /// <summary>Draws a whole texture stretched into a GUI rectangle (top-left corner, y down), tinted by <see cref="color"/>.</summary>
    public void DrawTexture(Rect position, Texture? texture) => Quad(position, texture, color);

    /// <summary>A solid rectangle of a colour (times the tint).</summary>
    public void DrawRect(Rect position, Color fill) => Quad(position, null, fill * color);

    /// <summary>A straight line between two GUI points, <paramref name="width"/> pixels wide, in a colour (times the tint).</summary>
    public void DrawLine(Vector2 from, Vector2 to, float width, Color stroke)
    {
        var m = matrix;
        _items.Add(new DrawItem
        {
            Kind = DrawKind.Line,
            Layer = DrawLayer.Gui,
            Color = stroke * color,
            P0 = Vector2.Transform(from, m),
            P1 = Vector2.Transform(to, m),
            Width = width * Vector2.TransformNormal(Vector2.UnitY, m).Length(),
        });
    }

    /// <summary>A filled disc about a GUI point, <paramref name="radius"/> pixels, in a colour (times the tint): it rounds the joints of lines.</summary>
    public void DrawDisc(Vector2 centre, float radius, Color fill)
    {
        var m = matrix;
        _items.Add(new DrawItem
        {
            Kind = DrawKind.Disc,
            Layer = DrawLayer.Gui,
            Color = fill * color,
            P0 = Vector2.Transform(centre, m),
            Width = radius * Vector2.TransformNormal(Vector2.UnitY, m).Length(),
        });
    }

    /// <summary>A line of text with its top-left corner at the rectangle's, in the content colour times the tint.</summary>
    public void Label(Rect position, string text, float fontSize = 18f, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var m = matrix;
        var topLeft = Vector2.Transform(position.position, m);
        var xAxis = Vector2.TransformNormal(Vector2.UnitX, m);
        var yAxis = Vector2.TransformNormal(Vector2.UnitY, m);
        var scale = yAxis.Length();
        _items.Add(new DrawItem
        {
            Kind = DrawKind.Text,
            Layer = DrawLayer.Gui,
            Color = contentColor * color,
            Text = text,
            Font = Font.Default,
            FontSize = fontSize * scale,
            Alignment = alignment,
            P3 = topLeft,
            Size = new Vector2(position.width * xAxis.Length(), position.height * scale),
            Rotation = MathF.Atan2(xAxis.Y, xAxis.X) * 180f / MathF.PI,
        });
    }

    /// <summary>Makes this layer <see cref="Current"/> until the returned scope is disposed (the draw step does it for its pass).</summary>
    public IDisposable MakeCurrent()
    {
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    /// <summary>Sets <see cref="Current"/> without allocating and gives the one it replaced, for the draw step's own pass.</summary>
    internal static DebugOverlayGui? SwapCurrent(DebugOverlayGui? gui)
    {
        var previous = _current;
        _current = gui;
        return previous;
    }

    internal void BeginPass()
    {
        matrix = Matrix3x2.Identity;
        color = Color.White;
        contentColor = Color.White;
    }

    private void Quad(Rect position, Texture? texture, Color tint)
    {
        var m = matrix;
        // GUI rectangles are y down, so the source's bottom edge is the rectangle's lower (larger y) side.
        _items.Add(new DrawItem
        {
            Kind = DrawKind.Quad,
            Layer = DrawLayer.Gui,
            Texture = texture,
            Color = tint,
            P0 = Vector2.Transform(new Vector2(position.xMin, position.yMax), m),
            P1 = Vector2.Transform(new Vector2(position.xMax, position.yMax), m),
            P2 = Vector2.Transform(new Vector2(position.xMax, position.yMin), m),
            P3 = Vector2.Transform(new Vector2(position.xMin, position.yMin), m),
            UvRect = new Rect(0f, 0f, 1f, 1f),
        });
    }

    private sealed class Scope(DebugOverlayGui? previous) : IDisposable
    {
        public void Dispose() => _current = previous;
    }
}
