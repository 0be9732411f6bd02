using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Rendering;

/// <summary>The kinds of marks the authoring tools make on the debug overlay.</summary>
public enum OverlayMarkKind
{
    Line,
    SolidSphere,
    Icon,
}

/// <summary>One overlay mark in world units with the pen colour it was made in; an icon carries its name and whether it scales with the view.</summary>
public readonly record struct OverlayMark(OverlayMarkKind Kind, Vector3 A, Vector3 B, float Radius, string? Name, bool Scaled, Color Color);

/// <summary>A tool that draws itself on the debug overlay each time the editor draws it.</summary>
public interface IOverlayDrawer
{
    void OnDrawGizmos(OverlayPen pen);
}

/// <summary>
/// What the authoring tools draw with: a current colour, as the overlay's drawing calls expect, and the marks made
/// so far, which the editor hands to the engine's debug overlay through <see cref="Forward"/>. Coordinates are
/// world units, used as given.
/// </summary>
public sealed class OverlayPen
{
    private readonly List<OverlayMark> marks = [];

    public Color color = Color.White;

    /// <summary>Called with each mark as it is made, to put it on the engine's overlay.</summary>
    public Action<OverlayMark>? Forward;

    public IReadOnlyList<OverlayMark> Marks => marks;

    public void DrawLine(Vector3 from, Vector3 to) => Add(new OverlayMark(OverlayMarkKind.Line, from, to, 0f, null, false, color));

    public void DrawSphere(Vector3 center, float radius) => Add(new OverlayMark(OverlayMarkKind.SolidSphere, center, center, radius, null, false, color));

    public void DrawIcon(Vector3 position, string name, bool allowScaling) => Add(new OverlayMark(OverlayMarkKind.Icon, position, position, 0f, name, allowScaling, color));

    public void Clear()
    {
        marks.Clear();
        color = Color.White;
    }

    /// <summary>Clears the marks, then lets every enabled drawer on an active object draw, each starting in white, in scene search order.</summary>
    public void DrawScene(World world)
    {
        Clear();
        foreach (var drawer in world.FindObjectsOfType<IOverlayDrawer>())
        {
            if (drawer is Plicata.Engine.Scene.Component { enabled: false })
            {
                continue;
            }
            color = Color.White;
            drawer.OnDrawGizmos(this);
        }
        color = Color.White;
    }

    private void Add(in OverlayMark mark)
    {
        marks.Add(mark);
        Forward?.Invoke(mark);
    }
}
