/*
 * Checks how ThemesFileReader turns catalogue JSON into ThemesData, and which faults it refuses
 * with a LevelFormatException. The hand-written catalogues go through Parse against a temporary
 * content folder, where the constructor has put three small pictures; the shipped catalogue goes
 * through Read. Pictures come from a callback, so the tests can record or count the loads without
 * drawing an SVG.
 */
using Plicata.Engine.Rendering;
using Plicata.Game.Tests.Board;

namespace Plicata.Game.Tests.Flow;

public sealed class ThemesFileReaderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("plicata-themes-").FullName;
    private readonly List<string> _loaded = [];

    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts with its own folder and an
    /// empty _loaded. The files must exist because a reference to a missing picture is refused.
    /// </summary>
    public ThemesFileReaderTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "themes"));
        foreach (var name in new[] { "lock.svg", "themes/a-icon.svg", "themes/a-bg.svg" })
        {
            File.WriteAllText(Path.Combine(_root, name), "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"/>");
        }
    }

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Notes the path relative to the root, with forward slashes on Windows too so it compares with
    /// the JSON, and returns a triangle without opening the file.
    /// </summary>
    private Sprite Load(string path)
    {
        _loaded.Add(Path.GetRelativePath(_root, path).Replace('\\', '/'));
        return Sprite.FromPolygon(path, null, [new(0, 0), new(1, 0), new(1, 1)], p => p);
    }

    private ThemesData Parse(string json) => ThemesFileReader.Parse(new ContentPaths(_root), "themes.json", json, Load);

    /// <summary>
    /// Two JSON members without braces, to be pasted in as the tail of a theme object.
    /// </summary>
    private const string Theme = "\"Icon\":\"themes/a-icon.svg\",\"Background\":\"themes/a-bg.svg\"";

    [Fact]
    public void The_shipped_catalogue_reads_with_every_picture_present()
    {
        var content = new ContentPaths(BoardScene.ContentRoot());
        var loaded = 0;

        var themes = ThemesFileReader.Read(content, path =>
        {
            loaded++;
            return Sprite.FromPolygon(path, null, [new(0, 0), new(1, 0), new(1, 1)], p => p);
        });

        Assert.True(themes.List.Count >= 2, "theme mode needs a starting theme and one to earn");
        Assert.NotNull(themes.spriteLockTheme);
        Assert.All(themes.List, t =>
        {
            Assert.NotEmpty(t.Name);
            Assert.NotEmpty(t.LevelNormals);
            Assert.NotEmpty(t.LevelSpecials);
            Assert.NotNull(t.Icon);
            Assert.NotNull(t.Background);
        });
        // One lock picture plus an icon and a background per theme: two themes would make five
        // loads.
        Assert.Equal(1 + themes.List.Count * 2, loaded);
    }

    [Fact]
    public void Entries_keep_their_order_lists_and_pictures()
    {
        var themes = Parse("{\"spriteLockTheme\":\"lock.svg\",\"List\":["
            + "{\"Name\":\"First\",\"LevelNormals\":[1],\"LevelSpecials\":[2]," + Theme + "},"
            + "{\"Name\":\"Second\",\"LevelNormals\":[5,6,7],\"LevelSpecials\":[8,9]," + Theme + "}]}");

        Assert.Equal(["First", "Second"], themes.List.Select(t => t.Name));
        Assert.Equal([5, 6, 7], themes.List[1].LevelNormals);
        Assert.Equal([8, 9], themes.List[1].LevelSpecials);
        // The lock picture loads first, then each theme's icon before its background; a picture
        // named twice is loaded twice.
        Assert.Equal(["lock.svg", "themes/a-icon.svg", "themes/a-bg.svg", "themes/a-icon.svg", "themes/a-bg.svg"], _loaded);
    }

    /// <summary>
    /// The row with ../outside.svg also has an empty List, yet expects the path fault, so the lock
    /// picture must be checked before the list.
    /// </summary>
    [Theory]
    [InlineData("[]", "one JSON object")]
    [InlineData("{\"spriteLockTheme\":\"lock.svg\",\"List\":[]}", "\"List\"")]
    [InlineData("{\"spriteLockTheme\":\"lock.svg\",\"List\":[{\"Name\":\"A\",\"LevelNormals\":[],\"LevelSpecials\":[2]," + Theme + "}]}", "theme 0: \"LevelNormals\"")]
    [InlineData("{\"spriteLockTheme\":\"lock.svg\",\"List\":[{\"Name\":\"A\",\"LevelNormals\":[1],\"LevelSpecials\":[0]," + Theme + "}]}", "not a level id")]
    [InlineData("{\"spriteLockTheme\":\"lock.svg\",\"List\":[{\"Name\":\"A\",\"LevelNormals\":[1],\"LevelSpecials\":[2],\"Icon\":\"themes/missing.svg\",\"Background\":\"themes/a-bg.svg\"}]}", "does not exist")]
    [InlineData("{\"spriteLockTheme\":\"../outside.svg\",\"List\":[]}", "outside the content folder")]
    [InlineData("{\"List\":", "not valid JSON")]
    public void An_unusable_catalogue_is_refused_naming_the_file_and_the_fault(string json, string problem)
    {
        var e = Assert.Throws<LevelFormatException>(() => Parse(json));

        Assert.Equal("themes.json", e.File);
        Assert.Contains(problem, e.Message);
    }
}
