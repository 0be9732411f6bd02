/*
 * Runs the level tools and the SVG rasterizer against a throwaway copy of the repository's content
 * folder, with an outside folder beside it for files the content must not reach. The constructor
 * builds both folders, and a test then calls Damage to spoil one thing in the copy before it
 * starts the tool or rasterizes. The command tests judge the executable by exit code and output,
 * while the rasterizer test calls the class in this process and inspects its exceptions.
 */
using Plicata.Engine.Raylib;
using Plicata.Engine.Rendering;

namespace Plicata.EndToEnd;

/// <summary>The level tools and the rasterizer on content that reaches outside its folder, through the real executable.</summary>
public sealed class ContentBoundsToolTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly DirectoryInfo _top = Directory.CreateTempSubdirectory("plicata-tools-");

    /// <summary>
    /// xUnit builds a new instance for each test case, so damage done in one case never reaches the
    /// next or the repository's own content.
    /// </summary>
    public ContentBoundsToolTests()
    {
        Copy(new DirectoryInfo(Path.Combine(Tools.RepoRoot(), "content")), Content);
        Directory.CreateDirectory(Outside);
        File.WriteAllText(Path.Combine(Content, "levels", "collection.json"), """{ "version": 1, "levels": ["board-01-order.json"] }""");
    }

    private string Content => Path.Combine(_top.FullName, "content");

    private string Outside => Path.Combine(_top.FullName, "outside");

    /// <summary>
    /// Must stay the file that the expected messages name as pictures/board-doors.svg, since Damage
    /// spoils this one.
    /// </summary>
    private string Picture => Path.Combine(Content, "pictures", "board-doors.svg");

    public void Dispose() => _top.Delete(true);

    [Theory]
    [InlineData("image", "pictures/board-doors.svg: refers to '")]
    [InlineData("link", "the reference 'pictures/board-doors.svg' is a link that leads outside the content folder")]
    [InlineData("themes", "FAIL  themes.json: theme 2 has no \"Name\" text")]
    public void Levels_check_fails_on_content_that_reaches_outside_or_a_damaged_catalogue(string damage, string named)
    {
        Damage(damage);

        var check = Tools.RunGame(null, Timeout, "levels", "check", "--content", Content);

        Assert.True(check.ExitCode == 1, check.Output + check.Error);
        Assert.Contains(named, check.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_contact_sheet_leaves_out_a_level_whose_picture_reaches_outside()
    {
        Damage("image");
        var sheet = Path.Combine(_top.FullName, "sheet.png");

        var run = Tools.RunGame(null, Timeout, "levels", "sheet", sheet, "--content", Content);

        Assert.True(run.ExitCode == 1, run.Output + run.Error);
        Assert.Contains(": 1 levels drawn, 1 could not be loaded", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_rasterizer_refuses_a_picture_that_reaches_outside_and_a_size_beyond_the_bounds()
    {
        Damage("image");
        var svg = new SkiaSvgRasterizer();

        // 60 by 40 keeps the 600 by 400 shape of the damaged picture, leaving its reference as the
        // reason for refusal.
        var outside = Assert.Throws<SvgPictureException>(() => svg.Rasterize(Picture, 60, 40));
        // The logo comes from the repository, untouched by Damage, so only the size can be refused
        // here.
        var large = Assert.Throws<SvgPictureException>(() => svg.Rasterize(Path.Combine(Tools.RepoRoot(), "content", "ui", "logo.svg"), 20000, 20000));

        Assert.Equal(Picture, outside.Path);
        Assert.StartsWith("refers to '" + Path.Combine(Outside, "secret.png") + "'", outside.Problem, StringComparison.Ordinal);
        Assert.Contains("20000 × 20000", large.Problem, StringComparison.Ordinal);
    }

    private void Damage(string damage)
    {
        switch (damage)
        {
            case "image":
                File.WriteAllText(Path.Combine(Outside, "secret.png"), "not a picture");
                File.WriteAllText(Picture, $"""
                    <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 600 400"><image href="{Path.Combine(Outside, "secret.png")}" width="600" height="400"/></svg>
                    """);
                break;
            case "link":
                // The move comes first because a link cannot be created where a file still stands;
                // the picture itself stays intact, only its location changes.
                File.Move(Picture, Path.Combine(Outside, "board-doors.svg"));
                File.CreateSymbolicLink(Picture, Path.Combine(Outside, "board-doors.svg"));
                break;
            default:
                var themes = Path.Combine(Content, "themes.json");
                // The match is on exact text, spacing included: if themes.json is reformatted or
                // the theme renamed, nothing is removed and the themes case has no damage to find.
                File.WriteAllText(themes, File.ReadAllText(themes).Replace("\"Name\": \"Sea\", ", "", StringComparison.Ordinal));
                break;
        }
    }

    /// <summary>Copies a folder and everything in it but its hidden folders.</summary>
    internal static void Copy(DirectoryInfo from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in from.EnumerateFiles())
        {
            // CopyTo without an overwrite flag throws if the target file exists, so the
            // destination must not already hold these files.
            file.CopyTo(Path.Combine(to, file.Name));
        }
        // A hidden folder is not content: the editor's end-to-end tests make theirs under content/ and delete it
        // while other tests copy the folder.
        foreach (var dir in from.EnumerateDirectories().Where(d => !d.Name.StartsWith('.')))
        {
            Copy(dir, Path.Combine(to, dir.Name));
        }
    }
}
