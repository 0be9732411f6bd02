using System.Numerics;

namespace Plicata.Engine.Rendering;

/// <summary>A pair of whole numbers, x then y: a size or an aspect in pixels or cells.</summary>
public readonly record struct Vector2Int(int x, int y)
{
    public static implicit operator Vector2(Vector2Int v) => new(v.x, v.y);
}
