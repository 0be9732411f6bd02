/*
 * Checks two calculations on PlateInfo's list of corners, FixPoint, which snaps one corner to the
 * grid and into the area, and GetBound, which gives the extent in whole hundredths, along with the
 * first and last corner it reports. Outlines are built from plain x, y numbers by the helper
 * below.
 */
using System.Numerics;

namespace Plicata.Game.Tests.Authoring;

public sealed class PlateInfoTests
{
    /// <summary>
    /// Takes the numbers in pairs, x then y, so their count must be even; Z starts at 0.
    /// </summary>
    private static PlateInfo Outline(params float[] xy)
    {
        var info = new PlateInfo();
        for (var i = 0; i < xy.Length; i += 2)
        {
            info.Points.Add(new Vector3(xy[i], xy[i + 1], 0f));
        }
        return info;
    }

    [Theory]
    // Exact halves go to the even hundredth.
    [InlineData(0.125f, -0.125f, 0.12f, -0.12f)]
    [InlineData(0.375f, 0.625f, 0.38f, 0.62f)]
    // The float is widened before rounding: 1.005f is just under 1.005, 0.135f just over 0.135.
    [InlineData(1.005f, 0.135f, 1.0f, 0.14f)]
    [InlineData(-2.4449f, 3.999f, -2.44f, 4.0f)]
    // Outside the 10.6 area: onto the nearest edge, after rounding.
    [InlineData(7f, -9f, 5.3f, -5.3f)]
    [InlineData(5.306f, -5.304f, 5.3f, -5.3f)]
    public void Snapping_rounds_to_hundredths_then_clamps_into_the_area(float x, float y, float expectedX, float expectedY)
    {
        // The corner under test comes second, behind one at (9, 9) that lies outside the area.
        // That one must stay put, since only the corner asked for may move, and Z must survive the
        // snap.
        var info = Outline(9f, 9f, x, y);
        info.Points[1] = info.Points[1] with { Z = 0.75f };

        info.FixPoint(1, new Vector2(10.6f, 10.6f));

        Assert.Equal(expectedX, info.Points[1].X, 5);
        Assert.Equal(expectedY, info.Points[1].Y, 5);
        Assert.Equal(0.75f, info.Points[1].Z);
        Assert.Equal(new Vector3(9f, 9f, 0f), info.Points[0]);
    }

    [Fact]
    public void Snapping_clamps_each_axis_to_its_own_half_size_and_ignores_an_index_outside_the_outline()
    {
        var info = Outline(3f, 3f);

        // The area is given in full size, so its limits are 2 for x and 4 for y: x 3 is pulled in
        // to 2 and y 3 stays. Index 1 is just past the only corner.
        info.FixPoint(0, new Vector2(4f, 8f));
        info.FixPoint(1, new Vector2(4f, 8f));
        info.FixPoint(-1, new Vector2(4f, 8f));

        Assert.Equal([new Vector3(2f, 3f, 0f)], info.Points);
    }

    /// <summary>
    /// The expected values run min x, max x, min y, max y. Truncating matters below zero: -0.127 is
    /// -12.7 hundredths and gives -12, where rounding down would give -13.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1f, 1f, 1f, 1f, 0f, -1f }, -100, 100, -100, 100)]
    [InlineData(new[] { -1.5f, 0.2f, 0.4f, -0.3f }, -150, 40, -30, 20)]
    // Truncated toward zero on both sides of it.
    [InlineData(new[] { -0.127f, 0.299f, 0.299f, -0.127f }, -12, 29, -12, 29)]
    [InlineData(new[] { 2.5f, 3.5f }, 250, 250, 350, 350)]
    public void The_bounds_are_hundredths_truncated_toward_zero(float[] xy, int minX, int maxX, int minY, int maxY)
    {
        Assert.Equal((minX, maxX, minY, maxY), Outline(xy).GetBound());
    }

    [Fact]
    public void An_outline_without_corners_has_empty_bounds()
    {
        // No corners gives the same answer as a single corner at the origin, so the bounds alone
        // can't tell the two apart.
        Assert.Equal((0, 0, 0, 0), new PlateInfo().GetBound());
    }

    [Fact]
    public void Start_and_end_are_the_first_and_last_corners_and_one_corner_is_both()
    {
        var triangle = Outline(-1f, 1f, 1f, 1f, 0f, -1f);
        var single = Outline(4f, 5f);

        Assert.Equal(new Vector3(-1f, 1f, 0f), triangle.PointStart);
        Assert.Equal(new Vector3(0f, -1f, 0f), triangle.PointEnd);
        Assert.Equal(single.PointStart, single.PointEnd);
    }
}
