using System.Numerics;

namespace Plicata.Engine.Ui;

/// <summary>A graphic the pointer can hit, as drawn in the last frame: its corners in window pixels.</summary>
public readonly record struct RaycastTarget(Graphic Graphic, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, bool Interactable)
{
    /// <summary>Inside the quad (edges included); works for any convex quad, turned or mirrored.</summary>
    public bool Contains(Vector2 p) => InTriangle(p, P0, P1, P2) || InTriangle(p, P0, P2, P3);

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(b - a, p - a);
        var d2 = Cross(c - b, p - b);
        var d3 = Cross(a - c, p - c);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
