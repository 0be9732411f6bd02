/*
 * Holds the SVG loader to its rules: a picture may refer only to its own elements or to data URIs,
 * and its view box and file length are limited. WritePicture puts real files outside the content
 * folder and a picture inside it, with OUTSIDE turned into their path. Most tests then call
 * PictureLoader directly and look at the exception or the size. The last two go through level
 * loading and LevelChecker, to show that a refusal ends up as a logged error or a failed result.
 */
using Plicata.Engine;
using Plicata.Engine.Diagnostics;

namespace Plicata.Game.Tests.Loading;

public sealed class PictureRulesTests : IDisposable
{
    /// <summary>
    /// Left unclosed, so whoever uses it adds the body and the closing tag. The xlink prefix is
    /// declared here because without it an xlink:href would be malformed XML and would fail for
    /// another reason.
    /// </summary>
    private const string Open = """<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" viewBox="0 0 600 400">""";

    private readonly ContentCopy _content = new();

    public void Dispose() => _content.Dispose();

    private string OutsidePng => Path.Combine(_content.Outside, "secret.png");

    private string OutsideSvg => Path.Combine(_content.Outside, "secret.svg");

    // OUTSIDE stands for the absolute path of a file next to the content folder.
    public static TheoryData<string, string> Refused => new()
    {
        { Open + """<image href="OUTSIDE.png" width="600" height="400"/></svg>""", "OUTSIDE.png" },
        { Open + """<use href="OUTSIDE.svg#x"/></svg>""", "OUTSIDE.svg#x" },
        { Open + """<use xlink:href="OUTSIDE.svg#x"/></svg>""", "OUTSIDE.svg#x" },
        // Relative references would resolve against wherever the file was copied to (the muted copies' cache).
        { Open + """<image xlink:href="../pictures/board-doors.svg" width="6" height="4"/></svg>""", "../pictures/board-doors.svg" },
        { Open + """<image href="file:///etc/hostname" width="6" height="4"/></svg>""", "file:///etc/hostname" },
        { Open + """<image href=" https://example.com/a.png" width="6" height="4"/></svg>""", "https://example.com/a.png" },
        { Open + """<rect width="6" height="4" fill="url(OUTSIDE.svg#g)"/></svg>""", "OUTSIDE.svg#g" },
        { Open + """<rect width="6" height="4" style="fill: url( 'OUTSIDE.svg#g' )"/></svg>""", "OUTSIDE.svg#g" },
        { Open + """<style>rect { fill: URL("OUTSIDE.svg#g") }</style><rect width="6" height="4"/></svg>""", "OUTSIDE.svg#g" },
        { Open + """<style><![CDATA[@import "OUTSIDE.css";]]></style></svg>""", "@import" },
        { """<?xml-stylesheet href="OUTSIDE.css"?>""" + Open + "</svg>", "xml-stylesheet" },
        { """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100000 100000"></svg>""", "view box of 100000 × 100000" },
        { """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 8000 8000"></svg>""", "view box of 8000 × 8000" },
        { """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 Infinity 10"></svg>""", "view box of Infinity × 10" },
        { """<!DOCTYPE svg [<!ENTITY e SYSTEM "OUTSIDE.svg">]>""" + Open + "&e;</svg>", "DTD" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_picture_that_reaches_outside_itself_or_is_too_large_is_refused_naming_the_file(string svg, string named)
    {
        var path = WritePicture(svg);

        var e = Assert.Throws<LevelFormatException>(() => PictureLoader.FromSvgHeader(path));

        Assert.Equal(path, e.File);
        // Refused is static and cannot know this instance's folder, so its rows carry OUTSIDE,
        // which is expanded here just as WritePicture expands it in the picture.
        Assert.Contains(named.Replace("OUTSIDE", Path.Combine(_content.Outside, "secret"), StringComparison.Ordinal), e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A fragment is enough, whether or not its target exists: the second and fourth bodies use #g
    /// without declaring it. The fourth also has "url(" in plain text, which must not count as a
    /// reference.
    /// </summary>
    [Theory]
    [InlineData("""<rect width="600" height="400" fill="url(#g)"/><linearGradient id="g"><stop offset="0" stop-color="#fff"/></linearGradient>""")]
    [InlineData("""<use href="#r"/><use xlink:href=" #r "/><rect id="r" width="6" height="4" style="fill:url( '#g' )"/>""")]
    [InlineData("""<image href="data:image/png;base64,iVBORw0KGgo=" width="6" height="4"/>""")]
    [InlineData("""<style>rect { fill: url(#g) }</style><text>url(not a reference, only words)</text>""")]
    public void References_to_its_own_elements_and_data_uris_load(string body)
    {
        var texture = PictureLoader.FromSvgHeader(WritePicture(Open + body + "</svg>"));

        Assert.Equal((600, 400), (texture.Width, texture.Height));
    }

    [Fact]
    public void A_picture_read_again_is_checked_again_only_once_it_has_changed_and_then_under_the_same_rules()
    {
        var path = WritePicture(Open + "<rect width=\"6\" height=\"4\"/></svg>");
        var first = PictureLoader.Read(path);
        // The same object coming back shows that an unchanged file is served from what was read
        // before.
        Assert.Same(first, PictureLoader.Read(path));

        File.WriteAllText(path, Open + "<use href=\"" + OutsideSvg + "#x\"/></svg>");
        // An answer kept from the first read would return a texture here instead of throwing.
        var e = Assert.Throws<LevelFormatException>(() => PictureLoader.FromSvgHeader(path));
        Assert.Contains(OutsideSvg, e.Message, StringComparison.Ordinal);

        // The refusal must not stick to the path either: once the text is good again it loads,
        // with the new size of 30 by 20.
        File.WriteAllText(path, """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 30 20"></svg>""");
        Assert.Equal((30, 20), (PictureLoader.FromSvgHeader(path).Width, PictureLoader.FromSvgHeader(path).Height));
    }

    /// <summary>
    /// The limit is 4 * 1024 * 1024 = 4194304 bytes. The first case stays 64 bytes under it and the
    /// second is one byte over.
    /// </summary>
    [Theory]
    [InlineData(4 * 1024 * 1024 - 64, true)]
    [InlineData(4 * 1024 * 1024 + 1, false)]
    public void A_picture_file_may_be_a_few_megabytes_long_and_no_longer(int length, bool loads)
    {
        const string close = "</svg>";
        var head = Open + "<!--";
        // Spaces inside an XML comment bring the file to the wanted length without changing the
        // drawing; the 3 is the length of "-->". The text is ASCII, so characters and bytes count
        // the same, which the length check below confirms.
        var text = head + new string(' ', length - head.Length - close.Length - 3) + "-->" + close;
        var path = WritePicture(text);
        Assert.Equal(length, new FileInfo(path).Length);

        var e = Record.Exception(() => PictureLoader.FromSvgHeader(path));

        if (loads)
        {
            Assert.Null(e);
        }
        else
        {
            var refused = Assert.IsType<LevelFormatException>(e);
            Assert.Equal(path, refused.File);
            Assert.Contains("at most 4194304 bytes", refused.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_level_whose_picture_reaches_outside_is_left_out_with_one_error_and_fails_the_checker()
    {
        // Overwrites a picture in place under its own name, so the level file itself stays as it
        // was and only its picture is at fault.
        var picture = WritePicture(Open + """<image href="OUTSIDE.png" width="600" height="400"/></svg>""", "pictures/board-doors.svg");
        _content.OnlyLevel("board-01-order.json");
        using var capture = Log.Capture();

        var level = BoardContent.TryLoadLevel(new World(), _content.Paths, _content.In("levels/board-01-order.json"), PictureLoader.FromSvgHeader);
        var output = new StringWriter();
        var results = LevelChecker.CheckCollection(_content.Paths, output);

        Assert.Null(level);
        // Read after the checker has run with the capture still open, so the one error allowed
        // covers both the load and the check.
        var error = Assert.Single(capture.Records, r => r.Level == LogLevel.Error);
        Assert.StartsWith(picture + ": refers to '" + OutsidePng + "'", error.Text, StringComparison.Ordinal);
        var result = Assert.Single(results);
        Assert.False(result.Passed);
        Assert.Contains(picture + ": refers to '" + OutsidePng + "'", result.Line, StringComparison.Ordinal);
        Assert.EndsWith("1 levels checked, 1 failed" + Environment.NewLine, output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_theme_picture_that_reaches_outside_fails_the_checker_too()
    {
        var icon = WritePicture(Open + """<use href="OUTSIDE.svg#x"/></svg>""", "themes/sea-icon.svg");
        _content.OnlyLevel("board-01-order.json");
        var output = new StringWriter();

        var results = LevelChecker.CheckCollection(_content.Paths, output);

        // The level is left sound, so the single failure has to be the catalogue's. The closing
        // line reports it apart from the level count, which stays at 0 failed.
        var failure = Assert.Single(results, r => !r.Passed);
        Assert.Equal($"FAIL  themes.json: {icon}: refers to '{OutsideSvg}#x' outside itself; a picture may refer only to its own elements (\"#id\") or to data: URIs", failure.Line);
        Assert.EndsWith("1 levels checked, 0 failed; themes.json failed" + Environment.NewLine, output.ToString(), StringComparison.Ordinal);
    }

    private string WritePicture(string svg, string relative = "pictures/test.svg")
    {
        // The targets exist, and the SVG has an element with the id x, so a refusal cannot be put
        // down to a missing file or element.
        File.WriteAllText(OutsidePng, "not a picture");
        File.WriteAllText(OutsideSvg, Open + """<rect id="x" width="6" height="4"/></svg>""");
        // The path goes in without an extension, so OUTSIDE.png and OUTSIDE.svg become the two
        // files written above.
        _content.Write(relative, svg.Replace("OUTSIDE", Path.Combine(_content.Outside, "secret"), StringComparison.Ordinal));
        return _content.In(relative);
    }
}
