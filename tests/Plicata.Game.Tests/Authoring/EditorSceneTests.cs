/*
 * Works the level editor through its scene, from pointer and keys down to the saved JSON. Each
 * test gets a temporary folder with a small level in it, and Open builds the scene and runs one
 * frame. Pixel turns board points into screen positions for the backend, and input takes effect
 * when the world is stepped. Results are read from the draft (editing), the scene's outlines
 * (edit), the status line or the file on disk. The tests of the cut line's ends call the static
 * CutAcrossArea directly.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Input;
using Plicata.Engine.Rendering;

namespace Plicata.Game.Tests.Authoring;

public sealed class EditorSceneTests : IDisposable
{
    // Two plates, written the way authors write them; the fields besides the outlines must survive a save.
    private const string LevelText = """
        {
          "version": 1,
          "name": "Two doors",
          "picture": "pictures/doors.svg",
          "front": "#efe6d2",
          "pictureSize": [6, 4],
          "fieldOfView": 45,
          "center": [[-1, -2], [1, -2], [1, 2], [-1, 2]],
          "plates": [
            { "direction": "Left", "index": 1, "outline": [[-3, -2], [-1, -2], [-1, 2], [-3, 2]], "otherPlates": ["Right"] },
            { "direction": "Right", "index": 2, "outline": [[1, -2], [3, -2], [3, 2], [1.25, 2]], "platesCheckEnable": ["Left"] }
          ],
          "attachments": [{ "outline": [[-0.5, 0], [0.5, 0], [0, 1]], "color": "#ff0000", "plates": ["Left"] }]
        }
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("plicata-editor-").FullName;
    private readonly HeadlessBackend _backend = new();
    private readonly World _world;

    public EditorSceneTests()
    {
        _world = new World(_backend) { RethrowHookExceptions = true };
        // The level must be on disk before Open, which reads it from this folder.
        Directory.CreateDirectory(Path.Combine(Content, "levels"));
        File.WriteAllText(LevelPath, LevelText);
    }

    /// <summary>
    /// Sits one level below the temporary folder, so a test can put a file outside the content yet
    /// have Dispose remove it.
    /// </summary>
    private string Content => Path.Combine(_folder, "content");

    private string LevelPath => Path.Combine(Content, "levels", "doors.json");

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
    }

    private EditorController Open(string? file = "levels/doors.json")
    {
        var editor = EditorScene.Build(_world, file, Content);
        _world.Step(_backend.FrameSeconds);
        return editor;
    }

    /// <summary>
    /// Looks the camera up and projects afresh on each call, so a position is good for the view in
    /// force at that moment. Work it out again after the view changes.
    /// </summary>
    private Vector2 Pixel(Vector3 point) => _world.FindObjectOfType<Camera>()!.WorldToScreenPoint(point);

    /// <summary>A press on <paramref name="from"/>, the pointer moved in steps, one frame each, and released on <paramref name="to"/>.</summary>
    private void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        // The press, each move and the release get a frame of their own, eight in all with the
        // default six steps, so the editor sees a gesture and not a jump. With from equal to to it
        // is a plain click.
        _backend.Press(from);
        _world.Step(_backend.FrameSeconds);
        for (var i = 1; i <= steps; i++)
        {
            _backend.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            _world.Step(_backend.FrameSeconds);
        }
        _backend.Release(to);
        _world.Step(_backend.FrameSeconds);
    }

    /// <summary>
    /// Gets the expected position from PlateInfo's own FixPoint, so the rounding and the limits are
    /// not written twice. The dragging test also checks hundredths and range on their own.
    /// </summary>
    private static Vector3 Snapped(Vector3 point, Vector2 size)
    {
        var info = new PlateInfo { Points = [point] };
        info.FixPoint(0, size);
        return info.Points[0];
    }

    private void PressSave()
    {
        // Both keys are sent before the single step, so the editor meets them in the same frame.
        _backend.KeyPress(Key.LeftControl);
        _backend.KeyPress(Key.S);
        _world.Step(_backend.FrameSeconds);
    }

    [Theory]
    // Inside the area: the corner lands on the hundredth under the pointer.
    [InlineData(-3.5f, 2.7f)]
    [InlineData(-2.113f, 3.338f)]
    // Beyond the area's left and top edges: onto the edges.
    [InlineData(-7f, 6.5f)]
    public void Dragging_a_corner_moves_it_under_the_pointer_and_snaps_it(float toX, float toY)
    {
        var editor = Open();
        var target = Pixel(new Vector3(toX, toY, 0f));
        // The expected corner starts from what the editor finds under the pixel, not from the
        // typed numbers, so projecting there and back cannot upset the comparison.
        Assert.True(editor.TryPlanePoint(target, out var underPointer));

        Drag(Pixel(new Vector3(-3f, 2f, 0f)), target);

        // Point 3 of the Left plate is the corner at (-3, 2) where the drag began.
        var corner = editor.edit!.Plates[0].Data.Points[3];
        var expected = Snapped(underPointer, editor.edit.Size);
        Assert.Equal(expected, corner);
        Assert.Equal(Math.Round((double)corner.X, 2), (double)corner.X, 6);
        Assert.Equal(Math.Round((double)corner.Y, 2), (double)corner.Y, 6);
        // Half the work area's side is 5.3, so the row that aims at (-7, 6.5) must end at (-5.3,
        // 5.3).
        Assert.InRange(corner.X, -5.3f, 5.3f);
        Assert.InRange(corner.Y, -5.3f, 5.3f);
        Assert.Equal([new Vector3(-3f, -2f, 0f), new Vector3(-1f, -2f, 0f), new Vector3(-1f, 2f, 0f)], editor.edit.Plates[0].Data.Points.Take(3));
        Assert.Equal(0, editor.selected);
        Assert.True(editor.HasUnsavedChanges);
    }

    [Fact]
    public void A_press_away_from_every_corner_moves_nothing_and_a_press_on_a_corner_selects_its_outline()
    {
        var editor = Open();
        // ToList copies the points, so a later move cannot change the record of how they were.
        var before = editor.edit!.Plates.Select(p => p.Data.Points.ToList()).ToList();

        Drag(Pixel(new Vector3(-4.5f, -4.5f, 0f)), Pixel(new Vector3(0f, 0f, 0f)));

        Assert.Equal(before, editor.edit.Plates.Select(p => p.Data.Points.ToList()));
        Assert.False(editor.HasUnsavedChanges);

        // A press and release on one spot: it selects the Right plate, index 1, and must leave its
        // points as they were.
        Drag(Pixel(new Vector3(3f, -2f, 0f)), Pixel(new Vector3(3f, -2f, 0f)));

        Assert.Equal(1, editor.selected);
        Assert.Equal(before[1], editor.edit.Plates[1].Data.Points);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("button")]
    public void A_key_or_the_button_adds_a_plate_with_the_next_free_direction_and_index_beside_the_centre(string how)
    {
        var editor = Open();
        _world.Step(_backend.FrameSeconds);

        if (how == "key")
        {
            _backend.KeyPress(Key.A);
        }
        else
        {
            _backend.Click(EditorScene.ButtonCentre(_world, EditorScene.AddButtonName));
        }
        _world.Step(_backend.FrameSeconds);

        var draft = editor.editing!.Draft;
        Assert.Equal(3, draft.Plates.Count);
        var added = draft.Plates[2];
        // Left and Right are taken, so Top is the next free direction; indices 1 and 2 are taken,
        // so 3 follows.
        Assert.Equal((DirectionRotate.Top, 3), (added.Direction, added.Index));
        // Above the centre (x -1 to 1, y -2 to 2), folding about its top edge, three quarters as deep as the centre is tall.
        Assert.Equal([new Vector2(-1f, 2f), new Vector2(1f, 2f), new Vector2(1f, 5f), new Vector2(-1f, 5f)], added.Outline);
        Assert.Equal(ShapeRef.Plate(2), editor.editing.Selected);
        Assert.Equal(2, editor.selected);
        // In hundredths, as least x, greatest x, least y, greatest y: the outline spans -1 to 1
        // and 2 to 5.
        Assert.Equal((-100, 100, 200, 500), editor.SelectedPlate!.Data.GetBound());
        Assert.Same(editor.edit!.transform, editor.edit.Plates[2].transform.parent);
        Assert.StartsWith("Plate added: Top, index 3", editor.StatusLine);
    }

    [Fact]
    public void A_corner_a_plate_shares_with_the_centre_moves_the_plates_corner()
    {
        var editor = Open();
        // Selects a shape that has no corner there, so the plate cannot win merely by being
        // selected already.
        editor.editing!.Select(ShapeRef.Attachment(0));
        var target = Pixel(new Vector3(-0.8f, -2.5f, 0f));
        editor.TryPlanePoint(target, out var underPointer);

        // (-1, -2) is both corner 1 of the Left plate and corner 0 of the centre.
        Drag(Pixel(new Vector3(-1f, -2f, 0f)), target);

        Assert.Equal(new Vector2(Snapped(underPointer, editor.edit!.Size).X, Snapped(underPointer, editor.edit.Size).Y), editor.editing.Draft.Plates[0].Outline[1]);
        // The centre keeps its own corner, so the two outlines part here instead of moving
        // together.
        Assert.Equal(new Vector2(-1f, -2f), editor.editing.Draft.Center[0]);
        Assert.Equal(ShapeRef.Plate(0), editor.editing.Selected);
    }

    /// <summary>
    /// Keeps the modifier down while the action runs. The action must step the world itself, or its
    /// input would be handled after the key is up; the step at the end lets the editor see the
    /// release.
    /// </summary>
    private void Hold(Key modifier, Action action)
    {
        _backend.KeyDown(modifier);
        action();
        _backend.KeyUp(modifier);
        _world.Step(_backend.FrameSeconds);
    }

    private void Press(Key key)
    {
        _backend.KeyPress(key);
        _world.Step(_backend.FrameSeconds);
    }

    [Fact]
    public void The_mouse_and_the_keys_reach_every_operation_and_ctrl_z_and_ctrl_y_walk_the_history()
    {
        var editor = Open();
        var e = editor.editing!;
        // A copy, since the edits below go into the live draft.
        var original = e.Draft.Clone();

        // Shift+click beyond the Left plate's outer side adds a corner there; Delete with the pointer on it takes it away.
        var beyond = Pixel(new Vector3(-3.5f, 0f, 0f));
        Hold(Key.LeftShift, () => { _backend.Click(beyond); _world.Step(_backend.FrameSeconds); });
        Assert.Equal(5, e.Draft.Plates[0].Outline.Count);
        Assert.StartsWith("Corner added to the Left plate at (-3.5, 0)", editor.StatusLine);
        // Delete acts on the corner under the pointer, so the pointer is put there explicitly.
        _backend.MovePointer(beyond);
        Press(Key.Delete);
        Assert.Equal(4, e.Draft.Plates[0].Outline.Count);

        // Ctrl+click on the Right plate takes it out of the selected plate's overlap list, both ways.
        Hold(Key.LeftControl, () => { _backend.Click(Pixel(new Vector3(2f, 0f, 0f))); _world.Step(_backend.FrameSeconds); });
        Assert.Empty(e.Draft.Plates[0].OtherPlates);
        Assert.StartsWith("Overlap Left and Right no longer checked", editor.StatusLine);
        // D turns the Left plate to the next free direction, 7 gives it index 7; O proposes no overlap for a Top
        // plate folding down beside the Right one.
        Press(Key.D);
        Assert.Equal(DirectionRotate.Top, e.Draft.Plates[0].Direction);
        Press(Key.Digit7);
        Assert.Equal(7, e.Draft.Plates[0].Index);
        Press(Key.O);
        Assert.StartsWith("The overlap lists already are the proposal (0 pairs)", editor.StatusLine);
        // Up widens the view, Right picks the next picture, Shift+Right widens the picture.
        Press(Key.Up);
        // One press adds one degree to the 45 in the file.
        Assert.Equal(46f, e.Draft.FieldOfView);
        Hold(Key.LeftShift, () => Press(Key.Right));
        // Only the width grows, by half a unit from 6; the height stays at 4.
        Assert.Equal(new Vector2(6.5f, 4f), e.Draft.PictureSize);
        // Taken before the loop, because undoing changes the history that is being counted.
        var changes = e.History.Done.Count;

        // Ctrl+Z all the way back to the file as opened, Ctrl+Y forward again.
        for (var i = 0; i < changes; i++)
        {
            Hold(Key.LeftControl, () => Press(Key.Z));
        }
        Assert.True(EditHistory.Same(original, e.Draft));
        // Being back at the content of the file counts as unsaved no longer, although the steps
        // can still be redone.
        Assert.False(editor.HasUnsavedChanges);
        // A single redo restores the first change alone, the added corner, and not the later ones.
        Hold(Key.LeftControl, () => Press(Key.Y));
        Assert.Equal(5, e.Draft.Plates[0].Outline.Count);
        Assert.True(editor.HasUnsavedChanges);
        Assert.StartsWith("Redone: Corner added", editor.StatusLine);
    }

    [Fact]
    public void Saving_writes_the_moved_corner_and_keeps_every_other_field()
    {
        var editor = Open();
        var target = Pixel(new Vector3(-3.4f, 2.6f, 0f));
        editor.TryPlanePoint(target, out var underPointer);
        Drag(Pixel(new Vector3(-3f, 2f, 0f)), target);
        var moved = Snapped(underPointer, editor.edit!.Size);

        PressSave();

        var saved = JsonNode.Parse(File.ReadAllText(LevelPath))!;
        var expected = JsonNode.Parse(LevelText)!;
        // The expected file is the source text with one corner replaced, so a lost or altered
        // field elsewhere fails the comparison. Decimal keeps the rounded hundredths as short
        // exact digits.
        expected["plates"]![0]!["outline"]![3] = new JsonArray((decimal)Math.Round((double)moved.X, 2), (decimal)Math.Round((double)moved.Y, 2));
        Assert.True(JsonNode.DeepEquals(expected, saved), saved.ToJsonString());
        // Corners the author did not touch keep the digits they had.
        Assert.Contains("[1.25, 2]", File.ReadAllText(LevelPath));
        // The level is the only file in its folder, so saving leaves no temporary or backup copy
        // behind.
        Assert.Equal([Path.GetFileName(LevelPath)], Directory.GetFiles(Path.GetDirectoryName(LevelPath)!).Select(Path.GetFileName));
        Assert.False(editor.HasUnsavedChanges);
        Assert.StartsWith("Saved levels/doors.json", editor.StatusLine);
        // Opened by its absolute path, which is accepted because it lies inside the content
        // folder.
        var reopened = EditorLevelFile.Open(new ContentPaths(Content), LevelPath);
        // What is read back equals the points in memory, so the two decimals written lose nothing
        // of a snapped corner.
        Assert.Equal(editor.edit.Plates[0].Data.Points, reopened.Outlines[0]);
    }

    [Fact]
    public void An_added_plate_is_saved_with_its_direction_and_index_through_the_button()
    {
        var editor = Open();
        _backend.KeyPress(Key.A);
        _world.Step(_backend.FrameSeconds);

        _backend.Click(EditorScene.ButtonCentre(_world, EditorScene.SaveButtonName));
        _world.Step(_backend.FrameSeconds);

        var plates = (JsonArray)JsonNode.Parse(File.ReadAllText(LevelPath))!["plates"]!;
        Assert.Equal(3, plates.Count);
        // The comparison covers the whole object, so the new plate must have these three fields
        // and no empty lists beside them.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""{ "direction": "Top", "index": 3, "outline": [[-1, 2], [1, 2], [1, 5], [-1, 5]] }"""), plates[2]), plates[2]!.ToJsonString());
        Assert.Equal("Left", (string?)plates[0]!["direction"]);
        Assert.False(editor.HasUnsavedChanges);
    }

    /// <summary>
    /// The first path climbs straight out, the second enters levels before it climbs out, and the
    /// third is rooted elsewhere. The marker is swapped for the real path at run time, since an
    /// attribute can hold only constants and the folder's name is made afresh for each test.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("levels/../../outside.json")]
    [InlineData("ABSOLUTE")]
    public void A_level_file_outside_the_content_folder_is_refused_and_never_written(string path)
    {
        var outside = Path.Combine(_folder, "outside.json");
        // A valid level, so the refusal can be due to its place alone and not to its content.
        File.WriteAllText(outside, LevelText);
        var given = path == "ABSOLUTE" ? outside : path;

        var error = Assert.Throws<LevelFormatException>(() => EditorLevelFile.Open(new ContentPaths(Content), given));
        // The file class throws, but the editor does not: it opens with no file and says so in the
        // status line.
        var editor = Open(given);
        // Makes an edit first, so the save has something it could write.
        _backend.KeyPress(Key.A);
        _world.Step(_backend.FrameSeconds);
        PressSave();

        Assert.Contains("outside the content folder", error.Message);
        Assert.Null(editor.file);
        Assert.Equal(EditorController.NoFileText, editor.StatusLine);
        Assert.Equal(LevelText, File.ReadAllText(outside));
    }

    [Fact]
    public void Without_a_level_file_the_area_holds_a_centre_and_one_plate_and_there_is_nothing_to_save_into()
    {
        var editor = Open(null);

        var draft = editor.editing!.Draft;
        var plate = Assert.Single(draft.Plates);
        Assert.Equal(DirectionRotate.Left, plate.Direction);
        Assert.Equal([new Vector2(-2.5f, -1f), new Vector2(-1f, -1f), new Vector2(-1f, 1f), new Vector2(-2.5f, 1f)], plate.Outline);
        // One more than the draft's single plate, because the centre is an outline in the scene
        // too.
        Assert.Equal(2, editor.edit!.Plates.Count);
        // Save answers false instead of throwing when there is no file.
        Assert.False(editor.Save());
        Assert.Equal(EditorController.NoFileText, editor.StatusLine);
    }

    [Fact]
    public void The_overlay_shows_each_outline_with_its_edge_lengths_rounded_and_clear_of_each_other_and_no_play_code_runs()
    {
        var editor = Open();
        // Collects the marks the scene's drawers ask for, independently of the editor's frame, to
        // compare with what is really drawn.
        var pen = new OverlayPen();
        pen.DrawScene(_world);

        _world.Step(_backend.FrameSeconds);

        var items = _backend.LastDrawList!.Items.ToArray();
        var overlay = items.Where(i => i.Layer == DrawLayer.Overlay).ToList();
        // Two plates of four edges, the attachment's three, the centre's four: one label each, none left out.
        var labels = editor.Labels;
        Assert.Equal(pen.Marks.Count(m => m.Kind == OverlayMarkKind.Icon), labels.Count);
        Assert.Equal(15, labels.Count);
        // The top edge of the Right plate, from x = 3 to x = 1.25.
        Assert.Contains("1.75", labels.Select(l => l.Text));
        // At most two decimals: the Right plate's slanted edge, 0.25 by 4, is about 4.0078 long
        // and must be shortened.
        Assert.All(labels, l => Assert.Matches(@"^\d+(\.\d{1,2})?$", l.Text));
        for (var i = 0; i < labels.Count; i++)
        {
            // Starting at i + 1 compares each pair once, 105 pairs for 15 labels.
            for (var j = i + 1; j < labels.Count; j++)
            {
                Assert.False(LabelLayout.Overlaps(labels[i].Box, labels[j].Box), $"{labels[i]} and {labels[j]}");
            }
        }
        // They are drawn as laid out, on the GUI layer over the overlay.
        var texts = items.Where(i => i.Layer == DrawLayer.Gui && i.Kind == DrawKind.Text).Select(i => (i.Text, i.P3)).ToList();
        Assert.All(labels, l => Assert.Contains((l.Text, l.Box.position), texts));
        // The drawers' icon marks are replaced by the laid-out labels, so none may appear on the
        // overlay as well.
        Assert.DoesNotContain(overlay, i => i.Kind == DrawKind.Icon);
        // The drawers' own lines come through in their own colours: blue for the area, red for the edges.
        foreach (var mark in pen.Marks.Where(m => m.Kind == OverlayMarkKind.Line))
        {
            // Marks are in board units and drawn items in pixels, so the ends are projected first
            // and may differ by a twentieth of a pixel.
            Assert.Contains(overlay, i => i.Kind == DrawKind.Line && i.Color == mark.Color
                && Vector2.Distance(i.P0, Pixel(mark.A)) < 0.05f && Vector2.Distance(i.P1, Pixel(mark.B)) < 0.05f);
        }
        // Looking at a level in the editor must not bring any of the play objects into the world.
        Assert.Empty(_world.FindObjectsOfType<GamePlayController>());
        Assert.Empty(_world.FindObjectsOfType<LevelCreator>());
        Assert.Empty(_world.FindObjectsOfType<LevelPiece>());
        Assert.NotNull(editor.slice);
    }

    [Fact]
    public void Dragging_an_end_of_the_cut_turns_the_line_it_offers()
    {
        var editor = Open();
        var slice = editor.slice!;
        var end = slice.p1!.transform.position;
        var target = Pixel(new Vector3(end.X, end.Y + 3f, 0f));
        editor.TryPlanePoint(target, out var underPointer);

        Drag(Pixel(end), target);

        var line = slice.GetLine();
        var start = slice.p0!.transform.position;
        // The line runs from p0 to p1 with unit length. Its expected end is the raw point under
        // the pointer, as the cut's ends do not snap to hundredths the way corners do.
        var expectedDirection = Vector2.Normalize(new Vector2(underPointer.X - start.X, underPointer.Y - start.Y));
        Assert.Equal(expectedDirection.X, line.direction.X, 4);
        Assert.Equal(expectedDirection.Y, line.direction.Y, 4);
        // The line's origin is the midpoint of the two ends, not the end that stayed put.
        Assert.Equal((start.X + underPointer.X) / 2f, line.origin.X, 4);
        Assert.Equal((start.Y + underPointer.Y) / 2f, line.origin.Y, 4);
        // The drag belongs to the cut alone; the plate's corner stays where it was.
        Assert.Equal(new Vector3(-3f, -2f, 0f), editor.edit!.Plates[0].Data.Points[0]);
    }

    [Theory]
    // Straight across, through the middle: from edge to edge.
    [InlineData(0f, 1f, 1f, 0f, -5.3f, 1f, 5.3f, 1f)]
    // Pointing left: the ends come out in the line's own order.
    [InlineData(0f, 0f, -1f, 0f, 5.3f, 0f, -5.3f, 0f)]
    // Corner to corner.
    [InlineData(0f, 0f, 0.70710678f, 0.70710678f, -5.3f, -5.3f, 5.3f, 5.3f)]
    public void The_cut_line_is_drawn_across_the_work_area(float ox, float oy, float dx, float dy, float ax, float ay, float bx, float by)
    {
        // The second argument is half the area's size, so the area reaches from -5.3 to 5.3 on
        // both axes. The line's direction decides which end is from and which is to.
        var cut = EditorController.CutAcrossArea(new Line2D(new Vector2(ox, oy), new Vector2(dx, dy)), new Vector2(5.3f, 5.3f));

        Assert.NotNull(cut);
        Assert.Equal(ax, cut.Value.from.X, 3);
        Assert.Equal(ay, cut.Value.from.Y, 3);
        Assert.Equal(bx, cut.Value.to.X, 3);
        Assert.Equal(by, cut.Value.to.Y, 3);
    }

    [Fact]
    public void A_cut_line_that_misses_the_work_area_is_not_drawn()
    {
        // Level at y = 6, above the top edge at 5.3, so there is nothing to draw.
        Assert.Null(EditorController.CutAcrossArea(new Line2D(new Vector2(0f, 6f), new Vector2(1f, 0f)), new Vector2(5.3f, 5.3f)));
        // This one follows y = x - 12 and passes below the corner: at x = 5.3 it is at -6.7. It
        // crosses the x range and the y range, but never both at once, so testing each axis alone
        // would not rule it out.
        Assert.Null(EditorController.CutAcrossArea(new Line2D(new Vector2(12f, 0f), new Vector2(0.70710678f, 0.70710678f)), new Vector2(5.3f, 5.3f)));
    }
}
