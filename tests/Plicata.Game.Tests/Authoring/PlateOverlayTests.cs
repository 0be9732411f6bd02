/*
 * Checks what the authoring components draw as overlays: plate outlines, the level editor's work
 * area and the slicing marker. Each test builds its objects in a headless world, then either
 * passes the shared pen to a component's OnDrawGizmos or lets the pen's DrawScene visit the
 * drawers in the world. The pen records each call as a mark, and the tests read kind, colour,
 * position and order from that list. Plates also leave the midpoint and length of each edge in
 * InfoData, which is compared with the marks' labels.
 */
using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;

namespace Plicata.Game.Tests.Authoring;

public sealed class PlateOverlayTests
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// xUnit constructs the class again for each test case, so the world and the pen's Marks start
    /// out fresh; the counts and indexes in the tests rely on that.
    /// </summary>
    private readonly World _world = new(new HeadlessBackend()) { RethrowHookExceptions = true };
    private readonly OverlayPen _pen = new();

    [Fact]
    public void A_new_outline_is_the_last_plate_a_child_named_plate_and_the_default_triangle()
    {
        var edit = _world.CreateObject<LevelEdit>("Editor");
        // With the parent at x = 2, a plate left at a zero local offset would show up at (2, 0,
        // 0), so the zero checked below can only be a world position.
        edit.transform.position = new Vector3(2f, 0f, 0f);
        var first = edit.AddPlate();

        var second = edit.AddPlate();

        Assert.Equal([first, second], edit.Plates);
        Assert.Equal("Plate", second.name);
        Assert.Same(edit.transform, second.transform.parent);
        Assert.Equal(Vector3.Zero, second.transform.position);
        Assert.Equal([new Vector3(-1f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(0f, -1f, 0f)], second.Data.Points);
        // Each plate needs its own Data, or moving a corner of one outline would move it in the
        // other as well.
        Assert.NotSame(first.Data, second.Data);
    }

    [Fact]
    public void The_default_triangle_draws_each_edge_in_red_with_its_length_at_the_midpoint()
    {
        var plate = _world.CreateObject<Plate>("Plate");
        plate.SetDefault();
        // Lifting one corner off the board separates flat length from spatial length: from (1, 1,
        // 0) to (0, -1, 2) is 3 in space, but √(1 + 4) = √5 once z is ignored.
        plate.Data.Points[2] = plate.Data.Points[2] with { Z = 2f };

        plate.OnDrawGizmos(_pen);

        var sqrt5 = MathF.Sqrt(5f);
        // The length leaves z out while the midpoint keeps it: halfway between z = 0 and z = 2 the
        // label sits at z = 1.
        Assert.Equal(
            [(new Vector3(0f, 1f, 0f), 2f), (new Vector3(0.5f, 0f, 1f), sqrt5), (new Vector3(-0.5f, 0f, 1f), sqrt5)],
            plate.InfoData);
        var marks = _pen.Marks;
        Assert.Equal(6, marks.Count);
        Assert.All(marks, m => Assert.Equal(Red, m.Color));
        Assert.Equal(
            [OverlayMarkKind.Icon, OverlayMarkKind.Line, OverlayMarkKind.Icon, OverlayMarkKind.Line, OverlayMarkKind.Icon, OverlayMarkKind.Line],
            marks.Select(m => m.Kind));
        // Rounded to the hundredths corners snap to: √5 = 2.2360679… reads 2.24.
        Assert.Equal(["Length 2", "Length 2.24", "Length 2.24"],
            marks.Where(m => m.Kind == OverlayMarkKind.Icon).Select(m => m.Name));
        Assert.All(marks.Where(m => m.Kind == OverlayMarkKind.Icon), m => Assert.False(m.Scaled));
        // The sixth mark is the closing edge, from the last corner back to the first, so the
        // outline needs no repeated corner.
        Assert.Equal(new Vector3(0f, -1f, 2f), marks[5].A);
        Assert.Equal(new Vector3(-1f, 1f, 0f), marks[5].B);
    }

    /// <summary>
    /// The rows cover both sides of the rounding: 0.79999995 goes up to 0.8, while 1.005 is stored
    /// just under its written value and goes down to 1.00, shown as 1 because trailing zeros are
    /// dropped.
    /// </summary>
    [Theory]
    // The float nearest 0.8 is 0.800000011920929: the label shows the number the author snapped to.
    [InlineData(0.8f, "Length 0.8")]
    [InlineData(0.79999995f, "Length 0.8")]
    [InlineData(1.005f, "Length 1")]
    [InlineData(2.5f, "Length 2.5")]
    public void An_edge_length_reads_as_the_snap_grid_has_it(float length, string label)
    {
        var plate = _world.CreateObject<Plate>("Plate");
        plate.Data.Points = [Vector3.Zero, new Vector3(length, 0f, 0f)];

        plate.OnDrawGizmos(_pen);

        // Two corners still form a closed loop, there and back, so the same label appears twice.
        Assert.Equal([label, label], _pen.Marks.Where(m => m.Kind == OverlayMarkKind.Icon).Select(m => m.Name));
    }

    [Fact]
    public void One_corner_draws_one_empty_edge_and_no_corners_draw_nothing()
    {
        var single = _world.CreateObject<Plate>("Single");
        single.Data.Points.Add(new Vector3(3f, 4f, 0f));
        var empty = _world.CreateObject<Plate>("Empty");
        // A leftover entry is planted here so that the empty result below proves drawing clears
        // InfoData even when there is no corner to draw.
        empty.InfoData.Add((Vector3.One, 1f));

        single.OnDrawGizmos(_pen);
        empty.OnDrawGizmos(_pen);

        // The edge from the last corner wraps round to the first, which here is the same point:
        // length 0, with the corner itself as midpoint.
        Assert.Equal([(new Vector3(3f, 4f, 0f), 0f)], single.InfoData);
        Assert.Empty(empty.InfoData);
        // Both plates drew into the same pen, so a single label also shows that the empty plate
        // added none.
        Assert.Equal(["Length 0"], _pen.Marks.Where(m => m.Kind == OverlayMarkKind.Icon).Select(m => m.Name));
        var line = Assert.Single(_pen.Marks, m => m.Kind == OverlayMarkKind.Line);
        Assert.Equal(line.A, line.B);
    }

    [Fact]
    public void The_work_area_draws_four_blue_sides_then_four_red_corners_in_order()
    {
        var edit = _world.CreateObject<LevelEdit>("Editor");
        edit.Size = new Vector2(4f, 2f);
        edit.sizePoint = 0.3f;
        // The area is centred on the world origin whatever the editor object's own placement.
        edit.transform.position = new Vector3(5f, 5f, 0f);

        edit.OnDrawGizmos(_pen);

        // The corners lie half of Size from the origin: 4 / 2 = 2 across and 2 / 2 = 1 up.
        var tl = new Vector3(-2f, 1f, 0f);
        var bl = new Vector3(-2f, -1f, 0f);
        var tr = new Vector3(2f, 1f, 0f);
        var br = new Vector3(2f, -1f, 0f);
        var lines = _pen.Marks.Take(4).ToList();
        Assert.All(lines, m => Assert.Equal((OverlayMarkKind.Line, Blue), (m.Kind, m.Color)));
        // The end points are compared as ordered pairs, so swapping the ends of a side fails here
        // although it would look the same on screen.
        Assert.Equal([(tl, tr), (tl, bl), (tr, br), (bl, br)], lines.Select(m => (m.A, m.B)));
        var spheres = _pen.Marks.Skip(4).ToList();
        Assert.All(spheres, m => Assert.Equal((OverlayMarkKind.SolidSphere, Red, 0.3f), (m.Kind, m.Color, m.Radius)));
        // The spheres are everything after the four sides, so this list fixes their number as well
        // as their order.
        Assert.Equal([tl, tr, bl, br], spheres.Select(m => m.A));
    }

    [Fact]
    public void The_slicing_marker_offers_its_own_placement_as_the_cut_and_draws_between_its_ends()
    {
        var slice = _world.CreateObject<LineSlice>("Slice");
        slice.transform.position = new Vector3(1f, -2f, 3f);
        slice.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);
        slice.p0 = _world.CreateObject("A");
        slice.p1 = _world.CreateObject("B");
        // The ends are placed away from the marker's own position and angle, so the cut from
        // GetLine and the drawn line cannot be mistaken for each other.
        slice.p0.transform.position = new Vector3(-4f, 0f, 0f);
        slice.p1.transform.position = new Vector3(4f, 1f, 0f);

        var line = slice.GetLine();

        // The cut lives in the board plane: z = 3 is dropped from the origin, and the direction is
        // the x axis turned by the marker's 30 degrees, about (0.866, 0.5).
        Assert.Equal(new Vector2(1f, -2f), line.origin);
        Assert.Equal(MathF.Cos(MathF.PI / 6f), line.direction.X, 5);
        Assert.Equal(MathF.Sin(MathF.PI / 6f), line.direction.Y, 5);

        // The marker draws in whatever colour the pen holds, so the colour has to be set
        // beforehand for the mark to come out red.
        _pen.color = Red;
        slice.OnDrawGizmos(_pen);
        var mark = Assert.Single(_pen.Marks);
        Assert.Equal((OverlayMarkKind.Line, new Vector3(-4f, 0f, 0f), new Vector3(4f, 1f, 0f), Red), (mark.Kind, mark.A, mark.B, mark.Color));
    }

    [Fact]
    public void Drawing_the_scene_asks_every_active_drawer_starts_each_in_white_and_forwards_each_mark()
    {
        var edit = _world.CreateObject<LevelEdit>("Editor");
        var plate = edit.AddPlate();
        var slice = _world.CreateObject<LineSlice>("Slice");
        slice.p0 = edit.sceneObject;
        slice.p1 = plate.sceneObject;
        var hidden = _world.CreateObject<Plate>("Hidden");
        hidden.SetDefault();
        hidden.sceneObject.SetActive(false);

        var forwarded = new List<OverlayMark>();
        _pen.Forward = forwarded.Add;

        _pen.DrawScene(_world);

        // Four sides and four corners from the editor, an icon and a line for each of the plate's
        // three edges, and one line from the marker; the hidden plate would have added six more.
        Assert.Equal(4 + 4 + 6 + 1, _pen.Marks.Count);
        Assert.Equal(_pen.Marks, forwarded);
        // Only the marker draws without choosing a colour, so white here means the pen was reset
        // before its turn; otherwise red or blue would carry over from an earlier drawer.
        Assert.Equal(Color.White, _pen.Marks[^1].Color);
        Assert.Equal(3, plate.InfoData.Count);
        Assert.Empty(hidden.InfoData);
    }
}
