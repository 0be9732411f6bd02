using System.Numerics;
using Plicata.Engine.Rendering;

/// <summary>
/// Places the editor's edge-length labels in window pixels so that no two overlap and none covers a corner
/// handle: each label tries spots around its edge's midpoint, nearest first (beside the edge on the outline's
/// outer side, then the inner side, then farther out), and takes the first free one. A label with no free spot
/// is left out rather than drawn over another.
/// </summary>
public static class LabelLayout
{
    /// <summary>Font size of the labels, in pixels, as the overlay draws icon labels.</summary>
    public const float FontSize = 16f;

    /// <summary>A generous width per character of the overlay's font at <see cref="FontSize"/>, so measured text never pokes out of its box.</summary>
    public const float CharacterWidth = 9.5f;

    /// <summary>One label to place: its text, its edge's midpoint and the direction away from its outline (both in window pixels).</summary>
    public readonly record struct Request(string Text, Vector2 Anchor, Vector2 Outward);

    /// <summary>The box a text takes, in pixels.</summary>
    public static Vector2 Size(string text) => new(text.Length * CharacterWidth + 4f, FontSize + 4f);

    /// <summary>For each request, in order, the box it takes (top-left origin, y down), or null when it found no free spot.</summary>
    public static Rect?[] Place(IReadOnlyList<Request> requests, IReadOnlyList<Rect> keepClear)
    {
        var placed = new List<Rect>(keepClear);
        var result = new Rect?[requests.Count];
        for (var i = 0; i < requests.Count; i++)
        {
            var r = requests[i];
            var size = Size(r.Text);
            var outward = r.Outward.LengthSquared() > 1e-6f ? Vector2.Normalize(r.Outward) : new Vector2(0f, -1f);
            foreach (var centre in Spots(r.Anchor, outward, size))
            {
                var box = new Rect(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
                if (!placed.Exists(p => Overlaps(p, box)))
                {
                    placed.Add(box);
                    result[i] = box;
                    break;
                }
            }
        }
        return result;
    }

    public static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    // Far enough off the edge that the box clears the line it labels, whatever the edge's slant.
    private static IEnumerable<Vector2> Spots(Vector2 anchor, Vector2 outward, Vector2 size)
    {
        var clear = MathF.Abs(outward.X) * size.X / 2f + MathF.Abs(outward.Y) * size.Y / 2f + 4f;
        var along = new Vector2(-outward.Y, outward.X);
        foreach (var distance in new[] { clear, clear + size.Y, clear + 2f * size.Y })
        {
            yield return anchor + outward * distance;
            yield return anchor - outward * distance;
            foreach (var shift in new[] { size.X * 0.6f, -size.X * 0.6f })
            {
                yield return anchor + outward * distance + along * shift;
                yield return anchor - outward * distance + along * shift;
            }
        }
    }
}
