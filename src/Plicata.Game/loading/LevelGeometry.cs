/// <summary>
/// What the plates' geometry says about a level: which plates overlap once folded. Two plates whose folded
/// footprints (each outline mirrored across its fold edge) share more than an edge must have their stacking order
/// checked, so each belongs in the other's overlap list (<c>otherPlates</c>).
/// </summary>
public static class LevelGeometry
{
    /// <summary>For each pair of plates, in the order given, whether their folded footprints share more than an edge.</summary>
    public static bool[,] Overlaps(IReadOnlyList<LevelFile.PlateEntry> plates)
    {
        var footprints = plates.Select(ReadableOrder.FoldedFootprint).ToArray();
        var result = new bool[plates.Count, plates.Count];
        for (var i = 0; i < plates.Count; i++)
        {
            for (var j = i + 1; j < plates.Count; j++)
            {
                var shared = ConvexClip.Intersect(footprints[i], footprints[j]);
                result[i, j] = result[j, i] = shared.Length >= 3 && ConvexClip.Area(shared) > ConvexClip.MinimumArea;
            }
        }
        return result;
    }
}
