using System.Numerics;

/// <summary>
/// A plate outline being authored: its corners in order, closing from the last back to the first. Only x and y
/// count for lengths, bounds and snapping; z is carried along.
/// </summary>
[Serializable]
public class PlateInfo
{
    public List<Vector3> Points = [];

    public Vector3 PointStart => Points[0];

    public Vector3 PointEnd => Points[^1];

    /// <summary>
    /// The bounding box in hundredths of a world unit, each bound truncated toward zero: min x, max x, min y,
    /// max y. An outline with no corners gives zeros.
    /// </summary>
    public (int minX, int maxX, int minY, int maxY) GetBound()
    {
        if (Points.Count == 0)
        {
            return (0, 0, 0, 0);
        }
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in Points)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        return ((int)(minX * 100f), (int)(maxX * 100f), (int)(minY * 100f), (int)(maxY * 100f));
    }

    /// <summary>
    /// Snaps corner <paramref name="i"/> to hundredths (halves to the even digit, on the double value of each
    /// coordinate) and then into the work area of <paramref name="size"/> centred on the origin. An index
    /// outside the outline changes nothing.
    /// </summary>
    public void FixPoint(int i, Vector2 size)
    {
        if (i < 0 || i >= Points.Count)
        {
            return;
        }
        var p = Points[i];
        var x = (float)Math.Round((double)p.X, 2, MidpointRounding.ToEven);
        var y = (float)Math.Round((double)p.Y, 2, MidpointRounding.ToEven);
        x = Math.Clamp(x, -size.X / 2f, size.X / 2f);
        y = Math.Clamp(y, -size.Y / 2f, size.Y / 2f);
        Points[i] = new Vector3(x, y, p.Z);
    }
}
