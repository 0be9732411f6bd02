/*
 * Checks that symbolic links leading out of the content folder are refused for reads and saves,
 * while links that stay inside keep working. Each test plants links in its own ContentCopy and
 * then goes through ContentPaths.Resolve, BoardContent.TryLoadLevel or EditorLevelFile. Resolve
 * and the editor refuse with a LevelFormatException; TryLoadLevel returns null and logs one error
 * instead. The links are real ones, so the account running the tests needs the right to create
 * them.
 */
using Plicata.Engine;
using Plicata.Engine.Diagnostics;

namespace Plicata.Game.Tests.Loading;

public sealed class ContentLinkTests : IDisposable
{
    private readonly ContentCopy _content = new();

    public void Dispose() => _content.Dispose();

    private string OutsideLevel => Path.Combine(_content.Outside, "level.json");

    /// <summary>
    /// Read afresh at each use, so it is the unchanged text only as long as the test has not saved
    /// to board-01-order.json.
    /// </summary>
    private string OriginalLevel => File.ReadAllText(_content.In("levels/board-01-order.json"));

    [Theory]
    // The file itself is a link to a file outside.
    [InlineData("pictures/linked.svg", "FILE")]
    // A folder on the way is a link to a folder outside.
    [InlineData("linked/board-doors.svg", "FOLDER")]
    // A link to a link inside, whose target leads out by "..".
    [InlineData("pictures/relay.svg", "RELAY")]
    public void A_reference_through_a_link_that_leads_outside_is_refused(string reference, string link)
    {
        File.Copy(_content.In("pictures/board-doors.svg"), Path.Combine(_content.Outside, "board-doors.svg"));
        switch (link)
        {
            case "FILE":
                File.CreateSymbolicLink(_content.In(reference), Path.Combine(_content.Outside, "board-doors.svg"));
                break;
            case "FOLDER":
                Directory.CreateSymbolicLink(_content.In("linked"), _content.Outside);
                break;
            default:
                // A relative target counts from the link's own folder: from pictures, the first ..
                // is the content folder and the second its parent, where outside lies. The
                // reference leads to out.svg, which leads there.
                File.CreateSymbolicLink(_content.In("pictures/out.svg"), "../../outside/board-doors.svg");
                File.CreateSymbolicLink(_content.In(reference), "out.svg");
                break;
        }
        // The system can follow the link to a real file, so the refusal below is about where it
        // leads and not about a missing file.
        Assert.True(File.Exists(_content.In(reference)));

        var e = Assert.Throws<LevelFormatException>(() => _content.Paths.Resolve("levels/x.json", reference));

        Assert.Equal($"levels/x.json: the reference '{reference}' is a link that leads outside the content folder", e.Message);
    }

    [Fact]
    public void A_level_whose_picture_is_linked_outside_is_left_out_with_one_error()
    {
        File.Copy(_content.In("pictures/board-doors.svg"), Path.Combine(_content.Outside, "board-doors.svg"));
        File.Delete(_content.In("pictures/board-doors.svg"));
        File.CreateSymbolicLink(_content.In("pictures/board-doors.svg"), Path.Combine(_content.Outside, "board-doors.svg"));
        using var capture = Log.Capture();

        var level = BoardContent.TryLoadLevel(new World(), _content.Paths, _content.In("levels/board-01-order.json"), PictureLoader.FromSvgHeader);

        Assert.Null(level);
        var error = Assert.Single(capture.Records, r => r.Level == LogLevel.Error);
        Assert.Equal("levels/board-01-order.json: the reference 'pictures/board-doors.svg' is a link that leads outside the content folder", error.Text);
    }

    [Fact]
    public void Links_that_stay_inside_the_content_folder_are_followed_and_a_linked_root_is_allowed()
    {
        File.CreateSymbolicLink(_content.In("pictures/alias.svg"), "board-doors.svg");
        Directory.CreateSymbolicLink(_content.In("art"), "pictures");
        var linkedRoot = Path.Combine(_content.Outside, "content-link");
        Directory.CreateSymbolicLink(linkedRoot, _content.Root);

        var paths = new ContentPaths(linkedRoot);

        // Links below the root are replaced by what they name, art by pictures and alias.svg by
        // board-doors.svg, but the root keeps the spelling it was given. A file that does not
        // exist yet, new.json, resolves as well.
        Assert.Equal(Path.Combine(linkedRoot, "pictures", "board-doors.svg"), paths.Resolve("x", "pictures/alias.svg"));
        Assert.Equal(Path.Combine(linkedRoot, "pictures", "board-doors.svg"), paths.Resolve("x", "art/alias.svg"));
        Assert.Equal(Path.Combine(linkedRoot, "levels", "new.json"), paths.Resolve("x", "levels/new.json"));
    }

    [Fact]
    public void A_loop_of_links_is_refused_not_followed_for_ever()
    {
        // a.svg leads to b.svg and b.svg back to a.svg, so following the links would never reach a
        // file.
        File.CreateSymbolicLink(_content.In("pictures/a.svg"), "b.svg");
        File.CreateSymbolicLink(_content.In("pictures/b.svg"), "a.svg");

        var e = Assert.Throws<LevelFormatException>(() => _content.Paths.Resolve("x", "pictures/a.svg"));

        Assert.Contains("cannot be followed", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_editor_does_not_read_through_a_level_file_linked_outside()
    {
        // The outside file is a complete level, so only its place can be the cause of the refusal.
        File.WriteAllText(OutsideLevel, OriginalLevel);
        File.CreateSymbolicLink(_content.In("levels/linked.json"), OutsideLevel);

        var e = Assert.Throws<LevelFormatException>(() => EditorLevelFile.Open(_content.Paths, "levels/linked.json"));

        Assert.Contains("is a link that leads outside the content folder", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_editor_does_not_write_through_a_folder_that_became_a_link_outside()
    {
        Directory.CreateDirectory(_content.In("drafts"));
        File.WriteAllText(_content.In("drafts/level.json"), OriginalLevel);
        var file = EditorLevelFile.Open(_content.Paths, "drafts/level.json");
        // Between opening and saving the folder is swapped for a link to a folder outside holding the same name.
        Directory.Delete(_content.In("drafts"), true);
        File.WriteAllText(OutsideLevel, OriginalLevel);
        Directory.CreateSymbolicLink(_content.In("drafts"), _content.Outside);

        // Open accepted the path while drafts was a real folder, so Save has to check it again.
        // Moved changes the text, so a write that got through would show in the outside file.
        var e = Assert.Throws<LevelFormatException>(() => file.Save(Moved(file)));

        Assert.Contains("is a link that leads outside the content folder", e.Message, StringComparison.Ordinal);
        Assert.Equal(OriginalLevel, File.ReadAllText(OutsideLevel));
        // No temporary file of the save may be left outside either.
        Assert.Equal(["level.json"], Directory.GetFiles(_content.Outside).Select(Path.GetFileName));
    }

    [Fact]
    public void The_editor_saves_through_a_link_inside_into_the_file_it_names_and_keeps_the_link()
    {
        File.CreateSymbolicLink(_content.In("levels/alias.json"), "board-01-order.json");
        var file = EditorLevelFile.Open(_content.Paths, "levels/alias.json");
        file.Save(Moved(file));

        // Putting a new file in place of alias.json would have turned the link into an ordinary
        // file.
        Assert.Equal("board-01-order.json", new FileInfo(_content.In("levels/alias.json")).LinkTarget);
        // A corner at x -3 moved by 0.5 is written as -3.5.
        Assert.Contains("-3.5", File.ReadAllText(_content.In("levels/board-01-order.json")), StringComparison.Ordinal);
    }

    // Every corner half a unit to the left, so a save always changes the text.
    private static List<IReadOnlyList<System.Numerics.Vector3>> Moved(EditorLevelFile file) =>
        file.Outlines.Select(o => (IReadOnlyList<System.Numerics.Vector3>)o.ConvertAll(c => c with { X = c.X - 0.5f })).ToList();
}
