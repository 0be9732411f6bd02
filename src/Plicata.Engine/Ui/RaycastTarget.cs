using System.Numerics;
using Plicata.Engine.Rendering;

namespace Plicata.Engine.Ui;

/// <summary>A graphic the pointer can hit, as drawn in the last frame: its corners in window pixels.</summary>
public readonly record struct RaycastTarget(Graphic Graphic, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, bool Interactable)
{
    /// <summary>Inside the quad (edges included); works for any convex quad, turned or mirrored.</summary>
    public bool Contains(Vector2 p) => PlaneTriangle.Contains(p, P0, P1, P2) || PlaneTriangle.Contains(p, P0, P2, P3);
}
