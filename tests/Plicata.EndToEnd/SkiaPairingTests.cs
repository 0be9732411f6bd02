using Plicata.Engine.Raylib;

namespace Plicata.EndToEnd;

public class SkiaPairingTests
{
    [Fact]
    public void The_native_skia_library_matches_the_managed_skiasharp_that_svg_skia_brings()
    {
        SkiaRuntime.EnsureCompatible();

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
        for (var i = 3; i < pixels.Length; i += 4)
        {
            opaque += pixels[i] == 255 ? 1 : 0;
            clear += pixels[i] == 0 ? 1 : 0;
        }
        Assert.True(opaque > 64 * 48 / 4, $"only {opaque} opaque pixels");
        Assert.True(clear > 0, "the logo's transparent margin came out opaque");
    }

    private static string FindContent(string folder, string name)
    {
        var path = Path.Combine(Tools.RepoRoot(), "content", folder, name);
        Assert.True(File.Exists(path), $"{path} is missing");
        return path;
    }
}
