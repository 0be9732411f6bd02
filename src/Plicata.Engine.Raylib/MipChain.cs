namespace Plicata.Engine.Raylib;

/// <summary>
/// A picture's mipmap levels, built on the CPU after its pixels, in one buffer the way the GPU upload takes them:
/// level 0 first, then each level half the one before (rounded down, never below one pixel) down to 1 × 1.
/// </summary>
internal static class MipChain
{
    /// <summary>The number of levels from width × height down to 1 × 1.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        for (var size = Math.Max(width, height); size > 1; size /= 2)
        {
            levels++;
        }
        return levels;
    }

    /// <summary>The bytes of RGBA pixels all the levels of width × height take together.</summary>
    public static int ChainBytes(int width, int height)
    {
        var total = 0;
        var levels = LevelCount(width, height);
        for (var i = 0; i < levels; i++)
        {
            total = checked(total + width * height * 4);
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    /// <summary>
    /// Fills the levels after the first, which <paramref name="pixels"/> holds at its start, each pixel the mean of
    /// the two-by-two block under it (the last row or column of an odd size is folded into its neighbour's block).
    /// </summary>
    public static void Build(Span<byte> pixels, int width, int height)
    {
        if (pixels.Length < ChainBytes(width, height))
        {
            throw new ArgumentException($"A buffer of {pixels.Length} bytes cannot hold the mipmaps of {width} × {height} pixels.");
        }
        var source = 0;
        var levels = LevelCount(width, height);
        for (var level = 1; level < levels; level++)
        {
            var target = source + width * height * 4;
            var w = Math.Max(1, width / 2);
            var h = Math.Max(1, height / 2);
            for (var y = 0; y < h; y++)
            {
                var y0 = Math.Min(2 * y, height - 1);
                var y1 = Math.Min(2 * y + 1, height - 1);
                for (var x = 0; x < w; x++)
                {
                    var x0 = Math.Min(2 * x, width - 1);
                    var x1 = Math.Min(2 * x + 1, width - 1);
                    var a = source + (y0 * width + x0) * 4;
                    var b = source + (y0 * width + x1) * 4;
                    var c = source + (y1 * width + x0) * 4;
                    var d = source + (y1 * width + x1) * 4;
                    var o = target + (y * w + x) * 4;
                    for (var k = 0; k < 4; k++)
                    {
                        pixels[o + k] = (byte)((pixels[a + k] + pixels[b + k] + pixels[c + k] + pixels[d + k] + 2) >> 2);
                    }
                }
            }
            source = target;
            width = w;
            height = h;
        }
    }
}
