using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;

/// <summary>Small helpers for the board's sprite renderers.</summary>
public static class RendererExtensions
{
    /// <summary>
    /// The renderer's sprite mesh vertices, as points (x, y, 0) in <paramref name="space"/>'s local space mapped to
    /// the world, keeping (x, y), in the mesh's vertex order; a fresh list, empty without a sprite.
    /// </summary>
    public static List<Vector2> WorldOutline(SpriteRenderer? renderer, Transform space)
    {
        var result = new List<Vector2>();
        WorldOutline(renderer, space, result);
        return result;
    }

    /// <summary>Whether the board point lies inside the outline, found with a list kept for the purpose.</summary>
    public static bool OutlineContains(SpriteRenderer? renderer, Transform space, Vector2 point)
    {
        var outline = _scratchOutline ??= [];
        WorldOutline(renderer, space, outline);
        return GameManager.PointInPolygon(point, outline);
    }

    // A tap tests the point against several outlines: one list serves them all, one per thread.
    [ThreadStatic] private static List<Vector2>? _scratchOutline;

    /// <summary>The same outline, written over <paramref name="into"/>'s contents.</summary>
    public static void WorldOutline(SpriteRenderer? renderer, Transform space, List<Vector2> into)
    {
        into.Clear();
        var vertices = renderer?.sprite?.vertices;
        if (vertices == null)
        {
            return;
        }
        var m = space.localToWorldMatrix;
        foreach (var v in vertices)
        {
            var w = Vector3.Transform(new Vector3(v.X, v.Y, 0f), m);
            into.Add(new Vector2(w.X, w.Y));
        }
    }

    /// <summary>Keeps the renderer's red, green and blue and gives it <paramref name="alpha"/>.</summary>
    public static void SetAlpha(SpriteRenderer renderer, float alpha)
    {
        var c = renderer.color;
        renderer.color = new Color(c.R, c.G, c.B, alpha);
    }
}
