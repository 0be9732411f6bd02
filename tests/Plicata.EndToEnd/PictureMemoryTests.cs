using Plicata.Engine.Raylib;
using Plicata.Engine.Rendering;

namespace Plicata.EndToEnd;

/// <summary>How the window backend keeps pictures in memory, checked without a window: parsing, buffers, mipmaps.</summary>
public sealed class PictureMemoryTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("plicata-pictures-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void Each_svg_is_parsed_once_however_often_and_at_whatever_size_it_is_drawn()
    {
        var logo = Path.Combine(Tools.RepoRoot(), "content", "ui", "logo.svg");
        var picture = Path.Combine(Tools.RepoRoot(), "content", "pictures", "board-doors.svg");
        using var svg = new SkiaSvgRasterizer();

        svg.Load(logo);
        var small = svg.Rasterize(logo, 32, 32);
        var large = svg.Rasterize(logo, 128, 128);
        svg.Rasterize(picture, 60, 40);
        svg.Load(picture);
        var again = svg.Rasterize(logo, 32, 32);

        Assert.Equal(2, svg.Parses);
        Assert.Equal(small, again);
        Assert.True(large.Count(b => b != 0) > small.Count(b => b != 0), "the larger raster drew less");
    }

    [Fact]
    public void A_picture_that_cannot_be_read_is_not_kept_and_is_refused_every_time()
    {
        var broken = Path.Combine(_folder, "broken.svg");
        File.WriteAllText(broken, "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 8 8\"><image href=\"/etc/passwd\"/></svg>");
        using var svg = new SkiaSvgRasterizer();

        Assert.Throws<SvgPictureException>(() => svg.Rasterize(broken, 8, 8));
        Assert.Throws<SvgPictureException>(() => svg.Load(broken));

        Assert.Equal(2, svg.Parses);
        // Mended, it draws: the refusal was not remembered in place of the picture.
        File.WriteAllText(broken, "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 8 8\"><rect width=\"8\" height=\"8\" fill=\"#00f\"/></svg>");
        var pixels = svg.Rasterize(broken, 8, 8);
        Assert.Equal(255, pixels[2]);
    }

    [Fact]
    public void Pixel_buffers_are_reused_whatever_size_comes_next_only_a_few_are_kept_and_idle_ones_let_go()
    {
        var buffers = new PixelBuffers(2);
        var level = buffers.Take(540 * 540 * 4);
        var background = buffers.Take(540 * 960 * 4);
        buffers.Give(level);
        buffers.Give(background);
        var made = buffers.AllocatedBytes;

        // The shortest buffer that fits, whatever its size was made for.
        Assert.Same(level, buffers.Take(256 * 256 * 4));
        Assert.Same(background, buffers.Take(540 * 600 * 4));
        Assert.Equal(made, buffers.AllocatedBytes);

        var small = buffers.Take(16);
        buffers.Give(level);
        buffers.Give(background);
        buffers.Give(small);
        Assert.Equal(2, buffers.Free);
        // The one let go beyond the two kept was the shortest, and its memory went with it.
        Assert.Throws<ObjectDisposedException>(() => small.Span(16).Length);
        Assert.Same(level, buffers.Take(8));

        // Once the pictures are in, the waiting buffers go too; one still out stays usable.
        buffers.ReleaseFree();
        Assert.Equal(0, buffers.Free);
        Assert.Throws<ObjectDisposedException>(() => background.Span(4).Length);
        Assert.Equal(4, level.Span(4).Length);
        level.Dispose();
    }

    [Theory]
    // A level's picture: its own size, within the window.
    [InlineData(1000, 1000, 540, 960, false, 540, 540)]
    [InlineData(1000, 1000, 1920, 1080, false, 1000, 1000)]
    [InlineData(1080, 1920, 540, 960, false, 540, 960)]
    // An icon: its file at the UI's scale, finer than the file in a window beyond the reference, never past the window.
    [InlineData(256, 256, 540, 960, true, 128, 128)]
    [InlineData(256, 256, 960, 600, true, 80, 80)]
    [InlineData(256, 256, 2160, 3840, true, 512, 512)]
    [InlineData(160, 200, 270, 480, true, 40, 50)]
    [InlineData(256, 256, 200, 8192, true, 48, 48)]
    public void Pictures_are_rasterized_at_the_size_the_window_can_show(int width, int height, int screenWidth, int screenHeight, bool icon, int rasterWidth, int rasterHeight)
    {
        Assert.Equal((rasterWidth, rasterHeight), RaylibTextures.RasterSize(width, height, screenWidth, screenHeight, icon));
    }

    [Theory]
    [InlineData(540, 540)]
    [InlineData(540, 960)]
    [InlineData(135, 67)]
    [InlineData(1, 1)]
    public void Mipmaps_fit_a_buffer_of_exactly_the_chains_length(int width, int height)
    {
        var pixels = new byte[MipChain.ChainBytes(width, height)];
        for (var i = 0; i < width * height * 4; i++)
        {
            pixels[i] = 200;
        }

        MipChain.Build(pixels, width, height);

        // The last level is the mean of the whole picture.
        Assert.Equal(200, pixels[^1]);
    }
}
