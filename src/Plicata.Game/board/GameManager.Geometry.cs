using System.Globalization;
using System.Numerics;
using Plicata.Engine.Diagnostics;

// The board's pure geometry; it uses none of the game manager's state, so it sits apart from the rest of it.
public partial class GameManager
{
    /// <summary>The diagonal component: the float nearest to the square root of one half.</summary>
    private const float DiagonalComponent = 0.70710677f;

    /// <summary>The unit fold normal of a direction, pointing from the plate's side toward the middle of the picture.</summary>
    public static Vector2 DirectToNormal(DirectionRotate direction)
    {
        const float s = DiagonalComponent;
        return direction switch
        {
            DirectionRotate.Left => new Vector2(1f, 0f),
            DirectionRotate.Right => new Vector2(-1f, 0f),
            DirectionRotate.Top => new Vector2(0f, -1f),
            DirectionRotate.Bottom => new Vector2(0f, 1f),
            DirectionRotate.LeftTop => new Vector2(s, -s),
            DirectionRotate.LeftBottom => new Vector2(s, s),
            DirectionRotate.RightTop => new Vector2(-s, -s),
            DirectionRotate.RightBottom => new Vector2(-s, s),
            _ => new Vector2(1f, 0f),
        };
    }

    /// <summary>
    /// Even-odd test of <paramref name="pos"/> against the outline through <paramref name="points"/>, given in any
    /// order. The list is reordered in place, so callers pass a list of their own.
    /// </summary>
    public static bool PointInPolygon(Vector2 pos, List<Vector2> points)
    {
        ArrayToPolygon(points);
        var inside = false;
        var n = points.Count;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = points[j];
            var b = points[i];
            // Crossings are counted strictly to the right of pos, decided without a division.
            if (a.Y <= pos.Y && pos.Y < b.Y)
            {
                if ((a.X - b.X) * (pos.Y - b.Y) < (a.Y - b.Y) * (pos.X - b.X))
                {
                    inside = !inside;
                }
            }
            else if (b.Y <= pos.Y && pos.Y < a.Y)
            {
                if ((a.Y - b.Y) * (pos.X - b.X) < (a.X - b.X) * (pos.Y - b.Y))
                {
                    inside = !inside;
                }
            }
        }
        return inside;
    }

    /// <summary>Sorts mesh vertices, which carry no order, into outline order about their centroid; returns the same list.</summary>
    public static List<Vector2> ArrayToPolygon(List<Vector2> points)
    {
        var n = points.Count;
        if (n == 0)
        {
            return points;
        }
        var c = Vector2.Zero;
        for (var i = 0; i < n; i++)
        {
            c += points[i];
        }
        c /= n;
        var reference = new Vector2(1f, 1f) - c;
        Span<float> keys = n <= 64 ? stackalloc float[n] : new float[n];
        Span<Vector2> sorted = n <= 64 ? stackalloc Vector2[n] : new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            keys[i] = SignedAngle(points[i] - c, reference);
            sorted[i] = points[i];
        }
        keys.Sort(sorted);
        for (var i = 0; i < n; i++)
        {
            points[i] = sorted[i];
        }
        return points;
    }

    /// <summary>
    /// The two end points of a plate's fold edge among its picture's vertices (plate-local), for a plate at
    /// <paramref name="position"/>: the vertex nearest the fold line, and the next one far enough from it.
    /// </summary>
    public static Vector2[] GetPointLine(DirectionRotate Direct, Vector2[] vertices, Vector2 position)
    {
        var result = new Vector2[2];
        if (vertices.Length == 0)
        {
            return result;
        }
        var n = DirectToNormal(Direct);
        var normal = new Vector3(n.X, n.Y, 0f);
        var planeD = -Vector3.Dot(normal, new Vector3(position.X, position.Y, 0f));
        var records = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var world = new Vector3(position.X + v.X, position.Y + v.Y, 0f);
            var d = MathF.Abs(Vector3.Dot(normal, world) + planeD);
            records[i] = new Vector3(v.X, v.Y, d);
        }
        // Stable, so vertices at the same distance keep their mesh order.
        var ordered = records.OrderBy(static r => r.Z).ToArray();
        var first = ordered[0];
        result[0] = new Vector2(first.X, first.Y);
        foreach (var record in ordered)
        {
            Log.Info(FormatVector(record));
            var planar = Vector2.Distance(new Vector2(record.X, record.Y), result[0]);
            if ((record - first).LengthSquared() < 1e-10f || planar < 0.2f)
            {
                continue;
            }
            // A vertex at the pivot always ends the edge; otherwise the next one clear of the first end point.
            if (record.Length() < 0.1f || planar > 0.3f)
            {
                Log.Info("==>" + FormatVector(record));
                result[1] = new Vector2(record.X, record.Y);
                break;
            }
        }
        return result;
    }

    private static float SignedAngle(Vector2 from, Vector2 to)
    {
        var root = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        float unsigned;
        if (root < 1e-15f)
        {
            unsigned = 0f;
        }
        else
        {
            var cos = Math.Clamp(Vector2.Dot(from, to) / root, -1f, 1f);
            unsigned = MathF.Acos(cos) * (180f / MathF.PI);
        }
        var cross = from.X * to.Y - from.Y * to.X;
        return cross < 0f ? -unsigned : unsigned;
    }

    internal static string FormatVector(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");

    internal static string FormatVector(Vector2 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2})");
}
