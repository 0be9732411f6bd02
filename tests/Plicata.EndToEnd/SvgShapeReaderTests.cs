/*
 * Holds SvgShapeReader to Svg.Skia by rasterizing the same file twice, once with the reader
 * allowed and once with readsShapes set to false, and comparing the two results. Pictures come
 * from the content folder, from inline markup, from damaged copies and from a random generator;
 * those not drawn where they lie are first written to a temporary folder, because the rasterizer
 * takes a path. The rasterizer's ShapeReads and Parses counters tell which way a file went, which
 * pixels alone could not. AssertTakenAndDrawnAlike expects the reader to have taken the file,
 * AssertLeftToSvgSkia expects it to have given the file up.
 */
using System.Text;
using Plicata.Engine.Raylib;
using Plicata.Engine.Rendering;

namespace Plicata.EndToEnd;

/// <summary>
/// The shape reader that draws the game's own pictures without Svg.Skia's document: it takes every bundled picture and
/// draws it as Svg.Skia does, and gives anything else back to Svg.Skia untouched.
/// </summary>
public sealed class SvgShapeReaderTests : IDisposable
{
    // How far a channel (weighed by alpha, as it blends) may be from Svg.Skia's, in any pixel: one step, for a box
    // or a matrix rounded another way in its last digit. In practice the two agree exactly; a shape edged another
    // way (an outline for a rectangle, a layer clipped elsewhere) is off by far more.
    private const int Tolerance = 1;

    /// <summary>
    /// Leaves the root element open, so whoever uses it must append the body and the closing tag.
    /// View box and size agree at 100 by 80, a root the reader accepts, so that in the tests built
    /// on it the body decides whether a picture is taken.
    /// </summary>
    private const string Head = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 80\" width=\"100\" height=\"80\">";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a folder of
    /// its own and cases can't see one another's files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("plicata-shapes-").FullName;

    /// <summary>
    /// xUnit calls this after each case, passed or failed. The delete is recursive because the
    /// folder still holds the pictures that Write put there.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// Static and public because MemberData reads it by name, before any instance of the class
    /// exists. It yields paths relative to the content folder, which keeps the case names the same
    /// wherever the repository lies; the tests put the folder back in front.
    /// </summary>
    public static TheoryData<string> BundledPictures()
    {
        var content = Path.Combine(Tools.RepoRoot(), "content");
        var data = new TheoryData<string>();
        // The file system promises no order, so the paths are sorted by ordinal value, which keeps
        // the list of cases the same on each machine whatever its culture.
        foreach (var file in Directory.EnumerateFiles(content, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetRelativePath(content, file));
        }
        return data;
    }

    /// <summary>
    /// Each picture is a case of its own, so a failure names the file and the rest still run. A
    /// picture added to the content folder is picked up without a change here, and fails if it uses
    /// something the reader gives up on.
    /// </summary>
    [Theory]
    [MemberData(nameof(BundledPictures))]
    public void A_bundled_picture_is_read_without_svg_skia_and_draws_as_svg_skia_draws_it(string relative)
    {
        var file = Path.Combine(Tools.RepoRoot(), "content", relative);

        AssertTakenAndDrawnAlike(file);
    }

    /// <summary>
    /// Muting works on the text of the picture and yields new text, so the result has to pass the
    /// reader again in its own right: a colour or attribute written in a form the reader does not
    /// know would send the muted copy to Svg.Skia although the source itself is taken.
    /// </summary>
    [Theory]
    [MemberData(nameof(BundledPictures))]
    public void The_muted_copy_of_a_bundled_picture_is_read_and_drawn_as_svg_skia_draws_it(string relative)
    {
        var source = File.ReadAllText(Path.Combine(Tools.RepoRoot(), "content", relative));
        var file = Write(MutedPicture.Mute(source));

        AssertTakenAndDrawnAlike(file);
    }

    // What the bundled pictures do not use but the reader takes all the same, each drawn against Svg.Skia.
    [Theory]
    [InlineData("<path d=\"M10,10 h30 v20 H5 V2 z m50,5 l10,10 10,-10 z\" fill=\"#c04020\" stroke=\"#203040\" stroke-width=\"2\"/>")]
    [InlineData("<path d=\"M10 40 C 20 0 40 0 50 40 S 80 80 90 40 M10 70 Q 30 50 50 70 T 90 70\" fill=\"none\" stroke=\"#123\" stroke-width=\"3\"/>")]
    [InlineData("<path d=\"m10 40 c10-40 30-40 40 0 s30 40 40 0 m-80 30 q20-20 40 0 t40 0\" fill=\"#8ab\" stroke=\"#123\"/>")]
    [InlineData("<path d=\"M10,40 A20,12 30 0 1 50,60 a10 10 0 1 0 30 -20 A0 5 0 0 1 90 10 A5 5 0 1 0 90 10 Z\" fill=\"#fa0\" stroke=\"#000\" stroke-width=\"1.5\"/>")]
    [InlineData("<path d=\"M1.5.5L90-1e-1l-.5,70e0 -3E1-2.5.5.5z\" fill=\"#0a0\"/>")]
    [InlineData("<path d=\"M 10 10 L 90 10 L 50 70 Z M 30 20 L 70 20 L 50 50 Z\" fill=\"#333\" fill-rule=\"evenodd\"/>")]
    [InlineData("<polygon points=\"10,10 90,12 12,14\" fill=\"#f00\" stroke=\"#00f\" stroke-width=\"4\" opacity=\"0.5\"/>")]
    [InlineData("<polygon points=\" 10 10, 90 60 10 70 \" fill=\"#f00\" stroke=\"#00f\" stroke-width=\"6\" stroke-linejoin=\"bevel\" stroke-miterlimit=\"1.5\"/>")]
    [InlineData("<line x1=\"10\" y1=\"10\" x2=\"80\" y2=\"60\" stroke=\"#a0f\" stroke-width=\"9\" stroke-linecap=\"square\" opacity=\"0.6\"/><line x1=\"10\" y1=\"70\" x2=\"90\" y2=\"70\" stroke=\"#0af\" stroke-width=\"6\" opacity=\"0.6\"/>")]
    [InlineData("<g opacity=\"0.5\"><line x1=\"10\" y1=\"40\" x2=\"90\" y2=\"40\" stroke=\"#a0f\" stroke-width=\"20\" stroke-linecap=\"round\"/><rect x=\"30\" y=\"30\" width=\"2\" height=\"2\"/></g>")]
    [InlineData("<line x1=\"5\" y1=\"5\" x2=\"95\" y2=\"75\" stroke=\"#000\" stroke-width=\"3\" stroke-dasharray=\"6, 3 2\" stroke-linecap=\"round\"/>")]
    [InlineData("<rect x=\"10\" y=\"10\" width=\"60\" height=\"40\" rx=\"0\" fill=\"none\" stroke=\"#000\" stroke-width=\"3\" stroke-dasharray=\"7 3\"/>")]
    [InlineData("<rect x=\"10\" y=\"10\" width=\"60\" height=\"40\" ry=\"8\" fill=\"#0c0\"/><rect x=\"20\" y=\"50\" width=\"30\" height=\"20\" rx=\"40\" ry=\"5\" fill=\"#c0c\"/>")]
    [InlineData("<rect x=\"10px\" y=\"5\" width=\"60px\" height=\"40\" rx=\"10\" ry=\"20\" fill=\"#0c0\" fill-opacity=\"0.3\" stroke=\"#030\" stroke-opacity=\"0.65\" stroke-width=\"4\"/>")]
    [InlineData("<ellipse cx=\"50\" cy=\"40\" rx=\"40\" ry=\"20\" fill=\"#48c\" stroke=\"#024\" stroke-width=\"5\" opacity=\"0.7\" transform=\"rotate(20 50 40)\"/>")]
    [InlineData("<g transform=\"translate(10,5) scale(0.8 1.2)\"><circle cx=\"30\" cy=\"30\" r=\"20\" fill=\"#e33\"/><g transform=\"matrix(1 0.2 -0.3 1 40 0)skewX(10)\"><rect width=\"20\" height=\"20\" fill=\"#3e3\" transform=\"skewY(-15)\"/></g></g>")]
    [InlineData("<g opacity=\"0.6\" fill=\"#00f\" stroke=\"#f00\" stroke-width=\"4\"><rect x=\"5\" y=\"5\" width=\"40\" height=\"40\" transform=\"rotate(45 25 25)\"/><g opacity=\"0.5\" transform=\"translate(40 20)\"><circle cx=\"20\" cy=\"20\" r=\"15\" fill=\"#ff0\"/></g></g>")]
    [InlineData("<g opacity=\"0.5\"><g/><defs/><rect x=\"10\" y=\"10\" width=\"0\" height=\"5\"/><circle cx=\"50\" cy=\"40\" r=\"0\"/><path d=\"M20,20 C 0,100 100,-50 90,10\" fill=\"#f80\"/></g>")]
    [InlineData("<g opacity=\"0\"><rect width=\"50\" height=\"50\"/></g><rect x=\"50\" width=\"50\" height=\"50\" opacity=\"0.999\" fill=\"#fff\"/><rect y=\"50\" width=\"50\" height=\"30\" opacity=\"2\" fill=\"#f0f\"/><rect x=\"50\" y=\"50\" width=\"50\" height=\"30\" opacity=\"-1\"/>")]
    [InlineData("<defs><linearGradient id=\"a\" x1=\"10%\" y1=\"0\" x2=\".5\" y2=\"100%\"><stop offset=\"0\" stop-color=\"#D4F1F7\" stop-opacity=\"0.3\"/><stop offset=\"60%\" stop-color=\"#9ED6EA\"/></linearGradient></defs><path d=\"M10,10 L 90,20 60,70 Z\" fill=\"url(#a)\" stroke=\"url(#a)\" stroke-width=\"6\"/>")]
    [InlineData("<linearGradient id=\"b\" gradientUnits=\"objectBoundingBox\" spreadMethod=\"pad\"><stop offset=\"0.2\" stop-color=\"#f00\"/><stop offset=\"0.2\" stop-color=\"#0f0\"/><stop offset=\"0.9\" stop-color=\"#00f\"/></linearGradient><g opacity=\"0.8\"><ellipse cx=\"50\" cy=\"40\" rx=\"45\" ry=\"30\" fill=\"url(#b)\"/></g>")]
    // Numbers and lists in every form the grammar allows.
    [InlineData("<rect x=\"+5\" y=\".5\" width=\"1e1\" height=\"5.\" fill=\"#f00\"/><rect x=\"50\" y=\"50\" width=\"2E+1\" height=\"10.0e-0\" fill=\"#00f\"/>")]
    [InlineData("<polygon points=\"10,10,50,10,30,40\" fill=\"#0f0\"/><polygon points=\"60 10 90 10 75 40\" fill=\"#00f\" stroke=\"#000\" stroke-width=\"1.5px\"/>")]
    [InlineData("<path d=\"M10 10 L50 10 L30 40 Z L 80 70 l5-20z m10 0 l5 5 -5 5z\" fill=\"#a52\" stroke=\"#000\"/>")]
    [InlineData("<path d=\"M10,10L90,10L50,70z\" fill=\"#0a0\" stroke=\"#050\" stroke-width=\"4\" stroke-dasharray=\"5,3\" stroke-linejoin=\"round\"/>")]
    [InlineData("<rect x=\"10\" y=\"10\" width=\"30\" height=\"30\" fill=\"#123\" transform=\" translate( 5 , 5 ) \"/><rect x=\"50\" y=\"10\" width=\"30\" height=\"30\" fill=\"#321\" transform=\"translate(5,5),rotate(10)\"/>")]
    [InlineData("<ellipse cx=\"50\" cy=\"40\" rx=\"30\" ry=\"10\" transform=\"rotate(90 50 40)\" fill=\"#48f\"/><rect x=\"10\" y=\"10\" width=\"20\" height=\"20\" transform=\"rotate(90 20 20)\" fill=\"#f48\"/><rect x=\"40\" y=\"10\" width=\"20.5\" height=\"20.5\" transform=\"scale(1.5)\" fill=\"#4f8\"/>")]
    [InlineData("<g><defs><linearGradient id=\"q\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"#fff\"/><stop offset=\"1\" stop-color=\"#00f\"/></linearGradient></defs><rect width=\"100\" height=\"80\" fill=\"url(#q)\"/></g>")]
    // Rectangles and opacity where groups move them: Svg.Skia edges a plain rectangle finer than an outline, and
    // moves a transformed group of plain outlines into the outlines themselves.
    [InlineData("<g transform=\"translate(0.3 0.4)\"><rect x=\"10.2\" y=\"10.7\" width=\"40\" height=\"30\" fill=\"#c00\"/><polygon points=\"60,10 90,10 75,40\" fill=\"#0c0\" opacity=\"0.45\"/></g>")]
    [InlineData("<g transform=\"translate(0.3 0.4)\"><rect x=\"10.2\" y=\"10.7\" width=\"40\" height=\"30\" fill=\"#c00\" opacity=\"0.45\" fill-opacity=\"0.7\"/><circle cx=\"70\" cy=\"40\" r=\"15\" fill=\"#00c\" opacity=\"0.5\"/></g>")]
    [InlineData("<g transform=\"scale(0.9 1.1)\"><path d=\"M10.5,10.5 H60.5 V50.5 h-20 v10 L10.5,60.5 Z\" fill=\"#08c\"/><path d=\"M70 10 80 40 60 40z\" fill=\"#c80\" opacity=\"0.3\"/></g>")]
    [InlineData("<g transform=\"translate(1440 0) scale(-1 1)\"><rect x=\"1350.5\" y=\"10.5\" width=\"50\" height=\"30\" fill=\"#a3a\"/><path d=\"M1360 50 L1400 50 L1380 70\" fill=\"#3aa\"/></g>")]
    [InlineData("<g transform=\"translate(0 0)\"><rect x=\"10.5\" y=\"10.5\" width=\"50\" height=\"30\" fill=\"#a3a\"/></g><rect x=\"40.3\" y=\"40.6\" width=\"50\" height=\"30\" fill=\"#3a3\" transform=\"rotate(0 60 60)\"/>")]
    [InlineData("<g transform=\"translate(2.5 3.5)\"><g transform=\"translate(0.5 0.5)\"><rect x=\"10.2\" y=\"10.7\" width=\"40\" height=\"30\" fill=\"#c00\"/></g><rect x=\"50.2\" y=\"40.7\" width=\"40\" height=\"30\" fill=\"#0c0\"/></g>")]
    [InlineData("<g transform=\"translate(0.5 0.5)\"><rect x=\"10.2\" y=\"10.7\" width=\"40\" height=\"30\" fill=\"#c00\" stroke=\"#000\"/><rect x=\"50.2\" y=\"40.7\" width=\"40\" height=\"30\" fill=\"#0c0\" rx=\"3\"/></g>")]
    [InlineData("<g transform=\"translate(0.5 0.5)\" opacity=\"0.8\"><rect x=\"10.2\" y=\"10.7\" width=\"40\" height=\"30\" fill=\"#c00\"/></g><g opacity=\"0.6\"><rect x=\"50.2\" y=\"40.7\" width=\"40\" height=\"30\" fill=\"#0c0\"/></g>")]
    [InlineData("<g transform=\"rotate(12 50 40)\" fill=\"#456\"><rect x=\"20\" y=\"20\" width=\"60\" height=\"40\" transform=\"translate(1.5 0)\"/><polygon points=\"10,10 30,10 20,30\" fill-rule=\"evenodd\"/><rect x=\"5\" y=\"5\" width=\"0\" height=\"5\"/></g>")]
    [InlineData("<g fill=\"#c33\" stroke=\"#333\" stroke-width=\"3\" stroke-linejoin=\"round\" stroke-linecap=\"round\"><g stroke-width=\"6\" fill-opacity=\"0.5\"><polygon points=\"10,70 50,10 90,70\"/></g><path d=\"M10 75 L 90 75\" fill=\"none\"/><rect x=\"40\" y=\"40\" width=\"20\" height=\"20\" stroke=\"none\"/></g>")]
    public void A_picture_within_what_the_reader_knows_draws_as_svg_skia_draws_it(string body)
    {
        // A failure here can mean two things, told apart by the message: pixels that differ, or a
        // picture that the reader gave up although it should know it.
        AssertTakenAndDrawnAlike(Write(Head + body + "</svg>"));
    }

    /// <summary>
    /// Whole documents, without Head, because the root and what surrounds it are what varies: an
    /// XML declaration and comments, a leading byte order mark, single quotes, fill and stroke set
    /// on the root for its children to inherit, a view box with commas or outer spaces, and a size
    /// that is missing or given by height alone.
    /// </summary>
    [Theory]
    [InlineData("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<!-- drawn by hand -->\n" + Head + "\n  <rect width=\"40\" height=\"40\" fill=\"#08f\"></rect>\n  <!-- a comment -->\n</svg>\n")]
    [InlineData("\uFEFF<svg xmlns='http://www.w3.org/2000/svg' xmlns:xlink='http://www.w3.org/1999/xlink' version='1.1' width='60' height='30'><circle cx='30' cy='15' r='12' fill='#f08'/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0,0,100,80\" fill=\"#0a0\" stroke=\"#050\" stroke-width=\"5\"><rect x=\"10\" y=\"10\" width=\"50\" height=\"30\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\" 0 0 100 80 \" height=\"80\"><polygon points=\"0,0 100,0 50,80\" fill=\"#abc\"/></svg>")]
    public void A_root_and_markup_within_what_the_reader_knows_draw_as_svg_skia_draws_them(string svg)
    {
        AssertTakenAndDrawnAlike(Write(svg));
    }

    // Beyond what the reader knows: it gives the file up whole, and Svg.Skia draws it exactly as it always did.
    [Theory]
    [InlineData("<text x=\"10\" y=\"40\">Plicata</text>")]
    [InlineData("<defs><filter id=\"f\"><feGaussianBlur stdDeviation=\"3\"/></filter></defs><rect width=\"50\" height=\"50\" filter=\"url(#f)\"/>")]
    [InlineData("<rect width=\"50\" height=\"50\" style=\"fill:#f00\"/>")]
    [InlineData("<style>rect { fill: #0f0; }</style><rect width=\"50\" height=\"50\"/>")]
    [InlineData("<rect class=\"x\" width=\"50\" height=\"50\"/>")]
    [InlineData("<defs><radialGradient id=\"r\"><stop offset=\"0\" stop-color=\"#fff\"/><stop offset=\"1\" stop-color=\"#000\"/></radialGradient></defs><rect width=\"50\" height=\"50\" fill=\"url(#r)\"/>")]
    [InlineData("<rect width=\"50%\" height=\"50\" fill=\"#00f\"/>")]
    [InlineData("<rect width=\"20mm\" height=\"50\" fill=\"#00f\"/>")]
    [InlineData("<rect width=\"2em\" height=\"50\" fill=\"#00f\"/>")]
    [InlineData("<circle cx=\"40\" cy=\"40\" r=\"20\" fill=\"red\"/>")]
    [InlineData("<circle cx=\"40\" cy=\"40\" r=\"20\" fill=\"rgb(10, 200, 30)\"/>")]
    [InlineData("<circle cx=\"40\" cy=\"40\" r=\"20\" fill=\"#ff000080\"/>")]
    [InlineData("<circle cx=\"40\" cy=\"40\" r=\"20\" fill=\"currentColor\" color=\"#f00\"/>")]
    [InlineData("<circle cx=\"40\" cy=\"40\" r=\"20\" fill=\" #f00\"/>")]
    [InlineData("<polyline points=\"10,10 50,70 90,10\" fill=\"none\" stroke=\"#000\"/>")]
    [InlineData("<use href=\"#c\" x=\"10\"/><circle id=\"c\" cx=\"20\" cy=\"20\" r=\"10\"/>")]
    [InlineData("<defs><clipPath id=\"c\"><rect width=\"30\" height=\"30\"/></clipPath></defs><circle cx=\"30\" cy=\"30\" r=\"25\" clip-path=\"url(#c)\"/>")]
    [InlineData("<rect width=\"50\" height=\"50\" display=\"none\"/>")]
    [InlineData("<rect width=\"50\" height=\"50\" visibility=\"hidden\"/>")]
    [InlineData("<rect width=\"50\" height=\"50\" stroke=\"#000\" stroke-dashoffset=\"3\" stroke-dasharray=\"4\"/>")]
    [InlineData("<rect width=\"50\" height=\"50\" stroke=\"#000\" stroke-linejoin=\"miter-clip\"/>")]
    [InlineData("<defs><linearGradient id=\"a\"><stop offset=\"0\" stop-color=\"#fff\"/><stop offset=\"1\" stop-color=\"#000\"/></linearGradient><linearGradient id=\"b\" href=\"#a\" x2=\"0\" y2=\"1\"/></defs><rect width=\"50\" height=\"50\" fill=\"url(#b)\"/>")]
    [InlineData("<defs><linearGradient id=\"a\" gradientTransform=\"rotate(45)\"><stop offset=\"0\" stop-color=\"#fff\"/><stop offset=\"1\" stop-color=\"#000\"/></linearGradient></defs><rect width=\"50\" height=\"50\" fill=\"url(#a)\"/>")]
    [InlineData("<defs><linearGradient id=\"a\" gradientUnits=\"userSpaceOnUse\" x2=\"50\"><stop offset=\"0\" stop-color=\"#fff\"/><stop offset=\"1\" stop-color=\"#000\"/></linearGradient></defs><rect width=\"50\" height=\"50\" fill=\"url(#a)\"/>")]
    [InlineData("<defs><linearGradient id=\"a\" spreadMethod=\"reflect\" x2=\"0.3\"><stop offset=\"0\" stop-color=\"#fff\"/><stop offset=\"1\" stop-color=\"#000\"/></linearGradient></defs><rect width=\"50\" height=\"50\" fill=\"url(#a)\"/>")]
    [InlineData("<defs><linearGradient id=\"a\"><stop offset=\"0.8\" stop-color=\"#fff\"/><stop offset=\"0.2\" stop-color=\"#000\"/></linearGradient></defs><rect width=\"50\" height=\"50\" fill=\"url(#a)\"/>")]
    [InlineData("<defs><linearGradient id=\"a\"><stop offset=\"0\" stop-color=\"#fff\"/><stop offset=\"1\" stop-color=\"#000\"/></linearGradient></defs><rect width=\"50\" height=\"50\" fill=\"url(#a)\" fill-opacity=\"0.5\"/>")]
    [InlineData("<rect width=\"50\" height=\"50\" fill=\"url(#later)\"/><defs><linearGradient id=\"later\"><stop offset=\"0\" stop-color=\"#fff\"/><stop offset=\"1\" stop-color=\"#000\"/></linearGradient></defs>")]
    [InlineData("<rect width=\"50\" height=\"50\" fill=\"url(#nothing)\"/>")]
    [InlineData("<rect id=\"twice\" width=\"50\" height=\"50\"/><circle id=\"twice\" cx=\"60\" cy=\"60\" r=\"10\"/>")]
    [InlineData("<rect width=\"50\" height=\"50\" rx=\"10\" ry=\"0\"/>")]
    [InlineData("<rect width=\"50\" height=\"50\" data-name=\"box\"/>")]
    [InlineData("<svg x=\"10\" y=\"10\" width=\"30\" height=\"30\"><rect width=\"50\" height=\"50\"/></svg>")]
    [InlineData("<g><title>a box</title><rect width=\"50\" height=\"50\"/></g>")]
    [InlineData("<rect width=\"50\" height=\"50\" fill=\"#f00\"><animate attributeName=\"x\" from=\"0\" to=\"50\" dur=\"1s\"/></rect>")]
    [InlineData("<rect width=\"50\" height=\"50\" fill=\"&#x23;f00\"/>")]
    [InlineData("<rect width=\"50\" height=\"50\"/><![CDATA[ ]]>")]
    [InlineData("<rect width=\"50\" height=\"50\"/>words")]
    [InlineData("<rect width=\"50\" height=\"50\"/><?pi data?>")]
    // Svg.Skia's box round curves differs from Skia's in the last digits, and a gradient spans the box.
    [InlineData("<defs><linearGradient id=\"a\"><stop offset=\"0\" stop-color=\"#f00\"/><stop offset=\"1\" stop-color=\"#00f\"/></linearGradient></defs><path d=\"M10,10 C 0,100 100,-50 90,10\" fill=\"url(#a)\"/>")]
    // Nor does it box an arc of a turned ellipse, or one too small to reach its ends, as Skia does; a layer spans the box.
    [InlineData("<path d=\"M58.5,18.1 a8.5 47.3 -61.9 1 1 78.3,91\" opacity=\"0.5\"/>")]
    [InlineData("<g opacity=\"0.5\"><path d=\"M10,40 A5 5 0 0 1 90 40\"/></g>")]
    [InlineData("<path d=\"M10 10 a5 5 0 1010 10\" stroke=\"#000\"/>")]
    [InlineData("<path d=\"M10 10 L 50 50 M 60 60\" stroke=\"#000\"/>")]
    [InlineData("<path d=\"M10 10 L 50 50 L 60\" stroke=\"#000\"/>")]
    public void A_picture_beyond_what_the_reader_knows_is_left_to_svg_skia(string body)
    {
        // One unknown thing in the body is enough to turn away the whole file, even where a plain
        // rectangle beside it could have been read. A mix of both renderers in one picture would
        // show up here as a ShapeReads of 1.
        AssertLeftToSvgSkia(Write(Head + body + "</svg>"));
    }

    /// <summary>
    /// Whole documents again, since here it is mostly the root that turns the reader away: a view
    /// box that does not start at 0,0, a size that differs from the view box, no view box with the
    /// size missing or half given, no SVG namespace, or opacity or a transform on the root itself.
    /// The others carry an attribute from a foreign namespace, nothing to draw, or a declared
    /// encoding other than UTF-8.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"10 5 100 50\"><rect x=\"20\" y=\"10\" width=\"40\" height=\"30\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 50\" width=\"200\" height=\"100\"><rect width=\"40\" height=\"30\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 50\" width=\"100\" height=\"50\" preserveAspectRatio=\"none\"><rect width=\"40\" height=\"30\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=\"40\" height=\"30\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\"><rect width=\"40\" height=\"30\"/></svg>")]
    [InlineData("<svg viewBox=\"0 0 100 50\"><rect width=\"40\" height=\"30\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 50\" opacity=\"0.5\"><rect width=\"40\" height=\"30\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 50\" transform=\"scale(2)\"><rect width=\"40\" height=\"30\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:ink=\"http://example.org/ink\" viewBox=\"0 0 100 50\"><rect ink:label=\"a\" width=\"40\" height=\"30\"/></svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 50\"><defs><linearGradient id=\"a\"><stop offset=\"0\" stop-color=\"#fff\"/><stop offset=\"1\" stop-color=\"#000\"/></linearGradient></defs></svg>")]
    [InlineData("<?xml version=\"1.0\" encoding=\"ISO-8859-1\"?><svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 50\"><rect width=\"40\" height=\"30\"/></svg>")]
    public void A_root_beyond_what_the_reader_knows_is_left_to_svg_skia(string svg)
    {
        AssertLeftToSvgSkia(Write(svg));
    }

    // Damaged numbers and path data: the reader gives up without a word, and whatever Svg.Skia makes of them is what
    // the rasterizer shows or raises, as before.
    [Theory]
    [InlineData("<path d=\"M10\"/>")]
    [InlineData("<path d=\"M10,10 L\"/>")]
    [InlineData("<path d=\"M10 10 L20 20,\"/>")]
    [InlineData("<path d=\"M10 10 L20 20 ,L 30 40\"/>")]
    [InlineData("<path d=\"L10 10 20 20\"/>")]
    [InlineData("<path d=\"M10 10 Z 5 5\"/>")]
    [InlineData("<path d=\"M 1e 10 L 20 20\"/>")]
    [InlineData("<path d=\"M1..5 10 L20 20\"/>")]
    [InlineData("<path d=\"M--1 10 L20 20\"/>")]
    [InlineData("<path d=\"M1e999 10 L20 20\"/>")]
    [InlineData("<path d=\"M NaN 10 L20 20\"/>")]
    [InlineData("<path d=\"M10 10 X 20 20\"/>")]
    [InlineData("<path d=\"M10 10 A 5 5 0 2 0 20 20\"/>")]
    [InlineData("<path d=\"\"/>")]
    [InlineData("<path/>")]
    [InlineData("<rect width=\"-5\" height=\"10\"/>")]
    [InlineData("<rect width=\"5\"/>")]
    [InlineData("<rect width=\"\" height=\"10\"/>")]
    [InlineData("<rect width=\"1e40\" height=\"10\"/>")]
    [InlineData("<rect width=\"10\" height=\"10\" x=\"Infinity\"/>")]
    [InlineData("<circle r=\"-3\"/>")]
    [InlineData("<circle cx=\"5\" cy=\"5\" r=\"3\" opacity=\"half\"/>")]
    [InlineData("<polygon points=\"10,10 20,20 30\"/>")]
    [InlineData("<polygon points=\"10,10\"/>")]
    [InlineData("<polygon points=\"10,10 20,20,\"/>")]
    [InlineData("<rect width=\"10\" height=\"10\" transform=\"rotate(10,)\"/>")]
    [InlineData("<rect width=\"10\" height=\"10\" transform=\"rotate(1 2)\"/>")]
    [InlineData("<rect width=\"10\" height=\"10\" transform=\"spin(10)\"/>")]
    [InlineData("<rect width=\"10\" height=\"10\" transform=\"\"/>")]
    [InlineData("<rect width=\"10\" height=\"10\" stroke=\"#000\" stroke-width=\"-1\"/>")]
    [InlineData("<rect width=\"10\" height=\"10\" stroke=\"#000\" stroke-dasharray=\"0 0\"/>")]
    [InlineData("<rect width=\"10\" height=\"10\" stroke=\"#000\" stroke-dasharray=\"4 -1\"/>")]
    [InlineData("<rect width=\"10\" height=\"10\" fill=\"#12\"/>")]
    [InlineData("<rect width=\"10\" height=\"10\" fill=\"#gg0000\"/>")]
    [InlineData("<rect width=\"10\" height=\"10\" fill=\"url(#)\"/>")]
    public void Damaged_values_leave_the_picture_to_svg_skia_and_raise_nothing_new(string body)
    {
        // The reader takes bytes while the rasterizer takes a path, so the same text is used
        // twice: encoded here for the direct call and written to a file for the comparison below.
        var bytes = Encoding.UTF8.GetBytes(Head + body + "</svg>");

        // Called directly and outside Outcome, so that an exception from the reader fails the test
        // on the spot. Through the rasterizer alone it would be caught by Outcome and seen only as
        // an exception kind to compare.
        var picture = SvgShapeReader.Read(bytes, out _);

        Assert.Null(picture);
        AssertLeftToSvgSkia(Write(Head + body + "</svg>"));
    }

    // Bytes knocked out of, doubled in and swapped into real pictures (gradients and layers, a layered group, moved
    // groups): whatever the reader makes of a copy, it never throws, and a copy it takes still draws as Svg.Skia
    // draws it.
    [Theory]
    [InlineData("pictures/sea-05.svg")]
    [InlineData("pictures/city-02.svg")]
    [InlineData("pictures/kitchen-06.svg")]
    public void Damaged_copies_of_a_picture_are_either_left_to_svg_skia_or_drawn_as_svg_skia_draws_them(string relative)
    {
        var original = File.ReadAllBytes(Path.Combine(Tools.RepoRoot(), "content", relative));
        // A fixed seed makes the damage repeatable, so the copy number in a failure message leads
        // back to the same bytes. Adding, removing or reordering calls to random changes all the
        // copies that follow.
        var random = new Random(20240611);
        // Characters that mean something in markup, numbers and path data, so that a swap tends to
        // change the structure or a value of the picture and not just turn it into noise.
        ReadOnlySpan<byte> swaps = " ,.-e019MmLlZzAaQqTtH#\"'<>/=%"u8;
        var taken = 0;
        for (var copy = 0; copy < 120; copy++)
        {
            var bytes = new List<byte>(original);
            // Copies take one, two or three damages in turn: copy 0 gets one, copy 1 two, copy 2
            // three, copy 3 one again. Over 120 copies that makes 40 of each.
            for (var damage = 0; damage < 1 + copy % 3; damage++)
            {
                // The count is read anew for each damage because a removal or a doubling has
                // changed the length; the upper bound is exclusive, so the index always falls on a
                // byte that exists.
                var at = random.Next(bytes.Count);
                switch (random.Next(3))
                {
                    case 0:
                        bytes.RemoveAt(at);
                        break;
                    case 1:
                        bytes.Insert(at, bytes[at]);
                        break;
                    default:
                        bytes[at] = swaps[random.Next(swaps.Length)];
                        break;
                }
            }
            // Decoding puts a replacement character where damage has broken a multi-byte sequence,
            // so what reaches the file is valid UTF-8 again. The damage under test is thus to the
            // text of the picture, not to its encoding.
            var file = Write(Encoding.UTF8.GetString(bytes.ToArray()), $"damaged-{copy}.svg");
            // Both rasterizers are new for each copy, so ShapeReads speaks of this copy alone and
            // can be added to the total below.
            using var lean = new SkiaSvgRasterizer();
            using var skia = new SkiaSvgRasterizer(readsShapes: false);
            var drawn = Outcome(() => lean.Rasterize(file, 100, 100));
            var expected = Outcome(() => skia.Rasterize(file, 100, 100));
            // Compared before the pixels, because Outcome gives either pixels or an error: once
            // the errors agree, both sides have pixels or neither has, and expected.Pixels can be
            // used below without a check of its own.
            Assert.True(drawn.Error == expected.Error, $"copy {copy}: the rasterizer raised {drawn.Error ?? "nothing"} where Svg.Skia alone raises {expected.Error ?? "nothing"}");
            // A copy left to Svg.Skia is compared too, though there both sides come from the same
            // renderer. Only the copies counted in taken put the reader's own drawing to the test.
            if (drawn.Pixels != null)
            {
                AssertAlike(expected.Pixels!, drawn.Pixels, 100, 100, $"copy {copy}");
            }
            taken += lean.ShapeReads;
        }
        // Some copies only moved a number; the reader must have taken those, or the check above compared nothing of its own.
        Assert.True(taken > 0, "the reader took none of the damaged copies");
    }

    // Random pictures within what the reader knows, at two sizes: where it takes one, it draws it as Svg.Skia does.
    [Theory]
    [InlineData(0, 200, 160)]
    [InlineData(1000, 57, 45)]
    public void Random_pictures_within_what_the_reader_knows_draw_as_svg_skia_draws_them(int firstSeed, int width, int height)
    {
        // Each row runs 250 seeds from its first, 0 to 249 and 1000 to 1249, so the two sizes are
        // tried on different seeds.
        const int pictures = 250;
        var taken = 0;
        for (var seed = firstSeed; seed < firstSeed + pictures; seed++)
        {
            // The seed goes into the file name and the messages below, so a failing picture can be
            // asked for again by its number.
            var file = Write(new RandomPictures(seed).Picture(), $"random-{seed}.svg");
            using var lean = new SkiaSvgRasterizer();
            using var skia = new SkiaSvgRasterizer(readsShapes: false);
            var drawn = Outcome(() => lean.Rasterize(file, width, height));
            var expected = Outcome(() => skia.Rasterize(file, width, height));
            Assert.True(drawn.Error == expected.Error, $"seed {seed}: the rasterizer raised {drawn.Error ?? "nothing"} where Svg.Skia alone raises {expected.Error ?? "nothing"}");
            // Only pictures that the reader took and that gave pixels are compared and counted.
            // One that it left to Svg.Skia would match itself and say nothing about the reader, so
            // it must not raise the count either.
            if (lean.ShapeReads == 1 && drawn.Pixels != null)
            {
                AssertAlike(expected.Pixels!, drawn.Pixels, width, height, $"seed {seed}");
                taken++;
            }
        }
        // The pictures are made from what the reader knows; most must have gone its way, or this compared little.
        Assert.True(taken > pictures / 2, $"the reader took only {taken} of {pictures} random pictures");
    }

    /// <summary>
    /// One rasterizer serves all the calls, since the parses it saves can only show within a single
    /// instance. The two files go different ways: the logo is taken by the shape reader, while the
    /// text element in the other sends it to Svg.Skia.
    /// </summary>
    [Fact]
    public void A_file_is_parsed_once_whichever_reader_takes_it_and_at_whatever_size_it_is_drawn()
    {
        var own = Path.Combine(Tools.RepoRoot(), "content", "ui", "logo.svg");
        var other = Write(Head + "<text x=\"10\" y=\"40\">Plicata</text><rect width=\"30\" height=\"30\" fill=\"#f00\"/></svg>");
        using var svg = new SkiaSvgRasterizer();

        svg.Load(own);
        var small = svg.Rasterize(own, 32, 24);
        svg.Rasterize(own, 128, 96);
        svg.Rasterize(other, 50, 40);
        svg.Rasterize(other, 100, 80);
        // Load is tried on both sides of drawing: before the first Rasterize for the logo, and
        // after two of them here, where it must find the file already parsed.
        svg.Load(other);
        var again = svg.Rasterize(own, 32, 24);

        // Seven calls on two files may parse only twice, and just one of those parses is the shape
        // reader's. Drawing the logo again after the other file must give the very same bytes, so
        // neither the second size nor the second file may disturb what is kept for the first.
        Assert.Equal(2, svg.Parses);
        Assert.Equal(1, svg.ShapeReads);
        Assert.Equal(small, again);
    }

    /// <summary>
    /// Three ways to state one size of 40 by 20: both attributes, the view box alone, and width and
    /// height alone with a px unit. The assertions are the same for each, so the reader must reach
    /// the same bounds from any of them.
    /// </summary>
    [Theory]
    [InlineData("viewBox=\"0 0 40 20\" width=\"40\" height=\"20\"")]
    [InlineData("viewBox=\"0 0 40 20\"")]
    [InlineData("width=\"40px\" height=\"20\"")]
    public void The_readers_picture_is_bounded_by_the_view_box_or_the_size_and_draws_in_its_units(string size)
    {
        var bytes = Encoding.UTF8.GetBytes($"<svg xmlns=\"http://www.w3.org/2000/svg\" {size}><rect width=\"20\" height=\"20\" fill=\"#00f\"/></svg>");

        // The picture is disposed here by the test, not by the reader that made it. The using
        // declaration also copes with null, so a refused file reaches the assertion below and
        // fails there.
        using var picture = SvgShapeReader.Read(bytes, out var bounds);

        Assert.NotNull(picture);
        Assert.Equal(new SkiaSharp.SKRect(0, 0, 40, 20), bounds);
        Assert.Equal(bounds, picture.CullRect);
        // As large as the expected bounds, so one unit of the picture falls on one pixel and the
        // coordinates below can be read straight off the markup.
        using var bitmap = new SkiaSharp.SKBitmap(40, 20);
        // The canvas is closed before the bitmap is read, so that the drawing is finished by the
        // time GetPixel looks at it.
        using (var canvas = new SkiaSharp.SKCanvas(bitmap))
        {
            canvas.Clear(SkiaSharp.SKColors.Transparent);
            canvas.DrawPicture(picture);
        }
        // The square spans 0 to 20 in a picture 40 wide, so x = 5 lies inside it and x = 35
        // outside. Drawn at twice its size it would reach x = 40 and the second check would find
        // blue.
        Assert.Equal(SkiaSharp.SKColors.Blue, bitmap.GetPixel(5, 10));
        Assert.Equal(0, bitmap.GetPixel(35, 10).Alpha);
    }

    /// <summary>
    /// Draws the file at two sizes with both rasterizers, then looks at the counters. The order
    /// matters: files are parsed when first drawn, so the counters say nothing until the loop has
    /// run.
    /// </summary>
    private static void AssertTakenAndDrawnAlike(string file)
    {
        using var lean = new SkiaSvgRasterizer();
        using var skia = new SkiaSvgRasterizer(readsShapes: false);
        var picture = SvgPictureFile.Read(file);
        var (width, height) = (picture.ViewBoxWidth, picture.ViewBoxHeight);
        // A file without a usable view box still needs proportions to be drawn in; 100 by 80 is
        // only a shape for the output, and both rasterizers get the same one.
        if (width <= 0)
        {
            (width, height) = (100, 80);
        }
        foreach (var side in new[] { 64, 256 })
        {
            // The longer side becomes 64 or 256 pixels and the other follows. For a box of 100 by
            // 80 the scales are 0.64 and 2.56, which give 64 × 51 and 256 × 205 after rounding.
            // The lower limit of 1 keeps a very narrow picture from being asked for with a side of
            // zero.
            var scale = side / Math.Max(width, height);
            var (w, h) = (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
            AssertAlike(skia.Rasterize(file, w, h), lean.Rasterize(file, w, h), w, h, $"{Path.GetFileName(file)} at {w} × {h}");
        }
        // Two sizes were drawn, yet the file may be parsed only once.
        Assert.Equal(1, lean.Parses);
        // Without this check a file that the reader gave up would pass, since Svg.Skia would then
        // have been compared with itself. The last assertion guards the other side: the rasterizer
        // used as the measure must not have gone through the reader.
        Assert.True(lean.ShapeReads == 1, $"{Path.GetFileName(file)} went to Svg.Skia: the shape reader gave it up");
        Assert.Equal(0, skia.ShapeReads);
    }

    /// <summary>
    /// Both rasterizers run inside Outcome because a damaged file may make Svg.Skia raise; that is
    /// accepted as long as both raise the same kind of exception. The size is that of Head, so most
    /// pictures are drawn at one pixel to the unit.
    /// </summary>
    private static void AssertLeftToSvgSkia(string file)
    {
        using var lean = new SkiaSvgRasterizer();
        using var skia = new SkiaSvgRasterizer(readsShapes: false);
        var drawn = Outcome(() => lean.Rasterize(file, 100, 80));
        var expected = Outcome(() => skia.Rasterize(file, 100, 80));

        Assert.Equal(0, lean.ShapeReads);
        // Holds whether the file was drawn or raised an exception: the reader's failed attempt
        // must not count as a parse beside Svg.Skia's.
        Assert.Equal(1, lean.Parses);
        Assert.Equal(expected.Error, drawn.Error);
        if (expected.Pixels != null)
        {
            // The same renderer on the same bytes: the very same pixels.
            Assert.Equal(expected.Pixels, drawn.Pixels);
        }
    }

    // What the rasterizer made of a file: its pixels, or the kind of exception it raised (Svg.Skia raises more kinds
    // than the rasterizer's own two on a damaged file; whichever it is must be the same either way).
    private static (byte[]? Pixels, string? Error) Outcome(Func<byte[]> rasterize)
    {
        // Exactly one half of the result is set, pixels on success and the error name on failure,
        // and the callers rely on that when they compare errors first.
        try
        {
            return (rasterize(), null);
        }
        catch (Exception e)
        {
            // Only the name of the type is kept, so two exceptions of one kind count as equal even
            // when their messages differ.
            return (null, e.GetType().Name);
        }
    }

    // Straight-alpha pixels compared as they blend: colour weighed by its alpha, so a nearly clear pixel's colour,
    // which premultiplication has all but lost, does not count as a difference.
    private static void AssertAlike(byte[] expected, byte[] actual, int width, int height, string what)
    {
        // Checked first because the loop below uses the length of expected to index both arrays.
        Assert.Equal(expected.Length, actual.Length);
        var worst = 0;
        var stray = 0;
        var (worstX, worstY) = (0, 0);
        for (var i = 0; i < expected.Length; i += 4)
        {
            // Alpha itself is compared unweighed, so a pixel that is clear on one side and opaque
            // on the other counts in full whatever its colour.
            var (ea, aa) = (expected[i + 3], actual[i + 3]);
            var off = Math.Abs(ea - aa);
            for (var c = 0; c < 3; c++)
            {
                // Red 200 against 100 at alpha 2 on both sides gives (400 - 200) / 255 = 0, no
                // difference; at alpha 255 it gives 100. The division drops the fraction, so
                // anything short of two full steps, up to 509 / 255, still comes out as 1 and
                // within the tolerance.
                off = Math.Max(off, Math.Abs((expected[i + c] * ea - actual[i + c] * aa) / 255));
            }
            // Counts pixels, not channels, since off already holds the largest difference among
            // the four.
            if (off > Tolerance)
            {
                stray++;
            }
            // Keeps the first of several equally bad pixels. The index is turned back into a
            // position for the message: at width 100, i = 1020 is pixel 255, which lies at x = 55,
            // y = 2.
            if (off > worst)
            {
                (worst, worstX, worstY) = (off, i / 4 % width, i / 4 / width);
            }
        }
        Assert.True(stray == 0, $"{what}: {stray} pixels differ from Svg.Skia's by more than {Tolerance}, the worst by {worst} at ({worstX}, {worstY}) of {width} × {height}");
    }

    /// <summary>
    /// Puts the text into the case's own folder and returns the full path. The eight random hex
    /// digits in front let one test write several files under the same name, while the name at the
    /// end stays readable in messages that show the file.
    /// </summary>
    private string Write(string svg, string name = "picture.svg")
    {
        var file = Path.Combine(_folder, Guid.NewGuid().ToString("N")[..8] + "-" + name);
        // Written as UTF-8 without a byte order mark, whatever encoding the XML declaration
        // claims; a mark gets into the file only where the text itself begins with one.
        File.WriteAllText(file, svg);
        return file;
    }
}
