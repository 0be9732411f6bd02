using System.Numerics;

/// <summary>
/// Plane geometry on convex outlines given as corner lists in order (either winding): clipping one outline by
/// another, area, and the mirror image across a fold line. Used to work out where folded plates overlap.
/// </summary>
public static class ConvexClip
{
    /// <summary>Areas below this (world units squared) count as no overlap: plates that only touch along an edge.</summary>
    public const float MinimumArea = 1e-3f;

    /// <summary>The common part of two convex outlines (Sutherland–Hodgman); empty when they do not overlap.</summary>
    public static Vector2[] Intersect(IReadOnlyList<Vector2> subject, IReadOnlyList<Vector2> clip)
    {
        var clipper = SignedArea(clip) >= 0f ? clip : clip.Reverse().ToArray();
        var result = new List<Vector2>(subject);
        for (var i = 0; i < clipper.Count && result.Count > 0; i++)
        {
            var a = clipper[i];
            var b = clipper[(i + 1) % clipper.Count];
            var input = result;
            result = new List<Vector2>(input.Count + 2);
            for (var j = 0; j < input.Count; j++)
            {
                var p = input[j];
                var q = input[(j + 1) % input.Count];
                var dp = Side(a, b, p);
                var dq = Side(a, b, q);
                if (dp >= 0f)
                {
                    result.Add(p);
                }
                if ((dp > 0f && dq < 0f) || (dp < 0f && dq > 0f))
                {
                    result.Add(p + (q - p) * (dp / (dp - dq)));
                }
            }
        }
        return Tidy(result);
    }

    /// <summary>Positive for counter-clockwise corners, negative for clockwise.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> outline)
    {
        var sum = 0f;
        for (var i = 0; i < outline.Count; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Count];
            sum += p.X * q.Y - q.X * p.Y;
        }
        return sum / 2f;
    }

    public static float Area(IReadOnlyList<Vector2> outline) => MathF.Abs(SignedArea(outline));

    /// <summary>The mirror image of <paramref name="p"/> across the line through <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static Vector2 Mirror(Vector2 p, Vector2 a, Vector2 b)
    {
        var edge = Vector2.Normalize(b - a);
        var d = p - a;
        return a + 2f * Vector2.Dot(d, edge) * edge - d;
    }

    /// <summary>True when every corner of <paramref name="inner"/> lies inside <paramref name="outer"/> or within <paramref name="tolerance"/> of it.</summary>
    public static bool Contains(IReadOnlyList<Vector2> outer, IReadOnlyList<Vector2> inner, float tolerance = 1e-3f)
    {
        var ccw = SignedArea(outer) >= 0f ? outer : outer.Reverse().ToArray();
        foreach (var p in inner)
        {
            for (var i = 0; i < ccw.Count; i++)
            {
                var a = ccw[i];
                var b = ccw[(i + 1) % ccw.Count];
                var length = Vector2.Distance(a, b);
                if (length > 0f && Side(a, b, p) / length < -tolerance)
                {
                    return false;
                }
            }
        }
        return true;
    }

    // Twice the signed area of (a, b, p): positive when p lies left of a→b.
    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    // Clipping repeats corners where an outline passes exactly through a clip corner; a mesh wants each once.
    private static Vector2[] Tidy(List<Vector2> points)
    {
        var result = new List<Vector2>(points.Count);
        foreach (var p in points)
        {
            if (result.Count == 0 || Vector2.DistanceSquared(result[^1], p) > 1e-10f)
            {
                result.Add(p);
            }
        }
        while (result.Count > 1 && Vector2.DistanceSquared(result[0], result[^1]) <= 1e-10f)
        {
            result.RemoveAt(result.Count - 1);
        }
        return result.Count >= 3 ? [.. result] : [];
    }
}
