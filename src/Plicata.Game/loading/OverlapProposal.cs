using System.Numerics;

/// <summary>
/// Proposes each plate's overlap list (<c>otherPlates</c>) from the geometry alone: two plates whose folded
/// footprints (each outline mirrored across its fold edge) share a region of some area must have their stacking
/// order checked, so each names the other. Plates that only touch along an edge or at a corner are not listed.
/// An outline the loader would refuse (fewer than three corners, a fold edge of no length) overlaps nothing, so
/// the proposal can run on a level still being drawn.
/// </summary>
public static class OverlapProposal
{
    /// <summary>
    /// For each plate, in the order given, the directions of the other plates whose folded footprints overlap its
    /// own, in the order given. Symmetric: when one plate names another, that one names it back.
    /// </summary>
    public static List<DirectionRotate>[] Propose(IReadOnlyList<LevelFile.PlateEntry> plates) =>
        Propose(plates.Select(p => (p.Direction, (IReadOnlyList<Vector2>)p.Outline)).ToList());

    /// <summary>The same proposal from each plate's direction and outline corners.</summary>
    public static List<DirectionRotate>[] Propose(IReadOnlyList<(DirectionRotate Direction, IReadOnlyList<Vector2> Outline)> plates)
    {
        var footprints = plates.Select(p => Footprint(p.Direction, p.Outline)).ToArray();
        var result = new List<DirectionRotate>[plates.Count];
        for (var i = 0; i < plates.Count; i++)
        {
            result[i] = [];
        }
        for (var i = 0; i < plates.Count; i++)
        {
            for (var j = i + 1; j < plates.Count; j++)
            {
                if (plates[i].Direction == plates[j].Direction || !Overlap(footprints[i], footprints[j]))
                {
                    continue;
                }
                result[i].Add(plates[j].Direction);
                result[j].Add(plates[i].Direction);
            }
        }
        return result;
    }

    /// <summary>The plate's outline mirrored across its fold edge, or empty when it has no usable fold edge.</summary>
    public static Vector2[] Footprint(DirectionRotate direction, IReadOnlyList<Vector2> outline)
    {
        if (outline.Count < 3)
        {
            return [];
        }
        var corners = outline.ToArray();
        var (a, b) = LevelFileReader.FoldEdge(direction, corners);
        if (Vector2.DistanceSquared(a, b) < 1e-8f)
        {
            return [];
        }
        return corners.Select(p => ConvexClip.Mirror(p, a, b)).ToArray();
    }

    private static bool Overlap(Vector2[] a, Vector2[] b)
    {
        if (a.Length < 3 || b.Length < 3)
        {
            return false;
        }
        var shared = ConvexClip.Intersect(a, b);
        return shared.Length >= 3 && ConvexClip.Area(shared) > ConvexClip.MinimumArea;
    }
}
