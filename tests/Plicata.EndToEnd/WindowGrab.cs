/*
 * Copies an X window's current pixels into a Skia bitmap over one libX11 connection, which the
 * constructor opens and Dispose closes. Take may run many times in between; each call asks for the
 * window's size again, fetches an image from the server, copies it row by row and frees the
 * server's copy. Failures surface as InvalidOperationException, whether the display, the geometry,
 * the image or the pixel format is at fault.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Plicata.EndToEnd;

/// <summary>
/// The window's pixels read straight from the X server, in a few milliseconds: for bursts that must catch many
/// frames of a short motion, where starting ImageMagick for each picture would catch only two or three.
/// </summary>
public sealed class WindowGrab : IDisposable
{
    private const int ZPixmap = 2;

    private readonly nint _connection;
    private readonly nuint _window;

    public WindowGrab(string display, string window)
    {
        // The id is parsed as decimal before the connection opens, so a malformed one throws with
        // nothing left to close.
        _window = (nuint)ulong.Parse(window, CultureInfo.InvariantCulture);
        _connection = Tools.OpenX(display, XOpenDisplay);
        if (_connection == 0)
        {
            throw new InvalidOperationException($"Cannot open X display {display} (libX11).");
        }
    }

    public Screenshot Take()
    {
        if (XGetGeometry(_connection, _window, out _, out _, out _, out var width, out var height, out _, out _) == 0)
        {
            throw new InvalidOperationException($"XGetGeometry refused window {_window}.");
        }
        // A plane mask of all ones asks for every bit of each pixel, and ZPixmap delivers whole
        // pixels rather than separate bit planes.
        var image = XGetImage(_connection, _window, 0, 0, width, height, ulong.MaxValue, ZPixmap);
        if (image == 0)
        {
            throw new InvalidOperationException($"XGetImage could not read window {_window} ({width}x{height}).");
        }
        // From here the native image is owned by this method, so even the unsupported-format
        // exception passes through the finally.
        try
        {
            // XImage on 64-bit Linux: width, height, xoffset, format, data, byte_order, bitmap_unit,
            // bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel.
            var data = Marshal.ReadIntPtr(image, 16);
            var stride = Marshal.ReadInt32(image, 44);
            var bitsPerPixel = Marshal.ReadInt32(image, 48);
            if (bitsPerPixel != 32)
            {
                throw new InvalidOperationException($"the window's pixels have {bitsPerPixel} bits each; a 24-bit display (32 per pixel) was expected.");
            }
            var bitmap = new SKBitmap(new SKImageInfo((int)width, (int)height, SKColorType.Bgra8888, SKAlphaType.Opaque));
            var row = new byte[width * 4];
            var target = bitmap.GetPixels();
            for (var y = 0; y < height; y++)
            {
                // Source and target rows may be padded differently, so each side advances by its
                // own stride while only width * 4 bytes are copied.
                Marshal.Copy(data + y * stride, row, 0, row.Length);
                for (var i = 3; i < row.Length; i += 4)
                {
                    // With 24-bit colour in 32-bit pixels the fourth byte carries no colour; bytes
                    // 3, 7, 11 and so on become 255 to match the bitmap's opaque alpha type.
                    row[i] = 255;
                }
                Marshal.Copy(row, 0, target + y * bitmap.RowBytes, row.Length);
            }
            return new Screenshot(bitmap);
        }
        finally
        {
            // The pixel buffer is a separate allocation whose pointer lives inside the XImage, so
            // it must be read and freed before the structure itself.
            XFree(Marshal.ReadIntPtr(image, 16));
            XFree(image);
        }
    }

    public void Dispose() => XCloseDisplay(_connection);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XGetGeometry(nint display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [DllImport("libX11.so.6")]
    private static extern nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern int XFree(nint data);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
