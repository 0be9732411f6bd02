using System.Numerics;

namespace Plicata.Engine.Rendering;

/// <summary>Triangle tests in the plane, shared by sprite triangulation and pointer hit tests.</summary>
internal static class PlaneTriangle
{
    /// <summary>The z of the cross product: positive when <paramref name="b"/> turns counter-clockwise from <paramref name="a"/>.</summary>
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Inside the triangle or on its edges, whichever way its corners wind.</summary>
    public static bool Contains(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(b - a, p - a);
        var d2 = Cross(c - b, p - b);
        var d3 = Cross(a - c, p - c);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
