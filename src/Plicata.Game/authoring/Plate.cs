using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;

/// <summary>
/// One outline on the authoring work area. On the debug overlay it draws each edge in red with its length at the
/// midpoint, and keeps what it drew in <see cref="InfoData"/>.
/// </summary>
public class Plate : Component, IOverlayDrawer
{
    public PlateInfo Data = new();

    [NonSerialized] public List<(Vector3 pos, float length)> InfoData = [];

    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>Makes the outline the default triangle with a flat top.</summary>
    public void SetDefault()
    {
        Data = new PlateInfo
        {
            Points = [new Vector3(-1f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(0f, -1f, 0f)],
        };
    }

    public void OnDrawGizmos(OverlayPen pen)
    {
        InfoData = [];
        var points = Data.Points;
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            pen.color = Red;
            var mid = (a + b) / 2f;
            var length = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
            InfoData.Add((mid, length));
            // Rounded to the snap grid: corners sit on hundredths, so finer digits are only float noise.
            pen.DrawIcon(mid, "Length " + LevelEditing.Format(length), false);
            pen.DrawLine(a, b);
        }
    }
}
