using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Diagnostics;

/// <summary>The kinds of world-space marks the debug overlay draws.</summary>
public enum OverlayPrimitiveKind
{
    Line,
    SolidSphere,
    Icon,
}

/// <summary>
/// One mark of the debug overlay, in world units, with the colour in force when it was made. A line runs from
/// <see cref="A"/> to <see cref="B"/>; a sphere and an icon stand at <see cref="A"/>; an icon carries its name and
/// whether it scales with the view.
/// </summary>
public readonly record struct OverlayPrimitive(OverlayPrimitiveKind Kind, Vector3 A, Vector3 B, float Radius, string? Name, bool Scaled, Color Color);

/// <summary>A component that draws itself on the debug overlay; called once each time the overlay is collected.</summary>
public interface IDebugOverlayDrawer
{
    void OnDrawOverlay(DebugOverlay overlay);
}

/// <summary>
/// The editor's debug overlay: lines, solid spheres and labelled icons in world space, drawn over the scene when
/// the overlay is on. Marks are drawn with the current <see cref="color"/>, which is white again before each
/// drawer runs. Coordinates are used as given: no component's placement is applied.
/// </summary>
public sealed class DebugOverlay
{
    private readonly List<OverlayPrimitive> _primitives = [];

    public Color color { get; set; } = Color.White;

    /// <summary>The marks made since the last <see cref="Clear"/>, in drawing order.</summary>
    public IReadOnlyList<OverlayPrimitive> Primitives => _primitives;

    public void DrawLine(Vector3 from, Vector3 to) =>
        _primitives.Add(new OverlayPrimitive(OverlayPrimitiveKind.Line, from, to, 0f, null, false, color));

    public void DrawSphere(Vector3 center, float radius) =>
        _primitives.Add(new OverlayPrimitive(OverlayPrimitiveKind.SolidSphere, center, center, radius, null, false, color));

    /// <summary>An icon named <paramref name="name"/> (shown as its label) at a world point; scaled with the view only when asked.</summary>
    public void DrawIcon(Vector3 position, string name, bool allowScaling = true) =>
        _primitives.Add(new OverlayPrimitive(OverlayPrimitiveKind.Icon, position, position, 0f, name, allowScaling, color));

    public void Clear()
    {
        _primitives.Clear();
        color = Color.White;
    }

    /// <summary>Clears the marks, then lets every drawer component on an active object draw, in scene search order.</summary>
    public void Collect(World world)
    {
        Clear();
        foreach (var drawer in world.FindObjectsOfType<IDebugOverlayDrawer>())
        {
            color = Color.White;
            if (drawer is Component c)
            {
                if (!c.enabled)
                {
                    continue;
                }
                world.Guard(c, x => ((IDebugOverlayDrawer)x).OnDrawOverlay(this));
            }
            else
            {
                drawer.OnDrawOverlay(this);
            }
        }
        color = Color.White;
    }
}
