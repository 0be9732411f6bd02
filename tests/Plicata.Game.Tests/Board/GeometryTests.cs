/*
 * Checks the plane geometry the folding board relies on: fold normals and angles per direction,
 * the point-in-polygon test, corner ordering, the choice of a fold edge, and the centre and length
 * of a fold line. The tests call static GameManager methods or small data objects directly, so
 * they need no scene. Normals and angles are also checked against each other, because a change to
 * one table alone would turn plates about the wrong line. Coordinates have y pointing up.
 */
using System.Numerics;
using Plicata.Engine.Diagnostics;

namespace Plicata.Game.Tests.Board;

public class GeometryTests
{
    /// <summary>
    /// Half the square root of two, so a diagonal normal such as (S, -S) has length 1.
    /// </summary>
    private const float S = 0.70710677f;

    [Theory]
    [InlineData(DirectionRotate.Left, 1f, 0f)]
    [InlineData(DirectionRotate.Right, -1f, 0f)]
    [InlineData(DirectionRotate.Top, 0f, -1f)]
    [InlineData(DirectionRotate.Bottom, 0f, 1f)]
    [InlineData(DirectionRotate.LeftTop, S, -S)]
    [InlineData(DirectionRotate.LeftBottom, S, S)]
    [InlineData(DirectionRotate.RightTop, -S, -S)]
    [InlineData(DirectionRotate.RightBottom, -S, S)]
    [InlineData((DirectionRotate)8, 1f, 0f)]
    [InlineData((DirectionRotate)(-1), 1f, 0f)]
    public void Fold_normals_point_toward_the_middle_and_are_unit(DirectionRotate direction, float x, float y)
    {
        // X and Y are compared exactly. The values 8 and -1 lie outside the eight directions and
        // fall back to (1, 0), the normal of Left.
        var n = GameManager.DirectToNormal(direction);
        Assert.Equal(x, n.X);
        Assert.Equal(y, n.Y);
        Assert.Equal(1f, n.Length(), 6);
    }

    [Theory]
    [InlineData(DirectionRotate.Left, 90f)]
    [InlineData(DirectionRotate.Right, -90f)]
    [InlineData(DirectionRotate.Top, 0f)]
    [InlineData(DirectionRotate.Bottom, 180f)]
    [InlineData(DirectionRotate.LeftTop, 45f)]
    [InlineData(DirectionRotate.LeftBottom, 135f)]
    [InlineData(DirectionRotate.RightTop, -45f)]
    [InlineData(DirectionRotate.RightBottom, -135f)]
    [InlineData((DirectionRotate)9, 0f)]
    public void Fold_angle_turns_the_downward_vector_onto_the_normal(DirectionRotate direction, float angle)
    {
        var info = new PieceInfo { Direct = direction };
        Assert.Equal(angle, info.Angle());
        // Outside the eight directions the two fallbacks do not match: the angle 0 would give (0,
        // -1), while the normal falls back to (1, 0).
        if ((int)direction is >= 0 and <= 7)
        {
            var a = angle * MathF.PI / 180f;
            // Turning (0, -1) counter-clockwise by a gives (sin a, -cos a). For Left, 90 degrees
            // gives (1, 0); for Bottom, 180 gives (0, 1).
            var turned = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            var n = GameManager.DirectToNormal(direction);
            Assert.Equal(n.X, turned.X, 5);
            Assert.Equal(n.Y, turned.Y, 5);
        }
    }

    public static TheoryData<int[]> SquareOrders()
    {
        var data = new TheoryData<int[]>();
        int[][] orders = [[0, 1, 2, 3], [0, 2, 1, 3], [3, 2, 1, 0], [1, 3, 0, 2], [2, 0, 3, 1]];
        foreach (var o in orders)
        {
            data.Add(o);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SquareOrders))]
    public void Unit_square_in_any_corner_order_answers_the_same(int[] order)
    {
        // Corner 1 lies diagonally opposite corner 0, so the order 0, 1, 2, 3 crosses itself and
        // only gives the right answers if the method sorts the corners itself.
        Vector2[] corners = [new(0, 0), new(1, 1), new(1, 0), new(0, 1)];
        // Each call gets a new list, so a reordering done for one point cannot help the next.
        bool Test(Vector2 p) => GameManager.PointInPolygon(p, order.Select(i => corners[i]).ToList());

        Assert.True(Test(new Vector2(0.5f, 0.5f)));
        Assert.False(Test(new Vector2(1.5f, 0.5f)));
        Assert.False(Test(new Vector2(0.5f, -0.1f)));
        // The half-open rule: crossings only count strictly to the right of the point.
        Assert.True(Test(new Vector2(0f, 0.5f)));
        // At (0, 0.5) the edge x = 1 is the one crossing to the right, an odd count, so inside. At
        // (1, 0.5) that crossing is level with the point and not counted, which leaves none.
        Assert.False(Test(new Vector2(1f, 0.5f)));
    }

    [Fact]
    public void Outline_order_is_a_simple_polygon_for_a_convex_hexagon()
    {
        var hexagon = Enumerable.Range(0, 6)
            .Select(k => new Vector2(3f + 2f * MathF.Cos(k * MathF.PI / 3f), -1f + 2f * MathF.Sin(k * MathF.PI / 3f)))
            .ToArray();
        // Neighbours here are mostly not neighbours on the hexagon, so an unsorted list would fail
        // the distance check.
        var shuffled = new List<Vector2> { hexagon[3], hexagon[0], hexagon[5], hexagon[1], hexagon[4], hexagon[2] };
        var same = GameManager.ArrayToPolygon(shuffled);

        // The list is sorted in place and handed back, so a caller's own list changes order.
        Assert.Same(shuffled, same);
        // Consecutive corners of a regular hexagon are one side apart: the order is cyclic around the centre.
        for (var i = 0; i < 6; i++)
        {
            Assert.Equal(2f, Vector2.Distance(same[i], same[(i + 1) % 6]), 4);
        }
        // Shoelace sum, twice the signed area. Side lengths alone would accept both directions; a
        // negative sum, here about -20.8, means clockwise with y up.
        var area = 0f;
        for (var i = 0; i < 6; i++)
        {
            var a = same[i];
            var b = same[(i + 1) % 6];
            area += a.X * b.Y - b.X * a.Y;
        }
        Assert.True(area < 0f, "the outline runs clockwise");
    }

    [Fact]
    public void Fold_edge_of_a_left_rectangle_is_its_left_side()
    {
        Vector2[] vertices = [new(0, -2), new(0, 2), new(3, -2), new(3, 2)];
        // The line through the pivot is x = -7. Both left corners are 7 from it and the right ones
        // 10, so the left pair wins, and the tie comes out in array order.
        var edge = GameManager.GetPointLine(DirectionRotate.Left, vertices, new Vector2(-7f, 4f));

        Assert.Equal(new Vector2(0, -2), edge[0]);
        Assert.Equal(new Vector2(0, 2), edge[1]);
    }

    [Fact]
    public void Fold_edge_passes_over_a_near_vertex_and_takes_the_next_clear_one()
    {
        // (0, 0.25) is second nearest the line but only 0.25 from the first end point, and not at the pivot.
        Vector2[] vertices = [new(2, 5), new(0.05f, 0.25f), new(0, 0), new(1.5f, 1f)];
        var edge = GameManager.GetPointLine(DirectionRotate.Left, vertices, Vector2.Zero);

        // Ranked by distance from the line x = 0 the vertices are 0, 0.05, 1.5 and 2. The one at
        // 0.05 is skipped, so 1.5 ends the edge.
        Assert.Equal(new Vector2(0, 0), edge[0]);
        Assert.Equal(new Vector2(1.5f, 1f), edge[1]);
    }

    [Fact]
    public void Fold_edge_takes_a_vertex_at_the_pivot_even_when_close()
    {
        Vector2[] vertices = [new(0.25f, 0.02f), new(0.01f, 0.05f), new(2, 2)];
        using var capture = Log.Capture();
        var edge = GameManager.GetPointLine(DirectionRotate.Top, vertices, Vector2.Zero);

        // The second vertex is about 0.25 from the first, too close on that ground, but only about
        // 0.05 from the pivot, which lets it end the edge. This path also logs a line starting
        // with "==>".
        Assert.Equal(new Vector2(0.25f, 0.02f), edge[0]);
        Assert.Equal(new Vector2(0.01f, 0.05f), edge[1]);
        Assert.Contains(capture.Records, r => r.Text.StartsWith("==>", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Fold_edge_without_a_second_vertex_ends_at_the_origin(int count)
    {
        // Every other vertex sits within 0.2 of the first, so none can end the edge.
        var vertices = Enumerable.Range(0, count).Select(i => new Vector2(5f, 1f + 0.05f * i)).ToArray();
        // The vertices are also about 5 from the pivot, so the exception for a vertex at the pivot
        // cannot apply.
        var edge = GameManager.GetPointLine(DirectionRotate.Right, vertices, Vector2.Zero);

        Assert.Equal(vertices[0], edge[0]);
        Assert.Equal(Vector2.Zero, edge[1]);
    }

    [Fact]
    public void Line_data_centre_and_length()
    {
        var line = new LineData { Direct = DirectionRotate.Top, Points = [new(1, 2), new(4, 6)] };
        Assert.Equal(new Vector3(2.5f, 4f, 0f), line.GetCenter());
        Assert.Equal(5f, line.GetLength(), 5);
    }
}
