/*
 * Checks the line drawing helper by reading back the quads it leaves in a DebugOverlayGui. The
 * constructor makes that GUI current and Dispose ends the pass; xUnit builds a new instance per
 * test, so drawn items, matrix and colours do not leak between tests, whereas the line texture is
 * static and shared. Map turns the corners of a drawn quad back into a point mapping, so the tests
 * judge where points land and not how the transform was composed.
 */
using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;

namespace Plicata.Game.Tests.Authoring;

public sealed class DrawingTests : IDisposable
{
    private readonly DebugOverlayGui _gui = new();
    /// <summary>
    /// Ends the GUI pass when disposed. One test disposes it early and Dispose does so again, so a
    /// second call must be harmless.
    /// </summary>
    private readonly IDisposable _pass;

    public DrawingTests()
    {
        _pass = _gui.MakeCurrent();
    }

    public void Dispose()
    {
        _pass.Dispose();
    }

    // A segment is the unit texture's square at A, drawn through the layer's transform: its corners tell where any
    // point of that square lands (P3 is A itself, P2 one unit along x, P0 one unit along y).
    private static Vector2 Map(DrawItem c, Vector2 a, Vector2 local) =>
        c.P3 + (local.X - a.X) * (c.P2 - c.P3) + (local.Y - a.Y) * (c.P0 - c.P3);

    /// <summary>
    /// In the order of the calls, so index 0 is the first line a test drew.
    /// </summary>
    private IReadOnlyList<DrawItem> Drawn => _gui.Drawn;

    /// <summary>
    /// Screen y grows downward: from (10, 10) to (10, -20) the line goes up and gives -90. Straight
    /// left is 180, not -180, and two equal points give 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 30f, 10f, 0f)]
    [InlineData(10f, 10f, -5f, 10f, 180f)]
    [InlineData(10f, 10f, 10f, -20f, -90f)]
    [InlineData(10f, 10f, 10f, 40f, 90f)]
    [InlineData(0f, 0f, 5f, -5f, -45f)]
    [InlineData(0f, 0f, -5f, 5f, 135f)]
    [InlineData(3f, 3f, 3f, 3f, 0f)]
    public void The_segment_angle_is_negative_going_up_the_screen_and_positive_going_down(float ax, float ay, float bx, float by, float expected)
    {
        Assert.Equal(expected, Drawing.SegmentAngle(new Vector2(ax, ay), new Vector2(bx, by)), 3);
    }

    /// <summary>
    /// The third row runs off both axes: -60 across and 80 down, a length of 100.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 30f, 10f, 1f)]
    [InlineData(10f, 10f, 10f, -20f, 4f)]
    [InlineData(100f, 50f, 40f, 130f, 10f)]
    [InlineData(0f, 0f, -7f, -7f, 2f)]
    public void The_unit_texture_at_A_is_stretched_and_turned_into_the_segment(float ax, float ay, float bx, float by, float width)
    {
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        var red = new Color(1f, 0f, 0f, 1f);

        Drawing.DrawLine(a, b, red, width);

        var c = Assert.Single(Drawn);
        Assert.Equal(red, c.Color);
        Assert.Same(Drawing.LineTexture, c.Texture);
        // Along the texture's x: from A to B exactly.
        var along = Map(c, a, a + Vector2.UnitX) - Map(c, a, a);
        Assert.Equal(b.X - a.X, along.X, 3);
        Assert.Equal(b.Y - a.Y, along.Y, 3);
        // Across it: the thickness, at right angles, turned x-toward-y.
        var across = Map(c, a, a + Vector2.UnitY) - Map(c, a, a);
        Assert.Equal(width, across.Length(), 3);
        Assert.Equal(0f, Vector2.Dot(across, along), 2);
        // Length and right angle alone would also accept a mirrored quad, so the sign of the cross
        // product fixes the side. For a line going right, along (20, 0) and across (0, 1) give 20
        // * 1 - 0 * 0 = 20.
        Assert.True(along.X * across.Y - along.Y * across.X > 0f);
        // The thickness is centred half a unit below A before the turn.
        var centre = Map(c, a, a + new Vector2(0f, 0.5f));
        // The offset does not grow with the width: at width 10 the thickness reaches 4.5 to one
        // side of A and 5.5 to the other.
        Assert.Equal(0.5f, Vector2.Distance(centre, a), 3);
    }

    [Fact]
    public void The_gui_transform_and_tint_are_restored_and_the_segment_is_drawn_on_top_of_them()
    {
        var a = new Vector2(3f, 4f);
        var b = new Vector2(13f, -6f);
        var green = new Color(0f, 1f, 0f, 1f);
        // Drawn before the matrix is changed, as the reference for the second drawing.
        Drawing.DrawLine(a, b, green, 3f);
        var plain = Drawn[0];
        // System.Numerics applies the left factor first, so (3, 4) is moved to (43, 29) and then
        // doubled to (86, 58).
        var before = Matrix3x2.CreateTranslation(40f, 25f) * Matrix3x2.CreateScale(2f);
        var tint = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        _gui.matrix = before;
        _gui.color = tint;

        Drawing.DrawLine(a, b, green, 3f);

        // Drawing a line alters the GUI's matrix and colour on the way; left changed, they would
        // distort whatever is drawn next.
        Assert.Equal(before, _gui.matrix);
        Assert.Equal(tint, _gui.color);
        var drawn = Drawn[1];
        Assert.Equal(green, drawn.Color);
        // The same segment, then the transform that was in force.
        Assert.All(
            new[] { (plain.P0, drawn.P0), (plain.P1, drawn.P1), (plain.P2, drawn.P2), (plain.P3, drawn.P3) },
            pair => Assert.True(Vector2.Distance(Vector2.Transform(pair.Item1, before), pair.Item2) < 1e-3f));
    }

    [Fact]
    public void The_short_forms_take_the_content_colour_and_width_one()
    {
        var content = new Color(0.1f, 0.9f, 0.1f, 1f);
        // The default comes from contentColor and not from color, which is the tint the previous
        // test sets.
        _gui.contentColor = content;
        var blue = new Color(0f, 0f, 1f, 1f);

        Drawing.DrawLine(Vector2.Zero, new Vector2(5f, 0f));
        Drawing.DrawLine(Vector2.Zero, new Vector2(5f, 0f), blue);
        Drawing.DrawLine(Vector2.Zero, new Vector2(5f, 0f), 6f);

        Assert.Equal([content, blue, content], Drawn.Select(c => c.Color));
        // The width is the length of the quad's mapped y unit; rounding to three decimals removes
        // float noise before the exact comparison.
        Assert.Equal([1f, 1f, 6f], Drawn.Select(c => (Map(c, Vector2.Zero, Vector2.UnitY) - Map(c, Vector2.Zero, Vector2.Zero)).Length()).Select(w => MathF.Round(w, 3)));
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# requires to be at
    /// least as accessible.
    /// </summary>
    public enum RectForm
    {
        RectOnly,
        WithColour,
        WithWidth,
        WithColourAndWidth,
    }

    [Theory]
    [InlineData(RectForm.RectOnly, false, 1f)]
    [InlineData(RectForm.WithColour, true, 1f)]
    [InlineData(RectForm.WithWidth, false, 5f)]
    [InlineData(RectForm.WithColourAndWidth, true, 5f)]
    public void A_rectangle_draws_its_diagonal_from_its_corner_as_the_two_point_form_does(RectForm form, bool ownColour, float expectedWidth)
    {
        var content = new Color(0.3f, 0.6f, 0.9f, 1f);
        var red = new Color(1f, 0f, 0f, 1f);
        _gui.contentColor = content;
        // A negative size as well, so the far corner is taken as x + width and y + height, not as the larger one.
        var rect = new Rect(20f, 30f, 40f, -25f);

        switch (form)
        {
            case RectForm.RectOnly:
                Drawing.DrawLine(rect);
                break;
            case RectForm.WithColour:
                Drawing.DrawLine(rect, red);
                break;
            case RectForm.WithWidth:
                Drawing.DrawLine(rect, 5f);
                break;
            case RectForm.WithColourAndWidth:
                Drawing.DrawLine(rect, red, 5f);
                break;
        }
        // The far corner worked out by hand: 20 + 40 = 60 and 30 - 25 = 5.
        Drawing.DrawLine(new Vector2(20f, 30f), new Vector2(60f, 5f), ownColour ? red : content, expectedWidth);

        Assert.Equal(2, Drawn.Count);
        var (fromRect, fromPoints) = (Drawn[0], Drawn[1]);
        Assert.Equal(ownColour ? red : content, fromRect.Color);
        Assert.Same(Drawing.LineTexture, fromRect.Texture);
        Assert.All(
            new[] { (fromRect.P0, fromPoints.P0), (fromRect.P1, fromPoints.P1), (fromRect.P2, fromPoints.P2), (fromRect.P3, fromPoints.P3) },
            pair => Assert.True(Vector2.Distance(pair.Item1, pair.Item2) < 1e-4f, $"{pair.Item1} against {pair.Item2}"));
        var a = new Vector2(20f, 30f);
        // Two quads could agree and both have the wrong width, so it is measured on its own as
        // well.
        Assert.Equal(expectedWidth, (Map(fromRect, a, a + Vector2.UnitY) - Map(fromRect, a, a)).Length(), 3);
    }

    [Fact]
    public void A_zero_length_segment_is_scaled_to_nothing()
    {
        Drawing.DrawLine(new Vector2(8f, 8f), new Vector2(8f, 8f), Color.White, 5f);

        // The quad is still submitted, but its x side has collapsed: (9, 8), one unit along x from
        // A, lands on A itself.
        var c = Assert.Single(Drawn);
        var a = new Vector2(8f, 8f);
        Assert.Equal(0f, (Map(c, a, new Vector2(9f, 8f)) - Map(c, a, a)).Length(), 5);
    }

    [Fact]
    public void One_white_pixel_is_made_once_and_shared_by_every_segment()
    {
        Drawing.DrawLine(Vector2.Zero, Vector2.One);
        Drawing.DrawLine(Vector2.One, Vector2.Zero);

        var texture = Drawing.LineTexture;
        Assert.NotNull(texture);
        Assert.Equal((1, 1), (texture.Width, texture.Height));
        // Four bytes for the single pixel, all at 255, so opaque white. The item's colour then
        // shows unaltered.
        Assert.Equal([255, 255, 255, 255], texture.Pixels!);
        Assert.All(Drawn, c => Assert.Same(texture, c.Texture));
    }

    [Fact]
    public void Outside_a_gui_pass_nothing_is_drawn()
    {
        // Ends the pass first, so the call below finds no current GUI and must return quietly.
        _pass.Dispose();

        Drawing.DrawLine(Vector2.Zero, new Vector2(4f, 4f), 2f);

        Assert.Null(DebugOverlayGui.Current);
        Assert.Empty(Drawn);
    }
}
