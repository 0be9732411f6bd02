using System.Globalization;
using System.Runtime.InteropServices;
using Plicata.Engine.Raylib;
using SkiaSharp;

namespace Plicata.EndToEnd;

/// <summary>
/// The game's icon is its own SVG (content/ui/icon.svg): the window carries it, as the X property window managers
/// read for title bars and task switchers, and "icon FILE.png" writes it for the desktop entry.
/// </summary>
public sealed class GameIconTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly string _folder = Directory.CreateTempSubdirectory("plicata-icon-e2e-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string IconSvg => Path.Combine(Tools.RepoRoot(), "content", "ui", "icon.svg");

    /// <summary>The icon as the game draws it: straight-alpha RGBA rows.</summary>
    private static byte[] Drawn(int size) => new SkiaSvgRasterizer().Rasterize(IconSvg, size, size);

    [Fact]
    public void The_window_carries_the_icon_drawn_from_the_games_own_svg()
    {
        using var display = VirtualDisplay.Start();
        using var session = GameSession.Start(display, Path.Combine(_folder, "data"));
        session.WaitForLine(session.Log.FirstLine, WindowSignals.IconLogLine);
        var (width, height, argb) = NetWmIcon(display.Name, session.Window);
        var run = session.Close();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Equal((RaylibBackend.IconSize, RaylibBackend.IconSize), (width, height));
        var expected = Drawn(RaylibBackend.IconSize);
        var wrong = 0;
        for (var i = 0; i < argb.Length; i++)
        {
            var (r, g, b, a) = (expected[i * 4], expected[i * 4 + 1], expected[i * 4 + 2], expected[i * 4 + 3]);
            if (argb[i] != ((uint)a << 24 | (uint)r << 16 | (uint)g << 8 | b))
            {
                wrong++;
            }
        }
        Assert.True(wrong == 0, $"{wrong} of the icon's {argb.Length} pixels differ from content/ui/icon.svg drawn at {width} x {height}");
        // The corners of the rounded tile are see-through, its middle is not: a picture, not a filled square.
        Assert.Equal(0u, argb[0] >> 24);
        Assert.Equal(255u, argb[width * (height / 2) + width / 2] >> 24);
    }

    [Theory]
    [InlineData(256)]
    [InlineData(48)]
    public void The_icon_command_writes_the_svg_as_a_png_of_the_size_asked(int size)
    {
        var file = Path.Combine(_folder, "icon.png");
        var run = Tools.RunGame(null, Timeout, "icon", file, size.ToString(CultureInfo.InvariantCulture));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        using var png = SKBitmap.Decode(file);
        Assert.NotNull(png);
        Assert.Equal((size, size), (png.Width, png.Height));
        var expected = Drawn(size);
        var worst = 0;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var c = png.GetPixel(x, y);
                var at = (y * size + x) * 4;
                worst = Math.Max(worst, Math.Abs(c.Alpha - expected[at + 3]));
                // Colour only counts where there is some: a nearly clear pixel's colour is lost to premultiplication.
                if (c.Alpha > 32)
                {
                    worst = Math.Max(worst, Math.Max(Math.Abs(c.Red - expected[at]), Math.Max(Math.Abs(c.Green - expected[at + 1]), Math.Abs(c.Blue - expected[at + 2]))));
                }
            }
        }
        Assert.True(worst <= 2, $"the PNG differs from content/ui/icon.svg by up to {worst} in a channel");
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Theory]
    [InlineData("icon")]
    [InlineData("icon", "x.png", "8")]
    [InlineData("icon", "x.png", "2000")]
    [InlineData("icon", "x.png", "big")]
    [InlineData("icon", "x.png", "64", "extra")]
    public void The_icon_command_refuses_what_it_cannot_use_and_writes_nothing(params string[] args)
    {
        var inFolder = args.Select(a => a == "x.png" ? Path.Combine(_folder, a) : a).ToArray();
        var run = Tools.RunGame(null, Timeout, inFolder);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("usage: Plicata icon", run.Error, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_folder));
    }

    /// <summary>The window's _NET_WM_ICON: its first icon's size and pixels, one ARGB value each.</summary>
    private static (int Width, int Height, uint[] Argb) NetWmIcon(string display, string window) => Xlib.WithConnection(display, connection =>
    {
        var property = Xlib.XInternAtom(connection, "_NET_WM_ICON", 0);
        // Up to 1 MiB of 32-bit items (an X "long" each): far more than any one window's icons.
        if (Xlib.XGetWindowProperty(connection, Xlib.WindowId(window), property, 0, 1 << 18, 0, 0, out _, out var format, out var count, out _, out var data) != 0 || data == 0)
        {
            throw new InvalidOperationException("the window has no _NET_WM_ICON property: no icon was set.");
        }
        try
        {
            Assert.Equal(32, format);
            // Format 32 comes back as C longs: 8 bytes each on 64-bit Linux, the value in the low 32 bits.
            var items = new long[(int)count];
            Marshal.Copy(data, items, 0, items.Length);
            var (width, height) = ((int)items[0], (int)items[1]);
            Assert.True(items.Length >= 2 + width * height, $"_NET_WM_ICON holds {items.Length} items for a {width} x {height} icon");
            return (width, height, items.Skip(2).Take(width * height).Select(v => (uint)v).ToArray());
        }
        finally
        {
            Xlib.XFree(data);
        }
    });
}
