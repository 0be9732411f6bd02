using System.Numerics;

namespace Plicata.Engine.Rendering;

/// <summary>
/// An axis-aligned rectangle: a corner (x, y) and a size. Which corner depends on the space it is used in: the
/// bottom-left in texture pixels and canvas units (y up), the top-left in window and GUI pixels (y down).
/// </summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;

    public float yMin => y;

    public float xMax => x + width;

    public float yMax => y + height;

    public Vector2 position => new(x, y);

    public Vector2 size => new(width, height);

    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public bool Contains(Vector2 point) => point.X >= x && point.X <= x + width && point.Y >= y && point.Y <= y + height;

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
}
