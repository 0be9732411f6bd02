/*
 * Checks what saving an edited level does on disk: to the text, the file mode and the files beside
 * the level. A test opens the level with EditorLevelFile, hands Save the outlines shifted by
 * Moved, then looks at the files themselves. xUnit makes a new instance for each test case, so one
 * case's modes, links and leftovers stay in its own ContentCopy, which Dispose ends.
 */
using System.Numerics;

namespace Plicata.Game.Tests.Loading;

// File modes are the Unix side of the rule; on Windows the read-only attribute stands for them.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class EditorSaveTests : IDisposable
{
    private const string Level = "levels/board-01-order.json";

    private readonly ContentCopy _content = new();

    public void Dispose() => _content.Dispose();

    private string LevelPath => _content.In(Level);

    private string Temporary => _content.In("levels/.board-01-order.json.tmp");

    [Theory]
    // The tests run as root, whom the system lets write anything: the owner's write bit is what marks a file read-only.
    [InlineData(UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite | UnixFileMode.GroupRead)]
    public void A_file_its_owner_may_not_write_is_refused_and_left_as_it_was(UnixFileMode mode)
    {
        var file = EditorLevelFile.Open(_content.Paths, Level);
        var before = File.ReadAllText(LevelPath);
        // The mode changes only after Open and the first read, so the refusal has to come from
        // Save. In the second case group and others may write but the owner may not, and that must
        // still be refused.
        File.SetUnixFileMode(LevelPath, mode);

        var e = Assert.Throws<UnauthorizedAccessException>(() => file.Save(Moved(file)));

        Assert.StartsWith(Level + " is read-only", e.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllText(LevelPath));
        Assert.Equal(mode, File.GetUnixFileMode(LevelPath));
        Assert.False(File.Exists(Temporary));
    }

    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead)]
    public void A_saved_file_keeps_its_mode(UnixFileMode mode)
    {
        File.SetUnixFileMode(LevelPath, mode);
        var file = EditorLevelFile.Open(_content.Paths, Level);

        file.Save(Moved(file));

        Assert.Contains("-3.5", File.ReadAllText(LevelPath), StringComparison.Ordinal);
        Assert.Equal(mode, File.GetUnixFileMode(LevelPath));
    }

    [Fact]
    public void A_save_clears_the_temporary_file_a_killed_save_left_and_writes_no_other()
    {
        File.WriteAllText(Temporary, "{ half a level");
        var file = EditorLevelFile.Open(_content.Paths, Level);
        // Listed while the stale temporary file is present, so the expected list is this one
        // without it. Both lists are sorted because GetFiles promises no order.
        var before = Directory.GetFiles(_content.In("levels")).Order().ToList();

        file.Save(Moved(file));

        Assert.Equal(before.Where(p => p != Temporary), Directory.GetFiles(_content.In("levels")).Order());
        Assert.Contains("-3.5", File.ReadAllText(LevelPath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_link_planted_under_the_temporary_name_is_replaced_not_written_through()
    {
        var outside = Path.Combine(_content.Outside, "target.json");
        File.WriteAllText(outside, "untouched");
        File.CreateSymbolicLink(Temporary, outside);
        var file = EditorLevelFile.Open(_content.Paths, Level);

        file.Save(Moved(file));

        Assert.Equal("untouched", File.ReadAllText(outside));
        // The link's target still exists, so a link left in place would make this true.
        Assert.False(File.Exists(Temporary));
        // Renaming the planted link over the level would also clear the temporary name; a null
        // LinkTarget shows that the level is an ordinary file.
        Assert.Null(new FileInfo(LevelPath).LinkTarget);
    }

    // Every corner half a unit to the left, so a save always changes the text.
    private static List<IReadOnlyList<Vector3>> Moved(EditorLevelFile file) =>
        file.Outlines.Select(o => (IReadOnlyList<Vector3>)o.ConvertAll(c => c with { X = c.X - 0.5f })).ToList();
}
