using System.Globalization;
using System.Runtime.InteropServices;

namespace Plicata.EndToEnd;

/// <summary>The few libX11 calls the tests make on the game's window themselves, where xdotool has no command for it.</summary>
public static class Xlib
{
    /// <summary>Runs <paramref name="use"/> on a connection of its own to <paramref name="display"/>, closed after it.</summary>
    public static T WithConnection<T>(string display, Func<nint, T> use)
    {
        var connection = Tools.OpenX(display, XOpenDisplay);
        if (connection == 0)
        {
            throw new InvalidOperationException($"Cannot open X display {display} (libX11).");
        }
        try
        {
            return use(connection);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    /// <summary>The window id xdotool prints, as X takes it.</summary>
    public static nuint WindowId(string window) => (nuint)ulong.Parse(window, CultureInfo.InvariantCulture);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    public static extern nuint XInternAtom(nint display, string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    public static extern int XSendEvent(nint display, nuint window, int propagate, nint eventMask, byte[] e);

    [DllImport("libX11.so.6")]
    public static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [DllImport("libX11.so.6")]
    public static extern int XFlush(nint display);

    [DllImport("libX11.so.6")]
    public static extern int XFree(nint data);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
