/*
 * Carries out the same edits twice: first by method calls on an in-process headless editor, then
 * by mouse and keyboard in the real window. The first pass supplies the pixels to click and the
 * corner position to expect; the second must reproduce them in its log. Each step in the window
 * waits for its log line before the next begins, and marks are taken before the input so that an
 * earlier line cannot satisfy the wait. Once the game has closed, the saved file is parsed and run
 * through the level checker.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Input;

namespace Plicata.EndToEnd;

/// <summary>
/// A level made from nothing in the editor's window with the real mouse: two plates from the button, a corner added
/// with Shift+click and dragged out, the overlaps proposed, saved with Ctrl+S, then played in the same window to its
/// completion and back to the editing. The saved file passes the checker.
/// </summary>
public sealed class EditorBuildWindowTests : IDisposable
{
    /// <summary>
    /// The game is not told this size on its command line. It must match the size the window opens
    /// with, which the capture check confirms, or the headless positions would point at the wrong
    /// pixels.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    private readonly EditorFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    /// <summary>
    /// The pointer goes to whole pixels, so the headless pass has to use the same whole pixels to
    /// arrive at the same coordinates.
    /// </summary>
    private static Vector2 Round(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    [Fact]
    public void A_two_plate_level_built_with_the_mouse_is_saved_complete_and_plays_to_its_end_in_the_editor()
    {
        var level = Path.Combine(_folders.Levels, "two.json");
        var contentRoot = Path.Combine(Tools.RepoRoot(), "content");
        // The path relative to the content folder, with forward slashes, is how the editor names
        // the level in the log lines awaited below.
        var name = Path.GetRelativePath(contentRoot, level).Replace('\\', '/');

        // The same editor in a headless world of the window's size, given the same edits, says where everything shows.
        var probeWorld = new World(new HeadlessBackend(Width, Height));
        var probe = EditorScene.Build(probeWorld, name, contentRoot);
        var camera = probe.editorCamera!;
        var addButton = Round(EditorScene.ButtonCentre(probeWorld, EditorScene.AddButtonName));
        // The first call adds the Left plate and the second the Right, so ShapeRef.Plate(1), which
        // counts from zero, is the Right one.
        probe.editing!.AddPlate();
        probe.editing.AddPlate();
        // The Right plate (x 1 to 2.5, y -1 to 1) gets a corner in the middle of its outer side, pulled outward.
        var cornerAt = Round(camera.WorldToScreenPoint(new Vector3(2.5f, 0f, 0f)));
        var dragTo = Round(camera.WorldToScreenPoint(new Vector3(2.8f, 0.2f, 0f)));
        // The rounded pixel is turned back into a point on the plane, because the corner lands
        // where that pixel points, which may be slightly off (2.5, 0).
        Assert.True(probe.TryPlanePoint(cornerAt, out var added));
        Assert.True(probe.TryPlanePoint(dragTo, out var pulled));
        probe.editing.AddCorner(ShapeRef.Plate(1), new Vector2(added.X, added.Y));
        // Corner 2 counts from zero: the new corner is third in the outline, between the two on
        // the outer side.
        probe.editing.BeginDrag(ShapeRef.Plate(1), 2);
        probe.editing.DragTo(new Vector2(pulled.X, pulled.Y));
        probe.editing.EndDrag();
        probe.editing.ProposeOverlaps();
        // Read from the draft and not from the pulled point, so whatever the editing does to a
        // dragged corner is part of the expectation.
        var expectedCorner = probe.editing.Draft.Plates[1].Outline[2];
        Assert.True(probe.StartPlaying());
        // 90 steps of 1/60 s give the played level 1.5 s before its plate positions are read.
        for (var i = 0; i < 90; i++)
        {
            probeWorld.Step(1f / 60f);
        }
        var plates = probe.PlayedLevel!.Plates.ToDictionary(p => p.Direct, p => Round(camera.WorldToScreenPoint(new Vector3(CheckBoard.Inside(p), 0f))));

        using var display = VirtualDisplay.Start();
        using var game = GameSession.Start(display, Path.Combine(_folders.Temporary, "data"), null, "--editor", Path.GetRelativePath(Tools.RepoRoot(), level));
        game.WaitForLine(0, EditorController.EditingLogPrefix + name + " (new)");
        // Key presses go to the window that has the focus, and the steps below need Shift, Ctrl
        // and letter keys.
        Tools.Xdotool(display.Name, "windowfocus", "--sync", game.Window);

        game.ClickFor(addButton, "Plate added: Left, index 1");
        game.ClickFor(addButton, "Plate added: Right, index 2");

        Mouse.MoveTo(display.Name, game.Window, cornerAt);
        // Shift stays down across both the press and the release, so the whole click counts as
        // Shift+click.
        Mouse.KeyDown(display.Name, "shift", Key.LeftShift, game.Log);
        var mark = game.Mark();
        Mouse.Down(display.Name, game.Log);
        Mouse.Up(display.Name, game.Log);
        Mouse.KeyUp(display.Name, "shift");
        game.WaitForLine(mark, $"Corner added to the Right plate at {LevelEditing.Format(new Vector2(added.X, added.Y))}");

        mark = game.Mark();
        // The pointer has not moved since the click that added the corner, so this press takes
        // hold of it.
        Mouse.Down(display.Name, game.Log);
        const int steps = 8;
        for (var i = 1; i <= steps; i++)
        {
            // Moves an eighth of the way at a time and ends exactly on dragTo. Without the cast,
            // integer division would give 0 until the last step.
            Mouse.MoveTo(display.Name, game.Window, Vector2.Lerp(cornerAt, dragTo, i / (float)steps));
        }
        Mouse.Up(display.Name, game.Log);
        // The log counts corners from one, so this is index 2 of the headless pass.
        game.WaitForLine(mark, $"Corner 3 of the Right plate moved to {LevelEditing.Format(expectedCorner)}");

        mark = game.Mark();
        game.Key("o", Key.O);
        game.WaitForLine(mark, "Overlaps proposed: 1 pairs");
        game.WaitForLine(mark, "Verdict: valid");
        using (var shot = game.Capture(Path.Combine(_folders.Temporary, "built.png")))
        {
            Assert.Equal((Width, Height), (shot.Width, shot.Height));
        }

        mark = game.Mark();
        Mouse.KeyDown(display.Name, "ctrl", Key.LeftControl, game.Log);
        Mouse.Key(display.Name, "s", Key.S, game.Log);
        Mouse.KeyUp(display.Name, "ctrl");
        game.WaitForLine(mark, $"Saved {name} (2 plates, 0 attachments)");

        mark = game.Mark();
        game.ExpectBoardAfter(mark);
        game.Key("p", Key.P);
        game.WaitForLine(mark, EditorController.PlayingLogPrefix + name);
        // Left has index 1 and Right index 2; they are clicked in that order, and the second click
        // has to complete the level.
        game.ClickFor(plates[DirectionRotate.Left], "Rest Plate Left", board: true);
        game.ClickFor(plates[DirectionRotate.Right], EditorController.PlayedLogPrefix + name + ": complete", board: true);

        mark = game.Mark();
        game.Key("p", Key.P);
        game.WaitForLine(mark, EditorController.EditingLogPrefix + name);
        var run = game.Close();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var saved = JsonNode.Parse(File.ReadAllText(level))!;
        var savedPlates = (JsonArray)saved["plates"]!;
        Assert.Equal(["Left", "Right"], savedPlates.Select(p => (string?)p!["direction"]));
        Assert.Equal([1, 2], savedPlates.Select(p => (int)p!["index"]!));
        Assert.Equal("Right", (string?)savedPlates[0]!["otherPlates"]![0]);
        // The plate's four corners and the one added with Shift+click.
        Assert.Equal(5, ((JsonArray)savedPlates[1]!["outline"]!).Count);
        var check = LevelChecker.CheckFile(new ContentPaths(contentRoot), level);
        Assert.True(check.Passed, check.Line);
        Assert.False(File.Exists(EditorLevelFile.TemporaryPath(level)));
    }
}
