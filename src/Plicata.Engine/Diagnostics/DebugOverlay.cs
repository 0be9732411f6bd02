using System.Numerics;
using Plicata.Engine.Rendering;

namespace Plicata.Engine.Diagnostics;

/// <summary>
/// Tool drawings in world space shown over the game when the overlay is on (F3, or --debug-overlay): lines, solid
/// spheres and labelled icons. A shape asked for with no duration is drawn in the next draw step only; one with a
/// duration stays for that many unscaled seconds. Shapes are kept while the overlay is off, so turning it on shows
/// what tools are drawing now.
/// </summary>
public sealed class DebugOverlay
{
    private readonly List<Shape> _shapes = [];

    internal enum ShapeKind
    {
        Line,
        Sphere,
        Icon,
    }

    internal readonly record struct Shape(ShapeKind Kind, Vector3 A, Vector3 B, float Size, Color Color, string? Label, double ExpiresAt);

    public bool Enabled { get; set; }

    /// <summary>Unscaled time of the world the overlay belongs to, for durations.</summary>
    internal Func<double>? Clock { get; set; }

    internal List<Shape> Shapes => _shapes;

    public void Toggle() => Enabled = !Enabled;

    /// <summary>A line of <paramref name="widthPixels"/> pixels between two world points.</summary>
    public void DrawLine(Vector3 from, Vector3 to, Color color, float seconds = 0f, float widthPixels = 2f) =>
        Add(new Shape(ShapeKind.Line, from, to, widthPixels, color, null, Expiry(seconds)));

    /// <summary>A solid sphere of a world radius (drawn as a disc facing the camera).</summary>
    public void DrawSphere(Vector3 center, float radius, Color color, float seconds = 0f) =>
        Add(new Shape(ShapeKind.Sphere, center, center, radius, color, null, Expiry(seconds)));

    /// <summary>A marker of a fixed size on the screen at a world point, with a text label beside it.</summary>
    public void DrawIcon(Vector3 position, string label, Color color, float seconds = 0f, float radiusPixels = 7f) =>
        Add(new Shape(ShapeKind.Icon, position, position, radiusPixels, color, label, Expiry(seconds)));

    public void Clear() => _shapes.Clear();

    /// <summary>Drops the shapes whose time is over, after a draw step.</summary>
    internal void Expire()
    {
        var now = Clock?.Invoke() ?? 0d;
        var kept = 0;
        for (var i = 0; i < _shapes.Count; i++)
        {
            if (_shapes[i].ExpiresAt > now)
            {
                _shapes[kept++] = _shapes[i];
            }
        }
        _shapes.RemoveRange(kept, _shapes.Count - kept);
    }

    private double Expiry(float seconds) => (Clock?.Invoke() ?? 0d) + Math.Max(0f, seconds);

    private void Add(in Shape shape)
    {
        // Tools that draw every frame with the overlay off would otherwise pile shapes up without end.
        if (_shapes.Count < 100_000)
        {
            _shapes.Add(shape);
        }
    }
}
