using System.Numerics;
using System.Text.Json.Nodes;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Input;

namespace Plicata.EndToEnd;

/// <summary>
/// The outline editor in a real window: it opens on a copy of a level file, a corner is dragged with the real
/// mouse, Ctrl+S saves, and the file holds the snapped corner with the rest of the level as it was.
/// </summary>
public sealed class EditorWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly EditorFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void A_corner_dragged_with_the_real_mouse_snaps_and_ctrl_s_saves_it_into_the_level_file()
    {
        var level = Path.Combine(_folders.Levels, "doors.json");
        var original = File.ReadAllText(Path.Combine(Tools.RepoRoot(), "content", "levels", "board-01-order.json"));
        File.WriteAllText(level, original);
        var relative = Path.GetRelativePath(Tools.RepoRoot(), level);

        // The same editor in a headless world of the window's size says where the corner shows and where the
        // pointer's last pixel lands on the picture plane.
        var probe = EditorScene.Build(new World(new HeadlessBackend(Width, Height)), level, Path.Combine(Tools.RepoRoot(), "content"));
        var corner = probe.edit!.Plates[0].Data.Points[3];
        var from = probe.editorCamera!.WorldToScreenPoint(corner);
        from = new Vector2(MathF.Round(from.X), MathF.Round(from.Y));
        var to = from + new Vector2(-37f, -29f);
        Assert.True(probe.TryPlanePoint(to, out var underPointer));
        var expected = new PlateInfo { Points = [underPointer] };
        expected.FixPoint(0, probe.edit.Size);
        var snapped = expected.Points[0];

        using var display = VirtualDisplay.Start();
        var data = Path.Combine(_folders.Temporary, "data");
        using var game = GameSession.Start(display, data, null, "--editor", relative);

        // The button is held from a frame that read the press to the one that reads the release; the moves between
        // reach it as a drag.
        Mouse.MoveTo(display.Name, game.Window, from);
        Mouse.Down(display.Name, game.Log);
        const int steps = 10;
        for (var i = 1; i <= steps; i++)
        {
            Mouse.MoveTo(display.Name, game.Window, Vector2.Lerp(from, to, i / (float)steps));
        }
        Mouse.Up(display.Name, game.Log);
        Tools.Xdotool(display.Name, "windowfocus", "--sync", game.Window);
        var mark = game.Mark();
        Mouse.KeyDown(display.Name, "ctrl", Key.LeftControl, game.Log);
        Mouse.Key(display.Name, "s", Key.S, game.Log);
        Mouse.KeyUp(display.Name, "ctrl");
        var savedLine = $"Saved {Path.GetRelativePath(Path.Combine(Tools.RepoRoot(), "content"), level).Replace('\\', '/')} (2 plates, 0 attachments)";
        game.WaitForLine(mark, savedLine);
        using var shot = game.Capture(Path.Combine(_folders.Temporary, "editor.png"));
        var run = game.Close();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var saved = JsonNode.Parse(File.ReadAllText(level))!;
        var moved = saved["plates"]![0]!["outline"]![3]!;
        Assert.Equal(Math.Round((double)snapped.X, 2), (double)moved[0]!, 6);
        Assert.Equal(Math.Round((double)snapped.Y, 2), (double)moved[1]!, 6);
        Assert.NotEqual((double)corner.X, (double)moved[0]!);
        Assert.NotEqual((double)corner.Y, (double)moved[1]!);
        // Everything but that corner is the level as it was.
        var expectedFile = JsonNode.Parse(original)!;
        expectedFile["plates"]![0]!["outline"]![3] = moved.DeepClone();
        Assert.True(JsonNode.DeepEquals(expectedFile, saved), saved.ToJsonString());
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
    }
}
