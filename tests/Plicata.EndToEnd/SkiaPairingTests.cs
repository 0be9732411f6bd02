/*
 * Checks that the native Skia library fits the managed SkiaSharp, and that SkiaSvgRasterizer
 * returns four bytes a pixel with colour not multiplied by alpha. The version test goes through
 * SkiaRuntime alone. The pixel test draws the bundled logo, found through FindContent, to check
 * size and coverage, then a small picture written to a temporary folder to check the colour values
 * themselves.
 */
using Plicata.Engine.Raylib;

namespace Plicata.EndToEnd;

public class SkiaPairingTests
{
    [Fact]
    public void The_native_skia_library_matches_the_managed_skiasharp_that_svg_skia_brings()
    {
        SkiaRuntime.EnsureCompatible();

        // The two are compared crosswise: the managed library's minor number has to equal the
        // native library's major number.
        Assert.Equal(SkiaRuntime.ManagedVersion.Minor, SkiaRuntime.NativeVersion.Major);
    }

    [Fact]
    public void An_svg_picture_rasterizes_to_straight_alpha_pixels_of_the_asked_size()
    {
        var logo = FindContent("ui", "logo.svg");

        var pixels = new SkiaSvgRasterizer().Rasterize(logo, 64, 48);

        Assert.Equal(64 * 48 * 4, pixels.Length);
        var opaque = 0;
        var clear = 0;
        // Alpha is the fourth byte of each pixel, hence the start at 3 and the step of 4.
        for (var i = 3; i < pixels.Length; i += 4)
        {
            opaque += pixels[i] == 255 ? 1 : 0;
            clear += pixels[i] == 0 ? 1 : 0;
        }
        Assert.True(opaque > 64 * 48 / 4, $"only {opaque} opaque pixels");
        Assert.True(clear > 0, "the logo's transparent margin came out opaque");

        // A half-transparent orange tells the two forms apart: straight alpha keeps the full colour beside alpha
        // 128, premultiplied would halve it to (128, 64, 0).
        var folder = Directory.CreateTempSubdirectory("plicata-skia-").FullName;
        try
        {
            var half = Path.Combine(folder, "half.svg");
            File.WriteAllText(half, "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\" viewBox=\"0 0 8 8\">"
                + "<rect width=\"8\" height=\"8\" fill=\"#ff8000\" fill-opacity=\"0.5\"/></svg>");
            var px = new SkiaSvgRasterizer().Rasterize(half, 8, 8);
            // Row 4, column 4 of an 8-pixel row: (4 * 8 + 4) * 4 = 144.
            var centre = (4 * 8 + 4) * 4;
            var (r, g, b, a) = (px[centre], px[centre + 1], px[centre + 2], px[centre + 3]);
            Assert.InRange(a, 126, 130);
            Assert.True(r >= 250 && g is >= 124 and <= 132 && b <= 3, $"a half-transparent orange came out as ({r}, {g}, {b}, {a}), not straight alpha");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static string FindContent(string folder, string name)
    {
        var path = Path.Combine(Tools.RepoRoot(), "content", folder, name);
        Assert.True(File.Exists(path), $"{path} is missing");
        return path;
    }
}
